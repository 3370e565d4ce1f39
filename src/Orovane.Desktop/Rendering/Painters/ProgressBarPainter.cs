using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>"bar_back": the sunken track of a progress bar; "bar_fill": its glowing fill (the image's fill amount sets its width).</summary>
public sealed class ProgressBarPainter : IPainter
{
    public IEnumerable<string> Pictures => ["bar_back", "bar_fill"];

    public void Draw(in Paint p)
    {
        var pal = Palette.For(p.Theme);
        float r = p.H / 2f;
        if (p.Node?.Picture == "bar_back")
        {
            Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.C(pal.MetalDark), p.C(pal.Metal));
            float inset = MathF.Max(2f, p.H * 0.12f);
            Gfx.RoundedGradient(p.X + inset, p.Y + inset, p.W - 2 * inset, p.H - 2 * inset, r - inset,
                p.C(new Rgba(0, 0, 0, 0.85f)), p.C(ColorMath.Scale(pal.Deep, 1.4f)));
            return;
        }
        float pad = MathF.Max(2f, p.H * 0.12f);
        float w = MathF.Max(p.H - 2 * pad, p.W - 2 * pad);
        float h = p.H - 2 * pad;
        float x = p.X + pad, y = p.Y + pad;
        Gfx.RoundedGradient(x, y, w, h, h / 2, p.C(Rgba.Lerp(pal.Glow, Rgba.White, 0.55f)), p.C(ColorMath.Scale(pal.Glow, 0.75f)), p.C(pal.Glow));
        // A highlight running along the fill, so a waiting bar still looks alive.
        float t = p.Time * 0.8f % 1f;
        float sx = x + (w - h) * t;
        Gfx.RoundedGradient(sx, y + h * 0.12f, h, h * 0.35f, h * 0.17f, p.C(new Rgba(1, 1, 1, 0.55f)), p.C(new Rgba(1, 1, 1, 0.1f)));
    }
}
