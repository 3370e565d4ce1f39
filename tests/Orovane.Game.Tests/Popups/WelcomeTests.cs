/*
 * Presses popup buttons as a player would and checks what they leave behind: coins in the store,
 * saved volumes, the next popup, an opened page or a quit request. WelcomeTests covers the
 * greeting shown by Master.Start, the gift payments and the menu sliders; PopupButtonTests asks
 * for single popups and follows where their buttons lead. The waits matter, because a popup needs
 * time to open before it is pressed, and a follow-up appears only once the popup before it has
 * slid away.
 */
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Tests.Popups;

// The balance here is the test's own (TestBalance): BALANCE in the real in-memory player store and
// the label counted with the core's counting text.
public class WelcomeTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_first_start_shows_welcome_and_after_it_login(int theme)
    {
        var f = new PopupFixture(theme);
        f.Master.Start();
        f.S.RunFor(0.5);
        Assert.Equal(["WELCOME"], f.ShownNames);
        Assert.True(f.Panel("WELCOME").Visible);
        // Requested is checked and not Shown, because an offer still waiting behind the welcome
        // would not be in Shown yet.
        Assert.DoesNotContain("OFERTA_TODAY", f.Carteles.Requested);

        f.Click("WELCOME_CERRAR");
        f.S.RunFor(0.6);
        Assert.Equal(["WELCOME", "LOGIN"], f.ShownNames);
        Assert.True(f.IsOpen("LOGIN"));
    }

    [Theory]
    [InlineData(null, true)]               // the game ended with the welcome on screen
    [InlineData("COLLECT_WELCOME", false)]
    [InlineData("WELCOME_CERRAR", true)]   // a close is not a refusal
    public void The_welcome_comes_back_at_the_next_start_until_it_is_answered(string? answer, bool again)
    {
        var first = new PopupFixture();
        first.Master.Start();
        first.S.RunFor(0.5);
        if (answer is not null) first.Click(answer);
        // The first game is left 0.2 s after the press, so whatever decides the next greeting has
        // to be in the preferences by then.
        first.S.RunFor(0.2);

        // The preferences are the only thing passed on, which makes this fixture a second start of
        // the same player.
        var next = new PopupFixture(prefs: first.Ctx.Prefs);
        next.Master.Start();
        next.S.RunFor(0.5);
        // Without the welcome, the second start greets with the offer of the day.
        Assert.Equal(again ? ["WELCOME"] : ["OFERTA_TODAY"], next.ShownNames);
        // Only COLLECT_WELCOME pays, and it paid in the first run: the second start finds 5000
        // after it and 0 after a plain close or no answer.
        Assert.Equal(answer == "COLLECT_WELCOME" ? 5000 : 0, next.Ctx.Prefs.GetLong("BALANCE"));
        if (again)
        {
            next.Click("COLLECT_WELCOME");
            // A gift put off to the second start is still worth 5000, and the earlier close has
            // added nothing to it.
            Assert.Equal(5000, next.Ctx.Prefs.GetLong("BALANCE"));
        }
    }

    [Fact]
    public void Collecting_the_welcome_gift_adds_5000_coins_through_the_counting_balance()
    {
        var f = new PopupFixture();
        f.Master.Start();
        f.S.RunFor(0.5);
        Assert.Equal(0, f.Ctx.Prefs.GetLong("BALANCE"));

        f.Click("COLLECT_WELCOME");
        f.Click("COLLECT_WELCOME"); // a second press while it slides away pays nothing more
        // The store holds the whole sum before the clock moves; only the label takes time to catch
        // up.
        Assert.Equal(5000, f.Ctx.Prefs.GetLong("BALANCE"));
        Assert.Equal([5000L], f.Balance.Given);
        Assert.Contains(f.Audio.Played, p => p.Clip == "monedas_conteo");

        f.S.RunFor(0.2);
        // The label groups thousands with a comma, as in 5,000, which long.Parse would reject
        // without the Replace.
        long shown = long.Parse(f.Balance.TX_BALANCE.Text.Replace(",", ""));
        Assert.InRange(shown, 1, 4999); // counting up
        f.S.RunFor(1.5);
        Assert.Equal("5,000", f.Balance.TX_BALANCE.Text);
        Assert.True(f.IsOpen("LOGIN")); // the welcome closed and the login came next
    }

    [Fact]
    public void Collecting_a_gift_pays_the_pending_coins_once_and_clears_them()
    {
        var f = new PopupFixture();
        f.Ctx.Prefs.SetLong("REGALO", 750);
        f.Ctx.Prefs.SetString("REGALO_TEXTO", "HERE'S YOUR REWARD FOR WATCHING AN AD:");
        f.Carteles.MOSTRAR("REGALO");
        f.S.RunFor(0.5);
        f.Click("COLLECT_REGALO");
        Assert.Equal(750, f.Ctx.Prefs.GetLong("BALANCE"));
        // Clearing the pending amount is what keeps a later press from paying the 750 again.
        Assert.Equal(0, f.Ctx.Prefs.GetLong("REGALO"));
        f.S.RunFor(0.5);
        Assert.Null(f.Carteles.MainShown);

        // shown again with nothing pending: the button works again, pays 0 and still plays the coins
        f.Carteles.MOSTRAR("REGALO");
        f.S.RunFor(0.5);
        // Empties the played clips, so the coin sound of the first collection cannot satisfy the
        // check below.
        f.Audio.Clear();
        f.Click("COLLECT_REGALO");
        // Given keeps both payments of this fixture in order: the pending 750, then 0 for the
        // press with nothing pending.
        Assert.Equal([750L, 0L], f.Balance.Given);
        Assert.Contains(f.Audio.Played, p => p.Clip == "monedas_conteo");
    }

    [Fact]
    public void The_menu_sliders_are_the_sound_boards_and_store_the_volumes()
    {
        var f = new PopupFixture();
        // The panel must hold the sound board's own slider object. A lookalike would move on
        // screen without changing the volume.
        Assert.Same(f.Sound.SL_MUSIC, f.Panel("MENU").Find("SL_MUSIC"));
        // Setting the value is enough to store it and refresh the label, which shows it as a
        // percentage: 0.4 becomes 40.
        f.Sound.SL_SFX.Value = 0.4f;
        Assert.Equal(0.4f, f.Ctx.Prefs.GetFloat("SFX_VOLUMEN"));
        Assert.Equal("40", ((Label)f.Panel("MENU").Find("TX_SFX")!).Text);
    }
}

