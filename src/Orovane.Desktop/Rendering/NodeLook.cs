using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// How a node's colour and material come together: the node colour times the material's "_Color"
/// and "_TintColor" (and "_FaceColor" for text), the alpha inherited from the parents, the hue shift
/// of "_HSVAAdjust" (x = fraction of a turn) and the glow of "_GlowPower" (0..1) or the image's own glow.
/// A parent's colour is not passed on, only its alpha, so a tinted button does not tint its label.
/// </summary>
public static class NodeLook
{
    public static Rgba Tint(Node n, float inheritedAlpha, bool text = false)
    {
        var c = n.Color;
        var m = n.Material;
        if (m is not null)
        {
            if (m.HasColor("_Color")) c = c.Multiply(m.GetColor("_Color", Rgba.White));
            if (m.HasColor("_TintColor")) c = c.Multiply(m.GetColor("_TintColor", Rgba.White));
            if (text && m.HasColor("_FaceColor")) c = c.Multiply(m.GetColor("_FaceColor", Rgba.White));
        }
        return c with { A = c.A * inheritedAlpha };
    }

    /// <summary>An image's gradient bottom through the same material and alpha as its colour, or null.</summary>
    public static Rgba? Bottom(Image img, float inheritedAlpha)
    {
        if (img.GradientBottom is not { } b) return null;
        var m = img.Material;
        if (m is not null)
        {
            if (m.HasColor("_Color")) b = b.Multiply(m.GetColor("_Color", Rgba.White));
            if (m.HasColor("_TintColor")) b = b.Multiply(m.GetColor("_TintColor", Rgba.White));
        }
        return b with { A = b.A * inheritedAlpha };
    }

    public static float Hue(Node n)
    {
        var m = n.Material;
        if (m is null) return 0f;
        var v = m.GetVector("_HSVAAdjust");
        return float.IsNaN(v.X) ? 0f : v.X;
    }

    public static float Glow(Node n)
    {
        float g = n is Image i ? i.Glow : 0f;
        if (n.Material is { } m) g = MathF.Max(g, m.GetFloat("_GlowPower"));
        return float.IsNaN(g) ? 0f : Math.Clamp(g, 0f, 1f);
    }

    /// <summary>The colour the glow takes: the material's "_GlowColor" if set, else a warm version of the tint.</summary>
    public static Rgba GlowColor(Node n, Rgba tint)
    {
        if (n.Material is { } m && m.HasColor("_GlowColor")) return m.GetColor("_GlowColor", Rgba.White);
        return Rgba.Lerp(tint, new Rgba(1f, 0.92f, 0.55f, tint.A), 0.5f);
    }
}
