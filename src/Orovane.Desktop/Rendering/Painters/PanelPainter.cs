using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>
/// "panel": a rounded plate in the scene's colour (top lighter, bottom darker or the gradient
/// bottom) with a light rim and a gloss along its top; translucent colours give a smoked inset.
/// "panel_light" is the same plate a good deal lighter.
/// </summary>
public sealed class PanelPainter : IPainter
{
    public IEnumerable<string> Pictures => ["panel", "panel_light"];

    public void Draw(in Paint p)
    {
        bool light = p.Node?.Picture == "panel_light";
        var baseColor = light ? Paint.Shade(p.Tint, 1.55f) : p.Tint;
        float r = p.Node is { CornerRadius: > 0 } n ? n.CornerRadius : MathF.Min(24f, p.Min * 0.25f);
        r = MathF.Min(r, p.Min / 2);
        float rim = MathF.Max(2f, MathF.Min(5f, p.Min * 0.05f));
        var rimTop = Paint.Shade(baseColor, 1.7f);
        var rimBottom = Paint.Shade(baseColor, 1.2f);
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.S(rimTop), p.S(rimBottom));
        var top = Paint.Shade(baseColor, 1.25f);
        var bottom = p.Bottom ?? Paint.Shade(baseColor, 0.7f);
        Gfx.RoundedGradient(p.X + rim, p.Y + rim, p.W - 2 * rim, p.H - 2 * rim, MathF.Max(0, r - rim), p.S(top), p.S(bottom));
        float gh = (p.H - 2 * rim) * 0.42f;
        Gfx.RoundedGradient(p.X + rim * 2, p.Y + rim * 1.5f, p.W - 4 * rim, gh, MathF.Min(MathF.Max(0, r - rim * 2), gh / 2),
            Gfx.ToColor(new Rgba(1, 1, 1, 0.14f * p.Tint.A)), Gfx.ToColor(new Rgba(1, 1, 1, 0f)));
    }
}
