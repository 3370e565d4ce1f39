using System.Numerics;
using System.Reflection;
using Orovane.Game.Platform;
using Raylib_cs;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// Draws a scene tree: every visible node with its drawer, parents before children, siblings in
/// order (the last drawn is on top, as the hit test assumes). A node's world transform is computed
/// here and loaded into raylib before its drawer runs; nodes scaled to nothing are skipped with
/// their children.
/// </summary>
public sealed class Renderer
{
    private readonly Dictionary<Type, INodeDrawer> _drawers = new();
    private readonly Dictionary<Type, INodeDrawer?> _resolved = new();

    private readonly Func<Node, Matrix3x2> _extra;

    public Renderer(RenderContext ctx)
    {
        Context = ctx;
        _extra = Extra;
    }

    public RenderContext Context { get; }

    public static Renderer Discover(RenderContext ctx, params Assembly[] assemblies)
    {
        var r = new Renderer(ctx);
        var from = assemblies.Length == 0 ? [typeof(Renderer).Assembly] : assemblies;
        foreach (var t in from.SelectMany(a => a.GetTypes())
                     .Where(t => typeof(INodeDrawer).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                                 && t.GetConstructor(Type.EmptyTypes) is not null)
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
            r.Register((INodeDrawer)Activator.CreateInstance(t)!);
        return r;
    }

    /// <summary>Adds a drawer for its node type; a later one for the same type replaces the earlier.</summary>
    public void Register(INodeDrawer drawer)
    {
        _drawers[drawer.NodeType] = drawer;
        _resolved.Clear();
    }

    /// <summary>The drawer of the node's own type, else of the nearest base type.</summary>
    public INodeDrawer? DrawerFor(Type t)
    {
        if (_resolved.TryGetValue(t, out var d)) return d;
        for (var k = t; k is not null; k = k.BaseType)
            if (_drawers.TryGetValue(k, out d)) break;
        _resolved[t] = d;
        return d;
    }

    /// <summary>Before the frame (outside the canvas): lets drawers ask for cached pictures, then paints them.</summary>
    public void Prepare(Node root)
    {
        PrepareNode(root);
        Context.Pictures.Flush();
    }

    private void PrepareNode(Node n)
    {
        if (!n.Visible) return;
        DrawerFor(n.GetType())?.Prepare(n, Context);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) PrepareNode(children[i]);
    }

    /// <summary>Draws the tree into the current target, whose pixels are canvas pixels.</summary>
    public void Draw(Node root)
    {
        Rlgl.DisableBackfaceCulling(); // mirrored nodes (negative scale) flip the winding
        Gfx.BeginNormal();
        DrawNode(root, Matrix3x2.Identity, 1f);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    public static Matrix3x2 LocalMatrix(Node n) =>
        Matrix3x2.CreateScale(n.Scale.X, n.Scale.Y)
        * Matrix3x2.CreateRotation(n.Rotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(n.Position.X, n.Position.Y);

    private void DrawNode(Node n, Matrix3x2 parent, float parentAlpha)
    {
        if (!n.Visible) return;
        if (MathF.Abs(n.Scale.X) < 1e-5f || MathF.Abs(n.Scale.Y) < 1e-5f) return;
        float alpha = parentAlpha * Math.Clamp(n.Color.A, 0f, 1f);
        if (alpha <= 0.002f) return;

        var drawer = DrawerFor(n.GetType());
        var world = LocalMatrix(n);
        if (drawer is not null) world = drawer.Extra(n) * world;
        world *= parent;

        if (drawer is not null)
        {
            Load(world);
            try
            {
                drawer.Draw(n, new DrawState(world, parentAlpha), Context);
            }
            catch (Exception ex)
            {
                Context.WarnOnce($"DRAWING {n.GetType().Name} \"{n.Name}\" FAILED: {ex.GetType().Name}: {ex.Message}");
            }
            Unload();
        }

        var children = n.Children;
        if (children.Count == 0) return;
        // A child wholly under an opaque later sibling (the pay table under the machine panel) would only cost fill.
        var hidden = Rent();
        Occlusion.HiddenChildren(children, alpha, Context, _extra, _covers, hidden);
        for (int i = 0; i < children.Count; i++)
            if (hidden.Count == 0 || !hidden.Contains(i)) DrawNode(children[i], world, alpha);
        Return(hidden);
    }

    // Scratch lists for the hidden children of each level of the tree being drawn: a frame allocates nothing.
    private readonly List<RoundedBox> _covers = new();
    private readonly Stack<List<int>> _lists = new();

    private List<int> Rent() => _lists.Count > 0 ? _lists.Pop() : new List<int>();

    private void Return(List<int> list)
    {
        list.Clear();
        _lists.Push(list);
    }

    private Matrix3x2 Extra(Node n) => DrawerFor(n.GetType())?.Extra(n) ?? Matrix3x2.Identity;

    private static void Load(Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        // raylib's matrices are column-major with the translation in the last column: the transpose
        // of System.Numerics' row-vector layout.
        var m4 = new Matrix4x4(
            m.M11, m.M12, 0, 0,
            m.M21, m.M22, 0, 0,
            0, 0, 1, 0,
            m.M31, m.M32, 0, 1);
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m4));
    }

    private static void Unload() => Rlgl.PopMatrix();
}
