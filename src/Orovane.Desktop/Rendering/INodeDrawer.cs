using System.Numerics;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering;

/// <summary>What the renderer knows about a node when it draws it.</summary>
public readonly record struct DrawState(Matrix3x2 World, float Alpha);

/// <summary>
/// Draws one kind of node (and, unless a more specific drawer exists, the kinds derived from it).
/// Drawers are listed in <see cref="StandardArt"/>. The node's transform is loaded when
/// <see cref="Draw"/> runs, so a drawer draws around (0, 0) in the node's own space; its children are
/// drawn by the renderer afterwards.
/// </summary>
public interface INodeDrawer
{
    Type NodeType { get; }

    void Draw(Node node, in DrawState state, RenderContext ctx);

    /// <summary>Runs before the frame's drawing starts, outside the canvas: cache pictures here.</summary>
    void Prepare(Node node, RenderContext ctx) { }

    /// <summary>An extra transform for this node and its children (a pressed button shrinks with its label).</summary>
    Matrix3x2 Extra(Node node) => Matrix3x2.Identity;
}
