using System.Numerics;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>
/// "cabinet_background": the theme's backdrop behind the cabinet, in the scene's colours (the image's
/// colour at the top, its gradient bottom below): slow light rays from behind the reels, a diamond
/// lattice, sparkles that twinkle in place and a vignette.
/// </summary>
public sealed class BackgroundPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var top = p.Tint;
        var bottom = p.Bottom ?? Paint.Shade(top, 0.3f);
        var mid = Rgba.Lerp(top, bottom, 0.35f);
        Gfx.RectGradientV(p.X, p.Y, p.W, p.H * 0.45f, p.S(Paint.Shade(top, 0.85f)), p.S(mid));
        Gfx.RectGradientV(p.X, p.Y + p.H * 0.45f, p.W, p.H * 0.55f, p.S(mid), p.S(bottom));

        // Rays from a point behind the reels, turning slowly.
        var c = new Vector2(p.X + p.W / 2, p.Y + p.H * 0.42f);
        float len = MathF.Max(p.W, p.H) * 1.1f;
        const int rays = 18;
        float turn = p.Time * 4f;
        var light = Paint.Shade(top, 1.6f);
        var rayCore = p.S(light.WithAlpha(0.13f * top.A));
        var rayEnd = p.S(light.WithAlpha(0f));
        for (int i = 0; i < rays; i++)
        {
            float a0 = (turn + i * 360f / rays) * MathF.PI / 180f;
            float a1 = a0 + 360f / rays * 0.45f * MathF.PI / 180f;
            Gfx.Triangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * len, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * len,
                rayCore, rayEnd, rayEnd);
        }

        // A faint diamond lattice.
        var lattice = p.S(light.WithAlpha(0.05f * top.A));
        float step = p.W / 6f;
        for (float x = p.X - p.H; x < p.X + p.W + p.H; x += step)
        {
            Gfx.Line(new(x, p.Y), new(x + p.H, p.Y + p.H), 2f, lattice);
            Gfx.Line(new(x, p.Y + p.H), new(x + p.H, p.Y), 2f, lattice);
        }

        // Sparkles on fixed seeds so they twinkle in place.
        var spark = Paint.Shade(top, 1.85f);
        for (int i = 0; i < 26; i++)
        {
            float sx = p.X + Hash(i * 3 + 1) * p.W, sy = p.Y + Hash(i * 3 + 2) * p.H;
            float tw = 0.5f + 0.5f * MathF.Sin(p.Time * (1.5f + Hash(i * 3 + 3) * 2.5f) + i);
            float s = (3f + Hash(i * 7) * 5f) * (0.4f + 0.6f * tw);
            Gfx.Star(new(sx, sy), s * 2.2f, s * 0.35f, 4, p.S(spark.WithAlpha(0.6f * tw * top.A)), p.S(spark.WithAlpha(0f)));
        }

        // Vignette at the edges.
        var dark = Gfx.ToColor(new Rgba(0, 0, 0, 0.5f * top.A));
        var none = Gfx.ToColor(new Rgba(0, 0, 0, 0));
        Gfx.RectGradientV(p.X, p.Y, p.W, p.H * 0.12f, dark, none);
        Gfx.RectGradientV(p.X, p.Y + p.H * 0.85f, p.W, p.H * 0.15f, none, dark);
        Gfx.RectGradientH(p.X, p.Y, p.W * 0.12f, p.H, dark, none);
        Gfx.RectGradientH(p.X + p.W * 0.88f, p.Y, p.W * 0.12f, p.H, none, dark);
    }

    private static float Hash(int n)
    {
        uint x = (uint)n * 2654435761u;
        x ^= x >> 13; x *= 0x5bd1e995; x ^= x >> 15;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }
}
