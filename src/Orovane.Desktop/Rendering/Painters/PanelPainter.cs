using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>"panel": a dark rounded plate with a metal rim for labels and popups; "panel_light" is its pale variant.</summary>
public sealed class PanelPainter : IPainter
{
    public IEnumerable<string> Pictures => ["panel", "panel_light"];

    public void Draw(in Paint p)
    {
        var pal = Palette.For(p.Theme);
        bool light = p.Node?.Picture == "panel_light";
        float r = p.Node is { CornerRadius: > 0 } n ? n.CornerRadius : MathF.Min(24f, p.Min * 0.25f);
        float rim = MathF.Max(2f, MathF.Min(6f, p.Min * 0.06f));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.C(pal.Metal), p.C(pal.MetalDark));
        var top = light ? Rgba.Lerp(pal.Light, Rgba.White, 0.55f) : ColorMath.Scale(pal.Deep, 0.9f);
        var bottom = light ? Rgba.Lerp(pal.Light, Rgba.White, 0.25f) : Rgba.Lerp(pal.Deep, pal.Base, 0.45f);
        Gfx.RoundedGradient(p.X + rim, p.Y + rim, p.W - 2 * rim, p.H - 2 * rim, MathF.Max(0, r - rim), p.C(top), p.C(bottom));
        Gfx.RoundedGradient(p.X + rim, p.Y + rim, p.W - 2 * rim, (p.H - 2 * rim) * 0.35f, MathF.Max(0, r - rim),
            p.C(new Rgba(1, 1, 1, 0.1f)), p.C(new Rgba(1, 1, 1, 0f)));
    }
}
