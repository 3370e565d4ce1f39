using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Machine;

/// <summary>
/// The cabinet's turbo toggle: with it on the reels stop as soon as they can (as if the stop were
/// pressed at once) and auto-spins follow after half the pause. It only shortens the show: the outcome
/// and what is paid are the same. Remembered in the store; off until the player turns it on.
/// </summary>
public sealed class TurboSwitch
{
    private readonly GameContext _ctx;
    private readonly ISoundBoard _sound;
    private readonly Rgba _unlitPlate;

    public static readonly Rgba LitPlate = new(1f, 0.72f, 0.1f);
    public static readonly Rgba LitBolt = new(1f, 0.96f, 0.45f);
    public static readonly Rgba UnlitBolt = new(0.58f, 0.58f, 0.62f);

    public TurboSwitch(GameContext ctx, ISoundBoard sound, Rgba unlitPlate)
    {
        _ctx = ctx;
        _sound = sound;
        _unlitPlate = unlitPlate;
        BUTTON = new Button("BTN_TURBO", "panel") { Size = new Vec2(96, 56), CornerRadius = 22 };
        BOLT = BUTTON.Add(new Image("TURBO_BOLT", "icon_bolt") { Position = new Vec2(-30, 0), Size = new Vec2(30, 38) });
        TX = BUTTON.Add(new Label("TX_TURBO", "TURBO") { Position = new Vec2(15, 1), Size = new Vec2(58, 26), FontSize = 19, OutlineColor = Rgba.Black, OutlineWidth = 2 });
        BUTTON.Click += TOGGLE;
        Refresh();
    }

    public Button BUTTON { get; }
    public Image BOLT { get; }
    public Label TX { get; }

    public bool On => _ctx.Prefs.GetBool(StoreKeys.TURBO);

    /// <summary>
    /// Turns turbo on or off. A turn already going keeps its pace (the reels read it as they start);
    /// the pause before the next auto-spin takes the new length at once.
    /// </summary>
    public void TOGGLE()
    {
        bool on = !On;
        _ctx.Prefs.SetBool(StoreKeys.TURBO, on);
        _ctx.Log.Info("TURBO " + (on ? "ON" : "OFF"));
        _sound.SONAR("clic_up");
        Refresh();
    }

    private void Refresh()
    {
        bool on = On;
        BUTTON.Color = on ? LitPlate : _unlitPlate;
        BUTTON.GradientBottom = on ? new Rgba(0.85f, 0.35f, 0.02f) : null;
        BUTTON.Glow = on ? 0.6f : 0f;
        BOLT.Color = on ? LitBolt : UnlitBolt;
        TX.Color = on ? Rgba.White : UnlitBolt;
    }
}
