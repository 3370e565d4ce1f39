using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Shop;

/// <summary>
/// The shop: the packs' amounts and the shop page, the purchases of packs, of the timed sale and of
/// the piggy bank with their coupons and reports, the promo codes and the sale's countdown. Purchases
/// go through the <see cref="PurchaseDesk"/>, which credits each transaction once; a handler here runs
/// inside the desk's store write, so the coins, the coupon, the purchase count and the server report
/// are kept together or not at all.
/// </summary>
public partial class CS_COMPRAS : IPopupShop, IPromoCodeLink
{
    /// <summary>The name (product identifier suffix) of the piggy bank's purchase button.</summary>
    public const string PiggyName = "cerdo";

    private readonly GameContext _ctx;
    private int? _warnedOffer;

    public CS_COMPRAS(GameContext ctx)
    {
        _ctx = ctx;
        BuildPanels();
    }

    private IPreferences Prefs => _ctx.Prefs;
    private ILog Log => _ctx.Log;

    // ---- links, set by the composition root ----

    public IBalanceLink BALANCE = null!;
    public IServerLink SERVER = null!;
    public IPopups CARTELES = null!;
    public ISoundBoard SOUND = null!;

    /// <summary>Between the shop and the in-app store.</summary>
    public PurchaseDesk DESK = null!;

    // ---- amounts ----

    private int Level => Prefs.GetInt(StoreKeys.LEVEL);

    /// <summary>Today's offer multiplier; a stored value below 1 (a damaged store) counts as no offer.</summary>
    public int Multiplier
    {
        get
        {
            int m = Prefs.GetInt(StoreKeys.OFERTA_HOY);
            if (m >= 1) return m;
            if (_warnedOffer != m)
            {
                _warnedOffer = m;
                Log.Warn("OFERTA_HOY " + m.ToString(CultureInfo.InvariantCulture) + " is not an offer; the packs count it as 1");
            }
            return 1;
        }
    }

    /// <summary>The active coupon in percent (0 when none).</summary>
    public float Coupon => (float)ShopTables.Percent(Prefs.GetFloat(StoreKeys.CUPON_ADD));

    private decimal CouponPercent => ShopTables.Percent(Prefs.GetFloat(StoreKeys.CUPON_ADD));

    /// <summary>Promo codes and coupons are in use.</summary>
    public bool CodesOn => Prefs.GetInt(StoreKeys.MOSTRAR_CODE) == 1;

    public decimal Plain(int tier) => ShopTables.Plain(tier, Level);
    public decimal Offer(int tier) => ShopTables.Offer(tier, Level, Multiplier);
    public decimal Sale(int tier) => ShopTables.Sale(tier, Level, Multiplier);

    /// <summary>The piggy bank's coins G.</summary>
    public decimal Piggy => ShopTables.Piggy(Level, ShopTables.Bank(Prefs.GetFloat(StoreKeys.CERDO)));

    public string TIER(int id) => ShopTables.PriceText(id);

    public int Next_cupon(int id) => ShopTables.NextCoupon(id);

    /// <summary>The coins of a pack in one of the shop's text forms; an unknown form is "0".</summary>
    public string Monedas(string mode, int id)
    {
        var p = CouponPercent;
        return mode switch
        {
            "OLD" => "*" + Fmt.N0(ShopTables.Coins(Plain(id))) + "*",
            "NEW" => Fmt.N0(ShopTables.Coins(Offer(id))),
            "SALE" => Label.CoinTag + Fmt.N0(ShopTables.Coins(Sale(id))),
            "ADD" => Fmt.N0(ShopTables.Coins(ShopTables.WithCoupon(Offer(id), p))),
            "ADD_SALE" => Fmt.N0(ShopTables.Coins(ShopTables.WithCoupon(Sale(id), p))),
            "OLD_LONG" => ShopTables.Digits(Plain(id)),
            "NEW_LONG" => ShopTables.Digits(Offer(id)),
            "SALE_LONG" => ShopTables.Digits(Sale(id)),
            "ADD_LONG" => ShopTables.Digits(ShopTables.WithCoupon(Offer(id), p)),
            "ADD_SALE_LONG" => ShopTables.Digits(ShopTables.WithCoupon(Sale(id), p)),
            _ => "0",
        };
    }

