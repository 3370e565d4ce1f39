using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.Cabinet;

/// <summary>The shop's colours and the pieces its pictures share: coins standing and lying, stacks, gems, bursts, shadows.</summary>
internal static class ShopLook
{
    public static readonly Rgba CoinRimDark = Rgba.Hex("7a4a04");
    public static readonly Rgba CoinRim = Rgba.Hex("e8a421");
    public static readonly Rgba CoinFace = Rgba.Hex("f9cb3e");
    public static readonly Rgba CoinLight = Rgba.Hex("fff3b2");
    public static readonly Rgba CoinStamp = Rgba.Hex("c98410");
    public static readonly Rgba Pink = Rgba.Hex("ff9cc8");
    public static readonly Rgba PinkLight = Rgba.Hex("ffd6ea");
    public static readonly Rgba PinkDark = Rgba.Hex("d4467f");
    public static readonly Rgba PinkInk = Rgba.Hex("5a0f31");
    public static readonly Rgba GoldLight = Rgba.Hex("fff1a8");
    public static readonly Rgba Gold = Rgba.Hex("f2b632");
    public static readonly Rgba GoldDark = Rgba.Hex("8a5200");

    /// <summary>A soft dark pool under a thing standing on the ground.</summary>
    public static void Shadow(in Paint p, Vector2 c, float rx, float ry, float alpha = 0.45f) =>
        Gfx.Ellipse(c, rx, ry, p.C(new Rgba(0, 0, 0, alpha)), p.C(new Rgba(0, 0, 0, 0)));

    /// <summary>A coin facing the viewer, with a dark edge, a bevelled rim, a star stamp and a gloss.</summary>
    public static void Coin(in Paint p, Vector2 c, float r, float alpha = 1f)
    {
        var a = new Rgba(1, 1, 1, alpha);
        Gfx.Disc(c, r, p.C(Art.Ink.Multiply(a)));
        Gfx.Disc(c, r * 0.9f, p.C(CoinRim.Multiply(a)), p.C(Rgba.Lerp(CoinRim, CoinRimDark, 0.45f).Multiply(a)));
        Gfx.Disc(c, r * 0.72f, p.C(CoinLight.Multiply(a)), p.C(CoinFace.Multiply(a)));
        Gfx.Ring(c, r * 0.66f, r * 0.72f, p.C(Rgba.Lerp(CoinFace, CoinRimDark, 0.4f).Multiply(a)));
        Gfx.Star(c, r * 0.44f, r * 0.19f, 5, p.C(CoinStamp.Multiply(a)), p.C(Rgba.Lerp(CoinStamp, CoinRimDark, 0.35f).Multiply(a)));
        Gfx.Ellipse(c + new Vector2(-r * 0.28f, -r * 0.45f), r * 0.36f, r * 0.15f, p.C(new Rgba(1, 1, 1, 0.6f * alpha)), p.C(new Rgba(1, 1, 1, 0)));
    }

    /// <summary>A coin lying flat seen from a little above: its top face over its gold edge.</summary>
    public static void FlatCoin(in Paint p, Vector2 c, float r)
    {
        float t = r * 0.22f; // the coin's thickness
        Gfx.Ellipse(c + new Vector2(0, t), r + 1.2f, r * 0.42f + 1.2f, p.C(Art.Ink));
        Gfx.Rect(c.X - r - 1.2f, c.Y, 2 * r + 2.4f, t, p.C(Art.Ink));
        Gfx.Ellipse(c + new Vector2(0, t), r, r * 0.42f, p.C(CoinRimDark));
        Gfx.RectGradientH(c.X - r, c.Y, 2 * r, t, p.C(CoinRimDark), p.C(CoinRim));
        Gfx.Ellipse(c, r + 1.2f, r * 0.42f + 1.2f, p.C(Art.Ink));
        Gfx.Ellipse(c, r, r * 0.42f, p.C(CoinLight), p.C(CoinRim));
        Gfx.Ellipse(c, r * 0.68f, r * 0.28f, p.C(CoinFace), p.C(Rgba.Lerp(CoinFace, CoinRim, 0.5f)));
    }

    /// <summary>A stack of flat coins standing on <paramref name="foot"/>, slightly uneven, the top one's face up.</summary>
    public static void Stack(in Paint p, Vector2 foot, float r, int coins, int seed = 0)
    {
        float step = r * 0.26f;
        for (int i = 0; i < coins; i++)
        {
            float jitter = ((i * 7 + seed * 3) * 0.618f % 1f - 0.5f) * r * 0.16f;
            FlatCoin(p, new Vector2(foot.X + jitter, foot.Y - r * 0.42f - step * i - r * 0.22f), r);
        }
    }

    /// <summary>A heap of lying coins: rows narrowing upwards, every row a little jittered.</summary>
    public static void Heap(in Paint p, Vector2 foot, float halfW, float height, float r, int seed = 0)
    {
        int rows = Math.Max(1, (int)(height / (r * 0.5f)));
        for (int row = 0; row < rows; row++)
        {
            float f = row / (float)rows;
            float rowHalf = MathF.Max(r, halfW * (1f - f * 0.82f));
            float y = foot.Y - r * 0.5f - row * r * 0.5f;
            int n = Math.Max(1, (int)(rowHalf * 2 / (r * 1.25f)));
            for (int k = 0; k < n; k++)
            {
                float jitter = ((row * 7 + k * 3 + seed * 5) * 0.618f % 1f - 0.5f) * r * 0.45f;
                float x = foot.X - rowHalf + r + (k + 0.5f) * ((rowHalf - r) * 2 / n) + jitter;
                FlatCoin(p, new Vector2(x, y), r * (0.88f + 0.2f * ((k * 0.37f + row * 0.11f + seed * 0.2f) % 1f)));
            }
        }
    }

    /// <summary>A cut gem seen from the front: a crown of facets over a pointed pavilion, with a glint.</summary>
    public static void Gem(in Paint p, Vector2 c, float s, Rgba light, Rgba dark)
    {
        var tl = c + new Vector2(-s * 0.3f, -s * 0.42f);
        var tr = c + new Vector2(s * 0.3f, -s * 0.42f);
        var l = c + new Vector2(-s * 0.5f, -s * 0.12f);
        var r = c + new Vector2(s * 0.5f, -s * 0.12f);
        var bottom = c + new Vector2(0, s * 0.5f);
        Art.PolyOutline([tl, tr, r, bottom, l], MathF.Max(2f, s * 0.08f), p.C(Art.Ink));
        Art.Poly([tl, tr, r, l], p.C(Art.Lighter(light, 0.3f)));
        Art.Poly([l, r, bottom], p.C(dark));
        // Facets: the table and two pavilion halves in different light.
        Art.Poly([tl + new Vector2(s * 0.12f, 0), tr - new Vector2(s * 0.12f, 0), c + new Vector2(s * 0.16f, -s * 0.12f), c + new Vector2(-s * 0.16f, -s * 0.12f)], p.C(Art.Lighter(light, 0.6f)));
        Art.Poly([c + new Vector2(-s * 0.16f, -s * 0.12f), c + new Vector2(s * 0.16f, -s * 0.12f), bottom], p.C(light));
        Art.Poly([l, c + new Vector2(-s * 0.16f, -s * 0.12f), bottom], p.C(Rgba.Lerp(light, dark, 0.5f)));
        Art.Glint(p, c + new Vector2(-s * 0.18f, -s * 0.28f), s * 0.3f, 0.95f);
    }

