/*
 * Checks the coin side of the game (bets, charges, wins) and the experience side (levels, piggy
 * bank, tournament points) through the balance object of a HeadlessGame. A typical test builds its
 * own game, which has already started when the constructor returns, then writes the state it needs
 * straight into the preference store, calls the balance and reads back the store, the labels or
 * the recording doubles. Values written this way do not refresh the display, so tests call
 * CHECK_X2 or REFRESCAR_EXP where that matters. Animated results appear only after the scheduler
 * is run.
 */
using Orovane.Game.Economy;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Economy;

/// <summary>
/// BET in the store is an index into ARR_BET, not an amount of coins: index 2 is a bet of 50, index
/// 4 one of 250.
/// </summary>
public class BalanceTests
{
    /// <summary>
    /// The rows separate the two roundings. 123456789 is cut to seven significant digits,
    /// 1.234568e8, giving 123456800; 2.5 and 0.5 go up to 3 and 1, where rounding halves to even
    /// would give 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(123456789f, 123456800L)]
    [InlineData(2.5f, 3L)]
    [InlineData(125f, 125L)]
    [InlineData(1234567.5f, 1234568L)]
    [InlineData(0.5f, 1L)]
    [InlineData(0.4f, 0L)]
    [InlineData(0f, 0L)]
    public void Coin_conversion_keeps_seven_digits_and_rounds_halves_away(float product, long coins) =>
        Assert.Equal(coins, CS_BALANCE.ToCoins(product));

    [Fact]
    public void Conversion_multiplies_in_single_precision_at_the_current_bet()
    {
        var g = new HeadlessGame();
        g.Prefs.SetInt("BET", 24);
        Assert.Equal(123456800L, g.Balance.DINERO_CONVER(0.123456789f)); // 1e9 x 0.1234568 in single precision
        Assert.Equal(12800L, g.Balance.DINERO_CONVER_BET(20f, 640f));
    }

    /// <summary>
    /// The ladder has indexes 0 to 24, so up from 24 lands on 0 and down from 0 lands on 24. The
    /// new game holds no coins, so the row from 5 to 6 also shows that stepping is not limited by
    /// the balance.
    /// </summary>
    [Theory]
    [InlineData(24, true, 0)]
    [InlineData(0, false, 24)]
    [InlineData(5, true, 6)]
    public void Bet_ladder_wraps_at_both_ends(int from, bool up, int to)
    {
        var g = new HeadlessGame();
        g.Prefs.SetInt("BET", from);
        if (up) g.Balance.BET_MAS(); else g.Balance.BET_MENOS();
        Assert.Equal(to, g.Prefs.GetInt("BET"));
        Assert.Equal(g.Master.NUMBER_INT(g.Balance.ARR_BET[to]), g.Balance.TX_BET.Text);
    }

    [Fact]
    public void Bet_changes_are_refused_during_a_spin()
    {
        var g = new HeadlessGame();
        // Set by hand to imitate a running spin; without the refusal BET_MAS would move the index
        // from 0 to 1.
        g.Maquina.ENJUEGO = true;
        g.Balance.BET_MAS();
        g.Balance.BET_MAX();
        Assert.Equal(0, g.Prefs.GetInt("BET"));
    }

    [Fact]
    public void Out_of_coins_below_the_smallest_bet_offers_coins_and_charges_nothing()
    {
        var g = new HeadlessGame();
        g.Prefs.SetLong("BALANCE", 9);
        // An automatic spin is asked for, so the check on AUTO below shows that running out of
        // coins also ends automatic play.
        g.Balance.SPIN(true);
        Assert.False(g.Balance.AUTO);
        Assert.Equal(9, g.Prefs.GetLong("BALANCE"));
        Assert.Equal("OUTCOIN", g.Carteles.Requested[^1]);
        Assert.Contains(g.Sound.Played, p => p.Id == "fin_monedas");
        Assert.False(g.Maquina.ENJUEGO);
        Assert.Equal(0f, g.Rake.spin);
    }

