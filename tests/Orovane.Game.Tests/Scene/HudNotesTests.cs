using Orovane.Game.Core;
using Orovane.Game.Economy;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Scene;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Scene;

/// <summary>
/// What the cabinet tells the player about the bet, the top-bet plate and experience, and what the
/// bet buttons and the pay table do around a spin: the whole game headless on the virtual clock.
/// </summary>
public class HudNotesTests
{
    private const double Frame = 1.0 / 60.0;

    private static HeadlessGame Game(long balance, int bet, int theme = 0)
    {
        var g = new HeadlessGame(theme, beforeStart: x =>
        {
            x.Prefs.SetLong(StoreKeys.BALANCE, balance);
            x.Prefs.SetInt(StoreKeys.BET, bet);
            x.Prefs.SetBool(StoreKeys.WelcomePending, false);
            // far from the next level: no level reward comes into the balances counted here
            x.Prefs.SetInt(StoreKeys.LEVEL, 50);
            x.Prefs.SetLong(StoreKeys.EXP, CS_BALANCE.NEWEXP(49));
        });
        g.ForceReels(4, 0, 1); // a losing line: the balance after a spin is the charge's
        g.Scheduler.RunFor(Frame);
        return g;
    }

    private static HudNotes Notes(HeadlessGame g) => g.Root.Scene.Notes;

    [Theory]
    [InlineData(7_500, 10, 8, "BET LOWERED TO 5,000: NOT ENOUGH COINS")]
    [InlineData(300, 5, 4, "BET LOWERED TO 250: NOT ENOUGH COINS")]
    [InlineData(999_999_999, 24, 23, "BET LOWERED TO 500,000,000: NOT ENOUGH COINS")]
    [InlineData(10, 3, 0, "BET LOWERED TO 10: NOT ENOUGH COINS")]
    [InlineData(9, 0, 0, null)] // below the smallest bet the coins popup answers, the bet stays
    public void A_spin_the_balance_cannot_cover_lowers_the_bet_and_says_so_for_a_while(long balance, int bet, int lowered, string? hint)
    {
        var g = Game(balance, bet);
        var notes = Notes(g);
        g.Balance.SPIN(false);

        Assert.Equal(balance, g.Prefs.GetLong(StoreKeys.BALANCE));
        Assert.Equal(lowered, g.Prefs.GetInt(StoreKeys.BET));
        Assert.Equal(hint, notes.HintText);
        Assert.Equal(hint is not null, notes.BetFlashing);
        if (hint is null) return;

        // the flash pulses a few times, then the label is back as it was
        g.Scheduler.RunFor(HudNotes.FlashPulses * HudNotes.PulseSeconds + 0.1);
        Assert.False(notes.BetFlashing);
        Assert.Equal(Vec2.One, g.Balance.TX_BET.Scale);
        Assert.Equal(ThemePalette.LightText[0], g.Balance.TX_BET.Color);
        Assert.Equal(hint, notes.HintText);

        g.Scheduler.RunFor(HudNotes.HintSeconds - HudNotes.FlashPulses * HudNotes.PulseSeconds);
        Assert.Null(notes.HintText);
        Assert.Equal(g.Master.NUMBER_INT(g.Balance.ARR_BET[lowered]), g.Balance.TX_BET.Text);
    }

    [Fact]
    public void An_auto_spin_run_out_of_coins_lowers_the_bet_and_says_so()
    {
        var g = Game(700, 5); // one spin of 500, then 200 left: the next lowers to 100
        g.Balance.SPIN(true);
        Assert.True(g.RunUntilIdle());
        Assert.False(g.Balance.AUTO);
        Assert.Equal(3, g.Prefs.GetInt(StoreKeys.BET));
        Assert.Equal("BET LOWERED TO 100: NOT ENOUGH COINS", Notes(g).HintText);
    }

    [Theory]
    [InlineData(24, true, "BACK TO THE SMALLEST BET")]
    [InlineData(0, false, "UP TO THE LARGEST BET")]
    [InlineData(5, true, null)]
    [InlineData(5, false, null)]
    public void A_step_round_the_ladder_flashes_the_bet(int from, bool up, string? hint)
    {
        var g = Game(1_000, from);
        if (up) g.Balance.BET_MAS(); else g.Balance.BET_MENOS();
        Assert.Equal(hint, Notes(g).HintText);
        Assert.Equal(hint is not null, Notes(g).BetFlashing);
    }

