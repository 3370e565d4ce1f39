using System.Numerics;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Rendering;

/// <summary>A soft round light, drawn additively behind lit things.</summary>
public sealed class GlowSprite : IDisposable
{
    private Texture2D _tex;

    public void Load()
    {
        var img = Raylib.GenImageGradientRadial(128, 128, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_tex, TextureFilter.Bilinear);
    }

    public bool Loaded => _tex.Id != 0;

    /// <summary>A glow of the given size centred on a point, in the current local space.</summary>
    public void Draw(Vector2 centre, float width, float height, Rgba color, float strength)
    {
        if (!Loaded || strength <= 0) return;
        Gfx.BeginAdditive();
        DrawAdditive(centre, width, height, color, strength);
        Gfx.BeginNormal();
    }

    /// <summary>One glow inside a run of them: the caller has switched to additive blending (one switch for many lamps).</summary>
    public void DrawAdditive(Vector2 centre, float width, float height, Rgba color, float strength)
    {
        if (!Loaded || strength <= 0) return;
        var c = Gfx.ToColor(color with { A = Math.Clamp(color.A * strength, 0, 1) });
        Gfx.TexturedQuad(_tex,
            new(centre.X - width / 2, centre.Y - height / 2), new(centre.X + width / 2, centre.Y - height / 2),
            new(centre.X + width / 2, centre.Y + height / 2), new(centre.X - width / 2, centre.Y + height / 2),
            0, 0, 1, 1, c, c);
    }

    public void Dispose()
    {
        if (_tex.Id != 0) Raylib.UnloadTexture(_tex);
        _tex = default;
    }
}
