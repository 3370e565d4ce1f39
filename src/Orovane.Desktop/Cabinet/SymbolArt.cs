/*
 * Paints one reel symbol per call: Draw picks a painter from the symbol and theme numbers and
 * hands it the paint context, plus the theme's colours where they come from a table. The painters
 * share no changing state, so the calls can come in any order. Each one takes p.Min as its unit s
 * and works outward from p.Centre, so the whole picture scales together. Within a painter the
 * order of calls is the depth order: ink shapes go down first, slightly larger, and the coloured
 * shapes then cover all but their edge. Colours given to Gfx go through p.C first, while Art
 * helpers that receive p take them raw.
 */
using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>
/// The seven reel symbols of each theme, drawn into a square: 0-2 the bar plaques (one, two and three
/// bars), 3 the scatter, 4 the plain symbol, 5 the wild, 6 the bonus. Every symbol has a dark
/// outline so it reads on the light drum, and its own shape and colour so no two are confused.
/// </summary>
internal static class SymbolArt
{
    /// <summary>Top and bottom colours of the three bar plaques, per theme.</summary>
    private static readonly (Rgba Top, Rgba Bottom)[][] Bars =
    [
        [(Rgba.Hex("ffb347"), Rgba.Hex("a4460a")), (Rgba.Hex("fff09a"), Rgba.Hex("c98a12")), (Rgba.Hex("c98c55"), Rgba.Hex("5a3012"))],
        [(Rgba.Hex("ffa08e"), Rgba.Hex("c2323a")), (Rgba.Hex("ffd770"), Rgba.Hex("d0701a")), (Rgba.Hex("6ff0df"), Rgba.Hex("0b6f7c"))],
        [(Rgba.Hex("ff6f8e"), Rgba.Hex("9a0a2c")), (Rgba.Hex("72f5ac"), Rgba.Hex("0b7a40")), (Rgba.Hex("7fb4ff"), Rgba.Hex("1b35a6"))],
    ];

    /// <summary>The wild badge's face, rim and lettering, per theme.</summary>
    private static readonly (Rgba Face, Rgba FaceDark, Rgba Rim, Rgba Letters)[] Wild =
    [
        (Rgba.Hex("3fae4e"), Rgba.Hex("0f4a1a"), Rgba.Hex("ffd56a"), Rgba.Hex("fff6c8")),
        (Rgba.Hex("2a7fe0"), Rgba.Hex("0a2a6a"), Rgba.Hex("ff8a6b"), Rgba.Hex("e9fffc")),
        (Rgba.Hex("e04ad0"), Rgba.Hex("4a0a5a"), Rgba.Hex("e8ecf5"), Rgba.Hex("fff0ff")),
    ];

    /// <summary>Bank-note colours of the bonus bale, per theme.</summary>
    private static readonly (Rgba Note, Rgba NoteDark, Rgba Band)[] Bonus =
    [
        (Rgba.Hex("9ee08a"), Rgba.Hex("2f7d3a"), Rgba.Hex("f2b640")),
        (Rgba.Hex("8ff0e0"), Rgba.Hex("13807a"), Rgba.Hex("ff7a5c")),
        (Rgba.Hex("c7a8ff"), Rgba.Hex("5a2e9a"), Rgba.Hex("3ed6a0")),
    ];

    /// <summary>
    /// Entry point for every symbol. Theme is forced into range, but symbol is not checked: 0 to 5
    /// have cases of their own, and any other number, negative ones included, ends up as the bonus.
    /// </summary>
    public static void Draw(int theme, int symbol, in Paint p)
    {
        // Each colour table has three rows, so the clamp keeps the indexing below in bounds: theme
        // 7 draws as 2 and theme -1 as 0.
        theme = Math.Clamp(theme, 0, 2);
        switch (symbol)
        {
            // The symbol number serves twice, as the index of the colour pair and, plus one, as
            // the number of bars: symbol 1 gives two bars in the second pair of the theme's row.
            case 0 or 1 or 2: BarStack(p, symbol + 1, Bars[theme][symbol]); break;
            case 3:
                // Scatter and plain symbols change shape with the theme, not just colour, so they
                // have a painter per theme with its colours written inside. A fourth theme would
                // fall into the last branch here and in the next case.
                if (theme == 0) Acorn(p);
                else if (theme == 1) Pearl(p);
                else GlintStar(p);
                break;
            case 4:
                if (theme == 0) Crown(p);
                else if (theme == 1) Coral(p);
                else Diamond(p);
                break;
            case 5: WildBadge(p, Wild[theme]); break;
            // The default stands in for symbol 6, so a newly added symbol number needs its own
            // case above or it will show as the bonus.
            default: BonusBale(p, Bonus[theme]); break;
        }
    }

