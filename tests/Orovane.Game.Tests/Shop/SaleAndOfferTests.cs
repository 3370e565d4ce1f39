/*
 * Checks the sale countdown, the daily offer, the shop page and the product ids through label
 * texts, pictures and visibility flags. The countdown tests build a bare CS_COMPRAS on a headless
 * context, while the popup tests start a ShopGame. State travels through the preferences: a test
 * writes the offer, coupon, level or sale end first, and opening a popup or updating the countdown
 * then turns it into text. After a popup's button is pressed, the scheduler has to run until the
 * next popup is on screen.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Shop;

namespace Orovane.Game.Tests.Shop;

/// <summary>The timed sale's countdown, the offer of the day and the shop page as the popups show them.</summary>
public class SaleAndOfferTests
{
    /// <summary>
    /// The end is stored as a date secondsLeft away from the context's own clock. 3725 s is 1 h 2
    /// min 5 s and reads 02:05, the same as 125 s would. In each row one label is blank while the
    /// other has text.
    /// </summary>
    [Theory]
    [InlineData(3725, "02:05", "")]        // whole hours are not shown
    [InlineData(3605, "00:05", "")]
    [InlineData(30, "00:30", "")]
    [InlineData(0.4, "", "LAST\nCHANCE!")] // rounds to 0
    [InlineData(0, "", "LAST\nCHANCE!")]
    [InlineData(-90, "", "LAST\nCHANCE!")]
    public void The_sale_counts_down_in_minutes_and_seconds_then_says_last_chance(double secondsLeft, string remaining, string last)
    {
        var ctx = GameContext.Headless();
        var shop = new CS_COMPRAS(ctx);
        ctx.Prefs.SetString(StoreKeys.TIME_OFERTA, GameCulture.FormatDate(ctx.Clock.Now.AddSeconds(secondsLeft)));
        shop.UpdateSaleCountdown();
        Assert.Equal((remaining, last), (shop.TX_TIEMPO_RESTANTE_SALE.Text, shop.TX_TIEMPO_LAST_SALE.Text));
    }

    [Fact]
    public void The_countdown_ticks_every_second_and_an_unreadable_end_counts_as_over_with_one_warning()
    {
        var log = new MemoryLog();
        var ctx = GameContext.Headless(log: log);
        var shop = new CS_COMPRAS(ctx);
        ctx.Prefs.SetString(StoreKeys.TIME_OFERTA, GameCulture.FormatDate(ctx.Clock.Now.AddSeconds(3)));
        // The countdown runs as a scheduled routine that rereads TIME_OFERTA as it goes, so the
        // date replaced further down takes effect without a restart. The 0.01 s run that follows
        // is enough for its first update.
        ctx.Scheduler.Start(shop.Segundero(), "SALE");
        ctx.Scheduler.RunFor(0.01);
        Assert.Equal("00:03", shop.TX_TIEMPO_RESTANTE_SALE.Text);
        ctx.Scheduler.RunFor(1);
        Assert.Equal("00:02", shop.TX_TIEMPO_RESTANTE_SALE.Text);
        ctx.Scheduler.RunFor(2);
        Assert.Equal("LAST\nCHANCE!", shop.TX_TIEMPO_LAST_SALE.Text);

        ctx.Prefs.SetString(StoreKeys.TIME_OFERTA, "not a date");
        // Three seconds cover several ticks over the same bad date, so a warning on each tick
        // would fail the single-line check below.
        ctx.Scheduler.RunFor(3);
        Assert.Equal(("", "LAST\nCHANCE!"), (shop.TX_TIEMPO_RESTANTE_SALE.Text, shop.TX_TIEMPO_LAST_SALE.Text));
        Assert.Single(log.Lines, l => l.Contains("TIME_OFERTA is not a date", StringComparison.Ordinal));
    }

    /// <summary>
    /// One stored number feeds the popup's text, the picture name (3 gives today_3) and, once the
    /// button has opened the shop, the multiplier label there (3x).
    /// </summary>
    [Theory]
    [InlineData(2, "today_2")]
    [InlineData(3, "today_3")]
    [InlineData(5, "today_5")]
    public void The_offer_of_the_day_shows_its_multiplier_and_its_picture(int offer, string picture)
    {
        var g = new ShopGame();
        g.Prefs.SetInt(StoreKeys.OFERTA_HOY, offer);
        g.Open("OFERTA_TODAY");
        Assert.Equal(offer + "x IN ALL PURCHASES!", g.Carteles.TODAY_TEXT.Text);
        Assert.Equal(picture, g.Carteles.CARTEL_TODAY_IMAGE.Picture);
        // Its button takes the player to the shop.
        ShopGame.Press(g.Carteles.CARTELES.First(p => p.Name == "OFERTA_TODAY").Find<Orovane.Game.Platform.SceneModel.Button>("OFERTA_TODAY_TIENDA")!);
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "TIENDA", 3));
        Assert.Equal(offer + "x", g.Shop.TX_MULTI_TIENDA.Text);
    }

    /// <summary>
    /// Level 4 gives two steps of 10 %, so the 10 pack's 14,000 becomes 16,800, and the 3x offer
    /// makes it 50,400. The 20 % coupon appears in its own label and is not part of these amounts.
    /// </summary>
    [Fact]
    public void The_shop_page_shows_every_pack_old_and_new_with_the_store_prices_and_the_coupon()
    {
        var g = new ShopGame();
        g.Prefs.SetInt(StoreKeys.OFERTA_HOY, 3);
        g.Prefs.SetInt(StoreKeys.LEVEL, 4);
        g.Prefs.SetFloat(StoreKeys.CUPON_ADD, 20);
        g.Open("TIENDA");
        string[] old = ["*1,200*", "*7,200*", "*16,800*", "*48,000*", "*108,000*", "*240,000*"];
        string[] now = ["3,600", "21,600", "50,400", "144,000", "324,000", "720,000"];
        string[] prices = ["$0.99", "$4.99", "$9.99", "$24.99", "$49.99", "$99.99"];
        Assert.Equal(old, g.Shop.old_tienda.Select(l => l.Text));
        Assert.Equal(now, g.Shop.new_tienda.Select(l => l.Text));
        Assert.Equal(prices, g.Shop.BUY_TIENDA.Select(b => PopupKit.Caption(b).Text));
        Assert.Equal(["tamrin4_1", "tamrin4_5", "tamrin4_10", "tamrin4_25", "tamrin4_50", "tamrin4_100"], g.Shop.BUY_TIENDA.Select(b => b.ProductId));
        Assert.Equal("3x", g.Shop.TX_MULTI_TIENDA.Text);
        Assert.Equal("+20%", g.Shop.TX_CODE_1.Text);
        // IOS_CODE and IOS_NOCODE are the page with and without promo codes; APLICADO and NEW_CODE
        // are the applied coupon and the code entry. One of each pair shows.
        Assert.True(g.Shop.IOS_CODE.Visible && g.Shop.APLICADO.Visible && !g.Shop.NEW_CODE.Visible && !g.Shop.IOS_NOCODE.Visible);

        // The entry can be opened again; the coupon stays.
        ShopGame.Press(g.Shop.BTN_RESET_CODE);
        Assert.True(g.Shop.NEW_CODE.Visible && !g.Shop.APLICADO.Visible);
        Assert.Equal(20f, g.Prefs.GetFloat(StoreKeys.CUPON_ADD));
    }

    /// <summary>
    /// MOSTRAR_CODE at 0 selects the page without codes. Opening it also writes the stored coupon
    /// of 40 back to 0, so no amount can go on using a coupon the page doesn't show. The 2x offer
    /// reads as 200%.
    /// </summary>
    [Fact]
    public void Without_promo_codes_the_page_offers_today_in_words_and_clears_the_coupon()
    {
        var g = new ShopGame();
        g.Prefs.SetInt(StoreKeys.OFERTA_HOY, 2);
        g.Prefs.SetInt(StoreKeys.MOSTRAR_CODE, 0);
        g.Prefs.SetFloat(StoreKeys.CUPON_ADD, 40);
        g.Open("TIENDA");
        Assert.Equal("ONLY TODAY 200% IN ALL YOUR PURCHASES!", g.Shop.TX_MENSAJE_NOCODE.Text);
        Assert.True(g.Shop.IOS_NOCODE.Visible && !g.Shop.IOS_CODE.Visible);
        Assert.Equal(0f, g.Prefs.GetFloat(StoreKeys.CUPON_ADD));
    }

    /// <summary>
    /// Theme 0 uses the bare ids and the others append their number, so tier 10 on theme 2 is
    /// tamrin4_10_2. The game is built as a HeadlessGame because ShopGame takes no theme.
    /// </summary>
    [Theory]
    [InlineData(0, "tamrin4_10", "tamrin4_cerdo")]
    [InlineData(1, "tamrin4_10_1", "tamrin4_cerdo_1")]
    [InlineData(2, "tamrin4_10_2", "tamrin4_cerdo_2")]
    public void Products_carry_the_theme_number_on_every_theme_but_the_first(int theme, string pack, string piggy)
    {
        var prefs = new MemoryPreferences();
        var g = new Economy.HeadlessGame(theme: theme, prefs: prefs);
        Assert.Equal(pack, g.Root.COMPRAS.PackProduct(10));
        Assert.Equal(piggy, g.Root.COMPRAS.PiggyProduct);
    }

    /// <summary>
    /// The multiplier is written as a percentage here, 3 giving +300%. The log is checked as well,
    /// because the shop coming up doesn't by itself rule out an ERROR DE NAME line on the way.
    /// </summary>
    [Fact]
    public void Out_of_coins_offers_the_shop_and_the_shop_opens()
    {
        var g = new ShopGame();
        g.Prefs.SetInt(StoreKeys.OFERTA_HOY, 3);
        g.Open("OUTCOIN");
        Assert.Equal("+300%", g.Carteles.TX_OUTCOIN.Text);
        ShopGame.Press(g.Carteles.CARTELES.First(p => p.Name == "OUTCOIN").Find<Orovane.Game.Platform.SceneModel.Button>("OUTCOIN_TIENDA")!);
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "TIENDA", 3), "GET COINS did not open the shop");
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("ERROR DE NAME", StringComparison.Ordinal));
    }
}
