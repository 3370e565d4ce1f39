using System.Numerics;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>A picture: its painter in the node's size rectangle, tinted, with its glow and fill amount.</summary>
public sealed class ImageDrawer : INodeDrawer
{
    public Type NodeType => typeof(Image);

    public void Draw(Node node, in DrawState state, RenderContext ctx)
    {
        var img = (Image)node;
        DrawImage(img, NodeLook.Tint(img, state.Alpha), NodeLook.Bottom(img, state.Alpha), ctx);
    }

    /// <summary>Shared with the button drawer, which passes a pressed or disabled tint.</summary>
    public static void DrawImage(Image img, Rgba tint, Rgba? bottom, RenderContext ctx)
    {
        float w = img.Size.X, h = img.Size.Y;
        if (w <= 0 || h <= 0 || tint.A <= 0) return;
        float hue = NodeLook.Hue(img);
        float glow = NodeLook.Glow(img);
        if (glow > 0)
        {
            var gc = NodeLook.GlowColor(img, tint);
            ctx.Glow.Draw(Vector2.Zero, w * 1.55f, h * 1.55f, gc, glow * tint.A);
        }

        float fill = float.IsNaN(img.FillAmount) ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0) return;
        var painter = ctx.Painters.Get(img.Picture);
        if (fill >= 1f)
        {
            painter.Draw(new Paint(-w / 2, -h / 2, w, h, tint, hue, ctx, img, bottom));
            return;
        }
        switch (img.Fill)
        {
            case FillMethod.Horizontal:
                // The art is painted into the filled part, so a bar keeps its rounded ends as it grows.
                painter.Draw(new Paint(-w / 2, -h / 2, w * fill, h, tint, hue, ctx, img, bottom));
                break;
            case FillMethod.Vertical:
                painter.Draw(new Paint(-w / 2, h / 2 - h * fill, w, h * fill, tint, hue, ctx, img, bottom));
                break;
            case FillMethod.Radial:
                Gfx.Pie(Vector2.Zero, MathF.Min(w, h) / 2f, 0, 360f * fill,
                    Gfx.ToColor(ColorMath.HueShift(tint, hue)));
                break;
        }
    }
}
