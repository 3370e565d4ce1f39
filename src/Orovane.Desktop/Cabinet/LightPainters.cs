using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.Cabinet;

/// <summary>
/// Soft light textures made once in code and drawn as single quads: a beam, a spotlight cone,
/// sunburst rays, a bulb and a bubble. White, with the light's shape in the alpha, so the tint
/// colours them and additive blending makes them glow.
/// </summary>
public static class LightTextures
{
    private static Texture2D _beam, _cone, _rays, _bulb, _bubble;

    public static Texture2D Beam => Get(ref _beam, 64, 256, (u, v) =>
        MathF.Exp(-u * u * 9f) * MathF.Pow(MathF.Sin(MathF.PI * (v + 1) / 2), 1.5f));

    // The apex sits at the bottom middle; the cone widens and fades upwards.
    public static Texture2D Cone => Get(ref _cone, 128, 256, (u, v) =>
    {
        float d = (1 - v) / 2; // 0 at the apex, 1 at the far end
        float half = 0.08f + 0.92f * d;
        float across = Math.Clamp(1 - MathF.Abs(u) / half, 0, 1);
        return MathF.Pow(across, 1.6f) * MathF.Pow(1 - d, 1.3f) * Math.Clamp(d * 12f, 0, 1);
    });

    public static Texture2D Rays => Get(ref _rays, 256, 256, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r >= 1) return 0;
        float angle = MathF.Atan2(v, u);
        float ray = MathF.Pow(MathF.Max(0, MathF.Cos(angle * 8)), 6f);
        return (ray * 0.85f + 0.15f) * MathF.Pow(1 - r, 1.4f);
    });

    public static Texture2D Bulb => Get(ref _bulb, 64, 64, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        return Math.Clamp((0.92f - r) * 14f, 0, 1);
    });

    // A thin bright rim, a faint body and a highlight at the upper left.
    public static Texture2D Bubble => Get(ref _bubble, 64, 64, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.96f) return Math.Clamp((1f - r) * 25f, 0, 1) * 0.8f;
        float rim = MathF.Exp(-MathF.Pow((r - 0.86f) / 0.09f, 2)) * 0.75f;
        float hx = u + 0.38f, hy = v + 0.4f;
        float spot = MathF.Exp(-(hx * hx + hy * hy) / 0.018f);
        return Math.Clamp(0.1f + rim + spot, 0, 1);
    });

    private delegate float Shape(float u, float v);

    // u and v run -1..1 across the texture.
    private static Texture2D Get(ref Texture2D tex, int w, int h, Shape shape)
    {
        if (tex.Id != 0) return tex;
        var img = Raylib.GenImageColor(w, h, new Color(255, 255, 255, 0));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = shape((x + 0.5f) / w * 2 - 1, (y + 0.5f) / h * 2 - 1);
                Raylib.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(Math.Clamp(a, 0, 1) * 255)));
            }
        tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>The texture over the painter's rectangle, in the current blend mode.</summary>
    public static void Quad(Texture2D tex, in Paint p, Color c, bool sideways = false)
    {
        var tl = new Vector2(p.X, p.Y);
        var tr = new Vector2(p.X + p.W, p.Y);
        var br = new Vector2(p.X + p.W, p.Y + p.H);
        var bl = new Vector2(p.X, p.Y + p.H);
        // Sideways: the texture's length runs along the rectangle's width.
        if (sideways) Gfx.TexturedQuad(tex, tr, br, bl, tl, 0, 0, 1, 1, c, c);
        else Gfx.TexturedQuad(tex, tl, tr, br, bl, 0, 0, 1, 1, c, c);
    }

    public static Color Light(in Paint p, float strength = 1f) =>
        Gfx.ToColor(ColorMath.HueShift(p.Tint, p.Hue) with { A = Math.Clamp(p.Tint.A * strength, 0, 1) });
}

/// <summary>"light_beam_v", "light_beam_h", "light_bar": a sweep's beam of light, added to what is under it.</summary>
public sealed class LightBeamPainter : IPainter
{
    public void Draw(in Paint p)
    {
        bool sideways = p.Node?.Picture is "light_beam_h" or "light_bar";
        // Added light vanishes over the cream reel window, so a tinted sheen goes down first: the beam
        // reads as coloured light over the symbols and as a glow over the dark frame.
        var sheen = ColorMath.HueShift(p.Tint, p.Hue);
        sheen = Rgba.Lerp(sheen, Rgba.Black, 0.2f) with { A = p.Tint.A * 0.42f };
        LightTextures.Quad(LightTextures.Beam, p, Gfx.ToColor(sheen), sideways);
        Gfx.BeginAdditive();
        LightTextures.Quad(LightTextures.Beam, p, LightTextures.Light(p, 0.75f), sideways);
        // A hot core down the middle of the beam.
        var core = sideways ? p.At(0.1f, 0.3f, 0.8f, 0.4f) : p.At(0.3f, 0.1f, 0.4f, 0.8f);
        LightTextures.Quad(LightTextures.Beam, core, Gfx.ToColor(Rgba.White with { A = p.Tint.A * 0.45f }), sideways);
        Gfx.BeginNormal();
    }
}