    // ---- products ----

    /// <summary>The store product of a purchase button's name for this theme.</summary>
    public string ProductId(string name) => ProductIds.For(Prefs.GetString(StoreKeys.IAP_APP), Prefs.GetInt(StoreKeys.ID_APP), name);

    public string PackProduct(int tier) => ProductId(tier.ToString(CultureInfo.InvariantCulture));

    public string PiggyProduct => ProductId(PiggyName);

    /// <summary>The start hook: the shop's products are registered with the desk (before it opens) and the sale's clock starts.</summary>
    public void Start()
    {
        foreach (var b in CATALOGO) b.Awake(Prefs);
        foreach (int tier in ShopTables.Tiers)
        {
            int t = tier;
            DESK.Sell(new ProductDefinition(PackProduct(t), ProductKind.Consumable, CoinsTitle(t)),
                r => PackCompleted(r, t), r => PackFailed(r, t));
        }
        DESK.Sell(new ProductDefinition(PiggyProduct, ProductKind.Consumable, "Piggy bank"),
            r => CERDO_RECIBIDA(r.TransactionId), r => ERROR_PACK_CERDO(ShopTables.PiggyTier, r.TransactionId));
        _ctx.Scheduler.Start(Segundero(), "SALE COUNTDOWN");
        _ctx.Scheduler.AddUpdate(TurnSpinner);
        _ctx.Scheduler.AddUpdate(PulseSale);
    }

    // The names the store lists the packs under, one per pack picture.
    private static string CoinsTitle(int tier) => tier switch
    {
        1 => "Handful of Coins",
        5 => "Stack of Coins",
        10 => "Pouch of Coins",
        25 => "Bag of Coins",
        50 => "Sack of Coins",
        100 => "Chest of Coins",
        _ => "Coins",
    };

    // The sale sells the shop's pack of its tier: its button's payload tells the two apart.
    private void PackCompleted(PurchaseResult r, int tier)
    {
        if (r.Payload == IPopupShop.SalePayload) SALE_RECIBIDA(tier, r.TransactionId);
        else CARGAR_RECIBIDA(tier, r.TransactionId);
    }

    private void PackFailed(PurchaseResult r, int tier)
    {
        if (r.Payload == IPopupShop.SalePayload) ERROR_PACK_SALE(tier, r.TransactionId);
        else ERROR_PACK_TIENDA(tier, r.TransactionId);
    }

    /// <summary>Starts the purchase of a product for a button; nothing while a promo code is being checked.</summary>
    public void COMPRAR(string productId, string payload)
    {
        if (_checking)
        {
            Log.Info("PURCHASE " + productId + ": a promo code is being checked");
            return;
        }
        DESK.Buy(productId, payload);
    }

    public string? PRECIO(string productId) => DESK.Price(productId);

    // ---- completion ----

    /// <summary>A shop pack of tier <paramref name="dinero"/> was paid.</summary>
    public void CARGAR_RECIBIDA(int dinero, string transactionId = "") => Pack(dinero, sale: false, transactionId);

    /// <summary>The timed sale's pack was paid: the tier on sale now.</summary>
    public void SALE_RECIBIDA() => Pack(Prefs.GetInt(StoreKeys.SALE_NOW), sale: true, "");

    /// <summary>The sale's pack of the tier that was bought (the one on sale when its button was pressed).</summary>
    public void SALE_RECIBIDA(int tier, string transactionId) => Pack(tier, sale: true, transactionId);

    public void COMPRAR_PACK(int dinero)
    {
        Log.Info("COMPRAR_PACK");
        CARGAR_RECIBIDA(dinero);
    }

    public void COMPRAR_CERDO() => CERDO_RECIBIDA();

