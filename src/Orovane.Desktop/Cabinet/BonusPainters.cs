using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>The bonus room's colours per theme: the money, the vault and the lights.</summary>
internal static class BonusLook
{
    /// <summary>Bank-note paper: light face, deep shade, and the ink of its ornament.</summary>
    public static readonly Rgba[] NoteLight = [Rgba.Hex("c4ec7e"), Rgba.Hex("9ef7e6"), Rgba.Hex("d7b0ff")];
    public static readonly Rgba[] NoteDark = [Rgba.Hex("2f7a1e"), Rgba.Hex("0b716e"), Rgba.Hex("5b25a8")];
    public static readonly Rgba[] NoteInk = [Rgba.Hex("1f4d17"), Rgba.Hex("05474a"), Rgba.Hex("3a1670")];

    /// <summary>The paper strap round a bale.</summary>
    public static readonly Rgba[] Strap = [Rgba.Hex("c0392b"), Rgba.Hex("ff7a55"), Rgba.Hex("f2b640")];

    /// <summary>The lit LED colour of the central screen and the dark of its glass.</summary>
    public static readonly Rgba[] Led = [Rgba.Hex("ffc23a"), Rgba.Hex("5ff7ff"), Rgba.Hex("ff6ee6")];
    public static readonly Rgba[] Glass = [Rgba.Hex("140803"), Rgba.Hex("02141a"), Rgba.Hex("0d0419")];

    /// <summary>The bulbs of the marquee trim.</summary>
    public static readonly Rgba[] Bulb = [Rgba.Hex("fff0b8"), Rgba.Hex("d8fffb"), Rgba.Hex("ffe0fb")];

    public static int Theme(in Paint p) => Math.Clamp(p.Theme, 0, 2);

    /// <summary>A colour for light (glows drawn additively): hue-shifted and tinted like every other colour.</summary>
    public static Rgba Light(in Paint p, Rgba c) => ColorMath.HueShift(c, p.Hue).Multiply(p.Tint);

    /// <summary>A small number that differs between nodes of one kind, so repeated art does not move in step.</summary>
    public static float Phase(in Paint p)
    {
        var name = p.Node?.Name ?? "";
        int h = 17;
        foreach (char ch in name) h = h * 31 + ch;
        return (h & 0xffff) / 65535f;
    }

    /// <summary>A round bulb: dark glass when off; a hot core with its halo when on (the caller is in additive mode for halos).</summary>
    public static void BulbCap(in Paint p, Vector2 c, float r, Rgba colour, bool on)
    {
        if (on)
        {
            Gfx.Disc(c, r, p.C(Rgba.White), p.C(Art.Darker(colour, 0.92f)));
            Gfx.Disc(c - new Vector2(r * 0.25f, r * 0.3f), r * 0.45f, p.C(Rgba.White), p.C(Rgba.White with { A = 0 }));
        }
        else
        {
            Gfx.Disc(c, r, p.C(Art.Darker(colour, 0.42f)), p.C(Art.Darker(colour, 0.22f)));
            Gfx.Disc(c - new Vector2(r * 0.3f, r * 0.35f), r * 0.3f, p.C(new Rgba(1, 1, 1, 0.35f)), p.C(new Rgba(1, 1, 1, 0)));
        }
    }
}

