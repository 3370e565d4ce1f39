/*
 * Paints a text field from the node's current state: box and border first, then one line of text,
 * then the caret, whose place depends on the text's measured width.
 */
using System.Numerics;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>A one-line text field: a box, the text (or its placeholder, greyed) and a blinking caret when focused.</summary>
public sealed class TextInputDrawer : INodeDrawer
{
    public Type NodeType => typeof(TextInput);

    public void Draw(Node node, in DrawState state, RenderContext ctx)
    {
        var t = (TextInput)node;
        float w = t.Size.X, h = t.Size.Y;
        if (w <= 0 || h <= 0) return;
        var tint = NodeLook.Tint(t, state.Alpha);
        float a = tint.A;
        float r = MathF.Min(h / 2, 14f);
        Gfx.Rounded(-w / 2, -h / 2, w, h, r, Gfx.ToColor(new Rgba(0.98f, 0.97f, 0.95f, a)));
        var border = t.Focused ? new Rgba(1f, 0.74f, 0.15f, a) : new Rgba(0.35f, 0.32f, 0.38f, a);
        Gfx.RoundedOutline(-w / 2, -h / 2, w, h, r, t.Focused ? 4f : 2f, Gfx.ToColor(border));

        var font = ctx.Fonts.Regular;
        // Caps the font so the line fits the box: a height of 40 allows at most 24.8.
        float size = MathF.Min(t.FontSize, h * 0.62f);
        float pad = MathF.Max(10f, h * 0.25f);
        bool empty = t.Text.Length == 0;
        string shown = empty ? t.Placeholder : t.Text;
        var color = empty ? new Rgba(0.55f, 0.53f, 0.58f, a) : new Rgba(0.1f, 0.08f, 0.12f, a);
        float avail = w - 2 * pad;
        // Long text scrolls: keep its end (where the caret is) in view.
        float tw = Raylib.MeasureTextEx(font, shown, size, 0).X;
        string visible = shown;
        // Drops leading characters until the rest fits, stopping at one. Each pass measures again
        // because the caret is placed by tw. The placeholder is never shortened.
        while (!empty && tw > avail && visible.Length > 1)
        {
            visible = visible[1..];
            tw = Raylib.MeasureTextEx(font, visible, size, 0).X;
        }
        if (visible.Length > 0)
            Raylib.DrawTextEx(font, visible, new Vector2(-w / 2 + pad, -size / 2), size, 0, Gfx.ToColor(color));
        // Shown while RealTime is in 0 to 0.5, hidden from 0.5 to 1, and so on.
        if (t.Focused && (int)(ctx.RealTime * 2) % 2 == 0)
        {
            // In an empty field the caret stands at the start, before the placeholder, so its
            // width is ignored.
            float cx = -w / 2 + pad + (empty ? 0 : tw) + 2;
            Gfx.Rect(cx, -size * 0.55f, 3f, size * 1.1f, Gfx.ToColor(new Rgba(0.1f, 0.08f, 0.12f, a)));
        }
    }
}
