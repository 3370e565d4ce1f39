/*
 * Paints the tournament's pictures from plain shapes: player avatars, the result scene, medals,
 * ranking cards and rows, the news band and the light strip. Each painter takes its sizes from the
 * Paint rectangle, so a picture scales with its area, and draws back to front, which makes the
 * order of calls part of the picture. TourneyLook holds the shared colours and the pieces that
 * several painters call. Constructor arguments or the theme choose a variant, and motion comes
 * from p.Time alone, so no painter keeps state between draws. Code that turns on additive blending
 * must turn normal blending back on before it ends.
 */
using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.Cabinet;

/// <summary>The tournament's colours and the pieces its pictures share: metals, cups, laurels, confetti.</summary>
internal static class TourneyLook
{
    /// <summary>A metal as light, body and shade colours, and the light its rays are drawn in.</summary>
    public readonly record struct Metal(Rgba Light, Rgba Body, Rgba Dark, Rgba Rays);

    /// <summary>
    /// Gold is shared by the winner's cup and crown, the medal, the trophy icon, the badge and the
    /// player's own card, so a change here shows in them all.
    /// </summary>
    public static readonly Metal Gold = new(Rgba.Hex("fff3a6"), Rgba.Hex("f4b82c"), Rgba.Hex("8a4e00"), Rgba.Hex("ffd45a"));
    public static readonly Metal Silver = new(Rgba.Hex("ffffff"), Rgba.Hex("c3cbd6"), Rgba.Hex("56606e"), Rgba.Hex("cfe2ff"));
    public static readonly Metal Bronze = new(Rgba.Hex("ffd2a0"), Rgba.Hex("c97a3c"), Rgba.Hex("5e2c0a"), Rgba.Hex("ff9a52"));

    public static readonly Rgba Red = Rgba.Hex("e2273c");
    public static readonly Rgba RedDark = Rgba.Hex("7c0616");
    public static readonly Rgba Leaf = Rgba.Hex("4fbf4a");
    public static readonly Rgba LeafDark = Rgba.Hex("1c5e1e");

    /// <summary>
    /// Turns an angle counted clockwise from the top into a point. The 90 degree shift is needed
    /// because cosine and sine start at the right, and y grows downwards: 0 gives (0, -1), straight
    /// up, and 90 gives (1, 0), to the right. Laurel passes the same angles to Gfx.Ring, so both
    /// must count them alike.
    /// </summary>
    public static Vector2 Polar(Vector2 c, float r, float degFromTop)
    {
        float a = (degFromTop - 90f) * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    /// <summary>
    /// A cup <paramref name="s"/> high centred on <paramref name="c"/>: an outlined bowl with two
    /// handles, a knotted stem, a stepped base, a medallion on the bowl (with a number when given).
    /// </summary>
    public static void Cup(in Paint p, Vector2 c, float s, Metal m, string? number)
    {
        var ink = p.C(Art.Ink);
        // The outline grows with the cup but has a floor, so a small cup keeps a visible edge: s =
        // 50 would give 0.9 and gets 1.2, s = 100 gives 1.8.
        float ow = MathF.Max(1.2f, s * 0.018f);
        // The cup's height runs from c.Y - s/2 at the lip to c.Y + s/2 at the foot, and the bowl
        // ends at c.Y + 0.08 s. The later parts are placed from these values.
        float top = c.Y - s * 0.5f, bowlH = s * 0.58f, halfTop = s * 0.34f;

        // Handles behind the bowl: thick arcs, outlined.
        foreach (int side in new[] { -1, 1 })
        {
            var hc = new Vector2(c.X + side * s * 0.33f, top + s * 0.2f);
            // The right handle covers 10 to 170 degrees and the left one its mirror, 190 to 350,
            // so both open towards the bowl.
            float from = side > 0 ? 10f : 190f, to = side > 0 ? 170f : 350f;
            // The ink ring goes first and is larger by ow on both edges and by 6 degrees at each
            // end; what the metal ring leaves uncovered is the outline.
            Gfx.Ring(hc, s * 0.1f - ow, s * 0.17f + ow, ink, from - 6, to + 6);
            Gfx.Ring(hc, s * 0.1f, s * 0.17f, p.C(m.Dark), from, to, p.C(m.Body));
            Gfx.Ring(hc, s * 0.125f, s * 0.145f, p.C(m.Light with { A = 0.7f }), from + 15, to - 40);
        }

        // The bowl: wide at the lip, rounding into the stem.
        const int Rows = 18;
        // Eighteen bands need nineteen edges, hence Rows + 1. Both tables live on the stack, so
        // drawing a cup allocates no arrays for them.
        Span<(float L, float R)> rows = stackalloc (float, float)[Rows + 1];
        Span<(float L, float R)> outline = stackalloc (float, float)[Rows + 1];
        for (int i = 0; i <= Rows; i++)
        {
            float t = i / (float)Rows;
            // The high power keeps the bowl wide and then narrows it quickly near the stem. With s
            // = 100 the half-width is 34 at the lip, still about 28.8 halfway down (0.5 to the 2.4
            // is about 0.19), and 6.8 at the bottom, a little wider than the stem's 5.
            float half = halfTop * (1f - 0.8f * MathF.Pow(t, 2.4f));
            rows[i] = (c.X - half, c.X + half);
            outline[i] = (c.X - half - ow, c.X + half + ow);
        }
        // The outline starts ow higher and is 2 ow taller than the bowl as well as wider, so ink
        // shows above and below too. It has to come before the metal bands.
        ShopLook.Bands(top - ow, bowlH + 2 * ow, outline, ink, ink);
        ShopLook.Bands(top, bowlH, rows, p.C(m.Body), p.C(m.Dark));
        // Shine down the left, shade down the right.
        Gfx.Ellipse(new Vector2(c.X - halfTop * 0.45f, top + bowlH * 0.4f), halfTop * 0.16f, bowlH * 0.36f, p.C(m.Light with { A = 0.85f }), p.C(m.Light with { A = 0f }));
        Gfx.Ellipse(new Vector2(c.X + halfTop * 0.55f, top + bowlH * 0.35f), halfTop * 0.18f, bowlH * 0.32f, p.C(m.Dark with { A = 0.35f }), p.C(m.Dark with { A = 0f }));
        // The lip and the dark opening.
        Gfx.Ellipse(new Vector2(c.X, top), halfTop + ow, s * 0.055f + ow, ink);
        Gfx.Ellipse(new Vector2(c.X, top), halfTop, s * 0.055f, p.C(m.Light), p.C(m.Body));
        // The opening sits 0.008 s lower than the lip, which leaves about 0.027 s of bright metal
        // at the back and 0.011 s at the front, so the lip looks seen from slightly above.
        Gfx.Ellipse(new Vector2(c.X, top + s * 0.008f), halfTop * 0.86f, s * 0.036f, p.C(m.Dark), p.C(Art.Darker(m.Dark, 0.7f)));

        // The stem with its knot.
        float stemTop = top + bowlH - s * 0.02f, stemBottom = c.Y + s * 0.3f;
        // The stem starts 0.02 s above the bowl's lower end, so the two overlap and no gap shows
        // between them.
        Gfx.Rect(c.X - s * 0.05f - ow, stemTop, s * 0.1f + 2 * ow, stemBottom - stemTop, ink);
        Gfx.RectGradientH(c.X - s * 0.05f, stemTop, s * 0.1f, stemBottom - stemTop, p.C(m.Light), p.C(m.Dark));
        var knot = new Vector2(c.X, (stemTop + stemBottom) / 2f);
        Gfx.Ellipse(knot, s * 0.09f + ow, s * 0.04f + ow, ink);
        Gfx.Ellipse(knot, s * 0.09f, s * 0.04f, p.C(m.Light), p.C(m.Body));

        // The base: a metal step over a dark plinth with a plate.
        float r0 = s * 0.02f;
        Gfx.Rounded(c.X - s * 0.2f - ow, stemBottom - ow, s * 0.4f + 2 * ow, s * 0.06f + 2 * ow, r0 + ow, ink);
        Gfx.RoundedGradient(c.X - s * 0.2f, stemBottom, s * 0.4f, s * 0.06f, r0, p.C(m.Light), p.C(m.Dark));
        // The plinth takes what height is left and gives up ow for its outline, so the ink ends
        // exactly at c.Y + s/2. For s = 100 it starts at 36 below the centre and is 50 - 36 - 1.8
        // = 12.2 high.
        float plinthTop = stemBottom + s * 0.06f, plinthH = c.Y + s * 0.5f - plinthTop - ow;
        Gfx.Rounded(c.X - s * 0.28f - ow, plinthTop - ow, s * 0.56f + 2 * ow, plinthH + 2 * ow, r0 + ow, ink);
        Gfx.RoundedGradient(c.X - s * 0.28f, plinthTop, s * 0.56f, plinthH, r0, p.C(Rgba.Hex("6a3418")), p.C(Rgba.Hex("2e1206")));
        // The plate starts 28% down and is 44% high, leaving the same 28% below it; change both
        // numbers together to keep it centred.
        Gfx.RoundedGradient(c.X - s * 0.17f, plinthTop + plinthH * 0.28f, s * 0.34f, plinthH * 0.44f, r0, p.C(m.Light), p.C(m.Body));

        // The medallion on the bowl.
        var md = new Vector2(c.X, top + bowlH * 0.42f);
        float mr = s * 0.135f;
        Gfx.Disc(md, mr + ow, ink);
        Gfx.Disc(md, mr, p.C(m.Light), p.C(m.Dark));
        Gfx.Disc(md, mr * 0.8f, p.C(Rgba.Lerp(m.Body, m.Dark, 0.35f)), p.C(m.Body));
        // Null is what selects the star, as the trophy icon asks for; the result picture passes
        // its place as digits. The text is 1.6 times the medallion's radius high, which suits a
        // single digit.
        if (number is null)
            Gfx.Star(md, mr * 0.7f, mr * 0.3f, 5, p.C(m.Light), p.C(m.Body));
        else
            Art.Text(p, number, md + new Vector2(0, mr * 0.06f), mr * 1.6f, m.Light, Art.Ink, MathF.Max(1f, mr * 0.1f), shadow: false);
        Art.Glint(p, new Vector2(c.X - halfTop * 0.5f, top + bowlH * 0.18f), s * 0.09f, 0.9f);
    }

    /// <summary>A laurel branch along an arc (degrees clockwise from the top), its leaves pointing along the arc.</summary>
    public static void Laurel(in Paint p, Vector2 c, float r, float from, float to, float leaf, Rgba light, Rgba dark)
    {
        // One pair of leaves for each full 14 degrees of arc, and at least four pairs. The result
        // picture's branch from 200 to 335 spans 135 degrees, 135 / 14 = 9.6, so it gets nine.
        int n = Math.Max(4, (int)(MathF.Abs(to - from) / 14f));
        var ink = p.C(Art.Ink);
        // A branch may grow either way round, but the ring is given its smaller angle first, so
        // the ends are sorted here; dir keeps the direction for the leaves.
        Gfx.Ring(c, r - leaf * 0.07f, r + leaf * 0.07f, p.C(dark), MathF.Min(from, to), MathF.Max(from, to));
        float dir = MathF.Sign(to - from);
        for (int i = 0; i < n; i++)
        {
            // The half step centres each pair in its share of the arc and keeps leaves off both
            // ends: from 200 to 335 with nine pairs they stand at 207.5, 222.5 and so on to 327.5.
            float a = from + (to - from) * (i + 0.5f) / n;
            var at = Polar(c, r, a);
            // The stem's direction is taken as the chord to a point 6 degrees further on, in the
            // sense the branch grows, so leaves point from its start towards its end.
            var along = Polar(c, r, a + dir * 6f) - at;
            // When from equals to, dir is 0 and the chord has no length; normalising it would give
            // NaN, so a fixed direction stands in. The outward direction below has no such
            // fallback and needs r above zero.
            along = along.LengthSquared() > 0 ? Vector2.Normalize(along) : Vector2.UnitX;
            var outward = Vector2.Normalize(at - c);
            // The two leaves of a pair grow from the same point. Adding 0.9 of the outward
            // direction to the stem's direction turns one about 42 degrees away from the centre,
            // and subtracting it turns the other towards the centre.
            foreach (float side in new[] { 1f, -1f })
            {
                // Each leaf leans out of the stem, away from the centre or towards it.
                var axis = Vector2.Normalize(along + outward * side * 0.9f);
                var normal = new Vector2(-axis.Y, axis.X);
                var tip = at + axis * leaf;
                var mid = at + axis * leaf * 0.5f;
                // A leaf is a kite: base, one shoulder, tip, other shoulder, with the shoulders at
                // half its length and 0.24 of the length to either side. The points must go round
                // the shape in order.
                Vector2[] shape = [at, mid + normal * leaf * 0.24f, tip, mid - normal * leaf * 0.24f];
                Art.PolyOutline(shape, MathF.Max(1f, leaf * 0.09f), ink);
                // The leaf on the inner side is mixed 40% towards the dark colour, which separates
                // the two leaves of a pair.
                Art.Poly(shape, p.C(side > 0 ? light : Rgba.Lerp(light, dark, 0.4f)));
                Gfx.Line(at + axis * leaf * 0.1f, mid + axis * leaf * 0.2f, MathF.Max(0.8f, leaf * 0.05f), p.C(dark with { A = 0.6f }));
            }
        }
    }

    /// <summary>Paper confetti scattered over a rectangle, the same each time for a seed, drifting gently.</summary>
    public static void Confetti(in Paint p, int count, float size, int seed)
    {
        Rgba[] colours = [Rgba.Hex("ff4b6e"), Rgba.Hex("ffd23a"), Rgba.Hex("3fd0ff"), Rgba.Hex("67e36a"), Rgba.Hex("b57bff"), Rgba.Hex("ff9a3c")];
        for (int i = 0; i < count; i++)
        {
            // Each property of a piece has its own salt (1 and 2 for the place, 3 to 5 for turning
            // and falling), so they vary independently. Sparkles uses 7 to 9, so a shared seed
            // does not line the two up.
            float u = Hash(seed, i, 1), v = Hash(seed, i, 2);
            // Each piece falls by 0.02 to 0.05 of its range per unit of time, starting at its own
            // height v, and the remainder brings it back to the top. A piece at v = 0.9 and speed
            // 0.05 starts again at the top after 2 units.
            float fall = (p.Time * (0.02f + 0.03f * Hash(seed, i, 5)) + v) % 1f;
            var at = new Vector2(p.X + p.W * (0.04f + 0.92f * u), p.Y + p.H * (0.04f + 0.92f * fall));
            // The start angle can be anywhere in the circle and the speed lies between -1.5 and
            // 1.5 radians per unit of time, so pieces turn both ways and at different rates.
            float ang = Hash(seed, i, 3) * MathF.Tau + p.Time * (Hash(seed, i, 4) - 0.5f) * 3f;
            var ax = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * size * 0.5f;
            // A quarter turn of ax, shortened to 0.45, so the paper is a rectangle about twice as
            // long as it is wide.
            var ay = new Vector2(-ax.Y, ax.X) * 0.45f;
            var col = p.C(colours[i % colours.Length]);
            Gfx.Quad(at - ax - ay, at + ax - ay, at + ax + ay, at - ax + ay, col, col, Gfx.Shade(col, 0.7f), Gfx.Shade(col, 0.7f));
        }
    }

    /// <summary>A stable number in 0..1 for (seed, index, salt).</summary>
    public static float Hash(int seed, int i, int salt)
    {
        // Multiplies each input by its own large odd number and xors the results, so that
        // neighbouring indices or salts land far apart. The steps below stir the bits further and
        // rely on uint multiplication wrapping round. Any change here moves every sparkle and
        // piece of confetti.
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        // Keeps 24 bits and divides by 2 to the 24th. A float holds each of these values exactly,
        // so the largest result is just under 1 and 1 itself is not reached.
        return (h & 0xffffff) / (float)0x1000000;
    }

    /// <summary>Twinkling four-pointed sparkles at stable spots of the rectangle.</summary>
    public static void Sparkles(in Paint p, int count, float size, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            // The 8% margin on each side keeps the sparkles' centres away from the edges of the
            // picture.
            var at = new Vector2(p.X + p.W * (0.08f + 0.84f * Hash(seed, i, 7)), p.Y + p.H * (0.08f + 0.84f * Hash(seed, i, 8)));
            // The value swings between 0.1 and 1, so a sparkle shrinks but does not vanish, and
            // the 1.7 per index puts each one at a different point of the swing. It drives both
            // the size and the last argument of the glint.
            float tw = 0.55f + 0.45f * MathF.Sin(p.Time * 3.2f + i * 1.7f);
            Art.Glint(p, at, size * (0.6f + 0.5f * Hash(seed, i, 9)) * tw, tw);
        }
    }

