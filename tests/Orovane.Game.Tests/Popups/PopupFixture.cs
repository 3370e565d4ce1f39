using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Effects;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Popups;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Popups;

/// <summary>The machine's "in a spin" flag, switched by the test.</summary>
public sealed class TestMachine : MachineStub;

/// <summary>
/// A balance of the test's own: BALANCE lives in the real player store and the label counts towards
/// it with the core's counting text, as the game's balance does.
/// </summary>
public sealed class TestBalance(GameContext ctx, CS_MASTER master) : BalanceStub
{
    public readonly Label TX_BALANCE = new("TX_BALANCE", "0");
    public readonly List<long> Given = new();

    /// <summary>The daily wheel is ready (the calendar lets today's day be taken).</summary>
    public bool DailyReady { get; set; }

    public override bool DIARIO_LISTO => DailyReady;

    public override void CAMBIO_BALANCE(long amount) => Change(-amount);

    public override void CAMBIO_BALANCE_SUMAR(long amount)
    {
        Given.Add(amount);
        Change(amount);
    }

    private void Change(long delta)
    {
        long before = ctx.Prefs.GetLong("BALANCE");
        long after = before + delta;
        ctx.Prefs.SetLong("BALANCE", after);
        ctx.Scheduler.Start(master.INCLEM_TEXT_BALANCE(TX_BALANCE, before, after, 0.02f, 0f), "balance");
    }

    public override long REWARD => 250 + 50 * ctx.Prefs.GetInt("LEVEL");
}

/// <summary>A shop of the test's own, with fixed prices and coins.</summary>
public sealed class TestShop : IPopupShop
{
    public int Filled;
    public void CARGAR_CONTENIDO() => Filled++;
    public string TIER(int tier) => tier + ".99";
    public string Monedas(string kind, int tier) => kind == "OLD_LONG" ? "50000" : kind + ":" + tier;
    public readonly List<(string Product, string Payload)> Bought = new();
    public void COMPRAR(string productId, string payload) => Bought.Add((productId, payload));
    public string? PRECIO(string productId) => "$" + productId.Length + ".99";
    public string PiggyProduct => "test_cerdo";
}

/// <summary>A popup manager on the virtual clock with a sound board, a balance and a machine flag.</summary>
public sealed class PopupFixture
{
    public readonly MemoryLog Log = new();
    public readonly GameContext Ctx;
    public readonly CS_MASTER Master;
    public readonly CS_CARTELES Carteles;
    public readonly CS_SOUND Sound;
    public readonly HeadlessAudio Audio;
    public readonly TestMachine Machine = new();
    public readonly TestBalance Balance;
    public readonly List<(string Name, double Time)> Shown = new();

    public PopupFixture(int theme = 0, int seed = 1, IPreferences? prefs = null)
    {
        Ctx = GameContext.Headless(prefs: prefs, log: Log, seed: seed);
        Master = new CS_MASTER(Ctx, theme);
        Audio = new HeadlessAudio(() => Ctx.Scheduler.GameTime);
        Sound = new CS_SOUND(Ctx) { AUDIO = Audio };
        Carteles = new CS_CARTELES(Ctx) { MASTER = Master, MAQUINA = Machine, SOUND = Sound };
        Sound.SL_MUSIC = Carteles.MENU_SL_MUSIC;
        Sound.SL_SFX = Carteles.MENU_SL_SFX;
        Sound.TX_MUSIC = Carteles.MENU_TX_MUSIC;
        Sound.TX_SFX = Carteles.MENU_TX_SFX;
        Balance = new TestBalance(Ctx, Master);
        Carteles.BALANCE = Balance;
        Master.CARTELES = Carteles;
        Master.BALANCE = Balance;
        Master.MAQUINA = Machine;
        Master.SERVER = new ServerStub();
        Master.RAKE_LOG = new RakeStub();
        Carteles.Shown += n => Shown.Add((n, Ctx.Scheduler.GameTime));
        Sound.Start();
    }

    public Scheduler S => Ctx.Scheduler;

    public Node Panel(string name) => Carteles.CARTELES.Last(p => p.Name == name);

    public bool IsOpen(string name) => Carteles.MainShown == name;

    /// <summary>Presses and releases a button of a popup, as the mouse does.</summary>
    public void Click(string buttonName)
    {
        var b = Carteles.ROOT.Descendants().OfType<Button>().Last(x => x.Name == buttonName);
        b.SendPointerDown(0);
        b.SendPointerUp(0);
    }

    public IEnumerable<string> ShownNames => Shown.Select(s => s.Name);
}
