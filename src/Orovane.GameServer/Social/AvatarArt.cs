/*
 * Draws a cartoon portrait that depends only on a member's id. AvatarLooks hashes the id into a
 * fixed set of choices, and AvatarArt.Draw turns them into layers on an AvatarCanvas. Each layer
 * is a distance function, built from the Sd helpers, that Fill evaluates at the pixel centres and
 * blends over what is already there, so the order of calls is the stacking order. Positions are
 * fractions of the side with y growing downwards, which lets one drawing serve different sizes.
 * ToRgba turns the finished picture into bytes.
 */
using System.Numerics;

namespace Orovane.GameServer.Social;

/// <summary>
/// An opaque square picture painted with shapes given by signed distances (in units of the side, 0..1
/// across): each pixel takes the share of a shape's edge that covers it, so every edge is smooth.
/// </summary>
internal sealed class AvatarCanvas
{
    /// <summary>
    /// Row by row from the top, pixel (x, y) at y * Size + x, with channels as fractions from 0 to
    /// 1 that are rounded to bytes only in ToRgba.
    /// </summary>
    private readonly Vector3[] _px;

    /// <summary>
    /// The picture starts black, and Background is expected to cover it before shapes are blended
    /// in.
    /// </summary>
    public AvatarCanvas(int size)
    {
        Size = size;
        _px = new Vector3[size * size];
    }

    public int Size { get; }

    /// <summary>Fills the whole picture with a vertical gradient.</summary>
    public void Background(Vector3 top, Vector3 bottom)
    {
        for (int y = 0; y < Size; y++)
        {
            // Sampled at the pixel's centre: with Size 4 the rows sit at 0.125, 0.375, 0.625 and
            // 0.875 of the gradient.
            var c = Vector3.Lerp(top, bottom, (y + 0.5f) / Size);
            _px.AsSpan(y * Size, Size).Fill(c);
        }
    }

    /// <summary>
    /// Paints a shape (distance below zero inside) within the box (x0, y0)..(x1, y1), coloured from
    /// <paramref name="top"/> at <paramref name="gy0"/> to <paramref name="bottom"/> at <paramref name="gy1"/>.
    /// </summary>
    public void Fill(Func<Vector2, float> shape, float x0, float y0, float x1, float y1, Vector3 top, Vector3 bottom, float gy0, float gy1, float alpha = 1f)
    {
        float px = 1f / Size;
        // The box is widened by a pixel to leave room for the soft edge, then clipped to the
        // picture: with Size 64, 0.25 to 0.75 gives columns 15 to 49. It bounds the work but also
        // the shape, so whatever lies outside a box that is too tight is cut off.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 * Size) - 1), ix1 = Math.Min(Size - 1, (int)MathF.Ceiling(x1 * Size) + 1);
        int iy0 = Math.Max(0, (int)MathF.Floor(y0 * Size) - 1), iy1 = Math.Min(Size - 1, (int)MathF.Ceiling(y1 * Size) + 1);
        // The floor keeps the division below defined when both gradient ends are equal.
        float span = MathF.Max(1e-4f, gy1 - gy0);
        for (int y = iy0; y <= iy1; y++)
        {
            float fy = (y + 0.5f) * px;
            // Clamped, so rows above gy0 or below gy1 keep the end colours instead of running past
            // them.
            var c = Vector3.Lerp(top, bottom, Math.Clamp((fy - gy0) / span, 0f, 1f));
            int row = y * Size;
            for (int x = ix0; x <= ix1; x++)
            {
                float d = shape(new Vector2((x + 0.5f) * px, fy));
                // d * Size is the distance in pixels: 0.5 px inside gives full cover, the outline
                // itself half, 0.25 px outside a quarter, 0.5 px outside none. This holds only
                // while the shape returns something close to a true distance; a scaled one gets a
                // wider or harder edge.
                float cover = Math.Clamp(0.5f - d * Size, 0f, 1f) * alpha;
                if (cover <= 0f) continue;
                ref var dst = ref _px[row + x];
                // Moves the pixel towards the colour by its cover, so a later shape hides an
                // earlier one and a low alpha only tints it.
                dst += (c - dst) * cover;
            }
        }
    }

    /// <summary>
    /// Both gradient ends have the same colour, so the 0 and 1 passed as its range have no effect.
    /// </summary>
    public void Fill(Func<Vector2, float> shape, float x0, float y0, float x1, float y1, Vector3 colour, float alpha = 1f) =>
        Fill(shape, x0, y0, x1, y1, colour, colour, 0, 1, alpha);

    /// <summary>
    /// Four bytes a pixel in R, G, B, A order, top row first; alpha is always 255 because the
    /// picture is opaque.
    /// </summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var c = _px[i];
            rgba[i * 4] = Byte(c.X);
            rgba[i * 4 + 1] = Byte(c.Y);
            rgba[i * 4 + 2] = Byte(c.Z);
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Adding 0.5 before the cut rounds to nearest: 0.5 gives 128. The clamp catches channels that
    /// left the 0 to 1 range.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>Signed distances of the shapes avatars are made of (negative inside).</summary>
internal static class Sd
{
    /// <summary>
    /// Exact everywhere, with r as the radius in units of the side.
    /// </summary>
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A close estimate for an ellipse, exact on its axes.</summary>
    public static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        var q = p - c;
        // k0 is 1 on the outline, below 1 inside and above 1 outside.
        float k0 = MathF.Sqrt(q.X * q.X / (rx * rx) + q.Y * q.Y / (ry * ry));
        // k1 measures how fast k0 changes here, which turns k0 - 1 into a length. With rx 2 and a
        // point 3 along the x axis, k0 is 1.5, k1 is 0.75 and the result 1.5 * 0.5 / 0.75 = 1,
        // which is 3 - 2.
        float k1 = MathF.Sqrt(q.X * q.X / (rx * rx * rx * rx) + q.Y * q.Y / (ry * ry * ry * ry));
        // At the centre both are 0 and the quotient is undefined, so the depth there is taken as
        // the smaller radius.
        return k1 <= 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }

