using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Scene;

/// <summary>
/// What the cabinet tells the player about its controls: the bet label flashes and a short hint
/// shows when a spin lowered the bet or a step went round the ladder, the experience a spin earned
/// floats up by the level bar, the note beside the top-bet plate says when experience doubles, and
/// the bet buttons look switched off while they would do nothing (a spin running or waiting to).
/// </summary>
public sealed class HudNotes
{
    /// <summary>How long a hint stays up, and how long it takes to fade, in game seconds.</summary>
    public const double HintSeconds = 2.5;
    private const double HintFade = 0.25;

    /// <summary>The bet label's pulses and the length of each, in game seconds.</summary>
    public const int FlashPulses = 3;
    public const double PulseSeconds = 0.28;

    /// <summary>How long the experience float rises before it has gone.</summary>
    public const double FloatSeconds = 1.3;

    /// <summary>What the plate shown at the highest affordable bet says, and the note shown in its place otherwise.</summary>
    public const string TopBetText = "TOP BET";
    public const string DoubleXpText = "XP x2";

    private const float HintAlpha = 0.92f;
    private static readonly Rgba Warn = Rgba.Hex("FF6A4D");

    private readonly SceneParts _g;
    private readonly Rgba _light;
    private readonly Rgba _accent;
    private readonly Vec2 _floatAt;
    private readonly Button[] _betButtons;
    private readonly Label _maxText;
    private Sequence? _flash, _hint, _float;

    private HudNotes(SceneParts g, int theme, Vec2 floatAt, Button[] betButtons, Label maxText)
    {
        _g = g;
        _light = ThemePalette.LightText[theme];
        _accent = ThemePalette.Accent[theme];
        _floatAt = floatAt;
        _betButtons = betButtons;
        _maxText = maxText;
    }

    /// <summary>The hint plate above the bottom bar and its text.</summary>
    public Image HintPlate { get; private set; } = null!;
    public Label HintLabel { get; private set; } = null!;

    /// <summary>The experience float by the level bar.</summary>
    public Label XpFloat { get; private set; } = null!;

    /// <summary>The note that takes the top-bet plate's place while experience doubles.</summary>
    public Node DoubleXpNote { get; private set; } = null!;
    public Label DoubleXpLabel { get; private set; } = null!;

    /// <summary>The top-bet plate's text.</summary>
    public Label TopBetLabel { get; private set; } = null!;

    /// <summary>The hint shown now, or null.</summary>
    public string? HintText => HintPlate.Visible ? HintLabel.Text : null;

    public bool BetFlashing => _flash is { IsDone: false };

    public bool XpFloating => _float is { IsDone: false } && XpFloat.Visible;

    /// <summary>
    /// Builds the notes: the top-bet text into its plate and the doubling note beside it (in
    /// <paramref name="machine"/> at the plate's place), the float and the hint on <paramref name="root"/>.
    /// </summary>
    internal static HudNotes Build(SceneParts g, int theme, Node root, Node machine, Vec2 floatAt, Vec2 hintAt,
        Button minus, Button plus, Button max, Label maxText)
    {
        var notes = new HudNotes(g, theme, floatAt, [minus, plus, max], maxText);
        var dark = ThemePalette.DarkText[theme];
        var light = ThemePalette.LightText[theme];
        var x2 = g.BALANCE.EXP_X2;

        notes.TopBetLabel = x2.Add(new Label("EXP_X2_TX", TopBetText) { Size = new Vec2(136, 40), FontSize = 30, Color = dark });
        var note = machine.Add(new Node("XP_X2_NOTE") { Position = x2.Position, Size = x2.Size, Visible = !x2.Visible });
        note.Add(new Image("XP_X2_NOTE_PLATE", "panel")
        {
            Size = x2.Size,
            CornerRadius = x2.Size.Y / 2,
            Color = Rgba.Lerp(ThemePalette.BackgroundBottom[theme], Rgba.Black, 0.35f),
        });
        notes.DoubleXpLabel = note.Add(new Label("XP_X2_NOTE_TX", DoubleXpText) { Size = x2.Size - new Vec2(30, 12), FontSize = 30, Color = notes._accent });
        notes.DoubleXpNote = note;

        notes.XpFloat = root.Add(new Label("XP_FLOAT")
        {
            Position = floatAt,
            Size = new Vec2(220, 34),
            FontSize = 28,
            Color = notes._accent,
            OutlineColor = dark,
            OutlineWidth = 3,
            Visible = false,
        });

        notes.HintPlate = root.Add(new Image("HINT", "panel")
        {
            Position = hintAt,
            Size = new Vec2(600, 50),
            CornerRadius = 25,
            Color = Rgba.Black.WithAlpha(HintAlpha),
            Visible = false,
        });
        notes.HintLabel = notes.HintPlate.Add(new Label("HINT_TX") { Size = new Vec2(570, 36), FontSize = 26, Color = light });

        g.BALANCE.BetLowered += notes.OnBetLowered;
        g.BALANCE.BetWrapped += notes.OnBetWrapped;
        g.BALANCE.ExperienceAdded += notes.OnExperience;
        return notes;
    }

