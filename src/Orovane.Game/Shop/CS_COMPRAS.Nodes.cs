/*
 * Builds the shop's three popups as node trees and keeps in fields the nodes whose text or
 * visibility changes later. The constructor calls BuildPanels once, so the trees exist before
 * Start runs and are reused each time a popup is shown. Most price and amount texts start empty:
 * CARGAR_CONTENIDO fills the shop page at each load, and Credit fills the received popup at a
 * purchase. Buttons and the code entry only forward to COMPRAR, APLICAR_CODE, RESET_CODE or the
 * popup manager. Start later wakes the CATALOGO entries collected here and registers TurnSpinner
 * for updates.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;
using static Orovane.Game.Core.PopupKit;

namespace Orovane.Game.Shop;

// The shop's own popups: the shop page ("TIENDA"), the purchase received ("RECIBIDA") and the
// promo code's wait ("LOADING"). The popup manager shows them; the composition root hands them over.
public partial class CS_COMPRAS
{
    private static readonly Rgba Muted = Rgba.Hex("C9B6DE");

    /// <summary>The packs that carry a ribbon, by index in the page: the popular middle one and the best value.</summary>
    public static readonly (int Index, string Text)[] Ribbons = [(2, "MOST POPULAR"), (5, "BEST VALUE")];

    public Node TIENDA = null!, RECIBIDA = null!, LOADING = null!;

    /// <summary>The shop's popups, for the popup manager.</summary>
    public IEnumerable<Node> Panels => [TIENDA, RECIBIDA, LOADING];

    /// <summary>
    /// Indexed like ShopTables.Tiers, as is BUY_TIENDA. A seventh tier would run past the end of
    /// these arrays while the page is built, so resize all three together.
    /// </summary>
    public Label[] old_tienda = new Label[6], new_tienda = new Label[6];

    /// <summary>The packs' buy buttons, in the page's order.</summary>
    public PurchaseButton[] BUY_TIENDA = new PurchaseButton[6];

    /// <summary>The catalogue entries of the shop's purchase buttons.</summary>
    public readonly List<CS_IAPCATALOG> CATALOGO = new();

    public Label TX_MULTI_TIENDA = null!, TX_MENSAJE_NOCODE = null!, TX_CODE_1 = null!;
    /// <summary>
    /// Two either-or pairs, each sharing one area of the page. CodesOn picks IOS_CODE or
    /// IOS_NOCODE; inside IOS_CODE, a coupon of 0 shows NEW_CODE and any other shows APLICADO.
    /// Switch both members of a pair together, or they overlap.
    /// </summary>
    public Node IOS_CODE = null!, IOS_NOCODE = null!, NEW_CODE = null!, APLICADO = null!;
    public TextInput IF_CODE = null!;
    public Button BTN_APLICAR = null!, BTN_RESET_CODE = null!;

    /// <summary>
    /// Credit writes these just before it shows RECIBIDA, and only with codes in use; with codes
    /// off the popup does not follow a purchase.
    /// </summary>
    public Label TX_RECIBIDO_CODE = null!, TX_RECIBIDO_TOTAL = null!, TX_RECIBIDO_TOTAL2 = null!;
    public Label loding_code { get; private set; } = null!;
    public Image LOADING_SPINNER = null!;

    /// <summary>The sale's countdown and its last-chance line, placed on the sale popup by the scene.</summary>
    public Label TX_TIEMPO_RESTANTE_SALE = new("TX_TIEMPO_RESTANTE_SALE"), TX_TIEMPO_LAST_SALE = new("TX_TIEMPO_LAST_SALE");

    /// <summary>
    /// Runs before the composition root sets CARTELES, SERVER and DESK, so nothing here may use
    /// them directly. The handlers are lambdas for that reason: they read the link when pressed.
    /// </summary>
    private void BuildPanels()
    {
        BuildShop();

        // "RECIBIDA": what the purchase paid, with the coupon line.
        RECIBIDA = PopupKit.Panel("RECIBIDA", 640, 760, "THANK YOU!", () => CARTELES.CERRAR());
        RECIBIDA.Add(new Image("RECIBIDA_RAYS", "win_rays") { Position = new Vec2(0, 40), Size = new Vec2(420, 420), Color = Gold.WithAlpha(0.35f) });
        TX_RECIBIDO_CODE = RECIBIDA.Add(Wrapped(PopupKit.Text("TX_RECIBIDO_CODE", "", new Vec2(0, -175), 560, 120, 30, Gold), 34));
        RECIBIDA.Add(new Image("RECIBIDA_COIN", "pack_6") { Position = new Vec2(0, -30), Size = new Vec2(200, 150) });
        TX_RECIBIDO_TOTAL = RECIBIDA.Add(Wrapped(PopupKit.Text("TX_RECIBIDO_TOTAL", "", new Vec2(0, 85), 560, 90, 30), 36));
        var total = RECIBIDA.Add(new Image("TX_RECIBIDO_TOTAL2_PLATE", "panel") { Position = new Vec2(0, 170), Size = new Vec2(480, 90), CornerRadius = 45, Color = Plum });
        TX_RECIBIDO_TOTAL2 = total.Add(PopupKit.Text("TX_RECIBIDO_TOTAL2", "", Vec2.Zero, 440, 80, 64, Gold, outline: Rgba.Black.WithAlpha(0.6f)));
        RECIBIDA.Add(PopupKit.ActionButton("RECIBIDA_OK", "GREAT!", new Vec2(0, 290), "button_green", _ => CARTELES.CERRAR(), width: 300));

        // "LOADING": shown at once over the shop while the server checks a code.
        LOADING = new Node("LOADING") { Size = new Vec2(520, 320) };
        // This popup gets no button of its own: REVISAR_CODE closes it once the wait ends, unless
        // the back key did so first.
        LOADING.Add(new Image("LOADING_SOMBRA", "") { Position = new Vec2(0, 10), Size = new Vec2(530, 330), CornerRadius = 40, Color = Rgba.Black.WithAlpha(0.5f) });
        LOADING.Add(new Image("LOADING_PLACA", "panel") { Size = new Vec2(520, 320), CornerRadius = 36, Color = PopupKit.Violet, GradientBottom = Plum });
        LOADING_SPINNER = LOADING.Add(new Image("LOADING_SPINNER", "loading_spinner") { Position = new Vec2(0, -50), Size = new Vec2(120, 120), Color = Gold });
        loding_code = LOADING.Add(Wrapped(PopupKit.Text("loding_code", "CHECKING...", new Vec2(0, 80), 480, 110, 34, Cream), 26));
    }

    private void BuildShop()
    {
        const float W = 690, H = 1210;
        TIENDA = PopupKit.Panel("TIENDA", W, H, "SHOP", () => CARTELES.CERRAR());

        // Today's offer on every pack.
        var offer = TIENDA.Add(new Image("TIENDA_OFERTA", "panel") { Position = new Vec2(0, -438), Size = new Vec2(620, 76), CornerRadius = 38, Color = Rgba.Hex("E0245E"), GradientBottom = Rgba.Hex("8E1240") });
        offer.Add(PopupKit.Text("TIENDA_OFERTA_TX", "TODAY EVERY PACK GIVES", new Vec2(-80, 0), 400, 50, 30, Rgba.White, outline: Rgba.Black.WithAlpha(0.4f)));
        var badge = offer.Add(new Image("TIENDA_MULTI_BADGE", "panel") { Position = new Vec2(220, 0), Size = new Vec2(150, 64), CornerRadius = 32, Color = Gold, GradientBottom = Rgba.Hex("D9891C") });
        // "1x" stands only until CARGAR_CONTENIDO writes the day's multiplier, for example "3x"
        // for 3.
        TX_MULTI_TIENDA = badge.Add(PopupKit.Text("TX_MULTI_TIENDA", "1x", Vec2.Zero, 130, 58, 50, Rgba.White, outline: Plum));

        for (int i = 0; i < ShopTables.Tiers.Length; i++)
        {
            int tier = ShopTables.Tiers[i];
            // The same text PackProduct hands to ProductId, so for tier 25 the button, its
            // catalogue entry and the product registered with the desk all rest on "25". Invariant
            // culture keeps it the same on every device.
            string n = tier.ToString(CultureInfo.InvariantCulture);
            // Matched by the ribbon's wording: changing "BEST VALUE" in Ribbons without changing
            // it here loses the special card picture.
            bool best = Array.Exists(Ribbons, r => r.Index == i && r.Text == "BEST VALUE");
            // Cards are 112 high and 122 apart, leaving gaps of 10. The sixth is centred at -338 +
            // 5 * 122 = 272 and ends at 328, above the code area that begins at 432 - 75 = 357; a
            // seventh would overlap it.
            var card = TIENDA.Add(new Image("TIENDA_PACK_" + n, best ? "shop_card_best" : "shop_card") { Position = new Vec2(0, -338 + i * 122), Size = new Vec2(630, 112), CornerRadius = 24 });
            // Pictures count from 1 while i counts from 0: the first card shows pack_1, the sixth
            // pack_6.
            card.Add(new Image("TIENDA_PACK_" + n + "_PIC", "pack_" + (i + 1).ToString(CultureInfo.InvariantCulture)) { Position = new Vec2(-245, 2), Size = new Vec2(118, 96) });
            old_tienda[i] = card.Add(PopupKit.Text("old_tienda_" + i, "", new Vec2(-40, -28), 250, 34, 26, Muted));
            // The width is fixed at 150 and does not follow the length of the old amount.
            card.Add(new Image("old_tienda_" + i + "_STRIKE", "") { Position = new Vec2(-40, -28), Size = new Vec2(150, 3), Color = Rgba.Hex("FF5A6E") });
            card.Add(new Image("new_tienda_" + i + "_COIN", "coin") { Position = new Vec2(-150, 16), Size = new Vec2(40, 40) });
            new_tienda[i] = card.Add(PopupKit.Text("new_tienda_" + i, "", new Vec2(-10, 16), 250, 56, 46, Gold, outline: Rgba.Black.WithAlpha(0.5f)));
            // ProductId is read at the press, so an identifier set after the page is built still
            // counts. The payload is what PackCompleted and PackFailed compare with SalePayload to
            // tell a shop pack from the sale. The caption is a fallback that CARGAR_CONTENIDO
            // replaces when the store knows a price.
            var buy = PopupKit.ActionButton(new PurchaseButton("BUY_TIENDA_" + n, "button_green"), "$" + ShopTables.PriceText(tier), new Vec2(218, 0),
                b => COMPRAR(b.ProductId, ""), width: 170, height: 78);
            BUY_TIENDA[i] = card.Add(buy);
            CATALOGO.Add(new CS_IAPCATALOG(buy, n));
            foreach (var (index, text) in Ribbons)
            {
                if (index != i) continue;
                var ribbon = card.Add(new Image("TIENDA_PACK_" + n + "_RIBBON", "ribbon") { Position = new Vec2(-212, -54), Size = new Vec2(200, 44) });
                ribbon.Add(PopupKit.Text("TIENDA_PACK_" + n + "_RIBBON_TX", text, new Vec2(0, -2), 170, 30, 22, Rgba.White, outline: Rgba.Black.WithAlpha(0.4f)));
            }
        }

        // Promo codes: the entry, or the coupon that applies to the next purchase.
        IOS_CODE = TIENDA.Add(new Node("IOS_CODE") { Position = new Vec2(0, 432), Size = new Vec2(630, 150) });
        NEW_CODE = IOS_CODE.Add(new Node("NEW_CODE") { Size = new Vec2(630, 150) });
        NEW_CODE.Add(PopupKit.Text("NEW_CODE_TX", "HAVE A PROMO CODE?", new Vec2(0, -46), 560, 40, 30, Cream));
        IF_CODE = NEW_CODE.Add(new TextInput("IF_CODE") { Position = new Vec2(-95, 20), Size = new Vec2(400, 74), FontSize = 34, Placeholder = "ENTER CODE", MaxLength = 32 });
        // Submitting the field and pressing APPLY take the same path; the _checking guard in
        // APLICAR_CODE keeps the two from starting two checks.
        IF_CODE.Submitted += _ => APLICAR_CODE();
        BTN_APLICAR = NEW_CODE.Add(PopupKit.ActionButton("BTN_APLICAR", "APPLY", new Vec2(210, 20), "button_blue", _ => APLICAR_CODE(), width: 190, height: 74));
        APLICADO = IOS_CODE.Add(new Node("APLICADO") { Size = new Vec2(630, 150), Visible = false });
        var coupon = APLICADO.Add(new Image("APLICADO_CUPON", "coupon") { Position = new Vec2(-185, 0), Size = new Vec2(240, 96) });
        TX_CODE_1 = coupon.Add(PopupKit.Text("TX_CODE_1", "", new Vec2(34, 0), 136, 64, 50, Plum));
        APLICADO.Add(Wrapped(PopupKit.Text("APLICADO_TX", "EXTRA COINS ON YOUR NEXT PURCHASE!", new Vec2(60, -18), 230, 90, 26, Gold), 18));
        // Only swaps the view: the stored coupon stays, so the next load of the page shows it as
        // applied again.
        BTN_RESET_CODE = APLICADO.Add(PopupKit.ActionButton("BTN_RESET_CODE", "NEW CODE", new Vec2(60, 50), "button_blue", _ => RESET_CODE(), width: 220, height: 56));

        IOS_NOCODE = TIENDA.Add(new Node("IOS_NOCODE") { Position = new Vec2(0, 432), Size = new Vec2(630, 150), Visible = false });
        TX_MENSAJE_NOCODE = IOS_NOCODE.Add(Wrapped(PopupKit.Text("TX_MENSAJE_NOCODE", "", Vec2.Zero, 600, 120, 40, Gold, outline: Plum), 22));

        TIENDA.Add(PopupKit.Text("TIENDA_NOTE", "Play coins only: they have no money value and cannot be won back as money.", new Vec2(0, 560), 620, 30, 19, Muted));
    }

    /// <summary>
    /// Changes the label in place and returns it, so the call can sit inside Add.
    /// </summary>
    private static Label Wrapped(Label label, int columns)
    {
        label.WrapColumns = columns;
        return label;
    }

    // The loading popup's ring turns while it is up.
    private void TurnSpinner()
    {
        // Six per update makes a full turn in 60 updates, so the speed follows the update rate.
        // The remainder wraps 354 + 6 back to 0, and a hidden ring keeps its angle for the next
        // check.
        if (LOADING.Visible) LOADING_SPINNER.Rotation = (LOADING_SPINNER.Rotation + 6) % 360;
    }
}