    /// <summary>
    /// hx and hy are half the full width and height, rounding included, so r should not exceed
    /// either.
    /// </summary>
    public static float Box(Vector2 p, Vector2 c, float hx, float hy, float r)
    {
        var q = Vector2.Abs(p - c) - new Vector2(hx - r, hy - r);
        // The first term is the distance outside the box shrunk by r, the second the depth inside
        // it; taking r off again grows it back with round corners.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A segment from a to b with round ends, r thick on each side.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // The share of the way from a to b that lies nearest to p; the clamp to 0..1 makes the
        // ends round. The two points must differ, or this is zero divided by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>An arc of radius ra and half-thickness rb, <paramref name="half"/> radians either side of straight down (up when flipped).</summary>
    public static float Arc(Vector2 p, Vector2 c, float ra, float rb, float half, bool up = false)
    {
        var q = p - c;
        // The arc is symmetric, so only its right half is worked out; flipping y turns the opening
        // round.
        q = new Vector2(MathF.Abs(q.X), up ? -q.Y : q.Y);
        float s = MathF.Sin(half), co = MathF.Cos(half);
        // Past the end angle the nearest point is the arc's tip at (s, co) * ra, which gives round
        // ends; within it the distance is to the full circle.
        return (co * q.X > s * q.Y ? (q - new Vector2(s, co) * ra).Length() : MathF.Abs(q.Length() - ra)) - rb;
    }

    /// <summary>Inside above the line through (0, y at x = 0.5) with the given slope.</summary>
    public static float Above(Vector2 p, float y, float slope = 0) => (p.Y - (y + slope * (p.X - 0.5f))) / MathF.Sqrt(1 + slope * slope);

    /// <summary>
    /// Inside when the point is in either shape. Like Cut and Both, it keeps inside and outside
    /// right, though away from the outline the value may be only a bound on the distance.
    /// </summary>
    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>
    /// Shape a with b taken out: negating b swaps its inside and outside.
    /// </summary>
    public static float Cut(float a, float b) => MathF.Max(a, -b);

    /// <summary>
    /// Inside only where both are. Paired with Above or a negated coordinate difference, it trims a
    /// shape along a line.
    /// </summary>
    public static float Both(float a, float b) => MathF.Max(a, b);
}

/// <summary>What a member's avatar looks like, all chosen from a hash of the id.</summary>
internal readonly struct AvatarLooks
{
    public AvatarLooks(long id)
    {
        // Hashing first makes neighbouring ids look unrelated, while the same id gives the same
        // picture each time.
        ulong h = Mix((ulong)id);
        // A second word feeds the continuous traits, so they don't reuse the digits that Take
        // peels off h.
        ulong h2 = Mix(h ^ 0x9E3779B97F4A7C15UL);
        // Peels off one digit of a mixed-base number: from 100, Take 7 gives 2 and leaves 14, then
        // Take 10 gives 4 and leaves 1. All the ranges multiply to about 870 million, far below
        // 2^64, so the later choices stay practically even.
        int Take(ref ulong bits, int n)
        {
            int v = (int)(bits % (ulong)n);
            bits /= (ulong)n;
            return v;
        }
        // 16 bits spread over the circle: 0x8000 gives 180 degrees, and 360 itself is never
        // reached.
        Hue = (h2 & 0xFFFF) / 65536f * 360f;
        Chubby = ((h2 >> 16) & 0xFF) / 255f;
        Tall = ((h2 >> 24) & 0xFF) / 255f;
        // The order and the ranges from here on fix what existing members look like: inserting a
        // call or changing a range alters the later traits too. A new trait keeps the others as
        // they are only if it is taken last.
        Skin = Take(ref h, 7);
        Hair = Take(ref h, 10);
        Style = Take(ref h, 10);
        Eyes = Take(ref h, 4);
        Mouth = Take(ref h, 4);
        Brows = Take(ref h, 3);
        Shirt = Take(ref h, 9);
        Collar = Take(ref h, 3);
        // Extras draws something for 1 to 9, so 0, 10 and 11 leave a quarter of members without an
        // accessory.
        Extra = Take(ref h, 12);
        // True for one value in four; the freckles below for one in five.
        Earrings = Take(ref h, 4) == 0;
        Freckles = Take(ref h, 5) == 0;
        Pattern = Take(ref h, 4);
    }

    /// <summary>
    /// In degrees; it colours the background, and accessories take the opposite hue.
    /// </summary>
    public float Hue { get; }
    /// <summary>
    /// From 0 to 1 inclusive, like Tall; they stretch the head's width and height a little.
    /// </summary>
    public float Chubby { get; }
    public float Tall { get; }
    /// <summary>
    /// Indexes AvatarArt.Skins directly, as Hair and Shirt do their arrays, so the ranges taken in
    /// the constructor must match the array lengths.
    /// </summary>
    public int Skin { get; }
    public int Hair { get; }
    /// <summary>
    /// Read twice, by HairBehind and HairFront, so one style is a matching pair of back and front
    /// shapes.
    /// </summary>
    public int Style { get; }
    public int Eyes { get; }
    public int Mouth { get; }
    public int Brows { get; }
    public int Shirt { get; }
    public int Collar { get; }
    public int Extra { get; }
    public bool Earrings { get; }
    public bool Freckles { get; }
    public int Pattern { get; }

    /// <summary>
    /// The SplitMix64 step. Each operation can be undone, so two different ids never give the same
    /// word.
    /// </summary>
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>Paints a friendly head-and-shoulders figure on a coloured ground, kept inside the inscribed circle.</summary>
internal static class AvatarArt
{
    private static Vector3 Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// Seven entries for Take's range of 7; a shorter array would fail for some ids, and a longer
    /// one would leave its tail unused.
    /// </summary>
    private static readonly Vector3[] Skins = [Hex(0xFFE0C4), Hex(0xF7C9A3), Hex(0xE9B083), Hex(0xD19560), Hex(0xAD7246), Hex(0x8A5530), Hex(0x5E3A22)];
    private static readonly Vector3[] Hairs = [Hex(0x2B1B12), Hex(0x4A2C1A), Hex(0x7A4A26), Hex(0xB06A32), Hex(0xE8C15E), Hex(0xD9542E), Hex(0x9C9CA8), Hex(0x1E1E24), Hex(0x5A6CF0), Hex(0xF06BA8)];
    private static readonly Vector3[] Shirts = [Hex(0x2F6FDC), Hex(0xE23C4A), Hex(0x2AA65A), Hex(0xF2A424), Hex(0x7D3CC8), Hex(0x1F9AA8), Hex(0xF4F4F4), Hex(0x2B2F3A), Hex(0xF0648C)];
    private static readonly Vector3 Ink = Hex(0x2A1710);
    private static readonly Vector3 White = Vector3.One;

    /// <summary>
    /// Up to 1 it darkens by scaling; above 1 it moves towards white by the excess, so 1.25 goes a
    /// quarter of the way and 2 is pure white. Channels thus stay within 0..1.
    /// </summary>
    private static Vector3 Shade(Vector3 c, float k) => k <= 1 ? c * k : Vector3.Lerp(c, White, k - 1);

    /// <summary>
    /// Hue in degrees, the others from 0 to 1. For h 0, s 1, v 1 the three calls have k = 5, 3 and
    /// 1, giving 1, 0 and 0: red.
    /// </summary>
    private static Vector3 Hsv(float h, float s, float v)
    {
        float F(float n)
        {
            float k = (n + h / 60f) % 6f;
            return v - v * s * Math.Clamp(MathF.Min(k, 4f - k), 0f, 1f);
        }
        return new Vector3(F(5), F(3), F(1));
    }

    /// <summary>
    /// Paints from back to front and starts with a background that covers each pixel, so nothing
    /// from an earlier drawing shows through. Moving a call changes what hides what.
    /// </summary>
    public static void Draw(AvatarCanvas g, AvatarLooks l)
    {
        var back = Hsv(l.Hue, 0.45f, 0.95f);
        g.Background(Shade(back, 1.25f), Shade(back, 0.8f));
        Pattern(g, l, back);
        // A soft light behind the head.
        g.Fill(p => Sd.Circle(p, new(0.5f, 0.42f), 0.34f), 0.1f, 0.05f, 0.9f, 0.8f, White, 0.18f);

        var skin = Skins[l.Skin];
        var skinShade = Shade(skin, 0.86f);
        var hair = Hairs[l.Hair];
        var hairDark = Shade(hair, 0.72f);
        var shirt = Shirts[l.Shirt];
        // Half the head's width, 0.175 to 0.2, and half its height, 0.205 to 0.225; the other
        // parts are placed relative to these, so they follow the head's shape.
        float rx = 0.175f + 0.025f * l.Chubby, ry = 0.205f + 0.02f * l.Tall;
        var hc = new Vector2(0.5f, 0.44f);
        // Beanie and cap: hair that would stick out through them is left out in both hair passes.
        bool hat = l.Extra is 3 or 4;

        // Comes before the body and head, so these cover all but the hair that shows around them.
        HairBehind(g, l, hc, rx, ry, hair, hairDark, hat);

        // Shoulders and neck.
        g.Fill(p => Sd.Box(p, new(0.5f, 1.02f), 0.33f, 0.3f, 0.16f), 0.15f, 0.7f, 0.85f, 1f, Shade(shirt, 1.08f), Shade(shirt, 0.82f), 0.72f, 1f);
        // The neck overlaps shoulders and head; the collar is painted over its lower end and the
        // head over its upper end.
        g.Fill(p => Sd.Box(p, new(0.5f, hc.Y + ry + 0.02f), 0.065f, 0.09f, 0.04f), 0.42f, 0.55f, 0.58f, 0.8f, skinShade, skinShade, 0, 1);
        Collar(g, l, skin, skinShade, shirt);

        // Ears, head, the face's soft shading.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Ears are centred almost on the head's edge and painted first, so the head hides
            // their inner halves.
            var ec = new Vector2(hc.X + side * rx * 0.98f, hc.Y + 0.02f);
            g.Fill(p => Sd.Ellipse(p, ec, 0.035f, 0.045f), ec.X - 0.05f, ec.Y - 0.06f, ec.X + 0.05f, ec.Y + 0.06f, skinShade);
            if (l.Earrings)
                g.Fill(p => Sd.Circle(p, ec + new Vector2(0, 0.055f), 0.014f), ec.X - 0.03f, ec.Y, ec.X + 0.03f, ec.Y + 0.09f, Hex(0xF5C542));
        }
        g.Fill(p => Sd.Ellipse(p, hc, rx, ry), hc.X - rx, hc.Y - ry, hc.X + rx, hc.Y + ry, Shade(skin, 1.04f), skinShade, hc.Y - ry, hc.Y + ry);

        // The fringe goes over the face, and accessories go over both, so glasses cover the eyes
        // and a hat the hairline.
        Face(g, l, hc, rx, ry, skin);
        HairFront(g, l, hc, rx, ry, hair, hairDark, hat);
        Extras(g, l, hc, rx, ry, hair);
    }

    private static void Pattern(AvatarCanvas g, AvatarLooks l, Vector3 back)
    {
        var light = Shade(back, 1.4f);
        // Pattern 0 has no case and leaves the plain gradient.
        switch (l.Pattern)
        {
            case 1: // dots
                for (int i = 0; i < 6; i++)
                    for (int j = 0; j < 6; j++)
                    {
                        // Odd rows shift by 0.08, about half the 0.165 spacing, which staggers the
                        // dots.
                        var c = new Vector2(0.09f + i * 0.165f + (j % 2) * 0.08f, 0.09f + j * 0.165f);
                        g.Fill(p => Sd.Circle(p, c, 0.022f), c.X - 0.03f, c.Y - 0.03f, c.X + 0.03f, c.Y + 0.03f, light, 0.35f);
                    }
                break;
            case 2: // rays
                g.Fill(p =>
                {
                    var q = p - new Vector2(0.5f, 0.45f);
                    // The angle in steps of 30 degrees, so a full turn is 12 steps and each whole
                    // number is the middle of a ray.
                    float a = MathF.Atan2(q.Y, q.X) * 6f / MathF.PI;
                    // Negative within a quarter step of a whole number: 12 rays of 15 degrees with
                    // gaps just as wide.
                    float f = MathF.Abs(a - MathF.Round(a)) - 0.25f;
                    // Times the radius and the size of a step in radians, this becomes a length
                    // across the ray, so its edge is about as soft far out as near the centre.
                    return f * q.Length() * MathF.PI / 6f;
                }, 0, 0, 1, 1, light, 0.22f);
                break;
            case 3: // a large soft ring
                // The absolute value turns the circle into a band from 0.39 to 0.45 from its
                // centre.
                g.Fill(p => MathF.Abs(Sd.Circle(p, new(0.5f, 0.45f), 0.42f)) - 0.03f, 0, 0, 1, 1, light, 0.3f);
                break;
        }
    }

    private static void Collar(AvatarCanvas g, AvatarLooks l, Vector3 skin, Vector3 skinShade, Vector3 shirt)
    {
        switch (l.Collar)
        {
            case 0: // a V neck
                // Three limits: below y 0.72, between two lines that close in from 0.0715 on each
                // side to a tip at 0.85, and above 0.86, which shuts out the mirrored shape past
                // the tip.
                g.Fill(p => Sd.Both(Sd.Both(-(p.Y - 0.72f), (MathF.Abs(p.X - 0.5f) - (0.85f - p.Y) * 0.55f)), p.Y - 0.86f), 0.38f, 0.7f, 0.62f, 0.88f, skinShade);
                break;
            case 1: // a round neck with a band
                g.Fill(p => Sd.Both(Sd.Ellipse(p, new(0.5f, 0.74f), 0.1f, 0.05f), 0), 0.38f, 0.68f, 0.62f, 0.8f, Shade(shirt, 0.7f));
                // Skin over the middle of the darker oval leaves only its rim to see as the band.
                g.Fill(p => Sd.Ellipse(p, new(0.5f, 0.735f), 0.078f, 0.035f), 0.4f, 0.68f, 0.6f, 0.8f, skinShade);
                break;
            default: // a hood's strings
                g.Fill(p => MathF.Abs(Sd.Ellipse(p, new(0.5f, 0.74f), 0.15f, 0.06f)) - 0.014f, 0.3f, 0.66f, 0.7f, 0.82f, Shade(shirt, 0.75f));
                foreach (float dx in (ReadOnlySpan<float>)[-0.045f, 0.045f])
                    g.Fill(p => Sd.Capsule(p, new(0.5f + dx, 0.79f), new(0.5f + dx * 1.1f, 0.9f), 0.008f), 0.4f, 0.76f, 0.6f, 0.93f, White);
                // Neither string depends on the other's place in the stack; both lie over the oval
                // band painted before them.
                break;
        }
    }

    private static void HairBehind(AvatarCanvas g, AvatarLooks l, Vector2 hc, float rx, float ry, Vector3 hair, Vector3 dark, bool hat)
    {
        // Styles without a case, and curls or a bun under a hat, have nothing behind the head.
        switch (l.Style)
        {
            case 1: // long
                // The box runs from the top of the head to 0.2 below the chin; the shoulders,
                // painted later, cover its lower part where they meet.
                g.Fill(p => Sd.Box(p, hc + new Vector2(0, 0.1f), rx + 0.05f, ry + 0.1f, rx * 0.9f), hc.X - rx - 0.07f, hc.Y - ry - 0.05f, hc.X + rx + 0.07f, hc.Y + ry + 0.25f, hair, dark, hc.Y - ry, hc.Y + ry + 0.2f);
                break;
            case 2: // bob
                g.Fill(p => Sd.Box(p, hc + new Vector2(0, 0.02f), rx + 0.045f, ry + 0.04f, rx * 0.8f), hc.X - rx - 0.06f, hc.Y - ry - 0.05f, hc.X + rx + 0.06f, hc.Y + ry + 0.08f, hair, dark, hc.Y - ry, hc.Y + ry);
                break;
            case 3 when !hat: // curly: a cloud round the head
                for (int i = 0; i < 11; i++)
                {
                    // From 0.95 pi to 2.05 pi. With y downwards, 1.5 pi (i = 5) is the top of the
                    // head, so the circles run from just below the left side over the top to just
                    // below the right.
                    float a = MathF.PI * (0.95f + 1.1f * i / 10f);
                    var c = hc + new Vector2(MathF.Cos(a) * (rx + 0.025f), MathF.Sin(a) * (ry + 0.01f) + 0.03f);
                    g.Fill(p => Sd.Circle(p, c, 0.07f), c.X - 0.08f, c.Y - 0.08f, c.X + 0.08f, c.Y + 0.08f, hair, dark, c.Y - 0.07f, c.Y + 0.1f);
                }
                break;
            case 4: // ponytail
                // Sits wholly to one side, with its inner edge under the ear and head.
                g.Fill(p => Sd.Ellipse(p, hc + new Vector2(rx + 0.03f, 0.06f), 0.05f, 0.13f), hc.X + rx - 0.04f, hc.Y - 0.1f, hc.X + rx + 0.1f, hc.Y + 0.22f, hair, dark, hc.Y - 0.07f, hc.Y + 0.2f);
                break;
            case 7: // pigtails
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var c = hc + new Vector2(side * (rx + 0.05f), -0.02f);
                    g.Fill(p => Sd.Circle(p, c, 0.065f), c.X - 0.08f, c.Y - 0.08f, c.X + 0.08f, c.Y + 0.08f, hair, dark, c.Y - 0.06f, c.Y + 0.07f);
                }
                break;
            case 5 when !hat: // bun
                // Centred a little above the head's top, so the head covers the lower part and a
                // round knot shows.
                g.Fill(p => Sd.Circle(p, hc + new Vector2(0, -ry - 0.02f), 0.07f), hc.X - 0.08f, hc.Y - ry - 0.1f, hc.X + 0.08f, hc.Y - ry + 0.06f, hair, dark, hc.Y - ry - 0.09f, hc.Y - ry + 0.05f);
                break;
        }
    }

