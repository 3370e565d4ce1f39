/*
 * Follows whole spins through a HeadlessGame: Balance.SPIN charges the bet, the machine orders the
 * reels to stop one after another, and then come the bonus, the celebration, the payment and
 * either the button's return or the next auto spin. ForceReels fixes the middle row, so each test
 * knows its result in advance. Reels, winner, sound and notices are doubles that record what they
 * were asked to do. The bet is 10 coins unless a test changes it, and SPINES counts the charged
 * spins.
 */
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Tests.Doubles;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Machine;

public class SpinSequenceTests
{
    private static HeadlessGame Game(long balance = 1000, float threeOfFour = 25, int theme = 0)
    {
        // The pays have to be in place before the machine starts, hence beforeStart; the balance
        // can be written afterwards, since it is read from the preferences when a spin is charged.
        var g = new HeadlessGame(theme, beforeStart: x => x.Maquina.Children = HeadlessGame.SymbolsPaying(threeOfFour));
        g.Prefs.SetLong("BALANCE", balance);
        return g;
    }

    [Fact]
    public void A_losing_spin_charges_turns_the_reels_and_returns_the_button()
    {
        var g = Game();
        g.ForceReels(0, 4, 1);
        g.Balance.SPIN(false);
        // No frame has run yet: the charge, the busy flag and the ledger's spin are all settled
        // inside the SPIN call.
        Assert.Equal(990, g.Prefs.GetLong("BALANCE"));
        Assert.True(g.Maquina.ENJUEGO);
        Assert.Equal(1f, g.Rake.spin);
        Assert.True(g.RunUntilIdle());
        // stop orders at 0.9, 1.3 and 1.7 s; reel 2 rests a normal stop later
        Assert.Equal([0.9, 1.3, 1.7], g.Reels.StopOrderedAt.Select(t => Math.Round(t, 1)).ToArray());
        Assert.InRange(g.Scheduler.GameTime, 1.9, 2.1);
        // From top to bottom, reel 1 shows a gap, the forced 4 and a gap.
        Assert.Equal([-1, 4, -1], g.Reels.Shown(1));
        Assert.Equal(1, g.Button.NormalCalls);
        Assert.Equal(1, g.Prefs.GetInt("SPINES"));
        Assert.Equal(990, g.Prefs.GetLong("BALANCE"));
        Assert.Empty(g.Winner.Shown);
    }

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Debug, true)]
    public void A_spin_writes_its_diagnostic_lines_only_when_the_log_shows_them(LogLevel level, bool shown)
    {
        var g = Game();
        g.ForceReels(0, 4, 1);
        // The level is set before the spin, because the lines are written while it runs.
        g.Log.MinimumLevel = level;
        g.Balance.SPIN(false);
        Assert.True(g.RunUntilIdle());
        string[] debugLines = ["COMBINACION:", "LINE 0 [3|4|5]    [AMBER BAR|CROWN|GOLD BAR]", "(MAQUINA.COMB[(a+3)] 4", "STOP SYMBOL:4 REEL:1", "line0 MI_COMBI4 =1", "GANAS 0 en line:0"];
        foreach (var line in debugLines) Assert.True(shown == g.Log.Lines.Contains(line), line + "\n" + string.Join("\n", g.Log.Lines));
        Assert.Equal(shown, g.Log.Lines.Any(l => l.StartsWith("SONAR ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(3f, null, "win_normal")]
    [InlineData(3.5f, "BIW_WIN", "win_big")]
    [InlineData(9f, "BIW_WIN", "win_big")]
    [InlineData(9.5f, "MEGA_WIN", "win_mega")]
    public void Celebration_tier_goes_by_the_win_multiple(float multiple, string? celebration, string sound)
    {
        var g = Game(threeOfFour: multiple);
        g.ForceReels(4, 4, 4);
        g.Balance.SPIN(false);
        Assert.True(g.RunUntilIdle());
        Assert.Equal(multiple, g.Maquina.LastWin);
        // 3.5 times the bet of 10 pays 35, so the balance ends at 990 + 35 = 1025. A multiple of
        // exactly 3 is still a plain win and exactly 9 still a big one.
        Assert.Equal(990 + CoinsOf(multiple), g.Prefs.GetLong("BALANCE"));
        Assert.Contains(g.Sound.Played, p => p.Id == sound && p.Volume == (sound == "win_normal" ? 0.5f : 1f));
        if (celebration is null) Assert.Empty(g.Winner.Shown);
        else Assert.Equal((celebration, CoinsOf(multiple)), Assert.Single(g.Winner.Shown));
        // Each of the three cells is lit twice, so six entries halve to three.
        Assert.Equal(3, g.Reels.Lit.Count(l => l.Line == 0) / 2); // three of a kind and three with wilds light the line
    }

    /// <summary>
    /// Halves round away from zero: a multiple of 0.25 makes 2.5 and pays 3 coins, where the
    /// default rounding to even would give 2.
    /// </summary>
    private static long CoinsOf(float multiple) => (long)Math.Round(multiple * 10, MidpointRounding.AwayFromZero);

    [Fact]
    public void The_celebration_holds_the_spin_until_it_ends()
    {
        var g = Game(threeOfFour: 20);
        g.ForceReels(4, 4, 4);
        g.Balance.SPIN(false);
        Assert.True(g.Scheduler.RunUntil(() => g.Winner.Shown.Count == 1, 5));
        double celebrated = g.Scheduler.GameTime;
        Assert.True(g.RunUntilIdle());
        // The game becomes idle only about 1.9 s after the celebration was asked for, so the spin
        // is not over when the reels rest.
        Assert.InRange(g.Scheduler.GameTime - celebrated, 1.85, 2.0);
    }

    [Fact]
    public void Auto_spin_charges_the_next_spin_half_a_second_after_each_and_stops_when_coins_run_out()
    {
        var g = Game(balance: 30);
        g.ForceReels(0, 4, 1);
        g.Balance.SPIN(true);
        // 30 coins buy three spins, and a balance of 10 marks the moment the second one is
        // charged. RestedAt still holds the first spin's time then, so the difference is the pause
        // between spins.
        Assert.True(g.Scheduler.RunUntil(() => g.Prefs.GetLong("BALANCE") == 10, 10));
        double second = g.Scheduler.GameTime;
        Assert.InRange(second - g.Reels.RestedAt[2], 0.45, 0.6);
        Assert.True(g.Maquina.ENJUEGO);
        // Between auto spins the button is not sent back to normal; that happens when the series
        // ends.
        Assert.Equal(0, g.Button.NormalCalls);
        Assert.True(g.RunUntilIdle(20));
        Assert.Equal(0, g.Prefs.GetLong("BALANCE"));
        Assert.Equal(3, g.Prefs.GetInt("SPINES"));
        Assert.False(g.Balance.AUTO);
        Assert.Equal("OUTCOIN", g.Carteles.Requested[^1]);
        Assert.Contains(g.Sound.Played, p => p.Id == "fin_monedas");
    }

    [Fact]
    public void A_press_in_the_half_second_before_the_next_auto_spin_ends_the_series()
    {
        var g = Game();
        g.ForceReels(0, 4, 1);
        g.Balance.SPIN(true);
        // RestedAt stays at 0 until the third reel has come to rest.
        Assert.True(g.Scheduler.RunUntil(() => g.Reels.RestedAt[2] > 0, 10));
        g.Scheduler.RunFor(0.25); // the reels rest; the next spin is due in a quarter second
        g.Balance.SPIN(false);
        Assert.True(g.RunUntilIdle());
        // The press in the pause only ends the series: one bet is gone, not two.
        Assert.Equal(990, g.Prefs.GetLong("BALANCE"));
        Assert.Equal(1, g.Prefs.GetInt("SPINES"));
        Assert.False(g.Maquina.ENJUEGO);
        Assert.Equal(1, g.Button.NormalCalls);
    }

    [Fact]
    public void A_press_during_the_spin_stops_the_reels_at_once_and_charges_nothing()
    {
        var g = Game();
        g.ForceReels(0, 0, 0); // three bars, no suspense
        g.Balance.SPIN(true);
        g.Scheduler.RunFor(0.4);
        // While a spin is running, SPIN acts as a stop order and takes no second bet.
        g.Balance.SPIN(false); // stop, and auto-spin off
        Assert.Equal(990, g.Prefs.GetLong("BALANCE"));
        Assert.False(g.Balance.AUTO);
        Assert.True(g.RunUntilIdle());
        Assert.True(g.Reels.STOP_SPIN);
        // The orders that would have come at 0.9, 1.3 and 1.7 s are all given within 0.05 s of the
        // press.
        Assert.All(g.Reels.StopOrderedAt, t => Assert.InRange(t, 0.4, 0.45));
        Assert.InRange(g.Reels.RestedAt[2], 0.6, 0.75);
        Assert.Equal(8f, g.Maquina.LastWin); // the same win
        Assert.Equal(1, g.Prefs.GetInt("SPINES"));
    }

    [Fact]
    public void Bonus_game_runs_before_the_celebration_of_the_line_win()
    {
        var g = Game();
        g.ForceReels(5, 5, 6); // two wilds and the bonus symbol: pays its 20 and starts the bonus
        g.Balance.SPIN(false);
        Assert.True(g.RunUntilIdle());
        Assert.Equal(20f, g.Maquina.LastWin);
        Assert.Equal(1f, g.Rake.bonus);
        float prize = g.Maquina.Journal.Spin!.Prize;
        // A prize of at least 4 lies above the plain-win limit of 3, so it earns a celebration of
        // its own and two are expected below.
        Assert.True(prize >= 4f);
        // The ledger receives the line win and the bonus prize, so both count towards the return
        // it steers by.
        Assert.Equal(20f + prize, g.Rake.win);
        Assert.False(g.Maquina.ENBONUS);
        // the bonus prize's own celebration first, then the line win's
        Assert.Equal(2, g.Winner.Shown.Count);
        Assert.Equal(CoinsOf(prize), g.Winner.Shown[0].Coins);
        Assert.Equal(("MEGA_WIN", 200L), g.Winner.Shown[1]);
        // The line win adds 20 × 10 = 200 coins; the prize is turned into coins separately.
        Assert.Equal(990 + 200 + CoinsOf(prize), g.Prefs.GetLong("BALANCE"));
    }

    [Fact]
    public void Suspense_on_a_pair_slows_the_third_reel()
    {
        var g = Game();
        g.ForceReels(4, 4, 0); // symbol 4 has the suspense flag
        g.Balance.SPIN(false);
        Assert.True(g.RunUntilIdle());
        Assert.True(g.Reels.LastSuspense);
        // Measured from the third reel's own stop order, so the delays between the orders do not
        // count.
        Assert.InRange(g.Reels.RestedAt[2] - g.Reels.StopOrderedAt[2], HeadlessReels.SuspenseStopSeconds - 0.02, HeadlessReels.SuspenseStopSeconds + 0.05);
    }

    [Fact]
    public void Start_up_uses_the_theme_table_and_repairs_a_malformed_one()
    {
        var g = new HeadlessGame(theme: 1);
        Assert.Equal([1830, 1680, 1680], g.Maquina.MAXIMO);
        Assert.Equal(5, g.Maquina.LINES.Length);
        Assert.Contains("MIS LINES SON 5", g.Log.Lines);
        // The malformed table is written after a normal start, and MASTER_START is called again to
        // read it. Exactly one error line shows that the first start accepted its table.
        g.Prefs.SetString("MAQ_FREQ", "1-2-3");
        g.Maquina.MASTER_START();
        Assert.Single(g.Log.Lines, l => l == "FREQ ERRONEA");
        Assert.Equal(g.Master.FREQ, g.Prefs.GetString("MAQ_FREQ"));
        var one = new HeadlessGame(theme: 0);
        Assert.Equal([3, 4, 5], Assert.Single(one.Maquina.LINES));
        // There are five line markers whatever the theme; with one payline only the first is
        // visible.
        Assert.Equal([true, false, false, false, false], one.Maquina.LINES_PAY.Select(p => p.Visible).ToArray());
    }

    [Fact]
    public void Pay_table_shows_the_pays_at_the_current_bet()
    {
        var g = new HeadlessGame(theme: 0);
        // BET holds a position in the list of bets, not coins: 4 selects the bet of 250 used
        // below. REFRESCAR_DATOS then brings the pay table up to date.
        g.Prefs.SetInt("BET", 4);
        g.Balance.REFRESCAR_DATOS();
        var s = ThemeSymbols.For(0);
        // NUMBER_PAY is given the bare multiple, while the wild's entry below is compared with
        // coins already multiplied out.
        Assert.Equal(g.Master.NUMBER_PAY(s[3].PremioPorScatter[0]), g.Maquina.TX_PAY[0].Text);
        Assert.Equal(g.Master.NUMBER_INT(250L * (long)s[5].PremioPorCombinacion), g.Maquina.TX_PAY[8].Text);
    }
}