/// <summary>
/// "bonus_board": the vault room behind the bonus game. A metal trim in the theme's frame colour
/// with marquee bulbs chasing round it, a dark panelled wall, the great round vault door behind the
/// bales and a soft spotlight on them. The title is a label on top.
/// </summary>
public sealed class BonusBoardPainter : IPainter
{
    public void Draw(in Paint p)
    {
        int th = BonusLook.Theme(p);
        var frame = ThemePalette.Frame[th];
        var top = Rgba.Lerp(ThemePalette.BackgroundTop[th], Rgba.Black, 0.35f);
        var bottom = Art.Darker(ThemePalette.BackgroundBottom[th], 0.8f);
        float r = MathF.Min(34f, p.Min * 0.06f);
        float trim = MathF.Max(8f, p.W * 0.026f);
        var cx = p.Centre.X;

        // Shadow and the metal trim.
        Gfx.Rounded(p.X - 4, p.Y + 6, p.W + 8, p.H + 8, r + 4, p.C(new Rgba(0, 0, 0, 0.45f)));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.C(Art.Lighter(frame, 0.45f)), p.C(Art.Darker(frame, 0.5f)), p.C(frame));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, 2f, p.C(Art.Ink));

        // The wall: a dark gradient with a faint pinstripe of panelling.
        float ix = p.X + trim, iy = p.Y + trim, iw = p.W - 2 * trim, ih = p.H - 2 * trim, ir = MathF.Max(4f, r - trim * 0.6f);
        Gfx.Rounded(ix - 2, iy - 2, iw + 4, ih + 4, ir + 2, p.C(Art.Darker(frame, 0.25f)));
        Gfx.RoundedGradient(ix, iy, iw, ih, ir, p.C(top), p.C(bottom), p.C(Rgba.Lerp(top, bottom, 0.4f)));
        float stripe = iw / 14f;
        for (int i = 1; i < 14; i++)
        {
            float sx = ix + stripe * i;
            Gfx.Rect(sx, iy + ih * 0.16f, 1.5f, ih * 0.8f, p.C(new Rgba(0, 0, 0, 0.22f)));
            Gfx.Rect(sx + 1.5f, iy + ih * 0.16f, 1f, ih * 0.8f, p.C(new Rgba(1, 1, 1, 0.035f)));
        }

        // The header band under the title, closed by a gilt rule with a diamond at its middle.
        float headH = ih * 0.12f;
        Gfx.RoundedGradient(ix, iy, iw, headH, ir, p.C(new Rgba(0, 0, 0, 0.35f)), p.C(new Rgba(0, 0, 0, 0.1f)));
        float ruleY = iy + headH;
        Gfx.RectGradientH(ix + iw * 0.04f, ruleY - 1.5f, iw * 0.46f, 3f, p.C(frame with { A = 0 }), p.C(Art.Lighter(frame, 0.3f)));
        Gfx.RectGradientH(cx, ruleY - 1.5f, iw * 0.46f, 3f, p.C(Art.Lighter(frame, 0.3f)), p.C(frame with { A = 0 }));
        DrawDiamond(p, new Vector2(cx, ruleY), 9f, frame);
        DrawTitlePlate(p, new Vector2(cx, p.Y + p.H * 0.06f), p.W * 0.72f, p.H * 0.074f, frame, th);

        // The vault door behind the bales, lit by the spotlight.
        var door = new Vector2(cx, p.Y + p.H * 0.66f);
        float dr = MathF.Min(iw * 0.46f, ih * 0.34f);
        p.Ctx.Glow.Draw(door, iw * 1.15f, ih * 0.95f, BonusLook.Light(p, Art.Lighter(ThemePalette.Accent[th], 0.25f)), 0.32f);
        DrawRays(p, door, dr * 1.9f, th);
        DrawVaultDoor(p, door, dr, frame, th);
        p.Ctx.Glow.Draw(door - new Vector2(0, dr * 0.15f), dr * 2.3f, dr * 1.9f, BonusLook.Light(p, Rgba.White), 0.16f);

        // A light cone falling from above onto the bales.
        Gfx.BeginAdditive();
        var apexL = new Vector2(cx - iw * 0.12f, ruleY + 6);
        var apexR = new Vector2(cx + iw * 0.12f, ruleY + 6);
        var footL = new Vector2(cx - iw * 0.5f, iy + ih);
        var footR = new Vector2(cx + iw * 0.5f, iy + ih);
        var beam = BonusLook.Light(p, Art.Lighter(ThemePalette.Accent[th], 0.5f));
        Gfx.Quad(apexL, apexR, footR, footL, Gfx.ToColor(beam with { A = beam.A * 0.10f }), Gfx.ToColor(beam with { A = beam.A * 0.10f }),
            Gfx.ToColor(beam with { A = 0 }), Gfx.ToColor(beam with { A = 0 }));
        Gfx.BeginNormal();

        // The trim's lip and shine, then the marquee bulbs along it.
        Gfx.RoundedOutline(ix - 2, iy - 2, iw + 4, ih + 4, ir + 2, 2f, p.C(Art.Ink with { A = 0.8f }));
        Gfx.RoundedOutline(p.X + 2, p.Y + 2, p.W - 4, p.H - 4, r - 2, 1.5f, p.C(new Rgba(1, 1, 1, 0.45f)));
        DrawBulbs(p, trim, r, th);
    }

    /// <summary>The sign the title label sits on: a dark plate in a metal rim with a lamp at each end.</summary>
    private static void DrawTitlePlate(in Paint p, Vector2 c, float w, float h, Rgba frame, int th)
    {
        float x = c.X - w / 2, y = c.Y - h / 2, r = h / 2;
        Gfx.Rounded(x - 3, y - 1, w + 6, h + 6, r + 3, p.C(new Rgba(0, 0, 0, 0.4f)));
        Gfx.RoundedGradient(x - 3, y - 3, w + 6, h + 6, r + 3, p.C(Art.Lighter(frame, 0.45f)), p.C(Art.Darker(frame, 0.5f)), p.C(frame));
        Gfx.RoundedGradient(x, y, w, h, r, p.C(Art.Darker(ThemePalette.Panel[th], 0.6f)), p.C(Art.Darker(ThemePalette.Panel[th], 0.35f)));
        Gfx.RoundedGradient(x + r * 0.5f, y + 2, w - r, h * 0.4f, h * 0.2f, p.C(new Rgba(1, 1, 1, 0.1f)), p.C(new Rgba(1, 1, 1, 0)));
        bool on = (int)MathF.Floor(p.Time * 3f) % 2 == 0;
        foreach (int side in new[] { -1, 1 })
        {
            var at = new Vector2(c.X + side * (w / 2 - r * 0.75f), c.Y);
            float br = h * 0.16f;
            bool lit = on == (side < 0);
            if (lit) p.Ctx.Glow.Draw(at, br * 9, br * 9, BonusLook.Light(p, ThemePalette.Accent[th]), 1f);
            Gfx.Disc(at, br + 2, p.C(Art.Ink));
            BonusLook.BulbCap(p, at, br, BonusLook.Bulb[th], lit);
        }
    }

    /// <summary>Slow rays of light turning behind the vault door.</summary>
    private static void DrawRays(in Paint p, Vector2 c, float len, int th)
    {
        var ray = BonusLook.Light(p, Art.Lighter(ThemePalette.Accent[th], 0.4f));
        var core = Gfx.ToColor(ray with { A = ray.A * 0.1f });
        var tip = Gfx.ToColor(ray with { A = 0 });
        Gfx.BeginAdditive();
        const int Rays = 14;
        for (int i = 0; i < Rays; i++)
        {
            float a = p.Time * 0.12f + MathF.Tau * i / Rays;
            float half = MathF.PI / Rays * 0.45f;
            var d0 = new Vector2(MathF.Cos(a - half), MathF.Sin(a - half));
            var d1 = new Vector2(MathF.Cos(a + half), MathF.Sin(a + half));
            Gfx.Triangle(c, c + d0 * len, c + d1 * len, core, tip, tip);
        }
        Gfx.BeginNormal();
    }

    private static void DrawDiamond(in Paint p, Vector2 c, float s, Rgba frame)
    {
        Span<Vector2> d = [c + new Vector2(0, -s), c + new Vector2(s, 0), c + new Vector2(0, s), c + new Vector2(-s, 0)];
        Art.Poly(d, p.C(Art.Ink));
        Span<Vector2> e = [c + new Vector2(0, -s + 2), c + new Vector2(s - 2, 0), c + new Vector2(0, s - 2), c + new Vector2(-s + 2, 0)];
        Art.Poly(e, p.C(Art.Lighter(frame, 0.4f)));
    }

    private static void DrawVaultDoor(in Paint p, Vector2 c, float r, Rgba frame, int th)
    {
        var steel = Rgba.Lerp(ThemePalette.Panel[th], new Rgba(0.5f, 0.5f, 0.55f), 0.35f);
        Gfx.Disc(c + new Vector2(0, 6), r * 1.04f, p.C(new Rgba(0, 0, 0, 0.35f)));
        Gfx.Disc(c, r, p.C(Art.Darker(steel, 0.55f)), p.C(Art.Darker(steel, 0.3f)));
        Gfx.Ring(c, r * 0.94f, r, p.C(Art.Darker(frame, 0.45f)), 0, 360, p.C(Art.Darker(frame, 0.3f)));
        Gfx.Ring(c, r * 0.86f, r * 0.88f, p.C(new Rgba(0, 0, 0, 0.35f)));
        // Locking bolts round the rim.
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * i / 16f;
            var b = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.91f;
            Gfx.Disc(b, r * 0.035f, p.C(Art.Darker(frame, 0.6f)), p.C(Art.Darker(frame, 0.3f)));
        }
        Gfx.Disc(c, r * 0.62f, p.C(Art.Darker(steel, 0.45f)), p.C(Art.Darker(steel, 0.28f)));
        Gfx.Ring(c, r * 0.6f, r * 0.62f, p.C(new Rgba(1, 1, 1, 0.07f)));
        // Dial ticks and the wheel with its spokes.
        for (int i = 0; i < 40; i++)
        {
            float a = MathF.Tau * i / 40f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float len = i % 5 == 0 ? 0.08f : 0.04f;
            Gfx.Line(c + dir * r * 0.52f, c + dir * r * (0.52f + len), 1.5f, p.C(new Rgba(1, 1, 1, 0.12f)));
        }
        float spin = p.Time * 0.15f;
        for (int i = 0; i < 3; i++)
        {
            float a = spin + MathF.Tau * i / 3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Gfx.Line(c - dir * r * 0.36f, c + dir * r * 0.36f, r * 0.045f, p.C(Art.Darker(frame, 0.5f)));
            Gfx.Disc(c + dir * r * 0.36f, r * 0.04f, p.C(Art.Darker(frame, 0.65f)));
            Gfx.Disc(c - dir * r * 0.36f, r * 0.04f, p.C(Art.Darker(frame, 0.65f)));
        }
        Gfx.Disc(c, r * 0.1f, p.C(Art.Darker(frame, 0.7f)), p.C(Art.Darker(frame, 0.35f)));
    }

    /// <summary>Bulbs along the middle of the trim, two on and two off, running round the board.</summary>
    private static void DrawBulbs(in Paint p, float trim, float r, int th)
    {
        var bulbs = new List<Vector2>();
        float inset = trim / 2f;
        float x0 = p.X + inset, y0 = p.Y + inset, x1 = p.X + p.W - inset, y1 = p.Y + p.H - inset;
        float corner = MathF.Max(r - inset, 0);
        float spacing = MathF.Max(18f, p.W / 20f);
        void Side(Vector2 a, Vector2 b)
        {
            float len = Vector2.Distance(a, b);
            int n = Math.Max(1, (int)MathF.Round(len / spacing));
            for (int i = 0; i < n; i++) bulbs.Add(Vector2.Lerp(a, b, i / (float)n));
        }
        // Clockwise from the top left corner, so the chase runs round.
        Side(new(x0 + corner, y0), new(x1 - corner, y0));
        Side(new(x1, y0 + corner), new(x1, y1 - corner));
        Side(new(x1 - corner, y1), new(x0 + corner, y1));
        Side(new(x0, y1 - corner), new(x0, y0 + corner));

        var colour = BonusLook.Bulb[th];
        float br = MathF.Max(2.5f, trim * 0.36f);
        int step = (int)MathF.Floor(p.Time * 7f);
        Gfx.BeginAdditive();
        for (int i = 0; i < bulbs.Count; i++)
            if ((i + step) % 4 < 2) p.Ctx.Glow.DrawAdditive(bulbs[i], br * 8f, br * 8f, BonusLook.Light(p, ThemePalette.Accent[th]), 1f);
        Gfx.BeginNormal();
        for (int i = 0; i < bulbs.Count; i++)
        {
            Gfx.Disc(bulbs[i], br + 1.5f, p.C(Art.Ink with { A = 0.85f }));
            BonusLook.BulbCap(p, bulbs[i], br, colour, (i + step) % 4 < 2);
        }
    }
}