    /// <summary>Rays from a centre, each ending at the rectangle's edge and fading towards it, turning slowly.</summary>
    public static void Burst(in Paint p, Vector2 c, int rays, Rgba colour, float alpha, float widthDeg, float turnDeg)
    {
        float hw = p.W / 2f - 1f, hh = p.H / 2f - 1f;
        var inner = p.C(colour with { A = colour.A * alpha });
        var outer = p.C(colour with { A = 0f });
        for (int i = 0; i < rays; i++)
        {
            float a = (turnDeg + 360f * i / rays) * MathF.PI / 180f;
            float half = widthDeg * MathF.PI / 360f;
            var d0 = new Vector2(MathF.Cos(a - half), MathF.Sin(a - half));
            var d1 = new Vector2(MathF.Cos(a + half), MathF.Sin(a + half));
            Gfx.Triangle(c, c + d0 * ToEdge(d0, hw, hh, c - p.Centre), c + d1 * ToEdge(d1, hw, hh, c - p.Centre), inner, outer, outer);
        }
    }

    /// <summary>How far a ray from a point (given from the rectangle's centre) runs before it leaves the rectangle.</summary>
    private static float ToEdge(Vector2 d, float hw, float hh, Vector2 from)
    {
        float tx = d.X > 1e-4f ? (hw - from.X) / d.X : d.X < -1e-4f ? (-hw - from.X) / d.X : float.MaxValue;
        float ty = d.Y > 1e-4f ? (hh - from.Y) / d.Y : d.Y < -1e-4f ? (-hh - from.Y) / d.Y : float.MaxValue;
        return MathF.Max(0, MathF.Min(tx, ty));
    }

    /// <summary>
    /// A shape filled in horizontal bands between a left and a right edge given per height (top to
    /// bottom, 0..1 of the height), with a vertical gradient: for outlines that rounded rectangles cannot give.
    /// </summary>
    public static void Bands(float y, float h, ReadOnlySpan<(float L, float R)> rows, Color top, Color bottom)
    {
        int n = rows.Length - 1;
        for (int i = 0; i < n; i++)
        {
            float y0 = y + h * i / n, y1 = y + h * (i + 1) / n;
            var c0 = Gfx.Mix(top, bottom, (float)i / n);
            var c1 = Gfx.Mix(top, bottom, (float)(i + 1) / n);
            Gfx.Quad(new(rows[i].L, y0), new(rows[i].R, y0), new(rows[i + 1].R, y1), new(rows[i + 1].L, y1), c0, c0, c1, c1);
        }
    }

    /// <summary>Glossy 3D lettering: a deep extrusion down and right, a dark outline, a face bevelled light above and dark below.</summary>
    public static void Lettering(in Paint p, string text, Vector2 c, float size, Rgba face, Rgba deep, Rgba outline)
    {
        float depth = size * 0.07f;
        int layers = Math.Max(3, (int)depth);
        for (int i = layers; i >= 1; i--)
        {
            float t = i / (float)layers;
            var off = new Vector2(depth * t * 0.6f, depth * t);
            Art.Text(p, text, c + off, size, Rgba.Lerp(deep, Art.Darker(deep, 0.55f), t), outline, size * 0.045f, shadow: i == layers);
        }
        // The bevel: a dark lip under every stroke, a bright one over it, the face between.
        Art.Text(p, text, c + new Vector2(0, size * 0.045f), size, Rgba.Lerp(face, deep, 0.55f), outline, size * 0.045f, shadow: false);
        Art.Text(p, text, c, size, Art.Lighter(face, 0.8f), outline, size * 0.045f, shadow: false);
        Art.Text(p, text, c + new Vector2(size * 0.008f, size * 0.024f), size, face, outline, 0, shadow: false);
        float width = Art.TextWidth(p, text, size);
        Art.Glint(p, c + new Vector2(-width * 0.36f, -size * 0.3f), size * 0.16f, 0.95f);
    }
}

/// <summary>"icon_shop": the shop button's sign, a stack of gold coins with a green "+" badge.</summary>
public sealed class ShopIconPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float s = p.Min;
        var c = p.Centre;
        float r = s * 0.21f;
        float foot = c.Y + s * 0.44f;
        ShopLook.Shadow(p, new Vector2(c.X, foot - s * 0.03f), s * 0.46f, s * 0.05f);
        ShopLook.Stack(p, new Vector2(c.X - s * 0.25f, foot), r, 4, 1);
        ShopLook.Stack(p, new Vector2(c.X + s * 0.02f, foot), r, 7, 2);
        ShopLook.Coin(p, new Vector2(c.X + s * 0.26f, foot - s * 0.21f), s * 0.2f);
        // The badge: a green dome with a white plus, top right.
        var b = new Vector2(c.X + s * 0.3f, c.Y - s * 0.3f);
        float br = s * 0.18f;
        Art.Dome(p, b, br, Rgba.Hex("7cf29a"), Rgba.Hex("138a3a"), Rgba.Hex("0b3a1a"), MathF.Max(1.2f, s * 0.03f));
        float arm = br * 0.58f, thick = br * 0.36f;
        var ink = p.C(Rgba.Hex("0b3a1a"));
        Gfx.Line(b - new Vector2(arm + 1, 0), b + new Vector2(arm + 1, 0), thick + 2, ink);
        Gfx.Line(b - new Vector2(0, arm + 1), b + new Vector2(0, arm + 1), thick + 2, ink);
        Gfx.Line(b - new Vector2(arm, 0), b + new Vector2(arm, 0), thick, p.C(Rgba.White));
        Gfx.Line(b - new Vector2(0, arm), b + new Vector2(0, arm), thick, p.C(Rgba.White));
    }
}

