/*
 * Plays whole purchases in a game built around a local store and checks what they leave behind:
 * the balance, the stored keys, the popups and the reports sent to the server. Most tests prepare
 * the state with Ready, open a popup, buy through its button and then compare the result. The
 * expected amounts combine the tier's base coins, today's offer, the piggy bank and the coupon.
 * The last test works differently: it replays the store as it stood after successive writes, to
 * prove that a stopped game still credits a purchase once.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Shop;
using Orovane.Game.Tests.Economy;
using static Orovane.Game.Tests.Shop.ShopReports;

namespace Orovane.Game.Tests.Shop;

/// <summary>Packs, the timed sale and the piggy bank bought through the local store's sheet, in a whole game.</summary>
public class ShopPurchaseTests
{
    /// <summary>
    /// Writes the five keys the amounts depend on straight into the preferences. It has to run
    /// after the game has started, because the start writes the offer and the coupon itself and
    /// would replace these values.
    /// </summary>
    private static void Fix(ShopGame g, int offer, float coupon, string couponName, int codes, float bank)
    {
        g.Prefs.SetInt(StoreKeys.OFERTA_HOY, offer);
        g.Prefs.SetFloat(StoreKeys.CUPON_ADD, coupon);
        g.Prefs.SetString(StoreKeys.CUPON_NAME, couponName);
        g.Prefs.SetInt(StoreKeys.MOSTRAR_CODE, codes);
        g.Prefs.SetFloat(StoreKeys.CERDO, bank);
    }

    // The start sets today's offer and a new player's coupon; the tests set their own once it has run.
    private static ShopGame Ready(int offer = 2, float coupon = 0, string couponName = "", int codes = 1, float bank = 0,
        LocalPurchaseMode mode = LocalPurchaseMode.Confirm)
    {
        var g = new ShopGame(mode: mode);
        Fix(g, offer, coupon, couponName, codes, bank);
        return g;
    }

    /// <summary>
    /// The popup must be opened before its button is pressed: opening the sale is what draws the
    /// tier on sale. A name other than the first two falls through to the piggy bank's button.
    /// </summary>
    private static PurchaseResult BuyFrom(ShopGame g, string popup)
    {
        g.Open(popup);
        return popup switch
        {
            "TIENDA" => g.Buy(g.Pack(10)),
            "OFERTA_TIEMPO" => g.Buy(g.Carteles.BOTON_SALE),
            _ => g.Buy(g.Carteles.BOTON_CERDO),
        };
    }

    /// <summary>
    /// With offer 2 the tier 10 pack pays 14,000 x 2 = 28,000. The piggy bank pays 6,000 + 150 =
    /// 6,150, with no offer in it. The sale's tier is drawn at run time, so its row holds -1 and
    /// the test works out the amount later.
    /// </summary>
    [Theory]
    // popup, kind, coupon label, coins (level 1, offer 2, bank 150)
    [InlineData("TIENDA", "TIENDA", "ios_nocode", 28_000)]
    [InlineData("OFERTA_TIEMPO", "SALE", "ios_sincode", -1)]
    [InlineData("CERDO", "CERDO", "ios_nocode", 6_150)]
    public void With_codes_off_a_purchase_pays_the_plain_amount_and_shows_nothing_after(string popup, string kind, string label, long coins)
    {
        // A 25% coupon is in store but codes are off, so an amount raised by it, such as 35,000
        // for the pack, would fail the test.
        var g = Ready(codes: 0, coupon: 25, couponName: "NEXT_CUPON", bank: 150);
        long before = g.Balance;
        var r = BuyFrom(g, popup);
        // The sale's tier is read back after the purchase, so this also relies on SALE_NOW
        // outliving it.
        int tier = popup switch { "TIENDA" => 10, "CERDO" => 5, _ => g.Prefs.GetInt(StoreKeys.SALE_NOW) };
        if (coins < 0) coins = (long)g.Shop.Sale(tier);

        Assert.Equal(PurchaseState.Completed, r.State);
        Assert.Equal(before + coins, g.Balance);
        // The collection comparison also proves that there is exactly one report. Its percentage
        // is 0 although a coupon of 25 was stored.
        Assert.Equal([new Report(false, kind, tier, coins, label, 0, r.TransactionId)], g.Server.Reports);
        Assert.Equal(tier, g.Prefs.GetInt(StoreKeys.BUY));
        Assert.DoesNotContain("RECIBIDA", g.Carteles.Requested);
        Assert.Null(g.Carteles.MainShown); // the popup it was bought from has closed
        // The shop page clears a coupon when codes are off; the sale and the piggy bank leave it.
        Assert.Equal(popup == "TIENDA" ? 0 : 25, g.Prefs.GetFloat(StoreKeys.CUPON_ADD));
        // The name stays in all three cases, even where the shop page has set the amount to 0.
        Assert.Equal("NEXT_CUPON", g.Prefs.GetString(StoreKeys.CUPON_NAME));
    }

    [Fact]
    public void A_pack_without_a_coupon_awards_the_next_one_which_the_next_pack_uses_up()
    {
        // Starts with no coupon but with codes on, which is the state in which a pack awards the
        // 40% coupon.
        var g = Ready(offer: 2);
        long before = g.Balance;
        g.Open("TIENDA");
        var first = g.Buy(g.Pack(10));
        Assert.Equal(before + 28_000, g.Balance);
        Assert.Equal("RECIBIDA", g.Carteles.MainShown);
        Assert.Equal("NO PROMO CODE HAS BEEN APPLIED,OU HAVE WON A 40% DISCOUNT ON YOUR NEXT PURCHASE!", g.Shop.TX_RECIBIDO_CODE.Text);
        Assert.Equal("YOU HAVE RECEIVED :", g.Shop.TX_RECIBIDO_TOTAL.Text);
        Assert.Equal("<sprite=0>28,000", g.Shop.TX_RECIBIDO_TOTAL2.Text);
        Assert.Equal((40f, "NEXT_CUPON"), (g.Prefs.GetFloat(StoreKeys.CUPON_ADD), g.Prefs.GetString(StoreKeys.CUPON_NAME)));

        // The received popup has to be dismissed and given time to close before the shop is opened
        // again, as a player would do between two purchases.
        ShopGame.Press(g.Carteles.CARTELES.First(p => p.Name == "RECIBIDA").Find<Orovane.Game.Platform.SceneModel.Button>("RECIBIDA_OK")!);
        g.Scheduler.RunFor(0.6);
        g.Open("TIENDA");
        Assert.True(g.Shop.APLICADO.Visible);
        Assert.False(g.Shop.NEW_CODE.Visible);
        Assert.Equal("+40%", g.Shop.TX_CODE_1.Text);

        // Tier 5 at offer 2 is 6,000 x 2 = 12,000, and the 40% coupon adds 4,800, which makes
        // 16,800.
        var second = g.Buy(g.Pack(5));
        Assert.Equal(before + 28_000 + 16_800, g.Balance);
        Assert.Equal("YOUR CODE OF +40% HAS BEEN SUCCESSFYLLY APPLIED", g.Shop.TX_RECIBIDO_CODE.Text);
        Assert.Equal("YOU HAVE RECIVED 12,000 COINS PLUS 40%,WHICH MAKE A TOTAL OF:", g.Shop.TX_RECIBIDO_TOTAL.Text);
        Assert.Equal("<sprite=0>16,800", g.Shop.TX_RECIBIDO_TOTAL2.Text);
        // The coupon is used up and, unlike the first purchase, this one awards no new coupon.
        Assert.Equal((0f, ""), (g.Prefs.GetFloat(StoreKeys.CUPON_ADD), g.Prefs.GetString(StoreKeys.CUPON_NAME)));
        // The first report carries SINCUPON and 0, because the coupon it awarded belongs to the
        // next purchase. The second carries the coupon's name and percentage, with the raised
        // amount.
        Assert.Equal(
            [new Report(false, "TIENDA", 10, 28_000, "SINCUPON", 0, first.TransactionId), new Report(false, "TIENDA", 5, 16_800, "NEXT_CUPON", 40, second.TransactionId)],
            g.Server.Reports);
        // BUY adds up the tiers bought, here 10 + 5, and not the number of purchases.
        Assert.Equal(15, g.Prefs.GetInt(StoreKeys.BUY));
        Assert.NotEqual(first.TransactionId, second.TransactionId);
    }

    [Fact]
    public void The_piggy_bank_with_a_coupon_pays_its_whole_hundreds_raised_by_the_coupon_and_empties()
    {
        // The order of the steps decides the amount: 6,150 is first cut to whole hundreds, 6,100,
        // and then raised by 20% to 7,320. Raising first would give 7,380. The popup texts still
        // show the uncut 6,150.
        var g = Ready(coupon: 20, couponName: "WELCOME", bank: 150); // G = 6,000 + 150
        long before = g.Balance;
        g.Open("CERDO");
        Assert.Equal("<sprite=0>6,150", g.Carteles.CERDO_DESPUES_TX.Text);
        var r = g.Buy(g.Carteles.BOTON_CERDO);
        Assert.Equal(before + 7_320, g.Balance);
        Assert.Equal("YOU HAVE RECIVED 6,150 COINS PLUS 20%,WHICH MAKE A TOTAL OF:", g.Shop.TX_RECIBIDO_TOTAL.Text);
        Assert.Equal("<sprite=0>7,320", g.Shop.TX_RECIBIDO_TOTAL2.Text);
        Assert.Equal(0, g.Prefs.GetFloat(StoreKeys.CERDO));
        Assert.Equal(5, g.Prefs.GetInt(StoreKeys.BUY));
        Assert.Equal([new Report(false, "CERDO", 5, 7_320, "WELCOME", 20, r.TransactionId)], g.Server.Reports);
        Assert.Equal((0f, ""), (g.Prefs.GetFloat(StoreKeys.CUPON_ADD), g.Prefs.GetString(StoreKeys.CUPON_NAME)));
    }

    [Fact]
    public void The_sale_pays_twice_the_offer_of_the_tier_on_sale_and_counts_that_tier()
    {
        var g = Ready(offer: 3);
        g.Prefs.SetInt(StoreKeys.BUY, 60); // tiers 5 or 10 are drawn
        long before = g.Balance;
        g.Open("OFERTA_TIEMPO");
        int tier = g.Prefs.GetInt(StoreKeys.SALE_NOW);
        Assert.Contains(tier, new[] { 5, 10 });
        // The button must carry the product of the tier that was drawn, otherwise the store would
        // sell one tier and the game would pay for another.
        Assert.Equal(g.Shop.PackProduct(tier), g.Carteles.BOTON_SALE.ProductId);
        Assert.Equal("GET IT FOR $" + ShopTables.PriceText(tier) + "!", g.Carteles.SALE_PRECIO_TX.Text);
        var r = g.Buy(g.Carteles.BOTON_SALE);
        // At offer 3 the sale is worth 36,000 for tier 5 or 84,000 for tier 10.
        long sale = 2 * 3 * (tier == 5 ? 6_000 : 14_000);
        Assert.Equal(before + sale, g.Balance);
        Assert.Equal(60 + tier, g.Prefs.GetInt(StoreKeys.BUY));
        Assert.Equal("SALE", g.Server.Reports.Single().Tipo);
        Assert.Equal(IPopupShopPayload, r.Payload);
        // The culture is fixed so that the thousands separator is a comma whatever the machine's
        // settings are.
        Assert.Equal("<sprite=0>" + sale.ToString("n0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), g.Shop.TX_RECIBIDO_TOTAL2.Text);
    }

    /// <summary>
    /// Refers to the game's own constant, so the test follows if the payload's value changes.
    /// </summary>
    private const string IPopupShopPayload = Orovane.Game.Core.Links.IPopupShop.SalePayload;

    /// <summary>
    /// The coins are those the purchase would have paid, since the report of a failure states them
    /// too. The piggy bank's 7,320 is again 6,100 raised by 20%.
    /// </summary>
    [Theory]
    [InlineData("TIENDA", "ERROR_TIENDA", 10, 33_600)]   // 28,000 with the 20 % coupon
    [InlineData("CERDO", "ERROR_CERDO", 5, 7_320)]
    public void A_failed_purchase_changes_nothing_but_its_report(string popup, string kind, int tier, long coins)
    {
        var g = Ready(coupon: 20, couponName: "WELCOME", bank: 150, mode: LocalPurchaseMode.Fail);
        long before = g.Balance;
        var r = BuyFrom(g, popup);
        Assert.Equal(PurchaseState.Failed, r.State);
        Assert.Equal(before, g.Balance);
        Assert.Equal(0, g.Prefs.GetInt(StoreKeys.BUY));
        // The coupon must survive a failure, so that the player can use it on the next attempt.
        Assert.Equal((20f, "WELCOME"), (g.Prefs.GetFloat(StoreKeys.CUPON_ADD), g.Prefs.GetString(StoreKeys.CUPON_NAME)));
        Assert.Equal(150f, g.Prefs.GetFloat(StoreKeys.CERDO));
        Assert.Equal([new Report(true, kind, tier, coins, "WELCOME", 20, r.TransactionId)], g.Server.Reports);
        Assert.DoesNotContain("RECIBIDA", g.Carteles.Requested);
    }

    [Fact]
    public void A_cancelled_sale_is_reported_as_failed_without_a_coupon_name()
    {
        var g = Ready(offer: 2);
        g.Open("OFERTA_TIEMPO");
        int tier = g.Prefs.GetInt(StoreKeys.SALE_NOW);
        // The buttons are pressed directly here because the store's sheet has to be cancelled
        // instead of confirmed.
        ShopGame.Press(g.Carteles.BOTON_SALE);
        ShopGame.Press(g.Store.CancelButton);
        g.Scheduler.RunFor(1);
        var report = Assert.Single(g.Server.Reports);
        // The transaction id is copied from the report itself, so this comparison checks every
        // field but that one.
        Assert.Equal(new Report(true, "ERROR_SALE", tier, (float)g.Shop.Sale(tier), "SINCUPON", 0, report.Tx), report);
        Assert.Equal("OFERTA_TIEMPO", g.Carteles.MainShown); // the player can still buy it
    }

    [Fact]
    public void A_game_stopped_after_any_write_of_a_purchase_credits_it_exactly_once_at_the_next_start()
    {
        // The store keeps a snapshot for each commit, and every snapshot stands for a place where
        // the game could have stopped.
        var crash = new CrashStore();
        // Today's offer as the start sets it, so the start after a stop counts the same.
        var g = new ShopGame(crash);
        g.Prefs.SetFloat(StoreKeys.CUPON_ADD, 20);
        g.Prefs.SetString(StoreKeys.CUPON_NAME, "WELCOME");
        long before = g.Balance;
        long pack = (long)(g.Shop.Offer(10) * 1.2m);
        // Marks where the purchase's own writes begin, so that the search below skips those of the
        // start.
        int from = crash.Commits.Count;
        g.Open("TIENDA");
        var r = g.Buy(g.Pack(10));
        Assert.Equal(before + pack, g.Balance);

        // The first snapshot whose journal holds the transaction is the earliest one from which a
        // restart can know of the purchase. Earlier ones are left out, as they have nothing to
        // credit.
        var paidAt = crash.Commits.FindIndex(from, s => s.Any(e => e.Key == LocalPurchaseService.JournalKey && e.Value is string j && j.Contains(r.TransactionId, StringComparison.Ordinal)));
        Assert.True(paidAt >= 0, "the purchase was never journaled");
        for (int i = paidAt; i < crash.Commits.Count; i++)
        {
            // Each round starts a fresh game from one snapshot and runs it for two seconds,
            // without buying anything. The balance, BUY and the coupon must then match the
            // uninterrupted run, whether this start did the crediting or found it done.
            var next = new ShopGame(CrashStore.Reopen(crash.Commits[i]));
            next.Scheduler.RunFor(2);
            Assert.True(before + pack == next.Balance, "restarted after write " + i + ": balance " + next.Balance);
            Assert.Equal(10, next.Prefs.GetInt(StoreKeys.BUY));
            Assert.Equal((0f, ""), (next.Prefs.GetFloat(StoreKeys.CUPON_ADD), next.Prefs.GetString(StoreKeys.CUPON_NAME)));
            Assert.True(next.Root.Purchases.Credited(r.TransactionId));
            // Credited at this start only when the earlier run had not: the report goes with the credit.
            bool creditedBefore = crash.Commits[i].Any(e => e.Key == StoreKeys.PURCHASES_CREDITED);
            Assert.Equal(creditedBefore ? 0 : 1, next.Server.Reports.Count);
        }
    }
}
