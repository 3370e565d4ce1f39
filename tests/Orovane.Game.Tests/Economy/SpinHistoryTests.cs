/*
 * Plays the slot game headless and compares the history it records with the coins that moved. A
 * test fills a preference store, builds a game on it with Game, spins, lets the scheduler run
 * through Settle, then reads Maquina.History.Entries. History, journal and spin count are read
 * from the store at start, so tests that seed those keys do so before calling Game. The restart
 * tests build a second game on the same database file, or one game for each snapshot a CrashStore
 * kept, and expect the entries to go on without a gap or a repeat.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Economy;

/// <summary>
/// The spin history: every settled spin once, with what it cost and paid and the balance around it,
/// kept across restarts and crashes, the last hundred only.
/// </summary>
public class SpinHistoryTests
{
    /// <summary>
    /// Nine cells, row by row, at the value a recorded spin also holds outside its middle row. It
    /// serves seeded entries whose symbols do not matter to the test.
    /// </summary>
    private static readonly int[] NoCells = [-1, -1, -1, -1, -1, -1, -1, -1, -1];

    /// <summary>
    /// The store is handed over at construction and the symbols are put in place before the game
    /// starts, so whatever the start should find must already be in the store.
    /// </summary>
    private static HeadlessGame Game(IPreferences store, int theme = 0, int seed = 1) =>
        new(theme, seed, beforeStart: x => x.Maquina.Children = HeadlessGame.SymbolsPaying(25), prefs: store);

    /// <summary>
    /// Play being over is not enough: a level's reward is paid by its banner, outside the spin, so
    /// pending rewards must reach zero too. The test fails if that takes more than 60 seconds of
    /// scheduler time; the 5 seconds after it let work still scheduled run out.
    /// </summary>
    private static void Settle(HeadlessGame g)
    {
        Assert.True(g.Scheduler.RunUntil(() => !g.Maquina.ENJUEGO && g.Balance.Journal.PendingRewards == 0, 60));
        g.Scheduler.RunFor(5);
    }

    /// <summary>
    /// The reels are forced before SPIN because the spin's outcome is fixed and journaled inside
    /// that call. Forcing them later would only affect a following spin.
    /// </summary>
    private static void Spin(HeadlessGame g, int s0, int s1, int s2)
    {
        g.ForceReels(s0, s1, s2);
        g.Balance.SPIN(false);
        Settle(g);
    }

    /// <summary>
    /// Puts the three symbols at indexes 3 to 5, the middle row of the three-by-three grid.
    /// Middle(0, 4, 1) gives -1,-1,-1,0,4,1,-1,-1,-1.
    /// </summary>
    private static int[] Middle(int s0, int s1, int s2) => [-1, -1, -1, s0, s1, s2, -1, -1, -1];

    /// <summary>
    /// Leaving level l pays 50 * l + 250, and toLevel itself is not counted as left. From 1 to 3
    /// that is 300 + 350 = 650; equal levels give 0.
    /// </summary>
    private static long Rewards(int fromLevel, int toLevel)
    {
        long sum = 0;
        for (int l = fromLevel; l < toLevel; l++) sum += 50L * l + 250;
        return sum;
    }

    [Fact]
    public void A_mix_of_spins_with_a_bonus_game_and_a_level_up_is_recalled_exactly()
    {
        var g = Game(new MemoryPreferences());
        g.Prefs.SetLong("BALANCE", 1000);
        g.Prefs.SetLong("EXP", 21); // the first spin leaves level 1: its reward is paid by the banner, outside the spin
        var t0 = g.Ctx.Clock.Now;
        Spin(g, 0, 4, 1); // loses
        Assert.Equal(2, g.Prefs.GetInt("LEVEL"));
        g.Prefs.SetInt("BET", 1); // 25 a spin from here
        Spin(g, 4, 4, 4); // 25 times the bet
        Spin(g, 0, 0, 0); // three bars, 8 times
        Spin(g, 5, 5, 6); // 20 times, and the bonus game
        // The prize is drawn, not forced, so its amount is taken from the journal, which still
        // holds the last spin after it has settled.
        long prize = g.Balance.Journal.Spin!.PrizeCoins;
        Assert.True(prize > 0);

        var h = g.Maquina.History.Entries;
        Assert.Equal([1L, 2, 3, 4], h.Select(e => e.Spin));
        Assert.Equal([10L, 25, 25, 25], h.Select(e => e.Bet));
        Assert.Equal(Middle(0, 4, 1), h[0].Cells);
        Assert.Equal(Middle(4, 4, 4), h[1].Cells);
        Assert.Equal(Middle(5, 5, 6), h[3].Cells);
        // Wins are multiples of the bet: 25 * 25 = 625, 8 * 25 = 200 and 20 * 25 = 500. The bonus
        // prize is kept apart in Prize and is not part of Win or of the line wins.
        Assert.Equal([0L, 625, 200, 500], h.Select(e => e.Win));
        Assert.Equal([[], [new LineWin(1, 625)], [new LineWin(1, 200)], [new LineWin(1, 500)]], h.Select(e => e.Lines.ToArray()));
        Assert.Equal([false, false, false, true], h.Select(e => e.Bonus));
        Assert.Equal([0L, 0, 0, prize], h.Select(e => e.Prize));
        Assert.All(h, e => Assert.Equal(-1, e.Gap));
        Assert.All(h, e => Assert.InRange(e.At, t0, g.Ctx.Clock.Now));

        // The balances chain: the first from before its charge, the level's reward between the first two.
        Assert.Equal(1000, h[0].Before);
        Assert.Equal(990, h[0].After);
        // Leaving level 1 pays 50 * 1 + 250 = 300, so the second spin starts at 990 + 300 = 1290.
        // It ends at 1290 - 25 + 625 = 1890, which is where the third must start.
        Assert.Equal(h[0].After + 300, h[1].Before);
        Assert.Equal(h[1].After, h[2].Before);
        Assert.Equal(h[2].After, h[3].Before);
        Assert.All(h, e => Assert.Equal(e.Before - e.Bet + e.Win + e.Prize, e.After));
        Assert.Equal(g.Prefs.GetLong("BALANCE"), h[3].After);
    }

    [Fact]
    public void The_hundred_and_first_spin_drops_the_oldest()
    {
        var store = new MemoryPreferences();
        var at = new DateTime(2026, 3, 1, 9, 30, 0);
        var old = Enumerable.Range(1, 100).Select(i => new HistoryEntry
        {
            Spin = i,
            At = at,
            Bet = 10,
            Cells = NoCells,
            Before = 5000,
            After = 4990,
            Gap = 30,
        });
        // History and spin count have to agree: with entries 1 to 100 stored and SPINES at 100,
        // the next spin is numbered 101.
        store.SetString(StoreKeys.SPIN_HISTORY, SpinHistory.Format(old));
        store.SetInt("SPINES", 100);
        var g = Game(store);
        g.Prefs.SetLong("BALANCE", 1000);
        Spin(g, 0, 4, 1);
        var h = g.Maquina.History.Entries;
        Assert.Equal(SpinHistory.Capacity, h.Count);
        // Entries 2 to 101 are exactly one hundred, oldest first, so only number 1 has gone.
        Assert.Equal(2, h[0].Spin);
        Assert.Equal(101, h[^1].Spin);
        // The new entry takes its balance from the store, 1000, and not from the previous entry's
        // After of 4990.
        Assert.Equal(1000, h[^1].Before);
    }

    [Fact]
    public void The_history_survives_a_restart_on_the_same_store_file()
    {
        string dir = Directory.CreateTempSubdirectory("orovane-history-").FullName;
        string path = Path.Combine(dir, "store.db");
        try
        {
            List<HistoryEntry> first;
            // The first store is disposed before the second opens the same path, so the second
            // game can only know what reached the file. The entries are copied to a list inside
            // the block for the comparison later.
            using (var store = new SqlitePreferences(path))
            {
                var g = Game(store);
                g.Prefs.SetLong("BALANCE", 1000);
                Spin(g, 0, 0, 0);
                Spin(g, 0, 4, 1);
                first = g.Maquina.History.Entries.ToList();
            }
            using (var store = new SqlitePreferences(path))
            {
                var g = Game(store, seed: 2);
                Settle(g);
                var again = g.Maquina.History.Entries;
                // Entries hold a Cells array, and arrays compare by reference, so the stored text
                // of each entry is compared instead. That covers what Format writes.
                Assert.Equal(first.Select(SpinHistory.Format), again.Select(SpinHistory.Format));
                Spin(g, 4, 4, 4);
                var h = g.Maquina.History.Entries;
                Assert.Equal([1L, 2, 3], h.Select(e => e.Spin));
                Assert.Equal(h[1].After, h[2].Before);
                Assert.Equal(g.Prefs.GetLong("BALANCE"), h[2].After);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// One long auto-spin run supplies a snapshot per commit; each snapshot is then started as a
    /// game of its own, as if the first had ended right after that write. The checks must hold for
    /// every one, whether the write fell between spins or inside one.
    /// </summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 8)]
    [InlineData(2, 9)]
    public void A_game_ended_after_any_write_recalls_each_spin_once_with_its_balance(int theme, int seed)
    {
        const long start = 100_000;
        var store = new CrashStore();
        var g = Game(store, theme, seed);
        g.Prefs.SetLong("BALANCE", start);
        g.Prefs.SetInt("BET", 2);
        g.Prefs.SetInt("BONUS_2", 250);
        g.Prefs.SetBool(StoreKeys.WelcomePending, false);
        int level0 = g.Prefs.GetInt("LEVEL");
        // Taken after the setup writes, so the loop starts at the first commit of play. Earlier
        // snapshots would lack the starting balance the sums rely on.
        int firstCommit = store.Commits.Count;
        g.Balance.SPIN(true);
        Assert.True(g.Scheduler.RunUntil(() => g.Prefs.GetInt("SPINES") >= 12, 600));
        // Turning AUTO off stops further spins, but one may be under way; Settle lets it finish so
        // that its writes are among the snapshots.
        g.Balance.AUTO = false;
        Settle(g);
        // Guards the test itself: without a paying spin the sums below would say nothing about
        // lost or doubled wins.
        Assert.Contains(g.Maquina.History.Entries, e => e.Paid > 0);

        for (int k = firstCommit; k < store.Commits.Count; k++)
        {
            var h = Game(CrashStore.Reopen(store.Commits[k]), theme, seed: 500 + k);
            Settle(h);
            var entries = h.Maquina.History.Entries;
            int spins = h.Prefs.GetInt("SPINES");
            // The spin numbers must be exactly 1 to SPINES in order, which rules out a missing,
            // repeated or swapped entry. With SPINES at 0 the history must be empty.
            Assert.True(Enumerable.Range(1, spins).Select(i => (long)i).SequenceEqual(entries.Select(e => e.Spin)),
                $"ended after write {k}: spins {string.Join(",", entries.Select(e => e.Spin))} of {spins}");
            Assert.All(entries, e => Assert.Equal(e.Before - e.Bet + e.Paid, e.After));
            // What is not in the spins came from the level rewards, nothing else.
            long fromSpins = entries.Sum(e => e.After - e.Before);
            Assert.Equal(start + fromSpins + Rewards(level0, h.Prefs.GetInt("LEVEL")), h.Prefs.GetLong("BALANCE"));
            if (entries.Count > 0) Assert.Equal(start, entries[0].Before);
        }
    }

    /// <summary>
    /// An unknown text, another version tag, then three h1 lines with one odd field each: three
    /// cells where nine belong, a word for the time, and a line win of 9:5 beside win=0.
    /// </summary>
    public static TheoryData<string> BadLines => new()
    {
        "garbage",
        "h2;spin=1",
        "h1;spin=7;at=2026-03-01T09:30:00;bet=10;cells=0,0,0;lines=;win=0;bonus=0;prize=0;before=10;after=0;gap=1",
        "h1;spin=7;at=yesterday;bet=10;cells=-1,-1,-1,-1,-1,-1,-1,-1,-1;lines=;win=0;bonus=0;prize=0;before=10;after=0;gap=1",
        "h1;spin=7;at=2026-03-01T09:30:00;bet=10;cells=-1,-1,-1,-1,-1,-1,-1,-1,-1;lines=9:5;win=0;bonus=0;prize=0;before=10;after=0;gap=1",
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_line_that_does_not_read_is_set_aside_and_play_goes_on(string bad)
    {
        var store = new MemoryPreferences();
        var good = new HistoryEntry { Spin = 1, At = new DateTime(2026, 3, 1, 9, 30, 0), Bet = 10, Cells = NoCells, Before = 20, After = 10, Gap = -1 };
        string stored = SpinHistory.Format(good) + "\n" + bad;
        store.SetString(StoreKeys.SPIN_HISTORY, stored);
        store.SetInt("SPINES", 1);
        var g = Game(store);
        // The whole stored text is set aside, the good line included, while the good entry also
        // stays in the live history.
        Assert.Equal(stored, g.Prefs.GetString(StoreKeys.SPIN_HISTORY_BAD));
        Assert.Contains(g.Log.Lines, l => l.StartsWith("SPIN HISTORY MALFORMED, 1 line(s) set aside", StringComparison.Ordinal));
        g.Prefs.SetLong("BALANCE", 1000);
        Spin(g, 0, 0, 0);
        var h = g.Maquina.History.Entries;
        Assert.Equal([1L, 2], h.Select(e => e.Spin));
        Assert.Equal(SpinHistory.Format(good), SpinHistory.Format(h[0]));
        // The spin costs 10 and three bars pay 8 * 10 = 80, so the balance is 1000 - 10 + 80 =
        // 1070, and adding the charge back gives 1080.
        Assert.Equal(1080, g.Prefs.GetLong("BALANCE") + 10);
    }

    [Fact]
    public void A_spin_journaled_before_the_balance_was_kept_is_recalled_from_the_balance_it_settles_to()
    {
        // An open spin as an older game journaled it: charged, nothing paid, no balance before.
        var store = new MemoryPreferences();
        store.SetString(StoreKeys.SPIN_JOURNAL,
            "v1;spin=4;bet=10;cells=-1,-1,-1,0,0,0,-1,-1,-1;win=8;coins=80;winpaid=0;bonus=0;prize=0;prizecoins=0;prizepaid=0;closed=0;rewards=0");
        store.SetInt("SPINES", 4);
        store.SetLong("BALANCE", 990);
        var g = Game(store);
        Settle(g);
        var e = Assert.Single(g.Maquina.History.Entries);
        Assert.Equal(4, e.Spin);
        // The record has no balance from before the charge, so it follows from the stored one: 990
        // + 10 = 1000. Paying the 80 coins still owed then gives 990 + 80 = 1070.
        Assert.Equal(1000, e.Before);
        Assert.Equal(1070, e.After);
        Assert.Equal(1070, g.Prefs.GetLong("BALANCE"));
    }

    [Fact]
    public void The_journal_keeps_the_balance_gap_and_time_and_still_reads_the_older_record()
    {
        var e = new SpinEntry { Id = 3, Bet = 10, Cells = NoCells, Before = 1234, Gap = -1, At = new DateTime(2026, 3, 1, 9, 30, 5) };
        Assert.True(SpinJournal.TryParse(SpinJournal.Format(e, 0), out var back, out _));
        Assert.Equal(1234, back!.Before);
        Assert.Equal(-1, back.Gap);
        Assert.Equal(e.At, back.At);
        // Before at -1 and null for Gap and At mean not recorded, and must read back that way. A
        // Gap of -1 is a recorded value, distinct from null.
        Assert.True(SpinJournal.TryParse(SpinJournal.Format(e with { Before = -1, Gap = null, At = null }, 0), out var old, out _));
        Assert.Equal(-1, old!.Before);
        Assert.Null(old.Gap);
        // A field that is present but unreadable fails the whole record; it is not taken as an
        // absent one.
        Assert.False(SpinJournal.TryParse(SpinJournal.Format(e, 0).Replace("gap=-1", "gap=x", StringComparison.Ordinal), out _, out _));
    }
}
