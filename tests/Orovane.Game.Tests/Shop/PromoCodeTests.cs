/*
 * Checks the promo code entry, the delivery of purchase reports and the stored report outbox. Most
 * promo tests run a ShopGame, whose recording link collects codes and never answers, so a test
 * either feeds a reply into g.Root.SERVER by hand or lets the check run out. Tests that need a
 * server's verdict or its records build a LinkRig and wait for a nonzero ID_SERVER before they
 * act. The outbox tests call a HeadlessGame's own link through IServerLink. ShopGame's clock is
 * manual, so the order of RunFor calls and assertions is part of what is tested.
 */
using Orovane.Game.Core;
using Orovane.Game.Tests.Server;

namespace Orovane.Game.Tests.Shop;

/// <summary>A promo code typed into the shop and checked, with the server's verdict arriving (or not) on the virtual clock.</summary>
public class PromoCodeTests
{
    /// <summary>
    /// The coupon is written before the page opens, so a positive value makes the page start with
    /// that coupon applied and its code entry hidden, while 0 starts with the entry visible.
    /// </summary>
    private static ShopGame ShopOpen(float coupon = 0)
    {
        var g = new ShopGame();
        g.Prefs.SetFloat(StoreKeys.CUPON_ADD, coupon);
        g.Prefs.SetString(StoreKeys.CUPON_NAME, coupon > 0 ? "NEXT_CUPON" : "");
        g.Open("TIENDA");
        return g;
    }

    /// <summary>
    /// Returns 0.05 s after the press with the check still pending, so later timings in a test
    /// start from there.
    /// </summary>
    private static void Apply(ShopGame g, string typed)
    {
        // With a coupon applied, the entry is behind its NEW CODE button.
        if (!g.Shop.NEW_CODE.Visible) ShopGame.Press(g.Shop.BTN_RESET_CODE);
        g.Shop.IF_CODE.Text = typed;
        ShopGame.Press(g.Shop.BTN_APLICAR);
        g.Scheduler.RunFor(0.05);
        Assert.True(g.Shop.LOADING.Visible, "the loading popup did not show at once");
        Assert.Equal("CHECKING...", g.Shop.loding_code.Text);
    }

    /// <summary>
    /// The recording link stores the code just as the shop passes it, so SUMMER24 in Codes shows
    /// that trimming and upper-casing happen before the link is called.
    /// </summary>
    [Fact]
    public void The_code_is_sent_in_upper_case_without_the_spaces_around_it()
    {
        var g = ShopOpen();
        Apply(g, " summer24 ");
        Assert.Equal(["SUMMER24"], g.Server.Codes);
    }

    /// <summary>
    /// An accepted ADD code of 25 over no coupon leaves 25, but one of 15 over 40 leaves 40: a
    /// weaker code reads as applied without lowering the coupon. Refusals leave the coupon as it
    /// was, and a null label means the page ends on the code entry.
    /// </summary>
    [Theory]
    // coupon before, reply, line shown, coupon after, coupon label
    [InlineData(0f, """{"CODE-REWARD":"ADD","CODE-VALOR":"25","CODE-RESULT":"ACEPTADO"}""", "PROMO CODE APPLIED", 25f, "+25%")]
    [InlineData(40f, """{"CODE-REWARD":"ADD","CODE-VALOR":"15","CODE-RESULT":"ACEPTADO"}""", "PROMO CODE APPLIED", 40f, "+40%")]
    [InlineData(0f, """{"CODE-RESULT":"CODE NO EXISTE"}""", "WRONG CODE", 0f, null)]
    [InlineData(30f, """{"CODE-RESULT":"USADO"}""", "YOU HAVE ALREADY USED THIS PROMO CODE!", 30f, "+30%")]
    public void A_verdict_shows_for_a_moment_then_the_shop_shows_the_coupon_it_left(float before, string reply, string line, float after, string? label)
    {
        var g = ShopOpen(before);
        long balance = g.Balance;
        Apply(g, "CODE");
        g.Scheduler.RunFor(1.2);
        // The reply enters through the game's own link, because the one the shop sends to here
        // only records.
        g.Root.SERVER.RECIBIR_TEXTO("test", reply);
        Assert.Equal(line, g.Shop.loding_code.Text);
        // The verdict must still be up 1.3 s after the reply and gone 2.8 s after it, which
        // brackets the 1.5 s display time.
        g.Scheduler.RunFor(1.3);
        Assert.True(g.Shop.LOADING.Visible, "the verdict must stay readable for 1.5 s");
        g.Scheduler.RunFor(1.5);
        Assert.False(g.Shop.LOADING.Visible);
        Assert.Equal("TIENDA", g.Carteles.MainShown);
        Assert.Equal(after, g.Prefs.GetFloat(StoreKeys.CUPON_ADD));
        Assert.Equal(label is not null, g.Shop.APLICADO.Visible);
        Assert.Equal(label is null, g.Shop.NEW_CODE.Visible);
        if (label is not null) Assert.Equal(label, g.Shop.TX_CODE_1.Text);
        Assert.Equal("", g.Shop.IF_CODE.Text);
        // An ADD code changes the coupon alone: no coins are paid and no gift is left in REGALO.
        Assert.Equal(balance, g.Balance);
        Assert.Equal(0, g.Prefs.GetLong(StoreKeys.REGALO));
    }