    /// <summary>A rounded shape given by its outline colour and a vertical gradient, inset by a rim.</summary>
    public static void Framed(float x, float y, float w, float h, float r, float rim, Color rimTop, Color rimBottom, Color top, Color bottom, Color? middle = null)
    {
        // The rim is the part of the first shape that the smaller second one leaves uncovered.
        // Taking rim off the radius keeps the band even round the corners, and a rim wider than
        // the radius gives square inner corners. The rim has to be less than half the shorter
        // side.
        Gfx.RoundedGradient(x, y, w, h, r, rimTop, rimBottom);
        Gfx.RoundedGradient(x + rim, y + rim, w - 2 * rim, h - 2 * rim, MathF.Max(0, r - rim), top, bottom, middle);
    }
}

/// <summary>
/// "avatar_0" to "avatar_35": the built-in player pictures, each a round disc with a thin rim and a
/// friendly face or animal on its own background colour; outside the disc nothing is drawn. The
/// picture is fixed by its number: a face is made of its skin, hair, eyes, mouth and one extra
/// (glasses, a hat, a beard...), chosen by strides that do not repeat within the set.
/// </summary>
public sealed class AvatarPainter(int n) : ICachedPicture
{
    /// <summary>
    /// Other numbers here depend on 36: the hues are ten degrees apart, the stride of 11 shares no
    /// factor with it, and one picture in four makes nine animals, as many as Animal names, and
    /// leaves 27 faces.
    /// </summary>
    public const int Count = 36;

    /// <summary>
    /// The number goes into the name unchanged; it is Draw that folds it into the set.
    /// </summary>
    public static string PictureOf(int n) => "avatar_" + n;

    /// <summary>
    /// A background colour for each picture: 36 hues ten degrees apart, pastel, vivid and deep in
    /// turn round the wheel (so hues of one shade are thirty degrees apart), and consecutive pictures
    /// jump 110 degrees, so neighbours never share a colour family.
    /// </summary>
    private static readonly Rgba[] Backs = [.. Enumerable.Range(0, Count).Select(i =>
    {
        // As 11 and 36 share no factor, each of the 36 hues is used once: 0, 11, 22, 33, then 44 -
        // 36 = 8, and so on.
        int hue = i * 11 % Count;
        // The shade follows the hue's number, not the picture's. Along the pictures the remainder
        // runs 0, 2, 1, 0, 2, 1, so two pictures in a row differ in shade as well as in hue.
        return (hue % 3) switch
        {
            0 => Hsv(hue * 10f, 0.42f, 1f),
            1 => Hsv(hue * 10f, 0.68f, 0.9f),
            _ => Hsv(hue * 10f, 0.78f, 0.6f),
        };
    })];

    /// <summary>
    /// Takes the hue in degrees and the other two as 0 to 1. One formula serves the three channels,
    /// shifted by 5, 3 and 1 sixths of the wheel. Hue 110 with 0.78 and 0.6, picture 1's
    /// background, gives red 0.21, green 0.6 and blue 0.13.
    /// </summary>
    private static Rgba Hsv(float h, float s, float v)
    {
        float f(float k)
        {
            float x = (k + h / 60f) % 6f;
            // The clamp makes a flat-topped wave: outside it the channel keeps the full v, inside
            // it falls to v - v * s. At hue 0 red has x = 5, so min(5, -1) clamps to 0 and red
            // stays at v, while green and blue clamp to 1.
            return v - v * s * Math.Clamp(MathF.Min(x, 4f - x), 0f, 1f);
        }
        return new Rgba(f(5), f(3), f(1), 1f);
    }

    /// <summary>
    /// DrawFace steps through these colour lists with strides of 5, 3 and 4 over lengths of 6, 8
    /// and 7. Each stride shares no factor with its length, so the whole list is used before a
    /// colour repeats. Adding or reordering colours changes existing players' pictures.
    /// </summary>
    private static readonly Rgba[] Skins = [Rgba.Hex("ffe1c8"), Rgba.Hex("f6c6a0"), Rgba.Hex("e4a878"), Rgba.Hex("c68656"), Rgba.Hex("9a6038"), Rgba.Hex("6c3f22")];
    private static readonly Rgba[] Hairs = [Rgba.Hex("2a1a10"), Rgba.Hex("6a3c18"), Rgba.Hex("a8582a"), Rgba.Hex("f0c85a"), Rgba.Hex("d8452a"), Rgba.Hex("9a9aa6"), Rgba.Hex("3e5ad8"), Rgba.Hex("ff6fae")];
    private static readonly Rgba[] Shirts = [Rgba.Hex("2f6fdc"), Rgba.Hex("e23c4a"), Rgba.Hex("2aa65a"), Rgba.Hex("f2a424"), Rgba.Hex("7d3cc8"), Rgba.Hex("1f9aa8"), Rgba.Hex("f0f0f0")];

    /// <summary>
    /// The members of these three enums are reached by casting a computed number, so their order
    /// and count are part of every picture. The divisors in DrawFace, 9 for Style and 10 for Extra,
    /// must match the counts here.
    /// </summary>
    private enum Style { Short, Long, Bun, Curly, Spiky, Bald, Bob, Ponytail, Mohawk }
    private enum Extra { None, Glasses, Shades, Cap, Beanie, Beard, Moustache, Bow, Headphones, PartyHat }
    private enum Animal { Cat, Fox, Owl, Panda, Bear, Bunny, Frog, Penguin, Lion }