    // ---- bars ----

    private static void BarStack(in Paint p, int count, (Rgba Top, Rgba Bottom) col)
    {
        float s = p.Min;
        float w = s * 0.86f;
        // Bars get thinner as their number grows so that the stack still fits the square. With
        // gaps of 0.05 s the stacks come to 0.34 s, 0.61 s and 0.805 s high; raising the three-bar
        // height much would push the stack out of the square.
        float h = count == 1 ? s * 0.34f : count == 2 ? s * 0.28f : s * 0.235f;
        float gap = s * 0.05f;
        float total = count * h + (count - 1) * gap;
        float x = p.Centre.X - w / 2f;
        // Half the total height above the centre keeps the stack centred for any count. For s =
        // 100 and three bars the total is 80.5, so the tops lie at -40.25, -11.75 and 16.75 from
        // the centre and the last bar ends at +40.25.
        float y0 = p.Centre.Y - total / 2f;
        // The outline follows the symbol's size but stops shrinking at 2, which takes over once s
        // drops below about 67: at s = 50 the 3% would be only 1.5. The other painters use the
        // same floor.
        float ow = MathF.Max(2f, s * 0.03f);
        for (int i = 0; i < count; i++)
        {
            float y = y0 + i * (h + gap);
            Art.Plaque(p, x, y, w, h, h * 0.28f, col.Top, col.Bottom, Art.Ink, ow);
            // An inset panel gives the plaque depth before the lettering.
            float ins = h * 0.14f;
            Gfx.RoundedOutline(x + ins, y + ins, w - 2 * ins, h - 2 * ins, h * 0.2f, MathF.Max(1f, h * 0.045f), p.C(Art.Darker(col.Bottom, 0.6f) with { A = 0.7f }));
            // The word is limited both by bar height and by width. At s = 100 a single bar is 34
            // by 86, so the limits passed are about 26.5 and 60.2.
            float size = Art.Fit(p, "BAR", h * 0.78f, w * 0.7f);
            Art.Text(p, "BAR", new Vector2(p.Centre.X, y + h * 0.53f), size, Rgba.White, Art.Ink, MathF.Max(1.5f, size * 0.07f), shadow: false);
        }
    }

    // ---- scatters ----