/// <summary>A pink piggy bank facing right, drawn in a box of a given width and height round a centre.</summary>
internal static class Piggy
{
    public static void Draw(in Paint p, Vector2 c, float w, float h, bool small)
    {
        float rx = w * Rx, ry = h * Ry;
        var body = c + new Vector2(-w * 0.03f, h * BodyDy);
        float ink = MathF.Max(1.5f, w * 0.018f);
        var inkC = p.C(ShopLook.PinkInk);
        float legTop = body.Y + ry * 0.55f, legH = h * 0.47f - (legTop - c.Y) - ink;
        float legW = rx * 0.34f;
        ShopLook.Shadow(p, new Vector2(body.X, c.Y + h * 0.46f), rx * 0.95f, h * 0.05f, 0.4f);
        // Legs: the far pair darker, behind the body.
        foreach (var (fx, far) in new[] { (-0.62f, true), (0.42f, true), (-0.4f, false), (0.62f, false) })
        {
            float x = body.X + rx * fx - legW / 2 + (far ? rx * 0.1f : 0);
            var top = far ? Art.Darker(ShopLook.PinkDark, 0.85f) : ShopLook.Pink;
            var bottom = far ? Art.Darker(ShopLook.PinkDark, 0.7f) : ShopLook.PinkDark;
            Gfx.Rounded(x - ink, legTop - ink, legW + 2 * ink, legH + 2 * ink, legW * 0.4f, inkC);
            Gfx.RoundedGradient(x, legTop, legW, legH, legW * 0.35f, p.C(top), p.C(bottom));
            Gfx.Rect(x + legW * 0.1f, legTop + legH - legH * 0.22f, legW * 0.8f, ink * 0.8f, p.C(Art.Darker(ShopLook.PinkDark, 0.6f)));
        }
        // The tail: a curl on the left.
        var tail = body + new Vector2(-rx * 1.02f, -ry * 0.15f);
        Gfx.Ring(tail, rx * 0.07f, rx * 0.07f + ink * 2.2f, inkC, 200, 520);
        Gfx.Ring(tail, rx * 0.07f + ink * 0.5f, rx * 0.07f + ink * 1.7f, p.C(ShopLook.PinkDark), 200, 520);
        // Ears, the far one behind.
        var earBase = body + new Vector2(rx * 0.42f, -ry * 0.78f);
        Ear(p, earBase + new Vector2(-rx * 0.42f, ry * 0.06f), rx * 0.26f, ink, true);
        // The body: outline, a radial gradient from a light upper middle, a belly shade and gloss.
        Gfx.Ellipse(body, rx + ink, ry + ink, inkC);
        Gfx.Ellipse(body, rx, ry, p.C(ShopLook.Pink), p.C(ShopLook.PinkDark));
        Gfx.Ellipse(body + new Vector2(-rx * 0.08f, -ry * 0.2f), rx * 0.78f, ry * 0.66f, p.C(ShopLook.PinkLight), p.C(ShopLook.Pink with { A = 0f }));
        Gfx.Ellipse(body + new Vector2(-rx * 0.32f, -ry * 0.52f), rx * 0.36f, ry * 0.16f, p.C(new Rgba(1, 1, 1, 0.75f)), p.C(new Rgba(1, 1, 1, 0)));
        Ear(p, earBase, rx * 0.3f, ink, false);
        // The coin slot on the back.
        float sw = rx * 0.46f, sh = MathF.Max(3f, ry * 0.09f);
        var slot = body + new Vector2(-rx * 0.18f, -ry * 0.78f);
        Gfx.Rounded(slot.X - sw / 2 - ink * 0.5f, slot.Y - sh / 2 - ink * 0.5f, sw + ink, sh + ink, sh, p.C(ShopLook.PinkDark));
        Gfx.Rounded(slot.X - sw / 2, slot.Y - sh / 2, sw, sh, sh / 2, p.C(ShopLook.PinkInk));
        // The snout: a disc pushing out on the right, with two nostrils.
        var snout = body + new Vector2(rx * 0.93f, ry * 0.08f);
        float sx = rx * 0.2f, sy = ry * 0.3f;
        Gfx.Ellipse(snout, sx + ink, sy + ink, inkC);
        Gfx.Ellipse(snout, sx, sy, p.C(Rgba.Hex("ffb4d4")), p.C(Rgba.Hex("e8558f")));
        foreach (float dy in new[] { -0.35f, 0.35f })
            Gfx.Ellipse(snout + new Vector2(sx * 0.12f, sy * dy), sx * 0.22f, sy * 0.2f, p.C(ShopLook.PinkInk));
        Gfx.Ellipse(snout + new Vector2(-sx * 0.2f, -sy * 0.62f), sx * 0.4f, sy * 0.16f, p.C(new Rgba(1, 1, 1, 0.6f)), p.C(new Rgba(1, 1, 1, 0)));
        // Eye and cheek.
        var eye = body + new Vector2(rx * 0.55f, -ry * 0.3f);
        float er = MathF.Max(2f, ry * 0.12f);
        Gfx.Ellipse(eye, er * 0.8f, er, p.C(ShopLook.PinkInk));
        Gfx.Disc(eye + new Vector2(-er * 0.25f, -er * 0.35f), er * 0.35f, p.C(Rgba.White));
        if (!small) Gfx.Ellipse(body + new Vector2(rx * 0.58f, ry * 0.2f), rx * 0.13f, ry * 0.1f, p.C(Rgba.Hex("ff6fa8") with { A = 0.55f }), p.C(Rgba.Hex("ff6fa8") with { A = 0f }));
    }

    private static void Ear(in Paint p, Vector2 b, float s, float ink, bool far)
    {
        var l = b + new Vector2(-s * 0.6f, s * 0.35f);
        var r = b + new Vector2(s * 0.6f, s * 0.35f);
        var tip = b + new Vector2(s * 0.25f, -s * 0.9f);
        Art.PolyOutline([l, tip, r], ink * 2f, p.C(ShopLook.PinkInk));
        Art.Poly([l, tip, r], p.C(far ? ShopLook.PinkDark : ShopLook.Pink));
        if (!far) Art.Poly([b + new Vector2(-s * 0.3f, s * 0.2f), b + new Vector2(s * 0.22f, -s * 0.5f), b + new Vector2(s * 0.32f, s * 0.2f)], p.C(Rgba.Hex("ff6fa8")));
    }

    /// <summary>Where the slot is, for a coin dropping into it.</summary>
    public static Vector2 Slot(Vector2 c, float w, float h) => c + new Vector2(-w * 0.03f - w * Rx * 0.18f, h * BodyDy - h * Ry * 0.78f);

    // The body's half sizes and its centre's drop, in fractions of the box.
    private const float Rx = 0.4f, Ry = 0.38f, BodyDy = -0.06f;
}

