/*
 * Draws a button from back to front: shadow, rim, dark well, coloured face, gloss, then the sign.
 * One Draw serves all the buttons; each factory method supplies only a colour function, which
 * receives the theme, and a glyph delegate, which Draw calls last. Nothing is kept between draws:
 * size, theme and pressed state come from the Paint each time, and all measures scale from its
 * rectangle.
 */
using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>
/// The faces of the cabinet's smaller controls: bet down ("bet_minus"), bet up ("bet_plus"), maximum
/// bet ("bet_max") and the info button ("btn_info"). A held button draws its face pushed in.
/// </summary>
public sealed class ControlFacePainter(Func<int, (Rgba Top, Rgba Bottom)> colours, ControlFacePainter.Glyph glyph) : IPainter
{
    /// <summary>Draws the sign on a face, centred on <paramref name="centre"/>, in a square of <paramref name="size"/>.</summary>
    public delegate void Glyph(in Paint p, Vector2 centre, float size);

    public static ControlFacePainter BetMinus() => new(_ => (Rgba.Hex("ff7a6a"), Rgba.Hex("a8121c")), MinusGlyph);

    public static ControlFacePainter BetPlus() => new(_ => (Rgba.Hex("7ae86a"), Rgba.Hex("1a7d22")), PlusGlyph);

    /// <summary>
    /// Draw clamps the theme to 0..2 before asking for colours, so the default arm serves theme 0.
    /// </summary>
    public static ControlFacePainter BetMax() => new(theme => theme switch
    {
        1 => (Rgba.Hex("7ff3e6"), Rgba.Hex("0b6f7c")),
        2 => (Rgba.Hex("ff8ae6"), Rgba.Hex("8a1a8a")),
        _ => (Rgba.Hex("ffb347"), Rgba.Hex("a4460a")),
    }, MaxBetGlyph);

    public static ControlFacePainter Info() => new(_ => (Rgba.Hex("6ab8ff"), Rgba.Hex("1d3f9a")), InfoGlyph);

    public void Draw(in Paint p)
    {
        // Keeps the index into the frame palette in range: theme 5 draws as 2, and -1 as 0.
        int theme = Math.Clamp(p.Theme, 0, 2);
        var (top, bottom) = colours(theme);
        bool pressed = p.Node is Button { Pressed: true };
        var rim = ThemePalette.Frame[theme];
        // Half the shorter side gives fully round ends; a control wider than 1.4 times its height
        // gets squarer corners. 100 x 100 gives 50, 200 x 100 gives 40.
        float r = MathF.Min(p.H, p.W) * 0.5f * (p.W > p.H * 1.4f ? 0.8f : 1f);
        float rimW = MathF.Max(3f, p.H * 0.08f);
        float depth = p.H * 0.08f;

        // The shadow reaches 8% of the height below the painter's rectangle.
        Gfx.Rounded(p.X, p.Y + depth, p.W, p.H, r, p.C(new Rgba(0, 0, 0, 0.4f)));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.C(Art.Lighter(rim, 0.5f)), p.C(Art.Darker(rim, 0.45f)), p.C(rim));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, MathF.Max(1.5f, p.H * 0.02f), p.C(Art.Ink));
        float x = p.X + rimW, y = p.Y + rimW, w = p.W - 2 * rimW, h = p.H - 2 * rimW, ir = MathF.Max(2f, r - rimW);
        float push = pressed ? h * 0.05f : 0f;
        // The well stays put while the face moves over it. With h = 100 the raised face covers 0
        // to 94, leaving a dark lip below; the pressed one covers 5 to 100, leaving it above.
        Gfx.Rounded(x, y, w, h, ir, p.C(Art.Darker(bottom, 0.45f)));
        Gfx.RoundedGradient(x, y + push, w, h - push - (pressed ? 0 : h * 0.06f), ir,
            p.C(Art.Lighter(pressed ? Art.Darker(top, 0.85f) : top, 0.25f)), p.C(pressed ? Art.Darker(bottom, 0.8f) : bottom), p.C(top));
        if (!pressed)
        {
            float gh = h * 0.42f;
            Gfx.RoundedGradient(x + w * 0.08f, y + h * 0.06f, w * 0.84f, gh, MathF.Min(ir, gh / 2f), p.C(new Rgba(1, 1, 1, 0.45f)), p.C(new Rgba(1, 1, 1, 0.03f)));
        }
        // 0.47 is the middle of the raised face, which is 0.94 of h tall. With h = 100, pressing
        // moves the sign from 47 to 49.65.
        glyph(p, new Vector2(p.Centre.X, y + push + (h - push) * 0.47f), MathF.Min(w, h));
    }

    private static void Bar(in Paint p, Vector2 c, float len, float t, bool vertical)
    {
        var half = vertical ? new Vector2(0, len / 2) : new Vector2(len / 2, 0);
        // Ink goes first and 5 wider, so 2.5 shows along each side of the white.
        Gfx.Line(c - half, c + half, t + 5f, p.C(Art.Ink));
        Gfx.Line(c - half, c + half, t, p.C(Rgba.White));
    }

    private static void MinusGlyph(in Paint p, Vector2 c, float s) => Bar(p, c, s * 0.5f, s * 0.14f, false);

    private static void PlusGlyph(in Paint p, Vector2 c, float s)
    {
        Bar(p, c, s * 0.5f, s * 0.14f, false);
        Bar(p, c, s * 0.5f, s * 0.14f, true);
        // The upright's ink cuts across the level bar, so its white is drawn again to join the
        // two.
        Gfx.Line(c - new Vector2(s * 0.25f, 0), c + new Vector2(s * 0.25f, 0), s * 0.14f, p.C(Rgba.White));
    }

    private static void MaxBetGlyph(in Paint p, Vector2 c, float s)
    {
        // Fitted to the whole control rather than to s, because the words need the width.
        float size = Art.Fit(p, "MAX BET", p.H * 0.42f, p.W * 0.72f);
        Art.Text(p, "MAX BET", c, size, Rgba.White, Art.Ink, MathF.Max(1.5f, size * 0.08f));
    }

    private static void InfoGlyph(in Paint p, Vector2 c, float s)
    {
        Art.Dome(p, c + new Vector2(0, -s * 0.2f), s * 0.075f, Rgba.White, Rgba.Hex("cfe0ff"), Art.Ink, 2.5f);
        Bar(p, c + new Vector2(0, s * 0.08f), s * 0.3f, s * 0.14f, true);
    }
}