    private static void Acorn(in Paint p)
    {
        // Painted from the bottom up: nut, cap, stem, glint. The nut's top edge is at -0.2 s and
        // the cap reaches down to +0.04 s, so the cap must come later to hide the top of the nut.
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(2f, s * 0.03f);
        // The nut.
        var nut = c + new Vector2(0, s * 0.1f);
        float rx = s * 0.27f, ry = s * 0.3f;
        Gfx.Ellipse(nut + new Vector2(0, ow), rx + ow, ry + ow, p.C(new Rgba(0, 0, 0, 0.3f)));
        Gfx.Ellipse(nut, rx + ow, ry + ow, p.C(Art.Ink));
        Gfx.Ellipse(nut + new Vector2(-rx * 0.15f, -ry * 0.1f), rx, ry, p.C(Rgba.Hex("f5b454")), p.C(Rgba.Hex("8a4410")));
        Gfx.Triangle(nut + new Vector2(-rx * 0.35f, ry * 0.7f), nut + new Vector2(rx * 0.35f, ry * 0.7f), nut + new Vector2(0, ry * 1.22f), p.C(Rgba.Hex("8a4410")));
        Gfx.Ellipse(nut + new Vector2(-rx * 0.4f, -ry * 0.05f), rx * 0.22f, ry * 0.5f, p.C(new Rgba(1, 1, 1, 0.55f)), p.C(new Rgba(1, 1, 1, 0)));
        // The cap: a dome with a criss-cross of scales.
        var cap = c + new Vector2(0, -s * 0.13f);
        float cw = s * 0.36f, chh = s * 0.17f;
        Gfx.Ellipse(cap, cw + ow, chh + ow, p.C(Art.Ink));
        Gfx.Ellipse(cap, cw, chh, p.C(Rgba.Hex("a0703a")), p.C(Rgba.Hex("4e2a10")));
        for (int i = -3; i <= 3; i++)
            for (int j = -1; j <= 1; j++)
            {
                // Odd rows shift by half a column to make the criss-cross. The test compares with
                // 0 rather than 1 because -1 % 2 is -1 in C#, so row -1 is shifted just like row
                // 1.
                var d = cap + new Vector2(i * cw * 0.26f + (j % 2 == 0 ? 0 : cw * 0.13f), j * chh * 0.5f);
                // Dividing by the cap's radii turns the ellipse into a unit circle, so one length
                // test keeps scales off the rim. In the middle row i = 3 gives 0.78² = 0.61 and
                // stays; in a shifted row it gives 0.91² + 0.5² = 1.08 and is dropped, which
                // leaves six scales evenly placed about the centre.
                if (((d - cap) / new Vector2(cw, chh)).LengthSquared() > 0.75f) continue;
                Gfx.Disc(d, s * 0.028f, p.C(Rgba.Hex("d6a466")), p.C(Rgba.Hex("6a3d18")), 10);
            }
        // The stem.
        Gfx.Line(cap + new Vector2(0, -chh * 0.9f), cap + new Vector2(s * 0.06f, -chh * 1.9f), s * 0.07f + ow, p.C(Art.Ink));
        Gfx.Line(cap + new Vector2(0, -chh * 0.9f), cap + new Vector2(s * 0.06f, -chh * 1.9f), s * 0.07f, p.C(Rgba.Hex("6a3d18")));
        // A glint on the shell.
        Art.Glint(p, c + new Vector2(s * 0.24f, -s * 0.3f), s * 0.12f);
    }

    /// <summary>
    /// Layers run from the shell at the back, through its hinge knob and a soft halo, to the pearl
    /// with its tint and glint on top. The shell fans out from a hinge low in the square, not from
    /// the centre.
    /// </summary>
    private static void Pearl(in Paint p)
    {
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(2f, s * 0.03f);
        // An open scallop shell fanning behind the pearl.
        var hinge = c + new Vector2(0, s * 0.36f);
        int ribs = 9;
        float rr = s * 0.46f;
        // The ink fan spans 160 degrees and the ribs 156, which leaves 2 degrees of ink showing at
        // either end as well as ow along the outer arc.
        Gfx.Ring(hinge, 0, rr + ow, p.C(Art.Ink), -80, 80);
        for (int i = 0; i < ribs; i++)
        {
            // Nine ribs share 156 degrees, about 17.3 each, and one rib's end is the next one's
            // start, so they meet without gaps. The odd count gives both outermost ribs the same
            // colour.
            float a0 = -78 + 156f * i / ribs, a1 = -78 + 156f * (i + 1) / ribs;
            var col = i % 2 == 0 ? Rgba.Hex("ffb4a0") : Rgba.Hex("ff8a72");
            Gfx.Ring(hinge, s * 0.06f, rr, p.C(Art.Darker(col, 0.75f)), a0, a1, p.C(col));
        }
        // Covers the ribs' inner ends, which start 0.06 s from the hinge; the knob's radius of 0.1
        // s must stay larger than that.
        Gfx.Disc(hinge, s * 0.1f, p.C(Rgba.Hex("ff9a86")), p.C(Rgba.Hex("b8443c")));
        // The pearl.
        var pc = c + new Vector2(0, -s * 0.02f);
        float r = s * 0.25f;
        Gfx.Disc(pc, r * 1.6f, p.C(new Rgba(1f, 0.95f, 1f, 0.5f)), p.C(new Rgba(1f, 0.9f, 1f, 0f)));
        Art.Dome(p, pc, r, Rgba.Hex("ffffff"), Rgba.Hex("e2c8f0"), Art.Ink, ow);
        Gfx.Disc(pc + new Vector2(r * 0.25f, r * 0.3f), r * 0.5f, p.C(new Rgba(1f, 0.8f, 0.9f, 0.35f)), p.C(new Rgba(1f, 0.8f, 0.9f, 0f)));
        Art.Glint(p, pc + new Vector2(-r * 0.45f, -r * 0.5f), r * 0.55f);
    }

