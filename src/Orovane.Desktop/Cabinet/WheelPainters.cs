using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>The daily wheel's colours: the five segment templates, the gilt of its frame and hub.</summary>
internal static class WheelLook
{
    /// <summary>Per template: the rim's bright colour and the hub's deep one (4, gold, marks the richest segments).</summary>
    public static readonly Rgba[] Bright = [Rgba.Hex("ff4b5c"), Rgba.Hex("3d8bff"), Rgba.Hex("34d27a"), Rgba.Hex("b46bff"), Rgba.Hex("ffd84a")];
    public static readonly Rgba[] Deep = [Rgba.Hex("8c0a1e"), Rgba.Hex("0b2c86"), Rgba.Hex("07602c"), Rgba.Hex("45108c"), Rgba.Hex("b86e00")];

    public static readonly Rgba GoldLight = Rgba.Hex("fff1a8");
    public static readonly Rgba Gold = Rgba.Hex("f2b632");
    public static readonly Rgba GoldDark = Rgba.Hex("8a5200");
    public static readonly Rgba Bulb = Rgba.Hex("fff4c8");

    public static Vector2 Polar(Vector2 c, float r, float degFromTop)
    {
        float a = (degFromTop - 90f) * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }
}

/// <summary>
/// "wheel_wedge_0" to "wheel_wedge_4": one 20-degree segment of the disc pointing right (+x) from the
/// centre, shaded from deep at the hub to bright at the rim, with gilt spokes. Lit (the "ILUMINADO"
/// material on it) the segment glows white-hot and pulses.
/// </summary>
public sealed class WheelWedgePainter(int template) : IPainter
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        bool lit = p.Node?.Material?.Name == "ILUMINADO";
        var bright = WheelLook.Bright[template];
        var deep = WheelLook.Deep[template];
        if (lit)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(p.Time * 14f);
            bright = Rgba.Lerp(bright, Rgba.White, 0.45f + 0.25f * pulse);
            deep = Rgba.Lerp(deep, bright, 0.55f);
        }
        const float From = 80f, To = 100f;
        Gfx.Ring(c, 0, r, p.C(deep), From, To, p.C(bright));
        // A lighter band at the rim and a faint shine on the upper half of the segment.
        Gfx.Ring(c, r * 0.9f, r, p.C(Art.Lighter(bright, 0.25f)), From, To, p.C(Art.Darker(bright, 0.82f)));
        Gfx.Ring(c, r * 0.22f, r * 0.88f, p.C(new Rgba(1, 1, 1, 0.0f)), From, 90f, p.C(new Rgba(1, 1, 1, lit ? 0.3f : 0.12f)));
        if (template == 4)
        {
            // The rich segments carry a sparkle near the rim.
            Art.Glint(p, WheelLook.Polar(c, r * 0.93f, 90f), r * 0.07f, 0.85f);
        }

        // The gilt spokes on both edges and a pin on the rim.
        var spoke = p.C(WheelLook.Gold);
        foreach (float edge in new[] { From, To })
        {
            Gfx.Line(WheelLook.Polar(c, r * 0.2f, edge), WheelLook.Polar(c, r, edge), 3f, p.C(WheelLook.GoldDark));
            Gfx.Line(WheelLook.Polar(c, r * 0.2f, edge), WheelLook.Polar(c, r, edge), 1.5f, spoke);
        }
        var pin = WheelLook.Polar(c, r * 0.955f, From);
        Gfx.Disc(pin, 5f, p.C(WheelLook.GoldLight), p.C(WheelLook.GoldDark));

        if (lit)
        {
            Gfx.BeginAdditive();
            Gfx.Ring(c, r * 0.25f, r, p.C(new Rgba(1, 0.95f, 0.7f, 0.0f)), From, To, p.C(new Rgba(1, 0.95f, 0.7f, 0.55f)));
            Gfx.BeginNormal();
        }
    }
}

/// <summary>
/// "wheel_frame": the gilt ring round the disc with its marquee bulbs chasing, the disc's dark
/// inner lip, and a shadow under the ring. The disc itself shows through the middle.
/// </summary>
public sealed class WheelFramePainter : IPainter
{
    public const int Bulbs = 24;

    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float ro = p.Min / 2f;
        float ri = ro - 36f;
        Gfx.Ring(c, ro - 2, ro + 6, p.C(new Rgba(0, 0, 0, 0.35f)), 0, 360, p.C(new Rgba(0, 0, 0, 0)));
        Gfx.Ring(c, ri - 6, ri + 2, p.C(new Rgba(0, 0, 0, 0.55f)), 0, 360, p.C(new Rgba(0, 0, 0, 0.0f)));
        Gfx.Ring(c, ri, ro, p.C(WheelLook.GoldDark), 0, 360, p.C(WheelLook.Gold));
        Gfx.Ring(c, ri + 5, ro - 8, p.C(Art.Darker(WheelLook.Gold, 0.78f)), 0, 360, p.C(WheelLook.GoldLight));
        Gfx.Ring(c, ro - 3, ro, p.C(Art.Ink), 0, 360);
        Gfx.Ring(c, ri, ri + 2.5f, p.C(Art.Ink), 0, 360);

