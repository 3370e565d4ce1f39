/*
 * Builds two self-contained scenes in code on a shared 720 by 1280 canvas that already carries the
 * background. Each constructor assembles its node tree and keeps references to the nodes that
 * change later. The loading scene is passive: its owner drives it through Progress and Caption.
 * The cabinet scene moves only once Start has registered its per-frame update and its coin routine
 * with the scheduler it was given. From then on the spin button and the update meet only in one
 * shared speed field.
 */
using Orovane.Game.Platform;

namespace Orovane.Desktop.App;

/// <summary>
/// Scenes the window can show by itself: a loading screen with a progress bar and a stand-in
/// cabinet (background, frame, three turning drums, the theme's name and a balance), so the window,
/// the renderer and the input can run without the game.
/// </summary>
public static class FallbackScenes
{
    /// <summary>
    /// Indexed by theme number. Both scenes clamp the theme to 0..2 before reading it, so a change
    /// in length must be matched in those bounds.
    /// </summary>
    public static readonly string[] ThemeNames = ["Ambergrove", "Coralind", "Glintmoor"];

    /// <summary>
    /// Returns a new tree on each call, so the scenes never share nodes. The background sits at
    /// half the canvas size because a position is a node's centre.
    /// </summary>
    public static Node Canvas(string name)
    {
        var canvas = new Node(name) { Size = new Vec2(720, 1280) };
        canvas.Add(new Image("BACKGROUND", "background") { Position = new Vec2(360, 640), Size = new Vec2(720, 1280) });
        return canvas;
    }
}

/// <summary>The loading screen: the theme's name over a progress bar.</summary>
public sealed class LoadingScene : IScene
{
    private readonly IDevice _device;

    public LoadingScene(int theme, Scheduler scheduler, IDevice device)
    {
        _device = device;
        Scheduler = scheduler;
        Canvas = FallbackScenes.Canvas("LOADING");
        // An out-of-range theme still gets a name: 7 shows Glintmoor and -1 shows Ambergrove.
        var name = FallbackScenes.ThemeNames[Math.Clamp(theme, 0, 2)];
        Canvas.Add(new Label("TITLE", name.ToUpperInvariant())
        {
            Position = new Vec2(360, 520), Size = new Vec2(640, 120), FontSize = 92,
            Color = Rgba.Hex("fff3c4"), OutlineColor = Rgba.Hex("2a1203"), OutlineWidth = 6,
        });
        Canvas.Add(new Label("SUBTITLE", "SLOTS")
        {
            Position = new Vec2(360, 610), Size = new Vec2(640, 60), FontSize = 44, Color = Rgba.Hex("ffd56a"),
            OutlineColor = Rgba.Black.WithAlpha(0.7f), OutlineWidth = 3,
        });
        var bar = Canvas.Add(new Node("BAR") { Position = new Vec2(360, 820) });
        bar.Add(new Image("BAR_BACK", "bar_back") { Size = new Vec2(520, 44) });
        Fill = bar.Add(new Image("BAR_FILL", "bar_fill") { Size = new Vec2(520, 44), FillAmount = 0f });
        Caption = Canvas.Add(new Label("CAPTION", "LOADING...")
        {
            Position = new Vec2(360, 890), Size = new Vec2(520, 40), FontSize = 30, Bold = false, Color = Rgba.Hex("f0e6d0"),
        });
    }

    public Node Canvas { get; }
    public Scheduler Scheduler { get; }
    public Image Fill { get; }
    public Label Caption { get; }

    /// <summary>
    /// The bar's fill amount is the only store of the progress, so a value set beyond the range
    /// reads back clamped: 1.2 becomes 1.
    /// </summary>
    public float Progress
    {
        get => Fill.FillAmount;
        set => Fill.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    public void Start() { }

    public void BackKey() => _device.Quit();
}

/// <summary>A stand-in cabinet: drums turning, coins bursting now and then, a button that spins.</summary>
public sealed class DemoCabinetScene : IScene
{
    private static readonly string[] Faces = ["star", "gem_red", "coin", "gem_blue", "sparkle", "gem_green", "star", "gem_violet"];

    private readonly IDevice _device;
    private readonly Drum[] _drums = new Drum[3];
    private readonly ParticleEmitter _coins;
    /// <summary>
    /// Degrees per second of the first drum; the others turn at a fraction of it.
    /// </summary>
    private float _speed;

