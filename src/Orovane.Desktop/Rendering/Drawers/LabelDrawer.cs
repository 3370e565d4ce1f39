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

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float w = LineWidth(font, line, size);
            float x = label.Align switch
            {
                TextAlign.Left => label.Size.X > 0 ? -label.Size.X / 2 : 0,
                TextAlign.Right => label.Size.X > 0 ? label.Size.X / 2 - w : -w,
                _ => -w / 2,
            };
            float y = top + li * lineHeight + (lineHeight - size) / 2f;
            var widths = RunWidths(font, line, size);
            if (ow > 0.2f)
            {
                int dirs = ow > 6 ? 16 : 8;
                for (int d = 0; d < dirs; d++)
                {
                    float a = MathF.Tau * d / dirs;
                    DrawLine(font, line, widths, x + MathF.Cos(a) * ow, y + MathF.Sin(a) * ow, size, outline, ctx, outlinePass: true);
                }
            }
            DrawLine(font, line, widths, x, y, size, face, ctx, outlinePass: false);
        }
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