    /// <summary>
    /// Two four-pointed stars are stacked, each over its own ink. The smaller is turned by 45
    /// degrees, half the 90 between points, so its points fall in the notches of the larger one;
    /// its ink has to come after the large star's fill to separate the two.
    /// </summary>
    private static void GlintStar(in Paint p)
    {
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(2f, s * 0.035f);
        Gfx.Disc(c, s * 0.42f, p.C(new Rgba(1f, 0.55f, 0.95f, 0.35f)), p.C(new Rgba(1f, 0.4f, 0.9f, 0f)));
        Gfx.Star(c, s * 0.47f + ow, s * 0.13f + ow, 4, p.C(Art.Ink), p.C(Art.Ink));
        Gfx.Star(c, s * 0.47f, s * 0.13f, 4, p.C(Rgba.Hex("fff4ff")), p.C(Rgba.Hex("c23cc8")));
        Gfx.Star(c, s * 0.3f + ow * 0.7f, s * 0.09f, 4, p.C(Art.Ink with { A = 0.7f }), p.C(Art.Ink with { A = 0.7f }), 45f);
        Gfx.Star(c, s * 0.3f, s * 0.09f, 4, p.C(Rgba.Hex("ffffff")), p.C(Rgba.Hex("8a5cff")), 45f);
        Gfx.Disc(c, s * 0.09f, p.C(Rgba.White), p.C(Rgba.Hex("ffd0ff")));
        Art.Glint(p, c + new Vector2(s * 0.28f, -s * 0.28f), s * 0.1f);
        Art.Glint(p, c + new Vector2(-s * 0.3f, s * 0.26f), s * 0.07f);
    }

    // ---- plain symbols ----

    private static void Crown(in Paint p)
    {
        // Order matters here: the outline, the gold body, then the band over the body's lower
        // edge, and last the jewels and pearls that sit on top of both.
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(2f, s * 0.03f);
        float w = s * 0.8f, baseY = c.Y + s * 0.2f, topY = c.Y - s * 0.26f;
        float x0 = c.X - w / 2f, x1 = c.X + w / 2f;
        Span<Vector2> body =
        [
            new(x0, baseY), new(x0 - s * 0.02f, topY + s * 0.05f), new(c.X - w * 0.26f, c.Y - s * 0.04f),
            new(c.X, topY - s * 0.06f), new(c.X + w * 0.26f, c.Y - s * 0.04f), new(x1 + s * 0.02f, topY + s * 0.05f), new(x1, baseY),
        ];
        Art.PolyOutline(body, ow * 2f, p.C(Art.Ink));
        // The body as a fan from the middle of the base, shaded from light top to dark base.
        var mid = new Vector2(c.X, baseY);
        var gold = Rgba.Hex("ffe27a");
        var goldDark = Rgba.Hex("b97a0c");
        // The fan fills the outline only while the points keep turning one way round mid. Seen
        // from there the left point is at about 44 degrees and the valley beside it at 49, so a
        // slightly deeper or wider valley would make triangles overlap. Points above the centre
        // are gold; only the two base corners are dark.
        for (int i = 0; i + 1 < body.Length; i++)
            Gfx.Triangle(mid, body[i], body[i + 1], p.C(goldDark), p.C(body[i].Y < c.Y ? gold : goldDark), p.C(body[i + 1].Y < c.Y ? gold : goldDark));
        // The band with jewels.
        Art.Plaque(p, x0 - s * 0.02f, baseY - s * 0.02f, w + s * 0.04f, s * 0.15f, s * 0.04f, Rgba.Hex("ffd24a"), Rgba.Hex("a86a08"), Art.Ink, ow);
        var jewels = new[] { Rgba.Hex("ff2f4f"), Rgba.Hex("2f8cff"), Rgba.Hex("2fd66b") };
        for (int i = 0; i < 3; i++)
            Art.Dome(p, new Vector2(c.X + (i - 1) * w * 0.32f, baseY + s * 0.055f), s * 0.04f, Art.Lighter(jewels[i], 0.5f), Art.Darker(jewels[i], 0.6f), Art.Ink, ow * 0.6f);
        // Pearls on the points.
        foreach (var tip in new[] { body[1], body[3], body[5] })
            Art.Dome(p, tip + new Vector2(0, -s * 0.02f), s * 0.055f, Rgba.White, Rgba.Hex("d8c8a0"), Art.Ink, ow * 0.7f);
        Art.Glint(p, c + new Vector2(-w * 0.2f, -s * 0.05f), s * 0.09f);
    }