    /// <summary>Every fourth picture (3, 7, 11...) is an animal; the others are faces, numbered in order.</summary>
    private static bool IsAnimal(int n) => n % 4 == 3;

    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        // Folds any number into 0 to 35. The second remainder is needed because C# keeps the sign
        // of a negative dividend: -1 gives -1, then 35, then 35.
        int k = ((n % Count) + Count) % Count;
        var back = Backs[k % Backs.Length];
        Gfx.Disc(c, r, p.C(Art.Lighter(back, 0.35f)), p.C(Art.Darker(back, 0.82f)));
        // A soft ring of light behind the figure.
        Gfx.Disc(c + new Vector2(0, -r * 0.1f), r * 0.7f, p.C(new Rgba(1, 1, 1, 0.22f)), p.C(new Rgba(1, 1, 1, 0)));
        // Animal pictures 3, 7 and so on to 35 divide to 0 to 8, one for each Animal value. Faces
        // close the gaps the animals leave: 0, 1, 2, 4, 5 become 0, 1, 2, 3, 4, and 34 becomes 26.
        if (IsAnimal(k)) DrawAnimal(p, c, r, (Animal)(k / 4));
        else DrawFace(p, c, r, k - k / 4);
        // The rim: dark outside, a light line inside.
        float rim = MathF.Max(1.5f, r * 0.06f);
        // The rim is drawn after the figure, so it covers whatever reaches the edge of the disc,
        // such as the shoulders.
        Gfx.Ring(c, r - rim, r, p.C(Art.Darker(back, 0.45f)), 0, 360, p.C(Art.Darker(back, 0.35f)));
        Gfx.Ring(c, r - rim * 1.5f, r - rim, p.C(new Rgba(1, 1, 1, 0.45f)));
    }

    /// <summary>Fills the part of the disc below <paramref name="y0"/> whose half-width grows from top to bottom.</summary>
    private static void Body(in Paint p, Vector2 c, float r, float y0, float halfTop, float halfBottom, Rgba top, Rgba bottom)
    {
        // The shape is built from sixteen strips. The lower edge of one strip has the same width
        // and colour as the upper edge of the next, so no seam shows.
        const int Rows = 16;
        float y1 = c.Y + r;
        for (int i = 0; i < Rows; i++)
        {
            float ya = y0 + (y1 - y0) * i / Rows, yb = y0 + (y1 - y0) * (i + 1) / Rows;
            float ha = Half(ya), hb = Half(yb);
            var ca = p.C(Rgba.Lerp(top, bottom, (float)i / Rows));
            var cb = p.C(Rgba.Lerp(top, bottom, (float)(i + 1) / Rows));
            Gfx.Quad(new(c.X - ha, ya), new(c.X + ha, ya), new(c.X + hb, yb), new(c.X - hb, yb), ca, ca, cb, cb);
        }

        float Half(float y)
        {
            // The shoulders reach full width 0.35 r below y0, and the square root makes them widen
            // fast at first, which gives a rounded slope.
            float t = Math.Clamp((y - y0) / (r * 0.35f), 0, 1);
            float want = halfTop + (halfBottom - halfTop) * MathF.Sqrt(t);
            float dy = y - c.Y;
            // The disc's half-width at this height, less a small margin, limits the body so that
            // it cannot stick out. For a face with r = 100, 35 below y0 the shoulders want 82 but
            // the disc allows about 74, so 74 is used.
            float disc = MathF.Sqrt(MathF.Max(0, r * r - dy * dy)) - r * 0.02f;
            // At the very bottom the disc's width is 0 and the margin makes it negative, so the
            // result is held at 0 to keep the strip from turning inside out.
            return MathF.Max(0, MathF.Min(want, disc));
        }
    }

    /// <summary>
    /// Builds face f, from 0 to 26, in layers: hair behind, body, neck, ears, head, hair in front,
    /// beard, features, then the extra. Face 0, for example, gets skin 2, short hair in colour 1, a
    /// cap, open eyes, the plain smile and shirt 1.
    /// </summary>
    private static void DrawFace(in Paint p, Vector2 c, float r, int f)
    {
        var skin = Skins[(f * 5 + 2) % Skins.Length];
        var style = (Style)(f % 9);
        var hair = Hairs[(f * 3 + 1) % Hairs.Length];
        // The stride of 7 shares no factor with 10, so any ten faces in a row have ten different
        // extras. Styles repeat after 9 faces and extras after 10, so a pair of them would return
        // only after 90, more than the 27 faces there are.
        var extra = (Extra)((f * 7 + 3) % 10);
        // The whole-number divisions shift the pattern after each group, so eyes and mouth are not
        // tied to the remainder of f alone. Eyes run 0, 1, 2, then 1, 2, 0, then 2, 0, 1; the
        // mouth runs 0, 2, 1 for nine faces and then starts from 1.
        int eyes = (f / 3 + f) % 3, mouth = (f / 9 + f * 2) % 3;
        var shirt = Shirts[(f * 4 + 1) % Shirts.Length];
        bool hat = extra is Extra.Cap or Extra.Beanie or Extra.PartyHat;
        // The pattern after "is" takes in all four styles, so the whole test applies only under a
        // hat. These styles rise above the head and would show round the hat; face 20, a bun with
        // a cap, becomes short hair. It must happen before the first switch, as both hair switches
        // and the brows read style.
        if (hat && style is Style.Bun or Style.Mohawk or Style.Spiky or Style.Curly) style = Style.Short;

        var hc = c + new Vector2(0, -r * 0.08f);
        float rx = r * 0.35f, ry = r * 0.41f;
        var skinDark = Art.Darker(skin, 0.82f);
        var hairDark = Art.Darker(hair, 0.7f);
        var ink = Rgba.Hex("2a140a");

        // Hair that falls behind the head.
        switch (style)
        {
            // Styles with no case in this switch have nothing behind the head. The head is painted
            // later over the middle of these shapes, which leaves the hair showing round it.
            case Style.Long:
                Gfx.RoundedGradient(hc.X - rx * 1.25f, hc.Y - ry * 1.08f, rx * 2.5f, ry * 2.05f, rx * 0.9f, p.C(hair), p.C(hairDark));
                break;
            // The bob ends 0.65 ry below the head's centre. Long hair goes down to 0.97 ry, past
            // the 0.92 ry where the shirt starts, so its ends are partly tucked under the
            // shoulders.
            case Style.Bob:
                Gfx.RoundedGradient(hc.X - rx * 1.22f, hc.Y - ry * 1.1f, rx * 2.44f, ry * 1.75f, rx * 0.7f, p.C(hair), p.C(hairDark));
                break;
            case Style.Curly:
                // Ten discs with the angle divided by 9, so the first and last sit exactly at -125
                // and 125 degrees and leave the chin free.
                for (int i = 0; i <= 9; i++)
                    Gfx.Disc(TourneyLook.Polar(hc + new Vector2(0, ry * 0.05f), ry * 0.98f, -125f + 250f * i / 9), r * 0.17f, p.C(hair), p.C(hairDark));
                break;
            case Style.Bun:
                Gfx.Disc(hc + new Vector2(0, -ry * 1.1f), r * 0.17f, p.C(hair), p.C(hairDark));
                break;
            case Style.Ponytail:
                Gfx.Ellipse(hc + new Vector2(rx * 1.1f, ry * 0.05f), r * 0.13f, r * 0.3f, p.C(hair), p.C(hairDark));
                break;
        }

        // Shoulders and neck, the shirt's collar.
        Body(p, c, r, hc.Y + ry * 0.92f, r * 0.3f, r * 0.82f, shirt, Art.Darker(shirt, 0.7f));
        // The neck starts well inside the head, at 0.6 ry, and the head is painted over its top,
        // so the join is hidden. It uses the darker skin to look shaded by the chin.
        Gfx.Rect(hc.X - rx * 0.36f, hc.Y + ry * 0.6f, rx * 0.72f, ry * 0.45f, p.C(skinDark));
        Gfx.Triangle(new(hc.X - rx * 0.42f, hc.Y + ry * 0.95f), new(hc.X + rx * 0.42f, hc.Y + ry * 0.95f), new(hc.X, hc.Y + ry * 1.25f), p.C(skinDark));

        // Ears and head.
        foreach (int side in new[] { -1, 1 })
            Gfx.Disc(hc + new Vector2(side * rx * 0.98f, ry * 0.08f), r * 0.085f, p.C(skin), p.C(skinDark));
        Gfx.Ellipse(hc, rx, ry, p.C(Art.Lighter(skin, 0.15f)), p.C(skin));

        // Hair over the head.
        switch (style)
        {
            case Style.Short or Style.Long or Style.Bob or Style.Bun or Style.Ponytail:
                Gfx.Ellipse(hc + new Vector2(0, -ry * 0.6f), rx * 1.04f, ry * 0.47f, p.C(hair), p.C(hair));
                // Long hair and the bob already show at the sides from the layer behind, so only
                // the other three styles need hair in front of the ears.
                if (style is Style.Short or Style.Ponytail or Style.Bun)
                    foreach (int side in new[] { -1, 1 })
                        Gfx.Ellipse(hc + new Vector2(side * rx * 0.86f, -ry * 0.28f), rx * 0.2f, ry * 0.3f, p.C(hair));
                // A parting: a sweep of skin on one side of the fringe.
                Gfx.Ellipse(hc + new Vector2(rx * 0.32f, -ry * 0.2f), rx * 0.42f, ry * 0.14f, p.C(Art.Lighter(skin, 0.15f)));
                Gfx.Ellipse(hc + new Vector2(-rx * 0.35f, -ry * 0.72f), rx * 0.35f, ry * 0.1f, p.C(Art.Lighter(hair, 0.35f) with { A = 0.6f }), p.C(hair with { A = 0 }));
                break;
            case Style.Curly:
                for (int i = 0; i <= 6; i++)
                    Gfx.Disc(TourneyLook.Polar(hc + new Vector2(0, -ry * 0.3f), ry * 0.55f, -70f + 140f * i / 6), r * 0.12f, p.C(hair), p.C(hairDark));
                break;
            case Style.Spiky:
                Gfx.Ellipse(hc + new Vector2(0, -ry * 0.62f), rx * 1.0f, ry * 0.42f, p.C(hair));
                // Five spikes at -60, -30, 0, 30 and 60 degrees. Each base is 28 degrees wide,
                // which nearly joins it to the next, and the tips stand at 1.32 ry, outside the
                // head.
                for (int i = 0; i < 5; i++)
                {
                    float a = -60f + 30f * i;
                    var b0 = TourneyLook.Polar(hc, ry * 0.75f, a - 14);
                    var b1 = TourneyLook.Polar(hc, ry * 0.75f, a + 14);
                    Gfx.Triangle(b0, b1, TourneyLook.Polar(hc, ry * 1.32f, a), p.C(hair), p.C(hair), p.C(hairDark));
                }
                break;
            case Style.Mohawk:
                foreach (int side in new[] { -1, 1 })
                    Gfx.Ellipse(hc + new Vector2(side * rx * 0.8f, -ry * 0.35f), rx * 0.2f, ry * 0.3f, p.C(hair with { A = 0.55f }));
                Gfx.RoundedGradient(hc.X - rx * 0.2f, hc.Y - ry * 1.38f, rx * 0.4f, ry * 0.9f, rx * 0.18f, p.C(Art.Lighter(hair, 0.2f)), p.C(hair));
                break;
            case Style.Bald:
                foreach (int side in new[] { -1, 1 })
                    Gfx.Ellipse(hc + new Vector2(side * rx * 0.9f, -ry * 0.12f), rx * 0.16f, ry * 0.26f, p.C(hair));
                Gfx.Ellipse(hc + new Vector2(-rx * 0.3f, -ry * 0.65f), rx * 0.3f, ry * 0.12f, p.C(new Rgba(1, 1, 1, 0.45f)), p.C(new Rgba(1, 1, 1, 0)));
                break;
        }

        // A beard sits under the mouth.
        if (extra == Extra.Beard)
        {
            // The beard is drawn here and not in the last switch because it covers the area of the
            // mouth, at 0.47 ry, and would hide it. The skin ellipse that follows clears the upper
            // part of the beard so that the cheeks and nose stay free.
            Gfx.Ellipse(hc + new Vector2(0, ry * 0.5f), rx * 0.98f, ry * 0.55f, p.C(hair), p.C(hairDark));
            Gfx.Ellipse(hc + new Vector2(0, ry * 0.18f), rx * 0.8f, ry * 0.22f, p.C(Art.Lighter(skin, 0.1f)));
        }

        // Cheeks, nose, eyes and mouth.
        foreach (int side in new[] { -1, 1 })
            Gfx.Ellipse(hc + new Vector2(side * rx * 0.58f, ry * 0.3f), rx * 0.2f, ry * 0.1f, p.C(Rgba.Hex("ff6a6a") with { A = 0.35f }), p.C(Rgba.Hex("ff6a6a") with { A = 0 }));
        Gfx.Ellipse(hc + new Vector2(0, ry * 0.2f), rx * 0.13f, ry * 0.08f, p.C(skinDark));
        float er = r * 0.055f;
        foreach (int side in new[] { -1, 1 })
        {
            var e = hc + new Vector2(side * rx * 0.42f, ry * 0.02f);
            // Eyes value 2 closes just the eye on the right of the picture; value 1 closes both,
            // and 0 leaves both open. A closed eye is an arc over the top, from -65 to 65 degrees,
            // which reads as a happy squint.
            bool wink = eyes == 2 && side > 0;
            if (eyes == 1 || wink)
                Gfx.Ring(e + new Vector2(0, er * 0.5f), er * 0.75f, er * 1.35f, p.C(ink), -65, 65);
            else
            {
                Gfx.Disc(e, er, p.C(ink));
                Gfx.Disc(e + new Vector2(-er * 0.3f, -er * 0.35f), er * 0.35f, p.C(Rgba.White));
            }
            // Brows.
            Gfx.Line(e + new Vector2(-er * 1.3f, -er * 2.4f - side * er * 0.2f), e + new Vector2(er * 1.3f, -er * 2.4f + side * er * 0.2f), MathF.Max(1f, er * 0.55f), p.C(style == Style.Bald && extra != Extra.Beard ? skinDark : hairDark));
        }
        var m = hc + new Vector2(0, ry * 0.47f);
        switch (mouth)
        {
            case 0:
                // The arc from 115 to 245 degrees is centred on the bottom of its circle, which
                // makes it a smile; the centre is raised so that the curve lands at the mouth's
                // height.
                Gfx.Ring(m + new Vector2(0, -ry * 0.16f), rx * 0.36f, rx * 0.36f + MathF.Max(1.2f, r * 0.035f), p.C(ink), 115, 245);
                break;
            case 1:
                Gfx.Pie(m + new Vector2(0, -ry * 0.06f), rx * 0.36f, 90, 270, p.C(Rgba.Hex("7a1420")));
                // The strip of teeth is drawn over the flat upper edge of the half disc, so it has
                // to follow it.
                Gfx.Rect(m.X - rx * 0.3f, m.Y - ry * 0.06f, rx * 0.6f, ry * 0.07f, p.C(Rgba.White));
                Gfx.Ellipse(m + new Vector2(0, ry * 0.16f), rx * 0.17f, ry * 0.06f, p.C(Rgba.Hex("ff7a8a")));
                break;
            default:
                Gfx.Pie(m + new Vector2(0, -ry * 0.04f), rx * 0.24f, 90, 270, p.C(ink));
                Gfx.Ellipse(m + new Vector2(0, ry * 0.08f), rx * 0.12f, ry * 0.05f, p.C(Rgba.Hex("ff7a8a")));
                break;
        }

        // The extra.
        var eyeL = hc + new Vector2(-rx * 0.42f, ry * 0.02f);
        var eyeR = hc + new Vector2(rx * 0.42f, ry * 0.02f);
        switch (extra)
        {
            case Extra.Glasses:
                foreach (var e in new[] { eyeL, eyeR })
                {
                    Gfx.Disc(e, er * 2.3f, p.C(new Rgba(1, 1, 1, 0.25f)));
                    Gfx.Ring(e, er * 2.0f, er * 2.5f, p.C(Rgba.Hex("3a2a60")));
                }
                // The bridge runs between the two frames, not between the eyes. With r = 100 the
                // eyes are 29.4 apart and each frame takes 12.65 of that, which leaves a bridge
                // about 4 long.
                Gfx.Line(eyeL + new Vector2(er * 2.3f, 0), eyeR - new Vector2(er * 2.3f, 0), MathF.Max(1f, er * 0.5f), p.C(Rgba.Hex("3a2a60")));
                break;
            case Extra.Shades:
                foreach (var e in new[] { eyeL, eyeR })
                {
                    // The lenses are opaque and wider than the eyes, so shades hide whichever eyes
                    // were drawn, a wink included.
                    Gfx.Rounded(e.X - er * 2.4f, e.Y - er * 1.6f, er * 4.8f, er * 3.2f, er * 1.4f, p.C(Rgba.Hex("141420")));
                    Gfx.Line(e + new Vector2(-er * 1.2f, -er * 0.6f), e + new Vector2(-er * 0.2f, -er * 1.0f), MathF.Max(1f, er * 0.5f), p.C(new Rgba(1, 1, 1, 0.6f)));
                }
                Gfx.Line(eyeL, eyeR, MathF.Max(1f, er * 0.6f), p.C(Rgba.Hex("141420")));
                break;
            case Extra.Cap:
                {
                    var capC = hc + new Vector2(0, -ry * 0.45f);
                    // Hats borrow the shirt colours but use another stride, so they do not match
                    // the shirt. The cap's faces 0, 10 and 20 get colours 3, 2 and 1 over shirts
                    // 1, 6 and 4.
                    var capCol = Shirts[(f * 2 + 3) % Shirts.Length];
                    // From -90 to 90 degrees is the upper half of the disc, with its flat side at
                    // the brim.
                    Gfx.Pie(capC, rx * 1.08f, -90, 90, p.C(capCol));
                    Gfx.Ellipse(capC + new Vector2(rx * 0.75f, ry * 0.02f), rx * 0.75f, ry * 0.12f, p.C(Art.Darker(capCol, 0.7f)));
                    Gfx.Disc(capC + new Vector2(0, -rx * 1.05f), r * 0.05f, p.C(Art.Darker(capCol, 0.8f)));
                    Gfx.Ellipse(capC + new Vector2(-rx * 0.35f, -rx * 0.6f), rx * 0.28f, ry * 0.12f, p.C(new Rgba(1, 1, 1, 0.4f)), p.C(new Rgba(1, 1, 1, 0)));
                    break;
                }
            case Extra.Beanie:
                {
                    var col = Shirts[(f + 4) % Shirts.Length];
                    Gfx.Pie(hc + new Vector2(0, -ry * 0.45f), rx * 1.08f, -90, 90, p.C(col));
                    // The band is drawn over the dome's flat lower edge and is slightly wider than
                    // the dome, so it hides the cut; the five ribs then go on top of it.
                    Gfx.Rounded(hc.X - rx * 1.12f, hc.Y - ry * 0.6f, rx * 2.24f, ry * 0.3f, ry * 0.12f, p.C(Art.Darker(col, 0.75f)));
                    for (int i = 0; i < 5; i++)
                        Gfx.Line(new(hc.X - rx * 0.9f + i * rx * 0.45f, hc.Y - ry * 0.58f), new(hc.X - rx * 0.9f + i * rx * 0.45f, hc.Y - ry * 0.34f), MathF.Max(1f, r * 0.02f), p.C(Art.Darker(col, 0.6f)));
                    Gfx.Disc(hc + new Vector2(0, -ry * 0.45f - rx * 1.1f), r * 0.1f, p.C(Rgba.White), p.C(Rgba.Hex("d8d8e0")));
                    break;
                }
            case Extra.Moustache:
                foreach (int side in new[] { -1, 1 })
                    Gfx.Ellipse(hc + new Vector2(side * rx * 0.2f, ry * 0.32f), rx * 0.24f, ry * 0.08f, p.C(hairDark));
                break;
            case Extra.Bow:
                {
                    var b = hc + new Vector2(rx * 0.6f, -ry * 0.82f);
                    float s = r * 0.12f;
                    var bow = p.C(Rgba.Hex("ff3d7a"));
                    Gfx.Triangle(b, b + new Vector2(-s * 1.4f, -s), b + new Vector2(-s * 1.4f, s), bow);
                    Gfx.Triangle(b, b + new Vector2(s * 1.4f, -s), b + new Vector2(s * 1.4f, s), bow);
                    Gfx.Disc(b, s * 0.45f, p.C(Rgba.Hex("ffd0e0")), p.C(Rgba.Hex("d01e5a")));
                    break;
                }
            case Extra.Headphones:
                {
                    var col = Rgba.Hex("2b2b3a");
                    // The headband stops at 80 degrees on each side, and the ear pads drawn after
                    // it cover its ends.
                    Gfx.Ring(hc + new Vector2(0, -ry * 0.05f), rx * 1.08f, rx * 1.08f + r * 0.07f, p.C(col), -80, 80);
                    foreach (int side in new[] { -1, 1 })
                    {
                        Gfx.Rounded(hc.X + side * rx * 1.05f - r * 0.09f, hc.Y - ry * 0.2f, r * 0.18f, ry * 0.6f, r * 0.08f, p.C(col));
                        Gfx.Rounded(hc.X + side * rx * 1.05f - r * 0.05f, hc.Y - ry * 0.12f, r * 0.1f, ry * 0.44f, r * 0.05f, p.C(Rgba.Hex("ff4b6e")));
                    }
                    break;
                }
            case Extra.PartyHat:
                {
                    var b0 = hc + new Vector2(-rx * 0.6f, -ry * 0.78f);
                    var b1 = hc + new Vector2(rx * 0.6f, -ry * 0.78f);
                    var tip = hc + new Vector2(rx * 0.15f, -ry * 0.78f - r * 0.4f);
                    Gfx.Triangle(b0, b1, tip, p.C(Rgba.Hex("ffd23a")), p.C(Rgba.Hex("f29a1a")), p.C(Rgba.Hex("ffe98a")));
                    for (int i = 1; i <= 2; i++)
                    {
                        // The stripes lie a third and two thirds of the way up. Moving from both
                        // base corners towards the tip by the same share makes each stripe end on
                        // the hat's sides and grow shorter as the hat narrows.
                        float t = i / 3f;
                        Gfx.Line(Vector2.Lerp(b0, tip, t), Vector2.Lerp(b1, tip, t), MathF.Max(1f, r * 0.04f), p.C(Rgba.Hex("e2273c")));
                    }
                    Gfx.Disc(tip, r * 0.07f, p.C(Rgba.Hex("ff4b9e")));
                    break;
                }
        }
    }

    /// <summary>
    /// Each case paints ears first, then the head over their bases, then the features, so moving a
    /// line changes what hides what. Positions are offsets from hc in shares of r, with side -1 and
    /// 1 mirroring left and right.
    /// </summary>
    private static void DrawAnimal(in Paint p, Vector2 c, float r, Animal a)
    {
        var hc = c + new Vector2(0, r * 0.04f);
        var ink = p.C(Rgba.Hex("1e1410"));
        // These local functions can use hc, r and ink directly, but C# does not let them capture
        // an "in" parameter, so the paint is handed to them as q.
        void Eyes(in Paint q, float dx, float dy, float er)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var e = hc + new Vector2(side * dx, dy);
                Gfx.Disc(e, er, ink);
                Gfx.Disc(e + new Vector2(-er * 0.3f, -er * 0.35f), er * 0.38f, q.C(Rgba.White));
            }
        }
        // Two small arcs side by side, meeting under the nose, give the muzzle's double curve. The
        // line has a minimum thickness so that it survives in small avatars.
        void Smile(in Paint q, float dy, float w)
        {
            foreach (int side in new[] { -1, 1 })
                Gfx.Ring(hc + new Vector2(side * w * 0.5f, dy), w * 0.42f, w * 0.42f + MathF.Max(1.2f, r * 0.03f), ink, 100, 260);
        }
        void Cheeks(in Paint q, float dx, float dy)
        {
            foreach (int side in new[] { -1, 1 })
                Gfx.Ellipse(hc + new Vector2(side * dx, dy), r * 0.08f, r * 0.045f, q.C(Rgba.Hex("ff6a8a") with { A = 0.45f }), q.C(Rgba.Hex("ff6a8a") with { A = 0 }));
        }
        switch (a)
        {
            case Animal.Cat:
                {
                    var fur = Rgba.Hex("9a9aa8");
                    foreach (int side in new[] { -1, 1 })
                    {
                        Gfx.Triangle(hc + new Vector2(side * r * 0.5f, -r * 0.05f), hc + new Vector2(side * r * 0.12f, -r * 0.4f), hc + new Vector2(side * r * 0.5f, -r * 0.68f), p.C(fur));
                        Gfx.Triangle(hc + new Vector2(side * r * 0.43f, -r * 0.2f), hc + new Vector2(side * r * 0.22f, -r * 0.38f), hc + new Vector2(side * r * 0.45f, -r * 0.56f), p.C(Rgba.Hex("ffb0c8")));
                    }
                    Gfx.Ellipse(hc, r * 0.52f, r * 0.44f, p.C(Art.Lighter(fur, 0.25f)), p.C(fur));
                    foreach (int side in new[] { -1, 1 })
                        Gfx.Line(hc + new Vector2(side * r * 0.08f, -r * 0.42f), hc + new Vector2(side * r * 0.04f, -r * 0.26f), MathF.Max(1f, r * 0.04f), p.C(Art.Darker(fur, 0.7f)));
                    foreach (int side in new[] { -1, 1 })
                    {
                        Gfx.Ellipse(hc + new Vector2(side * r * 0.2f, -r * 0.04f), r * 0.07f, r * 0.1f, p.C(Rgba.Hex("b8e04a")));
                        // The cat has upright slit pupils on green ovals, which the shared Eyes
                        // cannot draw, so it paints its own.
                        Gfx.Ellipse(hc + new Vector2(side * r * 0.2f, -r * 0.04f), r * 0.025f, r * 0.08f, ink);
                    }
                    Gfx.Triangle(hc + new Vector2(-r * 0.05f, r * 0.08f), hc + new Vector2(r * 0.05f, r * 0.08f), hc + new Vector2(0, r * 0.14f), p.C(Rgba.Hex("ff7aa0")));
                    Smile(p, r * 0.13f, r * 0.1f);
                    // Three whiskers on each side spread out: they start 0.03 r apart at the
                    // muzzle and end 0.08 r apart.
                    foreach (int side in new[] { -1, 1 })
                        for (int i = -1; i <= 1; i++)
                            Gfx.Line(hc + new Vector2(side * r * 0.14f, r * 0.14f + i * r * 0.03f), hc + new Vector2(side * r * 0.46f, r * 0.1f + i * r * 0.08f), MathF.Max(0.8f, r * 0.015f), p.C(Rgba.Hex("fafafa")));
                    break;
                }
            case Animal.Fox:
                {
                    var fur = Rgba.Hex("f07a22");
                    foreach (int side in new[] { -1, 1 })
                    {
                        Gfx.Triangle(hc + new Vector2(side * r * 0.5f, -r * 0.1f), hc + new Vector2(side * r * 0.14f, -r * 0.38f), hc + new Vector2(side * r * 0.52f, -r * 0.72f), p.C(Art.Darker(fur, 0.85f)));
                        Gfx.Triangle(hc + new Vector2(side * r * 0.44f, -r * 0.24f), hc + new Vector2(side * r * 0.24f, -r * 0.38f), hc + new Vector2(side * r * 0.47f, -r * 0.58f), p.C(Rgba.Hex("3a1a0a")));
                    }
                    Gfx.Ellipse(hc + new Vector2(0, -r * 0.05f), r * 0.5f, r * 0.38f, p.C(Art.Lighter(fur, 0.15f)), p.C(fur));
                    // The white muzzle: two cheeks meeting at the chin.
                    Gfx.Triangle(hc + new Vector2(-r * 0.52f, -r * 0.02f), hc + new Vector2(0, r * 0.02f), hc + new Vector2(0, r * 0.4f), p.C(Rgba.Hex("fff6ea")));
                    Gfx.Triangle(hc + new Vector2(r * 0.52f, -r * 0.02f), hc + new Vector2(0, r * 0.02f), hc + new Vector2(0, r * 0.4f), p.C(Rgba.Hex("fff6ea")));
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.18f), r * 0.14f, r * 0.2f, p.C(Rgba.Hex("fff6ea")));
                    // The eyes come after the white cheeks, so the muzzle cannot cover them.
                    Eyes(p, r * 0.2f, -r * 0.1f, r * 0.055f);
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.32f), r * 0.07f, r * 0.05f, ink);
                    break;
                }
            case Animal.Owl:
                {
                    var fur = Rgba.Hex("8a5a32");
                    foreach (int side in new[] { -1, 1 })
                        Gfx.Triangle(hc + new Vector2(side * r * 0.45f, -r * 0.3f), hc + new Vector2(side * r * 0.18f, -r * 0.42f), hc + new Vector2(side * r * 0.5f, -r * 0.68f), p.C(Art.Darker(fur, 0.8f)));
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.1f), r * 0.52f, r * 0.6f, p.C(Art.Lighter(fur, 0.1f)), p.C(Art.Darker(fur, 0.85f)));
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.42f), r * 0.3f, r * 0.26f, p.C(Rgba.Hex("e8c89a")));
                    // Three feather marks in a shallow V: the remainder is 1 for the middle one
                    // alone, which puts it 0.1 r lower than the others.
                    for (int i = 0; i < 3; i++)
                        Gfx.Ring(hc + new Vector2((i - 1) * r * 0.14f, r * 0.3f + (i % 2) * r * 0.1f), r * 0.04f, r * 0.06f, p.C(Rgba.Hex("b08a5a")), 110, 250);
                    foreach (int side in new[] { -1, 1 })
                    {
                        var e = hc + new Vector2(side * r * 0.22f, -r * 0.1f);
                        // Face ring, iris, pupil and highlight share the eye's place and shrink
                        // from 0.19 r to 0.025 r, so they have to be painted from the largest to
                        // the smallest.
                        Gfx.Disc(e, r * 0.19f, p.C(Rgba.Hex("f4e2c2")));
                        Gfx.Disc(e, r * 0.12f, p.C(Rgba.Hex("ffb020")));
                        Gfx.Disc(e, r * 0.07f, ink);
                        Gfx.Disc(e + new Vector2(-r * 0.03f, -r * 0.03f), r * 0.025f, p.C(Rgba.White));
                    }
                    Gfx.Triangle(hc + new Vector2(-r * 0.06f, r * 0.02f), hc + new Vector2(r * 0.06f, r * 0.02f), hc + new Vector2(0, r * 0.16f), p.C(Rgba.Hex("ff9a1a")));
                    break;
                }
            case Animal.Panda:
                {
                    foreach (int side in new[] { -1, 1 })
                        Gfx.Disc(hc + new Vector2(side * r * 0.38f, -r * 0.38f), r * 0.17f, ink);
                    Gfx.Ellipse(hc, r * 0.54f, r * 0.46f, p.C(Rgba.White), p.C(Rgba.Hex("e0e0ea")));
                    foreach (int side in new[] { -1, 1 })
                    {
                        var e = hc + new Vector2(side * r * 0.2f, -r * 0.04f);
                        // The patch and the pupil have the same ink colour, so a white disc goes
                        // between them; without it the pupil would vanish, as it would with the
                        // shared Eyes.
                        Gfx.Ellipse(e + new Vector2(side * r * 0.02f, r * 0.02f), r * 0.13f, r * 0.16f, ink);
                        Gfx.Disc(e, r * 0.05f, p.C(Rgba.White));
                        Gfx.Disc(e, r * 0.025f, ink);
                    }
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.14f), r * 0.07f, r * 0.045f, ink);
                    Smile(p, r * 0.18f, r * 0.1f);
                    Cheeks(p, r * 0.36f, r * 0.18f);
                    break;
                }
            case Animal.Bear:
                {
                    var fur = Rgba.Hex("9a5a2a");
                    foreach (int side in new[] { -1, 1 })
                    {
                        Gfx.Disc(hc + new Vector2(side * r * 0.38f, -r * 0.36f), r * 0.16f, p.C(fur));
                        Gfx.Disc(hc + new Vector2(side * r * 0.38f, -r * 0.36f), r * 0.08f, p.C(Rgba.Hex("e8b88a")));
                    }
                    Gfx.Ellipse(hc, r * 0.52f, r * 0.46f, p.C(Art.Lighter(fur, 0.15f)), p.C(fur));
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.16f), r * 0.22f, r * 0.16f, p.C(Rgba.Hex("f0ca9a")));
                    Eyes(p, r * 0.2f, -r * 0.06f, r * 0.055f);
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.1f), r * 0.07f, r * 0.05f, ink);
                    Smile(p, r * 0.16f, r * 0.09f);
                    Cheeks(p, r * 0.34f, r * 0.12f);
                    break;
                }
            case Animal.Bunny:
                {
                    var fur = Rgba.Hex("f4f0f4");
                    foreach (int side in new[] { -1, 1 })
                    {
                        Gfx.Ellipse(hc + new Vector2(side * r * 0.17f, -r * 0.5f), r * 0.12f, r * 0.32f, p.C(fur), p.C(Rgba.Hex("d8d0dc")));
                        Gfx.Ellipse(hc + new Vector2(side * r * 0.17f, -r * 0.48f), r * 0.06f, r * 0.24f, p.C(Rgba.Hex("ffb0c8")));
                    }
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.1f), r * 0.44f, r * 0.38f, p.C(Rgba.White), p.C(Rgba.Hex("dcd4e0")));
                    Eyes(p, r * 0.18f, r * 0.02f, r * 0.06f);
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.16f), r * 0.05f, r * 0.035f, p.C(Rgba.Hex("ff7aa0")));
                    // A white block with a thin line down its middle makes two front teeth. The
                    // smile is drawn after it and crosses its top.
                    Gfx.Rect(hc.X - r * 0.05f, hc.Y + r * 0.24f, r * 0.1f, r * 0.08f, p.C(Rgba.White));
                    Gfx.Line(new(hc.X, hc.Y + r * 0.24f), new(hc.X, hc.Y + r * 0.32f), MathF.Max(0.8f, r * 0.012f), p.C(Rgba.Hex("c0b8c8")));
                    Smile(p, r * 0.2f, r * 0.09f);
                    Cheeks(p, r * 0.3f, r * 0.2f);
                    break;
                }
            case Animal.Frog:
                {
                    var skin = Rgba.Hex("5ccf4a");
                    foreach (int side in new[] { -1, 1 })
                        Gfx.Disc(hc + new Vector2(side * r * 0.26f, -r * 0.28f), r * 0.18f, p.C(Art.Lighter(skin, 0.1f)), p.C(skin));
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.08f), r * 0.58f, r * 0.38f, p.C(Art.Lighter(skin, 0.2f)), p.C(Art.Darker(skin, 0.85f)));
                    // The eyes use the same centres as the two bumps above. They are a separate
                    // loop because the head, painted between the two, would cover part of them.
                    foreach (int side in new[] { -1, 1 })
                    {
                        var e = hc + new Vector2(side * r * 0.26f, -r * 0.28f);
                        Gfx.Disc(e, r * 0.12f, p.C(Rgba.White));
                        Gfx.Disc(e + new Vector2(0, r * 0.02f), r * 0.065f, ink);
                    }
                    Gfx.Ring(hc + new Vector2(0, -r * 0.05f), r * 0.34f, r * 0.34f + MathF.Max(1.4f, r * 0.04f), ink, 120, 240);
                    Cheeks(p, r * 0.38f, r * 0.16f);
                    break;
                }
            case Animal.Penguin:
                {
                    Gfx.Ellipse(hc, r * 0.5f, r * 0.5f, p.C(Rgba.Hex("2a3048")), p.C(Rgba.Hex("161a2a")));
                    foreach (int side in new[] { -1, 1 })
                        Gfx.Ellipse(hc + new Vector2(side * r * 0.16f, r * 0.02f), r * 0.22f, r * 0.3f, p.C(Rgba.White));
                    // This ellipse joins the lower parts of the two side ones, so the three white
                    // shapes read as a single face patch with a notch at the top.
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.22f), r * 0.3f, r * 0.2f, p.C(Rgba.White));
                    Eyes(p, r * 0.16f, -r * 0.04f, r * 0.05f);
                    Gfx.Triangle(hc + new Vector2(-r * 0.09f, r * 0.08f), hc + new Vector2(r * 0.09f, r * 0.08f), hc + new Vector2(0, r * 0.2f), p.C(Rgba.Hex("ffa020")));
                    Cheeks(p, r * 0.3f, r * 0.14f);
                    break;
                }
            // Lion is the value left without a case of its own, so a new Animal member would be
            // drawn as a lion until it gets one.
            default: // Lion
                {
                    // Fourteen discs stand about 25.7 degrees apart on a circle of 0.5 r. Their
                    // centres are about 0.22 r apart and each is 0.34 r wide, so they overlap into
                    // a closed, scalloped mane; the disc that follows fills its middle.
                    for (int i = 0; i < 14; i++)
                        Gfx.Disc(TourneyLook.Polar(hc, r * 0.5f, 360f * i / 14), r * 0.17f, p.C(Rgba.Hex("c8621e")), p.C(Rgba.Hex("8a3a0e")));
                    Gfx.Disc(hc, r * 0.5f, p.C(Rgba.Hex("d8742a")));
                    Gfx.Ellipse(hc, r * 0.4f, r * 0.38f, p.C(Rgba.Hex("ffd36a")), p.C(Rgba.Hex("f0b040")));
                    foreach (int side in new[] { -1, 1 })
                        Gfx.Disc(hc + new Vector2(side * r * 0.3f, -r * 0.3f), r * 0.08f, p.C(Rgba.Hex("f0b040")));
                    Eyes(p, r * 0.15f, -r * 0.06f, r * 0.05f);
                    Gfx.Ellipse(hc + new Vector2(0, r * 0.14f), r * 0.13f, r * 0.1f, p.C(Rgba.Hex("fff0c8")));
                    Gfx.Triangle(hc + new Vector2(-r * 0.06f, r * 0.07f), hc + new Vector2(r * 0.06f, r * 0.07f), hc + new Vector2(0, r * 0.13f), p.C(Rgba.Hex("6a2a10")));
                    Smile(p, r * 0.16f, r * 0.08f);
                    break;
                }
        }
    }
}

