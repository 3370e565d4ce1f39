/*
 * Draws a small scene three frames in a row with a node that throws, in one pass from Draw and in
 * the other from Prepare. MarkDrawer adds the name of each node it draws to a list and LevelLog
 * collects the log lines, which together show what was reached and what was reported. The passes
 * share the window, but each has its own log, list, context and renderer, so a failure already
 * logged in the first cannot hide one in the second.
 */
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Tests;

/// <summary>
/// A node whose drawing throws costs only itself: the real renderer, in a real (hidden) window,
/// with one broken drawer among the standard ones.
/// </summary>
[Collection(GameProcesses.Name)]
public class RendererFailureTests
{
    private sealed class Broken(string name) : Node(name);

    private sealed class Marked(string name) : Node(name);

    private sealed class BrokenDrawer(bool inPrepare) : INodeDrawer
    {
        public Type NodeType => typeof(Broken);

        public void Prepare(Node node, RenderContext ctx)
        {
            if (inPrepare) throw new InvalidOperationException("prepared wrong on purpose");
        }

        /// <summary>
        /// Throws whatever the flag says, so a node drawn after its Prepare failed would fail here
        /// too.
        /// </summary>
        public void Draw(Node node, in DrawState state, RenderContext ctx)
        {
            Gfx.Rect(0, 0, 10, 10, Color.Red); // half way through its drawing
            throw new InvalidOperationException("drawn wrong on purpose");
        }
    }

    /// <summary>
    /// Leaves Prepare to the interface's default, so marked nodes leave a trace only when drawn.
    /// </summary>
    private sealed class MarkDrawer(List<string> drawn) : INodeDrawer
    {
        public Type NodeType => typeof(Marked);
        public void Draw(Node node, in DrawState state, RenderContext ctx) => drawn.Add(node.Name);
    }

    private sealed class LevelLog : ILog
    {
        public readonly List<(LogLevel Level, string Line)> Lines = new();
        public LogLevel MinimumLevel => LogLevel.Debug;
        public void Write(LogLevel level, string line) => Lines.Add((level, line));
    }

    [NeedsDisplayFact]
    public void A_throwing_drawer_is_logged_once_with_its_node_and_only_its_subtree_sits_the_frame_out()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(120, 120, "renderer failure test");
        Assert.True(Raylib.IsWindowReady());
        try
        {
            foreach (bool inPrepare in new[] { false, true })
            {
                var log = new LevelLog();
                var drawn = new List<string>();
                var pictures = new PictureCache();
                var ctx = new RenderContext(log, StandardArt.Painters(log), new FontLibrary(log), pictures, new GlowSprite());
                pictures.Context = ctx;
                var renderer = new Renderer(ctx, StandardArt.Drawers().Register(new BrokenDrawer(inPrepare)).Register(new MarkDrawer(drawn)));

                var root = new Node("ROOT");
                root.Add(new Marked("BEFORE"));
                var broken = root.Add(new Broken("BROKEN"));
                // INSIDE has a working drawer, so its absence from the list can only come from its
                // parent's failure.
                broken.Add(new Marked("INSIDE"));
                root.Add(new Image("PLATE", "panel") { Size = new Vec2(40, 40), Position = new Vec2(60, 60) });
                root.Add(new Marked("AFTER"));

                for (int frame = 0; frame < 3; frame++)
                {
                    renderer.Prepare(root);
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    renderer.Draw(root);
                    Raylib.EndDrawing();
                }

                string what = inPrepare ? "PREPARING" : "DRAWING";
                // The siblings on both sides are drawn in tree order in each of the three frames,
                // and INSIDE in none.
                Assert.Equal(["BEFORE", "AFTER", "BEFORE", "AFTER", "BEFORE", "AFTER"], drawn);
                var failure = Assert.Single(log.Lines, l => l.Level == LogLevel.Error); // once, though it fails every frame
                // The line opens with the phase, the path from the root and the node's type,
                // enough to find the node in the scene.
                Assert.StartsWith($"{what} ROOT/BROKEN (Broken) FAILED", failure.Line);
                Assert.Contains(inPrepare ? "prepared wrong on purpose" : "drawn wrong on purpose", failure.Line);
                // Released while the window is still open, since CloseWindow ends the graphics
                // context that textures belong to.
                pictures.Dispose();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