    private static void HairFront(AvatarCanvas g, AvatarLooks l, Vector2 hc, float rx, float ry, Vector3 hair, Vector3 dark, bool hat)
    {
        float x0 = hc.X - rx - 0.04f, x1 = hc.X + rx + 0.04f, y0 = hc.Y - ry - 0.04f, y1 = hc.Y + 0.05f;
        float top = hc.Y - ry;
        // Slightly larger than the head, so hair overlaps its outline and no skin shows along the
        // edge.
        Func<Vector2, float> cap = p => Sd.Ellipse(p, hc + new Vector2(0, -0.012f), rx + 0.014f, ry + 0.016f);
        switch (l.Style)
        {
            case 6: // bald, with a shine
                // No test for a hat is needed: one would be painted over the shine later.
                g.Fill(p => Sd.Ellipse(p, hc + new Vector2(-rx * 0.35f, -ry * 0.72f), rx * 0.3f, ry * 0.12f), x0, y0, x1, y1, White, 0.25f);
                return;
            // Under a hat this case doesn't match, and the return below then leaves the mohawk out
            // altogether.
            case 8 when !hat: // mohawk
                g.Fill(p => Sd.Ellipse(p, hc + new Vector2(0, -ry * 0.85f), 0.04f, ry * 0.5f), x0, y0 - 0.05f, x1, y1, hair, dark, top - 0.06f, top + 0.1f);
                return;
        }
        if (hat) return;
        // Each shape is the cap above a hairline, and the line makes the style; the last arm
        // serves styles 0, 4, 5 and 7. For the parting, two crossing slopes leave the hairline
        // highest in the middle and lower towards both sides.
        Func<Vector2, float> front = l.Style switch
        {
            1 => p => Sd.Both(cap(p), Sd.Union(Sd.Above(p, top + ry * 0.55f, -0.9f), Sd.Above(p, top + ry * 0.55f, 0.9f))), // a middle parting
            2 => p => Sd.Both(cap(p), Sd.Above(p, top + ry * 0.62f)), // a straight fringe
            3 => p => Sd.Both(cap(p), Sd.Above(p, top + ry * 0.42f + 0.02f * MathF.Sin(p.X * 70f))), // curls
            9 => p => Sd.Union(Sd.Both(cap(p), Sd.Above(p, top + ry * 0.4f, 0.5f)), Spikes(p, hc, rx, ry)), // spiky
            _ => p => Sd.Both(cap(p), Sd.Above(p, top + ry * 0.5f, 0.55f)), // swept to the side
        };
        // The box reaches 0.06 higher than y0 to leave room for the spikes, which stand out above
        // the cap.
        g.Fill(front, x0, y0 - 0.06f, x1, y1, Shade(hair, 1.12f), dark, top - 0.02f, top + ry * 0.7f);
        // A light catches the hair.
        g.Fill(p => Sd.Both(Sd.Arc(p, hc + new Vector2(0, 0.05f), ry + 0.0f, 0.008f, 0.35f, up: true), cap(p)), x0, y0, x1, y1, White, 0.35f);
    }

