using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>
/// The five faces of the spin button: idle (gold, "SPIN" with a hint to hold for auto-spin), pressed,
/// auto-spin (blue with the turning arrows), stop (red) and stop pressed. A pressed face sits lower
/// in its rim and darker, so the state reads even on a still screenshot.
/// </summary>
public sealed class SpinFacePainter(SpinFacePainter.Look look) : IPainter
{
    /// <summary>A face's colours, its word, whether it is pushed in and whether it shows the auto-spin arrows.</summary>
    public readonly record struct Look(Rgba Top, Rgba Bottom, string Word, bool Pressed, bool Arrows);

    public static readonly Look Spin = new(Rgba.Hex("ffd34a"), Rgba.Hex("d86a08"), "SPIN", false, false);
    public static readonly Look Auto = new(Rgba.Hex("5fc8ff"), Rgba.Hex("1640b8"), "AUTO", false, true);
    public static readonly Look Stop = new(Rgba.Hex("ff6a5a"), Rgba.Hex("a80e1c"), "STOP", false, false);

    public void Draw(in Paint p)
    {
        var (top, bottom, word, pressed, arrows) = look;
        var rim = ThemePalette.Frame[Math.Clamp(p.Theme, 0, 2)];
        float r = p.H * 0.48f;
        float depth = p.H * 0.09f;
        float rimW = p.H * 0.075f;

        // Shadow, the metal rim, the dark well the face sits in.
        Gfx.Rounded(p.X + p.W * 0.01f, p.Y + depth * 1.4f, p.W, p.H - depth * 0.4f, r, p.C(new Rgba(0, 0, 0, 0.45f)));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.C(Art.Lighter(rim, 0.55f)), p.C(Art.Darker(rim, 0.45f)), p.C(rim));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, MathF.Max(1.5f, p.H * 0.015f), p.C(Art.Ink));
        float wx = p.X + rimW, wy = p.Y + rimW, ww = p.W - 2 * rimW, wh = p.H - 2 * rimW;
        float wr = r - rimW;
        Gfx.Rounded(wx, wy, ww, wh, wr, p.C(Art.Darker(bottom, 0.3f)));

        // The face: raised when idle (its darker side shows beneath), flush when pressed.
        float lift = pressed ? depth * 0.15f : depth;
        float fy = wy + (pressed ? depth * 0.35f : 0f);
        float fh = wh - depth * 0.35f;
        var faceTop = pressed ? Art.Darker(top, 0.82f) : top;
        var faceBottom = pressed ? Art.Darker(bottom, 0.8f) : bottom;
        Gfx.Rounded(wx, fy + lift * 0.35f, ww, fh, wr, p.C(Art.Darker(bottom, 0.55f)));
        Gfx.RoundedGradient(wx, fy, ww, fh - lift * 0.35f, wr, p.C(Art.Lighter(faceTop, 0.3f)), p.C(faceBottom), p.C(faceTop));
        if (!pressed)
        {
            float gh = (fh - lift) * 0.44f;
            Gfx.RoundedGradient(wx + ww * 0.05f, fy + fh * 0.06f, ww * 0.9f, gh, MathF.Min(wr, gh / 2f),
                p.C(new Rgba(1, 1, 1, 0.5f)), p.C(new Rgba(1, 1, 1, 0.04f)));
        }
        else
        {
            // Inner shadow along the top edge of a pushed-in face.
            Gfx.RoundedGradient(wx, fy, ww, fh * 0.25f, MathF.Min(wr, fh * 0.12f), p.C(new Rgba(0, 0, 0, 0.35f)), p.C(new Rgba(0, 0, 0, 0f)));
        }

        var centre = new Vector2(p.Centre.X, fy + (fh - lift * 0.35f) * 0.46f);
        if (arrows)
        {
            // The arrows and the word side by side, the pair centred on the face: the word gets the
            // width the arrows (heads included) and a gap leave it, so the two never meet.
            float ar = fh * 0.2f;
            float reach = ArrowsReach(ar);
            float gap = ww * 0.04f;
            float size = Art.Fit(p, word, fh * 0.5f, MathF.Max(1f, ww * 0.84f - 2 * reach - gap));
            float textW = Art.TextWidth(p, word, size);
            float left = centre.X - (2 * reach + gap + textW) / 2f;
            Arrows(p, new Vector2(left + reach, centre.Y), ar);
            Art.Text(p, word, new Vector2(left + 2 * reach + gap + textW / 2f, centre.Y), size, new Rgba(1f, 0.99f, 0.94f), Art.Ink, MathF.Max(2f, size * 0.075f));
        }
        else
        {
            float size = Art.Fit(p, word, fh * 0.56f, ww * 0.66f);
            Art.Text(p, word, centre, size, new Rgba(1f, 0.99f, 0.94f), Art.Ink, MathF.Max(2f, size * 0.075f));
        }
        if (word == "SPIN" && !pressed)
        {
            float hint = Art.Fit(p, "HOLD FOR AUTO", fh * 0.15f, ww * 0.6f);
            Art.Text(p, "HOLD FOR AUTO", new Vector2(centre.X, fy + fh * 0.82f), hint, new Rgba(1f, 0.96f, 0.8f, 0.95f), Art.Ink with { A = 0.8f }, MathF.Max(1f, hint * 0.08f), shadow: false);
        }
    }

    private static float ArrowThickness(float r) => MathF.Max(3f, r * 0.28f);

    /// <summary>How far from their centre the arrows reach: the ring, and the heads' outlined barbs beyond it.</summary>
    private static float ArrowsReach(float r) => r + ArrowThickness(r) * 1.6f + 3f;

    /// <summary>Two arrows chasing each other round a circle: auto-spin.</summary>
    private static void Arrows(in Paint p, Vector2 c, float r)
    {
        float t = ArrowThickness(r);
        for (int k = 0; k < 2; k++)
        {
            float from = k * 180f + 30f, to = k * 180f + 130f;
            Gfx.Ring(c, r - t / 2 - 2, r + t / 2 + 2, p.C(Art.Ink), from - 4, to + 2);
            Gfx.Ring(c, r - t / 2, r + t / 2, p.C(Rgba.White), from, to);
            float a = (to - 90f) * MathF.PI / 180f;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var side = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var head = tip + dir * t * 2.1f;
            Gfx.Triangle(head + dir * 3f, tip + side * (t * 1.6f + 3f) - dir * 1.5f, tip - side * (t * 1.6f + 3f) - dir * 1.5f, p.C(Art.Ink));
            Gfx.Triangle(head, tip + side * t * 1.6f, tip - side * t * 1.6f, p.C(Rgba.White));
        }
    }
}
