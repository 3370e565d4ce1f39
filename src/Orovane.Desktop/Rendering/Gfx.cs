using System.Numerics;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// Drawing primitives for drawers and painters. Everything is drawn in the current node's local
/// space (the renderer has loaded the node's transform), so coordinates are canvas pixels relative
/// to the node's centre. Colours are already final (tinted) raylib colours.
/// </summary>
public static class Gfx
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private enum Blend { None, Normal, Additive, Premultiplied }

    // The blend set last through here. Asking for it again changes nothing, so it does not flush the
    // batch: on a software GL every flush waits for the rasteriser, a fixed cost per flush.
    private static Blend _blend;

    /// <summary>Flushes of the batch for a change of blend since <see cref="ResetBlend"/> was last called with counting.</summary>
    public static int BlendFlushes { get; private set; }

    /// <summary>Forgets the blend (after raylib's own EndBlendMode, or at the start of a frame), so the next Begin sets it.</summary>
    public static void ResetBlend() => _blend = Blend.None;

    public static void ResetBlendFlushes() => BlendFlushes = 0;

    private static bool Set(Blend b)
    {
        if (_blend == b) return false;
        _blend = b;
        BlendFlushes++;
        Rlgl.DrawRenderBatchActive();
        return true;
    }

    /// <summary>
    /// Normal blending that keeps the target's alpha opaque where it was opaque (colour: source over;
    /// alpha: one, one minus source alpha). Used for the canvas and for cached pictures, which then
    /// hold premultiplied colour.
    /// </summary>
    public static void BeginNormal()
    {
        if (!Set(Blend.Normal)) return;
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Light adds to what is beneath (glows, sparkles); the alpha of the target is left alone.</summary>
    public static void BeginAdditive()
    {
        if (!Set(Blend.Additive)) return;
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>For textures that hold premultiplied colour (cached pictures).</summary>
    public static void BeginPremultiplied()
    {
        if (!Set(Blend.Premultiplied)) return;
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha), 0, 255));

    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    public static Color Shade(Color c, float k) => new(
        (byte)Math.Clamp((int)(c.R * k), 0, 255), (byte)Math.Clamp((int)(c.G * k), 0, 255),
        (byte)Math.Clamp((int)(c.B * k), 0, 255), c.A);

    private static void V(float x, float y, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>A filled triangle (any winding; culling is off).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        if (_clip.Count > 0)
        {
            ClippedTriangle(a, b, c, ca, cb, cc);
            return;
        }
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(DrawMode.Triangles);
        V(a.X, a.Y, ca); V(b.X, b.Y, cb); V(c.X, c.Y, cc);
        Rlgl.End();
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Triangle(a, b, c, col, col, col);

    public static void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color ctl, Color ctr, Color cbr, Color cbl)
    {
        if (_clip.Count > 0)
        {
            ClippedTriangle(tl, bl, tr, ctl, cbl, ctr);
            ClippedTriangle(tr, bl, br, ctr, cbl, cbr);
            return;
        }
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        V(tl.X, tl.Y, ctl); V(bl.X, bl.Y, cbl); V(tr.X, tr.Y, ctr);
        V(tr.X, tr.Y, ctr); V(bl.X, bl.Y, cbl); V(br.X, br.Y, cbr);
        Rlgl.End();
    }

    public static void Rect(float x, float y, float w, float h, Color c) =>
        Quad(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), c, c, c, c);

    public static void RectGradientV(float x, float y, float w, float h, Color top, Color bottom) =>
        Quad(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), top, top, bottom, bottom);

    public static void RectGradientH(float x, float y, float w, float h, Color left, Color right) =>
        Quad(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), left, right, right, left);

    /// <summary>Inset of a rounded rectangle's side at height <paramref name="y"/> from its top (0..h).</summary>
    private static float CornerInset(float y, float h, float r)
    {
        if (r <= 0) return 0;
        float d = y < r ? r - y : y > h - r ? y - (h - r) : 0f;
        if (d <= 0) return 0;
        return r - MathF.Sqrt(MathF.Max(0, r * r - d * d));
    }

    /// <summary>A rounded rectangle filled with a vertical gradient (top to bottom), built from horizontal bands.</summary>
    public static void RoundedGradient(float x, float y, float w, float h, float r, Color top, Color bottom, Color? middle = null)
    {
        if (!(w > 0 && h > 0)) return; // NaN sizes too
        r = Math.Clamp(r, 0, MathF.Min(w, h) / 2f);
        int cornerSteps = r <= 0 ? 0 : Math.Clamp((int)(r / 3f) + 3, 3, 12);
        Span<float> ys = stackalloc float[2 * cornerSteps + 4];
        int n = 0;
        ys[n++] = 0;
        for (int i = 1; i <= cornerSteps; i++) ys[n++] = r * (1 - MathF.Cos(MathF.PI / 2 * i / cornerSteps));
        if (middle is not null && h / 2 > r && h / 2 < h - r) ys[n++] = h / 2;
        for (int i = cornerSteps - 1; i >= 0; i--) ys[n++] = h - r * (1 - MathF.Cos(MathF.PI / 2 * i / cornerSteps));
        if (ys[n - 1] < h) ys[n++] = h;

        Color At(float yy)
        {
            float t = yy / h;
            if (middle is { } m) return t < 0.5f ? Mix(top, m, t * 2) : Mix(m, bottom, (t - 0.5f) * 2);
            return Mix(top, bottom, t);
        }

        for (int i = 0; i < n - 1; i++)
        {
            float y0 = ys[i], y1 = ys[i + 1];
            if (y1 <= y0) continue;
            float i0 = CornerInset(y0, h, r), i1 = CornerInset(y1, h, r);
            Color c0 = At(y0), c1 = At(y1);
            Quad(new(x + i0, y + y0), new(x + w - i0, y + y0), new(x + w - i1, y + y1), new(x + i1, y + y1), c0, c0, c1, c1);
        }
    }

    public static void Rounded(float x, float y, float w, float h, float r, Color c) => RoundedGradient(x, y, w, h, r, c, c);

    /// <summary>The outline of a rounded rectangle, <paramref name="t"/> pixels thick, inside the rectangle.</summary>
    public static void RoundedOutline(float x, float y, float w, float h, float r, float t, Color c, Color? bottom = null)
    {
        if (!(w > 0 && h > 0 && t > 0)) return;
        r = Math.Clamp(r, 0, MathF.Min(w, h) / 2f);
        if (w <= 2 * t || h <= 2 * t)
        {
            RoundedGradient(x, y, w, h, r, c, bottom ?? c); // all outline
            return;
        }
        var cb = bottom ?? c;
        Color At(float yy) => bottom is null ? c : Mix(c, cb, (yy - y) / h);
        int steps = r <= 0 ? 1 : Math.Clamp((int)(r / 3f) + 3, 3, 12);
        // Walk the four corners once, emitting a band between the outer and inner path.
        Span<Vector2> outer = stackalloc Vector2[4 * (steps + 1)];
        Span<Vector2> inner = stackalloc Vector2[4 * (steps + 1)];
        float ri = MathF.Max(0, r - t);
        int k = 0;
        (float cx, float cy, float a0)[] corners =
        [
            (x + w - r, y + r, -MathF.PI / 2), (x + w - r, y + h - r, 0),
            (x + r, y + h - r, MathF.PI / 2), (x + r, y + r, MathF.PI),
        ];
        foreach (var (cx, cy, a0) in corners)
        {
            for (int i = 0; i <= steps; i++)
            {
                float a = a0 + MathF.PI / 2 * i / steps;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                outer[k] = new Vector2(cx + ca * r, cy + sa * r);
                // The inner path keeps the same centres; with r < t its corners are square.
                float ix = cx + ca * ri, iy = cy + sa * ri;
                if (r < t)
                {
                    // Min and Max, not a clamp: x + t and x + w - t may cross by a rounding.
                    ix = MathF.Min(MathF.Max(cx + ca * r, x + t), x + w - t);
                    iy = MathF.Min(MathF.Max(cy + sa * r, y + t), y + h - t);
                }
                inner[k] = new Vector2(ix, iy);
                k++;
            }
        }
        for (int i = 0; i < k; i++)
        {
            int j = (i + 1) % k;
            Quad(outer[i], outer[j], inner[j], inner[i], At(outer[i].Y), At(outer[j].Y), At(inner[j].Y), At(inner[i].Y));
        }
    }

    /// <summary>A filled disc; <paramref name="edge"/> colours the rim for a radial gradient.</summary>
    public static void Disc(Vector2 centre, float radius, Color inner, Color? edge = null, int segments = 0)
    {
        if (radius <= 0) return;
        FilledEllipse(centre, radius, radius, inner, edge ?? inner, segments > 0 ? segments : Segments(radius));
    }

    /// <summary>A filled ellipse with an optional rim colour.</summary>
    public static void Ellipse(Vector2 centre, float rx, float ry, Color inner, Color? edge = null)
    {
        if (rx <= 0 || ry <= 0) return;
        FilledEllipse(centre, rx, ry, inner, edge ?? inner, Segments(MathF.Max(rx, ry)));
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f) + 12, 16, 72);

    private static void FilledEllipse(Vector2 centre, float rx, float ry, Color inner, Color edge, int n)
    {
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            V(centre.X, centre.Y, inner);
            V(centre.X + MathF.Cos(a0) * rx, centre.Y + MathF.Sin(a0) * ry, edge);
            V(centre.X + MathF.Cos(a1) * rx, centre.Y + MathF.Sin(a1) * ry, edge);
        }
        Rlgl.End();
    }

    /// <summary>A ring (or an arc of one when the angles, in degrees clockwise from the top, cover less than a turn).</summary>
    public static void Ring(Vector2 centre, float innerRadius, float outerRadius, Color c, float fromDeg = 0, float toDeg = 360, Color? outerColor = null)
    {
        if (outerRadius <= 0 || toDeg <= fromDeg) return;
        var oc = outerColor ?? c;
        float span = toDeg - fromDeg;
        int n = Math.Clamp((int)(outerRadius * span / 360f / 2f) + 8, 8, 96);
        for (int i = 0; i < n; i++)
        {
            float a0 = (fromDeg + span * i / n - 90) * MathF.PI / 180f;
            float a1 = (fromDeg + span * (i + 1) / n - 90) * MathF.PI / 180f;
            Vector2 o0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outerRadius;
            Vector2 o1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * outerRadius;
            Vector2 i0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * innerRadius;
            Vector2 i1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * innerRadius;
            Quad(o0, o1, i1, i0, oc, oc, c, c);
        }
    }

    /// <summary>A pie slice (radial fills), angles in degrees clockwise from the top.</summary>
    public static void Pie(Vector2 centre, float radius, float fromDeg, float toDeg, Color c) => Ring(centre, 0, radius, c, fromDeg, toDeg);

    /// <summary>A regular star with <paramref name="points"/> points.</summary>
    public static void Star(Vector2 centre, float outer, float inner, int points, Color core, Color tip, float rotationDeg = 0)
    {
        int n = Math.Max(3, points);
        for (int i = 0; i < n; i++)
        {
            float a = (rotationDeg - 90 + 360f * i / n) * MathF.PI / 180f;
            float aPrev = a - MathF.PI / n, aNext = a + MathF.PI / n;
            var t = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            var p = centre + new Vector2(MathF.Cos(aPrev), MathF.Sin(aPrev)) * inner;
            var q = centre + new Vector2(MathF.Cos(aNext), MathF.Sin(aNext)) * inner;
            Triangle(centre, p, t, core, core, tip);
            Triangle(centre, t, q, core, tip, core);
        }
    }

    /// <summary>A thick line segment.</summary>
    public static void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0 || thickness <= 0) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness / 2f);
        Quad(a + n, b + n, b - n, a - n, c, c, c, c);
    }

    /// <summary>Draws a sub-rectangle of a texture onto an arbitrary quad (corners clockwise from top left).</summary>
    public static void TexturedQuad(Texture2D tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        float u0, float v0, float u1, float v1, Color top, Color bottom)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Rectangles (in the current local space) that triangles and quads are cut to, when any.
    private static readonly List<(float X0, float Y0, float X1, float Y1)> _clip = new();

    /// <summary>
    /// From now until <see cref="EndClip"/>, triangles and quads are cut to these rectangles of
    /// target pixels (<paramref name="fromTarget"/> maps them into the local space, upright): what
    /// lies outside them is not drawn. Colours are interpolated across the cuts, so what is drawn
    /// inside is the same. Other primitives (discs, textures, text) are drawn whole.
    /// </summary>
    public static void ClipTo(IReadOnlyList<PixelRect> parts, Matrix3x2 fromTarget)
    {
        _clip.Clear();
        foreach (var p in parts)
        {
            var a = Vector2.Transform(new Vector2(p.X0, p.Y0), fromTarget);
            var b = Vector2.Transform(new Vector2(p.X1, p.Y1), fromTarget);
            _clip.Add((MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
        if (_clip.Count == 0) _clip.Add((0, 0, 0, 0)); // everything is covered: nothing shows
    }

    public static void EndClip() => _clip.Clear();

    private struct ClipVertex
    {
        public Vector2 P;
        public Vector4 C;
    }

    private static void ClippedTriangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        Span<ClipVertex> poly = stackalloc ClipVertex[8];
        Span<ClipVertex> tmp = stackalloc ClipVertex[8];
        foreach (var (x0, y0, x1, y1) in _clip)
        {
            if (maxX <= x0 || minX >= x1 || maxY <= y0 || minY >= y1) continue;
            if (minX >= x0 && maxX <= x1 && minY >= y0 && maxY <= y1)
            {
                // Wholly inside this part: as it is (the parts do not overlap).
                Rlgl.CheckRenderBatchLimit(3);
                Rlgl.Begin(DrawMode.Triangles);
                V(a.X, a.Y, ca); V(b.X, b.Y, cb); V(c.X, c.Y, cc);
                Rlgl.End();
                continue;
            }
            poly[0] = new ClipVertex { P = a, C = ToVec(ca) };
            poly[1] = new ClipVertex { P = b, C = ToVec(cb) };
            poly[2] = new ClipVertex { P = c, C = ToVec(cc) };
            int n = 3;
            n = Cut(poly, n, tmp, 0, x0, true); n = Cut(tmp, n, poly, 0, x1, false);
            n = Cut(poly, n, tmp, 1, y0, true); n = Cut(tmp, n, poly, 1, y1, false);
            if (n < 3) continue;
            Rlgl.CheckRenderBatchLimit(3 * (n - 2));
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 1; i + 1 < n; i++)
            {
                CV(poly[0]); CV(poly[i]); CV(poly[i + 1]);
            }
            Rlgl.End();
        }
    }

    private static Vector4 ToVec(Color c) => new(c.R, c.G, c.B, c.A);

    private static void CV(in ClipVertex v)
    {
        Rlgl.Color4ub((byte)MathF.Round(v.C.X), (byte)MathF.Round(v.C.Y), (byte)MathF.Round(v.C.Z), (byte)MathF.Round(v.C.W));
        Rlgl.Vertex2f(v.P.X, v.P.Y);
    }

    /// <summary>One edge of Sutherland–Hodgman: keeps the side of axis (0: x, 1: y) at or beyond <paramref name="at"/> (or at or before it).</summary>
    private static int Cut(Span<ClipVertex> src, int n, Span<ClipVertex> dst, int axis, float at, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float dp = (axis == 0 ? p.P.X : p.P.Y) - at, dq = (axis == 0 ? q.P.X : q.P.Y) - at;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pin = dp >= 0, qin = dq >= 0;
            if (pin && m < dst.Length) dst[m++] = p;
            if (pin != qin && m < dst.Length)
            {
                float t = dp / (dp - dq);
                dst[m++] = new ClipVertex { P = Vector2.Lerp(p.P, q.P, t), C = Vector4.Lerp(p.C, q.C, t) };
            }
        }
        return m;
    }
}
