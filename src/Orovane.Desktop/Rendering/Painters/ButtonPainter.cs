/*
 * Paints a button in one pass from back to front: the picture name picks the two face colours, and
 * the corner radius and depth come mainly from the height, so the look scales with the button.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>
/// Glossy cabinet buttons: "button" in the theme's accent, "button_gold", "button_red", "button_green".
/// A dark base for depth, a gradient face, a gloss band and a thin light rim.
/// </summary>
public sealed class ButtonPainter : IPainter
{
    public void Draw(in Paint p)
    {
        // The clamp turns a theme below 0 or above 2 into the nearest valid index.
        var accent = ThemePalette.Accent[Math.Clamp(p.Theme, 0, 2)];
        var (top, bottom) = (p.Node?.Picture ?? "button") switch
        {
            "button_gold" => (Rgba.Hex("ffe27a"), Rgba.Hex("d58a10")),
            "button_red" => (Rgba.Hex("ff7a6a"), Rgba.Hex("b3121d")),
            "button_green" => (Rgba.Hex("8cf27a"), Rgba.Hex("1f8f2a")),
            "button_blue" => (Rgba.Hex("7ad0ff"), Rgba.Hex("1558b3")),
            _ => (Rgba.Lerp(accent, Rgba.White, 0.35f), ColorMath.Scale(accent, 0.6f)),
        };
        // At least 30% and at most half of the height: at 100 high, a node radius of 10 becomes 30
        // and one of 80 becomes 50.
        float r = MathF.Min(p.H * 0.5f, MathF.Max(p.Node?.CornerRadius ?? 0f, p.H * 0.3f));
        float depth = MathF.Max(3f, p.H * 0.08f);
        // Base and face are equally tall, but the base sits lower by the depth, so at 100 high an
        // 8 pixel strip shows under the face.
        Gfx.Rounded(p.X, p.Y + depth, p.W, p.H - depth, r, p.C(ColorMath.Scale(bottom, 0.45f)));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H - depth, r, p.C(top), p.C(bottom));
        float gy = p.Y + (p.H - depth) * 0.08f, gh = (p.H - depth) * 0.42f;
        Gfx.RoundedGradient(p.X + p.W * 0.06f, gy, p.W * 0.88f, gh, MathF.Min(r, gh / 2),
            p.C(new Rgba(1, 1, 1, 0.45f)), p.C(new Rgba(1, 1, 1, 0.05f)));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H - depth, r, MathF.Max(1.5f, p.H * 0.03f), p.C(new Rgba(1, 1, 1, 0.35f)));
    }
}