/// <summary>"icon_piggy": the piggy-bank button's sign, a pink piggy bank with a coin going into its slot.</summary>
public sealed class PiggyIconPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float s = p.Min;
        var c = p.Centre + new Vector2(0, s * 0.1f);
        float w = s * 0.96f, h = s * 0.78f;
        var slot = Piggy.Slot(c, w, h);
        // The coin half into the slot: drawn first, its lower part hidden by the body.
        float cr = s * 0.17f;
        var coin = slot - new Vector2(0, cr * 0.55f);
        Gfx.Ellipse(coin, cr * 0.5f + 1.5f, cr + 1.5f, p.C(Art.Ink));
        Gfx.Ellipse(coin, cr * 0.5f, cr, p.C(ShopLook.CoinLight), p.C(ShopLook.CoinRim));
        Gfx.Ellipse(coin, cr * 0.26f, cr * 0.66f, p.C(ShopLook.CoinFace), p.C(ShopLook.CoinStamp));
        Piggy.Draw(p, c, w, h, small: true);
        // The body hides the coin's lower half; the slot's lip drawn again over the coin makes it go in.
        float sw = w * 0.4f * 0.46f;
        Gfx.Rect(slot.X - sw / 2 - 1, slot.Y, sw + 2, MathF.Max(2f, h * 0.04f), p.C(ShopLook.PinkInk));
    }
}

/// <summary>"piggy": the piggy-bank popup's big picture, a glossy pink piggy bank amid gold coins, sparkling.</summary>
public sealed class PiggyPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float w = MathF.Min(p.W, p.H * 1.25f), h = w * 0.8f;
        p.Ctx.Glow.Draw(c, w * 0.95f, h * 0.95f, BonusLook.Light(p, Rgba.Hex("ff9ad0")), 0.45f);
        float unit = w / 320f;
        var ground = c.Y + h * 0.46f;
        // Coins heaped behind on the left, the pig, coins in front and one dropping into the slot.
        ShopLook.Heap(p, new Vector2(c.X - w * 0.34f, ground - 2), w * 0.12f, h * 0.16f, 15 * unit, 1);
        var pig = c + new Vector2(0, h * 0.02f);
        float pw = w * 0.78f, ph = h * 0.8f;
        Piggy.Draw(p, pig, pw, ph, small: false);
        ShopLook.Stack(p, new Vector2(c.X + w * 0.4f, ground), 17 * unit, 5, 3);
        ShopLook.Heap(p, new Vector2(c.X - w * 0.2f, ground), w * 0.12f, h * 0.08f, 13 * unit, 2);
        ShopLook.Coin(p, new Vector2(c.X + w * 0.24f, ground - 18 * unit), 19 * unit);
        var slot = Piggy.Slot(pig, pw, ph);
        float bob = MathF.Sin(p.Time * 3f) * 4f * unit;
        ShopLook.Coin(p, slot + new Vector2(0, -h * 0.09f + bob), 22 * unit);
        for (int i = 0; i < 5; i++)
        {
            float tw = 0.5f + 0.5f * MathF.Sin(p.Time * 4f + i * 1.7f);
            var at = new Vector2(p.X + p.W * (0.12f + 0.19f * i), p.Y + p.H * (0.12f + 0.1f * ((i * 3) % 4)));
            Art.Glint(p, at, 14f * unit * (0.5f + 0.5f * tw), 0.5f + 0.5f * tw);
        }
    }
}

/// <summary>
/// "pack_1" to "pack_6": the shop's coin packs, each richer than the one before: a few coins, a
/// stack, three stacks, a pouch, a bulging bag, an open chest overflowing with coins and a gem.
/// </summary>
public sealed class CoinPackPainter(int tier) : IPainter
{
    public const int Tiers = 6;

    public static string PictureOf(int tier) => $"pack_{tier}";

    public void Draw(in Paint p)
    {
        float u = MathF.Min(p.W / 120f, p.H / 100f);
        var c = p.Centre;
        float ground = c.Y + 44 * u;
        if (tier >= 3)
            p.Ctx.Glow.Draw(c, p.W * (0.55f + 0.09f * tier), p.H * (0.55f + 0.09f * tier), BonusLook.Light(p, Rgba.Hex("ffcf5a")), 0.15f + 0.08f * tier);
        ShopLook.Shadow(p, new Vector2(c.X, ground - 2 * u), (26 + 6 * tier) * u, 6 * u);
        switch (tier)
        {
            case 1:
                ShopLook.FlatCoin(p, new Vector2(c.X - 16 * u, ground - 9 * u), 18 * u);
                ShopLook.FlatCoin(p, new Vector2(c.X + 17 * u, ground - 6 * u), 16 * u);
                ShopLook.Coin(p, new Vector2(c.X + 2 * u, ground - 28 * u), 21 * u);
                break;
            case 2:
                ShopLook.Stack(p, new Vector2(c.X - 12 * u, ground), 20 * u, 7, 1);
                ShopLook.FlatCoin(p, new Vector2(c.X + 26 * u, ground - 7 * u), 16 * u);
                ShopLook.Coin(p, new Vector2(c.X + 24 * u, ground - 28 * u), 19 * u);
                break;
            case 3:
                ShopLook.Stack(p, new Vector2(c.X - 28 * u, ground - 2 * u), 17 * u, 6, 1);
                ShopLook.Stack(p, new Vector2(c.X + 28 * u, ground - 2 * u), 17 * u, 8, 2);
                ShopLook.Stack(p, new Vector2(c.X, ground + 2 * u), 18 * u, 11, 3);
                ShopLook.Coin(p, new Vector2(c.X + 38 * u, ground - 12 * u), 14 * u);
                break;
            case 4:
                ShopLook.Heap(p, new Vector2(c.X + 2 * u, ground), 54 * u, 24 * u, 12 * u, 1);
                ShopLook.Stack(p, new Vector2(c.X + 38 * u, ground), 14 * u, 8, 2);
                ShopLook.Stack(p, new Vector2(c.X - 40 * u, ground), 13 * u, 6, 1);
                Sack(p, new Vector2(c.X - 2 * u, ground - 6 * u), 36 * u, 56 * u, Rgba.Hex("b06ad8"), Rgba.Hex("4a1570"), false);
                ShopLook.Coin(p, new Vector2(c.X + 28 * u, ground - 12 * u), 14 * u);
                break;
            case 5:
                ShopLook.Heap(p, new Vector2(c.X, ground), 56 * u, 24 * u, 12 * u, 2);
                ShopLook.Stack(p, new Vector2(c.X - 44 * u, ground), 13 * u, 9, 1);
                ShopLook.Stack(p, new Vector2(c.X + 44 * u, ground), 13 * u, 10, 3);
                Sack(p, new Vector2(c.X, ground - 8 * u), 38 * u, 64 * u, Rgba.Hex("5fcf68"), Rgba.Hex("0d5a24"), true);
                ShopLook.Coin(p, new Vector2(c.X + 30 * u, ground - 10 * u), 14 * u);
                ShopLook.Coin(p, new Vector2(c.X - 30 * u, ground - 8 * u), 13 * u);
                break;
            default:
                Chest(p, c, ground, u);
                break;
        }
        for (int i = 0; i < tier - 2; i++)
        {
            float tw = 0.6f + 0.4f * MathF.Sin(p.Time * 5f + i * 2.3f);
            var at = new Vector2(c.X + (-40 + 27 * i) * u, c.Y + (-30 + 14 * (i % 2)) * u);
            Art.Glint(p, at, (7 + tier) * u * tw, tw);
        }
    }