    private void Pack(int t, bool sale, string tx) => Credit(sale ? SaleOffer(t) : PackOffer(t), tx);

    /// <summary>The piggy bank was paid: the 5-dollar pack plus what the bank holds, and the bank is emptied.</summary>
    public void CERDO_RECIBIDA(string transactionId = "") => Credit(PiggyOffer(), transactionId);

    /// <summary>
    /// What one kind of product pays: its report kind and tier, its amount without and with the coupon
    /// and their texts, the coupon label reported when codes are off, and whether it empties the bank.
    /// </summary>
    private sealed record Bought(string Kind, int Tier, decimal Plain, decimal WithCoupon, string PlainText, string TotalText,
        string NoCodeLabel, bool EmptiesBank);

    private Bought PackOffer(int t) =>
        new("TIENDA", t, Offer(t), ShopTables.WithCoupon(Offer(t), CouponPercent), Monedas("NEW", t), Monedas("ADD", t), "ios_nocode", false);

    private Bought SaleOffer(int t) =>
        new("SALE", t, Sale(t), ShopTables.WithCoupon(Sale(t), CouponPercent), Monedas("SALE", t), Monedas("ADD_SALE", t), "ios_sincode", false);

    private Bought PiggyOffer()
    {
        decimal g = Piggy, total = ShopTables.PiggyWithCoupon(g, CouponPercent);
        return new("CERDO", ShopTables.PiggyTier, g, total, Fmt.N0(ShopTables.Coins(g)), Fmt.N0(ShopTables.Coins(total)), "ios_nocode", true);
    }

    // Packs, the sale and the piggy bank pay alike: the purchase count, the report and the coins, and
    // with codes in use the received popup and the coupon's next step, all in one store write.
    private void Credit(Bought b, string tx)
    {
        Prefs.Batch(() =>
        {
            int t = b.Tier;
            Prefs.SetInt(StoreKeys.BUY, Prefs.GetInt(StoreKeys.BUY) + t);
            SOUND.SONAR("monedas_conteo");
            float p = CodesOn ? Coupon : 0;
            string name;
            long amount;
            if (!CodesOn)
            {
                amount = ShopTables.Coins(b.Plain);
                name = b.NoCodeLabel;
            }
            else if (p != 0)
            {
                TX_RECIBIDO_CODE.Text = "YOUR CODE OF +" + ShopTables.PercentText(p) + "% HAS BEEN SUCCESSFYLLY APPLIED";
                TX_RECIBIDO_TOTAL.Text = "YOU HAVE RECIVED " + b.PlainText + " COINS PLUS " + ShopTables.PercentText(p) + "%,WHICH MAKE A TOTAL OF:";
                TX_RECIBIDO_TOTAL2.Text = PopupKit.Coins(b.TotalText);
                amount = ShopTables.Coins(b.WithCoupon);
                name = Prefs.GetString(StoreKeys.CUPON_NAME);
            }
            else
            {
                TX_RECIBIDO_CODE.Text = "NO PROMO CODE HAS BEEN APPLIED,OU HAVE WON A " + Next_cupon(t).ToString(CultureInfo.InvariantCulture) + "% DISCOUNT ON YOUR NEXT PURCHASE!";
                TX_RECIBIDO_TOTAL.Text = "YOU HAVE RECEIVED :";
                TX_RECIBIDO_TOTAL2.Text = PopupKit.Coins(b.PlainText);
                amount = ShopTables.Coins(b.Plain);
                name = "SINCUPON";
            }
            SERVER.REPORT_TIER(b.Kind, t, amount, name, p, tx);
            BALANCE.CAMBIO_BALANCE_SUMAR(amount);
            if (b.EmptiesBank) Prefs.SetFloat(StoreKeys.CERDO, 0);
            Log.Info("PACK " + b.Kind + " " + t.ToString(CultureInfo.InvariantCulture) + " PAID " + amount.ToString(CultureInfo.InvariantCulture) + " (" + name + ")");
            // With codes off the coupon is left as it is and no popup follows.
            if (CodesOn) NextCoupon(name, t);
            CloseShopPopup();
            if (CodesOn) CARTELES.MOSTRAR("RECIBIDA");
        });
    }