/// <summary>"avatar_cpu": the badge on a simulated rival's picture, a friendly robot head on a steel-blue disc.</summary>
public sealed class CpuBadgePainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        float ow = MathF.Max(1.2f, r * 0.08f);
        Gfx.Disc(c, r, p.C(Rgba.Hex("16284a")));
        // The blue disc is smaller by ow, so the dark one below it remains as a rim.
        Gfx.Disc(c, r - ow, p.C(Rgba.Hex("5aa8ff")), p.C(Rgba.Hex("1f4f9a")));
        // Antenna, ears, head, eyes and a grille mouth.
        var head = new Vector2(c.X, c.Y + r * 0.1f);
        float hw = r * 0.56f, hh = r * 0.46f;
        // The antenna's rod is drawn before the head, down to the head's top edge, so that the
        // head's outline covers where they meet.
        Gfx.Line(new(c.X, head.Y - hh), new(c.X, c.Y - r * 0.6f), MathF.Max(1f, r * 0.09f), p.C(Rgba.Hex("c8d2e0")));
        Gfx.Disc(new(c.X, c.Y - r * 0.62f), r * 0.13f, p.C(Rgba.Hex("ff8a8a")), p.C(Rgba.Hex("e01e3a")));
        foreach (int side in new[] { -1, 1 })
            Gfx.Rounded(c.X + side * (hw + r * 0.06f) - r * 0.1f, head.Y - hh * 0.4f, r * 0.2f, hh * 0.8f, r * 0.06f, p.C(Rgba.Hex("ff8a8a")));
        // The head's outline is a larger dark shape painted first; the light head on top leaves
        // 0.6 ow of it on each side.
        Gfx.Rounded(head.X - hw - ow * 0.6f, head.Y - hh - ow * 0.6f, 2 * hw + ow * 1.2f, 2 * hh + ow * 1.2f, hh * 0.45f, p.C(Rgba.Hex("16284a")));
        Gfx.RoundedGradient(head.X - hw, head.Y - hh, 2 * hw, 2 * hh, hh * 0.4f, p.C(Rgba.Hex("f4f8ff")), p.C(Rgba.Hex("a8b6cc")));
        float er = r * 0.12f;
        foreach (int side in new[] { -1, 1 })
        {
            var e = head + new Vector2(side * hw * 0.45f, -hh * 0.22f);
            Gfx.Disc(e, er, p.C(Rgba.Hex("0c1a36")));
            Gfx.Disc(e, er * 0.65f, p.C(Rgba.Hex("9ff6ff")), p.C(Rgba.Hex("1fc8e8")));
        }
        // A wide smile and two glowing cheeks.
        Gfx.Ring(head + new Vector2(0, hh * 0.05f), hw * 0.42f, hw * 0.42f + MathF.Max(1.2f, r * 0.09f), p.C(Rgba.Hex("0c1a36")), 105, 255);
        foreach (int side in new[] { -1, 1 })
            Gfx.Disc(head + new Vector2(side * hw * 0.68f, hh * 0.35f), r * 0.07f, p.C(Rgba.Hex("ff8ab0")), p.C(Rgba.Hex("ff8ab0") with { A = 0.3f }));
        Gfx.Ellipse(c + new Vector2(-r * 0.42f, -r * 0.5f), r * 0.2f, r * 0.09f, p.C(new Rgba(1, 1, 1, 0.4f)), p.C(new Rgba(1, 1, 1, 0)));
    }
}