/// <summary>
/// "bonus_bale" and "bonus_bale_base": a bale of bank notes seen from the front and above — the top
/// note with its ornament, the edges of the stack below it and a paper strap round the middle. The
/// lit bale is bright with a moving sheen; the base is the same bale resting in the dark.
/// </summary>
public sealed class BalePainter : IPainter
{
    public void Draw(in Paint p)
    {
        bool lit = p.Node?.Picture != "bonus_bale_base";
        int th = BonusLook.Theme(p);
        var light = BonusLook.NoteLight[th];
        var dark = BonusLook.NoteDark[th];
        var ink = BonusLook.NoteInk[th];
        var strap = BonusLook.Strap[th];
        if (!lit)
        {
            // At rest: the same bale, greyed and in shadow.
            light = Dull(light, 0.32f);
            dark = Dull(dark, 0.3f);
            ink = Dull(ink, 0.35f);
            strap = Dull(strap, 0.3f);
        }

        float w = p.W, h = p.H;
        float x = p.X + w * 0.04f, y = p.Y + h * 0.06f, bw = w * 0.92f;
        float topH = h * 0.56f, sideH = h * 0.3f;
        float rad = MathF.Max(3f, h * 0.07f);
        var ol = Art.Ink with { A = lit ? 1f : 0.9f };

        // Shadow on the floor.
        Gfx.Ellipse(new Vector2(p.Centre.X, y + topH + sideH + h * 0.02f), bw * 0.55f, h * 0.08f, p.C(new Rgba(0, 0, 0, 0.45f)), p.C(new Rgba(0, 0, 0, 0)));

        // The side of the stack: layered note edges, darker towards the floor.
        float sy = y + topH - rad;
        Gfx.Rounded(x - 2, y - 2, bw + 4, topH + sideH - rad + 4 + rad, rad + 2, p.C(ol));
        Gfx.RoundedGradient(x, sy, bw, sideH + rad, rad, p.C(Art.Darker(light, 0.88f)), p.C(Art.Darker(dark, 0.8f)));
        int layers = Math.Max(3, (int)(sideH / 3.2f));
        for (int i = 1; i < layers; i++)
        {
            float ly = sy + rad + (sideH - rad) * i / layers;
            Gfx.Rect(x + 2, ly, bw - 4, 1f, p.C(Art.Darker(dark, 0.6f) with { A = 0.55f }));
            Gfx.Rect(x + 2, ly + 1f, bw - 4, 0.8f, p.C(Art.Lighter(light, 0.3f) with { A = 0.35f }));
        }

        // The top note: its face, border and ornament.
        Gfx.RoundedGradient(x, y, bw, topH, rad, p.C(Art.Lighter(light, 0.15f)), p.C(Rgba.Lerp(light, dark, 0.45f)), p.C(light));
        Gfx.Rect(x, y + topH - 1.5f, bw, 2f, p.C(Art.Darker(dark, 0.6f)));
        float m = h * 0.06f;
        Gfx.RoundedOutline(x + m, y + m, bw - 2 * m, topH - 2 * m, rad * 0.6f, MathF.Max(1f, h * 0.018f), p.C(ink with { A = 0.7f }));
        Gfx.RoundedOutline(x + m * 1.7f, y + m * 1.7f, bw - 3.4f * m, topH - 3.4f * m, rad * 0.4f, 1f, p.C(ink with { A = 0.35f }));
        // Guilloche rosettes at both ends and a portrait oval at the middle (under the strap's ends).
        float midY = y + topH / 2f;
        foreach (float fx in new[] { 0.2f, 0.8f })
        {
            var rc = new Vector2(x + bw * fx, midY);
            float rr = topH * 0.26f;
            Gfx.Disc(rc, rr, p.C(ink with { A = 0.18f }));
            for (int k = 0; k < 3; k++) Gfx.Ring(rc, rr * (0.45f + 0.22f * k), rr * (0.45f + 0.22f * k) + 1f, p.C(ink with { A = 0.45f }));
            Gfx.Star(rc, rr * 0.42f, rr * 0.18f, 8, p.C(ink with { A = 0.5f }), p.C(ink with { A = 0.2f }));
        }

        // The strap round the middle of the stack, over the top and down the side.
        float sw = bw * 0.26f, sx = p.Centre.X - sw / 2f;
        Gfx.Rect(sx - 1.5f, y - 1.5f, sw + 3f, topH + sideH - rad + 3f + rad * 0.5f, p.C(ol));
        Gfx.RectGradientH(sx, y, sw, topH, p.C(Art.Lighter(strap, 0.25f)), p.C(Art.Darker(strap, 0.75f)));
        Gfx.RectGradientH(sx, y + topH, sw, sideH - rad * 0.5f, p.C(Art.Darker(strap, 0.75f)), p.C(Art.Darker(strap, 0.5f)));
        Gfx.Rect(sx + sw * 0.12f, y, 1.5f, topH + sideH - rad * 0.5f, p.C(Art.Lighter(strap, 0.55f) with { A = 0.8f }));
        Gfx.Rect(sx + sw * 0.88f - 1.5f, y, 1.5f, topH + sideH - rad * 0.5f, p.C(Art.Darker(strap, 0.45f)));

        // Corner marks of the note's value.
        foreach (var (fx, fy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var at = new Vector2(x + m * 2.4f + fx * (bw - m * 4.8f), y + m * 2.2f + fy * (topH - m * 4.4f));
            Gfx.Ellipse(at, h * 0.045f, h * 0.035f, p.C(ink with { A = 0.55f }));
        }

        // Only a lit bale shines: on the cabinet that dims its bales by tint, the dim one is the lit picture darkened.
        if (!lit || (p.Node?.Glow ?? 1f) < 0.5f) return;

        // A sheen sweeping over the top note now and then, and a glint on the paper.
        float phase = BonusLook.Phase(p);
        float cycle = (p.Time * 0.45f + phase) % 1f;
        if (cycle < 0.45f)
        {
            float t = cycle / 0.45f;
            float bx = x - bw * 0.3f + (bw * 1.6f) * t;
            var a = new Vector2(bx, y + 1);
            var b = new Vector2(bx - topH * 0.6f, y + topH - 1);
            float band = bw * 0.1f;
            float left = MathF.Max(x, MathF.Min(b.X, a.X)), right = MathF.Min(x + bw, MathF.Max(a.X, b.X) + band);
            if (right > left)
            {
                Gfx.BeginAdditive();
                var tl = new Vector2(Math.Clamp(a.X, x, x + bw), a.Y);
                var tr = new Vector2(Math.Clamp(a.X + band, x, x + bw), a.Y);
                var brc = new Vector2(Math.Clamp(b.X + band, x, x + bw), b.Y);
                var blc = new Vector2(Math.Clamp(b.X, x, x + bw), b.Y);
                var c0 = p.C(new Rgba(1, 1, 1, 0.38f));
                Gfx.Quad(tl, tr, brc, blc, c0, c0, c0, c0);
                Gfx.BeginNormal();
            }
        }
        float g = 0.5f + 0.5f * MathF.Sin(p.Time * 3.1f + phase * 20f);
        Art.Glint(p, new Vector2(x + bw * 0.9f, y + topH * 0.18f), h * 0.16f * (0.5f + 0.5f * g), 0.85f * g);
    }

    private static Rgba Dull(Rgba c, float k)
    {
        float grey = (c.R + c.G + c.B) / 3f;
        var mixed = Rgba.Lerp(c, new Rgba(grey, grey, grey, c.A), 0.6f);
        return Art.Darker(mixed, k);
    }
}

/// <summary>
/// "bonus_screen_*": the central screen, an LED marquee display in a metal bezel. Each picture is
/// one thing the screen shows (the prompt, the opening chase, the offers, the prize, the logo at
/// rest); the board's labels draw the amounts over it. Also painted small as the cabinet's mirror.
/// </summary>
public sealed class BonusScreenPainter : IPainter
{
    public void Draw(in Paint p)
    {
        int th = BonusLook.Theme(p);
        string id = p.Node?.Picture ?? "bonus_screen_blank";
        string what = id.StartsWith("bonus_screen_", StringComparison.Ordinal) ? id["bonus_screen_".Length..] : "blank";
        bool small = p.H < 80f;
        var led = BonusLook.Led[th];
        var glass = BonusLook.Glass[th];
        var frame = ThemePalette.Frame[th];

        float r = MathF.Min(p.H * 0.18f, 22f);
        float bez = MathF.Max(3f, p.H * 0.075f);
        Gfx.Rounded(p.X - 1, p.Y + 3, p.W + 2, p.H + 2, r + 1, p.C(new Rgba(0, 0, 0, 0.45f)));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.C(Art.Lighter(frame, 0.5f)), p.C(Art.Darker(frame, 0.45f)), p.C(frame));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, 1.5f, p.C(Art.Ink));
        float ix = p.X + bez, iy = p.Y + bez, iw = p.W - 2 * bez, ih = p.H - 2 * bez, ir = MathF.Max(2f, r - bez * 0.7f);
        Gfx.Rounded(ix - 1.5f, iy - 1.5f, iw + 3, ih + 3, ir + 1.5f, p.C(Art.Ink));