    /// <summary>A sack tied at the neck with a gold cord, its mouth spilling coins; the big one wears a coin emblem.</summary>
    private static void Sack(in Paint p, Vector2 foot, float halfW, float height, Rgba light, Rgba dark, bool emblem)
    {
        float ink = MathF.Max(1.5f, halfW * 0.07f);
        var body = new Vector2(foot.X, foot.Y - height * 0.42f);
        float rx = halfW, ry = height * 0.44f;
        var neck = new Vector2(foot.X, foot.Y - height * 0.88f);
        // The neck's flare above the cord, then the bulging body.
        Span<Vector2> flare = [neck + new Vector2(-halfW * 0.28f, 0), neck + new Vector2(-halfW * 0.55f, -height * 0.2f), neck + new Vector2(halfW * 0.55f, -height * 0.2f), neck + new Vector2(halfW * 0.28f, 0)];
        Art.PolyOutline(flare, ink * 2, p.C(Art.Ink));
        Art.Poly(flare, p.C(Rgba.Lerp(light, dark, 0.35f)));
        ShopLook.FlatCoin(p, neck + new Vector2(0, -height * 0.2f), halfW * 0.42f);
        Gfx.Ellipse(body, rx + ink, ry + ink, p.C(Art.Ink));
        Art.Poly([neck + new Vector2(-halfW * 0.3f - ink, 0), neck + new Vector2(halfW * 0.3f + ink, 0), body + new Vector2(rx * 0.7f + ink, 0), body + new Vector2(-rx * 0.7f - ink, 0)], p.C(Art.Ink));
        Art.Poly([neck + new Vector2(-halfW * 0.3f, 0), neck + new Vector2(halfW * 0.3f, 0), body + new Vector2(rx * 0.7f, 0), body + new Vector2(-rx * 0.7f, 0)], p.C(Rgba.Lerp(light, dark, 0.2f)));
        Gfx.Ellipse(body, rx, ry, p.C(light), p.C(dark));
        Gfx.Ellipse(body + new Vector2(-rx * 0.35f, -ry * 0.35f), rx * 0.3f, ry * 0.22f, p.C(new Rgba(1, 1, 1, 0.5f)), p.C(new Rgba(1, 1, 1, 0)));
        // The cord.
        Gfx.Rounded(neck.X - halfW * 0.36f, neck.Y - ink * 1.6f, halfW * 0.72f, ink * 3.2f, ink * 1.6f, p.C(ShopLook.GoldDark));
        Gfx.Rounded(neck.X - halfW * 0.34f, neck.Y - ink * 1.1f, halfW * 0.68f, ink * 2.2f, ink * 1.1f, p.C(ShopLook.GoldLight));
        if (emblem) ShopLook.Coin(p, body + new Vector2(0, ry * 0.1f), ry * 0.5f);
    }

    /// <summary>An open treasure chest overflowing with coins, a red gem on the heap.</summary>
    private static void Chest(in Paint p, Vector2 c, float ground, float u)
    {
        float w = 94 * u, h = 44 * u;
        float x = c.X - w / 2, y = ground - h - 2 * u;
        var wood = Rgba.Hex("b5652a");
        var woodDark = Rgba.Hex("5a2a0c");
        float ink = 2f * u;
        // The lid thrown back: its dark inside shows above the box, rimmed in gold.
        float lidTop = y - 34 * u;
        Span<Vector2> lid = [new(x - 3 * u, lidTop), new(x + w + 3 * u, lidTop), new(x + w - 2 * u, y + 2 * u), new(x + 2 * u, y + 2 * u)];
        Art.PolyOutline(lid, ink * 2, p.C(Art.Ink));
        Gfx.Quad(lid[0], lid[1], lid[2], lid[3], p.C(ShopLook.Gold), p.C(ShopLook.Gold), p.C(ShopLook.GoldDark), p.C(ShopLook.GoldDark));
        Gfx.Quad(lid[0] + new Vector2(5 * u, 4 * u), lid[1] + new Vector2(-5 * u, 4 * u), lid[2] + new Vector2(-4 * u, 0), lid[3] + new Vector2(4 * u, 0),
            p.C(Rgba.Hex("3a1606")), p.C(Rgba.Hex("3a1606")), p.C(Rgba.Hex("1a0802")), p.C(Rgba.Hex("1a0802")));
        p.Ctx.Glow.Draw(new Vector2(c.X, y - 10 * u), w * 1.1f, 50 * u, BonusLook.Light(p, Rgba.Hex("ffd060")), 0.7f);
        // Coins spilling over the front, the heap peaking with the gem.
        ShopLook.Heap(p, new Vector2(c.X, y + 8 * u), w * 0.52f, 28 * u, 10 * u, 4);
        ShopLook.Gem(p, new Vector2(c.X + 4 * u, y - 22 * u), 26 * u, Rgba.Hex("ff5a78"), Rgba.Hex("8c0a2e"));
        // The box.
        Gfx.Rounded(x - ink, y - ink, w + 2 * ink, h + 2 * ink, 6 * u, p.C(Art.Ink));
        Gfx.RoundedGradient(x, y, w, h, 5 * u, p.C(Art.Lighter(wood, 0.2f)), p.C(woodDark), p.C(wood));
        foreach (float fx in new[] { 0.12f, 0.88f })
            Gfx.RectGradientV(x + w * fx - 4 * u, y, 8 * u, h, p.C(ShopLook.GoldLight), p.C(ShopLook.GoldDark));
        Gfx.RectGradientV(x, y, w, 6 * u, p.C(ShopLook.GoldLight), p.C(ShopLook.Gold));
        // The lock plate.
        Gfx.Rounded(c.X - 8 * u, y + 8 * u, 16 * u, 18 * u, 4 * u, p.C(Art.Ink));
        Gfx.RoundedGradient(c.X - 6.5f * u, y + 9.5f * u, 13 * u, 15 * u, 3 * u, p.C(ShopLook.GoldLight), p.C(ShopLook.GoldDark));
        Gfx.Disc(new Vector2(c.X, y + 15 * u), 2.2f * u, p.C(Art.Ink));
        // Coins spilt round its foot and tumbling down its sides.
        ShopLook.Heap(p, new Vector2(x + w * 0.2f, ground + 2 * u), w * 0.22f, 8 * u, 9 * u, 5);
        ShopLook.Heap(p, new Vector2(x + w * 0.82f, ground + 2 * u), w * 0.18f, 6 * u, 9 * u, 6);
        ShopLook.Coin(p, new Vector2(x - 1 * u, ground - 12 * u), 12 * u);
        ShopLook.Coin(p, new Vector2(x + w + 1 * u, ground - 16 * u), 13 * u);
        ShopLook.Coin(p, new Vector2(x + w * 0.78f, y - 6 * u), 11 * u);
    }
}