    public DemoCabinetScene(int theme, Scheduler scheduler, IDevice device)
    {
        _device = device;
        Scheduler = scheduler;
        Canvas = FallbackScenes.Canvas("GUIA_RETRATO");
        var name = FallbackScenes.ThemeNames[Math.Clamp(theme, 0, 2)];

        Canvas.Add(new Label("NAME", name.ToUpperInvariant())
        {
            Position = new Vec2(360, 150), Size = new Vec2(640, 110), FontSize = 84,
            Color = Rgba.Hex("fff3c4"), OutlineColor = Rgba.Hex("1a0a02"), OutlineWidth = 6,
        });

        var cabinet = Canvas.Add(new Node("CABINET") { Position = new Vec2(360, 560) });
        cabinet.Add(new Image("FRAME", "cabinet_frame") { Size = new Vec2(660, 520) });
        for (int i = 0; i < 3; i++)
        {
            // Centres at -190, 0 and 190 with a width of 178 leave 12 pixels between drums.
            var d = cabinet.Add(new Drum($"REEL_{i}") { Position = new Vec2((i - 1) * 190, 0), Size = new Vec2(178, 430), Radius = 230, Color = Rgba.Hex("fbf6ea") });
            // Each drum starts three pictures further along the list, wrapping at its end: face 0
            // is star, gem_blue and star on drums 0, 1 and 2.
            for (int f = 0; f < Drum.Faces; f++) d.Pictures[f] = Faces[(f + i * 3) % Faces.Length];
            d.Angle = i * 45f;
            _drums[i] = d;
        }
        _drums[1].Lit[1] = true;

        var balancePlate = Canvas.Add(new Image("BALANCE_PLATE", "panel") { Position = new Vec2(360, 900), Size = new Vec2(520, 96), CornerRadius = 30 });
        TX_BALANCE = balancePlate.Add(new Label("TX_BALANCE", "<sprite=0> 1,250,000")
        {
            Size = new Vec2(470, 80), FontSize = 60, Color = Rgba.Hex("ffe27a"), OutlineColor = Rgba.Hex("2a1203"), OutlineWidth = 3,
        });

        Spin = Canvas.Add(new Button("SPIN", "button_gold") { Position = new Vec2(360, 1080), Size = new Vec2(330, 130), CornerRadius = 50 });
        Spin.Add(new Label("SPIN_TEXT", "SPIN") { Size = new Vec2(280, 100), FontSize = 68, Color = Rgba.Hex("5a2a00"), OutlineColor = Rgba.Hex("fff3c4"), OutlineWidth = 2 });
        // Sets the speed rather than adding to it, so repeated clicks never exceed 900. The
        // balance text is untouched.
        Spin.Click += () => _speed = 900f;

        _coins = Canvas.Add(new ParticleEmitter("COINS") { Position = new Vec2(360, 900), Size = new Vec2(300, 20), ParticleSize = 54, Spread = 40 });
    }

    public Node Canvas { get; }
    public Scheduler Scheduler { get; }
    public Label TX_BALANCE { get; }
    public Button Spin { get; }

    /// <summary>
    /// Overwrites the speed, so a click made before this call has no effect.
    /// </summary>
    public void Start()
    {
        _speed = 600f;
        Scheduler.AddUpdate(TurnDrums);
        Scheduler.Start(CoinShowers(), "COIN_SHOWERS");
    }

    public void BackKey() => _device.Quit();

    private void TurnDrums()
    {
        float dt = Scheduler.DeltaTime;
        // Loses 160 per second down to an idle turn of 90, which it never goes below: a click's
        // 900 takes about 5 seconds to settle.
        _speed = MathF.Max(90f, _speed - 160f * dt);
        for (int i = 0; i < 3; i++)
        {
            var d = _drums[i];
            // Scaling by the frame time keeps the turn independent of frame rate. The drums run at
            // 1, 0.88 and 0.76 of the speed, and the remainder keeps the angle below 360.
            d.Angle = (d.Angle + _speed * (1f - i * 0.12f) * dt) % 360f;
            // No blur up to 300, full blur at 900; the opening 600 gives about half.
            d.MotionBlur = Math.Clamp((_speed - 300f) / 600f, 0f, 1f);
        }
    }

    private IEnumerable<Wait?> CoinShowers()
    {
        yield return Wait.Seconds(0.3);
        // Endless by design: the wait inside the loop hands control back to the scheduler, and
        // without it the first resume would never return.
        while (true)
        {
            _coins.Emit(24);
            yield return Wait.Seconds(2.5);
        }
    }
}
