namespace Orovane.Desktop.Rendering.Painters;

/// <summary>The picture "" (and any unknown picture): a flat panel in the scene's colour, with the image's corner radius and gradient.</summary>
public sealed class PlainPainter : IPainter
{
    public void Draw(in Paint p)
    {
        float r = p.Node?.CornerRadius ?? 0f;
        if (p.Bottom is null) Gfx.Rounded(p.X, p.Y, p.W, p.H, r, p.S(p.Tint));
        else Gfx.RoundedGradient(p.X, p.Y, p.W, p.H, r, p.GradientTop, p.GradientBottom);
    }
}
