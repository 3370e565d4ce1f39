/*
 * Follows gifts through closing, collecting and restarting, and checks that each is paid exactly
 * once. OfferGift brings the named gift on screen and returns its worth, while Before gives the
 * balance the player holds until it is collected. The tests then press buttons, restart the game
 * over the same stored preferences, and compare the balance and the list of popups shown. The
 * later tests cover gifts that add up under the REGALO key and sums that reach the limit of a
 * long.
 */
namespace Orovane.Game.Tests.Popups;

// A gift closed with its X is still the player's: it is offered again until it is collected, and
// collecting pays it once, whatever the player presses and however often the game restarts.
public sealed class PendingGiftTests : IDisposable
{
    private readonly StoredGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>Leaves the game with the named gift on screen: the first start's welcome, or a watched ad's reward.</summary>
    private long OfferGift(string gift)
    {
        _g.OpenUntil("WELCOME");
        if (gift == "WELCOME") return 5000;
        // The ad path collects the 5,000 welcome coins on its way, which is why Before returns
        // 5,000 for REGALO and 0 for WELCOME.
        _g.Click("COLLECT_WELCOME");
        _g.OpenUntil("LOGIN");
        _g.Click("LOGIN_LATER");
        _g.S.RunFor(0.5);
        _g.Root.MASTER.ADS_REWARD();
        _g.OpenUntil("REGALO");
        // The reward grows with the stored level: at level 1 it is 250 + 50 = 300. Reading the
        // level here keeps the tests right whatever level the game starts at.
        return 250 + 50 * _g.Prefs.GetInt("LEVEL");
    }

    private long Before(string gift) => gift == "WELCOME" ? 0 : 5000;

    [Theory]
    [InlineData("WELCOME")]
    [InlineData("REGALO")]
    public void A_gift_closed_with_its_X_is_offered_again_at_the_next_start_and_paid_once(string gift)
    {
        long coins = OfferGift(gift);
        _g.Click(gift + "_CERRAR");
        _g.S.RunFor(1);
        // Closing with the X pays nothing; the coins must wait for COLLECT.
        Assert.Equal(Before(gift), _g.Balance);

        _g.Restart();
        _g.OpenUntil(gift);
        Assert.Equal(gift, _g.Shown[0]); // before the day's offers
        _g.Click("COLLECT_" + gift);
        _g.S.RunFor(1);
        Assert.Equal(Before(gift) + coins, _g.Balance);

        // The second restart shows that the payment was stored and the gift cleared, not just
        // hidden for the rest of that run.
        _g.Restart();
        _g.S.RunFor(3);
        Assert.DoesNotContain(gift, _g.Shown);
        Assert.Equal(Before(gift) + coins, _g.Balance);
    }

    [Theory]
    [InlineData("WELCOME")]
    [InlineData("REGALO")]
    public void Opening_the_menu_offers_a_gift_closed_with_its_X_first_then_the_menu(string gift)
    {
        long coins = OfferGift(gift);
        _g.Click(gift + "_CERRAR");
        _g.S.RunFor(1);
        while (_g.Root.AnswerPopup()) _g.S.RunFor(0.6); // anything else still waiting

        _g.Root.Scene.BTN_MENU.SendPointerDown(0);
        _g.Root.Scene.BTN_MENU.SendPointerUp(0);
        _g.OpenUntil(gift);
        _g.Click("COLLECT_" + gift);
        // Nothing presses the menu button again here: the one press has to lead from the gift on
        // to the menu.
        _g.OpenUntil("MENU");
        Assert.Equal(Before(gift) + coins, _g.Balance);

        // Collected: the menu opens by itself from now on.
        _g.Click("MENU_CERRAR");
        _g.S.RunFor(1);
        // Emptied so that the exact comparison below sees just what this second press opens.
        _g.Shown.Clear();
        _g.Root.Scene.BTN_MENU.SendPointerDown(0);
        _g.Root.Scene.BTN_MENU.SendPointerUp(0);
        _g.OpenUntil("MENU");
        Assert.Equal(["MENU"], _g.Shown);
    }

    [Fact]
    public void Out_of_coins_with_the_welcome_gift_pending_offers_the_gift_instead()
    {
        _g.OpenUntil("WELCOME");
        _g.Click("WELCOME_CERRAR");
        _g.OpenUntil("LOGIN");
        _g.Click("LOGIN_CERRAR");
        _g.S.RunFor(1);

        // The welcome coins were never collected, so the balance is 0 and this spin cannot be paid
        // for.
        _g.Root.SPIN_LONGPRESS.PointerDown(0);
        _g.Root.SPIN_LONGPRESS.PointerUp(0);
        _g.OpenUntil("WELCOME");
        Assert.DoesNotContain("OUTCOIN", _g.Shown);
        _g.Click("COLLECT_WELCOME");
        _g.S.RunFor(1);
        Assert.Equal(5000, _g.Balance);
    }

