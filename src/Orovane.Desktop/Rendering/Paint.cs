using System.Numerics;
using Orovane.Game.Platform;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// What a painter is asked to paint: a rectangle in the node's local space (centred on the node,
/// canvas pixels), the tint to multiply into every colour, the hue shift of the node's material,
/// and the frame's time and theme for art that moves or differs per theme.
/// </summary>
public readonly struct Paint
{
    public Paint(float x, float y, float w, float h, Rgba tint, float hue, RenderContext ctx, Image? node = null)
    {
        X = x; Y = y; W = w; H = h; Tint = tint; Hue = hue; Ctx = ctx; Node = node;
    }

    public float X { get; }
    public float Y { get; }
    public float W { get; }
    public float H { get; }
    public Rgba Tint { get; }
    public float Hue { get; }
    public RenderContext Ctx { get; }

    /// <summary>The image being painted (null for particles, drum faces and inline sprites).</summary>
    public Image? Node { get; }

    public float Time => Ctx.Time;
    public int Theme => Ctx.Theme;
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
    public float Min => MathF.Min(W, H);

    /// <summary>A colour of the art, hue-shifted and tinted: use it for every colour a painter draws.</summary>
    public Color C(Rgba art) => Gfx.ToColor(ColorMath.HueShift(art, Hue).Multiply(Tint));

    public Color C(float r, float g, float b, float a = 1f) => C(new Rgba(r, g, b, a));

    /// <summary>A sub-rectangle in fractions of this one (0..1), e.g. At(0.1f, 0.1f, 0.8f, 0.8f).</summary>
    public Paint At(float fx, float fy, float fw, float fh) => new(X + W * fx, Y + H * fy, W * fw, H * fh, Tint, Hue, Ctx, Node);

    public Paint WithTint(Rgba tint) => new(X, Y, W, H, tint, Hue, Ctx, Node);
}
