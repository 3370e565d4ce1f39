using System.Numerics;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>
/// Text in the system's fonts: lines centred on the node, aligned in its width, shrunk to fit the
/// width when asked, with an outline and the coin icon for "&lt;sprite=0&gt;".
/// </summary>
public sealed class LabelDrawer : INodeDrawer
{
    public const float Spacing = 0.01f; // of the font size
    private const float CoinSize = 0.92f; // of the font size
    private const float CoinGap = 0.12f;
    private const int Sub = 16;

    // Label texts change a few times a second at most (counting numbers); parse each text once.
    private readonly Dictionary<string, List<List<TextRun>>> _runs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<List<TextRun>>> _coinRuns = new(StringComparer.Ordinal);

    public Type NodeType => typeof(Label);

    public void Draw(Node node, in DrawState state, RenderContext ctx)
    {
        var label = (Label)node;
        if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0) return;
        var tint = NodeLook.Tint(label, state.Alpha, text: true);
        if (tint.A <= 0) return;
        tint = ColorMath.HueShift(tint, NodeLook.Hue(label));

        var font = ctx.Fonts.For(label.Bold);
        var lines = Runs(label.WrapColumns > 0 ? TextWrap.Wrap(label.Text, label.WrapColumns) : label.Text, label.CoinIcon);
        float size = label.FontSize;

        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, LineWidth(font, line, size));
        if (label.ShrinkToFit && label.Size.X > 0 && widest > label.Size.X)
        {
            float k = label.Size.X / widest;
            size *= k;
            widest *= k;
        }

        float lineHeight = size * 1.18f;
        float top = -lineHeight * lines.Count / 2f;

        // A glowing font (its material's "_GlowPower") lights a soft halo behind its lines.
        float glow = NodeLook.Glow(label);
        if (glow > 0)
            ctx.Glow.Draw(Vector2.Zero, widest * 1.25f + size, lineHeight * lines.Count * 2.2f, NodeLook.GlowColor(label, tint), glow * tint.A);
        var face = Gfx.ToColor(tint);
        float ow = label.OutlineWidth * (size / MathF.Max(1, label.FontSize));
        var outline = Gfx.ToColor(label.OutlineColor with { A = label.OutlineColor.A * tint.A });
        var text = new Layout(font, lines, size, lineHeight, top, face, outline, ow, label.Align, label.Size.X);

        // A label at full strength, upright on the window, is drawn from its texture once it has
        // stayed the same a few frames (a fading or counting one is drawn afresh: it would not be).
        if (RenderCache.Enabled && face.A == 255 && ctx.ToTarget is { } toTarget && DrawCached(label, text, state.World * toTarget, ctx)) return;
        DrawLayout(text, ctx);
    }

    /// <summary>Everything a label's drawing depends on, worked out once per frame.</summary>
    private readonly record struct Layout(Font Font, List<List<TextRun>> Lines, float Size, float LineHeight, float Top,
        Raylib_cs.Color Face, Raylib_cs.Color Outline, float OutlineWidth, TextAlign Align, float BoxWidth);

    /// <summary>What a cached label's texture depends on: its look, its scale on the window and where it falls within a pixel (in sixteenths).</summary>
    private readonly record struct CacheKey(string Text, bool Coin, int Wrap, bool Bold, float Size, Raylib_cs.Color Face, Raylib_cs.Color Outline,
        float OutlineWidth, TextAlign Align, float BoxWidth, float Scale, int SubX, int SubY);

    private static float LineX(in Layout t, float w) => t.Align switch
    {
        TextAlign.Left => t.BoxWidth > 0 ? -t.BoxWidth / 2 : 0,
        TextAlign.Right => t.BoxWidth > 0 ? t.BoxWidth / 2 - w : -w,
        _ => -w / 2,
    };

    private void DrawLayout(in Layout t, RenderContext ctx)
    {
        for (int li = 0; li < t.Lines.Count; li++)
        {
            var line = t.Lines[li];
            float w = LineWidth(t.Font, line, t.Size);
            float x = LineX(t, w);
            float y = t.Top + li * t.LineHeight + (t.LineHeight - t.Size) / 2f;
            var widths = RunWidths(t.Font, line, t.Size);
            if (t.OutlineWidth > 0.2f)
            {
                int dirs = t.OutlineWidth > 6 ? 16 : 8;
                for (int d = 0; d < dirs; d++)
                {
                    float a = MathF.Tau * d / dirs;
                    DrawLine(t.Font, line, widths, x + MathF.Cos(a) * t.OutlineWidth, y + MathF.Sin(a) * t.OutlineWidth, t.Size, t.Outline, ctx, outlinePass: true);
                }
            }
            DrawLine(t.Font, line, widths, x, y, t.Size, t.Face, ctx, outlinePass: false);
        }
    }

    /// <summary>Draws the label from its texture in window pixels; false when it is not cached (it is offered for caching).</summary>
    private bool DrawCached(Label label, in Layout t, System.Numerics.Matrix3x2 m, RenderContext ctx)
    {
        // Upright and evenly scaled only: a turned label would be resampled.
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 <= 0 || MathF.Abs(m.M11 - m.M22) > 1e-4f * m.M11) return false;
        float k = m.M11;
        // The label's extent in its own space: its lines, the outline around them and a pixel for smoothing.
        float x0 = float.MaxValue, x1 = float.MinValue;
        foreach (var line in t.Lines)
        {
            float w = LineWidth(t.Font, line, t.Size);
            float x = LineX(t, w);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + w);
        }
        float pad = t.OutlineWidth + 2f / k + 1f;
        x0 -= pad;
        x1 += pad;
        float y0 = t.Top - pad, y1 = t.Top + t.Lines.Count * t.LineHeight + pad;
        var at = Vector2.Transform(new Vector2(x0, y0), m);
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return false;
        int bx = (int)MathF.Floor(at.X), by = (int)MathF.Floor(at.Y);
        // Placed to a sixteenth of a pixel: a label at rest keeps its place, one that moves is not steady anyway.
        int qx = (int)MathF.Round((at.X - bx) * Sub), qy = (int)MathF.Round((at.Y - by) * Sub);
        if (qx == Sub) { bx++; qx = 0; }
        if (qy == Sub) { by++; qy = 0; }
        int tw = (int)MathF.Ceiling((x1 - x0) * k) + 2, th = (int)MathF.Ceiling((y1 - y0) * k) + 2;
        var key = new CacheKey(label.Text, label.CoinIcon, label.WrapColumns, label.Bold, t.Size, t.Face, t.Outline, t.OutlineWidth, t.Align, t.BoxWidth, k, qx, qy);
        if (ctx.Cache.Get(key, out bool straight) is not { } tex)
        {
            var layout = t;
            ctx.Cache.Offer(key, tw, th, () => () =>
            {
                Rlgl.Translatef(qx / (float)Sub, qy / (float)Sub, 0);
                Rlgl.Scalef(k, k, 1);
                Rlgl.Translatef(-x0, -y0, 0);
                DrawLayout(layout, ctx);
            });
            return false;
        }
        // In window pixels, on the pixel grid: the offset within the pixel is in the texture.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        if (!straight) Gfx.BeginPremultiplied();
        Gfx.TexturedQuad(tex, new Vector2(bx, by), new Vector2(bx + tex.Width, by), new Vector2(bx + tex.Width, by + tex.Height),
            new Vector2(bx, by + tex.Height), 0, 1, 1, 0, white, white);
        if (!straight) Gfx.BeginNormal();
        Rlgl.PopMatrix();
        return true;
    }

    private List<List<TextRun>> Runs(string text, bool coin)
    {
        var cache = coin ? _coinRuns : _runs;
        if (cache.TryGetValue(text, out var runs)) return runs;
        if (cache.Count > 1024) cache.Clear();
        runs = TextRuns.Parse(coin ? Label.CoinTag + text : text);
        cache[text] = runs;
        return runs;
    }

    public static float LineWidth(Font font, List<TextRun> line, float size)
    {
        float w = 0;
        foreach (var r in line)
            w += r.Coin ? size * (CoinSize + CoinGap) : Raylib.MeasureTextEx(font, r.Text, size, size * Spacing).X;
        return w;
    }

    private float[] _widths = new float[8];

    // Measured once per line and frame, then reused by the outline passes.
    private float[] RunWidths(Font font, List<TextRun> line, float size)
    {
        if (_widths.Length < line.Count) _widths = new float[line.Count * 2];
        for (int i = 0; i < line.Count; i++)
            _widths[i] = line[i].Coin ? size * (CoinSize + CoinGap) : Raylib.MeasureTextEx(font, line[i].Text, size, size * Spacing).X;
        return _widths;
    }

    private static void DrawLine(Font font, List<TextRun> line, float[] widths, float x, float y, float size, Raylib_cs.Color color,
        RenderContext ctx, bool outlinePass)
    {
        for (int i = 0; i < line.Count; i++)
        {
            var r = line[i];
            if (r.Coin)
            {
                float s = size * CoinSize;
                var centre = new Vector2(x + s / 2, y + size * 0.52f);
                if (outlinePass) Gfx.Disc(centre, s / 2, color);
                else
                {
                    var tint = new Rgba(1, 1, 1, color.A / 255f);
                    ctx.Painters.Get("coin").Draw(new Paint(centre.X - s / 2, centre.Y - s / 2, s, s, tint, 0, ctx));
                }
                x += widths[i];
                continue;
            }
            Raylib.DrawTextEx(font, r.Text, new Vector2(x, y), size, size * Spacing, color);
            x += widths[i];
        }
    }
}