        // Bulbs: every third one lit, the pattern chasing round.
        int phase = (int)MathF.Floor(p.Time * 7f);
        float rb = (ri + ro) / 2f;
        Gfx.BeginAdditive();
        for (int i = 0; i < Bulbs; i++)
        {
            if ((i + phase) % 3 != 0) continue;
            var at = WheelLook.Polar(c, rb, 360f * i / Bulbs);
            p.Ctx.Glow.DrawAdditive(at, 38, 38, BonusLook.Light(p, WheelLook.Bulb), 0.9f);
        }
        Gfx.BeginNormal();
        for (int i = 0; i < Bulbs; i++)
        {
            var at = WheelLook.Polar(c, rb, 360f * i / Bulbs);
            Gfx.Disc(at, 7.5f, p.C(Art.Ink));
            BonusLook.BulbCap(p, at, 6f, WheelLook.Bulb, (i + phase) % 3 == 0);
        }
    }
}

/// <summary>"wheel_glow": the soft light behind the wheel and slow rays turning in it.</summary>
public sealed class WheelGlowPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        p.Ctx.Glow.Draw(c, r * 1.45f, r * 1.45f, BonusLook.Light(p, Rgba.Hex("ffcf5a")), 0.4f);
        Gfx.BeginAdditive();
        const int Rays = 16;
        float turn = p.Time * 9f;
        for (int i = 0; i < Rays; i++)
        {
            float a = turn + 360f * i / Rays;
            Gfx.Ring(c, r * 0.35f, r, p.C(new Rgba(1, 0.85f, 0.45f, 0.16f)), a, a + 9f, p.C(new Rgba(1, 0.85f, 0.45f, 0)));
        }
        Gfx.BeginNormal();
    }
}

/// <summary>
/// "wheel_blur": laid over the turning disc, its streaks wash the segments out as the wheel turns
/// fast; the scene sets its opacity by the speed, so it fades away as the spin slows.
/// </summary>
public sealed class WheelBlurPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f;
        // Arcs of light at several radii, smeared round the turn.
        for (int band = 0; band < 7; band++)
        {
            float r0 = r * (0.25f + band * 0.105f), r1 = r0 + r * 0.06f;
            for (int k = 0; k < 3; k++)
            {
                float from = band * 47f + k * 120f;
                Gfx.Ring(c, r0, r1, p.C(new Rgba(1, 1, 1, 0.0f)), from, from + 95f, p.C(new Rgba(1, 1, 1, 0.35f)));
            }
        }
        Gfx.Ring(c, r * 0.2f, r, p.C(new Rgba(0.55f, 0.45f, 0.6f, 0.35f)), 0, 360, p.C(new Rgba(0.9f, 0.8f, 0.9f, 0.35f)));
    }
}

/// <summary>"wheel_hub": the centre piece, a domed gilt cap with a star, on which the win is written.</summary>
public sealed class WheelHubPainter : IPainter
{
    public void Draw(in Paint p)
    {
        var c = p.Centre;
        float r = p.Min / 2f - 4f;
        Art.Dome(p, c, r, WheelLook.GoldLight, WheelLook.GoldDark, Art.Ink, 3f);
        Gfx.Ring(c, r * 0.78f, r * 0.84f, p.C(Art.Darker(WheelLook.Gold, 0.7f)), 0, 360);
        Gfx.Disc(c, r * 0.76f, p.C(Rgba.Hex("7a1030")), p.C(Rgba.Hex("3a0418")));
        Gfx.Star(c, r * 0.62f, r * 0.28f, 5, p.C(new Rgba(1, 0.86f, 0.4f, 0.55f)), p.C(new Rgba(1, 0.7f, 0.2f, 0.25f)));
        Gfx.Ellipse(c + new Vector2(0, -r * 0.42f), r * 0.5f, r * 0.2f, p.C(new Rgba(1, 1, 1, 0.3f)), p.C(new Rgba(1, 1, 1, 0)));
    }
}

