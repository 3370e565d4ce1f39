using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>The colours of the rewarded video's made-up soda and its pieces shared by the pictures.</summary>
internal static class AdLook
{
    public static readonly Rgba Night = Rgba.Hex("12052e");
    public static readonly Rgba Violet = Rgba.Hex("3b0f7a");
    public static readonly Rgba Magenta = Rgba.Hex("c2259b");
    public static readonly Rgba Cyan = Rgba.Hex("5cf2ff");
    public static readonly Rgba Lemon = Rgba.Hex("fff27a");
    public static readonly Rgba Silver = Rgba.Hex("e9edf5");
    public static readonly Rgba SilverDark = Rgba.Hex("8a93a6");

    /// <summary>A flavour's can: its body's light and dark, and its label's colour.</summary>
    public readonly record struct Flavour(Rgba Light, Rgba Dark, Rgba Band, string Word);

    public static readonly Flavour Cosmo = new(Rgba.Hex("61e8ff"), Rgba.Hex("3a1c9c"), Rgba.Hex("ff5fb8"), "ORIGINAL");
    public static readonly Flavour Berry = new(Rgba.Hex("ff7ad9"), Rgba.Hex("6a0f6e"), Rgba.Hex("5cf2ff"), "BERRY");
    public static readonly Flavour Lime = new(Rgba.Hex("b6ff6a"), Rgba.Hex("16703a"), Rgba.Hex("2c5bff"), "LIME");
    public static readonly Flavour Orange = new(Rgba.Hex("ffc05a"), Rgba.Hex("b83a0a"), Rgba.Hex("7a2cff"), "ORANGE");

    /// <summary>A cylinder's face seen from the front: dark edges, a light stripe left of the middle.</summary>
    public static void Cylinder(in Paint p, float x, float y, float w, float h, Rgba light, Rgba dark)
    {
        float a = w * 0.32f, b = w * 0.14f;
        Gfx.RectGradientH(x, y, a, h, p.C(dark), p.C(light));
        Gfx.RectGradientH(x + a, y, b, h, p.C(light), p.C(Art.Lighter(light, 0.55f)));
        Gfx.RectGradientH(x + a + b, y, w - a - b, h, p.C(Art.Lighter(light, 0.55f)), p.C(dark));
    }
}

/// <summary>"ad_backdrop": deep space behind the soda, violet to magenta, with a glowing horizon and fixed stars.</summary>
public sealed class AdBackdropPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        float h1 = p.H * 0.62f;
        Gfx.RectGradientV(p.X, p.Y, p.W, h1, p.C(AdLook.Night), p.C(AdLook.Violet));
        Gfx.RectGradientV(p.X, p.Y + h1, p.W, p.H - h1, p.C(AdLook.Violet), p.C(AdLook.Magenta));
        // The horizon's glow, where the can stands.
        var horizon = new Vector2(p.Centre.X, p.Y + p.H * 0.74f);
        Gfx.Ellipse(horizon, p.W * 0.85f, p.H * 0.2f, p.C(new Rgba(1f, 0.55f, 0.9f, 0.55f)), p.C(new Rgba(1f, 0.4f, 0.8f, 0)));
        Gfx.Ellipse(horizon, p.W * 0.5f, p.H * 0.07f, p.C(new Rgba(1f, 0.9f, 1f, 0.5f)), p.C(new Rgba(1f, 0.7f, 1f, 0)));
        // A soft nebula up high.
        Gfx.Ellipse(new Vector2(p.X + p.W * 0.72f, p.Y + p.H * 0.22f), p.W * 0.45f, p.H * 0.12f, p.C(new Rgba(0.36f, 0.95f, 1f, 0.18f)), p.C(new Rgba(0.36f, 0.95f, 1f, 0)));
        // A floor of perspective lines under the horizon, like an arcade's.
        var lineColour = p.C(new Rgba(1f, 0.75f, 1f, 0.28f));
        float floorTop = p.Y + p.H * 0.74f;
        for (int i = -8; i <= 8; i++)
            Gfx.Line(new Vector2(p.Centre.X + i * p.W * 0.03f, floorTop), new Vector2(p.Centre.X + i * p.W * 0.22f, p.Y + p.H), MathF.Max(1f, p.W * 0.003f), lineColour);
        for (int i = 1; i <= 6; i++)
        {
            float f = i / 6f;
            float y = floorTop + (p.Y + p.H - floorTop) * f * f;
            Gfx.Line(new Vector2(p.X, y), new Vector2(p.X + p.W, y), MathF.Max(1f, p.W * 0.003f), lineColour);
        }
        // Fixed small stars: a steady sprinkle (the twinkling ones are nodes of their own).
        for (int i = 0; i < 70; i++)
        {
            float fx = (i * 0.6180339f) % 1f;
            float fy = (i * 0.4142135f + i * i * 0.0031f) % 1f * 0.7f;
            float r = MathF.Max(1f, p.W * (0.0015f + 0.002f * ((i * 7) % 5) / 4f));
            Gfx.Disc(new Vector2(p.X + fx * p.W, p.Y + fy * p.H), r, p.C(new Rgba(1, 1, 1, 0.35f + 0.5f * ((i * 3) % 4) / 3f)));
        }
    }
}