public class PopupButtonTests
{
    [Fact]
    public void Rating_from_the_prompt_opens_the_store_and_the_thank_you_gift_follows()
    {
        var f = new PopupFixture();
        f.Carteles.MOSTRAR("RATE");
        f.S.RunFor(0.5);
        f.Click("RATE_STORE");
        // Long enough for the prompt to slide out and for the gift waiting behind it to open.
        f.S.RunFor(0.8);
        var device = (HeadlessDevice)f.Ctx.Device;
        Assert.Single(device.OpenedUrls);
        Assert.True(f.Ctx.Prefs.GetBool("RATE"));
        Assert.Equal(["RATE", "REGALO"], f.ShownNames);
        Assert.Equal("<sprite=0>10,000", f.Carteles.REGALO_MONEDAS_TX.Text);
    }

    [Fact]
    public void The_menu_exit_button_asks_before_quitting_and_login_without_a_social_login_just_closes()
    {
        var f = new PopupFixture();
        f.Carteles.MOSTRAR("MENU");
        f.S.RunFor(0.5);
        f.Click("MENU_EXIT");
        f.S.RunFor(0.8);
        Assert.False(((HeadlessDevice)f.Ctx.Device).QuitRequested);
        Assert.True(f.IsOpen("SALIR"));
        f.Click("SALIR_SEGUIR");
        f.S.RunFor(0.5);

        f.Carteles.MOSTRAR("LOGIN");
        f.S.RunFor(0.5);
        // Without a LOGIN_FACEBOOK callback the button has no login to start, so it closes the
        // popup; with one set, below, it calls it and leaves the popup open.
        f.Click("LOGIN_FACEBOOK");
        f.S.RunFor(0.5);
        Assert.Null(f.Carteles.MainShown);

        int logins = 0;
        f.Carteles.LOGIN_FACEBOOK = () => logins++;
        f.Carteles.MOSTRAR("LOGIN");
        f.S.RunFor(0.5);
        f.Click("LOGIN_FACEBOOK");
        Assert.Equal(1, logins);
        Assert.True(f.IsOpen("LOGIN")); // the login's own reward closes it
    }

    [Fact]
    public void Out_of_coins_leads_to_the_shop()
    {
        var f = new PopupFixture();
        // The shop panel must be registered, or the request made by the button would be refused by
        // name.
        f.Carteles.AddPanel(new Node("TIENDA"));
        var shop = new TestShop();
        f.Carteles.COMPRAS = shop;
        f.Carteles.MOSTRAR("OUTCOIN");
        f.S.RunFor(0.5);
        f.Click("OUTCOIN_TIENDA");
        f.S.RunFor(0.8);
        Assert.Equal(["OUTCOIN", "TIENDA"], f.ShownNames);
        Assert.Equal(1, shop.Filled);
    }
}
