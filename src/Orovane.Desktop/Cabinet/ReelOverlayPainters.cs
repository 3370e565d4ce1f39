using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>
/// "win_line": the highlight of a winning payline across the reel window, a pulsing band of light in
/// the image's colour with a hot white core and lamps at both ends. Rotate the image for the diagonals.
/// </summary>
public sealed class WinLinePainter : IPainter
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float pulse = 0.75f + 0.25f * MathF.Sin(p.Time * 9f);
        var tint = p.Tint;
        float t = MathF.Max(6f, p.H * 0.32f);
        p.Ctx.Glow.Draw(c, p.W * 1.08f, p.H * 2.4f, tint, 0.8f * pulse);
        float x0 = p.X + p.H * 0.5f, x1 = p.X + p.W - p.H * 0.5f;
        Gfx.BeginAdditive();
        Gfx.Line(new(x0, c.Y), new(x1, c.Y), t * 1.9f, Art.Raw(p, tint with { A = tint.A * 0.35f * pulse }));
        Gfx.BeginNormal();
        Gfx.Line(new(x0, c.Y), new(x1, c.Y), t + 4f, p.C(new Rgba(0, 0, 0, 0.45f)));
        Gfx.Line(new(x0, c.Y), new(x1, c.Y), t, Art.Raw(p, tint));
        Gfx.Line(new(x0, c.Y), new(x1, c.Y), t * 0.38f, Art.Raw(p, Art.Lighter(tint, 0.8f)));
        // A spark running along the line.
        float run = p.Time * 1.4f % 1f;
        var spark = new Vector2(x0 + (x1 - x0) * run, c.Y);
        p.Ctx.Glow.Draw(spark, p.H * 1.6f, p.H * 1.6f, Rgba.White with { A = tint.A }, 0.9f);
        foreach (float x in new[] { x0, x1 })
        {
            var e = new Vector2(x, c.Y);
            p.Ctx.Glow.Draw(e, p.H * 1.8f, p.H * 1.8f, tint, pulse);
            Art.Dome(p, e, p.H * 0.36f, Art.Lighter(tint, 0.7f), tint, Art.Ink with { A = tint.A }, 2f);
        }
    }
}

/// <summary>
/// "reel_suspense_light": the light framing the third reel while it slows with suspense. Drawn in
/// white so the image's colour, faded in and out by the reels, is the light's colour.
/// </summary>
public sealed class SuspenseLightPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var tint = p.Tint;
        if (tint.A <= 0.003f) return;
        float r = MathF.Min(18f, p.Min * 0.1f);
        float t = MathF.Max(4f, p.Min * 0.035f);
        p.Ctx.Glow.Draw(p.Centre, p.W * 1.35f, p.H * 1.12f, tint, 0.75f);
        Gfx.RoundedOutline(p.X - t, p.Y - t, p.W + 2 * t, p.H + 2 * t, r + t, t * 2.2f, Art.Raw(p, tint with { A = tint.A * 0.45f }));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, t, Art.Raw(p, Art.Lighter(tint, 0.35f)));
        Gfx.RoundedOutline(p.X + t * 0.3f, p.Y + t * 0.3f, p.W - t * 0.6f, p.H - t * 0.6f, r, t * 0.35f, Art.Raw(p, Art.Lighter(tint, 0.85f)));
        // Lamps chasing up both sides.
        int lamps = Math.Max(4, (int)(p.H / 44f));
        for (int i = 0; i < lamps; i++)
        {
            bool on = ((int)(p.Time * 12f) + i) % 3 == 0;
            float ly = p.Y + p.H * (i + 0.5f) / lamps;
            foreach (float lx in new[] { p.X, p.X + p.W })
            {
                if (on) p.Ctx.Glow.Draw(new(lx, ly), t * 6f, t * 6f, tint, 1f);
                Gfx.Disc(new(lx, ly), t * 0.75f, Art.Raw(p, on ? Rgba.White with { A = tint.A } : Art.Lighter(tint, 0.3f)), Art.Raw(p, tint));
            }
        }
    }
}