/// <summary>
/// "today_1" to "today_5": the offer of the day. A radiant burst in the multiplier's own colours
/// (2 green, 3 blue, 4 purple, 5 red and gold) with its number as glossy 3D lettering amid coins;
/// "today_1", no offer yet, is the burst round a pile of coins.
/// </summary>
public sealed class OfferTodayPainter(int multiplier) : IPainter
{
    public const int Multipliers = 5;

    public static string PictureOf(int multiplier) => $"today_{multiplier}";

    // Per multiplier: the burst's light, the glow's colour, the lettering's face and its depth.
    private static readonly Rgba[] Ray = [Rgba.Hex("ffd36a"), Rgba.Hex("8dff7a"), Rgba.Hex("7ad8ff"), Rgba.Hex("e09aff"), Rgba.Hex("ffb13a")];
    private static readonly Rgba[] Glow = [Rgba.Hex("ffb43a"), Rgba.Hex("2fd84a"), Rgba.Hex("2a8cff"), Rgba.Hex("a640ff"), Rgba.Hex("ff3a2a")];
    private static readonly Rgba[] Face = [Rgba.Hex("ffe066"), Rgba.Hex("b8ff5a"), Rgba.Hex("8ae6ff"), Rgba.Hex("f0b0ff"), Rgba.Hex("ffd84a")];
    private static readonly Rgba[] Deep = [Rgba.Hex("9a5a00"), Rgba.Hex("0c6a1e"), Rgba.Hex("0a3a9a"), Rgba.Hex("4a0f8a"), Rgba.Hex("a0100a")];

    public void Draw(in Paint p)
    {
        int k = Math.Clamp(multiplier, 1, Multipliers) - 1;
        var c = p.Centre;
        float u = MathF.Min(p.W / 520f, p.H / 300f);
        var heart = c + new Vector2(0, -10 * u);
        p.Ctx.Glow.Draw(heart, p.W * 0.9f, p.H * 1.0f, BonusLook.Light(p, Glow[k]), 0.85f);
        float turn = p.Time * 8f;
        ShopLook.Burst(p, heart, 18, Ray[k], 0.55f, 9f, turn);
        ShopLook.Burst(p, heart, 18, Rgba.White, 0.22f, 3.5f, turn + 10f);
        p.Ctx.Glow.Draw(heart, 260 * u, 200 * u, BonusLook.Light(p, Rgba.Lerp(Ray[k], Rgba.White, 0.5f)), 0.6f);

        float ground = p.Y + p.H - 14 * u;
        ShopLook.Heap(p, new Vector2(c.X - 170 * u, ground), 70 * u, 40 * u, 16 * u, 1);
        ShopLook.Heap(p, new Vector2(c.X + 170 * u, ground), 70 * u, 40 * u, 16 * u, 2);
        ShopLook.Stack(p, new Vector2(c.X - 232 * u, ground + 4 * u), 15 * u, 6, 1);
        ShopLook.Stack(p, new Vector2(c.X + 232 * u, ground + 4 * u), 15 * u, 8, 2);
        if (multiplier <= 1)
        {
            ShopLook.Heap(p, new Vector2(c.X, ground - 6 * u), 110 * u, 120 * u, 19 * u, 3);
            ShopLook.Coin(p, new Vector2(c.X - 20 * u, ground - 132 * u), 34 * u);
            ShopLook.Coin(p, new Vector2(c.X + 44 * u, ground - 100 * u), 26 * u);
        }
        else
        {
            ShopLook.Heap(p, new Vector2(c.X, ground), 120 * u, 30 * u, 15 * u, 3);
            string text = $"{multiplier}X";
            ShopLook.Lettering(p, text, heart + new Vector2(-4 * u, -4 * u), 190 * u, Face[k], Deep[k], Art.Ink);
        }
        // Flying coins and sparkles round the number.
        ShopLook.Coin(p, new Vector2(c.X - 150 * u, c.Y - 92 * u), 20 * u);
        ShopLook.Coin(p, new Vector2(c.X + 160 * u, c.Y - 80 * u), 24 * u);
        ShopLook.Coin(p, new Vector2(c.X + 210 * u, c.Y - 10 * u), 14 * u);
        ShopLook.Coin(p, new Vector2(c.X - 205 * u, c.Y - 20 * u), 15 * u);
        for (int i = 0; i < 7; i++)
        {
            float tw = 0.5f + 0.5f * MathF.Sin(p.Time * 4.5f + i * 1.9f);
            var at = new Vector2(c.X + (-200 + 66 * i) * u, c.Y + (-112 + 40 * ((i * 5) % 3)) * u);
            Art.Glint(p, at, 16 * u * (0.5f + 0.5f * tw), 0.45f + 0.55f * tw);
        }
    }
}

