/*
 * Paints a coin as shapes stacked around the rectangle's centre, each sized from half the shorter
 * side, so it stays round in a wide or tall rectangle; later shapes cover earlier ones, so the
 * order matters.
 */
using System.Numerics;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>A gold play coin: rim, raised face, a star stamp and a highlight. Also the "&lt;sprite=0&gt;" icon in labels.</summary>
public sealed class CoinPainter : IPainter
{
    private static readonly Rgba RimDark = Rgba.Hex("8a5a08");
    private static readonly Rgba Rim = Rgba.Hex("f2b632");
    private static readonly Rgba FaceLight = Rgba.Hex("fff1a8");
    private static readonly Rgba Face = Rgba.Hex("f7c843");
    private static readonly Rgba Stamp = Rgba.Hex("c98a12");

    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        Gfx.Disc(c, r, p.C(RimDark));
        // Lifted by 4% of the radius, so the dark edge behind shows 2% at the top and 10% at the
        // bottom, which reads as thickness.
        Gfx.Disc(c - new Vector2(0, r * 0.04f), r * 0.94f, p.C(Rim), p.C(Rgba.Lerp(Rim, RimDark, 0.4f)));
        Gfx.Disc(c, r * 0.76f, p.C(FaceLight), p.C(Face));
        // Its outer radius equals the face's, so it darkens the face's border without widening it.
        Gfx.Ring(c, r * 0.7f, r * 0.76f, p.C(Rgba.Lerp(Face, RimDark, 0.35f)));
        Gfx.Star(c, r * 0.46f, r * 0.2f, 5, p.C(Stamp), p.C(Rgba.Lerp(Stamp, RimDark, 0.3f)));
        Gfx.Ellipse(c + new Vector2(-r * 0.3f, -r * 0.42f), r * 0.3f, r * 0.13f, p.C(new Rgba(1, 1, 1, 0.55f)), p.C(new Rgba(1, 1, 1, 0)));
    }
}