/// <summary>"ad_planet": a ringed planet in candy colours.</summary>
public sealed class AdPlanetPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min * 0.3f;
        // The ring is a flattened band round the planet: its far half behind the planet, its near half over it.
        Band(p, c, r, MathF.PI, MathF.Tau);
        Gfx.Disc(c, r, p.C(Rgba.Hex("ffb0e0")), p.C(Rgba.Hex("8a2a9c")));
        Gfx.Ellipse(c + new Vector2(0, -r * 0.3f), r * 0.95f, r * 0.14f, p.C(new Rgba(1f, 1f, 1f, 0.25f)), p.C(new Rgba(1, 1, 1, 0)));
        Gfx.Ellipse(c + new Vector2(0, r * 0.25f), r * 0.9f, r * 0.12f, p.C(new Rgba(0.5f, 0.1f, 0.6f, 0.3f)), p.C(new Rgba(0.5f, 0.1f, 0.6f, 0)));
        Gfx.Ellipse(c + new Vector2(-r * 0.35f, -r * 0.45f), r * 0.35f, r * 0.2f, p.C(new Rgba(1, 1, 1, 0.55f)), p.C(new Rgba(1, 1, 1, 0)));
        Band(p, c, r, 0, MathF.PI);
    }

    private static void Band(in Paint p, Vector2 c, float r, float from, float to)
    {
        for (int k = 0; k < 2; k++)
        {
            float rx = r * (1.75f - k * 0.2f), ry = r * (0.38f - k * 0.05f);
            var col = p.C(k == 0 ? new Rgba(1f, 0.86f, 0.5f, 0.9f) : new Rgba(1f, 0.6f, 0.85f, 0.85f));
            const int n = 32;
            for (int i = 0; i < n; i++)
            {
                float a0 = from + (to - from) * i / n, a1 = from + (to - from) * (i + 1) / n;
                Gfx.Line(c + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry), c + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry), r * 0.12f, col);
            }
        }
    }
}

/// <summary>"ad_burst": soft rays from the middle, behind the can; the node turns it.</summary>
public sealed class AdBurstPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        const int rays = 18;
        for (int i = 0; i < rays; i++)
        {
            float a = MathF.Tau * i / rays, half = MathF.PI / rays * 0.55f;
            var d0 = new Vector2(MathF.Cos(a - half), MathF.Sin(a - half));
            var d1 = new Vector2(MathF.Cos(a + half), MathF.Sin(a + half));
            Gfx.Triangle(c, c + d0 * r, c + d1 * r, p.C(new Rgba(1, 1, 1, 0.9f)), p.C(new Rgba(1, 1, 1, 0)), p.C(new Rgba(1, 1, 1, 0)));
        }
        Gfx.Disc(c, r * 0.35f, p.C(new Rgba(1, 1, 1, 0.7f)), p.C(new Rgba(1, 1, 1, 0)));
    }
}

/// <summary>"ad_bubble": a fizzy bubble, clear with a bright rim and a glint.</summary>
public sealed class AdBubblePainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f * 0.92f;
        Gfx.Disc(c, r, p.C(new Rgba(0.7f, 0.95f, 1f, 0.08f)), p.C(new Rgba(0.8f, 1f, 1f, 0.35f)));
        Gfx.Ring(c, r * 0.86f, r, p.C(new Rgba(1, 1, 1, 0.75f)));
        Gfx.Ellipse(c + new Vector2(-r * 0.35f, -r * 0.38f), r * 0.3f, r * 0.18f, p.C(new Rgba(1, 1, 1, 0.9f)), p.C(new Rgba(1, 1, 1, 0.2f)));
    }
}

