using System.Numerics;
using Orovane.Game.Platform.SceneModel;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// What a painter is asked to paint: a rectangle in the node's local space (centred on the node,
/// canvas pixels), the tint to multiply into every colour, the hue shift of the node's material,
/// and the frame's time and theme for art that moves or differs per theme.
/// </summary>
public readonly struct Paint
{
    public Paint(float x, float y, float w, float h, Rgba tint, float hue, RenderContext ctx, Image? node = null, Rgba? bottom = null)
    {
        X = x; Y = y; W = w; H = h; Tint = tint; Hue = hue; Ctx = ctx; Node = node; Bottom = bottom;
    }

    public float X { get; }
    public float Y { get; }
    public float W { get; }
    public float H { get; }
    /// <summary>The node's colour with its material and alpha: the colour scene-coloured art is painted in.</summary>
    public Rgba Tint { get; }

    /// <summary>The image's gradient bottom colour (with material and alpha), when the scene gave one.</summary>
    public Rgba? Bottom { get; }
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

    /// <summary>A colour the scene chose (the tint itself, or a shade of it), only hue-shifted.</summary>
    public Color S(Rgba sceneColor) => Gfx.ToColor(ColorMath.HueShift(sceneColor, Hue));

    /// <summary>The scene's colour scaled in brightness (k &gt; 1 lighter, towards white past full).</summary>
    public Color S(float k) => S(Shade(Tint, k));

    /// <summary>Top and bottom of the scene's gradient: the tint, and the bottom colour or a darker tint.</summary>
    public Color GradientTop => S(Tint);
    public Color GradientBottom => S(Bottom ?? Shade(Tint, 0.55f));

    /// <summary>Brightness scaling that turns to white above 1, keeping alpha.</summary>
    public static Rgba Shade(Rgba c, float k) => k <= 1f
        ? new Rgba(c.R * k, c.G * k, c.B * k, c.A)
        : Rgba.Lerp(c, new Rgba(1, 1, 1, c.A), Math.Clamp(k - 1f, 0f, 1f));

    /// <summary>A sub-rectangle in fractions of this one (0..1), e.g. At(0.1f, 0.1f, 0.8f, 0.8f).</summary>
    public Paint At(float fx, float fy, float fw, float fh) => new(X + W * fx, Y + H * fy, W * fw, H * fh, Tint, Hue, Ctx, Node, Bottom);

    public Paint WithTint(Rgba tint) => new(X, Y, W, H, tint, Hue, Ctx, Node, Bottom);
}
