using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Input;

/// <summary>
/// Finds the control under a canvas point. Controls are buttons, sliders and text inputs; the one
/// drawn last (top-most) wins. A visible control that is switched off (not interactable) still
/// catches the point, so a disabled control or a popup's backdrop keeps presses from reaching what
/// lies beneath it; the press then simply does nothing.
/// </summary>
public static class HitTest
{
    public static bool IsControl(Node n) => n is Button or Slider or TextInput;

    /// <summary>The top-most visible control containing the point, or null.</summary>
    public static Node? TopControlAt(Node root, Vec2 canvasPoint)
    {
        if (!root.Visible) return null;
        return Search(root, canvasPoint);
    }

    private static Node? Search(Node node, Vec2 p)
    {
        // Children draw after (over) their parent, later siblings over earlier ones: search in reverse.
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (!c.Visible) continue;
            var hit = Search(c, p);
            if (hit is not null) return hit;
        }
        if (IsControl(node) && node.Size.X > 0 && node.Size.Y > 0 && !Collapsed(node) && node.Contains(p)) return node;
        return null;
    }

    // A node scaled to nothing (a popup before it opens) is not there to be pressed.
    private static bool Collapsed(Node n)
    {
        var s = n.WorldScale;
        return Math.Abs(s.X) < 1e-4f || Math.Abs(s.Y) < 1e-4f;
    }

    public static bool IsInteractable(Node n) => n switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        TextInput => true,
        _ => false,
    };
}
