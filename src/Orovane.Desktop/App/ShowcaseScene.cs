/*
 * Builds one screen of sample nodes and animates it through the scheduler it is given. The
 * constructor fills the node tree and keeps the drums and the coin emitter in fields; Start then
 * registers the per-update work and starts the coin routine, so drums turn and coins burst only
 * after it has run. The click handler and TurnDrums share one speed field: a press raises it and
 * each update lowers it towards a floor.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using SceneCanvas = Orovane.Game.Platform.SceneModel.Canvas;

namespace Orovane.Desktop.App;

/// <summary>
/// The renderer's showcase (--showcase): every kind of node on one screen (drums turning with a lit
/// face, coins bursting, a slider, a text field, a button), for working on drawers and painters.
/// </summary>
public sealed class ShowcaseScene : IScene
{
    // The root is at the canvas's origin, so its children's positions are canvas pixels from the top left.
    private const float Mid = SceneCanvas.Width / 2;

    /// <summary>
    /// Eight names that the drums read cyclically, so the order here is the order round each drum;
    /// "star" is in it twice.
    /// </summary>
    private static readonly string[] Faces = ["star", "gem_red", "coin", "gem_blue", "sparkle", "gem_green", "star", "gem_violet"];

    private readonly IDevice _device;
    private readonly IInput _input;
    private readonly Drum[] _drums = new Drum[3];
    private readonly ParticleEmitter _coins;
    /// <summary>
    /// Degrees per second of the first drum; the other two turn at a fraction of it.
    /// </summary>
    private float _speed;

    public ShowcaseScene(int theme, Scheduler scheduler, IDevice device, IInput input, ILog log)
    {
        _device = device;
        _input = input;
        Scheduler = scheduler;
        // An unknown theme falls back to 0 before it is used as an index into the theme rows and
        // palettes below.
        theme = ThemeTable.IsValid(theme) ? theme : 0;
        Canvas = new Node("SHOWCASE") { Size = new Vec2(SceneCanvas.Width, SceneCanvas.Height) };
        Canvas.Add(new Image("FONDO", "cabinet_background")
        {
            Position = new Vec2(Mid, SceneCanvas.Height / 2),
            Size = new Vec2(SceneCanvas.Width, SceneCanvas.Height),
            Color = ThemePalette.BackgroundTop[theme],
            GradientBottom = ThemePalette.BackgroundBottom[theme],
        });
        var name = ThemeTable.Rows[theme].Name;

        Canvas.Add(new Label("NAME", name.ToUpperInvariant())
        {
            Position = new Vec2(Mid, 150),
            Size = new Vec2(640, 110),
            FontSize = 84,
            Color = Rgba.Hex("fff3c4"),
            OutlineColor = Rgba.Hex("1a0a02"),
            OutlineWidth = 6,
        });

        var cabinet = Canvas.Add(new Node("CABINET") { Position = new Vec2(Mid, 560) });
        cabinet.Add(new Image("FRAME", "cabinet_frame") { Size = new Vec2(660, 520), Color = ThemePalette.Frame[theme], GradientBottom = ThemePalette.Panel[theme] });
        cabinet.Add(new Image("REEL_WINDOW", "reel_window") { Size = new Vec2(600, 450), Color = Rgba.Hex("20181a"), GradientBottom = Rgba.Hex("050405") });
        for (int i = 0; i < 3; i++)
        {
            // Positions are relative to the cabinet: -190, 0 and 190, which leaves 12 between
            // drums 178 wide.
            var d = cabinet.Add(new Drum($"REEL_{i}") { Position = new Vec2((i - 1) * 190, 0), Size = new Vec2(178, 430), Radius = 230, Color = Rgba.Hex("fbf6ea") });
            // Each drum starts three names further on, so neighbours differ: face 0 is index 0, 3
            // and 6, and on the last drum face 2 wraps to (2 + 6) % 8 = 0.
            for (int f = 0; f < Drum.Faces; f++) d.Pictures[f] = Faces[(f + i * 3) % Faces.Length];
            d.Angle = i * 45f;
            _drums[i] = d;
        }
        // Picture 1 of the middle drum is index (1 + 3) % 8 = 4, "sparkle".
        _drums[1].Lit[1] = true;

        var balancePlate = Canvas.Add(new Image("BALANCE_PLATE", "panel") { Position = new Vec2(Mid, 890), Size = new Vec2(520, 96), CornerRadius = 30, Color = ThemePalette.Panel[theme] });
        TX_BALANCE = balancePlate.Add(new Label("TX_BALANCE", "<sprite=0> 1,250,000")
        {
            Size = new Vec2(470, 80),
            FontSize = 60,
            Color = Rgba.Hex("ffe27a"),
            OutlineColor = Rgba.Hex("2a1203"),
            OutlineWidth = 3,
        });

        Canvas.Add(new Slider("VOLUME") { Position = new Vec2(Mid, 990), Size = new Vec2(420, 40), Value = 0.6f, Color = ThemePalette.Accent[theme] });
        var code = Canvas.Add(new TextInput("CODE") { Position = new Vec2(Mid, 1060), Size = new Vec2(420, 64), Placeholder = "PROMO CODE", FontSize = 32 });
        code.Submitted += text => log.Info($"SHOWCASE CODE {text}");
        Spin = Canvas.Add(new Button("SPIN", "button_gold") { Position = new Vec2(Mid, 1175), Size = new Vec2(330, 120), CornerRadius = 50 });
        Spin.Add(new Label("SPIN_TEXT", "SPIN") { Size = new Vec2(280, 100), FontSize = 68, Color = Rgba.Hex("5a2a00"), OutlineColor = Rgba.Hex("fff3c4"), OutlineWidth = 2 });
        Spin.Click += () =>
        {
            // Set, not added, so repeated presses never go beyond 900, where the blur reaches its
            // full value.
            _speed = 900f;
            log.Info("SHOWCASE SPIN PRESSED");
        };

        _coins = Canvas.Add(new ParticleEmitter("COINS") { Position = new Vec2(Mid, 900), Size = new Vec2(300, 20), ParticleSize = 54, Spread = 40 });
    }

    public Node Canvas { get; }
    public Scheduler Scheduler { get; }
    public Label TX_BALANCE { get; }
    public Button Spin { get; }

    public void Start()
    {
        _speed = 600f;
        Scheduler.AddUpdate(TurnDrums);
        Scheduler.AddUpdate(() => { if (_input.BackKeyDown) _device.Quit(); });
        Scheduler.Start(CoinShowers(), "COIN_SHOWERS");
    }

    private void TurnDrums()
    {
        float dt = Scheduler.DeltaTime;
        // Loses 160 per second down to a floor of 90, so the drums never stop: from 900 that takes
        // (900 - 90) / 160, about 5 seconds.
        _speed = MathF.Max(90f, _speed - 160f * dt);
        for (int i = 0; i < 3; i++)
        {
            var d = _drums[i];
            // The factors are 1, 0.88 and 0.76, so at 900 the drums turn at 900, 792 and 684
            // degrees per second and drift apart. The remainder keeps the angle below 360 however
            // long the scene runs.
            d.Angle = (d.Angle + _speed * (1f - i * 0.12f) * dt) % 360f;
            // No blur up to a speed of 300, half at 600, full at 900; all three drums take it from
            // the shared speed.
            d.MotionBlur = Math.Clamp((_speed - 300f) / 600f, 0f, 1f);
        }
    }

    /// <summary>
    /// The endless loop is harmless because each pass yields a wait: bursts come at about 0.3, 2.8
    /// and 5.3 seconds.
    /// </summary>
    private IEnumerable<Wait?> CoinShowers()
    {
        yield return Wait.Seconds(0.3);
        while (true)
        {
            _coins.Emit(24);
            yield return Wait.Seconds(2.5);
        }
    }
}
