using System.Numerics;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering;

/// <summary>A rounded rectangle (radius 0: a plain one) in some node's space.</summary>
public readonly record struct RoundedBox(float X, float Y, float W, float H, float R)
{
    /// <summary>Whether the point lies inside, at least <paramref name="margin"/> pixels from the edge.</summary>
    public bool Contains(Vector2 pt, float margin)
    {
        float r = MathF.Max(R, margin);
        // Too narrow for its corners (or not a number): nothing lies that far inside. Even when it
        // is wide enough, X + r and X + W - r may cross by a rounding, so the nearest core point is
        // found with Min and Max, which never throw, rather than a clamp.
        if (!(W >= 2 * r && H >= 2 * r)) return false;
        float cx = MathF.Min(MathF.Max(pt.X, X + r), X + W - r), cy = MathF.Min(MathF.Max(pt.Y, Y + r), Y + H - r);
        float dx = pt.X - cx, dy = pt.Y - cy;
        return dx * dx + dy * dy <= (r - margin) * (r - margin);
    }

    /// <summary>Whether a whole rounded box lies inside: its core rectangle within this one's, shrunk by the radius it keeps.</summary>
    public bool Contains(RoundedBox b, float margin)
    {
        // A rounded box is its core rectangle grown by its radius; it lies inside when every corner of
        // its core is within (this radius - its radius) of this core (distance to a box is convex).
        if (b.R > R) return ContainsCorners(b, margin);
        float rb = MathF.Min(b.R, MathF.Min(b.W, b.H) / 2);
        var inner = new RoundedBox(X + rb, Y + rb, W - 2 * rb, H - 2 * rb, R - rb);
        var core = new RoundedBox(b.X + rb, b.Y + rb, b.W - 2 * rb, b.H - 2 * rb, 0);
        return inner.ContainsCorners(core, margin);
    }

    private bool ContainsCorners(RoundedBox b, float margin) =>
        Contains(new Vector2(b.X, b.Y), margin) && Contains(new Vector2(b.X + b.W, b.Y), margin) &&
        Contains(new Vector2(b.X, b.Y + b.H), margin) && Contains(new Vector2(b.X + b.W, b.Y + b.H), margin);
}

/// <summary>A painter that can promise the opaque part of its picture: every pixel of the shape is covered, fully opaque.</summary>
public interface IOpaquePainter
{
    /// <summary>The shape in the paint's coordinates, or false when this picture (in these colours) is not sure to be opaque.</summary>
    bool OpaqueShape(Image image, Rgba tint, Rgba? bottom, float x, float y, float w, float h, out RoundedBox shape);
}

/// <summary>
/// Finds a node nobody can see: every pixel its subtree may paint lies under an opaque picture that a
/// later sibling paints over it (the pay table behind the machine panel, until the panel slides down).
/// Such a node is not drawn at all, which changes no pixel and saves its fill on a software GL.
/// It errs on the side of drawing: anything it cannot bound (rotation, particles, drums, text without
/// a width, translucent covers) is drawn as usual.
/// </summary>
public static class Occlusion
{
    /// <summary>Pixels a covered shape keeps from the cover's edge (polygon corners, rounding).</summary>
    private const float Margin = 1.5f;

    /// <summary>Whether children[index] is hidden under a later sibling, all drawn with the inherited alpha.</summary>
    public static bool IsCovered(IReadOnlyList<Node> siblings, int index, float inheritedAlpha, RenderContext ctx, Func<Node, Matrix3x2> extra)
    {
        var hidden = new List<int>();
        HiddenChildren(siblings, inheritedAlpha, ctx, extra, new List<RoundedBox>(), hidden);
        return hidden.Contains(index);
    }

    /// <summary>
    /// The indices of the siblings hidden under later ones, found in one pass from the last sibling
    /// back (each sibling's covers then count for those before it). <paramref name="covers"/> is
    /// scratch space, kept by the caller so a frame allocates nothing. When given,
    /// <paramref name="coversAbove"/>[i] is how many of <paramref name="covers"/> (the first ones) lie
    /// over sibling i, all painted after it.
    /// </summary>
    public static void HiddenChildren(IReadOnlyList<Node> siblings, float inheritedAlpha, RenderContext ctx, Func<Node, Matrix3x2> extra,
        List<RoundedBox> covers, List<int> hidden, List<int>? coversAbove = null)
    {
        hidden.Clear();
        covers.Clear();
        coversAbove?.Clear();
        if (inheritedAlpha < 1f || siblings.Count < 2) return; // a translucent parent makes every cover translucent
        if (coversAbove is not null)
            for (int i = 0; i < siblings.Count; i++) coversAbove.Add(0);
        for (int i = siblings.Count - 1; i >= 0; i--)
        {
            var n = siblings[i];
            if (coversAbove is not null) coversAbove[i] = covers.Count;
            var m = LocalMatrix(n, extra);
            if (covers.Count > 0)
            {
                bool under = false;
                foreach (var cover in covers)
                    if (Inside(n, m, cover, ctx, extra)) { under = true; break; }
                if (under) { hidden.Add(i); continue; } // hidden: none of its own covers are drawn either
            }
            Covers(n, m, 0, ctx, extra, covers);
        }
    }

    /// <summary>How deep below a later sibling a cover is looked for (the machine panel's frame is its first child).</summary>
    private const int CoverDepth = 2;