        bool inverted = what == "5";
        bool litGlass = what is "10" or "13";
        var ground = inverted ? Art.Darker(led, 0.9f) : litGlass ? Rgba.Lerp(glass, led, 0.16f) : glass;
        Gfx.RoundedGradient(ix, iy, iw, ih, ir, p.C(Art.Lighter(ground, inverted ? 0.2f : 0.04f)), p.C(Art.Darker(ground, 0.7f)), p.C(ground));

        var c = new Vector2(p.Centre.X, p.Centre.Y);
        float big = ih * (small ? 0.6f : 0.5f);
        float width = iw * 0.88f;
        switch (what)
        {
            case "0":
                DrawChoice(p, c, iw, ih, led, small);
                break;
            case "1" or "2":
                DrawChase(p, ix, iy, iw, ih, led, what == "2");
                Led(p, "BONUS!", c, Art.Fit(p, "BONUS!", ih * 0.62f, iw * 0.7f), what == "2" ? Art.Lighter(led, 0.55f) : led, 1f);
                break;
            case "3":
                Led(p, "GOOD LUCK!", c, Art.Fit(p, "GOOD LUCK!", big, width), led, 1f);
                break;
            case "4":
                Led(p, "GET READY", c, Art.Fit(p, "GET READY", big, width), Art.Lighter(led, 0.2f), 1f);
                break;
            case "5":
                Art.Text(p, "GET READY", c, Art.Fit(p, "GET READY", big, width), glass, Rgba.Clear, 0, false);
                break;
            case "6" or "7" or "8" or "9":
                string text = what switch { "6" => "FIRST OFFER", "7" => "SECOND OFFER", "8" => "THIRD OFFER", _ => "FINAL OFFER" };
                Led(p, text, c, Art.Fit(p, text, big * 0.92f, width), what == "9" ? Art.Lighter(led, 0.35f) : led, 1f);
                break;
            case "10":
                if (!small) p.Ctx.Glow.Draw(c, iw * 1.1f, ih * 1.3f, BonusLook.Light(p, led), 0.3f);
                if (small) Led(p, "OFFER", c, Art.Fit(p, "OFFER", big, width), led, 1f);
                break;
            case "13":
                if (!small) p.Ctx.Glow.Draw(c, iw * 1.1f, ih * 1.3f, BonusLook.Light(p, led), 0.35f);
                if (small) Led(p, "YOU WIN", c, Art.Fit(p, "YOU WIN", big, width), Art.Lighter(led, 0.3f), 1f);
                break;
            case "14":
                DrawLogo(p, c, iw, ih, led);
                break;
        }

