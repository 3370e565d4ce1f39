using System.Numerics;
using Orovane.Desktop.Rendering;

namespace Orovane.Desktop.PopupArt;

/// <summary>
/// "win_rays": the burst of light behind a win banner: a glow and sixteen rays fading outwards, in
/// the scene's colour, added onto what lies beneath. The banner turns the node to make them sweep.
/// </summary>
public sealed class WinRaysPainter : IPainter
{
    private const int Rays = 16;

    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2;
        Gfx.BeginAdditive();
        Gfx.Disc(c, r * 0.55f, p.S(p.Tint with { A = p.Tint.A * 0.55f }), p.S(p.Tint with { A = 0 }));
        var core = p.S(p.Tint with { A = p.Tint.A * 0.5f });
        var tip = p.S(p.Tint with { A = 0 });
        float half = MathF.PI / Rays * 0.45f;
        for (int i = 0; i < Rays; i++)
        {
            float a = MathF.Tau * i / Rays;
            float len = i % 2 == 0 ? r : r * 0.78f;
            var a1 = c + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * len;
            var a2 = c + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * len;
            Gfx.Triangle(c, a1, a2, core, tip, tip);
        }
        Gfx.BeginNormal();
    }
}
