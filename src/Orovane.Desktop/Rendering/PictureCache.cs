using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// Pictures painted once into textures, for things drawn many times or bent (drum faces, particles).
/// A texture holds premultiplied colour; draw it with <see cref="Gfx.BeginPremultiplied"/>.
/// Pictures are painted in <see cref="Flush"/>, which runs between frames (never inside the canvas).
/// </summary>
public sealed class PictureCache : IDisposable
{
    private readonly Dictionary<(string Id, int W, int H, int Theme, bool Straight), RenderTexture2D> _textures = new();
    private readonly HashSet<(string Id, int W, int H, int Theme, bool Straight)> _wanted = new();

    // Pictures asked for in straight colour that hold added light: their textures stay premultiplied.
    private readonly HashSet<(string Id, int W, int H, int Theme, bool Straight)> _premultiplied = new();

    public RenderContext? Context { get; set; }

    /// <summary>How many pictures have been painted into textures.</summary>
    public int Count => _textures.Count;

    /// <summary>Sizes are rounded up to a few buckets so a scaled drum does not fill the cache.</summary>
    public static int Bucket(float pixels) => pixels <= 64 ? 64 : pixels <= 128 ? 128 : pixels <= 256 ? 256 : 512;

    /// <summary>The texture of a picture (its content is flipped vertically, as render targets are), or null until painted.</summary>
    public Texture2D? Get(string id, float pixels)
    {
        var ctx = Context;
        if (ctx is null) return null;
        int b = Bucket(pixels);
        return Get((id, b, b, ctx.Theme, false));
    }

    /// <summary>The texture of a picture painted at <paramref name="w"/> by <paramref name="h"/> pixels (rounded up), or null until painted.</summary>
    /// <param name="straight">The texture holds straight colour, bled into its clear pixels (<see cref="RenderCache.ToStraight(Texture2D)"/>): draw it with the normal blend.</param>
    public Texture2D? GetSized(string id, float w, float h, bool straight = false) => GetSized(id, w, h, straight, out _);

    /// <param name="isStraight">Whether the texture holds straight colour: false for one asked straight that holds added light.</param>
    public Texture2D? GetSized(string id, float w, float h, bool straight, out bool isStraight)
    {
        isStraight = false;
        var ctx = Context;
        if (ctx is null) return null;
        var key = (id, Step(w), Step(h), ctx.Theme, straight);
        isStraight = straight && !_premultiplied.Contains(key);
        return Get(key);
    }

    /// <summary>Whole pixels, rounded up, within 1 to 2048.</summary>
    public static int Step(float pixels) => Math.Clamp((int)MathF.Ceiling(pixels - 0.01f), 1, 2048);

    private Texture2D? Get((string Id, int W, int H, int Theme, bool Straight) key)
    {
        if (_textures.TryGetValue(key, out var rt)) return rt.Texture;
        _wanted.Add(key);
        return null;
    }

    /// <summary>Asks for a picture ahead of drawing.</summary>
    public void Want(string id, float pixels)
    {
        if (Context is { } ctx) _wanted.Add((id, Bucket(pixels), Bucket(pixels), ctx.Theme, false));
    }

    public void Flush()
    {
        var ctx = Context;
        if (ctx is null || _wanted.Count == 0) return;
        foreach (var key in _wanted)
        {
            if (_textures.ContainsKey(key)) continue;
            var rt = Raylib.LoadRenderTexture(key.W, key.H);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Gfx.ResetBlend();
            Gfx.BeginNormal();
            try
            {
                ctx.Painters.Get(key.Id).Draw(new Paint(0, 0, key.W, key.H, Rgba.White, 0, ctx));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The picture stays as far as it got (kept, so it is not painted again every frame).
                ctx.Log.Error($"PAINTING PICTURE {key.Id} ({key.W}x{key.H} px) FAILED; it stays blank, the game plays on: {ex}");
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Gfx.ResetBlend();
            Raylib.EndTextureMode();
            if (key.Straight && !RenderCache.ToStraight(rt.Texture)) _premultiplied.Add(key);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _textures[key] = rt;
        }
        _wanted.Clear();
    }

    public void Dispose()
    {
        foreach (var rt in _textures.Values) Raylib.UnloadRenderTexture(rt);
        _textures.Clear();
        _premultiplied.Clear();
    }
}
