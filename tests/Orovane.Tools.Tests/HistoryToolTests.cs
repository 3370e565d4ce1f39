/*
 * Checks the table and JSON forms of the history command against spins written straight into a
 * player store. Each test first calls Store to put history text in the theme 2 store file, then
 * History, which runs the command in-process and captures its exit code and both output streams.
 * The two sample entries, Lost and Won, are shared by the tests and chain together: Won starts
 * from the balance Lost ends with. Stored order is oldest first, while the printed order is newest
 * first.
 */
using System.Text.Json;
using Orovane.Game.Core;
using Orovane.Platform.Local;

namespace Orovane.Tools.Tests;

public sealed class HistoryToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own empty
    /// folder and no store carries over.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Cells holds three rows of three, top row first, with -1 for a gap, so these values print as
    /// "-0- 4-2 -1-". The balance falls by just the bet: 1,250,000 - 1,000 = 1,249,000.
    /// </summary>
    private static readonly HistoryEntry Lost = new()
    {
        Spin = 41,
        At = new DateTime(2026, 3, 1, 9, 30, 5),
        Bet = 1000,
        Cells = [-1, 0, -1, 4, -1, 2, -1, 1, -1],
        Before = 1_250_000,
        After = 1_249_000,
        Gap = 35,
    };

    /// <summary>
    /// The balance adds up from the other fields: 1,249,000 - 1,000 bet + 20,000 win + 37,500 prize
    /// = 1,305,500. Keep them consistent when changing one.
    /// </summary>
    private static readonly HistoryEntry Won = new()
    {
        Spin = 42,
        At = new DateTime(2026, 3, 1, 9, 30, 9),
        Bet = 1000,
        Cells = [-1, -1, -1, 5, 5, 6, -1, -1, -1],
        Lines = [new LineWin(1, 20_000)],
        Win = 20_000,
        Bonus = true,
        Prize = 37_500,
        Before = 1_249_000,
        After = 1_305_500,
        Gap = -1,
    };

    /// <summary>
    /// A null history still creates the store, with only a balance in it, which is how a player
    /// without spins is set up.
    /// </summary>
    private void Store(string? history)
    {
        // The file name has to match the "--theme 2" that History passes. The using closes the
        // store on return, before the command opens it.
        using var store = new SqlitePreferences(_dir.File("player-theme2.db"));
        store.SetLong(StoreKeys.BALANCE, 5);
        if (history is not null) store.SetString(StoreKeys.SPIN_HISTORY, history);
    }

    private (int Code, string Out, string Err) History(params string[] args)
    {
        // A fixed "\n" keeps the captured text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = ToolsCli.Run(["history", "--theme", "2", "--data-dir", _dir.Path, .. args], [new HistoryTool(output, error)], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_table_lists_the_newest_spin_first_with_every_field()
    {
        Store(SpinHistory.Format([Lost, Won]));
        var (code, output, err) = History();
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Equal(
            """
            SPIN  TIME                   BET  CELLS        LINES        WIN    BONUS     BEFORE      AFTER  GAP
              42  2026-03-01 09:30:09  1,000  --- 556 ---  1:20,000  20,000  +37,500  1,249,000  1,305,500   -1
              41  2026-03-01 09:30:05  1,000  -0- 4-2 -1-  -              0        -  1,250,000  1,249,000   35
            cells: top middle bottom row, reels left to right; 0 RUBY, 1 EMERALD, 2 SAPPHIRE, 3 GLINT, 4 DIAMOND, 5 WILD, 6 BONUS, - a gap

            """.ReplaceLineEndings("\n"), output);
    }

    [Fact]
    public void Json_gives_every_field_of_every_entry_newest_first()
    {
        Store(SpinHistory.Format([Lost, Won]));
        var (code, output, _) = History("--json");
        Assert.Equal(0, code);
        var a = JsonDocument.Parse(output).RootElement;
        Assert.Equal(2, a.GetArrayLength());
        var e = a[0];
        Assert.Equal(42, e.GetProperty("spin").GetInt64());
        Assert.Equal("2026-03-01T09:30:09", e.GetProperty("time").GetString());
        Assert.Equal(1000, e.GetProperty("bet").GetInt64());
        Assert.Equal(Won.Cells, e.GetProperty("cells").EnumerateArray().Select(c => c.GetInt32()));
        var line = Assert.Single(e.GetProperty("lines").EnumerateArray());
        Assert.Equal(1, line.GetProperty("line").GetInt32());
        Assert.Equal(20_000, line.GetProperty("coins").GetInt64());
        Assert.Equal(20_000, e.GetProperty("win").GetInt64());
        Assert.True(e.GetProperty("bonus").GetBoolean());
        Assert.Equal(37_500, e.GetProperty("prize").GetInt64());
        Assert.Equal(1_249_000, e.GetProperty("balanceBefore").GetInt64());
        Assert.Equal(1_305_500, e.GetProperty("balanceAfter").GetInt64());
        Assert.Equal(-1, e.GetProperty("gap").GetInt32());
        Assert.Equal(41, a[1].GetProperty("spin").GetInt64());
    }

    [Theory]
    [InlineData(false, false, 1, "there is no player store for theme 2")]
    [InlineData(true, false, 0, "no spins in the history of theme 2")]
    [InlineData(true, true, 0, "[]")]
    public void A_missing_store_or_an_empty_history_says_so(bool exists, bool json, int expected, string says)
    {
        if (exists) Store(null);
        var (code, output, err) = json ? History("--json") : History();
        Assert.Equal(expected, code);
        // Both streams are joined because the cases differ in exit code and format, and only the
        // wording matters here.
        Assert.Contains(says, output + err, StringComparison.Ordinal);
        if (!exists) Assert.Empty(Directory.EnumerateFileSystemEntries(_dir.Path)); // looking created nothing
    }

    [Fact]
    public void A_history_with_lines_that_do_not_read_is_reported_and_the_rest_printed()
    {
        // Three stored lines, of which one reads: the middle one is no entry, and the last gets an
        // extra leading cell, making ten instead of nine. That gives the count of 2 and leaves
        // spin 41.
        Store(SpinHistory.Format(Lost) + "\nnot an entry\n" + SpinHistory.Format(Won).Replace("cells=", "cells=9,", StringComparison.Ordinal));
        var (code, output, err) = History("--json");
        Assert.Equal(0, code);
        Assert.Contains("2 stored line(s) of the history do not read", err, StringComparison.Ordinal);
        Assert.Equal(41, Assert.Single(JsonDocument.Parse(output).RootElement.EnumerateArray()).GetProperty("spin").GetInt64());
    }
}