    /// <summary>The opaque shapes a later sibling's subtree paints, all drawn after the covered node, in the covered node's parent space.</summary>
    private static void Covers(Node n, Matrix3x2 toParent, int depth, RenderContext ctx, Func<Node, Matrix3x2> extra, List<RoundedBox> found)
    {
        if (!n.Visible || n.Color.A < 1f) return;
        if (Cover(n, toParent, ctx, out var cover)) found.Add(cover);
        if (depth >= CoverDepth) return;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Covers(children[i], LocalMatrix(children[i], extra) * toParent, depth + 1, ctx, extra, found);
    }

    private static Matrix3x2 LocalMatrix(Node n, Func<Node, Matrix3x2> extra) => extra(n) * Renderer.LocalMatrix(n);

    /// <summary>The opaque shape an image paints, mapped by <paramref name="m"/>; false if it paints none for sure.</summary>
    private static bool Cover(Node n, Matrix3x2 m, RenderContext ctx, out RoundedBox cover)
    {
        cover = default;
        if (n is not Image img || !n.Visible || n.Color.A < 1f) return false;
        if (!(img.FillAmount >= 1f)) return false;
        if (ctx.Painters.Get(img.Picture) is not IOpaquePainter opaque) return false;
        var tint = NodeLook.Tint(img, 1f);
        if (tint.A < 1f) return false;
        float w = img.Size.X, h = img.Size.Y;
        if (w <= 0 || h <= 0) return false;
        if (!opaque.OpaqueShape(img, tint, NodeLook.Bottom(img, 1f), -w / 2, -h / 2, w, h, out var local)) return false;
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return false; // only upright, unmirrored covers
        cover = new RoundedBox(local.X * m.M11 + m.M31, local.Y * m.M22 + m.M32, local.W * m.M11, local.H * m.M22,
            local.R * MathF.Min(m.M11, m.M22));
        return true;
    }

    /// <summary>Whether everything the node and its children paint lies inside the cover (all in the cover's space).</summary>
    private static bool Inside(Node n, Matrix3x2 toCover, RoundedBox cover, RenderContext ctx, Func<Node, Matrix3x2> extra)
    {
        if (!n.Visible) return true;
        if (MathF.Abs(n.Scale.X) < 1e-5f || MathF.Abs(n.Scale.Y) < 1e-5f) return true;
        if (!Extent(n, ctx, out var own)) return false;
        if (own is { } box && !Within(box, toCover, cover)) return false;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Inside(children[i], LocalMatrix(children[i], extra) * toCover, cover, ctx, extra)) return false;
        return true;
    }

    private static bool Within(RoundedBox box, Matrix3x2 m, RoundedBox cover)
    {
        if (m.M12 == 0 && m.M21 == 0)
        {
            // Upright (maybe mirrored): the rounded box maps to a rounded box.
            float x0 = box.X * m.M11 + m.M31, x1 = (box.X + box.W) * m.M11 + m.M31;
            float y0 = box.Y * m.M22 + m.M32, y1 = (box.Y + box.H) * m.M22 + m.M32;
            var mapped = new RoundedBox(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0),
                box.R * MathF.Min(MathF.Abs(m.M11), MathF.Abs(m.M22)));
            return cover.Contains(mapped, Margin);
        }
        // Turned: its four corners (the cover is convex, so the box is inside when they are).
        return cover.Contains(Vector2.Transform(new Vector2(box.X, box.Y), m), Margin)
               && cover.Contains(Vector2.Transform(new Vector2(box.X + box.W, box.Y), m), Margin)
               && cover.Contains(Vector2.Transform(new Vector2(box.X, box.Y + box.H), m), Margin)
               && cover.Contains(Vector2.Transform(new Vector2(box.X + box.W, box.Y + box.H), m), Margin);
    }

    /// <summary>
    /// Where a node's own drawing may reach, in its own space: null when it draws nothing itself;
    /// false when that cannot be told (then it is never hidden).
    /// </summary>
    private static bool Extent(Node n, RenderContext ctx, out RoundedBox? box)
    {
        box = null;
        float w = n.Size.X, h = n.Size.Y;
        switch (n)
        {
            case Image img when img.GetType() == typeof(Image) || img.GetType() == typeof(Button):
                {
                    if (NodeLook.Glow(img) > 0)
                    {
                        box = new RoundedBox(-w * 0.775f, -h * 0.775f, w * 1.55f, h * 1.55f, 0);
                        return true;
                    }
                    if (img.Picture is "panel" or "panel_light")
                    {
                        float min = MathF.Min(w, h);
                        float r = MathF.Min(img.CornerRadius > 0 ? img.CornerRadius : MathF.Min(24f, min * 0.25f), min / 2);
                        box = new RoundedBox(-w / 2, -h / 2, w, h, MathF.Max(0, r));
                        return true;
                    }
                    // Painters paint into their rectangle; a little room for outlines and shadows.
                    float pad = 3f + 0.05f * MathF.Max(w, h);
                    box = new RoundedBox(-w / 2 - pad, -h / 2 - pad, w + 2 * pad, h + 2 * pad, 0);
                    return true;
                }
            case Label label when label.GetType() == typeof(Label):
                {
                    if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0) return true;
                    if (!label.ShrinkToFit || w <= 0) return false; // as wide as its text: not bounded here
                    int lines = 1 + label.Text.Count(c => c == '\n');
                    float pad = label.OutlineWidth + 4f;
                    float th = MathF.Max(h, label.FontSize * 1.18f * lines);
                    box = new RoundedBox(-w / 2 - pad, -th / 2 - pad, w + 2 * pad, th + 2 * pad, 0);
                    return true;
                }
            default:
                // A plain node draws nothing itself; any other kind (drums, particles, fields) is not bounded here.
                return n.GetType() == typeof(Node);
        }
    }
}