    [Fact]
    public void Out_of_coins_with_a_smaller_bet_affordable_lowers_the_bet()
    {
        var g = new HeadlessGame();
        g.Prefs.SetLong("BALANCE", 300);
        g.Prefs.SetInt("BET", 5);
        // 300 coins do not cover bet index 5 but do cover index 4, which costs 250. The press only
        // lowers the bet: the balance stays at 300, and the player has to press again to spin.
        g.Balance.SPIN(false);
        Assert.Equal(300, g.Prefs.GetLong("BALANCE"));
        Assert.Equal(4, g.Prefs.GetInt("BET"));
        Assert.Equal("250", g.Balance.TX_BET.Text);
        Assert.Contains(g.Sound.Played, p => p.Id == "slot_betmax");
    }

    [Fact]
    public void X2_indicator_follows_the_highest_affordable_bet()
    {
        var g = new HeadlessGame();
        g.Prefs.SetLong("BALANCE", 250);
        g.Prefs.SetInt("BET", 3);
        // The indicator is visible only when the bet index equals the highest affordable one. With
        // 250 coins that is index 4, so index 3 hides it and BET_MAX, which moves to 4, shows it.
        g.Balance.CHECK_X2();
        Assert.False(g.Balance.EXP_X2.Visible);
        g.Balance.BET_MAX();
        Assert.True(g.Balance.EXP_X2.Visible);
        Assert.Same(g.Balance.mat_x2, g.Balance.i_mat_x2.Material);
        g.Balance.CAMBIO_BALANCE(250);
        Assert.False(g.Balance.EXP_X2.Visible); // balance 0: highest affordable index 0, bet index 4
        g.Prefs.SetInt("BET", 0);
        g.Balance.CHECK_X2();
        Assert.True(g.Balance.EXP_X2.Visible);
    }

    [Fact]
    public void A_win_pays_coins_books_the_multiple_and_counts_the_label()
    {
        var g = new HeadlessGame();
        g.Prefs.SetInt("BET", 2);
        // The argument is a multiple of the bet: 2.5 x 50 pays 125 coins. The rake ledger books
        // the multiple itself, while the tournament gets it times the experience of this bet, 3 x
        // 2.5 = 7.5.
        g.Balance.WIN_SPIN(2.5f);
        Assert.Equal(125, g.Prefs.GetLong("BALANCE"));
        Assert.Equal(2.5f, g.Rake.win);
        Assert.Equal(3f * 2.5f, g.Prefs.GetFloat("PUNTOS"));
        // The balance is paid at once, but the win label counts up over time, so the clock must
        // run before its final text is read.
        g.Scheduler.RunFor(3);
        Assert.Equal("125", g.Balance.TX_WIN.Text);
        Assert.Contains("125", g.Balance.TX_BALANCE.Text);
    }

    [Fact]
    public void A_zero_win_changes_nothing()
    {
        var g = new HeadlessGame();
        g.Balance.WIN_SPIN(0f);
        Assert.Equal(0, g.Prefs.GetLong("BALANCE"));
        Assert.Equal(0f, g.Rake.win);
        Assert.Equal(0f, g.Prefs.GetFloat("PUNTOS"));
    }

    [Fact]
    public void Info_toggle_slides_the_machine_and_ignores_a_second_press_while_it_runs()
    {
        var g = new HeadlessGame();
        g.Balance.INFO();
        // Were this press honoured, it would undo the first one and the machine would not rest at
        // 740 with MODO_INFO set.
        g.Balance.INFO();
        g.Scheduler.RunFor(1);
        Assert.True(g.Balance.MODO_INFO);
        Assert.Equal(740f, g.Maquina.GO_MAQUINA.Position.Y);
        g.Balance.INFO();
        g.Scheduler.RunFor(1);
        Assert.False(g.Balance.MODO_INFO);
        Assert.Equal(0f, g.Maquina.GO_MAQUINA.Position.Y);
    }
}

