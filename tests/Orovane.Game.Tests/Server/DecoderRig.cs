using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Popups;
using Orovane.Game.Server;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Core.Links;

namespace Orovane.Game.Tests.Server;

/// <summary>Stands in for the balance, which is not part of the server link: it counts what it is asked.</summary>
public sealed class BalanceProbe : IBalanceLink
{
    public List<long> Changes { get; } = new();
    public int ExpRefreshes { get; private set; }
    public void CAMBIO_BALANCE(long amount) => Changes.Add(amount);
    public void CAMBIO_BALANCE_SUMAR(long amount) => Changes.Add(-amount);
    public void REFRESCAR_EXP() => ExpRefreshes++;
    public bool AUTO => false;
    public long REWARD => 0;
}

/// <summary>A server link on a headless context with the popups, a balance probe and the data holders.</summary>
public sealed class DecoderRig
{
    public DecoderRig(IPreferences? prefs = null, ILog? log = null)
    {
        Log = log ?? new MemoryLog();
        Ctx = GameContext.Headless(prefs: prefs, log: Log);
        Carteles = new CS_CARTELES(Ctx);
        Server = new CS_SERVER(Ctx) { CARTELES = Carteles, BALANCE = Balance };
    }

    public ILog Log { get; }
    public MemoryLog MemoryLog => (MemoryLog)Log;
    public GameContext Ctx { get; }
    public IPreferences Prefs => Ctx.Prefs;
    public CS_CARTELES Carteles { get; }
    public BalanceProbe Balance { get; } = new();
    public CS_SERVER Server { get; }
    public TournamentFeed Torneo => (TournamentFeed)Server.TORNEO;
    public MarqueeFeed Marquee => (MarqueeFeed)Server.CAMERA_COLOR;
    public PromoCodeState Shop => (PromoCodeState)Server.COMPRAS;

    /// <summary>Decodes a reply as the requests do: parse the text, then run its commands.</summary>
    public bool Reply(string json) => Server.RECIBIR_TEXTO("test", json);
}