    [Theory]
    [InlineData("WELCOME", new[] { "COLLECT", "COLLECT" })]
    [InlineData("WELCOME", new[] { "COLLECT", "CERRAR" })]
    [InlineData("WELCOME", new[] { "CERRAR", "COLLECT" })]
    [InlineData("REGALO", new[] { "COLLECT", "COLLECT" })]
    [InlineData("REGALO", new[] { "COLLECT", "CERRAR" })]
    [InlineData("REGALO", new[] { "CERRAR", "COLLECT" })]
    public void Quick_presses_and_a_restart_never_pay_a_gift_twice_nor_lose_it(string gift, string[] presses)
    {
        long coins = OfferGift(gift);
        foreach (var press in presses)
        {
            _g.Click(press == "COLLECT" ? "COLLECT_" + gift : gift + "_CERRAR");
            // Only 0.05 s passes between presses, so the second one follows hard on the first,
            // before the popup's closing has been given its usual wait.
            _g.S.RunFor(0.05);
        }
        _g.S.RunFor(1);
        // The first press decides: COLLECT then CERRAR is paid, while CERRAR then COLLECT pays
        // nothing yet and keeps the gift for the next start.
        bool collected = presses[0] == "COLLECT";
        Assert.Equal(Before(gift) + (collected ? coins : 0), _g.Balance);

        _g.Restart();
        _g.S.RunFor(1);
        Assert.Equal(!collected, _g.Shown.Contains(gift));
        if (!collected)
        {
            _g.OpenUntil(gift);
            _g.Click("COLLECT_" + gift);
            // Two presses with no time between them must still pay once.
            _g.Click("COLLECT_" + gift);
        }
        _g.S.RunFor(1);
        _g.Restart();
        _g.S.RunFor(3);
        Assert.DoesNotContain(gift, _g.Shown);
        Assert.Equal(Before(gift) + coins, _g.Balance);
    }

    [Fact]
    public void A_gift_that_arrives_while_another_is_pending_adds_to_it()
    {
        long ad = OfferGift("REGALO");
        _g.Click("REGALO_CERRAR");
        _g.S.RunFor(1);

        _g.Root.MASTER.FACE_REWARD(); // a second reward before the first was collected
        _g.OpenUntil("REGALO");
        // The stored amount is a sum, not the latest gift: an ad worth 300 becomes 300 + 10,000 =
        // 10,300.
        Assert.Equal(ad + 10000, _g.Prefs.GetLong("REGALO"));
        Assert.Equal("THANK YOU! HERE'S YOUR REWARD:", _g.Carteles.REGALO_MENSAJE_TX.Text);
        _g.Click("COLLECT_REGALO");
        _g.S.RunFor(1);
        Assert.Equal(5000 + ad + 10000, _g.Balance);
    }

    [Fact]
    public void A_gift_that_arrives_while_the_gift_popup_is_open_shows_on_it_and_is_not_offered_again()
    {
        long ad = OfferGift("REGALO");
        Assert.True(_g.Carteles.REGALO_MONEDAS_TX.Text.Contains(ad.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
            StringComparison.Ordinal), _g.Carteles.REGALO_MONEDAS_TX.Text);

        // The server's next gift, as its reply commands hand it to the game, while the first is on screen.
        Orovane.Game.Core.PendingGift.Add(_g.Prefs, "A GIFT FROM THE OROVANE TEAM!", 10000);
        // The popup is already open, so this call must refresh its amount in place; the checks
        // after collecting prove that no second showing was left waiting.
        _g.Carteles.MOSTRAR("REGALO");
        _g.S.RunFor(0.2);
        Assert.True(_g.Carteles.REGALO_MONEDAS_TX.Text.Contains((ad + 10000).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
            StringComparison.Ordinal), _g.Carteles.REGALO_MONEDAS_TX.Text);
        _g.Shown.Clear();
        _g.Click("COLLECT_REGALO");
        _g.S.RunFor(3);
        Assert.DoesNotContain("REGALO", _g.Shown);
        Assert.Equal(5000 + ad + 10000, _g.Balance);
    }

    /// <summary>
    /// In the first row, long.MaxValue - 10 + 5,000 would wrap to a negative number, so the balance
    /// must stop at long.MaxValue. The second row reaches the limit through the gift, and the third
    /// is the plain sum 100 + 5,000.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue - 10, 5000, long.MaxValue)]
    [InlineData(100, long.MaxValue, long.MaxValue)]
    [InlineData(100, 5000, 5100)]
    public void A_pending_gift_and_the_balance_stop_at_the_64_bit_limit_instead_of_wrapping(long balance, long gift, long expected)
    {
        _g.OpenUntil("WELCOME");
        _g.Click("COLLECT_WELCOME");
        _g.S.RunFor(1);
        _g.Prefs.SetLong("BALANCE", balance);
        _g.Prefs.SetLong("REGALO", gift);
        Orovane.Game.Core.PendingGift.Add(_g.Prefs, "GIFT", gift);
        // Add puts the same gift on top of the stored one, so 5,000 becomes 10,000. The maximum is
        // handled apart because doubling it would overflow in the test's own arithmetic.
        Assert.Equal(gift == long.MaxValue ? long.MaxValue : gift * 2, _g.Prefs.GetLong("REGALO"));
        // Put back to a single gift, since Add has just changed the stored amount and the expected
        // balances count it once.
        _g.Prefs.SetLong("REGALO", gift);
        _g.Carteles.COLLECT_REGALO();
        Assert.Equal(expected, _g.Balance);
    }
}