    /// <summary>
    /// A COIN code pays in two steps: the reply only brings up a gift of 3,000, and the balance
    /// rises when COLLECT_REGALO is pressed. REGALO must be 0 afterwards, or the gift could be
    /// offered again.
    /// </summary>
    [Fact]
    public void A_coin_code_closes_the_shop_and_offers_its_coins_as_a_gift_that_pays_once()
    {
        var g = ShopOpen();
        long balance = g.Balance;
        Apply(g, "COINS");
        g.Scheduler.RunFor(0.5);
        g.Root.SERVER.RECIBIR_TEXTO("test", """{"CODE-REWARD":"COIN","CODE-VALOR":"3000","CODE-RESULT":"ACEPTADO"}""");
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "REGALO", 5), "the gift did not show");
        Assert.False(g.Shop.LOADING.Visible);
        Assert.Equal("<sprite=0>3,000", g.Carteles.REGALO_MONEDAS_TX.Text);
        Assert.Equal(balance, g.Balance); // the check itself pays nothing
        ShopGame.Press(g.Carteles.CARTELES.First(p => p.Name == "REGALO").Find<Orovane.Game.Platform.SceneModel.Button>("COLLECT_REGALO")!);
        g.Scheduler.RunFor(1);
        Assert.Equal(balance + 3000, g.Balance);
        Assert.Equal(0, g.Prefs.GetLong(StoreKeys.REGALO));
    }

    /// <summary>
    /// Counting the 0.05 s inside Apply, the samples fall at 6.95, 8.35 and 8.75 s. A 7 s wait plus
    /// 1.5 s of display ends at 8.5 s, between the last two.
    /// </summary>
    [Fact]
    public void Without_an_answer_the_check_waits_about_seven_seconds_then_closes_one_and_a_half_later()
    {
        var g = ShopOpen();
        Apply(g, "LATE");
        g.Scheduler.RunFor(6.9);
        Assert.Equal("CHECKING...", g.Shop.loding_code.Text);
        Assert.True(g.Shop.Checking);
        g.Scheduler.RunFor(1.4); // 8.3 s
        Assert.True(g.Shop.LOADING.Visible);
        g.Scheduler.RunFor(0.4); // 8.7 s
        Assert.False(g.Shop.LOADING.Visible);
        Assert.False(g.Shop.Checking);
        Assert.Equal("TIENDA", g.Carteles.MainShown);
    }

    /// <summary>
    /// The field is changed to TWO before the second press, so a second send would appear as a new
    /// entry in Codes. The store is in Confirm mode, where a working buy button would open its
    /// sheet.
    /// </summary>
    [Fact]
    public void While_a_code_is_checked_a_second_press_and_the_buy_buttons_do_nothing()
    {
        var g = ShopOpen();
        Apply(g, "ONE");
        g.Shop.IF_CODE.Text = "TWO";
        ShopGame.Press(g.Shop.BTN_APLICAR);
        ShopGame.Press(g.Pack(10));
        Assert.Equal(["ONE"], g.Server.Codes);
        Assert.False(g.Store.SheetOpen);
    }

    /// <summary>
    /// Presses the button directly, because Apply would fail on the loading popup that a blank
    /// field never brings up.
    /// </summary>
    [Fact]
    public void An_empty_field_sends_nothing()
    {
        var g = ShopOpen();
        g.Shop.IF_CODE.Text = "   ";
        ShopGame.Press(g.Shop.BTN_APLICAR);
        g.Scheduler.RunFor(0.5);
        Assert.Empty(g.Server.Codes);
        Assert.False(g.Shop.LOADING.Visible);
    }

    [Fact]
    public async Task A_code_made_by_the_operator_is_applied_once_and_refused_the_second_time()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        await rig.OperatorAsync("codes", "add", "SPRING30", "--kind", "ADD", "--value", "30");
        // Starts from no coupon, because a larger one left in the store would stay in place and
        // hide the 30 expected below.
        rig.Prefs.SetFloat(StoreKeys.CUPON_ADD, 0);
        var shop = rig.Root.COMPRAS;

        // Runs one check to its end and returns the verdict. The text is read while the check
        // still holds it, and the wait for Checking to clear keeps the next call from landing on a
        // check in progress.
        string Check(string typed)
        {
            shop.IF_CODE.Text = typed;
            shop.APLICAR_CODE();
            Assert.True(rig.RunUntil(() => shop.esperando_code && shop.loding_code.Text != "CHECKING...", 8), "no verdict for " + typed);
            string line = shop.loding_code.Text;
            Assert.True(rig.RunUntil(() => !shop.Checking, 4), "the check did not end");
            return line;
        }

        Assert.Equal("PROMO CODE APPLIED", Check("spring30"));
        Assert.Equal(30f, rig.Prefs.GetFloat(StoreKeys.CUPON_ADD));
        Assert.Equal("+30%", shop.TX_CODE_1.Text);
        // SPRING30 is refused after spring30 was accepted, so both spellings count as one code.
        // AUTUMN was never added, and neither refusal touches the 30 already held.
        Assert.Equal("YOU HAVE ALREADY USED THIS PROMO CODE!", Check("SPRING30"));
        Assert.Equal("WRONG CODE", Check("AUTUMN"));
        Assert.Equal(30f, rig.Prefs.GetFloat(StoreKeys.CUPON_ADD));
    }
}