    /// <summary>A crown of points: the head's outline pushed out in a zigzag over its top.</summary>
    private static float Spikes(Vector2 p, Vector2 hc, float rx, float ry)
    {
        var q = p - hc;
        float a = MathF.Atan2(q.Y, q.X); // -pi..pi, the top is -pi/2
        // Counts spikes of 0.42 radians each from the top of the head, where t is 0.
        float t = (a + MathF.PI / 2) / 0.42f;
        // 1 at each whole t and 0 halfway between, falling in straight lines: the zigzag.
        float zig = 1f - 2f * MathF.Abs(t - MathF.Round(t));
        // Within 1.25 radians of the top the radii grow by 0.02 in the valleys and 0.065 at the
        // points; elsewhere the outline stays the head's own.
        float push = MathF.Abs(a + MathF.PI / 2) < 1.25f ? 0.045f * zig + 0.02f : 0f;
        // Scaling by 0.8 leaves the outline where it is and only softens the edge, since with
        // changing radii the estimate is no longer a true distance. The sloped line then cuts it
        // off at the forehead.
        return Sd.Both(Sd.Ellipse(p, hc + new Vector2(0, -0.01f), rx + push, ry + push) * 0.8f, Sd.Above(p, hc.Y - ry * 0.35f, 0.3f));
    }

