namespace Orovane.Desktop.Rendering;

/// <summary>Node type to drawer; a node type without a drawer of its own is drawn by its nearest base type's.</summary>
public sealed class DrawerRegistry
{
    private readonly Dictionary<Type, INodeDrawer> _drawers = new();
    private readonly Dictionary<Type, INodeDrawer?> _resolved = new();

    public IReadOnlyCollection<Type> NodeTypes => _drawers.Keys;

    /// <summary>Adds a drawer for its node type; a later one for the same type replaces the earlier.</summary>
    public DrawerRegistry Register(INodeDrawer drawer)
    {
        _drawers[drawer.NodeType] = drawer;
        _resolved.Clear();
        return this;
    }

    /// <summary>The drawer of the node's own type, else of the nearest base type.</summary>
    public INodeDrawer? For(Type t)
    {
        if (_resolved.TryGetValue(t, out var d)) return d;
        for (var k = t; k is not null; k = k.BaseType)
            if (_drawers.TryGetValue(k, out d)) break;
        _resolved[t] = d;
        return d;
    }
}
