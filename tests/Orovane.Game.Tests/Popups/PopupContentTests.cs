/*
 * Checks what the popups show and how two of their animations move, on a PopupFixture that has no
 * full game behind it. Content tests store values in the preferences, call CARGAR_CONTENIDO or
 * MOSTRAR for a popup, and read the labels, pictures and buttons it filled. Values must be stored
 * before that call, because it is what reads them. The animation tests start a sequence on the
 * fixture's scheduler and advance virtual time to look at it midway and at its end.
 */
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Tests.Popups;

public class PopupContentTests
{
    [Fact]
    public void The_offer_multiplier_fills_out_of_coins_and_offer_of_the_day()
    {
        var f = new PopupFixture();
        // One stored number drives three results: 3 gives +300%, 3x and the picture at index 3 of
        // carteles_today.
        f.Ctx.Prefs.SetInt("OFERTA_HOY", 3);
        f.Carteles.CARGAR_CONTENIDO("OUTCOIN");
        f.Carteles.CARGAR_CONTENIDO("OFERTA_TODAY");
        Assert.Equal("+300%", f.Carteles.TX_OUTCOIN.Text);
        Assert.Equal("3x IN ALL PURCHASES!", f.Carteles.TODAY_TEXT.Text);
        Assert.Equal(f.Carteles.carteles_today[3], f.Carteles.CARTEL_TODAY_IMAGE.Picture);
        Assert.True(f.Log.Contains("cargando nuevo sprite3"));

        // the offer's sound comes 0.2 s later
        Assert.DoesNotContain(f.Audio.Played, p => p.Clip == "cartel_04");
        // 0.25 s takes the clock just past the sound's 0.2 s delay.
        f.S.RunFor(0.25);
        Assert.Contains(f.Audio.Played, p => p.Clip == "cartel_04");
    }

    [Fact]
    public void The_gift_popup_shows_the_stored_heading_and_coins_and_the_menu_the_player_id()
    {
        var f = new PopupFixture();
        f.Ctx.Prefs.SetString("REGALO_TEXTO", "THANK YOU! HERE'S YOUR REWARD:");
        // Ten billion does not fit in an int, so this fails if the amount is ever narrowed on its
        // way to the label.
        f.Ctx.Prefs.SetLong("REGALO", 10_000_000_000);
        f.Ctx.Prefs.SetInt("ID_SERVER", 1234);
        f.Carteles.MOSTRAR("REGALO");
        f.Carteles.CARGAR_CONTENIDO("MENU");
        Assert.Equal("THANK YOU! HERE'S YOUR REWARD:", f.Carteles.REGALO_MENSAJE_TX.Text);
        Assert.Equal("<sprite=0>10,000,000,000", f.Carteles.REGALO_MONEDAS_TX.Text);
        Assert.Equal("ID:1234", f.Carteles.ID_MENU_TX.Text);
        // the labels filled are the ones on the panels
        Assert.Same(f.Carteles.REGALO_MONEDAS_TX, f.Panel("REGALO").Find("REGALO_MONEDAS_TX"));
        Assert.Same(f.Carteles.ID_MENU_TX, f.Panel("MENU").Find("ID_MENU_TX"));
    }

