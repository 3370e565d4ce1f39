using System.Numerics;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// Draws a scene tree: every visible node with its drawer, parents before children, siblings in
/// order (the last drawn is on top, as the hit test assumes). A node's world transform is computed
/// here and loaded into raylib before its drawer runs; nodes scaled to nothing are skipped with
/// their children.
/// </summary>
public sealed class Renderer
{
    private readonly DrawerRegistry _drawers;

    private readonly Func<Node, Matrix3x2> _extra;

    public Renderer(RenderContext ctx, DrawerRegistry drawers)
    {
        Context = ctx;
        _drawers = drawers;
        _extra = Extra;
    }

    public RenderContext Context { get; }

    /// <summary>The drawer of the node's own type, else of the nearest base type.</summary>
    public INodeDrawer? DrawerFor(Type t) => _drawers.For(t);

    /// <summary>Before the frame (outside the canvas): lets drawers ask for cached pictures, then paints them.</summary>
    public void Prepare(Node root)
    {
        PrepareNode(root);
        Context.Pictures.Flush();
        Context.Cache.Flush();
    }

    private void PrepareNode(Node n)
    {
        if (!n.Visible) return;
        try
        {
            DrawerFor(n.GetType())?.Prepare(n, Context);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Failed(n, "PREPARING", ex);
            return;
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) PrepareNode(children[i]);
    }

