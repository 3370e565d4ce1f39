using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>
/// "cabinet_frame": the machine's body: a bevelled metal rim in the image's colour, chasing lamps
/// along it, and the body inside in the gradient bottom colour. "reel_window": the well the reels
/// turn in, in the image's colour (top and bottom darkened, as a drum's curve would).
/// </summary>
public sealed class CabinetFramePainter : IPainter, IOpaquePainter
{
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

        // Shadow, rim and groove are bands around the body, not plates beneath it (fill is the cost).
        float bi = b * 1.45f;
        Gfx.RoundedOutline(p.X + 4, p.Y + 12, p.W, p.H, r, 14f, Gfx.ToColor(new Rgba(0, 0, 0, 0.45f * metal.A)));
        // Each band reaches a few pixels under the next (which hides it on the straight edges), so their
        // differently rounded corners leave no see-through slivers: the frame is solid, and covers what
        // lies behind it (the renderer then skips that).
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, bi + 2, p.S(Paint.Shade(metal, 1.45f)), p.S(Paint.Shade(metal, 0.6f)));
        Gfx.RoundedOutline(p.X, p.Y, p.W, p.H, r, 2f, p.S(Paint.Shade(metal, 1.8f)));
        Gfx.RoundedOutline(p.X + b, p.Y + b, p.W - 2 * b, p.H - 2 * b, MathF.Max(4, r - b * 0.6f), bi - b + 4,
            p.S(Paint.Shade(metal, 0.35f)), p.S(Paint.Shade(metal, 0.8f)));
        Gfx.RoundedGradient(p.X + bi, p.Y + bi, p.W - 2 * bi, p.H - 2 * bi, MathF.Max(4, r - bi * 0.6f),
            p.S(Paint.Shade(body, 1.5f)), p.S(Paint.Shade(body, 0.75f)), p.S(body));
        // Gloss on the body's upper part.
        Gfx.RoundedGradient(p.X + bi + 6, p.Y + bi + 4, p.W - 2 * bi - 12, (p.H - 2 * bi) * 0.22f, MathF.Max(4, r - bi),
            Gfx.ToColor(new Rgba(1, 1, 1, 0.12f * metal.A)), Gfx.ToColor(new Rgba(1, 1, 1, 0)));

        // Lamps along the top and bottom of the rim, chasing.
        int lamps = Math.Max(6, (int)((p.W - 2 * r) / 44f));
        var lampOn = Paint.Shade(metal, 1.75f);
        var lampOff = Paint.Shade(metal, 0.5f);
        float top = p.Y + b * 0.5f, bottom = p.Y + p.H - b * 0.5f;
        for (int i = 0; i < lamps; i++)
        {
            float lx = p.X + r + (p.W - 2 * r) * (i + 0.5f) / lamps;
            bool on = LampOn(p.Time, i);
            Gfx.Disc(new(lx, top), b * 0.36f, p.S(on ? new Rgba(1, 1, 1, metal.A) : lampOff), p.S(on ? lampOn : Paint.Shade(lampOff, 0.8f)));
            Gfx.Disc(new(lx, bottom), b * 0.36f, p.S(on ? new Rgba(1, 1, 1, metal.A) : lampOff), p.S(on ? lampOn : Paint.Shade(lampOff, 0.8f)));
        }
        Gfx.BeginAdditive();
        for (int i = 0; i < lamps; i++)
        {
            if (!LampOn(p.Time, i)) continue;
            float lx = p.X + r + (p.W - 2 * r) * (i + 0.5f) / lamps;
            p.Ctx.Glow.DrawAdditive(new(lx, top), b * 2.6f, b * 2.6f, lampOn, 0.55f);
            p.Ctx.Glow.DrawAdditive(new(lx, bottom), b * 2.6f, b * 2.6f, lampOn, 0.55f);
        }
        Gfx.BeginNormal();
    }

    /// <summary>An opaque frame covers its whole rounded rectangle: the rim, groove and body bands overlap; so does the well.</summary>
    public bool OpaqueShape(Image image, Rgba tint, Rgba? bottom, float x, float y, float w, float h, out RoundedBox shape)
    {
        shape = default;
        if (image.Picture == "reel_window")
        {
            // The well's plate is opaque in opaque colours (the bevel outside it and the shadows over it aside).
            var under = bottom ?? Paint.Shade(tint, 0.8f);
            if (tint.A < 1f || under.A < 1f) return false;
            float rw = image.CornerRadius > 0 ? image.CornerRadius : MathF.Min(18f, MathF.Min(w, h) * 0.06f);
            shape = new RoundedBox(x, y, w, h, MathF.Min(rw, MathF.Min(w, h) / 2));
            return true;
        }
        if (image.Picture != "cabinet_frame") return false;
        var body = bottom ?? Paint.Shade(tint, 0.3f);
        if (tint.A < 1f || body.A < 1f) return false;
        float r = image.CornerRadius > 0 ? image.CornerRadius : MathF.Min(44f, MathF.Min(w, h) * 0.08f);
        shape = new RoundedBox(x, y, w, h, MathF.Min(r, MathF.Min(w, h) / 2));
        return true;
    }

    private static bool LampOn(float time, int i) => ((int)(time * 5f) + i) % 3 != 0;


    private static void Well(in Paint p, float x, float y, float w, float h, float r)
    {
        var top = p.Tint;
        var bottom = p.Bottom ?? Paint.Shade(top, 0.8f);
        float bevel = MathF.Max(4f, p.Min * 0.012f);
        Gfx.RoundedOutline(x - bevel, y - bevel, w + 2 * bevel, h + 2 * bevel, r + bevel, bevel + 1,
            Gfx.ToColor(new Rgba(0, 0, 0, 0.85f * top.A)), Gfx.ToColor(new Rgba(0.25f, 0.22f, 0.2f, top.A)));
        Gfx.RoundedGradient(x, y, w, h, r, p.S(Paint.Shade(top, 0.7f)), p.S(bottom), p.S(top));
        // The curve of the drums: light in the middle, shadow at the top and bottom.
        float edge = h * 0.22f;
        Gfx.RoundedGradient(x, y, w, edge, r, Gfx.ToColor(new Rgba(0, 0, 0, 0.45f * top.A)), Gfx.ToColor(new Rgba(0, 0, 0, 0)));
        Gfx.RoundedGradient(x, y + h - edge, w, edge, r, Gfx.ToColor(new Rgba(0, 0, 0, 0)), Gfx.ToColor(new Rgba(0, 0, 0, 0.5f * top.A)));
    }
}