/// <summary>
/// "torneo_1", "torneo_2", "torneo_3" and "torneo_otro": the tournament result's picture. The podium
/// places show a gold, silver or bronze cup with the place on its medallion between laurels, with a
/// red ribbon at its foot; any other place shows a blue medal with a star among confetti, a friendly
/// "well played". Rays turn behind and sparkles twinkle in front.
/// </summary>
public sealed class TourneyResultPainter(int place) : ICachedPicture
{
    /// <summary>The picture of a finishing place: 1, 2 and 3 have their own, every other place shares "torneo_otro".</summary>
    public static string PictureOf(int place) => place is >= 1 and <= 3 ? "torneo_" + place : "torneo_otro";

    public void Draw(in Paint p)
    {
        var c = p.Centre;
        // The scene is sized by whichever side is tighter, so a wide area is limited by its height
        // and a narrow one by its width. At 300 by 200 it is min(180, 186) = 180.
        float s = MathF.Min(p.H * 0.9f, p.W * 0.62f);
        var metal = place switch { 1 => TourneyLook.Gold, 2 => TourneyLook.Silver, 3 => TourneyLook.Bronze, _ => TourneyLook.Gold };
        // Draw takes 0 to mean any place off the podium and tests for exactly 0 from here on, so
        // the painter behind "torneo_otro" has to be made with place 0.
        var rays = place == 0 ? Rgba.Hex("8fc8ff") : metal.Rays;

        // A glow, and rays turning slowly behind it all.
        p.Ctx.Glow.Draw(c, p.W * 0.95f, p.H * 1.0f, BonusLook.Light(p, rays), 0.7f);
        // Additive blending makes the rays brighten what is behind them. It must end before the
        // confetti or cup, whose dark outlines would add almost nothing and disappear.
        Gfx.BeginAdditive();
        ShopLook.Burst(p, c, place switch { 1 => 22, 2 => 16, 3 => 12, _ => 18 }, rays, 0.38f, place == 1 ? 7f : 9f, p.Time * 10f);
        Gfx.BeginNormal();

        if (place == 0)
        {
            TourneyLook.Confetti(p, 34, s * 0.06f, 11);
            Medal(p, c + new Vector2(0, s * 0.02f), s);
        }
        else
        {
            var lc = c + new Vector2(0, s * 0.02f);
            // The two branches mirror each other: 360 - 200 = 160 and 360 - 335 = 25. They start
            // near the foot and grow up either side, leaving about 50 degrees open at the top.
            // They come before the cup, which stands in front.
            TourneyLook.Laurel(p, lc, s * 0.44f, 200, 335, s * 0.13f, TourneyLook.Leaf, TourneyLook.LeafDark);
            TourneyLook.Laurel(p, lc, s * 0.44f, 160, 25, s * 0.13f, TourneyLook.Leaf, TourneyLook.LeafDark);
            TourneyLook.Cup(p, c + new Vector2(0, s * 0.02f), s * 0.76f, metal, place.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The cup's foot is 0.40 s below the centre, so a ribbon centred at 0.41 s lies across
            // it. Its stars count down with the place: three for first, two for second, one for
            // third.
            Ribbon(p, new Vector2(c.X, c.Y + s * 0.41f), s * 0.62f, s * 0.13f, 4 - place);
            // The winner's cup wears a crown, floating over its lip.
            if (place == 1) Crown(p, new Vector2(c.X, c.Y - s * 0.45f), s * 0.2f);
        }
        // The place is part of the seed, so each result has its sparkles in its own spots, the
        // same on every frame.
        TourneyLook.Sparkles(p, 9, s * 0.07f, place + 3);
    }

    /// <summary>A red banner with folded tails.</summary>
    private static void Ribbon(in Paint p, Vector2 c, float w, float h, int stars)
    {
        var ink = p.C(Art.Ink);
        foreach (int side in new[] { -1, 1 })
        {
            // The tail starts at 0.38 w, just inside the banner's edge at 0.4 w; the banner is
            // painted later and covers the join.
            float x0 = c.X + side * w * 0.38f, x1 = c.X + side * w * 0.5f;
            Vector2[] tail = [new(x0, c.Y - h * 0.3f), new(x1 + side * h * 0.1f, c.Y - h * 0.3f), new(x1 - side * h * 0.3f, c.Y + h * 0.2f), new(x1 + side * h * 0.1f, c.Y + h * 0.7f), new(x0, c.Y + h * 0.7f)];
            Art.PolyOutline(tail, MathF.Max(1f, h * 0.08f), ink);
            // The notch makes the tail a concave outline, so it is filled as two pieces that share
            // the edge from the notch to the lower inner corner.
            Art.Poly([tail[0], tail[1], tail[2], tail[4]], p.C(TourneyLook.RedDark));
            Art.Poly([tail[2], tail[3], tail[4]], p.C(TourneyLook.RedDark));
        }
        Gfx.Rounded(c.X - w * 0.4f - 1.5f, c.Y - h * 0.5f - 1.5f, w * 0.8f + 3, h + 3, h * 0.2f, ink);
        Gfx.RoundedGradient(c.X - w * 0.4f, c.Y - h * 0.5f, w * 0.8f, h, h * 0.18f, p.C(Art.Lighter(TourneyLook.Red, 0.25f)), p.C(TourneyLook.RedDark), p.C(TourneyLook.Red));
        Gfx.Rect(c.X - w * 0.36f, c.Y - h * 0.32f, w * 0.72f, MathF.Max(1f, h * 0.06f), p.C(Rgba.Hex("ffd45a") with { A = 0.8f }));
        Gfx.Rect(c.X - w * 0.36f, c.Y + h * 0.26f, w * 0.72f, MathF.Max(1f, h * 0.06f), p.C(Rgba.Hex("ffd45a") with { A = 0.8f }));
        // Subtracting half of stars - 1 centres the row for any count: three stars stand at -1, 0
        // and 1 steps, two at -0.5 and 0.5, one at 0. The division must be by 2f, as whole numbers
        // would push an even row off centre.
        for (int i = 0; i < stars; i++)
            Gfx.Star(new Vector2(c.X + (i - (stars - 1) / 2f) * w * 0.18f, c.Y), h * 0.26f, h * 0.11f, 5, p.C(Rgba.Hex("fff3a6")), p.C(Rgba.Hex("f4b82c")));
    }

    /// <summary>A small gold crown with three jewelled points, for the winner.</summary>
    private static void Crown(in Paint p, Vector2 c, float w)
    {
        var g = TourneyLook.Gold;
        float h = w * 0.6f, ow = MathF.Max(1.2f, w * 0.05f);
        float x0 = c.X - w / 2, x1 = c.X + w / 2, yb = c.Y + h / 2, yt = c.Y - h / 2;
        // The outline goes from the left foot over the three points to the right foot. The fills
        // and jewels below pick corners by index, points being 1, 3 and 5 and dips 2 and 4, so the
        // order must not change.
        Vector2[] shape = [new(x0, yb), new(x0, yt + h * 0.2f), new(x0 + w * 0.25f, c.Y), new(c.X, yt), new(x1 - w * 0.25f, c.Y), new(x1, yt + h * 0.2f), new(x1, yb)];
        Art.PolyOutline(shape, ow * 2, p.C(Art.Ink));
        // The zigzag top is concave, so the crown is filled as three overlapping pieces, one under
        // each point. They share one flat colour, so the overlaps do not show.
        Art.Poly([shape[0], shape[1], shape[2], shape[6]], p.C(g.Body));
        Art.Poly([shape[2], shape[3], shape[4], shape[6], shape[0]], p.C(g.Body));
        Art.Poly([shape[4], shape[5], shape[6]], p.C(g.Body));
        Gfx.RectGradientV(x0, yb - h * 0.3f, w, h * 0.3f, p.C(g.Light), p.C(g.Dark));
        foreach (var tip in new[] { shape[1], shape[3], shape[5] })
            Gfx.Disc(tip, w * 0.07f, p.C(Rgba.Hex("ff7a8a")), p.C(TourneyLook.RedDark));
        Gfx.Disc(new Vector2(c.X, yb - h * 0.15f), w * 0.06f, p.C(Rgba.Hex("8ae0ff")), p.C(Rgba.Hex("1f6fb8")));
    }

    /// <summary>A blue enamel medal on a striped ribbon, a gold star on its face.</summary>
    private static void Medal(in Paint p, Vector2 c, float s)
    {
        var ink = p.C(Art.Ink);
        float ow = MathF.Max(1.2f, s * 0.014f);
        // The medal hangs below the centre to leave room above for the ribbon.
        var md = c + new Vector2(0, s * 0.12f);
        float mr = s * 0.3f;
        // The ribbon: two bands meeting behind the medal.
        foreach (int side in new[] { -1, 1 })
        {
            var a = new Vector2(c.X + side * s * 0.3f, c.Y - s * 0.44f);
            var b = new Vector2(c.X + side * s * 0.08f, c.Y - s * 0.44f);
            // The lower end crosses to the other side of the centre line, so the bands overlap
            // just above the medal. They end half a radius above its centre, inside the disc,
            // which is painted later and hides the cut ends.
            var d = new Vector2(c.X - side * s * 0.08f, md.Y - mr * 0.5f);
            var e = new Vector2(c.X + side * s * 0.14f, md.Y - mr * 0.5f);
            Art.PolyOutline([a, b, d, e], ow * 1.4f, ink);
            Art.Poly([a, b, d, e], p.C(side < 0 ? Rgba.Hex("2f6fdc") : Rgba.Hex("1f4fa8")));
            Gfx.Line(Vector2.Lerp(a, b, 0.5f), Vector2.Lerp(e, d, 0.5f), s * 0.04f, p.C(Rgba.Hex("ffffff") with { A = 0.85f }));
        }
        Gfx.Disc(md + new Vector2(0, ow * 2), mr + ow * 2, p.C(new Rgba(0, 0, 0, 0.35f)));
        Gfx.Disc(md, mr + ow, ink);
        // Twenty-four shallow points, from 0.9 mr to mr, give the medal a notched edge; the discs
        // that follow are each smaller and leave a ring of the one before.
        Gfx.Star(md, mr, mr * 0.9f, 24, p.C(TourneyLook.Gold.Body), p.C(TourneyLook.Gold.Light));
        Gfx.Disc(md, mr * 0.82f, p.C(TourneyLook.Gold.Light), p.C(TourneyLook.Gold.Dark));
        Gfx.Disc(md, mr * 0.7f, p.C(Rgba.Hex("5ab0ff")), p.C(Rgba.Hex("123c8a")));
        // The star's outline is the same star with ow added to both radii, in ink, so it has to be
        // drawn before the gold one.
        Gfx.Star(md, mr * 0.54f + ow, mr * 0.24f + ow, 5, ink, ink);
        Gfx.Star(md, mr * 0.54f, mr * 0.24f, 5, p.C(TourneyLook.Gold.Light), p.C(TourneyLook.Gold.Body));
        Gfx.Ellipse(md + new Vector2(-mr * 0.25f, -mr * 0.42f), mr * 0.36f, mr * 0.14f, p.C(new Rgba(1, 1, 1, 0.5f)), p.C(new Rgba(1, 1, 1, 0)));
        Art.Glint(p, md + new Vector2(mr * 0.45f, -mr * 0.5f), mr * 0.35f, 0.95f);
    }
}

/// <summary>"icon_trophy": the tournament panel's sign, a small gold cup with a star.</summary>
public sealed class TrophyIconPainter : ICachedPicture
{
    /// <summary>
    /// The lip's ellipse rises above the cup's nominal top, so the cup is moved down by 0.03 to
    /// look centred: it fills from about -0.45 to 0.46 of the shorter side.
    /// </summary>
    public void Draw(in Paint p) => TourneyLook.Cup(p, p.Centre + new Vector2(0, p.Min * 0.03f), p.Min * 0.86f, TourneyLook.Gold, null);
}

/// <summary>"torneo_badge": the milestone's medal, a gold starburst round a red disc with a gold laurel and a star.</summary>
public sealed class TourneyBadgePainter : IPainter
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        var g = TourneyLook.Gold;
        float ow = MathF.Max(1.2f, r * 0.03f);
        Gfx.Star(c, r, r * 0.82f, 20, p.C(Art.Ink), p.C(Art.Ink), 0);
        // The gold starburst is slightly smaller than the ink one below it, with the same twenty
        // points, so a dark edge follows each point.
        Gfx.Star(c, r - ow * 1.5f, r * 0.82f - ow, 20, p.C(g.Body), p.C(g.Light), 0);
        Gfx.Disc(c, r * 0.76f, p.C(g.Dark));
        Gfx.Disc(c, r * 0.72f, p.C(g.Light), p.C(g.Body));
        Gfx.Disc(c, r * 0.64f, p.C(Art.Ink));
        Gfx.Disc(c, r * 0.62f, p.C(Rgba.Hex("ff5a6a")), p.C(TourneyLook.RedDark));
        // The second branch mirrors this one, as 360 - 205 = 155 and 360 - 340 = 20, so change the
        // angles in pairs.
        TourneyLook.Laurel(p, c, r * 0.46f, 205, 340, r * 0.17f, g.Light, g.Dark);
        TourneyLook.Laurel(p, c, r * 0.46f, 155, 20, r * 0.17f, g.Light, g.Dark);
        Gfx.Star(c + new Vector2(0, -r * 0.02f), r * 0.3f + ow, r * 0.13f + ow, 5, p.C(Art.Ink), p.C(Art.Ink));
        Gfx.Star(c + new Vector2(0, -r * 0.02f), r * 0.3f, r * 0.13f, 5, p.C(g.Light), p.C(g.Body));
        Gfx.Ellipse(c + new Vector2(-r * 0.2f, -r * 0.4f), r * 0.3f, r * 0.1f, p.C(new Rgba(1, 1, 1, 0.45f)), p.C(new Rgba(1, 1, 1, 0)));
        // The two glints take turns: as tw goes from 0.2 to 1, the second glint's factor, 1.6 -
        // tw, goes from 1.4 down to 0.6.
        float tw = 0.6f + 0.4f * MathF.Sin(p.Time * 4f);
        Art.Glint(p, c + new Vector2(r * 0.5f, -r * 0.5f), r * 0.22f * tw, tw);
        Art.Glint(p, c + new Vector2(-r * 0.55f, r * 0.42f), r * 0.16f * (1.6f - tw), 1.6f - tw);
    }
}