/// <summary>"sale_clock": the timed sale's alarm clock, red and ringing: bells, a hammer, a white face, motion marks.</summary>
public sealed class SaleClockPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float s = p.Min;
        var c = p.Centre + new Vector2(0, s * 0.06f);
        float r = s * 0.32f;
        float ink = MathF.Max(1.5f, s * 0.025f);
        var inkC = p.C(Art.Ink);
        // A shake: the clock rocks a little as it rings.
        float rock = MathF.Sin(p.Time * 30f) * s * 0.01f;
        c.X += rock;
        ShopLook.Shadow(p, new Vector2(c.X, p.Y + p.H - s * 0.05f), r * 0.9f, s * 0.035f);
        // Legs.
        foreach (int side in new[] { -1, 1 })
        {
            var a = c + new Vector2(side * r * 0.55f, r * 0.7f);
            var b = c + new Vector2(side * r * 0.85f, r * 1.18f);
            Gfx.Line(a, b, s * 0.075f + 2 * ink, inkC);
            Gfx.Line(a, b, s * 0.075f, p.C(Rgba.Hex("a80f1e")));
        }
        // The bells and the hammer between them.
        foreach (int side in new[] { -1, 1 })
        {
            var bell = WheelLook.Polar(c, r * 1.08f, side * 42f);
            Art.Dome(p, bell, r * 0.33f, ShopLook.GoldLight, ShopLook.GoldDark, Art.Ink, ink);
        }
        Gfx.Line(c + new Vector2(0, -r), c + new Vector2(0, -r * 1.32f), s * 0.05f + 2 * ink, inkC);
        Gfx.Line(c + new Vector2(0, -r), c + new Vector2(0, -r * 1.32f), s * 0.05f, p.C(ShopLook.GoldDark));
        Gfx.Disc(c + new Vector2(0, -r * 1.36f), s * 0.05f + ink, inkC);
        Gfx.Disc(c + new Vector2(0, -r * 1.36f), s * 0.05f, p.C(ShopLook.GoldLight), p.C(ShopLook.Gold));
        // The red case, the white face, the ticks.
        Gfx.Disc(c, r + ink, inkC);
        Gfx.Disc(c, r, p.C(Rgba.Hex("ff4a4a")), p.C(Rgba.Hex("a00818")));
        Gfx.Ellipse(c + new Vector2(-r * 0.3f, -r * 0.55f), r * 0.45f, r * 0.2f, p.C(new Rgba(1, 1, 1, 0.6f)), p.C(new Rgba(1, 1, 1, 0)));
        float fr = r * 0.76f;
        Gfx.Disc(c, fr + ink * 0.8f, p.C(Rgba.Hex("6a0410")));
        Gfx.Disc(c, fr, p.C(Rgba.White), p.C(Rgba.Hex("e4dce8")));
        for (int i = 0; i < 12; i++)
        {
            bool major = i % 3 == 0;
            Gfx.Line(WheelLook.Polar(c, fr * (major ? 0.72f : 0.8f), i * 30f), WheelLook.Polar(c, fr * 0.92f, i * 30f), MathF.Max(1f, s * (major ? 0.03f : 0.015f)), p.C(Rgba.Hex("3a2a3a")));
        }
        // Hands near the end of the hour, and a racing red second hand.
        Gfx.Line(c, WheelLook.Polar(c, fr * 0.48f, 320f), s * 0.045f, p.C(Art.Ink));
        Gfx.Line(c, WheelLook.Polar(c, fr * 0.7f, 60f), s * 0.035f, p.C(Art.Ink));
        float sec = (p.Time * 90f) % 360f;
        Gfx.Line(WheelLook.Polar(c, fr * 0.15f, sec + 180f), WheelLook.Polar(c, fr * 0.82f, sec), MathF.Max(1f, s * 0.015f), p.C(Rgba.Hex("e0102a")));
        Gfx.Disc(c, s * 0.035f, p.C(Rgba.Hex("e0102a")));
        // Motion marks beside the bells.
        foreach (int side in new[] { -1, 1 })
            for (int i = 0; i < 2; i++)
            {
                float a = side * (62f + i * 16f);
                Gfx.Line(WheelLook.Polar(c, r * 1.3f, a), WheelLook.Polar(c, r * 1.44f, a), MathF.Max(1.5f, s * 0.028f), p.C(Rgba.Hex("ffd84a")));
            }
    }
}

/// <summary>"ribbon": a red banner with folded, notched ends behind it, for "BEST VALUE" and "MOST POPULAR" written on it.</summary>
public sealed class RibbonPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float x = p.X, y = p.Y, w = p.W, h = p.H;
        float ink = MathF.Max(1.5f, h * 0.045f);
        // The band sits a little above the middle (the label written on it stays on the band), the tails lower.
        float b0 = y + h * 0.06f, bandH = h * 0.76f, t0 = y + h * 0.28f, t1 = y + h - ink;
        float tail = w * 0.16f;
        var redLight = Rgba.Hex("ff5a66");
        var red = Rgba.Hex("d4142a");
        var redDark = Rgba.Hex("7a0614");
        foreach (int side in new[] { -1, 1 })
        {
            // The tail, behind, with a V cut at its outer end and shaded darker than the band.
            float outer = side < 0 ? x + ink : x + w - ink;
            float edge = side < 0 ? x + tail : x + w - tail; // the band's end
            float innerX = edge - side * tail * 0.55f;
            Span<Vector2> shape = [new(innerX, t0), new(outer, t0), new(outer - side * tail * 0.42f, (t0 + t1) / 2), new(outer, t1), new(innerX, t1)];
            Art.PolyOutline(shape, ink * 2, p.C(Art.Ink));
            Art.Poly([shape[0], shape[1], shape[2], shape[4]], p.C(Art.Darker(red, 0.86f)));
            Art.Poly([shape[2], shape[3], shape[4]], p.C(Art.Darker(red, 0.7f)));
            Gfx.RectGradientV(MathF.Min(innerX, outer), t0 + ink, MathF.Abs(innerX - outer), (t1 - t0) * 0.3f, p.C(new Rgba(1, 1, 1, 0.2f)), p.C(new Rgba(1, 1, 1, 0)));
            // The fold: the band turns back under itself into the tail, a shadowed triangle below the band's end.
            var fold0 = new Vector2(edge, b0 + bandH - ink);
            var fold1 = new Vector2(edge, t1);
            var fold2 = new Vector2(edge - side * tail * 0.55f, t1);
            Art.PolyOutline([fold0, fold1, fold2], ink * 1.6f, p.C(Art.Ink));
            Art.Poly([fold0, fold1, fold2], p.C(Rgba.Hex("4a020a")));
        }
        // The band in front: outline, a glossy red face, two gold pinstripes.
        float bx = x + tail, bw = w - 2 * tail;
        Gfx.Rounded(bx - ink, b0 - ink * 0.5f, bw + 2 * ink, bandH + ink, MathF.Min(5f, bandH * 0.12f), p.C(Art.Ink));
        Gfx.RoundedGradient(bx, b0 + ink * 0.5f, bw, bandH - ink, MathF.Min(4f, bandH * 0.1f), p.C(redLight), p.C(redDark), p.C(red));
        var pin = p.C(Rgba.Hex("ffd84a") with { A = 0.85f });
        float pinH = MathF.Max(1f, ink * 0.6f);
        Gfx.Rect(bx + ink, b0 + bandH * 0.12f, bw - 2 * ink, pinH, pin);
        Gfx.Rect(bx + ink, b0 + bandH * 0.86f - pinH, bw - 2 * ink, pinH, pin);
        Gfx.RoundedGradient(bx + bw * 0.03f, b0 + ink, bw * 0.94f, bandH * 0.34f, bandH * 0.12f, p.C(new Rgba(1, 1, 1, 0.38f)), p.C(new Rgba(1, 1, 1, 0.02f)));
    }
}

/// <summary>"coupon": a gold-orange ticket with round notches in its sides, a dashed tear line and a star on its stub.</summary>
public sealed class CouponPainter : IPainter
{
    private const int Rows = 48;

