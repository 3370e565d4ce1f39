/*
 * Ends games at chosen writes and checks that the next start brings the balance to the exact coin.
 * CrashStore keeps a snapshot of the store per commit, and Reopen turns one into a store for a new
 * game, whose start settles the open spin and the rewards still pending in the journal. Game
 * builds, Settle runs the scheduler until that work is over, and the balance is compared with a
 * sum made from charges, wins, prizes and level rewards. The last tests cover the journal's text:
 * what is refused, and what reads back.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Tests.Economy;

/// <summary>
/// The spin journal: a game ended at any write of a spin (a kill, a quit, a power cut) is settled at
/// the next start, so that no coin is lost or created and no outcome is drawn again.
/// </summary>
public class SpinJournalTests
{
    /// <summary>
    /// Far above what the auto-spin run stakes, 25 spins at 50 being 1,250, so play does not stop
    /// for lack of coins.
    /// </summary>
    private const long Start = 100_000;

    /// <summary>The theme's game on <paramref name="store"/>; reels forced to one symbol each when given.</summary>
    private static HeadlessGame Game(IPreferences store, int theme = 0, int seed = 1) =>
        new(theme, seed, beforeStart: x => x.Maquina.Children = HeadlessGame.SymbolsPaying(25), prefs: store);

    /// <summary>Runs a restarted game until the settlement and every level-up banner are over.</summary>
    private static void Settle(HeadlessGame g)
    {
        // Both conditions are needed: ENJUEGO can be false while a level's reward still waits for
        // its banner to pay it.
        Assert.True(g.Scheduler.RunUntil(() => !g.Maquina.ENJUEGO && g.Balance.Journal.PendingRewards == 0, 60));
        g.Scheduler.RunFor(5);
    }

    /// <summary>
    /// Sums 50 * l + 250 over the levels left, toLevel excluded: from 1 to 3 it is 300 + 350 = 650,
    /// and no level gained gives 0.
    /// </summary>
    private static long Rewards(int fromLevel, int toLevel)
    {
        long sum = 0;
        for (int l = fromLevel; l < toLevel; l++) sum += 50L * l + 250;
        return sum;
    }

    /// <summary>Per spin number, every coin it is worth, from the game's own lines.</summary>
    private static Dictionary<int, long> Worth(MemoryLog log)
    {
        var worth = new Dictionary<int, long>();
        foreach (var line in log.Lines)
        {
            // The charge line sets a spin's worth and the bonus line adds to it. The charge line
            // must come first in the log, since += throws on a spin number not yet in the
            // dictionary.
            var m = Regex.Match(line, @"^SPIN (\d+) CHARGED \d+ WORTH (\d+)$");
            if (m.Success) worth[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            m = Regex.Match(line, @"^SPIN (\d+) BONUS WORTH (\d+)$");
            if (m.Success) worth[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] += long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        return worth;
    }

    /// <summary>
    /// The uninterrupted run gives the worth of each spin; every snapshot of it is then restarted
    /// and its balance compared with the books up to that point. A coin lost, paid twice or drawn
    /// anew shows up as a difference.
    /// </summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 8)]
    [InlineData(2, 9)]
    public void A_game_ended_after_any_write_of_auto_spin_is_settled_to_the_coin(int theme, int seed)
    {
        var store = new CrashStore();
        var g = Game(store, theme, seed);
        g.Prefs.SetLong("BALANCE", Start);
        g.Prefs.SetInt("BET", 2);
        g.Prefs.SetInt("BONUS_2", 250); // bonus games often on the five-line theme
        g.Prefs.SetBool(StoreKeys.WelcomePending, false);
        // Index of the first commit made by play; the snapshots before it belong to the setup.
        int firstCommit = store.Commits.Count;
        int level0 = g.Prefs.GetInt("LEVEL");
        g.Balance.SPIN(true);
        Assert.True(g.Scheduler.RunUntil(() => g.Prefs.GetInt("SPINES") >= 25, 600));
        g.Balance.AUTO = false;
        Settle(g);
        var worth = Worth(g.Log);
        const long bet = 50;
        // These two checks guard the run itself: without several levels and wins the comparison
        // below would exercise little more than charges.
        Assert.True(g.Prefs.GetInt("LEVEL") > level0 + 1, "the run gains levels");
        Assert.True(worth.Values.Count(w => w > 0) >= 3, "the run wins");

        int settled = 0;
        for (int k = firstCommit; k < store.Commits.Count; k++)
        {
            // The seed differs from the first run's, so an outcome drawn again instead of read
            // from the journal would be likely to differ from the logged worth.
            var h = Game(CrashStore.Reopen(store.Commits[k]), theme, seed: 1000 + k);
            Settle(h);
            int spins = h.Prefs.GetInt("SPINES");
            var last = h.Balance.Journal.Spin;
            if (h.Log.Contains("RESUMED")) settled++;
            // Charges for all spins come off, and rewards for the levels reached are added. The
            // stake is 50 throughout, as BET 2 selects it.
            long expected = Start - bet * spins + Rewards(level0, h.Prefs.GetInt("LEVEL"));
            // Stops before the last spin, whose worth comes from its own journal entry: its bonus
            // prize may have been drawn only after the restart, and then need not match the first
            // run's. With 3 spins the sum is worth[1] + worth[2] + last.Worth.
            for (int i = 1; i < spins; i++) expected += worth[i];
            if (spins > 0)
            {
                Assert.NotNull(last);
                Assert.Equal(spins, last.Id);
                Assert.True(last.Closed);
                expected += last.Worth;
            }
            Assert.True(expected == h.Prefs.GetLong("BALANCE"), $"ended after write {k}: balance {h.Prefs.GetLong("BALANCE")}, books say {expected}");
            Assert.Equal(0, h.Balance.Journal.PendingRewards);
        }
        // Many snapshots must have fallen inside a spin; otherwise the loop would mostly have
        // restarted games with nothing to settle.
        Assert.True(settled > 20, $"only {settled} interrupted spins");
    }

    public static TheoryData<int, int, int, long> Outcomes => new()
    {
        // reels, what the spin pays at bet 10 beyond its charge
        { 0, 4, 1, 0 },      // a losing spin stays lost
        { 4, 4, 4, 250 },    // three of a kind
        { 0, 0, 0, 80 },     // three bars
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void An_interrupted_spin_is_paid_once_on_its_own_cells_even_if_the_settlement_is_interrupted(int s0, int s1, int s2, long pays)
    {
        var store = new CrashStore();
        var g = Game(store);
        g.ForceReels(s0, s1, s2);
        g.Prefs.SetLong("BALANCE", 1000);
        // The count before SPIN is the index of the first commit SPIN makes. That snapshot has the
        // charge and the journaled outcome, but no win paid yet.
        int charged = store.Commits.Count;
        g.Balance.SPIN(false);
        var afterCharge = store.Commits[charged];

        var settleStore = new CrashStore(afterCharge);
        // The outcome comes from the journal, not from a new draw: the reels now hold other weights.
        settleStore.SetString("MAQ_FREQ", "0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-1-1-1-0-0-0");
        // Counted after the weights are changed but before the game is built, so the second loop
        // also covers writes made during the start.
        int before = settleStore.Commits.Count;
        var h = Game(settleStore, seed: 99);
        // Checked before Settle: the middle row, indexes 3 to 5, is back as soon as the game has
        // started.
        Assert.Equal([s0, s1, s2], h.Maquina.COMB.Skip(3).Take(3).ToArray());
        Settle(h);
        // The charge was already in the snapshot and must not be taken again. For three of a kind:
        // 1000 - 10 + 250 = 1240.
        Assert.Equal(1000 - 10 + pays, h.Prefs.GetLong("BALANCE"));
        Assert.Equal([-1, s1, -1], h.Reels.Shown(1));
        Assert.Contains("AVISO", h.Carteles.Requested);
        Assert.Contains(h.Log.Lines, l => l.StartsWith("AVISO SPIN RESUMED", StringComparison.Ordinal));
        Assert.True(h.Balance.Journal.Spin!.Closed);
        // Rake.win is in multiples of the bet, not coins: 250 / 10 = 25, and 0 for a losing spin.
        Assert.Equal(pays > 0 ? pays / 10f : 0f, h.Rake.win);

        // Ended again at any write of the settlement: the next start pays what is left, no more.
        for (int k = before; k < settleStore.Commits.Count; k++)
        {
            var again = Game(CrashStore.Reopen(settleStore.Commits[k]), seed: 7);
            Settle(again);
            Assert.Equal(1000 - 10 + pays, again.Prefs.GetLong("BALANCE"));
            Assert.Equal(pays > 0 ? pays / 10f : 0f, again.Rake.win);
        }
    }

    [Fact]
    public void A_bonus_game_interrupted_after_its_prize_was_drawn_pays_that_prize()
    {
        var store = new CrashStore();
        var g = Game(store);
        g.ForceReels(5, 5, 6); // pays 20 times the bet and starts the bonus game
        g.Prefs.SetLong("BALANCE", 1000);
        g.Balance.SPIN(false);
        // Stops at the moment the prize is fixed but not yet paid, the one stretch where a restart
        // could either lose it or draw another.
        Assert.True(g.Scheduler.RunUntil(() => g.Balance.Journal.Spin?.Bonus == BonusStage.Drawn, 30));
        var drawn = g.Balance.Journal.Spin!;
        Assert.False(drawn.PrizePaid);

        var h = Game(CrashStore.Reopen(store.Commits[^1]), seed: 4242);
        Settle(h);
        // The line win is 20 * 10 = 200 and the prize is the one journaled before the end,
        // whatever the new seed would have drawn.
        Assert.Equal(1000 - 10 + 200 + drawn.PrizeCoins, h.Prefs.GetLong("BALANCE"));
        Assert.Equal(drawn.Prize, h.Balance.Journal.Spin!.Prize);
        Assert.Contains(h.Log.Lines, l => l.Contains("BONUS RESUMED AT THE PRIZE", StringComparison.Ordinal));
        Assert.Equal(1f, h.Rake.bonus);
        // Both terms are multiples of the bet, so the line win's 20 and the drawn prize add up
        // directly.
        Assert.Equal(20f + drawn.Prize, h.Rake.win);
    }

    [Fact]
    public void A_level_up_reward_the_banner_never_paid_is_paid_at_the_next_start_once()
    {
        var store = new CrashStore();
        var g = Game(store);
        g.ForceReels(0, 4, 1);
        g.Prefs.SetLong("BALANCE", 1000);
        g.Prefs.SetLong("EXP", 21); // the next spin leaves level 1
        g.Balance.SPIN(false);
        Assert.Equal(2, g.Prefs.GetInt("LEVEL"));
        // The level rises inside the SPIN call, before the scheduler has run a frame, so the
        // newest snapshot has level 2 and an unpaid reward.
        var quitBeforeBanner = store.Commits[^1];
        Assert.Contains(quitBeforeBanner, e => e.Key == "LEVEL" && (int)e.Value == 2);

        var h = Game(CrashStore.Reopen(quitBeforeBanner));
        Settle(h);
        Assert.Equal(1000 - 10 + 300, h.Prefs.GetLong("BALANCE"));
        // Starts once more from the settled store: the 300 paid by the previous start must not be
        // paid again.
        var again = Game(CrashStore.Reopen(h.Prefs.Entries()));
        Settle(again);
        Assert.Equal(1000 - 10 + 300, again.Prefs.GetLong("BALANCE"));
    }

    [Fact]
    public void A_pending_reward_and_a_level_gained_at_start_are_each_paid_once()
    {
        var store = new MemoryPreferences();
        var first = Game(store);
        first.Prefs.SetLong("BALANCE", 1000);
        first.Prefs.SetLong("EXP", 30); // beyond level 1's threshold: the next start gains level 2
        // A null entry writes a record with no spin, only the pending reward. It goes in after the
        // first game is built, so only the second game reads it.
        store.SetString(StoreKeys.SPIN_JOURNAL, SpinJournal.Format(null, 300)); // a reward of an earlier level, never paid
        var g = Game(store);
        Settle(g);
        Assert.Equal(2, g.Prefs.GetInt("LEVEL"));
        // One 300 is the journaled reward; the other is for leaving level 1 during the start, 50 *
        // 1 + 250.
        Assert.Equal(1000 + 300 + 300, g.Prefs.GetLong("BALANCE"));
        Assert.Equal(0, g.Balance.Journal.PendingRewards);
    }

    [Fact]
    public void Two_level_ups_in_one_spin_show_two_banners_and_pay_both()
    {
        var g = Game(new MemoryPreferences());
        g.ForceReels(0, 4, 1);
        g.Prefs.SetLong("BALANCE", 1000);
        g.Prefs.SetLong("EXP", 100); // beyond the thresholds of levels 1 and 2
        var shown = new List<string>();
        // Runs each frame while a banner may stay up for many, so a text is noted only when it
        // differs from the last. The rewards of 300 and 350 make the two texts differ.
        g.Scheduler.AddUpdate(() =>
        {
            if (g.Carteles.LEVEL_UP.Visible && (shown.Count == 0 || shown[^1] != g.Carteles.TX_LEVEL_UP.Text)) shown.Add(g.Carteles.TX_LEVEL_UP.Text);
        });
        g.Balance.SPIN(false);
        Assert.Equal(3, g.Prefs.GetInt("LEVEL"));
        Settle(g);
        Assert.Equal(2, shown.Count);
        Assert.EndsWith("300", shown[0], StringComparison.Ordinal);
        Assert.EndsWith("350", shown[1], StringComparison.Ordinal);
        Assert.Equal(1000 - 10 + 300 + 350, g.Prefs.GetLong("BALANCE"));
    }

    /// <summary>
    /// Each case is refused as a whole: unknown text, another version, missing fields, a cell of 9,
    /// a win that is not a number, and a negative reward.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("v2;rewards=0")]
    [InlineData("v1;spin=3;bet=10;rewards=5")]
    [InlineData("v1;spin=3;bet=10;cells=0,1,2,3,4,5,6,7,9;win=1;coins=10;winpaid=0;bonus=0;prize=0;prizecoins=0;prizepaid=0;closed=0;rewards=0")]
    [InlineData("v1;spin=3;bet=10;cells=0,1,2,3,4,5,6,7,1;win=NaN;coins=10;winpaid=0;bonus=0;prize=0;prizecoins=0;prizepaid=0;closed=0;rewards=0")]
    [InlineData("v1;rewards=-300")]
    public void A_malformed_journal_is_logged_and_set_aside_and_the_game_starts(string text)
    {
        var store = new MemoryPreferences();
        var first = Game(store);
        first.Prefs.SetLong("BALANCE", 1000);
        store.SetString(StoreKeys.SPIN_JOURNAL, text);
        var g = Game(store);
        Assert.Contains(g.Log.Lines, l => l.StartsWith("SPIN JOURNAL MALFORMED", StringComparison.Ordinal));
        Assert.Equal(text, store.GetString(StoreKeys.SPIN_JOURNAL_BAD));
        // Nothing from a refused record reaches the balance; the -300 case would otherwise take
        // coins away.
        Assert.Equal(1000, store.GetLong("BALANCE"));
        g.Balance.SPIN(false);
        Assert.True(g.RunUntilIdle());
        Assert.True(g.Balance.Journal.Spin!.Closed);
    }

    [Fact]
    public void The_record_reads_back_as_written()
    {
        var e = new SpinEntry
        {
            Id = 12,
            Bet = 2500,
            Cells = [-1, 3, -1, 5, -1, 6, -1, 0, -1],
            Win = 0.1f,
            WinCoins = 250,
            WinPaid = true,
            Bonus = BonusStage.Drawn,
            Prize = 1.7f,
            PrizeCoins = 4250,
            PrizePaid = false,
        };
        string text = SpinJournal.Format(e, 650);
        // Pins the stored format: flags as 1 or 0, the bonus stage as its number, decimals with a
        // point. Balance, gap and time are left out when not recorded.
        Assert.Equal("v1;spin=12;bet=2500;cells=-1,3,-1,5,-1,6,-1,0,-1;win=0.1;coins=250;winpaid=1;bonus=2;prize=1.7;prizecoins=4250;prizepaid=0;closed=0;rewards=650", text);
        Assert.True(SpinJournal.TryParse(text, out var back, out long rewards));
        Assert.Equal(650, rewards);
        // Record equality compares arrays by reference, so the parsed array is put into the copy
        // and the cells are compared by content on the next line.
        Assert.Equal(e with { Cells = back!.Cells }, back);
        Assert.Equal(e.Cells, back.Cells);
        // Only the unpaid part is owed: the 250 coins of the win are marked paid, the prize of
        // 4250 is not.
        Assert.Equal(4250, back.Owed);
    }
}