        DrawDots(p, ix, iy, iw, ih, ground, small);
        // Captions over the board's amounts stay crisp: drawn over the dots, in a small lit tab.
        if (!small && what == "10") Caption(p, "OFFER", new Vector2(c.X, iy + ih * 0.12f), ih * 0.17f, led);
        if (!small && what == "13")
        {
            DrawSparkles(p, ix, iy, iw, ih);
            Caption(p, "YOU WIN", new Vector2(c.X, iy + ih * 0.13f), ih * 0.2f, Art.Lighter(led, 0.25f));
        }
        // Glass: a soft reflection across the top.
        Gfx.RoundedGradient(ix + 2, iy + 1, iw - 4, ih * 0.4f, ir, p.C(new Rgba(1, 1, 1, 0.1f)), p.C(new Rgba(1, 1, 1, 0)));
        Gfx.RoundedOutline(p.X + 1.5f, p.Y + 1.5f, p.W - 3, p.H - 3, r - 1.5f, 1f, p.C(new Rgba(1, 1, 1, 0.45f)));
        if (!small)
            foreach (var (fx, fy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
                Gfx.Disc(new Vector2(p.X + bez * 0.5f + fx * (p.W - bez), p.Y + bez * 0.5f + fy * (p.H - bez)), bez * 0.22f, p.C(Art.Darker(frame, 0.4f)));
    }

    /// <summary>LED text: a glow behind, a lit body, a bright core.</summary>
    private static void Led(in Paint p, string text, Vector2 c, float size, Rgba colour, float glow)
    {
        float tw = Art.TextWidth(p, text, size);
        bool small = size < 30f;
        p.Ctx.Glow.Draw(c, tw * 1.2f + size, size * 2f, BonusLook.Light(p, colour), 0.4f * glow);
        if (small) Art.Text(p, text, c, size, Art.Lighter(colour, 0.45f), Art.Darker(colour, 0.25f), 1f, false);
        else Art.Text(p, text, c, size, Art.Lighter(colour, 0.5f), Art.Darker(colour, 0.55f), MathF.Max(1f, size * 0.04f), false);
    }

    private static void Caption(in Paint p, string text, Vector2 c, float size, Rgba colour)
    {
        float tw = Art.TextWidth(p, text, size);
        p.Ctx.Glow.Draw(c, tw * 1.6f, size * 2.4f, BonusLook.Light(p, colour), 0.6f);
        Art.Text(p, text, c, size, Art.Lighter(colour, 0.35f), Art.Darker(colour, 0.3f), MathF.Max(1f, size * 0.05f), false);
        float half = tw / 2f + size * 0.6f;
        foreach (int side in new[] { -1, 1 })
            Gfx.RectGradientH(side < 0 ? c.X - half - size * 2.5f : c.X + half, c.Y - 1f, size * 2.5f, 2f,
                p.C(side < 0 ? colour with { A = 0 } : colour), p.C(side < 0 ? colour : colour with { A = 0 }));
    }

    /// <summary>The dot matrix: a fine dark grid over the display turns its light into rows of LEDs.</summary>
    private static void DrawDots(in Paint p, float x, float y, float w, float h, Rgba ground, bool small)
    {
        float pitch = small ? MathF.Max(3f, h / 13f) : MathF.Max(3f, h / 26f);
        float line = pitch * (small ? 0.26f : 0.3f);
        var col = p.C(Art.Darker(ground, 0.6f) with { A = small ? 0.4f : 0.5f });
        for (float gx = x + pitch; gx < x + w - 1; gx += pitch) Gfx.Rect(gx - line / 2, y + 1, line, h - 2, col);
        for (float gy = y + pitch; gy < y + h - 1; gy += pitch) Gfx.Rect(x + 1, gy - line / 2, w - 2, line, col);
    }

    private static void DrawChoice(in Paint p, Vector2 c, float iw, float ih, Rgba led, bool small)
    {
        float s = ih * (small ? 0.2f : 0.14f);
        int step = (int)MathF.Floor(p.Time * 5f);
        for (int k = 0; k < 2; k++)
        {
            // Two chevrons a side, the outer and inner lighting in turn towards the buttons.
            bool on = (k + step) % 2 == 0;
            var col = on ? Art.Lighter(led, 0.45f) : Art.Darker(led, 0.62f);
            float off = iw * 0.5f - s * (0.75f + k * 1.1f);
            Chevron(p, new Vector2(c.X - off, c.Y), s, -1, col);
            Chevron(p, new Vector2(c.X + off, c.Y), s, 1, col);
        }
        if (small) Led(p, "TRY OR TAKE?", c, Art.Fit(p, "TRY OR TAKE?", ih * 0.5f, iw * 0.6f), led, 0.8f);
    }

    private static void Chevron(in Paint p, Vector2 c, float s, int dir, Rgba col)
    {
        var tip = c + new Vector2(dir * s * 0.45f, 0);
        var a = c + new Vector2(-dir * s * 0.45f, -s);
        var b = c + new Vector2(-dir * s * 0.45f, s);
        float t = s * 0.45f;
        Gfx.Line(a, tip, t, p.C(col));
        Gfx.Line(tip, b, t, p.C(col));
        Gfx.Disc(tip, t / 2, p.C(col));
    }

    private static void DrawChase(in Paint p, float x, float y, float w, float h, Rgba led, bool odd)
    {
        float br = MathF.Max(1.5f, h * 0.045f);
        float step = br * 4.2f;
        var pts = new List<Vector2>();
        float m = br * 2.2f;
        for (float px = x + m; px <= x + w - m; px += step) { pts.Add(new(px, y + m)); pts.Add(new(px, y + h - m)); }
        for (float py = y + m + step; py <= y + h - m - step * 0.5f; py += step) { pts.Add(new(x + m, py)); pts.Add(new(x + w - m, py)); }
        Gfx.BeginAdditive();
        for (int i = 0; i < pts.Count; i++)
            if ((i / 2 % 2 == 0) != odd) p.Ctx.Glow.DrawAdditive(pts[i], br * 6, br * 6, BonusLook.Light(p, led), 0.7f);
        Gfx.BeginNormal();
        for (int i = 0; i < pts.Count; i++)
            BonusLook.BulbCap(p, pts[i], br, Art.Lighter(led, 0.3f), (i / 2 % 2 == 0) != odd);
    }

    private static void DrawSparkles(in Paint p, float x, float y, float w, float h)
    {
        for (int i = 0; i < 9; i++)
        {
            float u = (i * 0.618f + 0.13f) % 1f, v = (i * 0.377f + 0.21f) % 1f;
            float tw = 0.5f + 0.5f * MathF.Sin(p.Time * 4.3f + i * 1.7f);
            var at = new Vector2(x + w * (0.06f + 0.88f * u), y + h * (0.12f + 0.76f * v));
            Art.Glint(p, at, h * 0.11f * (0.4f + 0.6f * tw), 0.9f * tw);
        }
    }

    private static void DrawLogo(in Paint p, Vector2 c, float iw, float ih, Rgba led)
    {
        float size = Art.Fit(p, "BONUS", ih * 0.62f, iw * 0.62f);
        float pulse = 0.85f + 0.15f * MathF.Sin(p.Time * 1.6f);
        var col = Rgba.Lerp(Art.Darker(led, 0.8f), Art.Lighter(led, 0.25f), pulse - 0.7f);
        Led(p, "BONUS", c, size, col, 0.6f * pulse);
        // Two stars flank the word, and a slow shimmer runs across it.
        float half = Art.TextWidth(p, "BONUS", size) / 2f + size * 0.45f;
        foreach (int side in new[] { -1, 1 })
            Gfx.Star(c + new Vector2(side * half, 0), size * 0.3f, size * 0.13f, 5, p.C(Art.Lighter(led, 0.3f)), p.C(led), side * 10f);
        float run = p.Time * 0.35f % 1f;
        float sx = c.X - half + size * 0.25f + (half * 2 - size * 0.6f) * run;
        Gfx.BeginAdditive();
        float bw = size * 0.35f;
        var clear = p.C(new Rgba(1, 1, 1, 0f));
        var shine = p.C(new Rgba(1, 1, 1, 0.14f));
        Vector2 T(float dx) => new(sx + dx + size * 0.15f, c.Y - size * 0.5f);
        Vector2 B(float dx) => new(sx + dx - size * 0.15f, c.Y + size * 0.5f);
        Gfx.Quad(T(-bw), T(0), B(0), B(-bw), clear, shine, shine, clear);
        Gfx.Quad(T(0), T(bw), B(bw), B(0), shine, clear, clear, shine);
        Gfx.BeginNormal();
    }
}

/// <summary>
/// "bonus_coins": the shower of the bonus game's opening — gold coins bursting up from behind the
/// screen and tumbling down, sparkles, and heaps of coins at the sides of the panel.
/// </summary>
public sealed class BonusCoinsPainter : IPainter
{
    private static readonly Rgba Rim = Rgba.Hex("b87a10");
    private static readonly Rgba Face = Rgba.Hex("ffd24a");
    private static readonly Rgba FaceLight = Rgba.Hex("fff3b0");

    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float unit = p.H / 200f;
        p.Ctx.Glow.Draw(c, p.W * 1.1f, p.H * 1.8f, BonusLook.Light(p, Rgba.Hex("ffc640")), 0.55f);

