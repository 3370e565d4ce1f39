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
        var tint = NodeLook.Tint(img, state.Alpha);
        var bottom = NodeLook.Bottom(img, state.Alpha);
        var painter = ctx.Painters.Get(img.Picture);
        if (painter is ICachedPicture && bottom is null && DrawCached(img, tint, ctx)) return;
        DrawImage(img, tint, bottom, ctx, painter);
    }

    /// <summary>
    /// Draws a picture whose painter allows it from its texture, at the size it shows on the target.
    /// False when it does not apply or its texture is not painted yet (then the painter draws it).
    /// </summary>
    private static bool DrawCached(Image img, Rgba tint, RenderContext ctx)
    {
        float w = img.Size.X, h = img.Size.Y;
        if (w <= 0 || h <= 0 || tint.A <= 0 || NodeLook.Glow(img) > 0 || NodeLook.Hue(img) != 0) return false;
        if (!float.IsNaN(img.FillAmount) && img.FillAmount < 1f) return false;
        // Painted at the node's own size on the target; a node that scales (a popup coming in) draws
        // that one texture scaled, so no size of its motion gets a texture of its own.
        float k = ctx.ToTarget is { } t ? MathF.Sqrt(t.M11 * t.M11 + t.M12 * t.M12) : 1f;
        // With the render cache, the texture holds straight colour and is drawn with the canvas's own
        // blend, so a run of cached pictures does not change the blend twice each.
        if (ctx.Pictures.GetSized(img.Picture, w * k, h * k, RenderCache.Enabled, out bool straight) is not { } tex) return false;
        if (straight)
        {
            var s = Gfx.ToColor(tint);
            Gfx.TexturedQuad(tex, new Vector2(-w / 2, -h / 2), new Vector2(w / 2, -h / 2), new Vector2(w / 2, h / 2), new Vector2(-w / 2, h / 2), 0, 1, 1, 0, s, s);
            return true;
        }
        // The texture holds premultiplied colour, painted white: the tint multiplies it.
        var c = Gfx.ToColor(new Rgba(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A));
        Gfx.BeginPremultiplied();
        Gfx.TexturedQuad(tex, new Vector2(-w / 2, -h / 2), new Vector2(w / 2, -h / 2), new Vector2(w / 2, h / 2), new Vector2(-w / 2, h / 2), 0, 1, 1, 0, c, c);
        Gfx.BeginNormal();
        return true;
    }

    /// <summary>Shared with the button drawer, which passes a pressed or disabled tint.</summary>
    public static void DrawImage(Image img, Rgba tint, Rgba? bottom, RenderContext ctx) =>
        DrawImage(img, tint, bottom, ctx, ctx.Painters.Get(img.Picture));

    private static void DrawImage(Image img, Rgba tint, Rgba? bottom, RenderContext ctx, IPainter painter)
    {
        float w = img.Size.X, h = img.Size.Y;
        if (w <= 0 || h <= 0 || tint.A <= 0) return;
        float hue = NodeLook.Hue(img);
        float glow = NodeLook.Glow(img);
        if (glow > 0 && painter is not IOwnGlow)
        {
            var gc = NodeLook.GlowColor(img, tint);
            ctx.Glow.Draw(Vector2.Zero, w * 1.55f, h * 1.55f, gc, glow * tint.A);
        }

        float fill = float.IsNaN(img.FillAmount) ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0) return;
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
