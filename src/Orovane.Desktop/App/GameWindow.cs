using System.Diagnostics;
using System.Numerics;
using Orovane.Desktop.Input;
using Orovane.Desktop.Platform;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.App;

/// <summary>
/// The native window: shows the current scene's canvas letterboxed in a resizable window, feeds it
/// mouse, touch and keyboard, ticks its scheduler once per frame and honours the device's requests
/// (frame rate, run in background, quit).
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int CanvasWidth = 720;
    public const int CanvasHeight = 1280;

    private static readonly Color Bars = new(8, 6, 10, 255);

    private readonly ILog _log;
    private readonly DesktopDevice _device;
    private readonly DesktopInput _input;
    private readonly int _theme;
    private RenderTexture2D _canvas;
    private int _supersample;
    private Renderer _renderer = null!;
    private FontLibrary _fonts = null!;
    private PictureCache _pictures = null!;
    private GlowSprite _glow = null!;
    private PointerRouter? _router;
    private int _appliedFps = -2;
    private bool _appliedBackground;
    private readonly bool[] _touchDown = new bool[10];
    private readonly Vec2[] _touchAt = new Vec2[10];
    private bool _mouseDown;

    public GameWindow(int theme, DesktopDevice device, DesktopInput input, ILog log)
    {
        _theme = theme;
        _device = device;
        _input = input;
        _log = log;
    }

    public IScene? Scene { get; private set; }
    public Letterbox Fit { get; private set; }
    public RenderContext Context => _renderer.Context;

    public void Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(540, 960, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        int monitor = Raylib.GetCurrentMonitor();
        var (w, h) = Letterbox.StartSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(w, h);
            var mp = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)mp.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - w) / 2), (int)mp.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - h) / 2));
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not raylib's
        _appliedBackground = true;
        _log.Info($"WINDOW {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ON MONITOR {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}");

        _fonts = new FontLibrary(_log);
        _fonts.Load();
        _glow = new GlowSprite();
        _glow.Load();
        _pictures = new PictureCache();
        var ctx = new RenderContext(_log, PainterRegistry.Discover(_log), _fonts, _pictures, _glow) { Theme = _theme };
        _pictures.Context = ctx;
        _renderer = Renderer.Discover(ctx);
        EnsureCanvas();
    }

    public void Show(IScene scene)
    {
        _router?.CancelAll();
        Scene = scene;
        _router = new PointerRouter(scene.Canvas);
        _renderer.Context.Time = 0;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Paints the cached pictures a tree will need, so its first frame is complete.</summary>
    public void Warm(Node canvas) => _renderer.Prepare(canvas);

    /// <summary>One frame: input, the scene's update and sequences, drawing. Returns false when the game should stop.</summary>
    public bool Frame(Action? beforeSwap = null)
    {
        var scene = Scene ?? throw new InvalidOperationException("no scene");
        ApplyDeviceRequests();
        ReadInput();
        scene.Scheduler.Tick();

        var ctx = _renderer.Context;
        ctx.DeltaTime = scene.Scheduler.DeltaTime;
        ctx.Time += scene.Scheduler.DeltaTime;
        ctx.RealTime = (float)Raylib.GetTime();

        EnsureCanvas();
        _renderer.Prepare(scene.Canvas);
        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(Bars);
        Rlgl.PushMatrix();
        Rlgl.Scalef(_supersample, _supersample, 1);
        _renderer.Draw(scene.Canvas);
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        var (x, y, w, h) = Fit.Viewport;
        Raylib.DrawTexturePro(_canvas.Texture,
            new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height),
            new Rectangle(x, y, w, h), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        beforeSwap?.Invoke();
        Raylib.EndDrawing();
        return !_device.QuitRequested;
    }

    /// <summary>Writes the window's current picture as PNG (call from the frame's beforeSwap). Returns an error or null.</summary>
    public static string? CaptureScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(full)) File.Delete(full);
            var image = Raylib.LoadImageFromScreen();
            bool ok;
            try { ok = Raylib.ExportImage(image, full); }
            finally { Raylib.UnloadImage(image); }
            // raylib may report success without a file; trust only the file.
            var info = new FileInfo(full);
            if (!ok || !info.Exists || info.Length == 0) return $"no PNG was written to {full}";
            return null;
        }
        catch (Exception ex) { return ex.Message; }
    }

    private void EnsureCanvas()
    {
        Fit = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasWidth, CanvasHeight);
        // Draw the canvas at twice its size when the window shows it larger, so big windows stay sharp.
        int k = Fit.Scale > 1.05f ? 2 : 1;
        if (_canvas.Id != 0 && k == _supersample) return;
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _supersample = k;
        _canvas = Raylib.LoadRenderTexture(CanvasWidth * k, CanvasHeight * k);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
    }

    private void ApplyDeviceRequests()
    {
        if (_device.TargetFrameRate != _appliedFps)
        {
            _appliedFps = _device.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, _appliedFps));
        }
        if (_device.RunInBackground != _appliedBackground)
        {
            _appliedBackground = _device.RunInBackground;
            if (_appliedBackground) Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
            else Raylib.ClearWindowState(ConfigFlags.AlwaysRunWindow);
        }
    }

    private void ReadInput()
    {
        var router = _router!;
        _input.BackKeyDown = Raylib.IsKeyPressed(KeyboardKey.Escape);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) router.Type(c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) router.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) router.Submit();

        // On a desktop raylib reports the held left mouse button as touch point 0 as well; real touch
        // points are used only when they are more than that echo.
        int touches = Math.Min(Raylib.GetTouchPointCount(), _touchDown.Length);
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool realTouch = touches > 1 || (touches == 1 && !mouseHeld && !_mouseDown);
        if (realTouch || AnyTouchDown())
        {
            for (int i = 0; i < _touchDown.Length; i++)
            {
                bool down = i < touches;
                var p = down ? Fit.ToCanvas(ToVec(Raylib.GetTouchPosition(i))) : _touchAt[i];
                if (down && !_touchDown[i]) router.Down(i, p);
                else if (down) router.Move(i, p);
                else if (_touchDown[i]) router.Up(i, p);
                _touchDown[i] = down;
                _touchAt[i] = p;
            }
            return;
        }

        var m = Fit.ToCanvas(ToVec(Raylib.GetMousePosition()));
        if (mouseHeld && !_mouseDown) router.Down(0, m);
        else if (mouseHeld) router.Move(0, m);
        else if (_mouseDown) router.Up(0, m);
        _mouseDown = mouseHeld;
    }

    private bool AnyTouchDown()
    {
        foreach (var d in _touchDown) if (d) return true;
        return false;
    }

    private static Vec2 ToVec(Vector2 v) => new(v.X, v.Y);

    public void Dispose()
    {
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _pictures?.Dispose();
        _glow?.Dispose();
        _fonts?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    internal static double Percentile(List<double> sorted, double q)
    {
        if (sorted.Count == 0) return 0;
        double rank = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    internal static Stopwatch StartWatch() => Stopwatch.StartNew();
}