        // Heaps at both sides and a low drift along the bottom.
        for (int side = -1; side <= 1; side += 2)
            Heap(p, new Vector2(c.X + side * p.W * 0.38f, p.Y + p.H * 0.98f), p.W * 0.13f, p.H * 0.42f, unit, side);
        for (int i = 0; i < 14; i++)
        {
            float u = (i * 0.71f) % 1f;
            FlatCoin(p, new Vector2(p.X + p.W * (0.2f + 0.6f * u), p.Y + p.H * (0.93f + 0.04f * ((i * 0.37f) % 1f))), 13f * unit);
        }

        // The burst: coins thrown up and out on a loop, each with its own start, turning as they fly.
        const int Coins = 26;
        for (int i = 0; i < Coins; i++)
        {
            float seed = i * 0.618034f % 1f;
            float life = 1.3f;
            float t = (p.Time + i * life / Coins) % life;
            float dir = i % 2 == 0 ? -1 : 1;
            float vx = dir * (120f + 260f * seed) * unit;
            float vy = -(260f + 160f * ((i * 0.43f) % 1f)) * unit;
            var pos = new Vector2(c.X + dir * 40f * unit + vx * t, c.Y + vy * t + 0.5f * 620f * unit * t * t);
            float r = (10f + 8f * ((i * 0.29f) % 1f)) * unit;
            float spin = MathF.Cos(p.Time * (7f + 5f * seed) + i);
            // Coins shrink away at the end of their flight rather than fade, so none shows its outline through its face.
            float fade = t > life * 0.8f ? (life - t) / (life * 0.2f) : 1f;
            Coin(p, pos, r * fade, spin, 1f);
        }

        for (int i = 0; i < 12; i++)
        {
            float u = (i * 0.381f + 0.05f) % 1f, v = (i * 0.713f + 0.3f) % 1f;
            float tw = 0.5f + 0.5f * MathF.Sin(p.Time * 5f + i * 2.1f);
            Art.Glint(p, new Vector2(p.X + p.W * u, p.Y + p.H * v * 0.9f), 14f * unit * (0.4f + tw), tw);
        }
    }

    /// <summary>A coin turning about its upright axis: the face narrows to its edge and back.</summary>
    private static void Coin(in Paint p, Vector2 c, float r, float spin, float alpha)
    {
        float rx = MathF.Max(r * 0.12f, r * MathF.Abs(spin));
        var a = new Rgba(1, 1, 1, alpha);
        Gfx.Ellipse(c, rx + 1.5f, r + 1.5f, p.C(Art.Ink.Multiply(a)));
        Gfx.Ellipse(c, rx, r, p.C(Rim.Multiply(a)));
        Gfx.Ellipse(c, rx * 0.8f, r * 0.8f, p.C(FaceLight.Multiply(a)), p.C(Face.Multiply(a)));
        if (rx > r * 0.4f) Gfx.Star(c, r * 0.4f, r * 0.17f, 5, p.C(Rim.Multiply(a)), p.C(Rim.Multiply(a)));
        Gfx.Ellipse(c + new Vector2(-rx * 0.3f, -r * 0.4f), rx * 0.3f, r * 0.14f, p.C(new Rgba(1, 1, 1, 0.6f * alpha)), p.C(new Rgba(1, 1, 1, 0)));
    }

    /// <summary>A coin lying flat, seen from the front: a thick ellipse.</summary>
    private static void FlatCoin(in Paint p, Vector2 c, float r)
    {
        Gfx.Ellipse(c + new Vector2(0, r * 0.22f), r + 1.5f, r * 0.42f + 1.5f, p.C(Art.Ink));
        Gfx.Ellipse(c + new Vector2(0, r * 0.2f), r, r * 0.4f, p.C(Rim));
        Gfx.Ellipse(c, r, r * 0.4f, p.C(FaceLight), p.C(Face));
        Gfx.Ellipse(c, r * 0.7f, r * 0.26f, p.C(Face), p.C(Rgba.Lerp(Face, Rim, 0.3f)));
    }

    private static void Heap(in Paint p, Vector2 foot, float halfW, float height, float unit, int side)
    {
        float r = 14f * unit;
        int rows = Math.Max(2, (int)(height / (r * 0.55f)));
        for (int row = 0; row < rows; row++)
        {
            float f = row / (float)rows;
            float rowHalf = halfW * (1f - f * 0.85f);
            float y = foot.Y - r * 0.4f - row * r * 0.52f;
            int n = Math.Max(1, (int)(rowHalf * 2 / (r * 1.3f)));
            for (int k = 0; k < n; k++)
            {
                float jitter = ((row * 7 + k * 3 + (side > 0 ? 5 : 0)) * 0.618f % 1f - 0.5f) * r * 0.5f;
                float x = foot.X - rowHalf + (k + 0.5f) * (rowHalf * 2 / n) + jitter;
                FlatCoin(p, new Vector2(x, y), r * (0.9f + 0.2f * ((k * 0.37f + row * 0.11f) % 1f)));
            }
        }
    }
}

/// <summary>"bonus_x2": the round x2 lamp; bright with rays when lit (Glow 1), dull glass when off.</summary>
public sealed class BonusX2Painter : IPainter
{
    public void Draw(in Paint p)
    {
        bool lit = (p.Node?.Glow ?? 1f) > 0.5f;
        int th = BonusLook.Theme(p);
        var c = p.Centre;
        float r = p.Min * 0.44f;
        var frame = ThemePalette.Frame[th];
        // The cabinet also greys an unlit lamp by its tint, so the off glass is only a little duller than the lit one.
        var red = lit ? Rgba.Hex("ff3d2e") : Rgba.Hex("a8241a");
        var redLight = lit ? Rgba.Hex("ffb36b") : Rgba.Hex("d0583e");
        if (lit)
        {
            Gfx.BeginAdditive();
            var ray = BonusLook.Light(p, Rgba.Hex("ffd060"));
            for (int i = 0; i < 12; i++)
            {
                float a = p.Time * 0.8f + MathF.Tau * i / 12f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var n = new Vector2(-d.Y, d.X);
                Gfx.Triangle(c + n * r * 0.16f, c - n * r * 0.16f, c + d * r * 1.55f,
                    Gfx.ToColor(ray with { A = ray.A * 0.45f }), Gfx.ToColor(ray with { A = ray.A * 0.45f }), Gfx.ToColor(ray with { A = 0 }));
            }
            Gfx.BeginNormal();
        }
        Gfx.Disc(c + new Vector2(0, 3), r + 3, p.C(new Rgba(0, 0, 0, 0.4f)));
        Gfx.Disc(c, r + 2, p.C(Art.Ink));
        Gfx.Disc(c, r, p.C(Art.Lighter(frame, 0.4f)), p.C(Art.Darker(frame, 0.55f)));
        float ir = r * 0.8f;
        Gfx.Disc(c, ir + 1.5f, p.C(Art.Ink));
        Gfx.Disc(c, ir, p.C(redLight), p.C(red));
        Gfx.Ellipse(c + new Vector2(-ir * 0.2f, -ir * 0.48f), ir * 0.55f, ir * 0.28f, p.C(new Rgba(1, 1, 1, lit ? 0.55f : 0.2f)), p.C(new Rgba(1, 1, 1, 0)));
        float size = Art.Fit(p, "x2", ir * 1.15f, ir * 1.5f);
        Art.Text(p, "x2", c + new Vector2(0, ir * 0.05f), size, lit ? Rgba.White : Rgba.Hex("f0d8d0"), Art.Ink, MathF.Max(1.5f, size * 0.06f));
    }
}