    // The plate shows at the highest affordable bet, after the charge; experience doubles when it is hidden.
    [Theory]
    [InlineData(19, 0, true, 1)] // 9 left: the smallest bet is the highest affordable
    [InlineData(600, 4, true, 12)] // 350 left covers 250 and no more
    [InlineData(250_000, 0, false, 2)]
    [InlineData(250, 4, false, 24)] // nothing left: the highest affordable is the smallest
    [InlineData(2_000_000_000, 24, true, 4000)]
    public void The_top_bet_plate_says_what_it_shows_and_the_float_says_what_the_spin_earned(long balance, int bet, bool top, long gained)
    {
        var g = Game(balance, bet);
        var notes = Notes(g);
        long before = g.Prefs.GetLong(StoreKeys.EXP);
        g.Balance.SPIN(false);
        g.Scheduler.RunFor(Frame);

        Assert.Equal(gained, g.Prefs.GetLong(StoreKeys.EXP) - before);
        Assert.Equal(top, g.Balance.EXP_X2.VisibleInTree);
        Assert.Equal(!top, notes.DoubleXpNote.VisibleInTree);
        Assert.Equal("TOP BET", notes.TopBetLabel.Text);
        Assert.Equal("XP x2", notes.DoubleXpLabel.Text);
        Assert.True(notes.XpFloating);
        Assert.Equal("+" + g.Master.NUMBER_INT(gained) + " XP" + (top ? "" : " x2"), notes.XpFloat.Text);

        g.Scheduler.RunFor(HudNotes.FloatSeconds);
        Assert.False(notes.XpFloating);
        Assert.False(notes.XpFloat.Visible);
    }

    [Fact]
    public void A_spin_pressed_over_the_pay_table_closes_it_and_the_reels_stop_in_sight_charged_once()
    {
        var g = Game(10_000, 3);
        g.Balance.INFO();
        Assert.True(g.Scheduler.RunUntil(() => g.Balance.MODO_INFO && !g.Balance.CAMBIAR_INFO, 5));

        g.Balance.SPIN(false);
        Assert.True(g.Balance.SPIN_PENDING);
        Assert.Equal(10_000, g.Prefs.GetLong(StoreKeys.BALANCE)); // nothing charged while the panel slides
        g.Balance.SPIN(false); // a second press while it slides is not a second spin
        g.Balance.BET_MAS(); // nor does the bet change under the waiting spin
        Assert.Equal(3, g.Prefs.GetInt(StoreKeys.BET));

        double closedAt = -1;
        g.Scheduler.AddLateUpdate(() =>
        {
            if (closedAt < 0 && !g.Balance.MODO_INFO && g.Maquina.GO_MAQUINA.Position == Vec2.Zero) closedAt = g.Scheduler.GameTime;
        });
        Assert.True(g.Scheduler.RunUntil(() => g.Maquina.ENJUEGO, 5));
        Assert.True(closedAt >= 0);
        Assert.False(g.Balance.SPIN_PENDING);
        Assert.True(g.RunUntilIdle());

        Assert.Equal(10_000 - 100, g.Prefs.GetLong(StoreKeys.BALANCE));
        Assert.Equal(1, g.Prefs.GetInt(StoreKeys.SPINES));
        Assert.All(g.Reels.RestedAt, t => Assert.True(t > closedAt, $"a reel rested at {t}, the panel closed at {closedAt}"));
        // the press's click first, the spin's sound once the charge is made
        var ids = g.Sound.Played.Select(p => p.Id).ToList();
        Assert.True(ids.LastIndexOf("clic_up") < ids.IndexOf("spin_press"));
        Assert.Equal(1, ids.Count(i => i == "spin_press"));
    }