/// <summary>
/// "row_glow": the light round a ranking row, brightest at the rim and fading inwards, added onto
/// the row; it is white, so the scene's colour (red, green, gold) tints it whole.
/// </summary>
public sealed class RowGlowPainter : IPainter
{
    public void Draw(in Paint p)
    {
        // The radius follows the row's height up to a limit of 22, so a tall row does not become
        // too round.
        float r = MathF.Min(p.H * 0.22f, 22f);
        float depth = MathF.Min(p.W, p.H) * 0.34f;
        float rim = MathF.Max(1.5f, p.H * 0.03f);
        Gfx.BeginAdditive();
        // The bright rim, then the light fading from it towards the middle.
        Fade(p.X, p.Y, p.W, p.H, r, rim, p.C(new Rgba(1, 1, 1, 0.75f)), p.C(new Rgba(1, 1, 1, 0.45f)));
        // Each band starts where the last one ended and with its inner strength, 0.45 and then
        // 0.14, so the light fades without a step. They must not overlap, since added light would
        // show as a bright line. In a row 60 high and 400 wide they are about 1.8, 7.1 and 13.3
        // deep.
        Fade(p.X + rim, p.Y + rim, p.W - 2 * rim, p.H - 2 * rim, MathF.Max(0, r - rim), depth * 0.35f, p.C(new Rgba(1, 1, 1, 0.45f)), p.C(new Rgba(1, 1, 1, 0.14f)));
        float d2 = rim + depth * 0.35f;
        Fade(p.X + d2, p.Y + d2, p.W - 2 * d2, p.H - 2 * d2, MathF.Max(0, r - d2), depth * 0.65f, p.C(new Rgba(1, 1, 1, 0.14f)), p.C(new Rgba(1, 1, 1, 0.03f)));
        Gfx.BeginNormal();
    }