/// <summary>"bonus_try" and "bonus_take": the faces of the answer buttons, glossy pills (TRY hot red-orange, TAKE green and gold).</summary>
public sealed class BonusAnswerPainter : IPainter
{
    public void Draw(in Paint p)
    {
        bool take = p.Node?.Picture == "bonus_take";
        bool pressed = p.Node is Button { Pressed: true };
        var top = take ? Rgba.Hex("8ff06a") : Rgba.Hex("ffa24a");
        var bottom = take ? Rgba.Hex("11702a") : Rgba.Hex("b3140f");
        var rim = take ? Rgba.Hex("f2c24a") : Rgba.Hex("ffd27a");
        float shift = pressed ? 2f : 0f;
        float x = p.X, y = p.Y + shift, w = p.W, h = p.H;
        float r = h / 2f;
        float rimW = MathF.Max(3f, h * 0.085f);

        if (!pressed) Gfx.Rounded(x, y + h * 0.07f, w, h, r, p.C(new Rgba(0, 0, 0, 0.45f)));
        Gfx.RoundedGradient(x, y, w, h, r, p.C(Art.Lighter(rim, 0.55f)), p.C(Art.Darker(rim, 0.45f)), p.C(rim));
        Gfx.RoundedOutline(x, y, w, h, r, 2f, p.C(Art.Ink));
        float fx = x + rimW, fy = y + rimW, fw = w - 2 * rimW, fh = h - 2 * rimW, fr = fh / 2f;
        Gfx.Rounded(fx - 1, fy - 1, fw + 2, fh + 2, fr + 1, p.C(Art.Ink with { A = 0.7f }));
        if (pressed)
            Gfx.RoundedGradient(fx, fy, fw, fh, fr, p.C(Art.Darker(top, 0.7f)), p.C(Art.Darker(bottom, 0.7f)), p.C(Art.Darker(Rgba.Lerp(top, bottom, 0.5f), 0.7f)));
        else
        {
            Gfx.RoundedGradient(fx, fy, fw, fh, fr, p.C(Art.Lighter(top, 0.2f)), p.C(bottom), p.C(Rgba.Lerp(top, bottom, 0.45f)));
            float gh = fh * 0.44f;
            Gfx.RoundedGradient(fx + fw * 0.06f, fy + fh * 0.06f, fw * 0.88f, gh, gh / 2f, p.C(new Rgba(1, 1, 1, 0.5f)), p.C(new Rgba(1, 1, 1, 0.04f)));
            Gfx.Ellipse(new Vector2(fx + fw * 0.5f, fy + fh * 0.92f), fw * 0.3f, fh * 0.12f, p.C(Art.Lighter(top, 0.4f) with { A = 0.45f }), p.C(top with { A = 0 }));
        }
    }
}

/// <summary>"bonus_button_glow": the blinking light round an answer button — a hot ring with a soft halo, added to what is beneath.</summary>
public sealed class BonusButtonGlowPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var gold = BonusLook.Light(p, Rgba.Hex("ffe27a"));
        var white = BonusLook.Light(p, Rgba.White);
        // The button sits in the middle, 200 x 84 of this picture's 230 x 110.
        float bw = p.W * (200f / 230f), bh = p.H * (84f / 110f);
        float bx = p.Centre.X - bw / 2, by = p.Centre.Y - bh / 2;
        p.Ctx.Glow.Draw(p.Centre, p.W * 1.35f, p.H * 1.6f, gold, 0.55f);
        Gfx.BeginAdditive();
        float g = (p.W - bw) / 2f;
        Gfx.RoundedOutline(bx - g, by - g, bw + 2 * g, bh + 2 * g, bh / 2 + g, g * 0.9f, Gfx.ToColor(gold with { A = gold.A * 0.35f }));
        Gfx.RoundedOutline(bx - g * 0.55f, by - g * 0.55f, bw + g * 1.1f, bh + g * 1.1f, bh / 2 + g * 0.55f, g * 0.5f, Gfx.ToColor(gold with { A = gold.A * 0.8f }));
        Gfx.RoundedOutline(bx - g * 0.3f, by - g * 0.3f, bw + g * 0.6f, bh + g * 0.6f, bh / 2 + g * 0.3f, MathF.Max(1.5f, g * 0.16f), Gfx.ToColor(white with { A = white.A * 0.9f }));
        Gfx.BeginNormal();
    }
}

/// <summary>"bonus_banner": the "UPGRADE!" ribbon over the central screen, with folded tails and a glow.</summary>
public sealed class BonusBannerPainter : IPainter
{
    public void Draw(in Paint p)
    {
        int th = BonusLook.Theme(p);
        var body = th == 2 ? Rgba.Hex("c2188a") : Art.Darker(ThemePalette.Accent[th], 0.7f);
        var bodyLight = Art.Lighter(body, 0.35f);
        var edge = Rgba.Hex("ffd466");
        var c = p.Centre;
        float pulse = 0.8f + 0.2f * MathF.Sin(p.Time * 7f);
        p.Ctx.Glow.Draw(c, p.W * 1.3f, p.H * 1.7f, BonusLook.Light(p, ThemePalette.Accent[th]), 0.7f * pulse);

        float bodyH = p.H * 0.62f, tailW = p.W * 0.13f;
        float x0 = p.X + tailW * 0.55f, x1 = p.X + p.W - tailW * 0.55f;
        float y0 = c.Y - bodyH / 2, y1 = c.Y + bodyH / 2;
        // Tails, folded behind the body, with a notch cut in each end.
        foreach (int side in new[] { -1, 1 })
        {
            float inner = side < 0 ? x0 + tailW : x1 - tailW;
            float outer = side < 0 ? p.X : p.X + p.W;
            float ty0 = y0 + bodyH * 0.28f, ty1 = y1 + bodyH * 0.28f;
            Span<Vector2> tail =
            [
                new(inner, ty0), new(outer, ty0), new(outer - side * tailW * 0.45f, (ty0 + ty1) / 2), new(outer, ty1), new(inner, ty1),
            ];
            Art.PolyOutline(tail, 4f, p.C(Art.Ink));
            Gfx.Quad(tail[0], tail[1], tail[2], new((tail[0].X + tail[4].X) / 2, (ty0 + ty1) / 2), p.C(Art.Darker(body, 0.6f)), p.C(Art.Darker(body, 0.6f)), p.C(Art.Darker(body, 0.45f)), p.C(Art.Darker(body, 0.45f)));
            Gfx.Quad(new((tail[0].X + tail[4].X) / 2, (ty0 + ty1) / 2), tail[2], tail[3], tail[4], p.C(Art.Darker(body, 0.45f)), p.C(Art.Darker(body, 0.45f)), p.C(Art.Darker(body, 0.35f)), p.C(Art.Darker(body, 0.35f)));
            // The fold: a dark triangle where the tail turns under the body.
            float fold = side < 0 ? x0 + tailW : x1 - tailW;
            Gfx.Triangle(new(fold, y1), new(fold, ty1), new(fold + side * -0.01f, y1), p.C(Art.Ink));
            Gfx.Triangle(new(fold, y1 - 2), new(fold, ty1), new(side < 0 ? x0 : x1, y1 - 2), p.C(Art.Darker(body, 0.3f)));
        }
        Gfx.Rounded(x0 - 3, y0 - 3, x1 - x0 + 6, bodyH + 6, 8, p.C(Art.Ink));
        Gfx.RoundedGradient(x0, y0, x1 - x0, bodyH, 6, p.C(bodyLight), p.C(Art.Darker(body, 0.7f)), p.C(body));
        Gfx.Rect(x0, y0 + bodyH * 0.1f, x1 - x0, MathF.Max(2f, bodyH * 0.05f), p.C(edge));
        Gfx.Rect(x0, y1 - bodyH * 0.15f, x1 - x0, MathF.Max(2f, bodyH * 0.05f), p.C(edge));
        Gfx.RoundedGradient(x0 + 4, y0 + 2, x1 - x0 - 8, bodyH * 0.35f, 6, p.C(new Rgba(1, 1, 1, 0.35f)), p.C(new Rgba(1, 1, 1, 0)));

        float size = Art.Fit(p, "UPGRADE!", bodyH * 0.72f, (x1 - x0) * 0.86f);
        Art.Text(p, "UPGRADE!", c + new Vector2(0, bodyH * 0.02f), size, Rgba.Hex("fff2a8"), Art.Ink, MathF.Max(2f, size * 0.07f));
        for (int i = 0; i < 3; i++)
        {
            float tw = 0.5f + 0.5f * MathF.Sin(p.Time * 6f + i * 2.2f);
            var at = new Vector2(x0 + (x1 - x0) * (0.12f + 0.38f * i), y0 + bodyH * (i == 1 ? 0.05f : 0.9f));
            Art.Glint(p, at, bodyH * 0.32f * (0.5f + 0.5f * tw), tw);
        }
    }
}

