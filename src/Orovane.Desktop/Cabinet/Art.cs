using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.Cabinet;

/// <summary>Drawing pieces the cabinet's art shares: outlined text, glossy plaques, bevelled discs.</summary>
internal static class Art
{
    public static readonly Rgba Ink = Rgba.Hex("1c0c03");

    /// <summary>Bold text centred on a point, with a dark outline of <paramref name="outline"/> pixels and an optional drop shadow.</summary>
    public static void Text(in Paint p, string text, Vector2 centre, float size, Rgba fill, Rgba outlineColor, float outline, bool shadow = true)
    {
        var font = p.Ctx.Fonts.Bold;
        float spacing = size * 0.02f;
        var m = Raylib.MeasureTextEx(font, text, size, spacing);
        var at = new Vector2(centre.X - m.X / 2f, centre.Y - m.Y / 2f);
        if (shadow) Raylib.DrawTextEx(font, text, at + new Vector2(0, outline * 1.3f + size * 0.03f), size, spacing, p.C(new Rgba(0, 0, 0, 0.45f)));
        if (outline > 0)
        {
            var oc = p.C(outlineColor);
            // Thin outlines close with the four diagonals; thick ones need the axes too.
            int n = outline < 2.5f ? 4 : 8;
            for (int i = 0; i < n; i++)
            {
                float a = MathF.Tau * i / n + MathF.PI / 4f;
                Raylib.DrawTextEx(font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, spacing, oc);
            }
        }
        Raylib.DrawTextEx(font, text, at, size, spacing, p.C(fill));
    }

    /// <summary>Width of a text at a size, to fit words into plaques.</summary>
    public static float TextWidth(in Paint p, string text, float size) =>
        Raylib.MeasureTextEx(p.Ctx.Fonts.Bold, text, size, size * 0.02f).X;

    /// <summary>The largest size at most <paramref name="size"/> at which the text fits the width.</summary>
    public static float Fit(in Paint p, string text, float size, float width)
    {
        float w = TextWidth(p, text, size);
        return w <= width || w <= 0 ? size : size * width / w;
    }

    /// <summary>A glossy rounded plaque: dark outline, gradient face, light rim and a gloss band on the upper half.</summary>
    public static void Plaque(in Paint p, float x, float y, float w, float h, float r, Rgba top, Rgba bottom, Rgba outline, float outlineWidth)
    {
        Gfx.Rounded(x - outlineWidth, y - outlineWidth + outlineWidth * 0.6f, w + 2 * outlineWidth, h + 2 * outlineWidth, r + outlineWidth, p.C(new Rgba(0, 0, 0, 0.35f)));
        Gfx.Rounded(x - outlineWidth, y - outlineWidth, w + 2 * outlineWidth, h + 2 * outlineWidth, r + outlineWidth, p.C(outline));
        Gfx.RoundedGradient(x, y, w, h, r, p.C(Rgba.Lerp(top, Rgba.White, 0.25f)), p.C(bottom), p.C(top));
        Gfx.RoundedOutline(x, y, w, h, r, MathF.Max(1f, h * 0.05f), p.C(new Rgba(1, 1, 1, 0.35f)));
        float gh = h * 0.42f;
        Gfx.RoundedGradient(x + w * 0.05f, y + h * 0.07f, w * 0.9f, gh, MathF.Min(r, gh / 2f),
            p.C(new Rgba(1, 1, 1, 0.55f)), p.C(new Rgba(1, 1, 1, 0.04f)));
    }

    /// <summary>A domed disc: outline, radial body from light centre to dark rim, and a gloss highlight.</summary>
    public static void Dome(in Paint p, Vector2 c, float r, Rgba light, Rgba dark, Rgba outline, float outlineWidth)
    {
        Gfx.Disc(c + new Vector2(0, outlineWidth * 0.8f), r + outlineWidth, p.C(new Rgba(0, 0, 0, 0.3f)));
        Gfx.Disc(c, r + outlineWidth, p.C(outline));
        Gfx.Disc(c, r, p.C(Rgba.Lerp(light, dark, 0.3f)), p.C(dark));
        Gfx.Disc(c + new Vector2(-r * 0.22f, -r * 0.25f), r * 0.62f, p.C(light), p.C(light with { A = 0f }));
        Gfx.Ellipse(c + new Vector2(-r * 0.28f, -r * 0.45f), r * 0.42f, r * 0.24f, p.C(new Rgba(1, 1, 1, 0.75f)), p.C(new Rgba(1, 1, 1, 0)));
    }

    /// <summary>A filled convex polygon (a fan from its first point).</summary>
    public static void Poly(ReadOnlySpan<Vector2> pts, Color c)
    {
        for (int i = 1; i + 1 < pts.Length; i++) Gfx.Triangle(pts[0], pts[i], pts[i + 1], c);
    }

    /// <summary>A polygon's outline as thick segments with round joints.</summary>
    public static void PolyOutline(ReadOnlySpan<Vector2> pts, float t, Color c)
    {
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            Gfx.Line(a, b, t, c);
            Gfx.Disc(a, t / 2f, c, null, 12);
        }
    }

    /// <summary>A four-pointed glint.</summary>
    public static void Glint(in Paint p, Vector2 c, float r, float alpha = 1f)
    {
        Gfx.Star(c, r, r * 0.14f, 4, p.C(new Rgba(1, 1, 1, alpha)), p.C(new Rgba(1, 1, 1, 0)));
        Gfx.Disc(c, r * 0.2f, p.C(new Rgba(1, 1, 1, alpha)), p.C(new Rgba(1, 1, 1, 0)));
    }

    /// <summary>A colour used as it stands (only the material's hue shift), for art drawn in the scene's own colour.</summary>
    public static Color Raw(in Paint p, Rgba c) => Gfx.ToColor(ColorMath.HueShift(c, p.Hue));

    public static Rgba Lighter(Rgba c, float t) => Rgba.Lerp(c, Rgba.White with { A = c.A }, t);
    public static Rgba Darker(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
