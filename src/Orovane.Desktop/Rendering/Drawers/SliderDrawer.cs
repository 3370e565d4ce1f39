/*
 * Paints a slider from its current size, value and tint, back to front, and keeps nothing between
 * frames.
 */
using System.Numerics;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>A slider: a rounded track, the filled part in the node's colour, and a round knob.</summary>
public sealed class SliderDrawer : INodeDrawer
{
    public Type NodeType => typeof(Slider);

    public void Draw(Node node, in DrawState state, RenderContext ctx)
    {
        var s = (Slider)node;
        float w = s.Size.X, h = s.Size.Y;
        if (w <= 0 || h <= 0) return;
        var tint = NodeLook.Tint(s, state.Alpha);
        // Moves the colour 60% towards grey while keeping the alpha, so a disabled slider looks
        // dull but no more transparent.
        if (!s.Interactable) tint = Rgba.Lerp(tint, new Rgba(0.5f, 0.5f, 0.5f, tint.A), 0.6f);
        float a = tint.A;
        float th = MathF.Max(6f, h * 0.32f);
        Gfx.Rounded(-w / 2, -th / 2, w, th, th / 2, Gfx.ToColor(new Rgba(0.05f, 0.04f, 0.08f, 0.75f * a)));
        float fx = w * s.Value;
        if (fx > 1) Gfx.RoundedGradient(-w / 2, -th / 2, fx, th, th / 2,
            Gfx.ToColor(ColorMath.Scale(tint, 1.1f)), Gfx.ToColor(ColorMath.Scale(tint, 0.75f)));
        float kr = h * 0.5f;
        // The knob is centred on the fill's end: width 200 and value 0.25 give fx 50 and x -50. At
        // 0 or 1 half of it overhangs the track.
        var knob = new Vector2(-w / 2 + fx, 0);
        Gfx.Disc(knob + new Vector2(0, 3), kr, Gfx.ToColor(new Rgba(0, 0, 0, 0.35f * a)));
        Gfx.Disc(knob, kr, Gfx.ToColor(new Rgba(1, 1, 1, a)), Gfx.ToColor(new Rgba(0.78f, 0.78f, 0.82f, a)));
        Gfx.Ring(knob, kr * 0.86f, kr, Gfx.ToColor(new Rgba(0.55f, 0.55f, 0.6f, a)));
    }
}
