using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>
/// "icon_bolt": a lightning bolt in the node's colour on a dark edge, for the turbo toggle. The scene
/// colours it lit or unlit.
/// </summary>
public sealed class BoltPainter : IPainter
{
    // Two slanted wedges in a unit box centred on 0: the upper one and the lower one, sharing the kink.
    private static readonly Vector2[][] Wedges =
    [
        [new(0.12f, -0.5f), new(-0.3f, 0.07f), new(-0.02f, 0.07f), new(0.05f, -0.09f)],
        [new(-0.02f, 0.07f), new(-0.14f, 0.5f), new(0.3f, -0.09f), new(0.05f, -0.09f)],
    ];

    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float s = p.Min;
        Fill(c + new Vector2(0, s * 0.04f), s * 1.2f, p.C(new Rgba(0, 0, 0, 0.35f)));
        Fill(c, s * 1.2f, p.C(Art.Ink));
        Fill(c, s, p.C(Rgba.White));
        Fill(c + new Vector2(-s * 0.03f, -s * 0.05f), s * 0.55f, p.C(new Rgba(1, 1, 1, 0.55f)));
    }

    private static void Fill(Vector2 c, float s, Raylib_cs.Color col)
    {
        foreach (var w in Wedges)
        {
            Gfx.Triangle(c + w[0] * s, c + w[1] * s, c + w[2] * s, col);
            Gfx.Triangle(c + w[0] * s, c + w[2] * s, c + w[3] * s, col);
        }
    }
}
