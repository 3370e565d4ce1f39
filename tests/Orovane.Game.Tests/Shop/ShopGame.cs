using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Shop;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Shop;

/// <summary>
/// A whole game of theme 0 on a manual clock with the local in-app store (its journal in the game's
/// store, so a restart finds the purchases as they stood) and a server link that records what the
/// shop reports and the codes it sends.
/// </summary>
internal sealed class ShopGame
{
    private HeadlessGame _game = null!;
    private LocalPurchaseService? _store;

    public ShopGame(IPreferences? prefs = null, LocalPurchaseMode mode = LocalPurchaseMode.Confirm, Action<ShopGame>? beforeStart = null)
    {
        _ = new HeadlessGame(prefs: prefs,
            purchases: ctx => _store = new LocalPurchaseService(ctx.Prefs, ctx.Scheduler, ctx.Log, mode),
            beforeStart: g =>
            {
                _game = g;
                g.Root.COMPRAS.SERVER = Server;
                // The first start's greetings are answered, so the shop's popups are the ones on screen.
                g.Prefs.SetBool(StoreKeys.WelcomePending, false);
                beforeStart?.Invoke(this);
            });
        Scheduler.RunFor(1);
        // The login question of a first start.
        while (Carteles.MainShown is { } shown)
        {
            Carteles.CERRAR();
            Scheduler.RunFor(0.6);
            if (Carteles.MainShown == shown) break;
        }
    }

    public GameContext Ctx => _game.Ctx;
    public MemoryLog Log => _game.Log;
    public GameRoot Root => _game.Root;
    public CS_COMPRAS Shop => Root.COMPRAS;
    public Orovane.Game.Popups.CS_CARTELES Carteles => Root.CARTELES;
    public LocalPurchaseService Store => _store!;
    public readonly ShopReports Server = new();
    public IPreferences Prefs => Ctx.Prefs;
    public Scheduler Scheduler => Ctx.Scheduler;
    public long Balance => Prefs.GetLong(StoreKeys.BALANCE);

    public static void Press(Button b)
    {
        b.SendPointerDown(0);
        b.SendPointerUp(0);
    }

    /// <summary>Opens a popup and runs until it is on screen.</summary>
    public void Open(string popup)
    {
        Carteles.MOSTRAR(popup);
        Assert.True(Scheduler.RunUntil(() => Carteles.MainShown == popup, 5), popup + " did not show");
        Scheduler.RunFor(0.3);
    }

    /// <summary>Presses a buy button, then Buy on the store's sheet, and runs until the purchase is handled.</summary>
    public PurchaseResult Buy(Button button)
    {
        PurchaseResult? heard = null;
        void Heard(PurchaseResult r) => heard = r;
        Root.Purchases.Handled += Heard;
        try
        {
            Press(button);
            if (Store.Mode == LocalPurchaseMode.Confirm)
            {
                Assert.True(Store.SheetOpen, "the store's sheet did not open");
                Press(Store.BuyButton);
            }
            Assert.True(Scheduler.RunUntil(() => heard is not null, 5), "the purchase was not handled");
            Scheduler.RunFor(1);
            return heard!;
        }
        finally
        {
            Root.Purchases.Handled -= Heard;
        }
    }

    /// <summary>The shop page's buy button of a tier.</summary>
    public Button Pack(int tier) => Shop.BUY_TIENDA[Array.IndexOf(ShopTables.Tiers, tier)];
}

/// <summary>The shop's reports to the server, as they are asked for.</summary>
internal sealed class ShopReports : IServerLink
{
    public sealed record Report(bool Failed, string Tipo, int Tier, float Coins, string Coupon, float Add, string Tx);

    public List<Report> Reports { get; } = new();
    public List<string> Codes { get; } = new();

    public void MASTER_START() { }

    public void WINNER(int tipo) { }

    public void REPORT_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) =>
        Reports.Add(new Report(false, tipo, tier, monedas, name_cupon, add_cupon, transactionId));

    public void REPORT_TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) =>
        Reports.Add(new Report(true, tipo, tier, monedas, name_cupon, add_cupon, transactionId));

    public void COMPROBAR_CODE(string CODE) => Codes.Add(CODE);

    public void ONE_NOTIFICATION(string TIPO) { }
}