    public void Draw(in Paint p)
    {
        float ink = MathF.Max(1.5f, p.H * 0.03f);
        Span<(float, float)> outline = stackalloc (float, float)[Rows + 1];
        Span<(float, float)> face = stackalloc (float, float)[Rows + 1];
        EdgeRows(p.X, p.Y, p.W, p.H, p.H * 0.14f, p.H * 0.17f, outline);
        EdgeRows(p.X + ink, p.Y + ink, p.W - 2 * ink, p.H - 2 * ink, p.H * 0.12f, p.H * 0.17f + ink, face);
        ShopLook.Bands(p.Y, p.H, outline, p.C(Rgba.Hex("6a2a00")), p.C(Rgba.Hex("3a1400")));
        ShopLook.Bands(p.Y + ink, p.H - 2 * ink, face, p.C(Rgba.Hex("ffe27a")), p.C(Rgba.Hex("f07a12")));
        // A gloss over the upper part and a dashed inner border.
        Gfx.RoundedGradient(p.X + p.W * 0.06f, p.Y + ink * 2, p.W * 0.88f, p.H * 0.3f, p.H * 0.1f, p.C(new Rgba(1, 1, 1, 0.45f)), p.C(new Rgba(1, 1, 1, 0)));
        var dash = p.C(Rgba.Hex("a2420a"));
        float stub = p.X + p.W * 0.3f;
        float dh = p.H * 0.07f;
        for (float y = p.Y + p.H * 0.12f; y < p.Y + p.H * 0.88f - dh; y += dh * 2)
            Gfx.Rect(stub - ink * 0.6f, y, ink * 1.2f, dh, dash);
        float inset = p.H * 0.12f;
        float dw = p.W * 0.03f;
        for (float x = stub + dw; x < p.X + p.W - p.H * 0.3f; x += dw * 2)
        {
            Gfx.Rect(x, p.Y + inset, dw, MathF.Max(1f, ink * 0.7f), p.C(Rgba.Hex("fff4c0") with { A = 0.8f }));
            Gfx.Rect(x, p.Y + p.H - inset - ink * 0.7f, dw, MathF.Max(1f, ink * 0.7f), dash);
        }
        // The stub's star.
        float notch = p.H * 0.17f;
        var sc = new Vector2((p.X + notch + stub) / 2f, p.Centre.Y);
        float sr = MathF.Min(p.H * 0.27f, (stub - p.X - notch) * 0.4f);
        Gfx.Star(sc + new Vector2(0, ink * 0.8f), sr + ink, (sr + ink) * 0.45f, 5, p.C(Rgba.Hex("7a3000")), p.C(Rgba.Hex("7a3000")));
        Gfx.Star(sc, sr, sr * 0.45f, 5, p.C(Rgba.Hex("fffbe0")), p.C(Rgba.Hex("ffc23a")));
    }

    /// <summary>The ticket's left and right edge per row: rounded corners and a half-round notch at the middle of each side.</summary>
    private static void EdgeRows(float x, float y, float w, float h, float corner, float notch, Span<(float, float)> rows)
    {
        int n = rows.Length - 1;
        for (int i = 0; i <= n; i++)
        {
            float yy = h * i / n;
            float inset = 0;
            float d = yy < corner ? corner - yy : yy > h - corner ? yy - (h - corner) : 0;
            if (d > 0) inset = corner - MathF.Sqrt(MathF.Max(0, corner * corner - d * d));
            float dm = MathF.Abs(yy - h / 2);
            if (dm < notch) inset = MathF.Max(inset, MathF.Sqrt(notch * notch - dm * dm));
            rows[i] = (x + inset, x + w - inset);
        }
    }
}

/// <summary>"loading_spinner": a ring of twelve dots fading round the turn (the game turns the node).</summary>
public sealed class LoadingSpinnerPainter : IPainter
{
    public const int Dots = 12;

    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float s = p.Min;
        float dot = s * 0.085f;
        float ring = s / 2f - dot - 1f;
        for (int i = 0; i < Dots; i++)
        {
            // The head at the top, the tail fading behind it (anticlockwise).
            float f = 1f - i / (float)Dots;
            var at = WheelLook.Polar(c, ring, -i * 360f / Dots);
            float r = dot * (0.55f + 0.45f * f);
            float a = 0.12f + 0.88f * f;
            Gfx.Disc(at, r + 1f, p.C(new Rgba(0.1f, 0.02f, 0.15f, 0.5f * a)));
            Gfx.Disc(at, r, p.C(new Rgba(1f, 1f, 1f, a)), p.C(new Rgba(1f, 0.8f, 0.35f, a)));
        }
    }
}

/// <summary>
/// "shop_card" and "shop_card_best": the plate of one pack in the shop, a glossy rounded card in
/// violet lighter than the popup's panel with a thin gold rim; the best value's card is brighter,
/// its rim thicker and shining.
/// </summary>
public sealed class ShopCardPainter : IPainter
{
    public void Draw(in Paint p)
    {
        bool best = p.Node?.Picture == "shop_card_best";
        float r = MathF.Min(p.H * 0.22f, 26f);
        float rim = best ? MathF.Max(3f, p.H * 0.04f) : MathF.Max(1.5f, p.H * 0.018f);
        float sh = MathF.Max(2f, p.H * 0.04f);
        float x = p.X, y = p.Y, w = p.W, h = p.H - sh;
        // A soft shadow under the card, inside its place.
        Gfx.Rounded(x + 2, y + sh, w - 4, h, r, p.C(new Rgba(0, 0, 0, 0.35f)));
        var top = best ? Rgba.Hex("a447e0") : Rgba.Hex("6a2fb0");
        var mid = best ? Rgba.Hex("7a22b8") : Rgba.Hex("4a1888");
        var bottom = best ? Rgba.Hex("4a0f7e") : Rgba.Hex("2c0c5a");
        Gfx.RoundedGradient(x, y, w, h, r, p.C(ShopLook.GoldLight), p.C(ShopLook.GoldDark), p.C(ShopLook.Gold));
        Gfx.RoundedGradient(x + rim, y + rim, w - 2 * rim, h - 2 * rim, MathF.Max(0, r - rim), p.C(top), p.C(bottom), p.C(mid));
        Gfx.RoundedOutline(x + rim, y + rim, w - 2 * rim, h - 2 * rim, MathF.Max(0, r - rim), MathF.Max(1f, rim * 0.5f), p.C(new Rgba(0, 0, 0, 0.35f)));
        // The gloss on the upper half, and a light line under the rim.
        float gh = (h - 2 * rim) * 0.42f;
        Gfx.RoundedGradient(x + rim * 2 + 4, y + rim + 3, w - 4 * rim - 8, gh, MathF.Min(r, gh / 2), p.C(new Rgba(1, 1, 1, best ? 0.3f : 0.2f)), p.C(new Rgba(1, 1, 1, 0.02f)));
        if (best)
        {
            // Inner light along the rim and sparkles on its corners.
            Gfx.RoundedOutline(x + rim, y + rim, w - 2 * rim, h - 2 * rim, MathF.Max(0, r - rim), MathF.Max(2f, h * 0.06f), p.C(Rgba.Hex("ffd84a") with { A = 0.35f }), p.C(Rgba.Hex("ffd84a") with { A = 0.1f }));
            float tw = 0.6f + 0.4f * MathF.Sin(p.Time * 4f);
            Art.Glint(p, new Vector2(x + r * 0.8f, y + r * 0.7f), h * 0.14f * tw, tw);
            Art.Glint(p, new Vector2(x + w - r * 0.8f, y + h - r * 0.7f), h * 0.12f * (1.6f - tw), 1.6f - tw);
        }
    }
}
