using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>
/// Progress bars in the scene's colour: "loading_bar_fill" and "bar_fill" are the glowing fill (the
/// image's fill amount sets its width, the ends stay round), "bar_back" the sunken track.
/// </summary>
public sealed class ProgressBarPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float r = p.H / 2f;
        if (p.Node?.Picture == "bar_back")
        {
            Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.S(Paint.Shade(p.Tint, 0.6f)), p.S(Paint.Shade(p.Tint, 1.3f)));
            float inset = MathF.Max(2f, p.H * 0.12f);
            Gfx.RoundedGradient(p.X + inset, p.Y + inset, p.W - 2 * inset, p.H - 2 * inset, r - inset,
                Gfx.ToColor(new Rgba(0, 0, 0, 0.85f * p.Tint.A)), p.S(Paint.Shade(p.Tint, 0.25f)));
            return;
        }
        // Never thinner than a round dot, so a bar just started still shows.
        float w = MathF.Max(p.H, p.W);
        Gfx.RoundedGradient(p.X, p.Y, w, p.H, r, p.S(Paint.Shade(p.Tint, 1.55f)), p.S(Paint.Shade(p.Tint, 0.7f)), p.S(p.Tint));
        Gfx.RoundedGradient(p.X + r * 0.5f, p.Y + p.H * 0.1f, w - r, p.H * 0.36f, p.H * 0.18f,
            Gfx.ToColor(new Rgba(1, 1, 1, 0.5f * p.Tint.A)), Gfx.ToColor(new Rgba(1, 1, 1, 0.05f * p.Tint.A)));
        // A highlight running along the fill, so a waiting bar still looks alive.
        if (w > p.H * 2)
        {
            float t = p.Time * 0.7f % 1f;
            float sx = p.X + (w - p.H) * t;
            Gfx.Disc(new(sx + p.H / 2, p.Y + p.H / 2), p.H * 0.45f, Gfx.ToColor(new Rgba(1, 1, 1, 0.45f * p.Tint.A)), Gfx.ToColor(new Rgba(1, 1, 1, 0)));
        }
    }
}