public class ExperienceTests
{
    /// <summary>
    /// The threshold is 20 x level² + 2 x level³, for example 180 + 54 = 234 at level 3. These sums
    /// stay below 2^24, so single precision holds them exactly and equality can be tested.
    /// </summary>
    [Theory]
    [InlineData(0, 0L)]
    [InlineData(1, 22L)]
    [InlineData(2, 96L)]
    [InlineData(3, 234L)]
    [InlineData(4, 448L)]
    [InlineData(5, 750L)]
    [InlineData(10, 4000L)]
    [InlineData(20, 24000L)]
    [InlineData(50, 300000L)]
    [InlineData(100, 2200000L)]
    [InlineData(181, 20L * 181 * 181 + 2L * 181 * 181 * 181)]
    public void Level_thresholds(int level, long exp) => Assert.Equal(exp, CS_BALANCE.NEWEXP(level));

    [Fact]
    public void New_player_levels_up_on_the_eleventh_spin_at_the_smallest_bet()
    {
        var g = new HeadlessGame();
        g.Prefs.SetLong("BALANCE", 1000);
        g.Prefs.SetInt("BET", 3); // not the highest affordable (4): indicator hidden, experience doubled
        int rewards = 0;
        // The watch must be in place before the level is gained; it notes the reward and still
        // passes the request on to the real popups.
        g.Balance.CARTELES = new LevelUpWatch(g.Carteles, r => rewards = (int)r);
        g.Prefs.SetInt("BET", 0);
        g.Prefs.SetLong("BALANCE", 100);
        for (int i = 0; i < 10; i++)
        {
            g.Balance.CHECK_X2();
            g.Balance.ADD_EXP();
        }
        // Ten calls give two points each, 20 in all, still short of the 22 that ends level 1. The
        // eleventh reaches 22 exactly, so reaching a threshold is enough to pass it, and the bar
        // restarts at 0.
        Assert.Equal(20, g.Prefs.GetLong("EXP"));
        Assert.Equal(1, g.Prefs.GetInt("LEVEL"));
        g.Balance.ADD_EXP();
        Assert.Equal(22, g.Prefs.GetLong("EXP"));
        Assert.Equal(2, g.Prefs.GetInt("LEVEL"));
        Assert.Equal(300, rewards);
        Assert.Equal("2", g.Balance.TX_LEVEL.Text);
        Assert.Equal(0f, g.Balance.LEVEL.FillAmount);
    }

    [Fact]
    public void One_level_per_call_however_much_experience()
    {
        var g = new HeadlessGame();
        // 8000 is beyond the 750 that ends level 5, so each of the four calls has a level to give,
        // and the bar is held at 1 instead of overshooting.
        g.Prefs.SetLong("EXP", 8000);
        var levels = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            g.Balance.REFRESCAR_EXP();
            levels.Add(g.Prefs.GetInt("LEVEL"));
        }
        Assert.Equal([2, 3, 4, 5], levels);
        Assert.Equal(1f, g.Balance.LEVEL.FillAmount);
    }

    /// <summary>
    /// One call on a new store leaves exactly one share in CERDO. The share is no fixed percentage:
    /// 10 of a 250 bet is 4%, 10 million of a 1e9 bet is 1%.
    /// </summary>
    [Theory]
    [InlineData(3, 5f)]
    [InlineData(4, 10f)]
    [InlineData(24, 10000000f)]
    public void Piggy_bank_share_by_bet(int bet, float share)
    {
        var g = new HeadlessGame();
        g.Prefs.SetInt("BET", bet);
        g.Balance.ADD_EXP();
        Assert.Equal(share, g.Prefs.GetFloat("CERDO"));
    }

    [Fact]
    public void Tournament_points_use_the_experience_of_the_current_bet()
    {
        var g = new HeadlessGame();
        g.Prefs.SetInt("BET", 5);
        // Bet index 5 is worth 25 experience, so a multiple of 2 adds 50 points.
        g.Balance.SUBIR_EXP_TORNEO(2f);
        Assert.Equal(50f, g.Prefs.GetFloat("PUNTOS"));
    }
}
