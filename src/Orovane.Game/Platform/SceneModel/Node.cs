namespace Orovane.Game.Platform.SceneModel;

/// <summary>
/// A scene object: the engine-independent stand-in for the engine's game objects. The system's
/// classes write to nodes; the window draws them. Positions are the node's centre relative to its
/// parent's centre, in canvas pixels (720 x 1280 portrait, y grows downwards).
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();

    public Node(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>The node's own active flag; a node is drawn only when it and all its parents are visible.</summary>
    public bool Visible { get; set; } = true;

    public Vec2 Position { get; set; }
    public Vec2 Scale { get; set; } = Vec2.One;

    /// <summary>Rotation in degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>Width and height in canvas pixels (for pictures, buttons, hit tests and layout).</summary>
    public Vec2 Size { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Shared material, or null.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// The children are drawn only inside this node's rectangle (a scrolling line, a sliding caption).
    /// The node itself paints as usual.
    /// </summary>
    public bool ClipChildren { get; set; }

    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;

    public T Add<T>(T child) where T : Node
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    /// <summary>Adds a child at a place in the drawing order (0 is drawn first).</summary>
    public T Insert<T>(int index, T child) where T : Node
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        return child;
    }

    public void Remove(Node child)
    {
        if (_children.Remove(child)) child.Parent = null;
    }

    /// <summary>Moves this node to the end of its parent's children (drawn on top).</summary>
    public void BringToFront()
    {
        if (Parent is null) return;
        var p = Parent;
        p._children.Remove(this);
        p._children.Add(this);
    }

    /// <summary>Visible here and in every parent.</summary>
    public bool VisibleInTree
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.Visible) return false;
            return true;
        }
    }

    /// <summary>Depth-first search by name among the descendants.</summary>
    public Node? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var f = c.Find(name);
            if (f is not null) return f;
        }
        return null;
    }

    public T? Find<T>(string name) where T : Node => Find(name) as T;

    public IEnumerable<Node> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>The centre in canvas coordinates, applying the parents' positions, scales and rotations.</summary>
    public Vec2 WorldPosition => ToWorld(Vec2.Zero);

    /// <summary>The accumulated scale of this node and its parents.</summary>
    public Vec2 WorldScale
    {
        get
        {
            var s = Scale;
            for (var p = Parent; p is not null; p = p.Parent) s = new Vec2(s.X * p.Scale.X, s.Y * p.Scale.Y);
            return s;
        }
    }

    /// <summary>The accumulated rotation in degrees.</summary>
    public float WorldRotation
    {
        get
        {
            float r = Rotation;
            for (var p = Parent; p is not null; p = p.Parent) r += p.Rotation;
            return r;
        }
    }

    /// <summary>Maps a point in this node's local space to canvas coordinates.</summary>
    public Vec2 ToWorld(Vec2 local)
    {
        var p = local;
        for (var n = this; n is not null; n = n.Parent)
        {
            p = new Vec2(p.X * n.Scale.X, p.Y * n.Scale.Y);
            if (n.Rotation != 0)
            {
                double a = n.Rotation * Math.PI / 180.0;
                float c = (float)Math.Cos(a), s = (float)Math.Sin(a);
                p = new Vec2(p.X * c - p.Y * s, p.X * s + p.Y * c);
            }
            p += n.Position;
        }
        return p;
    }

    /// <summary>Maps a canvas point into this node's local space.</summary>
    public Vec2 ToLocal(Vec2 world)
    {
        var chain = new List<Node>();
        for (var n = this; n is not null; n = n.Parent) chain.Add(n);
        var p = world;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var n = chain[i];
            p -= n.Position;
            if (n.Rotation != 0)
            {
                double a = -n.Rotation * Math.PI / 180.0;
                float c = (float)Math.Cos(a), s = (float)Math.Sin(a);
                p = new Vec2(p.X * c - p.Y * s, p.X * s + p.Y * c);
            }
            p = new Vec2(n.Scale.X == 0 ? 0 : p.X / n.Scale.X, n.Scale.Y == 0 ? 0 : p.Y / n.Scale.Y);
        }
        return p;
    }

    /// <summary>Whether a canvas point falls inside this node's size rectangle.</summary>
    public bool Contains(Vec2 world)
    {
        var l = ToLocal(world);
        return Math.Abs(l.X) <= Size.X / 2 && Math.Abs(l.Y) <= Size.Y / 2;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