    /// <summary>Once the objects have started: the buttons and the note follow the game every frame.</summary>
    internal void Started() => _g.Context.Scheduler.AddLateUpdate(Update);

    private void Update()
    {
        // The bet operations ignore presses while a spin runs (auto-spin and the bonus game included)
        // or waits for the pay table to go; the buttons say so.
        bool busy = _g.MAQUINA.ENJUEGO || _g.BALANCE.SPIN_PENDING;
        foreach (var b in _betButtons) b.Interactable = !busy;
        _maxText.Color = _maxText.Color.WithAlpha(busy ? 0.5f : 1f);
        DoubleXpNote.Visible = !_g.BALANCE.EXP_X2.Visible;
    }

    private void OnBetLowered(long coins) =>
        Tell("BET LOWERED TO " + _g.MASTER.NUMBER_INT(coins) + ": NOT ENOUGH COINS", Warn);

    private void OnBetWrapped(bool toBottom) =>
        Tell(toBottom ? "BACK TO THE SMALLEST BET" : "UP TO THE LARGEST BET", _accent);

    private void Tell(string hint, Rgba flash)
    {
        var s = _g.Context.Scheduler;
        s.Stop(_flash);
        _flash = s.Start(Flash(flash), "BET_FLASH");
        s.Stop(_hint);
        _hint = s.Start(Hint(hint), "BET_HINT");
    }

    private IEnumerable<Wait?> Flash(Rgba to)
    {
        var label = _g.BALANCE.TX_BET;
        try
        {
            for (int p = 0; p < FlashPulses; p++)
            {
                double t = 0;
                while (t < PulseSeconds)
                {
                    float k = MathF.Sin(MathF.PI * (float)(t / PulseSeconds));
                    label.Scale = new Vec2(1 + 0.08f * k, 1 + 0.08f * k); // stays inside its plate
                    label.Color = Rgba.Lerp(_light, to, k);
                    yield return Wait.NextFrame;
                    t += _g.Context.Scheduler.DeltaTime;
                }
            }
        }
        finally
        {
            label.Scale = Vec2.One;
            label.Color = _light;
        }
    }

    private IEnumerable<Wait?> Hint(string text)
    {
        HintLabel.Text = text;
        HintPlate.Visible = true;
        HintPlate.Color = HintPlate.Color.WithAlpha(HintAlpha);
        HintLabel.Color = HintLabel.Color.WithAlpha(1f);
        try
        {
            yield return Wait.Seconds(HintSeconds - HintFade);
            double t = 0;
            while (t < HintFade)
            {
                float k = 1f - (float)(t / HintFade);
                HintPlate.Color = HintPlate.Color.WithAlpha(HintAlpha * k);
                HintLabel.Color = HintLabel.Color.WithAlpha(k);
                yield return Wait.NextFrame;
                t += _g.Context.Scheduler.DeltaTime;
            }
        }
        finally
        {
            HintPlate.Visible = false;
        }
    }

    private void OnExperience(long gained, bool doubled)
    {
        if (gained <= 0) return;
        XpFloat.Text = "+" + _g.MASTER.NUMBER_INT(gained) + " XP" + (doubled ? " x2" : "");
        var s = _g.Context.Scheduler;
        s.Stop(_float);
        _float = s.Start(Float(), "XpFloat");
    }

    private IEnumerable<Wait?> Float()
    {
        XpFloat.Visible = true;
        try
        {
            double t = 0;
            while (t < FloatSeconds)
            {
                float k = (float)(t / FloatSeconds);
                XpFloat.Position = _floatAt + new Vec2(0, -22 * k);
                // full strength for the first half, then fading out
                XpFloat.Color = XpFloat.Color.WithAlpha(k < 0.5f ? 1f : 2f * (1f - k));
                yield return Wait.NextFrame;
                t += _g.Context.Scheduler.DeltaTime;
            }
        }
        finally
        {
            XpFloat.Visible = false;
            XpFloat.Position = _floatAt;
        }
    }
}