    /// <summary>A band <paramref name="t"/> wide just inside a rounded rectangle, shading from its edge colour to its inner colour.</summary>
    private static void Fade(float x, float y, float w, float h, float r, float t, Color edge, Color inner)
    {
        // Draws nothing when the band has no width or when its two sides would meet in the middle,
        // as in a very small row. Being written as a negated test, it also rejects NaN.
        if (!(w > 2 * t && h > 2 * t && t > 0)) return;
        r = Math.Clamp(r, 0, MathF.Min(w, h) / 2f);
        // When the band is wider than the corner radius the inner corner is a single point, and
        // the pieces there narrow to it.
        float ri = MathF.Max(0, r - t);
        const int Steps = 8;
        (float ox, float oy, float ix, float iy, float a0)[] corners =
        [
            (x + w - r, y + r, x + w - t - ri, y + t + ri, -MathF.PI / 2), (x + w - r, y + h - r, x + w - t - ri, y + h - t - ri, 0),
            (x + r, y + h - r, x + t + ri, y + h - t - ri, MathF.PI / 2), (x + r, y + r, x + t + ri, y + t + ri, MathF.PI),
        ];
        // Each of the four corners gives Steps + 1 = 9 points, so both loops hold 36; these sizes
        // must match what the loops below fill in.
        Span<Vector2> outer = stackalloc Vector2[4 * (Steps + 1)];
        Span<Vector2> inside = stackalloc Vector2[4 * (Steps + 1)];
        int k = 0;
        foreach (var (ox, oy, ix, iy, a0) in corners)
            for (int i = 0; i <= Steps; i++)
            {
                // Angles here start from the right, unlike Polar's. The corners come in the order
                // top right, bottom right, bottom left, top left, each turning a quarter, so the
                // points go once round clockwise.
                float a = a0 + MathF.PI / 2 * i / Steps;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                outer[k] = new Vector2(ox, oy) + d * r;
                inside[k] = new Vector2(ix, iy) + d * ri;
                k++;
            }
        for (int i = 0; i < k; i++)
        {
            // The remainder joins the last point to the first. Of the 36 pieces, 32 make the
            // corners, and the 4 that join one corner to the next make the straight sides.
            int j = (i + 1) % k;
            Gfx.Quad(outer[i], outer[j], inside[j], inside[i], edge, edge, inner, inner);
        }
    }
}

