using System.Numerics;
using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>
/// "cabinet_frame": the machine's body around the reel window: a bevelled metal frame with rivets
/// and a row of lamps along the top, and the dark well the reels turn in. "reel_window" is the well alone.
/// </summary>
public sealed class CabinetFramePainter : IPainter
{
    public IEnumerable<string> Pictures => ["cabinet_frame", "reel_window"];

    public void Draw(in Paint p)
    {
        var pal = Palette.For(p.Theme);
        if (p.Node?.Picture == "reel_window")
        {
            Well(p, p.X, p.Y, p.W, p.H, MathF.Min(18f, p.Min * 0.06f), pal);
            return;
        }
        float r = MathF.Min(44f, p.Min * 0.08f);
        // Drop shadow, then the outer metal, a dark groove and the inner metal.
        Gfx.Rounded(p.X + 6, p.Y + 12, p.W, p.H, r, p.C(new Rgba(0, 0, 0, 0.45f)));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.C(Rgba.Lerp(pal.Metal, Rgba.White, 0.3f)), p.C(pal.MetalDark), p.C(pal.Metal));
        float b = MathF.Max(8f, p.Min * 0.035f);
        Gfx.RoundedGradient(p.X + b, p.Y + b, p.W - 2 * b, p.H - 2 * b, r - b * 0.6f, p.C(ColorMath.Scale(pal.Base, 0.8f)), p.C(pal.Deep));
        float b2 = b * 1.9f;
        Gfx.RoundedGradient(p.X + b2, p.Y + b2, p.W - 2 * b2, p.H - 2 * b2, r - b2 * 0.6f, p.C(pal.MetalDark), p.C(Rgba.Lerp(pal.Metal, Rgba.White, 0.2f)));

        // Lamps along the top and bottom rims, chasing.
        int lamps = Math.Max(6, (int)(p.W / 48f));
        for (int i = 0; i < lamps; i++)
        {
            float lx = p.X + r + (p.W - 2 * r) * (i + 0.5f) / lamps;
            bool on = ((int)(p.Time * 6f) + i) % 3 != 0;
            foreach (float ly in new[] { p.Y + b * 0.95f, p.Y + p.H - b * 0.95f })
            {
                var lamp = on ? pal.Glow : ColorMath.Scale(pal.Glow, 0.35f);
                Gfx.Disc(new(lx, ly), b * 0.5f, p.C(Rgba.Lerp(lamp, Rgba.White, on ? 0.6f : 0f)), p.C(lamp));
            }
        }

        float b3 = b2 + b * 0.7f;
        Well(p, p.X + b3, p.Y + b3, p.W - 2 * b3, p.H - 2 * b3, MathF.Max(6f, r - b3 * 0.6f), pal);
    }

    private static void Well(in Paint p, float x, float y, float w, float h, float r, Palette pal)
    {
        Gfx.RoundedGradient(x, y, w, h, r, p.C(new Rgba(0.02f, 0.02f, 0.03f)), p.C(ColorMath.Scale(pal.Deep, 1.3f)), p.C(new Rgba(0.05f, 0.04f, 0.06f)));
        Gfx.RoundedOutline(x, y, w, h, r, 3f, p.C(new Rgba(0, 0, 0, 0.8f)));
    }
}