    private static void Face(AvatarCanvas g, AvatarLooks l, Vector2 hc, float rx, float ry, Vector3 skin)
    {
        // Extras works out the same two values for its glasses, so a change here must be made
        // there as well.
        float eyeY = hc.Y + ry * 0.08f, eyeDx = rx * 0.42f;
        // Cheeks.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var c = new Vector2(hc.X + side * rx * 0.58f, hc.Y + ry * 0.38f);
            g.Fill(p => Sd.Ellipse(p, c, 0.038f, 0.024f), c.X - 0.05f, c.Y - 0.04f, c.X + 0.05f, c.Y + 0.04f, Hex(0xFF6F7A), 0.3f);
        }
        if (l.Freckles)
            for (int i = 0; i < 6; i++)
            {
                // Three on each cheek, running outwards and down: the first at 0.45 rx and 0.27 ry
                // from the head's centre, the third at 0.69 rx and 0.39 ry.
                var c = new Vector2(hc.X + (i < 3 ? -1 : 1) * rx * (0.45f + 0.12f * (i % 3)), hc.Y + ry * (0.27f + 0.06f * ((i * 7) % 3)));
                g.Fill(p => Sd.Circle(p, c, 0.006f), c.X - 0.01f, c.Y - 0.01f, c.X + 0.01f, c.Y + 0.01f, Shade(skin, 0.62f));
            }
        // Shows only with Eyes 1 (blue) and 2 (green), as the other two kinds are drawn in Ink
        // alone or with a white glint.
        var iris = l.Eyes == 1 ? Hex(0x3F7FD0) : l.Eyes == 2 ? Hex(0x4D8A3A) : Hex(0x3A2414);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var e = new Vector2(hc.X + side * eyeDx, eyeY);
            switch (l.Eyes)
            {
                case 3: // happy, closed
                    g.Fill(p => Sd.Arc(p, e + new Vector2(0, 0.012f), 0.026f, 0.007f, 1.1f, up: true), e.X - 0.04f, e.Y - 0.04f, e.X + 0.04f, e.Y + 0.03f, Ink);
                    break;
                case 0: // bright dots
                    g.Fill(p => Sd.Ellipse(p, e, 0.019f, 0.025f), e.X - 0.03f, e.Y - 0.04f, e.X + 0.03f, e.Y + 0.04f, Ink);
                    // The glint is offset the same way in both eyes, not mirrored, as if one light
                    // fell on them.
                    g.Fill(p => Sd.Circle(p, e + new Vector2(0.007f, -0.009f), 0.007f), e.X - 0.02f, e.Y - 0.03f, e.X + 0.02f, e.Y + 0.01f, White);
                    break;
                default: // whites, a coloured iris, a highlight
                    // White, iris, pupil and glint must stay in this order, since each lies on the
                    // one before.
                    g.Fill(p => Sd.Ellipse(p, e, 0.032f, 0.03f), e.X - 0.04f, e.Y - 0.04f, e.X + 0.04f, e.Y + 0.04f, White);
                    g.Fill(p => Sd.Circle(p, e + new Vector2(0, 0.003f), 0.019f), e.X - 0.03f, e.Y - 0.03f, e.X + 0.03f, e.Y + 0.03f, iris);
                    g.Fill(p => Sd.Circle(p, e + new Vector2(0, 0.003f), 0.009f), e.X - 0.02f, e.Y - 0.02f, e.X + 0.02f, e.Y + 0.02f, Ink);
                    g.Fill(p => Sd.Circle(p, e + new Vector2(0.007f, -0.006f), 0.006f), e.X - 0.02f, e.Y - 0.02f, e.X + 0.02f, e.Y + 0.02f, White);
                    break;
            }
            // Brows: level, raised at the middle, or high; never knit, which would look cross.
            float lift = l.Brows switch { 0 => 0f, 1 => 0.008f, _ => 0.004f };
            // a is the end near the nose and b the outer one, as side mirrors them. Brows 1 lifts
            // a to 0.064 above the eye against 0.053 for b; Brows 2 puts them at 0.060 and 0.063.
            var a = new Vector2(e.X - side * 0.028f, e.Y - 0.056f - lift);
            var b = new Vector2(e.X + side * 0.026f, e.Y - 0.053f - (l.Brows == 2 ? 0.01f : 0f));
            g.Fill(p => Sd.Capsule(p, a, b, 0.0085f), e.X - 0.05f, e.Y - 0.09f, e.X + 0.05f, e.Y - 0.02f, Shade(Hairs[l.Hair], 0.8f));
        }
        // The nose.
        g.Fill(p => Sd.Ellipse(p, hc + new Vector2(0, ry * 0.3f), 0.02f, 0.014f), hc.X - 0.03f, hc.Y, hc.X + 0.03f, hc.Y + ry * 0.5f, Shade(skin, 0.8f));
        // The middle of the mouth, from which all four kinds are measured.
        var m = hc + new Vector2(0, ry * 0.44f);
        switch (l.Mouth)
        {
            case 0: // a smile
                g.Fill(p => Sd.Arc(p, m, 0.055f, 0.0085f, 0.85f), m.X - 0.08f, m.Y - 0.02f, m.X + 0.08f, m.Y + 0.08f, Ink);
                break;
            case 1: // an open laugh
                // The negated difference keeps only what lies below m.Y + 0.03, so the oval
                // becomes a half with a flat top.
                g.Fill(p => Sd.Both(Sd.Ellipse(p, m + new Vector2(0, 0.03f), 0.06f, 0.05f), -(p.Y - (m.Y + 0.03f))), m.X - 0.08f, m.Y, m.X + 0.08f, m.Y + 0.1f, Hex(0x5A1E1E));
                // Tongue and teeth are held inside an oval 0.002 smaller than the mouth, so they
                // can't spill over its edge.
                g.Fill(p => Sd.Both(Sd.Ellipse(p, m + new Vector2(0, 0.075f), 0.032f, 0.02f), Sd.Ellipse(p, m + new Vector2(0, 0.03f), 0.058f, 0.048f)), m.X - 0.06f, m.Y, m.X + 0.06f, m.Y + 0.1f, Hex(0xE8707A));
                g.Fill(p => Sd.Both(Sd.Box(p, m + new Vector2(0, 0.037f), 0.05f, 0.008f, 0.004f), Sd.Ellipse(p, m + new Vector2(0, 0.03f), 0.058f, 0.048f)), m.X - 0.06f, m.Y + 0.02f, m.X + 0.06f, m.Y + 0.05f, White);
                break;
            case 2: // a toothy grin
                g.Fill(p => Sd.Both(Sd.Ellipse(p, m + new Vector2(0, 0.025f), 0.055f, 0.04f), -(p.Y - (m.Y + 0.025f))), m.X - 0.07f, m.Y, m.X + 0.07f, m.Y + 0.08f, Ink);
                // Smaller by 0.008 and starting 0.003 lower than the dark half-oval, so a dark
                // line remains around the teeth.
                g.Fill(p => Sd.Both(Sd.Ellipse(p, m + new Vector2(0, 0.025f), 0.047f, 0.032f), -(p.Y - (m.Y + 0.028f))), m.X - 0.06f, m.Y, m.X + 0.06f, m.Y + 0.05f, White, White, 0, 1);
                break;
            default: // a small content smile with dimples
                g.Fill(p => Sd.Arc(p, m + new Vector2(0, -0.01f), 0.04f, 0.008f, 0.7f), m.X - 0.06f, m.Y - 0.02f, m.X + 0.06f, m.Y + 0.06f, Ink);
                break;
        }
    }

    private static void Extras(AvatarCanvas g, AvatarLooks l, Vector2 hc, float rx, float ry, Vector3 hair)
    {
        // Must equal the values in Face, or the glasses would sit beside the eyes.
        float eyeY = hc.Y + ry * 0.08f, eyeDx = rx * 0.42f;
        // The hue opposite the background's, so accessories stand out from it.
        var accent = Hsv((l.Hue + 180f) % 360f, 0.7f, 0.85f);
        switch (l.Extra)
        {
            case 1: // round glasses
            case 2: // square glasses
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var e = new Vector2(hc.X + side * eyeDx, eyeY);
                    Func<Vector2, float> frame = l.Extra == 1
                        ? p => MathF.Abs(Sd.Circle(p, e, 0.048f)) - 0.007f
                        : p => MathF.Abs(Sd.Box(p, e, 0.052f, 0.04f, 0.012f)) - 0.007f;
                    // A faint white lens goes under the frame and lightens the eye without hiding
                    // it.
                    g.Fill(p => Sd.Circle(p, e, 0.047f), e.X - 0.06f, e.Y - 0.06f, e.X + 0.06f, e.Y + 0.06f, White, 0.18f);
                    g.Fill(frame, e.X - 0.07f, e.Y - 0.07f, e.X + 0.07f, e.Y + 0.07f, l.Extra == 1 ? Hex(0x2A2A33) : accent);
                }
                // The bridge takes the frame's colour and arches between the two lenses.
                g.Fill(p => Sd.Arc(p, new(hc.X, eyeY + 0.012f), 0.022f, 0.006f, 0.8f, up: true), hc.X - 0.04f, eyeY - 0.04f, hc.X + 0.04f, eyeY + 0.02f, l.Extra == 1 ? Hex(0x2A2A33) : accent);
                break;
            case 3: // a beanie with a bobble
                // A dome slightly larger than the head, cut off at 0.3 ry above its centre; the
                // band painted next hides the cut, and the bobble comes last.
                g.Fill(p => Sd.Both(Sd.Ellipse(p, hc + new Vector2(0, -0.02f), rx + 0.025f, ry + 0.03f), Sd.Above(p, hc.Y - ry * 0.3f)), hc.X - rx - 0.04f, hc.Y - ry - 0.06f, hc.X + rx + 0.04f, hc.Y, accent, Shade(accent, 0.75f), hc.Y - ry, hc.Y - ry * 0.3f);
                g.Fill(p => Sd.Box(p, new(hc.X, hc.Y - ry * 0.33f), rx + 0.03f, 0.03f, 0.025f), hc.X - rx - 0.05f, hc.Y - ry * 0.33f - 0.04f, hc.X + rx + 0.05f, hc.Y - ry * 0.33f + 0.04f, Shade(accent, 1.2f));
                g.Fill(p => Sd.Circle(p, new(hc.X, hc.Y - ry - 0.04f), 0.04f), hc.X - 0.05f, hc.Y - ry - 0.09f, hc.X + 0.05f, hc.Y - ry + 0.01f, White, Shade(White, 0.85f), hc.Y - ry - 0.08f, hc.Y - ry);
                break;
            case 4: // a cap with a brim
                g.Fill(p => Sd.Both(Sd.Ellipse(p, hc + new Vector2(0, -0.015f), rx + 0.02f, ry + 0.025f), Sd.Above(p, hc.Y - ry * 0.35f)), hc.X - rx - 0.04f, hc.Y - ry - 0.05f, hc.X + rx + 0.04f, hc.Y, accent, Shade(accent, 0.8f), hc.Y - ry, hc.Y - ry * 0.35f);
                // The brim's centre is shifted by 0.35 rx, so it reaches 1.3 rx to the right but
                // only 0.6 rx to the left and the cap seems turned. Its box goes to 1.4 rx to hold
                // it.
                g.Fill(p => Sd.Ellipse(p, new(hc.X + rx * 0.35f, hc.Y - ry * 0.36f), rx * 0.95f, 0.025f), hc.X - rx, hc.Y - ry * 0.36f - 0.04f, hc.X + rx * 1.4f, hc.Y - ry * 0.36f + 0.04f, Shade(accent, 0.65f));
                g.Fill(p => Sd.Circle(p, new(hc.X, hc.Y - ry - 0.01f), 0.012f), hc.X - 0.02f, hc.Y - ry - 0.03f, hc.X + 0.02f, hc.Y - ry + 0.01f, Shade(accent, 0.6f));
                break;
            case 5: // a beard
                // A slightly enlarged and lowered head shape, kept only below the line at 0.25 ry,
                // with an oval cut out so the mouth painted earlier stays visible.
                g.Fill(p => Sd.Cut(Sd.Both(Sd.Ellipse(p, hc + new Vector2(0, 0.035f), rx + 0.005f, ry + 0.01f), -Sd.Above(p, hc.Y + ry * 0.25f)),
                    Sd.Ellipse(p, hc + new Vector2(0, ry * 0.5f), 0.045f, 0.025f)), hc.X - rx - 0.02f, hc.Y, hc.X + rx + 0.02f, hc.Y + ry + 0.06f, hair, Shade(hair, 0.75f), hc.Y + ry * 0.3f, hc.Y + ry);
                break;
            case 6: // a moustache
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    g.Fill(p => Sd.Ellipse(p, hc + new Vector2(side * 0.028f, ry * 0.39f), 0.032f, 0.014f), hc.X - 0.07f, hc.Y + ry * 0.3f, hc.X + 0.07f, hc.Y + ry * 0.5f, hair);
                break;
            case 7: // a bow in the hair
                var bc = hc + new Vector2(rx * 0.6f, -ry * 0.78f);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    g.Fill(p => Sd.Ellipse(p, bc + new Vector2(side * 0.035f, 0), 0.035f, 0.025f), bc.X - 0.08f, bc.Y - 0.04f, bc.X + 0.08f, bc.Y + 0.04f, accent, Shade(accent, 0.75f), bc.Y - 0.03f, bc.Y + 0.03f);
                // The knot comes last to cover the place where the two loops meet.
                g.Fill(p => Sd.Circle(p, bc, 0.014f), bc.X - 0.02f, bc.Y - 0.02f, bc.X + 0.02f, bc.Y + 0.02f, Shade(accent, 0.6f));
                break;
            case 8: // a headband
                // The absolute value leaves a band 0.012 to each side of the head's outline, of
                // which only the part over the top of the head is kept.
                g.Fill(p => Sd.Both(MathF.Abs(Sd.Ellipse(p, hc + new Vector2(0, 0.0f), rx + 0.01f, ry + 0.005f)) - 0.012f, Sd.Above(p, hc.Y - ry * 0.45f)), hc.X - rx - 0.03f, hc.Y - ry - 0.03f, hc.X + rx + 0.03f, hc.Y, accent);
                break;
            case 9: // sunglasses
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var e = new Vector2(hc.X + side * eyeDx, eyeY);
                    // Painted at full strength, so the lenses hide the eyes that Face drew.
                    g.Fill(p => Sd.Box(p, e, 0.055f, 0.036f, 0.02f), e.X - 0.07f, e.Y - 0.05f, e.X + 0.07f, e.Y + 0.05f, Hex(0x2C3140), Hex(0x14161E), e.Y - 0.04f, e.Y + 0.04f);
                    // The streak lies at the same place on both lenses, so the reflection isn't
                    // mirrored.
                    g.Fill(p => Sd.Capsule(p, e + new Vector2(-0.03f, -0.012f), e + new Vector2(0.0f, -0.02f), 0.006f), e.X - 0.05f, e.Y - 0.04f, e.X + 0.02f, e.Y, White, 0.55f);
                }
                // Joins the lenses across the nose, overlapping nothing of the streaks.
                g.Fill(p => Sd.Capsule(p, new(hc.X - 0.02f, eyeY - 0.01f), new(hc.X + 0.02f, eyeY - 0.01f), 0.006f), hc.X - 0.03f, eyeY - 0.03f, hc.X + 0.03f, eyeY + 0.01f, Hex(0x14161E));
                break;
        }
    }
}
