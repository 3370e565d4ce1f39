using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.PopupArt;

/// <summary>
/// "popup_frame": the metal frame around a popup's plate, in the scene's colour (the theme's frame):
/// a bright band lit from above with a dark groove inside it, so the plate reads as set into a bezel.
/// </summary>
public sealed class PopupFramePainter : IPainter
{
    public void Draw(in Paint p)
    {
        float r = p.Node is { CornerRadius: > 0 } n ? n.CornerRadius : MathF.Min(24f, p.Min * 0.25f);
        r = MathF.Min(r, p.Min / 2);
        float band = MathF.Max(3f, MathF.Min(8f, p.Min * 0.012f));
        var lit = Paint.Shade(p.Tint, 1.35f);
        var shade = Paint.Shade(p.Tint, 0.62f);
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, band, p.S(lit), p.S(shade));
        // The groove, then a hairline of light inside it.
        Gfx.RoundedOutline(p.X + band, p.Y + band, p.W - 2 * band, p.H - 2 * band, MathF.Max(0, r - band), 2f,
            Gfx.ToColor(new Rgba(0, 0, 0, 0.45f * p.Tint.A)));
        Gfx.RoundedOutline(p.X + band + 2, p.Y + band + 2, p.W - 2 * band - 4, p.H - 2 * band - 4, MathF.Max(0, r - band - 2), 1.5f,
            p.S(lit.WithAlpha(0.5f * p.Tint.A)));
    }
}