    /// <summary>
    /// Draws the branches in full passes over one segment list. Finishing all the ink before any
    /// body colour keeps the outline of one branch from cutting across another where they join.
    /// </summary>
    private static void Coral(in Paint p)
    {
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(2f, s * 0.03f);
        var root = c + new Vector2(0, s * 0.4f);
        // Branches as (from, to, thickness) segments, drawn outline first, then the body, then the light edge.
        var seg = new (Vector2 A, Vector2 B, float T)[]
        {
            (root, c + new Vector2(0, s * 0.05f), 0.13f),
            (c + new Vector2(0, s * 0.1f), c + new Vector2(-s * 0.25f, -s * 0.12f), 0.1f),
            (c + new Vector2(-s * 0.25f, -s * 0.12f), c + new Vector2(-s * 0.3f, -s * 0.36f), 0.08f),
            (c + new Vector2(-s * 0.25f, -s * 0.12f), c + new Vector2(-s * 0.4f, -s * 0.05f), 0.07f),
            (c + new Vector2(0, s * 0.05f), c + new Vector2(s * 0.05f, -s * 0.38f), 0.1f),
            (c + new Vector2(s * 0.02f, -s * 0.12f), c + new Vector2(-s * 0.1f, -s * 0.3f), 0.065f),
            (c + new Vector2(0, s * 0.15f), c + new Vector2(s * 0.28f, -s * 0.04f), 0.1f),
            (c + new Vector2(s * 0.28f, -s * 0.04f), c + new Vector2(s * 0.38f, -s * 0.28f), 0.08f),
            (c + new Vector2(s * 0.28f, -s * 0.04f), c + new Vector2(s * 0.42f, s * 0.06f), 0.06f),
        };
        foreach (var (a, b, t) in seg)
        {
            Gfx.Line(a, b, s * t + 2 * ow, p.C(Art.Ink));
            // Discs as wide as the line round off both ends, which fills the corners where
            // segments meet at an angle.
            Gfx.Disc(b, s * t / 2f + ow, p.C(Art.Ink));
            Gfx.Disc(a, s * t / 2f + ow, p.C(Art.Ink));
        }
        foreach (var (a, b, t) in seg)
        {
            Gfx.Line(a, b, s * t, p.C(Rgba.Hex("ff5a4a")));
            Gfx.Disc(b, s * t / 2f, p.C(Rgba.Hex("ff8a72")), p.C(Rgba.Hex("ff5a4a")));
            Gfx.Disc(a, s * t / 2f, p.C(Rgba.Hex("ff5a4a")));
        }
        foreach (var (a, b, t) in seg)
        {
            // A vector at right angles to the branch, 0.22 of its thickness long. For the upright
            // trunk it points right, so subtracting it puts the light edge on the left. Swapping a
            // segment's A and B would move its highlight to the other side, and a zero-length
            // segment would give NaN.
            var n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * (s * t * 0.22f);
            Gfx.Line(a - n, b - n, s * t * 0.22f, p.C(new Rgba(1f, 0.85f, 0.8f, 0.6f)));
        }
        // Polyps: little light dots along the branches.
        foreach (var (a, b, t) in seg)
            for (float u = 0.3f; u < 1f; u += 0.35f)
                Gfx.Disc(Vector2.Lerp(a, b, u), s * t * 0.16f, p.C(Rgba.Hex("ffd0c0")), null, 10);
        // The rock it grows on.
        Gfx.Ellipse(root + new Vector2(0, s * 0.02f), s * 0.2f + ow, s * 0.07f + ow, p.C(Art.Ink));
        Gfx.Ellipse(root + new Vector2(0, s * 0.02f), s * 0.2f, s * 0.07f, p.C(Rgba.Hex("6aa8b0")), p.C(Rgba.Hex("21505a")));
    }