    // A purchase made without a coupon awards the next one; a coupon used is gone.
    private void NextCoupon(string name, int tier)
    {
        if (name == "SINCUPON")
        {
            Prefs.SetFloat(StoreKeys.CUPON_ADD, Next_cupon(tier));
            Prefs.SetString(StoreKeys.CUPON_NAME, "NEXT_CUPON");
            TX_CODE_1.Text = "+" + ShopTables.PercentText(Next_cupon(tier)) + "%";
            NEW_CODE.Visible = false;
            APLICADO.Visible = true;
        }
        else
        {
            Prefs.SetFloat(StoreKeys.CUPON_ADD, 0);
            Prefs.SetString(StoreKeys.CUPON_NAME, "");
            NEW_CODE.Visible = true;
            APLICADO.Visible = false;
        }
    }

    // The popup the purchase was made from closes; a purchase delivered at start (paid in an earlier
    // run) finds some other popup open, or none, and leaves it alone.
    private void CloseShopPopup()
    {
        if (CARTELES.MainShown is "TIENDA" or "OFERTA_TIEMPO" or "CERDO") CARTELES.CERRAR();
    }

    // ---- failures: reported, nothing else changes ----

    public void ERROR_PACK_TIENDA(int dinero, string transactionId = "") => Failed("ERROR_TIENDA", dinero, PackOffer(dinero), transactionId);

    public void ERROR_PACK_SALE(int dinero, string transactionId = "") => Failed("ERROR_SALE", dinero, SaleOffer(dinero), transactionId);

    public void ERROR_PACK_CERDO(int dinero, string transactionId = "") => Failed("ERROR_CERDO", dinero, PiggyOffer(), transactionId);

    private void Failed(string kind, int dinero, Bought b, string tx)
    {
        float p = Coupon;
        SERVER.REPORT_TIER_ERROR(kind, dinero, ShopTables.Coins(p != 0 ? b.WithCoupon : b.Plain),
            p != 0 ? Prefs.GetString(StoreKeys.CUPON_NAME) : "SINCUPON", p, tx);
    }

    // ---- the shop page ----

    /// <summary>Fills the shop page; the popup manager calls it each time the shop is loaded.</summary>
    public void CARGAR_CONTENIDO()
    {
        int m = Multiplier;
        if (CodesOn)
        {
            IOS_CODE.Visible = true;
            IOS_NOCODE.Visible = false;
        }
        else
        {
            Prefs.SetFloat(StoreKeys.CUPON_ADD, 0);
            TX_MENSAJE_NOCODE.Text = "ONLY TODAY " + m.ToString(CultureInfo.InvariantCulture) + "00% IN ALL YOUR PURCHASES!";
            IOS_CODE.Visible = false;
            IOS_NOCODE.Visible = true;
        }
        for (int i = 0; i < ShopTables.Tiers.Length; i++)
        {
            int tier = ShopTables.Tiers[i];
            old_tienda[i].Text = Monedas("OLD", tier);
            new_tienda[i].Text = Monedas("NEW", tier);
            PopupKit.Caption(BUY_TIENDA[i]).Text = PRECIO(BUY_TIENDA[i].ProductId) ?? "$" + TIER(tier);
        }
        float p = Coupon;
        if (p != 0)
        {
            NEW_CODE.Visible = false;
            APLICADO.Visible = true;
            TX_CODE_1.Text = "+" + ShopTables.PercentText(p) + "%";
        }
        else
        {
            // Nothing to show as applied: the entry is offered (a reopened page after a used coupon).
            NEW_CODE.Visible = true;
            APLICADO.Visible = false;
        }
        TX_MULTI_TIENDA.Text = m.ToString(CultureInfo.InvariantCulture) + "x";
    }
}