/// <summary>"icon_slow": the sign that the ranking is waiting for fresh data, an amber hourglass.</summary>
public sealed class SlowIconPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float s = p.Min;
        float ow = MathF.Max(1f, s * 0.045f);
        var ink = p.C(Rgba.Hex("3a1e02"));
        var wood = Rgba.Hex("c8741a");
        // The hourglass is 0.8 s high overall; the caps take 0.12 s at each end, and the glass
        // fills what is between them.
        float hw = s * 0.3f, top = c.Y - s * 0.4f, bottom = c.Y + s * 0.4f, cap = s * 0.12f;
        // The glass: two cones meeting at the waist.
        var glass = p.C(Rgba.Hex("fff4d8") with { A = 0.85f });
        Vector2 tl = new(c.X - hw * 0.85f, top + cap), tr = new(c.X + hw * 0.85f, top + cap);
        Vector2 bl = new(c.X - hw * 0.85f, bottom - cap), br = new(c.X + hw * 0.85f, bottom - cap);
        Vector2 waistL = new(c.X - s * 0.05f, c.Y), waistR = new(c.X + s * 0.05f, c.Y);
        Art.PolyOutline([tl, tr, waistR, br, bl, waistL], ow * 1.2f, ink);
        // The outline narrows at the waist, so the glass is filled as two separate halves that
        // meet there.
        Art.Poly([tl, tr, waistR, waistL], glass);
        Art.Poly([waistL, waistR, br, bl], glass);
        // Sand: a little left above, a heap below, a thin stream between.
        var sand = p.C(Rgba.Hex("ffb020"));
        // The share of the upper glass that still holds sand, measured from the waist: moving both
        // waist corners 45% of the way to the top corners keeps the sand's edges on the glass.
        float k = 0.45f;
        Art.Poly([Vector2.Lerp(waistL, tl, k), Vector2.Lerp(waistR, tr, k), waistR, waistL], sand);
        Gfx.Triangle(new(c.X - hw * 0.8f, bottom - cap - ow * 0.5f), new(c.X + hw * 0.8f, bottom - cap - ow * 0.5f), new(c.X, c.Y + s * 0.12f), sand);
        // The stream ends at 0.14 s, below the heap's peak at 0.12 s, so the two join without a
        // gap.
        Gfx.Line(new(c.X, c.Y), new(c.X, c.Y + s * 0.14f), MathF.Max(1f, s * 0.035f), sand);
        Gfx.Line(tl + new Vector2(s * 0.07f, s * 0.03f), waistL + new Vector2(s * 0.02f, -s * 0.08f), MathF.Max(1f, s * 0.03f), p.C(new Rgba(1, 1, 1, 0.8f)));
        // The caps.
        foreach (float y in new[] { top, bottom - cap })
        {
            // The caps come last and their dark outline reaches half of ow past each edge, which
            // covers the cut ends of the glass and the foot of the sand.
            Gfx.Rounded(c.X - hw - ow, y - ow * 0.5f, 2 * hw + 2 * ow, cap + ow, cap * 0.4f, ink);
            Gfx.RoundedGradient(c.X - hw, y, 2 * hw, cap, cap * 0.35f, p.C(Art.Lighter(wood, 0.35f)), p.C(Art.Darker(wood, 0.7f)));
        }
    }
}

/// <summary>"marquee_strip": the news line's band, a dark LED ticker with a fine grid of unlit dots and a thin rim.</summary>
public sealed class MarqueeStripPainter : ICachedPicture
{
    private static readonly Rgba[] RimOf = [Rgba.Hex("f2b632"), Rgba.Hex("5fd8ff"), Rgba.Hex("ff7ae0")];

    public void Draw(in Paint p)
    {
        float r = MathF.Min(p.H * 0.3f, 14f);
        float rim = MathF.Max(1.5f, p.H * 0.06f);
        // A theme number outside the list takes the nearest end, so an unknown theme still gets a
        // rim.
        var rimColour = RimOf[Math.Clamp(p.Theme, 0, RimOf.Length - 1)];
        TourneyLook.Framed(p.X, p.Y, p.W, p.H, r, rim,
            p.C(Art.Lighter(rimColour, 0.2f)), p.C(Art.Darker(rimColour, 0.45f)),
            p.C(Rgba.Hex("0c0a14")), p.C(Rgba.Hex("05040a")), p.C(Rgba.Hex("14101e")));
        // The unlit LEDs, in a grid that fits the band.
        float x0 = p.X + rim + r * 0.5f, x1 = p.X + p.W - rim - r * 0.5f;
        float y0 = p.Y + rim * 1.6f, y1 = p.Y + p.H - rim * 1.6f;
        // The dots fit seven rows unless that would put them closer than 3 units. A band 42 high
        // has about 33.9 inside, giving a pitch of 4.85; one 20 high has 15.2, so the pitch is
        // held at 3 and five rows fit.
        float pitch = MathF.Max(3f, (y1 - y0) / 7f);
        float dot = pitch * 0.5f;
        var led = p.C(Rgba.Hex("ffb040") with { A = 0.17f });
        // A dot is half a pitch, so starting a quarter down leaves equal space above and below
        // when seven rows fit. The tests look at the dot's far edge, so no partly cut dots are
        // drawn.
        for (float y = y0 + pitch * 0.25f; y + dot <= y1; y += pitch)
            for (float x = x0; x + dot <= x1; x += pitch)
                Gfx.Rect(x, y, dot, dot, led);
        // A faint glass shine along the top.
        Gfx.RoundedGradient(p.X + rim + 2, p.Y + rim, p.W - 2 * rim - 4, (p.H - 2 * rim) * 0.45f, MathF.Max(0, r - rim),
            p.C(new Rgba(1, 1, 1, 0.12f)), p.C(new Rgba(1, 1, 1, 0)));
    }
}

/// <summary>
/// "tourney_card" and "tourney_card_me": the card of one ranking place. The others' cards are a light
/// neutral tint of the theme; the player's own is warm brown in a gold rim, lit from inside.
/// </summary>
public sealed class TourneyCardPainter(bool me) : ICachedPicture
{
    /// <summary>
    /// One pair for each theme, picked by p.Theme, which is clamped to this list. The rim of a
    /// neutral card is made from its Bottom colour, so changing that changes the rim too.
    /// </summary>
    private static readonly (Rgba Top, Rgba Bottom)[] Neutral =
    [
        (Rgba.Hex("fff4d2"), Rgba.Hex("e6cf8e")),
        (Rgba.Hex("f0f7e4"), Rgba.Hex("c8d8a8")),
        (Rgba.Hex("fbeede"), Rgba.Hex("e0c4b4")),
    ];

    public void Draw(in Paint p)
    {
        float r = MathF.Min(p.H * 0.16f, 18f);
        // The card gives up this height to its shadow: card and shadow are both h tall, and the
        // shadow, sh lower, ends exactly at the bottom of the picture.
        float sh = MathF.Max(2f, p.H * 0.035f);
        float x = p.X, y = p.Y, w = p.W, h = p.H - sh;
        Gfx.Rounded(x + 1, y + sh, w - 2, h, r, p.C(new Rgba(0, 0, 0, 0.35f)));
        if (me)
        {
            float rim = MathF.Max(2.5f, p.H * 0.04f);
            TourneyLook.Framed(x, y, w, h, r, rim, p.C(TourneyLook.Gold.Light), p.C(TourneyLook.Gold.Dark),
                p.C(Rgba.Hex("b8702c")), p.C(Rgba.Hex("4e2408")), p.C(Rgba.Hex("8a4a14")));
            // The inner light is a soft outline that starts where the rim ends, so it uses the
            // same inset and radius as the inner shape that Framed draws.
            Gfx.RoundedOutline(x + rim, y + rim, w - 2 * rim, h - 2 * rim, MathF.Max(0, r - rim), MathF.Max(2f, h * 0.08f),
                p.C(Rgba.Hex("ffd45a") with { A = 0.4f }), p.C(Rgba.Hex("ffd45a") with { A = 0.12f }));
            float tw = 0.6f + 0.4f * MathF.Sin(p.Time * 3.5f);
            Art.Glint(p, new Vector2(x + w - r * 0.9f, y + r * 0.8f), h * 0.12f * tw, tw);
        }
        else
        {
            var (top, bottom) = Neutral[Math.Clamp(p.Theme, 0, Neutral.Length - 1)];
            float rim = MathF.Max(1.5f, p.H * 0.02f);
            TourneyLook.Framed(x, y, w, h, r, rim, p.C(Art.Darker(bottom, 0.75f)), p.C(Art.Darker(bottom, 0.5f)), p.C(top), p.C(bottom));
        }
        float gh = h * 0.4f;
        // The gloss lies over either kind of card and is fainter on the player's darker one. Its
        // radius is limited to half its own height, so the corners fit on a low card.
        Gfx.RoundedGradient(x + r * 0.5f, y + 3, w - r, gh, MathF.Min(r, gh / 2), p.C(new Rgba(1, 1, 1, me ? 0.22f : 0.45f)), p.C(new Rgba(1, 1, 1, 0)));
    }
}

/// <summary>
/// "torneo_lights": a row of small marquee bulbs along the tournament panel's edge, lit and dim in
/// turn, one bulb every <see cref="Pitch"/> units, each with a soft halo.
/// </summary>
public sealed class LightStripPainter : ICachedPicture
{
    /// <summary>
    /// This is the spacing aimed for; the real step is adjusted so that whole bulbs fill the strip.
    /// </summary>
    public const float Pitch = 23f;

    public void Draw(in Paint p)
    {
        // The halo stays inside the strip: its picture is cut there when it is kept as a texture.
        float r = p.H * 0.3f;
        // Rounds to the nearest whole number of bulbs and then spreads them evenly. A strip 200
        // long gives 8.7, so nine bulbs 22.2 apart; one shorter than half a pitch still gets one.
        int n = Math.Max(1, (int)MathF.Round(p.W / Pitch));
        float step = p.W / n;
        for (int i = 0; i < n; i++)
        {
            var c = new Vector2(p.X + step * (i + 0.5f), p.Y + p.H / 2);
            bool lit = i % 2 == 0;
            // The halo's radius is 1.65 * 0.3 = 0.495 of the strip's height, just under the half
            // that fits, so enlarging either number would cut it off.
            if (lit) Gfx.Disc(c, r * 1.65f, p.C(Rgba.Hex("FFE27A") with { A = 0.35f }), p.C(Rgba.Hex("FFE27A") with { A = 0f }));
            Gfx.Disc(c, r, lit ? p.C(Rgba.Hex("FFF3B8")) : p.C(Rgba.Hex("FF9F3A") with { A = 0.7f }), lit ? p.C(Rgba.Hex("FFD24A")) : null);
        }
    }
}