    /// <summary>
    /// The facets are triangles between shared named points, so moving a point moves every facet
    /// and edge that uses it and no gap opens. The girdle line splits the stone: six triangles fill
    /// the strip above it and four run down to the tip. Pale colours on the left and deep ones on
    /// the right place the light.
    /// </summary>
    private static void Diamond(in Paint p)
    {
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(2f, s * 0.03f);
        float w = s * 0.84f;
        float top = c.Y - s * 0.26f, girdle = c.Y - s * 0.08f, tip = c.Y + s * 0.4f;
        var l = new Vector2(c.X - w / 2, girdle);
        var r = new Vector2(c.X + w / 2, girdle);
        var tl = new Vector2(c.X - w * 0.3f, top);
        var tr = new Vector2(c.X + w * 0.3f, top);
        var b = new Vector2(c.X, tip);
        Span<Vector2> outline = [tl, tr, r, b, l];
        Art.PolyOutline(outline, ow * 2f, p.C(Art.Ink));
        var ice = Rgba.Hex("dff4ff");
        var blue = Rgba.Hex("7fc4ff");
        var deep = Rgba.Hex("2a5fc8");
        // Crown facets.
        var t1 = new Vector2(c.X - w * 0.1f, top);
        var t2 = new Vector2(c.X + w * 0.1f, top);
        var g1 = new Vector2(c.X - w * 0.2f, girdle);
        var g2 = new Vector2(c.X + w * 0.2f, girdle);
        Gfx.Triangle(tl, l, g1, p.C(blue));
        Gfx.Triangle(tl, g1, t1, p.C(ice));
        Gfx.Triangle(t1, g1, g2, p.C(Rgba.White), p.C(blue), p.C(ice));
        Gfx.Triangle(t1, g2, t2, p.C(ice));
        Gfx.Triangle(t2, g2, tr, p.C(Rgba.Lerp(ice, blue, 0.5f)));
        Gfx.Triangle(tr, g2, r, p.C(deep), p.C(blue), p.C(deep));
        // Pavilion facets down to the tip.
        Gfx.Triangle(l, g1, b, p.C(Rgba.Lerp(blue, deep, 0.3f)), p.C(blue), p.C(deep));
        Gfx.Triangle(g1, c with { Y = girdle }, b, p.C(ice), p.C(Rgba.White), p.C(blue));
        Gfx.Triangle(c with { Y = girdle }, g2, b, p.C(blue), p.C(Rgba.Lerp(blue, deep, 0.4f)), p.C(deep));
        Gfx.Triangle(g2, r, b, p.C(deep), p.C(Art.Darker(deep, 0.7f)), p.C(Art.Darker(deep, 0.6f)));
        // Facet edges.
        var edge = p.C(new Rgba(1, 1, 1, 0.55f));
        float et = MathF.Max(1f, s * 0.008f);
        Gfx.Line(l, r, et, edge);
        Gfx.Line(g1, b, et, edge);
        Gfx.Line(g2, b, et, edge);
        Gfx.Line(t1, g1, et, edge);
        Gfx.Line(t2, g2, et, edge);
        Art.Glint(p, tl + new Vector2(w * 0.06f, s * 0.05f), s * 0.16f);
        Art.Glint(p, b + new Vector2(s * 0.06f, -s * 0.18f), s * 0.07f);
    }

    // ---- wild and bonus ----

