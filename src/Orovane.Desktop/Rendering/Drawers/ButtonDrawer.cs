using System.Numerics;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>
/// A button: its picture, pressed (smaller and darker, with its label), under the mouse (a touch larger
/// and brighter) or switched off (dimmed).
/// </summary>
public sealed class ButtonDrawer : INodeDrawer
{
    public const float PressedScale = 0.94f;
    public const float HoverScale = 1.04f;
    private const float HoverBright = 1.15f;

    public Type NodeType => typeof(Button);

    public Matrix3x2 Extra(Node node) => node switch
    {
        Button { Pressed: true } => Matrix3x2.CreateScale(PressedScale),
        Button { Hovered: true, Interactable: true } => Matrix3x2.CreateScale(HoverScale),
        _ => Matrix3x2.Identity,
    };

    public void Draw(Node node, in DrawState state, RenderContext ctx)
    {
        var b = (Button)node;
        var tint = NodeLook.Tint(b, state.Alpha);
        var bottom = NodeLook.Bottom(b, state.Alpha);
        if (b.Pressed)
        {
            tint = ColorMath.Scale(tint, 0.8f);
            if (bottom is { } pb) bottom = ColorMath.Scale(pb, 0.8f);
        }
        else if (!b.Interactable)
        {
            tint = Dim(tint);
            if (bottom is { } db) bottom = Dim(db);
        }
        else if (b.Hovered)
        {
            tint = Brighten(tint);
            if (bottom is { } hb) bottom = Brighten(hb);
        }
        ImageDrawer.DrawImage(b, tint, bottom, ctx);
    }

    // Past white on purpose: the painters multiply their art by the tint, so a white tint brightens too.
    private static Rgba Brighten(Rgba c) => ColorMath.Scale(c, HoverBright);

    private static Rgba Dim(Rgba c) => Rgba.Lerp(c, new Rgba(0.45f, 0.45f, 0.45f, c.A), 0.55f);
}