/// <summary>
/// "reel_glass": the glass over the reel window, drawn above the drums: a soft sheen at the top,
/// a diagonal reflection and a thin bright edge. Mostly transparent.
/// </summary>
public sealed class ReelGlassPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float a = p.Tint.A;
        float r = p.Node is { CornerRadius: > 0 } n ? n.CornerRadius : MathF.Min(18f, p.Min * 0.05f);
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H * 0.16f, r, Gfx.ToColor(new Rgba(1, 1, 1, 0.16f * a)), Gfx.ToColor(new Rgba(1, 1, 1, 0)));
        // A diagonal streak of reflected light.
        var s0 = new Vector2(p.X + p.W * 0.08f, p.Y + p.H);
        var s1 = new Vector2(p.X + p.W * 0.38f, p.Y);
        var off = new Vector2(p.W * 0.09f, 0);
        Gfx.Quad(s1, s1 + off, s0 + off, s0, Gfx.ToColor(new Rgba(1, 1, 1, 0.07f * a)), Gfx.ToColor(new Rgba(1, 1, 1, 0.0f)),
            Gfx.ToColor(new Rgba(1, 1, 1, 0.0f)), Gfx.ToColor(new Rgba(1, 1, 1, 0.04f * a)));
        var off2 = new Vector2(p.W * 0.025f, 0);
        var d = new Vector2(p.W * 0.13f, 0);
        Gfx.Quad(s1 + d, s1 + d + off2, s0 + d + off2, s0 + d, Gfx.ToColor(new Rgba(1, 1, 1, 0.06f * a)), Gfx.ToColor(new Rgba(1, 1, 1, 0.0f)),
            Gfx.ToColor(new Rgba(1, 1, 1, 0.0f)), Gfx.ToColor(new Rgba(1, 1, 1, 0.03f * a)));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, 1.5f, Gfx.ToColor(new Rgba(1, 1, 1, 0.22f * a)));
    }
}

/// <summary>"reel_divider": the polished metal post between two reels, in the theme's frame colour.</summary>
public sealed class ReelDividerPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var metal = ThemePalette.Frame[Math.Clamp(p.Theme, 0, 2)];
        Gfx.Rect(p.X - 1, p.Y, p.W + 2, p.H, p.C(new Rgba(0, 0, 0, 0.6f)));
        Gfx.RectGradientH(p.X, p.Y, p.W / 2, p.H, p.C(Art.Darker(metal, 0.45f)), p.C(Art.Lighter(metal, 0.6f)));
        Gfx.RectGradientH(p.X + p.W / 2, p.Y, p.W / 2, p.H, p.C(Art.Lighter(metal, 0.6f)), p.C(Art.Darker(metal, 0.4f)));
        Gfx.RectGradientV(p.X, p.Y, p.W, p.H * 0.2f, p.C(new Rgba(0, 0, 0, 0.5f)), p.C(new Rgba(0, 0, 0, 0)));
        Gfx.RectGradientV(p.X, p.Y + p.H * 0.8f, p.W, p.H * 0.2f, p.C(new Rgba(0, 0, 0, 0)), p.C(new Rgba(0, 0, 0, 0.5f)));
    }
}

/// <summary>"payline_marker": the lamp at the end of a payline, lit in the image's colour (dim when the image is dark).</summary>
public sealed class PaylineMarkerPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var tint = p.Tint;
        var c = p.Centre;
        float r = p.Min * 0.42f;
        // Blended normally, like the marquee bulbs: a row of lamps then needs no switch of blend (each flushes the batch).
        p.Ctx.Glow.DrawAdditive(c, p.W * 1.9f, p.H * 1.9f, tint, 0.45f);
        Art.Dome(p, c, r, Art.Lighter(Rgba.White, 0f), new Rgba(0.75f, 0.75f, 0.75f), Art.Ink, MathF.Max(1.5f, r * 0.12f));
    }
}
