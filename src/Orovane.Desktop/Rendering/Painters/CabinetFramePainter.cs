using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>
/// "cabinet_frame": the machine's body: a bevelled metal rim in the image's colour, chasing lamps
/// along it, and the body inside in the gradient bottom colour. "reel_window": the well the reels
/// turn in, in the image's colour (top and bottom darkened, as a drum's curve would).
/// </summary>
public sealed class CabinetFramePainter : IPainter
{
    public IEnumerable<string> Pictures => ["cabinet_frame", "reel_window"];

    public void Draw(in Paint p)
    {
        if (p.Node?.Picture == "reel_window")
        {
            Well(p, p.X, p.Y, p.W, p.H, p.Node is { CornerRadius: > 0 } n ? n.CornerRadius : MathF.Min(18f, p.Min * 0.06f));
            return;
        }
        var metal = p.Tint;
        var body = p.Bottom ?? Paint.Shade(metal, 0.3f);
        float r = p.Node is { CornerRadius: > 0 } node ? node.CornerRadius : MathF.Min(44f, p.Min * 0.08f);
        float b = MathF.Max(10f, p.Min * 0.03f);

        Gfx.Rounded(p.X + 4, p.Y + 12, p.W, p.H, r, Gfx.ToColor(new Rgba(0, 0, 0, 0.45f * metal.A)));
        Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.S(Paint.Shade(metal, 1.45f)), p.S(Paint.Shade(metal, 0.55f)), p.S(metal));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, 2f, p.S(Paint.Shade(metal, 1.8f)));
        // The groove between the rim and the body.
        Gfx.RoundedGradient(p.X + b, p.Y + b, p.W - 2 * b, p.H - 2 * b, MathF.Max(4, r - b * 0.6f),
            p.S(Paint.Shade(metal, 0.35f)), p.S(Paint.Shade(metal, 0.8f)));
        float bi = b * 1.45f;
        Gfx.RoundedGradient(p.X + bi, p.Y + bi, p.W - 2 * bi, p.H - 2 * bi, MathF.Max(4, r - bi * 0.6f),
            p.S(Paint.Shade(body, 1.5f)), p.S(Paint.Shade(body, 0.75f)), p.S(body));
        // Gloss on the body's upper part.
        Gfx.RoundedGradient(p.X + bi + 6, p.Y + bi + 4, p.W - 2 * bi - 12, (p.H - 2 * bi) * 0.22f, MathF.Max(4, r - bi),
            Gfx.ToColor(new Rgba(1, 1, 1, 0.12f * metal.A)), Gfx.ToColor(new Rgba(1, 1, 1, 0)));

        // Lamps along the top and bottom of the rim, chasing.
        int lamps = Math.Max(6, (int)((p.W - 2 * r) / 44f));
        var lampOn = Paint.Shade(metal, 1.75f);
        var lampOff = Paint.Shade(metal, 0.5f);
        for (int i = 0; i < lamps; i++)
        {
            float lx = p.X + r + (p.W - 2 * r) * (i + 0.5f) / lamps;
            bool on = ((int)(p.Time * 5f) + i) % 3 != 0;
            foreach (float ly in new[] { p.Y + b * 0.5f, p.Y + p.H - b * 0.5f })
            {
                if (on) p.Ctx.Glow.Draw(new(lx, ly), b * 2.6f, b * 2.6f, lampOn, 0.55f);
                Gfx.Disc(new(lx, ly), b * 0.36f, p.S(on ? new Rgba(1, 1, 1, metal.A) : lampOff), p.S(on ? lampOn : Paint.Shade(lampOff, 0.8f)));
            }
        }
    }

    private static void Well(in Paint p, float x, float y, float w, float h, float r)
    {
        var top = p.Tint;
        var bottom = p.Bottom ?? Paint.Shade(top, 0.8f);
        float bevel = MathF.Max(4f, p.Min * 0.012f);
        Gfx.RoundedGradient(x - bevel, y - bevel, w + 2 * bevel, h + 2 * bevel, r + bevel,
            Gfx.ToColor(new Rgba(0, 0, 0, 0.85f * top.A)), Gfx.ToColor(new Rgba(0.25f, 0.22f, 0.2f, top.A)));
        Gfx.RoundedGradient(x, y, w, h, r, p.S(Paint.Shade(top, 0.7f)), p.S(bottom), p.S(top));
        // The curve of the drums: light in the middle, shadow at the top and bottom.
        float edge = h * 0.22f;
        Gfx.RoundedGradient(x, y, w, edge, r, Gfx.ToColor(new Rgba(0, 0, 0, 0.45f * top.A)), Gfx.ToColor(new Rgba(0, 0, 0, 0)));
        Gfx.RoundedGradient(x, y + h - edge, w, edge, r, Gfx.ToColor(new Rgba(0, 0, 0, 0)), Gfx.ToColor(new Rgba(0, 0, 0, 0.5f * top.A)));
    }
}
