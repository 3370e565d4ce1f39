using System.Numerics;

namespace Orovane.Desktop.Rendering;

/// <summary>A rectangle of whole target pixels, from (X0, Y0) to (X1, Y1) exclusive.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int W => X1 - X0;
    public int H => Y1 - Y0;
    public bool Empty => X1 <= X0 || Y1 <= Y0;
    public long Area => Empty ? 0 : (long)W * H;

    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
}

/// <summary>
/// The parts of a big picture left to paint when opaque pictures painted after it cover much of it
/// (the backdrop behind the cabinet and its bars): the picture is then drawn once per part, through
/// a scissor, and no pixel under a cover is filled twice. Only pixels wholly inside a cover are left
/// out, so what shows is the same.
/// </summary>
public static class CoverClip
{
    /// <summary>Pixels a cover keeps from its edge (polygon corners, rounding), as the occlusion test does.</summary>
    private const float Margin = 1.5f;

    /// <summary>More parts than this cost more in repeated vertices than they save.</summary>
    public const int MaxParts = 32;

    /// <summary>
    /// Splits <paramref name="bound"/> into the rectangles no cover hides. Covers are upright rounded
    /// boxes in target pixels; each hides the two rectangles of its cross (the box less its corner
    /// squares); covers under a twenty-fourth of the bound are passed over. False when clipping is not worth it: too many parts, or too little hidden.
    /// </summary>
    public static bool Parts(PixelRect bound, IReadOnlyList<RoundedBox> covers, int coverCount, List<PixelRect> parts)
    {
        parts.Clear();
        if (bound.Empty) return false;
        var holes = _holes ??= new List<PixelRect>();
        holes.Clear();
        long least = bound.Area / 24;
        for (int c = 0; c < coverCount && c < covers.Count; c++)
        {
            var b = covers[c];
            // Small covers (a button on a bar) would only split the parts further.
            if ((long)(b.W * b.H) < least) continue;
            float r = MathF.Min(b.R, MathF.Min(b.W, b.H) / 2);
            Hole(holes, Inner(b.X, b.Y + r, b.W, b.H - 2 * r).Intersect(bound));
            Hole(holes, Inner(b.X + r, b.Y, b.W - 2 * r, b.H).Intersect(bound));
        }
        if (holes.Count == 0) return false;

        // Bands between every hole's top and bottom; in each, the spans no hole covers. A band with
        // the same spans as the one above extends that one's parts.
        var ys = _ys ??= new List<int>();
        ys.Clear();
        ys.Add(bound.Y0);
        ys.Add(bound.Y1);
        foreach (var h in holes) { ys.Add(h.Y0); ys.Add(h.Y1); }
        ys.Sort();
        var spans = _spans ??= new List<(int X0, int X1)>();
        var above = _above ??= new List<(int X0, int X1)>();
        above.Clear();
        int firstAbove = 0;
        for (int k = 0; k + 1 < ys.Count; k++)
        {
            int y0 = ys[k], y1 = ys[k + 1];
            if (y1 <= y0) continue;
            spans.Clear();
            spans.Add((bound.X0, bound.X1));
            foreach (var h in holes)
                if (h.Y0 <= y0 && h.Y1 >= y1) Cut(spans, h.X0, h.X1);
            if (Same(spans, above))
            {
                for (int i = 0; i < spans.Count; i++)
                {
                    var p = parts[firstAbove + i];
                    parts[firstAbove + i] = p with { Y1 = y1 };
                }
                continue;
            }
            firstAbove = parts.Count;
            foreach (var (x0, x1) in spans) parts.Add(new PixelRect(x0, y0, x1, y1));
            above.Clear();
            above.AddRange(spans);
            if (parts.Count > MaxParts) return false;
        }
        long left = 0;
        foreach (var p in parts) left += p.Area;
        return left <= bound.Area * 4 / 5; // a fifth hidden at least
    }

    [ThreadStatic] private static List<PixelRect>? _holes;
    [ThreadStatic] private static List<int>? _ys;
    [ThreadStatic] private static List<(int X0, int X1)>? _spans, _above;

    private static void Hole(List<PixelRect> holes, PixelRect r)
    {
        if (!r.Empty) holes.Add(r);
    }

    /// <summary>The whole pixels inside a rectangle, less the margin.</summary>
    private static PixelRect Inner(float x, float y, float w, float h) =>
        new((int)MathF.Ceiling(x + Margin), (int)MathF.Ceiling(y + Margin), (int)MathF.Floor(x + w - Margin), (int)MathF.Floor(y + h - Margin));

    private static void Cut(List<(int X0, int X1)> spans, int x0, int x1)
    {
        for (int i = spans.Count - 1; i >= 0; i--)
        {
            var (a, b) = spans[i];
            if (x1 <= a || x0 >= b) continue;
            spans.RemoveAt(i);
            if (x1 < b) spans.Insert(i, (x1, b));
            if (a < x0) spans.Insert(i, (a, x0));
        }
    }

    private static bool Same(List<(int X0, int X1)> a, List<(int X0, int X1)> b)
    {
        if (a.Count != b.Count || a.Count == 0) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>An upright, unmirrored rounded box through <paramref name="m"/>; false for any other transform.</summary>
    public static bool Map(RoundedBox b, Matrix3x2 m, out RoundedBox mapped)
    {
        mapped = default;
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return false;
        mapped = new RoundedBox(b.X * m.M11 + m.M31, b.Y * m.M22 + m.M32, b.W * m.M11, b.H * m.M22, b.R * MathF.Min(m.M11, m.M22));
        return true;
    }
}
