using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Popups;
using Orovane.Game.Server;
using Orovane.Game.Shop;
using Orovane.Game.Tests.Doubles;
using Orovane.Game.Tournament;

namespace Orovane.Game.Tests.Server;

/// <summary>Stands in for the balance, which is not part of the server link: it counts what it is asked.</summary>
public sealed class BalanceProbe : BalanceStub
{
    public List<long> Changes { get; } = new();
    public int ExpRefreshes { get; private set; }
    public override void CAMBIO_BALANCE(long amount) => Changes.Add(amount);
    public override void CAMBIO_BALANCE_SUMAR(long amount) => Changes.Add(-amount);
    public override void REFRESCAR_EXP() => ExpRefreshes++;
}

/// <summary>A server link on a headless context with the popups, a balance probe and the data holders.</summary>
public sealed class DecoderRig
{
    public DecoderRig(IPreferences? prefs = null, ILog? log = null)
    {
        Log = log ?? new MemoryLog();
        Ctx = GameContext.Headless(prefs: prefs, log: Log);
        Master = new CS_MASTER(Ctx, 0) { BALANCE = Balance };
        Carteles = new CS_CARTELES(Ctx) { MASTER = Master, SOUND = SilentSound.Instance, BALANCE = Balance, MAQUINA = new MachineStub() };
        Master.CARTELES = Carteles;
        Rake = new RAKE_LOG(Ctx) { MASTER = Master };
        Torneo = new CS_TORNEO(Ctx, 0) { MASTER = Master, BALANCE = Balance, CARTELES = Carteles, SOUND = SilentSound.Instance };
        Carteles.TORNEO = Torneo;
        Marquee = new CS_CAMERA_COLOR(Ctx, new EstimatedTextMeasure(), CS_TORNEO.MarqueeSize);
        Server = new CS_SERVER(Ctx) { MASTER = Master, CARTELES = Carteles, BALANCE = Balance, RAKE_LOG = Rake, COMPRAS = new CS_COMPRAS(Ctx), TORNEO = Torneo, CAMERA_COLOR = Marquee };
    }

    public ILog Log { get; }
    public MemoryLog MemoryLog => (MemoryLog)Log;
    public GameContext Ctx { get; }
    public IPreferences Prefs => Ctx.Prefs;
    public CS_MASTER Master { get; }
    public CS_CARTELES Carteles { get; }
    public RAKE_LOG Rake { get; }
    public BalanceProbe Balance { get; } = new();
    public CS_SERVER Server { get; }
    public CS_TORNEO Torneo { get; }
    public CS_CAMERA_COLOR Marquee { get; }
    public CS_COMPRAS Shop => (CS_COMPRAS)Server.COMPRAS;

    /// <summary>Decodes a reply as the requests do: parse the text, then run its commands.</summary>
    public bool Reply(string json) => Server.RECIBIR_TEXTO("test", json);
}