    /// <summary>
    /// Positions 1 and 3 have a picture of their own, while 7 falls back to torneo_otro; the text
    /// still carries the real position.
    /// </summary>
    [Theory]
    [InlineData(1, "torneo_1")]
    [InlineData(3, "torneo_3")]
    [InlineData(7, "torneo_otro")]
    public void The_tournament_result_picks_the_picture_of_the_position(int pos, string picture)
    {
        var f = new PopupFixture();
        f.Ctx.Prefs.SetInt("TORNEOWINNER_POS", pos);
        f.Ctx.Prefs.SetInt("TORNEOWINNER_PREMIO", 250000);
        f.Carteles.CARGAR_CONTENIDO("TORNEO");
        Assert.Equal(picture, f.Carteles.TORNEO_JPG.Picture);
        Assert.Equal("YOU FINISHED #" + pos, f.Carteles.TX_TORNEO_POS.Text);
        Assert.Equal("<sprite=0>250,000", f.Carteles.TX_TORNEO_BOTON.Text);
    }

    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(4, new[] { 1 })]
    [InlineData(5, new[] { 1, 5 })]
    [InlineData(50, new[] { 5, 10 })]
    [InlineData(499, new[] { 10, 25, 50 })]
    [InlineData(1000, new[] { 25, 50, 100 })]
    [InlineData(2000, new[] { 50, 100 })]
    public void The_timed_sale_tier_comes_from_the_range_of_the_purchase_count(int buy, int[] tiers)
    {
        // The tier is drawn at random within a range, so the draws of 60 fixed seeds are gathered.
        // Comparing the whole set proves both that no other tier appears and that each expected
        // one can be reached. With 4 purchases only tier 1 comes up; with 5, tiers 1 and 5.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            var f = new PopupFixture(seed: seed);
            f.Ctx.Prefs.SetInt("BUY", buy);
            seen.Add(f.Carteles.OFERTA_TIEMPO());
        }
        Assert.Equal(tiers.OrderBy(t => t), seen.OrderBy(t => t));
    }

    /// <summary>
    /// The product is the IAP_APP text, an underscore and the tier, with _2 added when ID_APP is 2.
    /// BUY is not set, so the tier is 1.
    /// </summary>
    [Theory]
    [InlineData(0, "tamrin4_1")]
    [InlineData(2, "tamrin4_1_2")]
    public void The_timed_sale_fills_its_buy_button_prices_and_coins(int app, string product)
    {
        var f = new PopupFixture();
        var shop = new TestShop();
        f.Carteles.COMPRAS = shop;
        f.Ctx.Prefs.SetInt("ID_APP", app);
        f.Ctx.Prefs.SetString("IAP_APP", "tamrin4");
        f.Carteles.CARGAR_CONTENIDO("OFERTA_TIEMPO");
        Assert.Equal(1, f.Ctx.Prefs.GetInt("SALE_NOW"));
        Assert.Equal(product, f.Carteles.BOTON_SALE.ProductId);
        // The price is built from the shop's TIER(1), which is 1.99. TestShop's PRECIO would give
        // $9.99 for the nine letters of tamrin4_1, so the two sources cannot be confused.
        Assert.Equal("GET IT FOR $1.99!", f.Carteles.SALE_PRECIO_TX.Text);
        Assert.Equal("<sprite=0>OLD:1", f.Carteles.SALE_ANTES_TX.Text);
        Assert.Equal("<sprite=0>SALE:1", f.Carteles.SALE_AHORA_TX.Text);
        Assert.True(f.Log.Contains("HAS GASTADO +0"));
    }

    [Fact]
    public void The_piggy_bank_shows_the_pack_with_the_bank_added_and_its_share()
    {
        var f = new PopupFixture { };
        f.Carteles.COMPRAS = new TestShop();
        // TestShop's pack holds 50,000 coins, so the bank makes it 50,000 + 12,500 = 62,500, and
        // its share is 12,500 / 50,000 = 25.0%.
        f.Ctx.Prefs.SetFloat("CERDO", 12500);
        f.Carteles.CARGAR_CONTENIDO("CERDO");
        Assert.Equal("<sprite=0>62,500", f.Carteles.CERDO_DESPUES_TX.Text);
        Assert.Equal("+25.0%", f.Carteles.CERDO_PORCENTAJE_TX.Text);
    }

    [Theory]
    [InlineData(3, true, 2)]
    [InlineData(7, true, 6)]
    [InlineData(40, true, 4)] // the count has no end: the fortieth day is the fifth of its week
    [InlineData(3, false, -1)] // not ready: no day can be taken
    [InlineData(0, true, -1)] // no day counted yet: logged, nothing breaks
    public void The_calendar_enables_the_button_of_the_day(int days, bool ready, int pressable)
    {
        var f = new PopupFixture();
        f.Balance.DailyReady = ready;
        f.Ctx.Prefs.SetInt("DIAS_CONSECUTIVOS", days);
        f.Carteles.CARGAR_CONTENIDO("DIARY");
        Assert.Equal(7, f.Carteles.CALENDARIO.Count);
        // The button index is (days - 1) modulo 7: day 7 gives 6, and day 40 gives 39 mod 7 = 4. A
        // pressable of -1 matches no index, so all seven buttons must be off.
        Assert.Equal(Enumerable.Range(0, 7).Select(d => d == pressable), f.Carteles.CALENDARIO.Select(b => b.Interactable));
        if (days < 1) Assert.True(f.Log.Contains("DIAS_CONSECUTIVOS 0: no day of the calendar is today"));
    }

    [Fact]
    public void Level_up_slides_in_pays_its_reward_through_the_balance_and_slides_out()
    {
        var f = new PopupFixture();
        var c = f.Carteles;
        f.S.Start(c.LEVELUP(600));
        Assert.True(c.LEVEL_UP.Visible);
        Assert.Equal("<sprite=0>600", c.TX_LEVEL_UP.Text);

        f.S.RunFor(0.5);
        Assert.Contains(f.Audio.Played, p => p.Clip == "levelup");
        // The sound comes before the coins: nothing is paid at 0.5 s, and the reward has been
        // given once by 1.5 s.
        Assert.Empty(f.Balance.Given);
        f.S.RunFor(1.0);
        Assert.Equal([600L], f.Balance.Given);
        Assert.Equal(600, f.Ctx.Prefs.GetLong("BALANCE"));
        Assert.Contains(f.Audio.Played, p => p.Clip == "monedas_conteo");
        f.S.RunFor(1.9);
        Assert.True(c.LEVEL_UP.Visible);
        // This reaches 3.9 s in all; the panel was still up at 3.4 s, so it leaves between the
        // two.
        f.S.RunFor(0.5);
        Assert.False(c.LEVEL_UP.Visible);
    }
}