/// <summary>Purchase reports against the real game server on loopback: kept until it has them, recorded once.</summary>
public class PurchaseReportTests
{
    /// <summary>
    /// An emptied outbox stands for delivery, and the operator's list shows what the server
    /// recorded. The same transaction id is sent twice, and one line holding it must remain.
    /// </summary>
    [Fact]
    public async Task A_report_the_server_could_not_take_is_sent_again_and_a_second_send_is_not_recorded_twice()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        rig.Prefs.SetInt(StoreKeys.MOSTRAR_CODE, 1);
        rig.Prefs.SetFloat(StoreKeys.CUPON_ADD, 0);

        // The server is out of reach when the purchase is credited.
        int port = rig.Relay.Target;
        // A target of 0 also closes the relay's open connections, so a link that is already
        // connected is cut off. The port had to be read first, because this overwrites it.
        rig.Relay.Target = 0;
        rig.Root.COMPRAS.CARGAR_RECIBIDA(10, "LT-out-of-reach");
        rig.Run(3);
        Assert.Single(rig.Server.Outbox);
        // The report must be in the preferences as well as in memory, or a restart would lose it.
        Assert.Contains("LT-out-of-reach", rig.Prefs.GetString(StoreKeys.TIER_OUTBOX), StringComparison.Ordinal);

        rig.Relay.Target = port;
        Assert.True(rig.RunUntil(() => rig.Server.Outbox.Count == 0, 20), "the kept report was never delivered");
        // A start that finds the same report again (its earlier run was cut before it heard back).
        ((Orovane.Game.Core.Links.IServerLink)rig.Server).REPORT_TIER("TIENDA", 10, 28_000, "SINCUPON", 0, "LT-out-of-reach");
        // The report is queued before REPORT_TIER returns, so an empty outbox here means the
        // second send has been answered too.
        Assert.True(rig.RunUntil(() => rig.Server.Outbox.Count == 0, 10));

        string list = await rig.OperatorAsync("purchases", "list");
        Assert.Single(list.Split('\n'), l => l.Contains("LT-out-of-reach", StringComparison.Ordinal));
        Assert.Contains("TIENDA", list, StringComparison.Ordinal);
    }
}

/// <summary>The report outbox as the player store holds it.</summary>
public class ReportOutboxTests
{
    /// <summary>
    /// The broken text is planted after the game is built, so the report call is what meets it. The
    /// text moves to TIER_OUTBOX_BAD, an error is logged, and the new report becomes the sole
    /// entry.
    /// </summary>
    [Fact]
    public void An_unreadable_outbox_is_kept_aside_with_an_error_and_the_next_report_is_kept_afresh()
    {
        var g = new Economy.HeadlessGame();
        g.Prefs.SetString(StoreKeys.TIER_OUTBOX, "{not json");
        ((Orovane.Game.Core.Links.IServerLink)g.Root.SERVER).REPORT_TIER("TIENDA", 5, 12_000, "SINCUPON", 0, "LT-1");
        Assert.Equal("{not json", g.Prefs.GetString(StoreKeys.TIER_OUTBOX_BAD));
        Assert.True(g.Log.Contains("TIER OUTBOX unreadable"));
        var kept = Assert.Single(g.Root.SERVER.Outbox);
        Assert.Equal(("LT-1", "TIENDA", 5, 12_000f), (kept.Tx, kept.Tipo, kept.Tier, kept.Monedas));
    }

    /// <summary>
    /// Two identical reports leave one entry, while the failed purchase LT-3 joins the same outbox
    /// behind it. The expected list also fixes their order.
    /// </summary>
    [Fact]
    public void A_report_already_waiting_is_not_kept_twice()
    {
        var g = new Economy.HeadlessGame();
        var link = (Orovane.Game.Core.Links.IServerLink)g.Root.SERVER;
        link.REPORT_TIER("CERDO", 5, 6_000, "SINCUPON", 0, "LT-2");
        link.REPORT_TIER("CERDO", 5, 6_000, "SINCUPON", 0, "LT-2");
        link.REPORT_TIER_ERROR("ERROR_CERDO", 5, 6_000, "SINCUPON", 0, "LT-3");
        Assert.Equal(["LT-2", "LT-3"], g.Root.SERVER.Outbox.Select(r => r.Tx));
    }
}
