/*
 * Simulates the game dying after each saved write of a wheel opening and checks that a restart
 * still pays exactly what is owed. One full run with an x10 purchase is recorded in a CrashStore,
 * whose Commits hold the saved state after each write. Each of those states then starts a new
 * WheelGame, which resumes the wheel if it is still pending. A second test feeds in an unreadable
 * record and expects a fresh wheel.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Tests.Economy;
using Orovane.Game.Wheel;

namespace Orovane.Game.Tests.Wheel;

public class WheelResumeTests
{
    [Fact]
    public void A_restart_after_any_single_write_pays_the_wheel_once_on_the_segment_it_drew()
    {
        var crash = new CrashStore();
        var g = new WheelGame(prefs: crash, seed: 3);
        g.Scheduler.RunFor(1);
        var w = g.Wheel;
        long start = g.Balance;
        int buy = g.Prefs.GetInt(StoreKeys.BUY);
        // Counted after start-up has settled, so index first is the opening's own first write and
        // start-up writes stay out of the replay.
        int first = crash.Commits.Count;

        g.Open();
        g.Press(w.COMPRA_X10);
        var x10 = g.Pay();
        g.Scheduler.RunUntil(() => !w.ANIMANDO, 5);
        g.Spin();
        int won = w.Ganador;
        var prizes = w.Prizes;
        Assert.Equal(start + prizes.Total(won, false, true), g.Balance);
        int last = crash.Commits.Count;
        // FindIndex gives -1 when the transaction never appears, and the range check below then
        // fails.
        int credited = crash.Commits.FindIndex(c => Value(c, StoreKeys.PURCHASES_CREDITED).Contains(x10.TransactionId, StringComparison.Ordinal));
        Assert.InRange(credited, first, last - 1);
        // The store journals the paid x10 in a write of its own, before the game hears of it.
        int paid = crash.Commits.FindIndex(c => Value(c, StoreKeys.STORE_JOURNAL).Contains(x10.TransactionId, StringComparison.Ordinal));
        Assert.InRange(paid, first + 1, credited - 1);

        // The opening, the x10 paid (the store's journal), credited, acknowledged, the segment drawn, the
        // prize credited: six writes, the last one closing.
        int resumed = 0, drawnKept = 0;
        for (int k = first; k < last; k++)
        {
            // Index k is the state just after that write, as if the game had ended before the next
            // one.
            var state = crash.Commits[k];
            // The store's journal, in the same store, delivers the x10 again until the game has credited it.
            var r = new WheelGame(prefs: CrashStore.Reopen(state), seed: 1000 + k);
            var kept = WheelOpening.TryParse(Value(state, StoreKeys.DIARIO_ABIERTO), out var o) ? o : null;
            if (r.Wheel.PENDIENTE)
            {
                resumed++;
                r.Open();
                Assert.True(r.Log.Contains("DAILY WHEEL RESUMED"), "commit " + k);
                // An x10 paid before the game ended is the resumed opening's, credited or delivered again.
                Assert.True(r.Wheel.SPIN_X10 == k >= paid, "commit " + k + ": the resumed opening has its x10 once paid");
                // The spin button does nothing while the x10 cell swings in, so the spin has to
                // wait for it.
                r.Scheduler.RunUntil(() => !r.Wheel.ANIMANDO, 5);
                r.Spin();
                // The restarted game has a different seed, so landing on the same segment shows
                // that the record decided it and not a new draw.
                if (kept is { IsDrawn: true })
                {
                    drawnKept++;
                    Assert.Equal(won, r.Wheel.Ganador);
                }
            }
            // Ganador stays negative when this run did not spin. That happens after the last
            // write, where the first run's prize is already in the saved balance.
            int landed = r.Wheel.Ganador >= 0 ? r.Wheel.Ganador : won;
            long owed = prizes.Total(landed, false, k >= paid);
            Assert.True(owed == r.Balance - start, $"commit {k}: paid {r.Balance - start}, owed {owed}");
            // The purchase count rises by 2 once, even where the store delivers the x10 a second
            // time.
            Assert.Equal(buy + (k >= paid ? 2 : 0), r.Prefs.GetInt(StoreKeys.BUY));
            Assert.False(r.Wheel.PENDIENTE);
            Assert.False(r.Prefs.HasKey(StoreKeys.DIARIO_ABIERTO), "commit " + k + ": the record outlived the credit");
        }
        // Only the state after the final write has nothing to resume, and only the state between
        // draw and credit holds a drawn segment.
        Assert.True(resumed == 5 && drawnKept == 1 && last - first == 6, $"resumed {resumed}, drawn kept {drawnKept} of {last - first}");
    }

    [Fact]
    public void A_damaged_record_is_logged_and_offers_the_wheel_unspun()
    {
        var prefs = new MemoryPreferences();
        // The segment is not a number and the x10 field is missing, so nothing can be recovered
        // from this record.
        prefs.SetString(StoreKeys.DIARIO_ABIERTO, "v1;open=1;drawn=banana");
        var g = new WheelGame(prefs: prefs);
        Assert.True(g.Wheel.PENDIENTE);
        Assert.True(g.Log.Contains("DIARIO_ABIERTO MALFORMED"));
        long before = g.Balance;
        g.Open();
        g.Spin();
        Assert.Equal(before + g.Wheel.Prizes.P(g.Wheel.Ganador), g.Balance);
        Assert.False(g.Prefs.HasKey(StoreKeys.DIARIO_ABIERTO));
        // Reading the record at start-up and again at the opening must not log it twice.
        Assert.Single(g.Log.Lines, l => l.Contains("MALFORMED", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing key or a value that is not a string gives an empty string, so callers can search
    /// or parse the result without a null check.
    /// </summary>
    private static string Value(IReadOnlyList<PrefEntry> state, string key) =>
        state.Where(e => e.Key == key).Select(e => e.Value as string).FirstOrDefault() ?? "";
}