    /// <summary>Draws the tree into the current target, whose pixels are canvas pixels.</summary>
    public void Draw(Node root)
    {
        Rlgl.DisableBackfaceCulling(); // mirrored nodes (negative scale) flip the winding
        Gfx.ResetBlend();
        Gfx.BeginNormal();
        DrawNode(root, Matrix3x2.Identity, 1f, null, 0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Gfx.ResetBlend();
    }

    public static Matrix3x2 LocalMatrix(Node n) =>
        Matrix3x2.CreateScale(n.Scale.X, n.Scale.Y)
        * Matrix3x2.CreateRotation(n.Rotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(n.Position.X, n.Position.Y);

    /// <param name="covers">Opaque shapes painted after this node, in its parent's space (the first <paramref name="coverCount"/>).</param>
    private void DrawNode(Node n, Matrix3x2 parent, float parentAlpha, List<RoundedBox>? covers, int coverCount)
    {
        if (!n.Visible) return;
        if (MathF.Abs(n.Scale.X) < 1e-5f || MathF.Abs(n.Scale.Y) < 1e-5f) return;
        float alpha = parentAlpha * Math.Clamp(n.Color.A, 0f, 1f);
        if (alpha <= 0.002f) return;

        var drawer = DrawerFor(n.GetType());
        var world = LocalMatrix(n);
        if (drawer is not null) world = drawer.Extra(n) * world;
        world *= parent;

        if (drawer is not null && !(DrawProfile.Skips && DrawProfile.Skipped(n)))
        {
            Load(world);
            long started = DrawProfile.Enabled ? DrawProfile.Start() : 0;
            try
            {
                if (covers is null || coverCount == 0 || !DrawAroundCovers(n, drawer, world, parent, parentAlpha, covers, coverCount))
                    drawer.Draw(n, new DrawState(world, parentAlpha), Context);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // One broken node must not end the game: it and its subtree sit this frame out.
                Failed(n, "DRAWING", ex);
                return;
            }
            finally
            {
                Unload();
                if (started != 0) DrawProfile.Stop(n, started);
            }
        }

        var children = n.Children;
        if (children.Count == 0) return;
        // A child wholly under an opaque later sibling (the pay table under the machine panel) would only cost fill.
        var level = Rent();
        var hidden = level.Hidden;
        try
        {
            Occlusion.HiddenChildren(children, alpha, Context, _extra, level.Covers, hidden, level.Above);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Skipping is only a saving: when it cannot be worked out, every child is drawn.
            Failed(n, "FINDING HIDDEN CHILDREN OF", ex);
            hidden.Clear();
            level.Covers.Clear();
            level.Above.Clear();
        }
        bool clipped = n.ClipChildren && BeginChildClip(n, world);
        try
        {
            for (int i = 0; i < children.Count; i++)
                if (hidden.Count == 0 || !hidden.Contains(i))
                    DrawNode(children[i], world, alpha, level.Covers, level.Above.Count > i ? level.Above[i] : 0);
        }
        finally
        {
            if (clipped) EndChildClip();
        }
        Return(level);
    }

    // The scissors of the clipping nodes being drawn, innermost on top (under them, the letterbox's).
    private readonly Stack<PixelRect> _scissors = new();

    /// <summary>
    /// Narrows the scissor to the node's rectangle (its upright bound on the target). False when the
    /// target has no mapping (an off-screen rig draws unclipped) or the node is turned.
    /// </summary>
    private bool BeginChildClip(Node n, Matrix3x2 world)
    {
        if (Context.ToTarget is not { } toTarget || Context.TargetClip is not { } clip) return false;
        var box = new RoundedBox(-n.Size.X / 2, -n.Size.Y / 2, n.Size.X, n.Size.Y, 0);
        if (!CoverClip.Map(box, world * toTarget, out var b)) return false;
        var outer = _scissors.Count > 0 ? _scissors.Peek() : clip;
        var rect = new PixelRect((int)MathF.Round(b.X), (int)MathF.Round(b.Y), (int)MathF.Round(b.X + b.W), (int)MathF.Round(b.Y + b.H)).Intersect(outer);
        Scissor(rect);
        _scissors.Push(rect);
        return true;
    }

    private void EndChildClip()
    {
        _scissors.Pop();
        Scissor(_scissors.Count > 0 ? _scissors.Peek() : Context.TargetClip!.Value);
    }

    // What is batched so far was meant for the scissor before.
    private static void Scissor(PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(r.X0, r.Y0, Math.Max(0, r.W), Math.Max(0, r.H));
    }

    /// <summary>The nodes whose failure has been logged: a node that fails every frame is logged once.</summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Node, string> _failed = new();

    private void Failed(Node n, string what, Exception ex)
    {
        if (!_failed.TryAdd(n, what)) return;
        Context.Log.Error($"{what} {PathOf(n)} ({n.GetType().Name}) FAILED; it is skipped, the game plays on: {ex}");
    }

    /// <summary>Where a node sits in its tree, from the root: CANVAS/MAQUINA/INFO.</summary>
    public static string PathOf(Node n)
    {
        var names = new List<string>();
        for (var p = n; p is not null; p = p.Parent) names.Add(p.Name.Length > 0 ? p.Name : "(" + p.GetType().Name + ")");
        names.Reverse();
        return string.Join('/', names);
    }

    // Scratch lists for each level of the tree being drawn (the hidden children, the covers over
    // each child): a frame allocates nothing.
    private sealed class Level
    {
        public readonly List<int> Hidden = new();
        public readonly List<RoundedBox> Covers = new();
        public readonly List<int> Above = new();
    }

    private readonly Stack<Level> _levels = new();

    private Level Rent() => _levels.Count > 0 ? _levels.Pop() : new Level();

    private void Return(Level level)
    {
        level.Hidden.Clear();
        level.Covers.Clear();
        level.Above.Clear();
        _levels.Push(level);
    }

    private readonly List<RoundedBox> _targetCovers = new();
    private readonly List<PixelRect> _parts = new();

    /// <summary>Smaller pictures are drawn whole: their fill costs less than repeating their vertices.</summary>
    private const long MinClippedArea = 40_000;

    /// <summary>
    /// Draws a big plain picture only where the opaque pictures painted after it leave it showing
    /// (the backdrop around the cabinet): its triangles are cut to the uncovered rectangles (a
    /// scissor per rectangle costs a software GL more than it saves). False when that does not
    /// apply; then nothing was drawn.
    /// </summary>
    private bool DrawAroundCovers(Node n, INodeDrawer drawer, Matrix3x2 world, Matrix3x2 parent, float parentAlpha,
        List<RoundedBox> covers, int coverCount)
    {
        // Only drawers that paint the same each time they are called may be called once per part.
        if (drawer is not Drawers.ImageDrawer || n.GetType() != typeof(Image)) return false;
        if (Context.ToTarget is not { } toTarget || Context.TargetClip is not { } clip) return false;
        var img = (Image)n;
        float w = n.Size.X, h = n.Size.Y;
        if (w <= 0 || h <= 0) return false;
        // Where its own drawing may reach: its rectangle with room for rims and shadows, or its glow.
        float pad = 3f + 0.05f * MathF.Max(w, h);
        var own = NodeLook.Glow(img) > 0
            ? new RoundedBox(-w * 0.775f, -h * 0.775f, w * 1.55f, h * 1.55f, 0)
            : new RoundedBox(-w / 2 - pad, -h / 2 - pad, w + 2 * pad, h + 2 * pad, 0);
        var toWindow = world * toTarget;
        if (!CoverClip.Map(own, toWindow, out var ownBox)) return false;
        var bound = new PixelRect((int)MathF.Floor(ownBox.X), (int)MathF.Floor(ownBox.Y),
            (int)MathF.Ceiling(ownBox.X + ownBox.W), (int)MathF.Ceiling(ownBox.Y + ownBox.H)).Intersect(clip);
        if (bound.Area < MinClippedArea) return false;
        // The parts cover the whole target but the covers: whatever the picture paints outside its
        // rectangle is kept too.

        var parentToWindow = parent * toTarget;
        _targetCovers.Clear();
        for (int i = 0; i < coverCount; i++)
            if (CoverClip.Map(covers[i], parentToWindow, out var c)) _targetCovers.Add(c);
        if (!CoverClip.Parts(clip, _targetCovers, _targetCovers.Count, _parts)) return false;

        // The parts in the node's own space (the transform is upright, so rectangles stay rectangles).
        if (!Matrix3x2.Invert(toWindow, out var fromWindow)) return false;
        Gfx.ClipTo(_parts, fromWindow);
        try { drawer.Draw(n, new DrawState(world, parentAlpha), Context); }
        finally { Gfx.EndClip(); }
        return true;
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
