/*
 * Runs purchases through the real desk and local store, and checks that a paid product is credited
 * once however often the game restarts. Each `Start` is one launch built over a preference store,
 * so passing the saved entries or the same file to a new `Start` plays the next launch. The
 * purchase journal and the test's coin balance share that store, which lets a snapshot of it stand
 * for the moment the game died. Nothing is answered until `Settle` advances the scheduler.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Tests.Core;
using Orovane.Game.Tests.Economy;
using static Orovane.Game.Tests.Purchases.StoreRig;

namespace Orovane.Game.Tests.Purchases;

/// <summary>The purchase desk over the real local store: every purchase is credited exactly once, whatever start reads what.</summary>
public sealed class PurchaseDeskStoreTests : IDisposable
{
    private const string Coins = "TEST_COINS";
    /// <summary>
    /// The handler adds this amount instead of setting a total, so a second credit would show as
    /// 2000 and not pass unnoticed.
    /// </summary>
    private const long Credit = 1000;

    private readonly PlayerStoreFile _file = new();

    public void Dispose() => _file.Dispose();

    /// <summary>One start of the game as far as purchases go: the store, the desk, a seller of the x10 cursor.</summary>
    private sealed class Start
    {
        public readonly GameContext Ctx;
        public readonly LocalPurchaseService Store;
        public readonly PurchaseDesk Desk;
        public readonly List<PurchaseResult> Handled = new();
        public readonly MemoryLog Log = new();

        /// <summary>
        /// The product is put on sale and `Handled` is hooked before `Open`, so a purchase left
        /// over from an earlier start finds its seller and is recorded. With `open` false the desk
        /// stays closed and the test drives the store itself.
        /// </summary>
        public Start(IPreferences prefs, LocalPurchaseMode mode = LocalPurchaseMode.Confirm, bool open = true)
        {
            Ctx = GameContext.Headless(prefs: prefs, log: Log);
            Store = new LocalPurchaseService(prefs, Ctx.Scheduler, Log, mode);
            Desk = new PurchaseDesk(Ctx, Store);
            Desk.Sell(new ProductDefinition(X10, ProductKind.Consumable, "Wheel x10 cursor"),
                _ => prefs.SetLong(Coins, prefs.GetLong(Coins) + Credit));
            Desk.Handled += Handled.Add;
            if (open) Desk.Open();
        }

        public long Credited => Ctx.Prefs.GetLong(Coins);

        public void Settle() => Ctx.Scheduler.RunFor(2);
    }

    [Fact]
    public void A_game_killed_after_any_write_of_a_purchase_and_its_credit_is_credited_exactly_once()
    {
        var crash = new CrashStore();
        var first = new Start(crash, LocalPurchaseMode.Approve);
        Assert.True(first.Desk.Buy(X10));
        first.Settle();
        Assert.Equal(Credit, first.Credited);
        // Guards the loop below: with fewer writes there would be hardly any moments between
        // payment and acknowledgement to test.
        Assert.True(crash.Commits.Count >= 3, "the journal, the credit with its note, the acknowledgement");

        // Every state a kill could leave: nothing written yet, then the store after each write.
        var states = new List<IReadOnlyList<PrefEntry>> { Array.Empty<PrefEntry>() };
        states.AddRange(crash.Commits);
        // Index of the first state that holds the journal. States before it know of no payment, so
        // they owe nothing.
        int paid = states.FindIndex(s => s.Any(e => e.Key == LocalPurchaseService.JournalKey));
        Assert.Equal(1, paid); // the purchase is journaled by the store's first write

        var credited = new List<long>();
        var owedAfter = new List<int>();
        foreach (var state in states)
        {
            var next = new Start(CrashStore.Reopen(state));
            next.Settle();
            // A second restart, from what the first one left behind, would expose a purchase
            // credited again because its acknowledgement was not kept.
            var again = new Start(CrashStore.Reopen(next.Ctx.Prefs.Entries()));
            again.Settle();
            credited.Add(again.Credited);
            owedAfter.Add(again.Store.Journal.Count(e => e.State == LocalPurchaseService.EntryState.Completed));
        }

        // With three commits there are four states and `paid` is 1, so the expected balances are
        // 0, 1000, 1000, 1000.
        Assert.Equal(states.Select((_, i) => i < paid ? 0 : Credit), credited);
        // A journal entry still `Completed` would be a payment never acknowledged, even where the
        // balance is right.
        Assert.All(owedAfter, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_transaction_delivered_twice_is_credited_once_and_acknowledged()
    {
        var crash = new CrashStore();
        var first = new Start(crash, LocalPurchaseMode.Approve);
        first.Desk.Buy(X10);
        first.Settle();
        var paidOnly = crash.Commits[0]; // journaled, not yet credited

        var next = new Start(CrashStore.Reopen(paidOnly));
        next.Store.RestorePending(); // a second delivery before the first is handled
        next.Settle();

        Assert.Equal(Credit, next.Credited);
        Assert.Equal(2, next.Handled.Count);
        // Both deliveries reach `Handled` with the same transaction and state, so the two pairs
        // collapse into one.
        Assert.Single(next.Handled.Select(r => (r.TransactionId, r.State)).Distinct());
        Assert.Equal(LocalPurchaseService.EntryState.Acknowledged, Assert.Single(next.Store.Journal).State);
        Assert.Contains(next.Log.Lines, l => l.Contains("credited already", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses a store file on disk, reopened for each start, where the other tests use in-memory
    /// snapshots.
    /// </summary>
    [Fact]
    public void A_paid_unacknowledged_purchase_survives_closing_the_store_file_and_is_credited_at_the_next_open()
    {
        string tx;
        {
            // Paid, and the game ends before anything listens to the report.
            var run = new Start(_file.Open(new MemoryLog()), LocalPurchaseMode.Approve, open: false);
            run.Store.Initialize(Products);
            run.Store.Buy(X10);
            run.Settle();
            tx = Assert.Single(run.Store.Journal).Tx;
            Assert.Equal(0, run.Credited);
        }

        var next = new Start(_file.Open(new MemoryLog()));
        next.Settle();
        Assert.Equal((tx, PurchaseState.Completed), (Assert.Single(next.Handled).TransactionId, next.Handled[0].State));
        Assert.Equal(Credit, next.Credited);

        // A third start finds nothing left to deliver, yet the desk still knows the transaction as
        // credited.
        var after = new Start(_file.Open(new MemoryLog()));
        after.Settle();
        Assert.Empty(after.Handled);
        Assert.Equal(Credit, after.Credited);
        Assert.True(after.Desk.Credited(tx));
    }
}