public class PopupAnimationTests
{
    [Fact]
    public void The_achieved_stamp_appears_after_half_its_delay_and_grows_to_1_4_times_the_curve()
    {
        var f = new PopupFixture();
        var stamp = new Node("STAMP") { Visible = false };
        var seq = f.S.Start(f.Carteles.ANIMAR_CONSEGUIDO(stamp, 2));
        // Half of the delay of 2 is 1 s, so the stamp is looked at on both sides of it: hidden at
        // 0.95 s, visible at 1.05 s.
        f.S.RunFor(0.95);
        Assert.False(stamp.Visible);
        f.S.RunFor(0.1);
        Assert.True(stamp.Visible);
        Assert.True(f.S.RunUntil(() => seq.IsDone, 1));
        Assert.Equal(1.4f * f.Carteles.curva_fondo.Evaluate(1.02f), stamp.Scale.X, 3);
    }

    [Fact]
    public void The_today_marker_pulses_until_it_is_switched_off()
    {
        var f = new PopupFixture();
        var marker = new Node("HOY");
        var seq = f.S.Start(f.Carteles.ANIMAR_HOY(marker, 0));
        var scales = new HashSet<float>();
        // Samples the scale at 60 steps over one second; a marker that stood still could not give
        // both a value above 1.05 and one below 1.02.
        for (int i = 0; i < 60; i++)
        {
            f.S.RunFor(1.0 / 60);
            scales.Add(marker.Scale.X);
        }
        Assert.True(scales.Max() > 1.05f && scales.Min() < 1.02f);
        // The sequence watches this flag while it runs, so clearing it must end the pulse within
        // 0.1 s.
        f.Carteles.BOOL_HOY = false;
        Assert.True(f.S.RunUntil(() => seq.IsDone, 0.1));
    }
}
