using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Tests.Doubles;
using Orovane.Game.Tests.Economy;
using Orovane.Game.Wheel;

namespace Orovane.Game.Tests.Wheel;

/// <summary>
/// A whole game of theme 0 on a manual clock, as the composition root wires it, with the local in-app
/// store asking Buy or Cancel (its journal lives in the game's store, so a restart from any moment
/// finds the purchases as they stood) and a server link that records the purchase reports and reminders.
/// </summary>
internal sealed class WheelGame
{
    // Set as soon as the game is built, before it starts (a test's beforeStart reads it).
    private HeadlessGame _game = null!;
    private LocalPurchaseService? _store;

    public WheelGame(IPreferences? prefs = null, int seed = 1, Action<WheelGame>? beforeStart = null)
    {
        _ = new HeadlessGame(seed: seed, prefs: prefs,
            purchases: ctx => _store = new LocalPurchaseService(ctx.Prefs, ctx.Scheduler, ctx.Log),
            beforeStart: g =>
            {
                _game = g;
                g.Root.DIARIO.SERVER = Server;
                beforeStart?.Invoke(this);
            });
    }

    public GameContext Ctx => _game.Ctx;
    public MemoryLog Log => _game.Log;
    public GameRoot Root => _game.Root;
    public RecordingSound Sound => _game.Sound;
    public RecordingCelebrations Winner => _game.Winner;
    public LocalPurchaseService Store => _store!;
    public readonly ReportingServer Server = new();

    public CS_DIARIO Wheel => Root.DIARIO;
    public IPreferences Prefs => Ctx.Prefs;
    public Scheduler Scheduler => Ctx.Scheduler;
    public long Balance => Prefs.GetLong(StoreKeys.BALANCE);

    /// <summary>Opens the wheel as the daily bonus does and runs until the opening has ended.</summary>
    public Sequence Open()
    {
        var opening = Scheduler.Start(Wheel.JUGAR_DIARIO(), "JUGAR_DIARIO");
        Assert.True(Scheduler.RunUntil(() => opening.IsDone, 10), "the opening did not end");
        return opening;
    }

    /// <summary>Presses the spin button and runs until the panel has closed.</summary>
    public void Spin()
    {
        Press(Wheel.SPIN);
        Assert.True(Wheel.Spinning, "the press did not start a spin");
        Assert.True(Scheduler.RunUntil(() => !Wheel.Spinning, 30), "the spin did not end");
    }

    /// <summary>The player presses Buy on the store's sheet; the purchase's report.</summary>
    public PurchaseResult Pay()
    {
        Assert.True(Store.SheetOpen, "no purchase is asking");
        PurchaseResult? paid = null;
        void Heard(PurchaseResult r) => paid = r;
        Store.Updated += Heard;
        Press(Store.BuyButton);
        Store.Updated -= Heard;
        return Assert.IsType<PurchaseResult>(paid);
    }

    public void Press(Orovane.Game.Platform.SceneModel.Button b)
    {
        b.SendPointerDown(0);
        b.SendPointerUp(0);
    }

    /// <summary>The segment standing at a counter-clockwise angle (90 is the top) as the wheel shows it now.</summary>
    public int SegmentAt(float degrees)
    {
        for (int i = 0; i < Wheel.ASPAS.Length; i++)
        {
            float angle = -(Wheel.RULETA_ALL.Rotation + Wheel.ASPAS[i].Rotation);
            float off = ((angle - degrees) % 360 + 540) % 360 - 180;
            if (Math.Abs(off) < 0.01f) return i;
        }
        return -1;
    }
}

/// <summary>The server link's purchase reports and reminders, as they are asked for.</summary>
internal sealed class ReportingServer : IServerLink
{
    public List<string> Reports { get; } = new();
    public List<string> Reminders { get; } = new();

    public void MASTER_START() { }

    public void WINNER(int tipo) { }

    public void REPORT_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) =>
        Reports.Add(FormattableString.Invariant($"{tipo} {tier} {monedas} {name_cupon} {add_cupon}"));

    public void REPORT_TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) =>
        Reports.Add(FormattableString.Invariant($"ERROR {tipo} {tier} {monedas} {name_cupon} {add_cupon}"));

    public void COMPROBAR_CODE(string CODE) { }

    public void ONE_NOTIFICATION(string TIPO) => Reminders.Add(TIPO);
}
