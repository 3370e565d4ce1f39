/*
 * Paints stars, glints and gems directly from the picture name, with fixed colours that follow
 * neither theme nor node tint. Each shape is centred in its rectangle and scaled by the shorter
 * side, and layers go down back to front.
 */
using System.Numerics;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>"star": a gold five-pointed star; "sparkle": a four-pointed glint for particles and lights.</summary>
public sealed class StarPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        if (p.Node?.Picture == "sparkle")
        {
            // The inner radius is only 16% of the outer, which makes the points needle thin; the
            // second colour has zero alpha, so the glint fades out.
            Gfx.Star(c, r, r * 0.16f, 4, p.C(Rgba.White), p.C(new Rgba(1f, 0.95f, 0.7f, 0f)));
            Gfx.Disc(c, r * 0.22f, p.C(Rgba.White), p.C(new Rgba(1, 1, 1, 0)));
            return;
        }
        // A shadow, drawn first and slightly lower, so it peeks out from under the smaller gold
        // star.
        Gfx.Star(c + new Vector2(0, r * 0.06f), r, r * 0.45f, 5, p.C(new Rgba(0, 0, 0, 0.35f)), p.C(new Rgba(0, 0, 0, 0.35f)));
        Gfx.Star(c, r * 0.96f, r * 0.43f, 5, p.C(Rgba.Hex("fff3a0")), p.C(Rgba.Hex("e09a10")));
        Gfx.Star(c, r * 0.6f, r * 0.27f, 5, p.C(Rgba.Hex("ffe066")), p.C(Rgba.Hex("f2b01e")));
    }
}

/// <summary>"gem_red", "gem_green", "gem_blue", "gem_violet": a cut gem with facets and a glint.</summary>
public sealed class GemPainter : IPainter
{
    public void Draw(in Paint p)
    {
        // "gem_red" has no case of its own: it shares the default with missing and unknown names.
        var baseColor = (p.Node?.Picture ?? "") switch
        {
            "gem_green" => Rgba.Hex("2fd66b"),
            "gem_blue" => Rgba.Hex("2f8cff"),
            "gem_violet" => Rgba.Hex("b14cff"),
            _ => Rgba.Hex("ff2f4f"),
        };
        var c = p.Centre;
        // Slightly under half, which leaves a margin: a shorter side of 100 gives 46.
        float r = p.Min * 0.46f;
        // Outline: a hexagon-like brilliant seen from the front.
        var top = c + new Vector2(0, -r);
        var tl = c + new Vector2(-r * 0.9f, -r * 0.35f);
        var tr = c + new Vector2(r * 0.9f, -r * 0.35f);
        var bottom = c + new Vector2(0, r);
        // The table corners lie at the same height as tl and tr, so the upper and lower facets
        // meet along one straight line and share corners without gaps.
        var table0 = c + new Vector2(-r * 0.45f, -r * 0.35f);
        var table1 = c + new Vector2(r * 0.45f, -r * 0.35f);
        var light = Rgba.Lerp(baseColor, Rgba.White, 0.55f);
        var dark = ColorMath.Scale(baseColor, 0.45f);
        // The upper facets darken from left to right, as if lit from the left.
        Gfx.Triangle(top, tl, table0, p.C(light));
        Gfx.Triangle(top, table0, table1, p.C(Rgba.Lerp(baseColor, Rgba.White, 0.3f)));
        Gfx.Triangle(top, table1, tr, p.C(baseColor));
        Gfx.Triangle(tl, bottom, table0, p.C(ColorMath.Scale(baseColor, 0.75f)));
        Gfx.Triangle(table0, bottom, table1, p.C(baseColor), p.C(dark), p.C(baseColor));
        Gfx.Triangle(table1, bottom, tr, p.C(dark));
        Gfx.Star(c + new Vector2(-r * 0.3f, -r * 0.45f), r * 0.28f, r * 0.05f, 4, p.C(Rgba.White), p.C(new Rgba(1, 1, 1, 0)));
    }
}