/// <summary>"spot_cone": a spotlight's cone, its apex at the bottom middle of the rectangle.</summary>
public sealed class SpotConePainter : IPainter
{
    public void Draw(in Paint p)
    {
        Gfx.BeginAdditive();
        LightTextures.Quad(LightTextures.Cone, p, LightTextures.Light(p));
        p.Ctx.Glow.DrawAdditive(new Vector2(p.X + p.W / 2, p.Y + p.H), p.W * 0.35f, p.W * 0.35f, Rgba.White with { A = p.Tint.A }, 0.8f);
        Gfx.BeginNormal();
    }
}

/// <summary>"sunburst": soft turning rays, warm art that the theme's hue recolours.</summary>
public sealed class SunburstPainter : IPainter
{
    private static readonly Rgba Warm = new(1f, 0.78f, 0.3f);

    public void Draw(in Paint p)
    {
        Gfx.BeginAdditive();
        LightTextures.Quad(LightTextures.Rays, p, Gfx.ToColor(ColorMath.HueShift(Warm, p.Hue).Multiply(p.Tint)));
        Gfx.BeginNormal();
    }
}

/// <summary>"marquee_bulb": a lamp of a chasing row, bright with a halo when lit (glow 1), a dim glass bead when dark.</summary>
public sealed class MarqueeBulbPainter : IPainter, IOwnGlow
{
    public void Draw(in Paint p)
    {
        bool lit = (p.Node?.Glow ?? 0f) > 0.5f;
        var c = p.Centre;
        var tint = p.Tint;
        // The halo is blended normally: a row of bulbs then needs no switch of blend mode (each one flushes the batch).
        if (lit) p.Ctx.Glow.DrawAdditive(c, p.W * 3.2f, p.H * 3.2f, Rgba.Lerp(tint, Rgba.White, 0.3f), 0.7f);
        var glass = lit ? Rgba.Lerp(tint, Rgba.White, 0.55f) : new Rgba(tint.R * 0.35f, tint.G * 0.3f, tint.B * 0.3f, tint.A);
        LightTextures.Quad(LightTextures.Bulb, p, Gfx.ToColor(new Rgba(0, 0, 0, 0.55f * tint.A)));
        LightTextures.Quad(LightTextures.Bulb, p.At(0.12f, 0.12f, 0.76f, 0.76f), Gfx.ToColor(glass));
        LightTextures.Quad(LightTextures.Bulb, p.At(0.28f, 0.22f, 0.26f, 0.26f), Gfx.ToColor(Rgba.White with { A = (lit ? 0.9f : 0.35f) * tint.A }));
    }
}

/// <summary>"neon_trim": a neon tube following the frame's rounded edge; the material's colour pulses its brightness.</summary>
public sealed class NeonTrimPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        float r = 36f;
        for (int i = 4; i >= 1; i--)
        {
            float t = i * 3f;
            Gfx.RoundedOutline(p.X + 8 - t / 2, p.Y + 8 - t / 2, p.W - 16 + t, p.H - 16 + t, r + t / 2, t, p.C(new Rgba(1, 1, 1, 0.09f)));
        }
        Gfx.RoundedOutline(p.X + 7, p.Y + 7, p.W - 14, p.H - 14, r, 3.5f, p.C(new Rgba(1, 1, 1, 0.95f)));
        Gfx.RoundedOutline(p.X + 8, p.Y + 8, p.W - 16, p.H - 16, r, 1.2f, p.C(Rgba.White));
    }
}

/// <summary>"bubble": a soap bubble with a bright rim and a highlight (for the bubble emitter).</summary>
public sealed class BubblePainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        Gfx.Disc(c, r * 0.97f, p.C(new Rgba(0.75f, 0.95f, 1f, 0.1f)), p.C(new Rgba(0.7f, 0.95f, 1f, 0.35f)));
        Gfx.Ring(c, r * 0.84f, r * 0.97f, p.C(new Rgba(0.85f, 1f, 1f, 0.7f)));
        Gfx.Disc(c + new Vector2(-r * 0.36f, -r * 0.38f), r * 0.2f, p.C(new Rgba(1, 1, 1, 0.95f)), p.C(new Rgba(1, 1, 1, 0f)));
        Gfx.Disc(c + new Vector2(r * 0.4f, r * 0.42f), r * 0.08f, p.C(new Rgba(1, 1, 1, 0.6f)));
    }
}
