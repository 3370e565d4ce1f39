/*
 * Recolours by hue or by a plain factor, leaving alpha as it was. HueShift works out hue,
 * saturation and value, turns the hue, and has FromHsv build the colour again. Scale multiplies
 * the channels directly.
 */
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering;

public static class ColorMath
{
    /// <summary>Rotates the hue by a fraction of a full turn (0.5 = half way round), keeping saturation and value.</summary>
    public static Rgba HueShift(Rgba c, float turns)
    {
        if (turns == 0 || float.IsNaN(turns)) return c;
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        if (d <= 1e-6f) return c; // grey has no hue
        float h;
        if (max == c.R) h = (c.G - c.B) / d % 6f;
        else if (max == c.G) h = (c.B - c.R) / d + 2f;
        else h = (c.R - c.G) / d + 4f;
        h = h / 6f + turns;
        // Wraps the hue into one turn, negatives too: -0.25 becomes 0.75.
        h -= MathF.Floor(h);
        float s = d / max, v = max;
        return FromHsv(h, s, v, c.A);
    }

    public static Rgba FromHsv(float h, float s, float v, float a = 1f)
    {
        h = (h - MathF.Floor(h)) * 6f;
        // The whole part picks one of six sectors: h = 0.5 gives 3, cyan at full saturation.
        int i = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Rgba(v, t, p, a),
            1 => new Rgba(q, v, p, a),
            2 => new Rgba(p, v, t, a),
            3 => new Rgba(p, q, v, a),
            4 => new Rgba(t, p, v, a),
            _ => new Rgba(v, p, q, a),
        };
    }

    /// <summary>
    /// Channels are not clamped, so a k above 1 can push them past 1.
    /// </summary>
    public static Rgba Scale(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