/// <summary>"ad_can", "ad_can_berry", "ad_can_lime", "ad_can_orange": the soda can of a flavour, standing, with its label.</summary>
internal sealed class AdCanPainter : ICachedPicture
{
    private readonly AdLook.Flavour _f;

    public AdCanPainter(AdLook.Flavour flavour) => _f = flavour;

    public void Draw(in Paint p)
    {
        float w = MathF.Min(p.W, p.H * 0.55f), h = w / 0.55f;
        float x = p.Centre.X - w / 2, y = p.Centre.Y - h / 2;
        float ow = MathF.Max(2f, w * 0.025f);
        float neck = h * 0.07f, foot = h * 0.05f;
        float ellipse = w * 0.13f;
        // Outline: the whole silhouette a little larger in ink.
        var ink = p.C(Rgba.Hex("14062a"));
        Gfx.Ellipse(new Vector2(p.Centre.X, y + neck), w * 0.4f + ow, ellipse + ow, ink);
        Art.Poly([new(x + w * 0.1f - ow, y + neck), new(x + w * 0.9f + ow, y + neck), new(x + w + ow, y + neck * 2.2f), new(x - ow, y + neck * 2.2f)], ink);
        Gfx.Rounded(x - ow, y + neck * 2.2f - ow, w + 2 * ow, h - neck * 2.2f - foot + 2 * ow, w * 0.05f, ink);
        Gfx.Ellipse(new Vector2(p.Centre.X, y + h - foot), w * 0.46f + ow, ellipse + ow, ink);

        // The silver bottom rim and neck.
        Gfx.Ellipse(new Vector2(p.Centre.X, y + h - foot), w * 0.46f, ellipse, p.C(AdLook.SilverDark));
        AdLook.Cylinder(p, x + w * 0.04f, y + h - foot * 2.2f, w * 0.92f, foot * 1.2f, AdLook.Silver, AdLook.SilverDark);
        Art.Poly([new(x + w * 0.1f, y + neck), new(x + w * 0.9f, y + neck), new(x + w, y + neck * 2.2f), new(x, y + neck * 2.2f)], p.C(AdLook.SilverDark));
        AdLook.Cylinder(p, x + w * 0.1f, y + neck, w * 0.8f, neck * 0.6f, AdLook.Silver, AdLook.SilverDark);

        // The body in the flavour's colours.
        float bodyTop = y + neck * 2.2f, bodyH = h - neck * 2.2f - foot * 2.2f;
        AdLook.Cylinder(p, x, bodyTop, w, bodyH, _f.Light, _f.Dark);
        // The label band, the brand and the flavour's word.
        float bandY = bodyTop + bodyH * 0.28f, bandH = bodyH * 0.36f;
        AdLook.Cylinder(p, x, bandY, w, bandH, Art.Lighter(_f.Band, 0.35f), Art.Darker(_f.Band, 0.72f));
        Gfx.Rect(x, bandY, w, MathF.Max(1.5f, h * 0.006f), p.C(new Rgba(1, 1, 1, 0.8f)));
        Gfx.Rect(x, bandY + bandH - MathF.Max(1.5f, h * 0.006f), w, MathF.Max(1.5f, h * 0.006f), p.C(new Rgba(1, 1, 1, 0.8f)));
        float big = Art.Fit(p, "COSMO", w * 0.36f, w * 0.86f);
        Art.Text(p, "COSMO", new Vector2(p.Centre.X, bandY + bandH * 0.3f), big, Rgba.White, Rgba.Hex("14062a"), MathF.Max(1.5f, w * 0.018f), shadow: false);
        Art.Text(p, "FIZZ", new Vector2(p.Centre.X, bandY + bandH * 0.72f), big * 1.1f, AdLook.Lemon, Rgba.Hex("14062a"), MathF.Max(1.5f, w * 0.018f), shadow: false);
        // A star emblem above the band and the flavour's word under it.
        Gfx.Star(new Vector2(p.Centre.X, bodyTop + bodyH * 0.14f), w * 0.13f, w * 0.055f, 5, p.C(AdLook.Lemon), p.C(Rgba.Hex("ffb020")), -90);
        float word = Art.Fit(p, _f.Word, w * 0.14f, w * 0.8f);
        Art.Text(p, _f.Word, new Vector2(p.Centre.X, bodyTop + bodyH * 0.8f), word, Rgba.White, Art.Darker(_f.Dark, 0.6f), MathF.Max(1f, w * 0.01f), shadow: false);

        // The lid with its ring pull, and the gloss down the can.
        var lid = new Vector2(p.Centre.X, y + neck);
        Gfx.Ellipse(lid, w * 0.4f, ellipse, p.C(AdLook.Silver), p.C(AdLook.SilverDark));
        Gfx.Ellipse(lid, w * 0.32f, ellipse * 0.72f, p.C(Rgba.Hex("c9cfdb")), p.C(AdLook.Silver));
        Gfx.Ellipse(lid + new Vector2(w * 0.04f, 0), w * 0.12f, ellipse * 0.32f, p.C(AdLook.SilverDark));
        Gfx.Ellipse(lid + new Vector2(w * 0.04f, 0), w * 0.08f, ellipse * 0.18f, p.C(AdLook.Silver));
        Gfx.RectGradientH(x + w * 0.3f, bodyTop + bodyH * 0.03f, w * 0.07f, bodyH * 0.94f, p.C(new Rgba(1, 1, 1, 0)), p.C(new Rgba(1, 1, 1, 0.5f)));
        Gfx.RectGradientH(x + w * 0.37f, bodyTop + bodyH * 0.03f, w * 0.05f, bodyH * 0.94f, p.C(new Rgba(1, 1, 1, 0.5f)), p.C(new Rgba(1, 1, 1, 0)));
        // Drops of condensation: it is cold.
        for (int i = 0; i < 9; i++)
        {
            float fx = 0.12f + (i * 0.6180339f) % 0.76f, fy = 0.05f + (i * 0.3819f) % 0.9f;
            var d = new Vector2(x + fx * w, bodyTop + fy * bodyH);
            float dr = w * (0.018f + 0.01f * (i % 3));
            Gfx.Ellipse(d, dr, dr * 1.3f, p.C(new Rgba(1, 1, 1, 0.45f)), p.C(new Rgba(1, 1, 1, 0.15f)));
        }
    }
}