    [Fact]
    public void An_auto_spin_with_the_pay_table_open_closes_it_before_the_next_charge()
    {
        var g = Game(10_000, 3);
        g.Balance.SPIN(true);
        g.Scheduler.RunFor(0.3);
        g.Balance.INFO(); // opened while the first spin turns
        Assert.True(g.Scheduler.RunUntil(() => g.Prefs.GetInt(StoreKeys.SPINES) == 2, 20));
        Assert.False(g.Balance.MODO_INFO);
        Assert.Equal(Vec2.Zero, g.Maquina.GO_MAQUINA.Position);
        g.Balance.AUTO = false;
        Assert.True(g.RunUntilIdle());
        Assert.Equal(10_000 - 200, g.Prefs.GetLong(StoreKeys.BALANCE));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_bet_buttons_are_off_while_a_spin_runs_and_back_after(bool auto, bool bonus)
    {
        var g = Game(100_000, 0);
        if (bonus) g.ForceReels(4, 0, 6);
        var scene = g.Root.Scene;
        Button[] bets = [scene.BET_MINUS, scene.BET_PLUS, scene.BET_MAX];
        Assert.All(bets, b => Assert.True(b.Interactable));

        g.Balance.SPIN(auto);
        int offFrames = 0;
        bool sawBonus = false;
        for (int f = 0; f < 60 * 60 && (g.Maquina.ENJUEGO || g.Balance.SPIN_PENDING); f++)
        {
            g.Scheduler.RunFor(Frame);
            if (auto && g.Prefs.GetInt(StoreKeys.SPINES) >= 3) g.Balance.AUTO = false;
            if (!g.Maquina.ENJUEGO) break;
            sawBonus |= g.Bonus.Playing;
            Assert.All(bets, b => Assert.False(b.Interactable));
            offFrames++;
            // a press on a switched-off button does nothing
            Press(scene.BET_PLUS);
            Assert.Equal(0, g.Prefs.GetInt(StoreKeys.BET));
        }
        Assert.False(g.Maquina.ENJUEGO);
        Assert.True(offFrames > 30);
        if (auto) Assert.True(g.Prefs.GetInt(StoreKeys.SPINES) >= 3);
        if (bonus) Assert.True(sawBonus, "the bonus game did not play");
        g.Scheduler.RunFor(Frame);
        Assert.All(bets, b => Assert.True(b.Interactable));
        Assert.Equal(1f, scene.BET_MAX.Children.OfType<Label>().Single().Color.A);

        static void Press(Button b)
        {
            b.SendPointerDown(0);
            b.SendPointerUp(0);
        }
    }

    // The drawn size of a shrink-to-fit label's text, by a bold face's average advance; the coin icon is about one em.
    private static float DrawnSize(Label l)
    {
        float width = new EstimatedTextMeasure().Advance(l.Text, l.FontSize) + (l.CoinIcon ? 1.04f * l.FontSize : 0);
        return width <= l.Size.X ? l.FontSize : l.FontSize * l.Size.X / width;
    }

    private static (float L, float T, float R, float B) Box(Node n)
    {
        var at = Vec2.Zero;
        for (var p = n; p is not null; p = p.Parent) at += p.Position;
        return (at.X - n.Size.X / 2, at.Y - n.Size.Y / 2, at.X + n.Size.X / 2, at.Y + n.Size.Y / 2);
    }

    private static bool Inside((float L, float T, float R, float B) inner, (float L, float T, float R, float B) outer) =>
        inner.L >= outer.L && inner.R <= outer.R && inner.T >= outer.T && inner.B <= outer.B;

    [Theory]
    [InlineData(0, 999, 999_999_999_999_999L)]
    [InlineData(1, 12345, 999_999_999_999_999L)]
    [InlineData(2, 999, 123_456_789_012_345L)]
    public void Long_levels_and_balances_fit_their_boxes_clear_of_the_menu(int theme, int level, long balance)
    {
        var g = Game(balance, 0, theme);
        g.Prefs.SetInt(StoreKeys.LEVEL, level);
        g.Prefs.SetLong(StoreKeys.EXP, CS_BALANCE.NEWEXP(level - 1));
        g.Balance.REFRESCAR_EXP();
        g.Balance.CAMBIO_BALANCE(0);
        g.Scheduler.RunFor(1);
        var scene = g.Root.Scene;
        var tx = g.Balance.TX_BALANCE;
        Assert.Equal(g.Master.NUMBER_INT(balance), tx.Text);
        Assert.Equal(level.ToString(GameCulture.EnUs), g.Balance.TX_LEVEL.Text);
        Assert.True(tx.ShrinkToFit && tx.CoinIcon && g.Balance.TX_LEVEL.ShrinkToFit);

        // readable after shrinking, inside the plates that hold them
        Assert.True(DrawnSize(tx) >= 18, $"balance drawn at {DrawnSize(tx)}");
        Assert.True(DrawnSize(g.Balance.TX_LEVEL) >= 18, $"level drawn at {DrawnSize(g.Balance.TX_LEVEL)}");
        var box = Box(tx.Parent!);
        Assert.True(Inside(Box(tx), box));
        Assert.True(Inside(Box(g.Balance.TX_LEVEL), Box(g.Balance.TX_LEVEL.Parent!)));

        // the balance's plate keeps a gap to the menu and the shop
        var menu = Box(scene.BTN_MENU);
        var shop = Box(scene.BTN_SHOP);
        Assert.True(box.R + 4 <= menu.L, $"balance box ends at {box.R}, the menu starts at {menu.L}");
        Assert.True(shop.R + 4 <= box.L, $"shop ends at {shop.R}, the balance box starts at {box.L}");
    }
}
