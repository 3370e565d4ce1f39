using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Tests.Doubles;
using Orovane.Game.Wheel;

namespace Orovane.Game.Tests.Wheel;

/// <summary>
/// A whole game of theme 0 on a manual clock, as the composition root wires it, with an in-app store
/// that stays the same across restarts (it lives outside the game, as a phone's does) and a server
/// link that records the purchase reports and reminders.
/// </summary>
internal sealed class WheelGame
{
    public readonly GameContext Ctx;
    public readonly MemoryLog Log = new(LogLevel.Info);
    public readonly GameRoot Root;
    public readonly RecordingSound Sound;
    public readonly RecordingCelebrations Winner;
    public readonly TestStore Store;
    public readonly ReportingServer Server = new();

    public WheelGame(IPreferences? prefs = null, int seed = 1, TestStore? store = null, Action<WheelGame>? beforeStart = null)
    {
        Ctx = GameContext.Headless(prefs: prefs, log: Log, seed: seed);
        Sound = new RecordingSound(Ctx);
        Winner = new RecordingCelebrations(Ctx);
        Store = store ?? new TestStore();
        Root = GameRoot.Create(Ctx, 0, new GameServices
        {
            Reels = m => new HeadlessReels(Ctx) { MAQUINA = m },
            SoundBoard = Sound,
            Celebrations = Winner,
            SpinButton = new RecordingSpinButton(),
            Input = new ManualInput(),
            Purchases = Store,
        });
        Wheel.SERVER = Server;
        beforeStart?.Invoke(this);
        Root.Start();
    }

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

    public void REPORT_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon) =>
        Reports.Add(FormattableString.Invariant($"{tipo} {tier} {monedas} {name_cupon} {add_cupon}"));

    public void ONE_NOTIFICATION(string TIPO) => Reminders.Add(TIPO);
}

/// <summary>
/// A phone store's billing service in memory: a purchase completes when the test says the player has
/// paid, and a paid purchase is delivered again at every start until the game acknowledges it.
/// </summary>
internal sealed class TestStore : IPurchaseService
{
    private readonly Dictionary<string, ProductDefinition> _products = new(StringComparer.Ordinal);
    private int _next;

    public List<PurchaseResult> Unacknowledged { get; } = new();
    public string? Open { get; private set; }

    public void Initialize(IReadOnlyList<ProductDefinition> products)
    {
        foreach (var p in products) _products[p.Id] = p;
    }

    public StoreProduct? Product(string productId) =>
        _products.TryGetValue(productId, out var p) ? new StoreProduct(p.Id, p.Kind, p.Title, p.Id.EndsWith("_x2", StringComparison.Ordinal) ? "$9.99" : "$4.99") : null;

    public bool Busy => Open is not null;

    public void Buy(string productId) => Open = productId;

    public event Action<PurchaseResult>? Updated;

    /// <summary>The player pays for the purchase whose sheet is open.</summary>
    public PurchaseResult Pay()
    {
        var id = Open ?? throw new InvalidOperationException("no purchase is open");
        Open = null;
        var r = new PurchaseResult(id, "T" + (++_next).ToString(System.Globalization.CultureInfo.InvariantCulture), PurchaseState.Completed);
        Unacknowledged.Add(r);
        Updated?.Invoke(r);
        return r;
    }

    public void RestorePending()
    {
        foreach (var r in Unacknowledged.ToArray()) Updated?.Invoke(r);
    }

    public void Acknowledge(string transactionId) => Unacknowledged.RemoveAll(r => r.TransactionId == transactionId);

    /// <summary>A copy as it stood at some moment (a restart from that moment sees these deliveries).</summary>
    public TestStore With(IEnumerable<PurchaseResult> unacknowledged)
    {
        var s = new TestStore { _next = 100 };
        s.Unacknowledged.AddRange(unacknowledged);
        return s;
    }
}