/// <summary>
/// "bonus_strip": the plate on the cabinet that holds the screen's mirror, and on the progressive
/// theme its lamps and the average bet, with small bulbs chasing along its edges.
/// </summary>
public sealed class BonusStripPainter : IPainter
{
    // The cabinet tints the plate with its panel colour; the plate has its own metal and panel, so only the alpha counts.
    public void Draw(in Paint p) => DrawPlate(p.WithTint(Rgba.White with { A = p.Tint.A }));

    private static void DrawPlate(in Paint p)
    {
        int th = BonusLook.Theme(p);
        var frame = ThemePalette.Frame[th];
        var panel = ThemePalette.Panel[th];
        float r = MathF.Min(12f, p.H * 0.25f);
        Gfx.Rounded(p.X, p.Y + 3, p.W, p.H, r, p.C(new Rgba(0, 0, 0, 0.4f)));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.C(Art.Lighter(frame, 0.4f)), p.C(Art.Darker(frame, 0.45f)), p.C(frame));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, 1.5f, p.C(Art.Ink));
        float rim = MathF.Max(3f, p.H * 0.07f);
        float ix = p.X + rim, iy = p.Y + rim, iw = p.W - 2 * rim, ih = p.H - 2 * rim;
        Gfx.RoundedGradient(ix, iy, iw, ih, MathF.Max(2f, r - rim), p.C(Art.Darker(panel, 0.7f)), p.C(Art.Darker(panel, 0.35f)), p.C(Art.Darker(panel, 0.5f)));
        Gfx.RoundedOutline(ix, iy, iw, ih, MathF.Max(2f, r - rim), 1f, p.C(Art.Ink));

        var cy = p.Centre.Y;
        float unit = p.W / 680f;
        if (th == 2)
        {
            // Wells for the twenty lamps and the average bet, where the cabinet puts them.
            Well(p, p.Centre.X + 45f * unit - 100f * unit, cy - ih * 0.45f, 200f * unit, ih * 0.9f);
            Well(p, p.Centre.X + 175f * unit, cy - ih * 0.45f, 150f * unit, ih * 0.9f);
            // The lamps' sockets, so the row still reads while the lamps are hidden.
            for (int i = 0; i < 20; i++)
            {
                var at = new Vector2(p.Centre.X + (45f + (i % 10 - 4.5f) * 19f) * unit, cy + (i / 10 - 0.5f) * 22f * unit);
                Gfx.Disc(at, 7f * unit, p.C(Art.Darker(frame, 0.35f)));
                Gfx.Disc(at, 5f * unit, p.C(new Rgba(0.05f, 0.03f, 0.08f)), p.C(Art.Darker(ThemePalette.Accent[th], 0.25f)));
            }
        }
        else
        {
            // Bulbs and chevrons leading to the mirror screen in the middle.
            int step = (int)MathF.Floor(p.Time * 8f);
            float from = p.W * 0.245f, to = p.W * 0.47f;
            int n = 7;
            float br = MathF.Max(2.5f, ih * 0.11f);
            var colour = BonusLook.Bulb[th];
            for (int side = -1; side <= 1; side += 2)
            {
                Gfx.BeginAdditive();
                for (int i = 0; i < n; i++)
                    if ((i + step) % 3 == 0)
                        p.Ctx.Glow.DrawAdditive(new Vector2(p.Centre.X + side * (to - (to - from) * i / (n - 1)), cy), br * 7, br * 7, BonusLook.Light(p, ThemePalette.Accent[th]), 0.8f);
                Gfx.BeginNormal();
                for (int i = 0; i < n; i++)
                {
                    var at = new Vector2(p.Centre.X + side * (to - (to - from) * i / (n - 1)), cy);
                    Gfx.Disc(at, br + 1.2f, p.C(Art.Ink));
                    BonusLook.BulbCap(p, at, br, colour, (i + step) % 3 == 0);
                }
            }
        }
        Gfx.RoundedGradient(ix + 2, iy + 1, iw - 4, ih * 0.35f, MathF.Max(2f, r - rim), p.C(new Rgba(1, 1, 1, 0.1f)), p.C(new Rgba(1, 1, 1, 0)));
    }

    private static void Well(in Paint p, float x, float y, float w, float h)
    {
        float r = MathF.Min(8f, h * 0.3f);
        Gfx.Rounded(x, y, w, h, r, p.C(new Rgba(0, 0, 0, 0.5f)));
        Gfx.RoundedOutline(x, y, w, h, r, 1f, p.C(new Rgba(1, 1, 1, 0.14f)));
    }
}

/// <summary>"bonus_lamp": one of the progressive lamps, a bright bulb with a halo when lit (Glow 1), dark glass when not.</summary>
public sealed class BonusLampPainter : IPainter
{
    public void Draw(in Paint p)
    {
        bool lit = (p.Node?.Glow ?? 1f) > 0.5f;
        int th = BonusLook.Theme(p);
        var c = p.Centre;
        float r = p.Min * 0.42f;
        var colour = ThemePalette.Accent[th];
        if (lit) p.Ctx.Glow.Draw(c, p.W * 2.6f, p.H * 2.6f, BonusLook.Light(p, colour), 0.9f);
        Gfx.Disc(c, r + 1.5f, p.C(Art.Ink));
        Gfx.Disc(c, r + 0.5f, p.C(Art.Darker(ThemePalette.Frame[th], lit ? 0.9f : 0.5f)));
        BonusLook.BulbCap(p, c, r * 0.82f, lit ? Art.Lighter(colour, 0.3f) : colour, lit);
    }
}
