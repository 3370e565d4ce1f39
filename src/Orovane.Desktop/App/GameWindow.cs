using System.Diagnostics;
using System.Numerics;
using Orovane.Desktop.Input;
using Orovane.Desktop.Platform;
using Orovane.Desktop.Rendering;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Color = Raylib_cs.Color;
using SceneCanvas = Orovane.Game.Platform.SceneModel.Canvas;

namespace Orovane.Desktop.App;

/// <summary>
/// The native window: shows the current scene's canvas letterboxed in a resizable window, feeds it
/// mouse, touch and keyboard, ticks its scheduler once per frame and honours the device's requests
/// (frame rate, run in background, quit).
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly Color Bars = new(8, 6, 10, 255);

    private readonly ILog _log;
    private readonly DesktopDevice _device;
    private readonly DesktopInput _input;
    private readonly int _theme;
    private Renderer _renderer = null!;
    private FontLibrary _fonts = null!;
    private PictureCache _pictures = null!;
    private GlowSprite _glow = null!;
    private DesktopPictureBank? _bank;
    private WindowCapture? _capture;
    private PointerRouter? _router;
    private int _appliedFps = -2;
    private bool _appliedBackground;
    private readonly bool[] _touchDown = new bool[10];
    private readonly Vec2[] _touchAt = new Vec2[10];
    private bool _mouseDown;
    private X11RawButtons? _rawButtons;
    private readonly LostTaps _lostTaps = new();
    private readonly List<bool> _buttonEdges = new();

    public GameWindow(int theme, DesktopDevice device, DesktopInput input, ILog log)
    {
        _theme = theme;
        _device = device;
        _input = input;
        _log = log;
    }

    public IScene? Scene { get; private set; }

    /// <summary>Where the last frame's time went: the game's update, building the draw, presenting it (the GL work).</summary>
    public FrameTiming LastFrame { get; private set; }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
    public Letterbox Fit { get; private set; }
    public RenderContext Context => _renderer.Context;

    /// <param name="size">The window's first size; null fits a portrait window to the monitor.</param>
    public void Open(string title, (int Width, int Height)? size = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(540, 960, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        int monitor = Raylib.GetCurrentMonitor();
        var (w, h) = size ?? Letterbox.StartSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(w, h);
            var mp = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)mp.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - w) / 2), (int)mp.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - h) / 2));
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not raylib's
        _appliedBackground = true;
        _rawButtons = X11RawButtons.TryOpen(_log);
        _log.Info($"WINDOW {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ON MONITOR {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}");

        _fonts = new FontLibrary(_log);
        _fonts.Load();
        _glow = new GlowSprite();
        _glow.Load();
        _pictures = new PictureCache();
        var ctx = new RenderContext(_log, StandardArt.Painters(_log), _fonts, _pictures, _glow) { Theme = _theme };
        _pictures.Context = ctx;
        _bank = new DesktopPictureBank(ctx.Painters, _log);
        _capture = new WindowCapture(_log);
        _renderer = new Renderer(ctx, StandardArt.Drawers());
        Fit = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), SceneCanvas.Width, SceneCanvas.Height);
    }

    /// <summary>The downloaded pictures images show (open the window first).</summary>
    public IPictureBank Pictures => _bank ?? throw new InvalidOperationException("the window is not open");

    /// <summary>Captures of the finished frame (open the window first).</summary>
    public IScreenCapture Capture => _capture ?? throw new InvalidOperationException("the window is not open");

    /// <summary>How wide the window's labels draw a line (open the window first).</summary>
    public ITextMeasure TextMeasure => new FontTextMeasure(_fonts);

    public void Show(IScene scene)
    {
        _router?.CancelAll();
        Scene = scene;
        _router = new PointerRouter(scene.Canvas);
        _renderer.Context.Time = 0;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "part of the window's surface; the library keeps the window's state")]
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Paints the cached pictures a tree will need, so its first frame is complete.</summary>
    public void Warm(Node canvas) => _renderer.Prepare(canvas);

    /// <summary>One frame: input, the scene's update and sequences, drawing. Returns false when the game should stop.</summary>
    public bool Frame(Action? beforeSwap = null)
    {
        var scene = Scene ?? throw new InvalidOperationException("no scene");
        long t0 = Stopwatch.GetTimestamp();
        ApplyDeviceRequests();
        ReadInput();
        scene.Scheduler.Tick();
        long t1 = Stopwatch.GetTimestamp();

        var ctx = _renderer.Context;
        ctx.DeltaTime = scene.Scheduler.DeltaTime;
        ctx.Time += scene.Scheduler.DeltaTime;
        ctx.RealTime = (float)Raylib.GetTime();

        Fit = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), SceneCanvas.Width, SceneCanvas.Height);
        _renderer.Prepare(scene.Canvas);

        // The canvas is drawn straight into the window through a scale, clipped to its letterbox:
        // canvas coordinates throughout, at the window's own resolution.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        var (x, y, w, h) = Fit.Viewport;
        if (Fit.HasBars(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) DrawBars(ctx, x, y, w, h);
        var clip = new PixelRect((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Floor(x) + (int)MathF.Ceiling(w), (int)MathF.Floor(y) + (int)MathF.Ceiling(h));
        Raylib.BeginScissorMode(clip.X0, clip.Y0, clip.W, clip.H);
        ctx.TargetClip = clip;
        ctx.ToTarget = Matrix3x2.CreateScale(Fit.Scale) * Matrix3x2.CreateTranslation(x, y);
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0);
        Rlgl.Scalef(Fit.Scale, Fit.Scale, 1);
        _renderer.Draw(scene.Canvas);
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        long t2 = Stopwatch.GetTimestamp();
        // The frame is complete here: what the game asked to capture is read before it is shown, as --screenshot is.
        var captures = _capture?.TakeAsked();
        byte[]? capture = captures is null ? null : WindowCapture.Read(_log);
        beforeSwap?.Invoke();
        Raylib.EndDrawing();
        if (captures is not null) _capture!.Deliver(captures, capture);
        long t3 = Stopwatch.GetTimestamp();
        LastFrame = new FrameTiming(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3));
        return !_device.QuitRequested;
    }

    /// <summary>How much darker the bars show the theme's backdrop than the cabinet does.</summary>
    public const float BarsDim = 0.55f;

    /// <summary>
    /// The bars beside (or above and below) the canvas: the theme's backdrop painted across the whole
    /// window and dimmed, with a soft shadow where the cabinet stands on it, so a wide window reads as
    /// one scene rather than a phone picture on black.
    /// </summary>
    private void DrawBars(RenderContext ctx, float x, float y, float w, float h)
    {
        int theme = _theme >= 0 && _theme < ThemePalette.BackgroundTop.Length ? _theme : 0;
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        var top = ThemePalette.BackgroundTop[theme];
        var bottom = ThemePalette.BackgroundBottom[theme];
        ctx.Painters.Get("cabinet_background").Draw(new Paint(0, 0, ww, wh, top, 0, ctx, null, bottom));
        Gfx.BeginNormal();
        var dim = Gfx.ToColor(new Rgba(0, 0, 0, 1f - BarsDim));
        var none = Gfx.ToColor(new Rgba(0, 0, 0, 0));
        var shade = Gfx.ToColor(new Rgba(0, 0, 0, 0.6f));
        float soft = MathF.Max(8f, MathF.Min(ww, wh) * 0.06f);
        if (x > 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, x, wh), dim);
            Raylib.DrawRectangleRec(new Rectangle(x + w, 0, ww - x - w, wh), dim);
            Gfx.RectGradientH(x - soft, 0, soft, wh, none, shade);
            Gfx.RectGradientH(x + w, 0, soft, wh, shade, none);
        }
        if (y > 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, ww, y), dim);
            Raylib.DrawRectangleRec(new Rectangle(0, y + h, ww, wh - y - h), dim);
            Gfx.RectGradientV(0, y - soft, ww, soft, none, shade);
            Gfx.RectGradientV(0, y + h, ww, soft, shade, none);
        }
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

    private bool _spaceDown;

    private void ReadInput()
    {
        var router = _router!;
        // A swipe the game recognised last frame: the control under it lets go before the pointer's next move or release.
        if (_input.TakeCancel())
            for (int i = 0; i < _touchDown.Length; i++) router.Cancel(i);
        // Keys come from raylib's queue of presses, so a tap shorter than a frame is not lost.
        _input.BeginFrame();
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            _input.Pressed.Add(k);
            var use = UseOfKey(k, router.KeyboardFocus is not null, ctrl, shift);
            if (use.Cabinet is GameKey key)
            {
                _input.Events.Add(new KeyEvent(key, true));
                if (key == GameKey.Spin) _spaceDown = true;
            }
            if (use.Back) _input.BackKeyDown = true;
            if (use.Backspace) router.Backspace();
            if (use.Submit) router.Submit();
            if (use.Paste) router.Paste(Raylib.GetClipboardText_());
        }
        // A release is read from the key's state: a tap inside one frame is a press and a release in the same frame.
        if (_spaceDown && !Raylib.IsKeyDown(KeyboardKey.Space))
        {
            _spaceDown = false;
            _input.Events.Add(new KeyEvent(GameKey.Spin, false));
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) router.Backspace();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) router.Type(c);

        // Every press and release the system sent since the last frame, for the taps raylib's once-a-frame state misses.
        _buttonEdges.Clear();
        _rawButtons?.Drain(_buttonEdges);

        // On a desktop raylib reports the mouse as touch point 0 as well (same place, same button);
        // touch points are used only when they are more than that echo.
        int touches = Math.Min(Raylib.GetTouchPointCount(), _touchDown.Length);
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool echo = touches == 1 && Vector2.Distance(Raylib.GetTouchPosition(0), Raylib.GetMousePosition()) < 1f;
        bool realTouch = touches > 1 || (touches == 1 && !echo && !mouseHeld && !_mouseDown);
        if (realTouch || AnyTouchDown())
        {
            for (int i = 0; i < _touchDown.Length; i++)
            {
                bool down = i < touches;
                var p = down ? Fit.ToCanvas(ToVec(Raylib.GetTouchPosition(i))) : _touchAt[i];
                if (down && !_touchDown[i]) router.Down(i, p);
                else if (down) router.Move(i, p);
                else if (_touchDown[i]) router.Up(i, p);
                if (i == 0) _input.SetPointer(p, down && !_touchDown[0], down);
                _touchDown[i] = down;
                _touchAt[i] = p;
            }
            _lostTaps.Reset();
            ShowCursor(router.Hover(null));
            return;
        }

        var m = Fit.ToCanvas(ToVec(Raylib.GetMousePosition()));
        ShowCursor(router.Hover(Raylib.IsCursorOnScreen() ? m : null));
        _input.SetPointer(m, mouseHeld && !_mouseDown, mouseHeld);
        if (mouseHeld && !_mouseDown) router.Down(0, m);
        else if (mouseHeld) router.Move(0, m);
        else if (_mouseDown) router.Up(0, m);
        else
        {
            // Raw button events carry no window: only those while the pointer is over ours are taps on the game.
            if (!Raylib.IsCursorOnScreen()) _lostTaps.Reset();
            else
                for (int taps = _lostTaps.Frame(_buttonEdges, heldNowOrBefore: false); taps > 0; taps--) router.Tap(0, m);
        }
        if (mouseHeld || _mouseDown) _lostTaps.Frame(_buttonEdges, heldNowOrBefore: true);
        _mouseDown = mouseHeld;
    }

    private bool _handCursor;

    // The pointing hand over whatever a click would use; set only on a change, not every frame.
    private void ShowCursor(bool hand)
    {
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>What a pressed key does: a cabinet key, the back key, or an edit of the focused text field.</summary>
    internal readonly record struct KeyUse(GameKey? Cabinet, bool Back = false, bool Backspace = false, bool Submit = false, bool Paste = false);

    /// <summary>
    /// The use of a key pressed with Ctrl or Shift held, while a text field has the focus
    /// (<paramref name="typing"/>) or not. A field being typed in keeps every key but Escape from the
    /// cabinet, so the letters of a code do not spin or open panels; Enter then only submits it.
    /// </summary>
    internal static KeyUse UseOfKey(KeyboardKey k, bool typing, bool ctrl, bool shift)
    {
        if (k == KeyboardKey.Escape) return new KeyUse(null, Back: true);
        if (!typing) return new KeyUse(DesktopInput.CabinetKey(k));
        return k switch
        {
            KeyboardKey.Backspace => new KeyUse(null, Backspace: true),
            KeyboardKey.Enter or KeyboardKey.KpEnter => new KeyUse(null, Submit: true),
            KeyboardKey.V when ctrl => new KeyUse(null, Paste: true),
            KeyboardKey.Insert when shift => new KeyUse(null, Paste: true),
            _ => new KeyUse(null),
        };
    }

    private bool AnyTouchDown()
    {
        foreach (var d in _touchDown) if (d) return true;
        return false;
    }

    private static Vec2 ToVec(Vector2 v) => new(v.X, v.Y);

    public void Dispose()
    {
        _rawButtons?.Dispose();
        _bank?.Dispose();
        _pictures?.Dispose();
        _renderer?.Context.Cache.Dispose();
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

    /// <summary>A bare frame, the floor the game's frames are measured against: clear and swap only. Its time in ms.</summary>
    internal static double FloorFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        Raylib.EndDrawing();
        return Ms(t0, Stopwatch.GetTimestamp());
    }
}

public readonly record struct FrameTiming(double UpdateMs, double DrawMs, double PresentMs)
{ }
