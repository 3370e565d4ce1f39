using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>
/// "panel": a rounded plate in the scene's colour (top lighter, bottom darker or the gradient
/// bottom) with a light rim and a gloss along its top; translucent colours give a smoked inset.
/// "panel_light" is the same plate a good deal lighter.
/// </summary>
public sealed class PanelPainter : IPainter, IOpaquePainter
{
    public void Draw(in Paint p)
    {
        bool light = p.Node?.Picture == "panel_light";
        var baseColor = light ? Paint.Shade(p.Tint, 1.55f) : p.Tint;
        float r = p.Node is { CornerRadius: > 0 } n ? n.CornerRadius : MathF.Min(24f, p.Min * 0.25f);
        r = MathF.Min(r, p.Min / 2);
        float rim = MathF.Max(2f, MathF.Min(5f, p.Min * 0.05f));
        var rimTop = Paint.Shade(baseColor, 1.7f);
        var rimBottom = Paint.Shade(baseColor, 1.2f);
        var top = Paint.Shade(baseColor, 1.25f);
        var bottom = p.Bottom ?? Paint.Shade(baseColor, 0.7f);
        // The rim is a band, not a plate under the face: every layer costs fill on a software GL.
        Gfx.RoundedGradient(p.X + rim * 0.5f, p.Y + rim * 0.5f, p.W - rim, p.H - rim, MathF.Max(0, r - rim * 0.5f), p.S(top), p.S(bottom));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, rim, p.S(rimTop), p.S(rimBottom));
        float gh = (p.H - 2 * rim) * 0.42f;
        Gfx.RoundedGradient(p.X + rim * 2, p.Y + rim * 1.5f, p.W - 4 * rim, gh, MathF.Min(MathF.Max(0, r - rim * 2), gh / 2),
            Gfx.ToColor(new Rgba(1, 1, 1, 0.14f * p.Tint.A)), Gfx.ToColor(new Rgba(1, 1, 1, 0f)));
    }

    /// <summary>
    /// An opaque plate covers its whole rounded rectangle: the face reaches under the rim band, whose
    /// corners share the face's centres.
    /// </summary>
    public bool OpaqueShape(Image image, Rgba tint, Rgba? bottom, float x, float y, float w, float h, out RoundedBox shape)
    {
        shape = default;
        // A button's look changes as it is pressed or disabled: only a plain picture makes the promise.
        if (image.GetType() != typeof(Image)) return false;
        if (image.Picture is not ("panel" or "panel_light") || tint.A < 1f || bottom is { A: < 1f }) return false;
        float min = MathF.Min(w, h);
        float r = MathF.Min(image.CornerRadius > 0 ? image.CornerRadius : MathF.Min(24f, min * 0.25f), min / 2);
        shape = new RoundedBox(x, y, w, h, MathF.Max(0, r));
        return true;
    }
}
