/*
 * Builds the three selling popups and fills the piggy bank. BuildOffers creates the nodes with
 * empty or starting contents and keeps the changeable ones in fields; CARGAR_CONTENIDO later fills
 * the two offers, and CARGARCERDO the bank. BuildOffers therefore has to run before either of
 * them. The buy buttons look up COMPRAS and the product when pressed, not when built, so they
 * follow the latest fill, and without a shop they log a warning instead of buying.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Popups;

// The popups that sell: the offer of the day, the timed sale and the piggy bank. Their amounts come
// from the shop (COMPRAS); their buttons buy through it.
public partial class CS_CARTELES
{
    /// <summary>The sale popup, where the scene places the shop's countdown.</summary>
    public Node OFERTA_TIEMPO_PANEL = null!;

    /// <summary>The old amount of the sale and of the piggy bank (the pack without the bank).</summary>
    public Label CERDO_ANTES_TX = null!;

    /// <summary>How full the piggy bank is, against the pack it is sold with.</summary>
    public Image CERDO_BARRA = null!;

    public Button BOTON_CERDO = null!;

    /// <summary>
    /// The caption inside BOTON_CERDO, kept so that CARGARCERDO can write the price into it.
    /// </summary>
    private Label _cerdoPrecio = null!;

    /// <summary>
    /// Creates nodes and reads no player state, so amounts and prices stay blank until the popup is
    /// filled.
    /// </summary>
    private void BuildOffers()
    {
        // "OFERTA_TODAY": today's multiplier on every pack, with its picture.
        var today = AddPanel(Panel("OFERTA_TODAY", 640, 820, "TODAY'S OFFER"));
        today.Add(new Image("OFERTA_TODAY_RAYS", "win_rays") { Position = new Vec2(0, -90), Size = new Vec2(560, 560), Color = Gold.WithAlpha(0.3f) });
        // The picture named here is a starting one; CARGAR_CONTENIDO swaps it for the one that
        // matches OFERTA_HOY.
        CARTEL_TODAY_IMAGE = today.Add(new Image("CARTEL_TODAY_IMAGE", "today_1") { Position = new Vec2(0, -100), Size = new Vec2(540, 310) });
        TODAY_TEXT = today.Add(Text("TODAY_TEXT", "", new Vec2(0, 110), 580, 70, 50, Gold, outline: Plum));
        today.Add(Text("OFERTA_TODAY_SUB", "EVERY COIN PACK IN THE SHOP, ALL DAY LONG", new Vec2(0, 170), 560, 40, 26, Cream));
        today.Add(ActionButton("OFERTA_TODAY_TIENDA", "GO TO SHOP", new Vec2(0, 290), "button_green", _ => GoToShop(), width: 380));

        // "OFERTA_TIEMPO": the timed sale, twice today's offer, with its countdown.
        var sale = OFERTA_TIEMPO_PANEL = AddPanel(Panel("OFERTA_TIEMPO", 640, 900, "LIMITED OFFER!"));
        sale.Add(new Image("OFERTA_TIEMPO_RAYS", "win_rays") { Position = new Vec2(0, -20), Size = new Vec2(560, 560), Color = Rgba.Hex("FF5A6E").WithAlpha(0.25f) });
        // Holds the clock picture and the words "ENDS IN"; the running time itself is not written
        // here but placed by the scene in OFERTA_TIEMPO_PANEL.
        var clock = sale.Add(new Image("OFERTA_TIEMPO_TIMER", "panel") { Position = new Vec2(0, -255), Size = new Vec2(460, 110), CornerRadius = 30, Color = Rgba.Hex("B0123A"), GradientBottom = Rgba.Hex("5E0A24") });
        clock.Add(new Image("OFERTA_TIEMPO_CLOCK", "sale_clock") { Position = new Vec2(-175, 0), Size = new Vec2(96, 96) });
        clock.Add(Text("OFERTA_TIEMPO_ENDS", "ENDS IN", new Vec2(-65, 0), 110, 40, 28, Cream));
        sale.Add(Text("OFERTA_TIEMPO_WAS", "WAS", new Vec2(-200, -130), 120, 40, 28, Rgba.Hex("C9B6DE")));
        SALE_ANTES_TX = sale.Add(Text("SALE_ANTES_TX", "", new Vec2(20, -130), 330, 50, 40, Rgba.Hex("C9B6DE")));
        // Shares the position of SALE_ANTES_TX and is added after it, so it crosses the old amount
        // out. Its width is fixed at 230 and does not follow the length of the text.
        sale.Add(new Image("SALE_ANTES_STRIKE", "") { Position = new Vec2(20, -130), Size = new Vec2(230, 4), Color = Rgba.Hex("FF5A6E") });
        sale.Add(new Image("OFERTA_TIEMPO_PACK", "pack_6") { Position = new Vec2(0, -10), Size = new Vec2(210, 160) });
        var now = sale.Add(new Image("SALE_AHORA_PLATE", "panel") { Position = new Vec2(0, 135), Size = new Vec2(520, 110), CornerRadius = 55, Color = Plum });
        SALE_AHORA_TX = now.Add(Text("SALE_AHORA_TX", "", Vec2.Zero, 480, 96, 76, Gold, outline: Rgba.Black.WithAlpha(0.6f)));
        var twice = sale.Add(new Image("OFERTA_TIEMPO_DOUBLE", "ribbon") { Position = new Vec2(170, 70), Size = new Vec2(230, 48), Rotation = -8 });
        // Fixed wording that is not worked out from the amounts, so it has to be changed by hand
        // if the shop's "SALE" amounts stop being twice the old ones.
        twice.Add(Text("OFERTA_TIEMPO_DOUBLE_TX", "DOUBLE COINS!", new Vec2(0, -2), 190, 32, 24, Rgba.White, outline: Rgba.Black.WithAlpha(0.4f)));
        // The product is read from the button at the moment of the press, so the purchase matches
        // the tier CARGAR_CONTENIDO set last. SalePayload goes along with it to tell the shop this
        // is a sale purchase.
        BOTON_SALE = sale.Add(PopupKit.ActionButton(new PurchaseButton("BOTON_SALE", "button_green"), "", new Vec2(0, 290), b =>
        {
            if (COMPRAS is null) _ctx.Log.Warn("OFERTA_TIEMPO: no shop to buy from");
            else COMPRAS.COMPRAR(b.ProductId, IPopupShop.SalePayload);
        }, width: 480, height: 104));
        // The price is shown as the button's own caption, built empty; without a shop
        // CARGAR_CONTENIDO leaves it as it is.
        SALE_PRECIO_TX = PopupKit.Caption(BOTON_SALE);

        // "CERDO": the piggy bank, which fills as the player plays and is sold with the 5-dollar pack.
        var cerdo = AddPanel(Panel("CERDO", 640, 900, "PIGGY BANK"));
        cerdo.Add(new Image("CERDO_RAYS", "win_rays") { Position = new Vec2(0, -170), Size = new Vec2(460, 460), Color = Rgba.Hex("FF9ECF").WithAlpha(0.3f) });
        cerdo.Add(new Image("CERDO_PIG", "piggy") { Position = new Vec2(0, -180), Size = new Vec2(330, 270) });
        var bar = cerdo.Add(new Image("CERDO_BARRA_BACK", "bar_back") { Position = new Vec2(0, 0), Size = new Vec2(500, 46), Color = Plum });
        // 492 by 38 inside a back of 500 by 46 leaves a rim of 4 on each side. FillAmount runs
        // from 0 to 1 and is set by CARGARCERDO.
        CERDO_BARRA = bar.Add(new Image("CERDO_BARRA", "bar_fill") { Size = new Vec2(492, 38), Color = Rgba.Hex("FF7AB8"), Fill = FillMethod.Horizontal, FillAmount = 0 });
        CERDO_PORCENTAJE_TX = bar.Add(Text("CERDO_PORCENTAJE_TX", "", Vec2.Zero, 300, 40, 30, Rgba.White, outline: Plum));
        cerdo.Add(Text("CERDO_ANTES", "PACK", new Vec2(-150, 70), 220, 36, 26, Rgba.Hex("C9B6DE")));
        CERDO_ANTES_TX = cerdo.Add(Text("CERDO_ANTES_TX", "", new Vec2(-150, 112), 240, 50, 38, Rgba.Hex("C9B6DE")));
        cerdo.Add(Text("CERDO_DESPUES", "WITH YOUR PIGGY", new Vec2(130, 70), 300, 36, 26, Gold));
        CERDO_DESPUES_TX = cerdo.Add(Text("CERDO_DESPUES_TX", "", new Vec2(130, 112), 300, 60, 52, Gold, outline: Plum));
        cerdo.Add(Text("CERDO_TX", "EVERY SPIN DROPS COINS IN YOUR PIGGY.\nBREAK IT TO TAKE THEM ALL!", new Vec2(0, 190), 560, 80, 28, Cream));
        // Buys the same PiggyProduct that CARGARCERDO asks the price of, so the caption and the
        // purchase stay in step.
        BOTON_CERDO = cerdo.Add(ActionButton("BOTON_CERDO", "BREAK IT", new Vec2(0, 310), "button_green", _ =>
        {
            if (COMPRAS is null) _ctx.Log.Warn("CERDO: no shop to buy from");
            else COMPRAS.COMPRAR(COMPRAS.PiggyProduct, "");
        }, width: 440, height: 100));
        // Reads "BREAK IT" until CARGARCERDO adds a price.
        _cerdoPrecio = PopupKit.Caption(BOTON_CERDO);
    }

    /// <summary>
    /// The offer is closed before the shop is shown, so the shop takes its place.
    /// </summary>
    private void GoToShop()
    {
        CERRAR();
        MOSTRAR("TIENDA");
    }

    /// <summary>The piggy bank: the 5-dollar pack without and with the bank, and how full the bank is.</summary>
    public void CARGARCERDO()
    {
        // This return and the one below leave the labels, bar and price as they were, so the popup
        // may show earlier or starting values.
        if (COMPRAS is null)
        {
            _ctx.Log.Warn("CERDO: no shop, the piggy bank is not filled in");
            return;
        }
        // The amount comes back as text and has to be a plain whole number: NumberStyles.Integer
        // accepts "1000" but not "1,000", so this needs the "OLD_LONG" form and not one made for
        // display.
        string text = COMPRAS.Monedas("OLD_LONG", 5);
        if (!decimal.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out decimal @base))
        {
            _ctx.Log.Warn("CERDO: coins of the 5-dollar pack are not a number: \"" + text + "\"");
            return;
        }
        float stored = _ctx.Prefs.GetFloat(StoreKeys.CERDO);
        // NaN and infinity would make the cast to decimal throw, so they count as an empty bank,
        // as do zero and negative values.
        decimal cerdo = float.IsFinite(stored) && stored > 0 ? (decimal)stored : 0;
        // In whole coins: the amount shown is the amount the purchase pays.
        long after = (long)decimal.Round(@base + cerdo, MidpointRounding.AwayFromZero);
        CERDO_ANTES_TX.Text = Label.CoinTag + MASTER.NUMBER_INT((long)@base);
        // With a pack of 1000 and 250.5 in the bank, this shows 1251. The midpoint rule matters:
        // decimal.Round by default goes to the even number and would give 1250.
        CERDO_DESPUES_TX.Text = Label.CoinTag + MASTER.NUMBER_INT(after);
        // The bank as a percentage of the pack: 250 against 1000 gives 25. A pack of 0 is tested
        // first because dividing a decimal by zero throws.
        float share = @base > 0 ? (float)(cerdo * 100 / @base) : 0f;
        CERDO_PORCENTAJE_TX.Text = "+" + MASTER.NUMBER_FLOAT(share.ToString(CultureInfo.InvariantCulture)) + "%";
        // The bar stops at full while the text above does not: 1500 against a pack of 1000 reads
        // 150 percent with a FillAmount of 1.
        CERDO_BARRA.FillAmount = @base > 0 ? (float)Math.Min(1, cerdo / @base) : 0;
        // The shop's own price for the product comes first; when PRECIO returns null, the dollar
        // price of tier 5 is shown instead.
        _cerdoPrecio.Text = "BREAK IT FOR " + (COMPRAS.PRECIO(COMPRAS.PiggyProduct) ?? "$" + COMPRAS.TIER(5));
    }
}
