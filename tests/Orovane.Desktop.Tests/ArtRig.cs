using Orovane.Desktop.Rendering;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Tests;

/// <summary>One hidden window for a test class: opening and closing windows back to back is what a display server likes least.</summary>
public sealed class ArtWindow : IDisposable
{
    public ArtWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(160, 160, "art test");
        Ready = Raylib.IsWindowReady();
    }

    public bool Ready { get; }

    public void Dispose()
    {
        if (Ready) Raylib.CloseWindow();
    }
}

/// <summary>A log that keeps every line with its level.</summary>
public sealed class LevelLog : ILog
{
    public readonly List<(LogLevel Level, string Line)> Lines = new();
    public LogLevel MinimumLevel => LogLevel.Debug;
    public void Write(LogLevel level, string line) => Lines.Add((level, line));
}

/// <summary>The real renderer with the standard art, painting into a square render target of the hidden window.</summary>
internal sealed class ArtRig : IDisposable
{
    public const int Side = 840;

    public readonly LevelLog Log = new();
    private readonly PictureCache _pictures = new();
    private readonly FontLibrary _fonts;
    private readonly GlowSprite _glow = new();
    private readonly RenderTexture2D _target;
    public readonly Renderer Renderer;

    public PictureCache Pictures => _pictures;

    /// <param name="time">The frame time the art is painted at (moving art differs with it).</param>
    public ArtRig(float time)
    {
        _fonts = new FontLibrary(Log);
        _fonts.Load();
        _glow.Load();
        var ctx = new RenderContext(Log, StandardArt.Painters(Log), _fonts, _pictures, _glow) { Time = time };
        _pictures.Context = ctx;
        Renderer = new Renderer(ctx, StandardArt.Drawers());
        _target = Raylib.LoadRenderTexture(Side, Side);
    }

    /// <summary>Draws the nodes, centred in the target, on a clear ground; the picture comes back upright.</summary>
    public Raylib_cs.Image Paint(int theme, params Node[] nodes)
    {
        Renderer.Context.Theme = theme;
        var root = new Node("ROOT");
        foreach (var n in nodes)
        {
            n.Position = new Vec2(Side / 2f, Side / 2f);
            root.Add(n);
        }
        Renderer.Prepare(root);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Renderer.Draw(root);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref img);
        return img;
    }

    public Raylib_cs.Image Paint(params Node[] nodes) => Paint(0, nodes);

    /// <summary>The colour at a point given from the centre of the target.</summary>
    public Color At(Node node, float dx, float dy)
    {
        var img = Paint(node);
        var c = Raylib.GetImageColor(img, (int)(Side / 2f + dx), (int)(Side / 2f + dy));
        Raylib.UnloadImage(img);
        return c;
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        _pictures.Dispose();
        _glow.Dispose();
        _fonts.Dispose();
    }
}
