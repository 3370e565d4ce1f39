/*
 * Paints three fixed icons for the bonus and calendar controls: a gift box, a calendar page and a
 * tick. The painters hold no state; each Draw takes its measures as fractions of p.Min around
 * p.Centre, so an icon keeps its proportions at any size. Later shapes cover earlier ones, so the
 * order of the calls is part of the picture.
 */
using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>"icon_gift": a wrapped gift box with a bow, the free bonus button's sign.</summary>
public sealed class GiftIconPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float s = p.Min;
        var c = p.Centre;
        float w = s * 0.78f, h = s * 0.5f;
        float x = c.X - w / 2, y = c.Y - s * 0.12f;
        // box, lid, ribbon
        Gfx.RoundedGradient(x, y, w, h, s * 0.06f, p.C(Rgba.Hex("ff4f6d")), p.C(Rgba.Hex("b3123a")));
        // The lid spans y - 0.16s to y + 0.04s, so it overlaps the box and hides its rounded top
        // corners.
        Gfx.RoundedGradient(x - s * 0.05f, y - s * 0.16f, w + s * 0.1f, s * 0.2f, s * 0.05f, p.C(Rgba.Hex("ff7a90")), p.C(Rgba.Hex("d92550")));
        var ribbon = p.C(Rgba.Hex("ffd84a"));
        Gfx.Rect(c.X - s * 0.07f, y - s * 0.16f, s * 0.14f, h + s * 0.16f, ribbon);
        // bow: two loops and a knot
        Gfx.Ellipse(c + new Vector2(-s * 0.14f, -s * 0.32f), s * 0.15f, s * 0.1f, p.C(Rgba.Hex("ffe680")), p.C(Rgba.Hex("e0a514")));
        Gfx.Ellipse(c + new Vector2(s * 0.14f, -s * 0.32f), s * 0.15f, s * 0.1f, p.C(Rgba.Hex("ffe680")), p.C(Rgba.Hex("e0a514")));
        Gfx.Disc(c + new Vector2(0, -s * 0.3f), s * 0.07f, p.C(Rgba.Hex("fff0a8")), p.C(Rgba.Hex("e0a514")));
        // The star is placed relative to c, so y - c.Y turns the box's absolute top into an
        // offset: -0.12s + 0.175s puts it 0.055s below the centre.
        Gfx.Star(c + new Vector2(w * 0.32f, y - c.Y + h * 0.35f), s * 0.09f, s * 0.02f, 4, p.C(Rgba.White), p.C(new Rgba(1, 1, 1, 0)));
    }
}

/// <summary>"icon_calendar": a calendar page with rings and a marked day, the daily calendar button's sign.</summary>
public sealed class CalendarIconPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float s = p.Min;
        var c = p.Centre;
        float w = s * 0.76f, h = s * 0.7f;
        // The page sits 0.04s low to balance the rings, which rise 0.07s above its top edge.
        float x = c.X - w / 2, y = c.Y - h / 2 + s * 0.04f;
        Gfx.Rounded(x, y + s * 0.03f, w, h, s * 0.08f, p.C(new Rgba(0, 0, 0, 0.3f)));
        Gfx.RoundedGradient(x, y, w, h, s * 0.08f, p.C(Rgba.Hex("ffffff")), p.C(Rgba.Hex("dcd6e8")));
        Gfx.RoundedGradient(x, y, w, h * 0.3f, s * 0.08f, p.C(Rgba.Hex("ff5a5a")), p.C(Rgba.Hex("c61f3a")));
        // Squares off the red header's rounded lower corners, so it meets the white page in a
        // straight line.
        Gfx.Rect(x, y + h * 0.2f, w, h * 0.1f, p.C(Rgba.Hex("c61f3a")));
        for (int i = 0; i < 2; i++)
            Gfx.RoundedGradient(x + w * (0.28f + 0.44f * i) - s * 0.035f, y - s * 0.07f, s * 0.07f, s * 0.16f, s * 0.035f, p.C(Rgba.Hex("f2f2f2")), p.C(Rgba.Hex("8a8a9a")));
        // the grid of days, one of them ringed
        var dot = p.C(Rgba.Hex("8f86a8"));
        for (int r = 0; r < 2; r++)
            for (int k = 0; k < 3; k++)
            {
                var at = new Vector2(x + w * (0.22f + 0.28f * k), y + h * (0.5f + 0.26f * r));
                // The marked day is always the middle of the lower row; it follows no date.
                if (r == 1 && k == 1)
                {
                    Gfx.Ring(at, s * 0.06f, s * 0.095f, p.C(Rgba.Hex("2fb85a")));
                    Gfx.Disc(at, s * 0.05f, p.C(Rgba.Hex("2fb85a")));
                }
                else Gfx.Disc(at, s * 0.045f, dot);
            }
    }
}

/// <summary>"icon_check": a green tick in a disc, for a day of the calendar already taken.</summary>
public sealed class CheckIconPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float s = p.Min;
        var c = p.Centre;
        Gfx.Disc(c, s * 0.46f, p.C(Rgba.Hex("5fe08a")), p.C(Rgba.Hex("1f8f45")));
        var white = p.C(Rgba.White);
        Gfx.Line(c + new Vector2(-s * 0.22f, 0), c + new Vector2(-s * 0.06f, s * 0.17f), s * 0.1f, white);
        // Starts 0.02s left of the first stroke's end, so the two overlap at the elbow.
        Gfx.Line(c + new Vector2(-s * 0.08f, s * 0.17f), c + new Vector2(s * 0.24f, -s * 0.18f), s * 0.1f, white);
    }
}