/// <summary>"wheel_pointer" and "wheel_pointer_side": a gilt-rimmed red pointer whose tip points down (towards the wheel).</summary>
public sealed class WheelPointerPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float cx = p.Centre.X;
        float capR = p.W * 0.42f;
        var cap = new Vector2(cx, p.Y + capR + 2);
        var tip = new Vector2(cx, p.Y + p.H - 2);
        Span<Vector2> outer = [new(cx - capR, cap.Y), new(cx + capR, cap.Y), tip];
        Span<Vector2> inner = [new(cx - capR * 0.72f, cap.Y + 2), new(cx + capR * 0.72f, cap.Y + 2), tip - new Vector2(0, 9)];
        Art.Poly([new(cx - capR - 3, cap.Y), new(cx + capR + 3, cap.Y), tip + new Vector2(0, 4)], p.C(Art.Ink));
        Gfx.Disc(cap, capR + 3, p.C(Art.Ink));
        Art.Poly(outer, p.C(WheelLook.Gold));
        Gfx.Disc(cap, capR, p.C(WheelLook.GoldLight), p.C(WheelLook.Gold));
        Art.Poly(inner, p.C(Rgba.Hex("d0142c")));
        Gfx.Disc(cap, capR * 0.7f, p.C(Rgba.Hex("ff5a6a")), p.C(Rgba.Hex("a00a1e")));
        Gfx.Disc(cap + new Vector2(-capR * 0.25f, -capR * 0.25f), capR * 0.28f, p.C(new Rgba(1, 1, 1, 0.8f)), p.C(new Rgba(1, 1, 1, 0)));
    }
}

/// <summary>"wheel_cell": the badge of an x2 or x10 cursor, a glowing red plaque in a gold rim.</summary>
public sealed class WheelCellPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float pulse = 0.75f + 0.25f * MathF.Sin(p.Time * 5f);
        p.Ctx.Glow.Draw(p.Centre, p.W * 1.7f, p.H * 1.9f, BonusLook.Light(p, Rgba.Hex("ffb43a")), 0.8f * pulse);
        float r = p.H * 0.3f;
        Gfx.Rounded(p.X - 4, p.Y - 4, p.W + 8, p.H + 8, r + 4, p.C(WheelLook.GoldDark));
        Gfx.RoundedGradient(p.X - 2, p.Y - 2, p.W + 4, p.H + 4, r + 2, p.C(WheelLook.GoldLight), p.C(WheelLook.Gold));
        Art.Plaque(p, p.X + 3, p.Y + 3, p.W - 6, p.H - 6, r - 2, Rgba.Hex("ff3d55"), Rgba.Hex("8c0a1e"), Art.Ink, 1.5f);
    }
}

/// <summary>"wheel_spin", "wheel_buy" and "wheel_title": the panel's glossy plaques (the spin button orange, the buy buttons green, the title's sign violet).</summary>
public sealed class WheelPlaquePainter : IPainter
{
    public void Draw(in Paint p)
    {
        string picture = p.Node?.Picture ?? "";
        var (top, bottom) = picture switch
        {
            "wheel_spin" => (Rgba.Hex("ffb22e"), Rgba.Hex("d2410a")),
            "wheel_buy" => (Rgba.Hex("4fe06a"), Rgba.Hex("0f7a2a")),
            _ => (Rgba.Hex("7a2cc2"), Rgba.Hex("2a0a52")),
        };
        float r = p.H * 0.45f;
        if (picture == "wheel_spin")
        {
            float pulse = 0.6f + 0.4f * MathF.Sin(p.Time * 4f);
            p.Ctx.Glow.Draw(p.Centre, p.W * 1.3f, p.H * 1.7f, BonusLook.Light(p, Rgba.Hex("ffcf5a")), 0.45f * pulse);
        }
        if (picture == "wheel_title")
        {
            // Ribbon tails behind the sign.
            foreach (int side in new[] { -1, 1 })
            {
                float x0 = p.Centre.X + side * p.W * 0.5f;
                float x1 = p.Centre.X + side * p.W * 0.36f;
                float y0 = p.Y + p.H * 0.3f, y1 = p.Y + p.H * 0.95f;
                Art.Poly([new(x1, y0), new(x0 + side * 18, y0), new(x0, (y0 + y1) / 2), new(x0 + side * 18, y1), new(x1, y1)], p.C(Rgba.Hex("4a137f")));
            }
            r = p.H * 0.3f;
            Gfx.Rounded(p.X + p.W * 0.08f - 5, p.Y - 5, p.W * 0.84f + 10, p.H + 10, r + 5, p.C(WheelLook.GoldDark));
            Gfx.RoundedGradient(p.X + p.W * 0.08f - 3, p.Y - 3, p.W * 0.84f + 6, p.H + 6, r + 3, p.C(WheelLook.GoldLight), p.C(WheelLook.Gold));
            Art.Plaque(p, p.X + p.W * 0.08f, p.Y, p.W * 0.84f, p.H, r, top, bottom, Art.Ink, 1.5f);
            return;
        }
        Gfx.Rounded(p.X - 4, p.Y - 4, p.W + 8, p.H + 8, r + 4, p.C(WheelLook.GoldDark));
        Gfx.RoundedGradient(p.X - 2, p.Y - 2, p.W + 4, p.H + 4, r + 2, p.C(WheelLook.GoldLight), p.C(WheelLook.Gold));
        Art.Plaque(p, p.X + 2, p.Y + 2, p.W - 4, p.H - 4, r - 2, top, bottom, Art.Ink, 1.5f);
    }
}