    private static void WildBadge(in Paint p, (Rgba Face, Rgba FaceDark, Rgba Rim, Rgba Letters) col)
    {
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(2f, s * 0.03f);
        // A starburst behind a rounded badge.
        Gfx.Star(c, s * 0.5f, s * 0.36f, 14, p.C(Art.Ink), p.C(Art.Ink));
        Gfx.Star(c, s * 0.47f, s * 0.34f, 14, p.C(Art.Lighter(col.Rim, 0.3f)), p.C(Art.Darker(col.Rim, 0.65f)));
        float bw = s * 0.86f, bh = s * 0.42f;
        Art.Plaque(p, c.X - bw / 2, c.Y - bh / 2, bw, bh, bh * 0.3f, col.Face, col.FaceDark, Art.Ink, ow);
        Gfx.RoundedOutline(c.X - bw / 2 + ow, c.Y - bh / 2 + ow, bw - 2 * ow, bh - 2 * ow, bh * 0.26f, ow * 0.9f, p.C(col.Rim));
        float size = Art.Fit(p, "WILD", bh * 0.86f, bw * 0.8f);
        Art.Text(p, "WILD", new Vector2(c.X, c.Y + bh * 0.03f), size, col.Letters, Art.Ink, MathF.Max(2f, size * 0.08f));
        Art.Glint(p, c + new Vector2(bw * 0.36f, -bh * 0.42f), s * 0.12f);
    }

    /// <summary>
    /// The bale sits 0.04 s below the square's centre. The portraits and the band repeat that
    /// offset to stay in the middle of the top note, so all of them must change together.
    /// </summary>
    private static void BonusBale(in Paint p, (Rgba Note, Rgba NoteDark, Rgba Band) col)
    {
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(2f, s * 0.03f);
        float w = s * 0.8f, h = s * 0.5f;
        float x = c.X - w / 2, y = c.Y - h / 2 + s * 0.04f;
        // The stack: note edges showing at the side, then the top note.
        Gfx.Rounded(x - ow + s * 0.03f, y - ow + s * 0.05f, w + 2 * ow, h + 2 * ow, s * 0.05f, p.C(Art.Ink));
        // Counts down so that the note with the largest offset is painted first and each nearer
        // one covers it, leaving just thin strips at the right and bottom in alternating shades.
        for (int i = 4; i >= 0; i--)
        {
            float dy = i * s * 0.012f, dx = i * s * 0.006f;
            Gfx.RoundedGradient(x + dx, y + dy, w, h, s * 0.04f, p.C(i % 2 == 0 ? col.Note : Art.Lighter(col.Note, 0.5f)), p.C(col.NoteDark));
        }
        Gfx.RoundedOutline(x - ow, y - ow, w + 2 * ow, h + 2 * ow, s * 0.05f, ow, p.C(Art.Ink));
        Gfx.RoundedGradient(x, y, w, h, s * 0.04f, p.C(Art.Lighter(col.Note, 0.35f)), p.C(col.Note));
        // The note's print: a frame and an oval portrait.
        Gfx.RoundedOutline(x + w * 0.05f, y + h * 0.1f, w * 0.9f, h * 0.8f, s * 0.03f, MathF.Max(1f, s * 0.012f), p.C(col.NoteDark with { A = 0.7f }));
        Gfx.Ellipse(new Vector2(x + w * 0.2f, c.Y + s * 0.04f), w * 0.09f, h * 0.26f, p.C(col.NoteDark with { A = 0.55f }));
        Gfx.Ellipse(new Vector2(x + w * 0.8f, c.Y + s * 0.04f), w * 0.09f, h * 0.26f, p.C(col.NoteDark with { A = 0.55f }));
        // The paper band across the middle with the word.
        float bh = h * 0.58f;
        float by = c.Y + s * 0.04f - bh / 2;
        Art.Plaque(p, x + w * 0.1f, by, w * 0.8f, bh, s * 0.025f, Art.Lighter(col.Band, 0.25f), Art.Darker(col.Band, 0.7f), Art.Ink, ow * 0.8f);
        float size = Art.Fit(p, "BONUS", bh * 0.8f, w * 0.72f);
        Art.Text(p, "BONUS", new Vector2(c.X, by + bh * 0.53f), size, Rgba.White, Art.Ink, MathF.Max(1.5f, size * 0.08f), shadow: false);
        Art.Glint(p, new Vector2(x + w * 0.9f, y + h * 0.05f), s * 0.1f);
    }
}