/// <summary>"ad_close": the ad's close sign, a white cross on a dark disc.</summary>
public sealed class AdClosePainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f * 0.9f;
        Gfx.Disc(c, r, p.C(new Rgba(0, 0, 0, 0.6f)));
        Gfx.Ring(c, r * 0.9f, r, p.C(new Rgba(1, 1, 1, 0.7f)));
        float k = r * 0.38f, t = MathF.Max(2f, r * 0.14f);
        Gfx.Line(c + new Vector2(-k, -k), c + new Vector2(k, k), t, p.C(Rgba.White));
        Gfx.Line(c + new Vector2(-k, k), c + new Vector2(k, -k), t, p.C(Rgba.White));
        Gfx.Disc(c + new Vector2(-k, -k), t / 2, p.C(Rgba.White));
        Gfx.Disc(c + new Vector2(k, k), t / 2, p.C(Rgba.White));
        Gfx.Disc(c + new Vector2(-k, k), t / 2, p.C(Rgba.White));
        Gfx.Disc(c + new Vector2(k, -k), t / 2, p.C(Rgba.White));
    }
}

/// <summary>"ad_play": the ad buttons' sign, a white play triangle in a ring, like a video's.</summary>
public sealed class AdPlayPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f * 0.92f;
        Gfx.Disc(c + new Vector2(0, r * 0.06f), r, p.C(new Rgba(0, 0, 0, 0.3f)));
        Gfx.Disc(c, r, p.C(Rgba.White), p.C(Rgba.Hex("dfe8f0")));
        Gfx.Disc(c, r * 0.82f, p.C(Rgba.Hex("2fbf5a")), p.C(Rgba.Hex("137a34")));
        float s = r * 0.5f;
        var a = c + new Vector2(-s * 0.55f, -s);
        var b = c + new Vector2(s * 1.05f, 0);
        var d = c + new Vector2(-s * 0.55f, s);
        Gfx.Triangle(a, b, d, p.C(Rgba.White));
    }
}

/// <summary>"ad_cta": the end card's call-to-action plate, a glossy hot-pink pill.</summary>
public sealed class AdCallToActionPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        float r = p.H / 2f;
        Art.Plaque(p, p.X + 3, p.Y + 3, p.W - 6, p.H - 6, r - 3, Rgba.Hex("ff4fae"), Rgba.Hex("b0126a"), Rgba.Hex("4a0530"), 3);
    }
}
