/*
 * Checks the history panel from the stored text to the labels on its rows. The constructor clears
 * the two start popups, and OpenFromMenu then reaches the panel through the menu as a player
 * would. One test opens it with nothing stored. The other writes eight spins to the preferences
 * first, then reads the rows, turns the pages and closes the panel with its X.
 */
using Orovane.Game.Core;

namespace Orovane.Game.Tests.Popups;

// The history panel: opened from the menu, newest spin first, a page at a time, closed by its X or the back key.
public sealed class HistoryPanelTests : IDisposable
{
    /// <summary>
    /// The theme number returns in the picture names expected below, such as symbol_1_4.
    /// </summary>
    private readonly StoredGame _g = new(theme: 1);

    public HistoryPanelTests()
    {
        _g.OpenUntil("WELCOME");
        _g.Click("COLLECT_WELCOME");
        _g.OpenUntil("LOGIN");
        _g.Click("LOGIN_LATER");
        _g.S.RunFor(1);
    }

    public void Dispose() => _g.Dispose();

    private void OpenFromMenu()
    {
        _g.Carteles.MOSTRAR("MENU");
        _g.OpenUntil("MENU");
        _g.Click("MENU_HISTORY");
        _g.OpenUntil("HISTORY");
    }

    [Fact]
    public void An_empty_history_says_no_spins_yet_and_the_back_key_closes_it()
    {
        OpenFromMenu();
        var c = _g.Carteles;
        Assert.True(c.HISTORY_EMPTY_TX.Visible);
        Assert.Equal("NO SPINS YET", c.HISTORY_EMPTY_TX.Text);
        Assert.All(c.HISTORY_ROWS, r => Assert.False(r.Row.Visible));
        Assert.False(c.HISTORY_UP.Visible || c.HISTORY_DOWN.Visible);
        _g.Back();
        _g.S.RunFor(1);
        Assert.Null(c.MainShown);
    }

    [Fact]
    public void The_newest_spin_comes_first_and_the_pages_go_down_to_the_oldest()
    {
        var now = _g.Ctx.Clock.Now;
        // Eight spins against six rows give two pages: spins 8 to 3 on the first, 2 and 1 on the
        // second. The list is stored oldest first, so the panel has to reverse it.
        var entries = Enumerable.Range(1, 8).Select(i => new HistoryEntry
        {
            Spin = i,
            At = i == 1 ? new DateTime(now.Year, 1, 2, 8, 5, 0) : now, // the game's clock starts in March
            Bet = 1000,
            Cells = [-1, 4, -1, 3, -1, 6, -1, 0, -1],
            Before = 2_000_000 + i,
            After = 1_999_000 + i,
            Gap = 30,
        }).ToList();
        // Index 7 is spin 8, the newest, so its values are the ones expected in the top row.
        entries[7] = entries[7] with
        {
            Lines = [new LineWin(1, 2000), new LineWin(3, 6000)],
            Win = 8000,
            Bonus = true,
            Prize = 12_500,
            After = 1_234_567,
        };
        _g.Prefs.SetString(StoreKeys.SPIN_HISTORY, SpinHistory.Format(entries));
        OpenFromMenu();
        var c = _g.Carteles;
        Assert.False(c.HISTORY_EMPTY_TX.Visible);

        var top = c.HISTORY_ROWS[0];
        Assert.Equal(now.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture), top.Time.Text);
        Assert.False(top.Date.Visible); // today
        Assert.Equal("BET 1,000", top.Bet.Text);
        // Line wins and bonus prize are summed: 8,000 + 12,500 = 20,500.
        Assert.Equal("WIN 20,500", top.Win.Text);
        Assert.Equal("LINES 1, 3   BONUS +12,500", top.Detail.Text);
        Assert.Equal("1,234,567", top.Balance.Text);
        // A cell of -1 hides its picture; any other number n shows symbol_1_n, so 4 gives
        // symbol_1_4.
        Assert.Equal(["", "symbol_1_4", "", "symbol_1_3", "", "symbol_1_6", "", "symbol_1_0", ""],
            top.Cells.Select(i => i.Visible ? i.Picture : ""));
        Assert.Equal("NO WIN", c.HISTORY_ROWS[1].Win.Text);
        Assert.Equal("1 / 2", c.HISTORY_PAGE_TX.Text);
        Assert.False(c.HISTORY_UP.Interactable);

        _g.Click("HISTORY_DOWN");
        Assert.Equal("2 / 2", c.HISTORY_PAGE_TX.Text);
        Assert.Equal([true, true, false, false, false, false], c.HISTORY_ROWS.Select(r => r.Row.Visible));
        // Second row of the second page is spin 1, whose balance is 1,999,000 + 1.
        var oldest = c.HISTORY_ROWS[1];
        Assert.Equal("08:05", oldest.Time.Text);
        Assert.True(oldest.Date.Visible);
        Assert.Equal("JAN 2", oldest.Date.Text);
        Assert.Equal("1,999,001", oldest.Balance.Text);
        Assert.False(c.HISTORY_DOWN.Interactable);
        // Pressing the disabled button on the last page must leave the page where it is.
        _g.Click("HISTORY_DOWN");
        Assert.Equal("2 / 2", c.HISTORY_PAGE_TX.Text);
        _g.Click("HISTORY_UP");
        Assert.Equal("1 / 2", c.HISTORY_PAGE_TX.Text);

        _g.Click("HISTORY_CERRAR");
        _g.S.RunFor(1);
        Assert.Null(c.MainShown);
    }
}
