using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>The picture "" (and any unknown picture): a flat panel in the tint, with the image's corner radius.</summary>
public sealed class PlainPainter : IPainter
{
    public IEnumerable<string> Pictures => ["", "plain"];

    public void Draw(in Paint p)
    {
        float r = p.Node?.CornerRadius ?? 0f;
        Gfx.Rounded(p.X, p.Y, p.W, p.H, r, p.C(Rgba.White));
    }
}
