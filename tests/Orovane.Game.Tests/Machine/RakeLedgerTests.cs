/*
 * Checks how the machine steers its gap rate by the ratio of wins to spins. RakeLedger holds the
 * arithmetic, and RAKE_LOG, reached as g.Rake, wraps the same totals with storage in the
 * preferences, log lines and a text display.
 */
using Orovane.Game.Machine;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Machine;

public class RakeLedgerTests
{
    [Theory]
    [InlineData(20, 18f, 37, 36, "ratio 0.9 lowers the gap rate")]
    [InlineData(40, 40f, 50, 50, "ratio 1.0 at the ceiling keeps it")]
    [InlineData(20, 19f, 37, 37, "exactly 0.95 is inside the band")]
    [InlineData(100, 97f, 37, 37, "exactly 0.97 is inside the band")]
    [InlineData(20, 20f, 37, 38, "ratio 1.0 raises it")]
    [InlineData(20, 0f, 10, 10, "the floor holds")]
    [InlineData(20, 0f, 5, 5, "below the floor it cannot fall")]
    [InlineData(20, 30f, 5, 6, "below the floor it can rise")]
    [InlineData(20, 0f, 60, 59, "above the ceiling it can fall")]
    [InlineData(19, 0f, 37, 37, "only every 20 spins")]
    public void Gap_rate_steps(int spins, float win, int hueco, int expected, string because)
    {
        // The ledger starts one spin short, so AddSpin brings it to the count in the row. Every 20
        // spins win / spin is compared with the band 0.95 to 0.97: 18 / 20 = 0.9 lies below, so 37
        // becomes 36; 20 / 20 lies above, so it becomes 38.
        var l = new RakeLedger(hueco, win: win, spin: spins - 1);
        l.AddSpin();
        Assert.True(expected == l.HUECO_ACTUAL, $"{because}: {l.HUECO_ACTUAL}");
    }

    [Fact]
    public void Ledger_stores_every_change_and_the_gap_rate_it_moves()
    {
        var g = new HeadlessGame();
        Assert.Equal(37, g.Rake.HUECO_ACTUAL);
        for (int i = 0; i < 19; i++) g.Rake.ADD_SPIN();
        g.Rake.ADD_WIN(18f);
        // Adding a win never triggers the check here; the twentieth spin does.
        Assert.DoesNotContain("reajustando rake", g.Log.Lines);
        g.Rake.ADD_SPIN();
        Assert.Contains("reajustando rake", g.Log.Lines);
        Assert.Equal(36, g.Prefs.GetInt("HUECO"));
        Assert.Equal(20f, g.Prefs.GetFloat("RAKE_SPIN"));
        Assert.Equal(18f, g.Prefs.GetFloat("RAKE_WIN"));
        g.Rake.ADD_BONUS();
        Assert.Equal(1f, g.Prefs.GetFloat("RAKE_BONUS"));
        Assert.Equal("RAKE: 0.90\nSPIN: 20 \nWIN: 18 \nBONUS: 1 \nRAKEBONUS: 5.05\nHUECO:36", g.Rake.TX_LOG.Text);

        // A second ledger on the same context stands for a restart: its values can only come from
        // the preferences.
        var restarted = new RAKE_LOG(g.Ctx);
        restarted.MASTER_START();
        Assert.Equal((20f, 18f, 1f, 36), (restarted.spin, restarted.win, restarted.bonus, restarted.HUECO_ACTUAL));
    }

    [Fact]
    public void Check_inside_the_band_logs_but_stores_no_gap_rate()
    {
        var g = new HeadlessGame();
        g.Prefs.SetInt("HUECO", 44); // as the server might write it; the ledger keeps its own copy
        // 19.2 / 20 is 0.96, inside the band, so the check runs but the stored 44 is not
        // overwritten with the ledger's 37.
        g.Rake.ADD_WIN(19.2f);
        for (int i = 0; i < 20; i++) g.Rake.ADD_SPIN();
        Assert.Contains("reajustando rake", g.Log.Lines);
        Assert.Equal(44, g.Prefs.GetInt("HUECO"));
        Assert.Equal(37, g.Rake.HUECO_ACTUAL);
    }

    [Fact]
    public void Delete_resets_to_the_theme_gap_rate_and_zero_totals()
    {
        var g = new HeadlessGame(theme: 1);
        g.Rake.ADD_WIN(5);
        g.Rake.ADD_SPIN();
        g.Rake.ADD_BONUS();
        g.Prefs.SetInt("HUECO", 30);
        g.Rake.DELETE();
        // Both the stored 30 and the ledger's copy return to 15, the rate theme 1 starts from.
        Assert.Equal(15, g.Prefs.GetInt("HUECO"));
        Assert.Equal((0f, 0f, 0f, 15), (g.Rake.win, g.Rake.spin, g.Rake.bonus, g.Rake.HUECO_ACTUAL));
        Assert.Equal(0f, g.Prefs.GetFloat("RAKE_SPIN"));
    }

    [Fact]
    public void Empty_ledger_text_shows_not_a_number()
    {
        var g = new HeadlessGame();
        // With no spins the ratio is 0 / 0, which floating-point division turns into NaN instead
        // of throwing.
        Assert.StartsWith("RAKE: NaN\nSPIN: 0 ", g.Rake.TX_LOG.Text);
    }
}
