/*
 * Exercises LocalPurchaseService, a store that answers purchases itself and keeps a journal of
 * them in the player's preferences. StoreRig joins it to a scheduler, a log and a list of the
 * reports raised through Updated. Buy starts a purchase, its outcome is reported later, and
 * Acknowledge ends the redelivery of a paid one. A restart is played by building a new rig over
 * the same preferences and calling RestorePending, which reports what is still open at the next
 * scheduler step. The mode belongs to the rig, so one journal can be reopened under another mode.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using static Orovane.Game.Tests.Purchases.StoreRig;

namespace Orovane.Game.Tests.Purchases;

public class LocalPurchaseServiceTests
{
    /// <summary>
    /// The null in the last column means that the purchase must leave no entry in the journal.
    /// </summary>
    public static TheoryData<string, PurchaseState, string, string?> Outcomes => new()
    {
        // how the purchase is answered, the outcome, its reason, and how the journal then lists it
        { "approve", PurchaseState.Completed, "", "completed" },
        { "fail", PurchaseState.Failed, LocalPurchaseService.ReasonDeclined, null },
        { "pending", PurchaseState.Pending, "", "pending" },
        { "confirm-buy", PurchaseState.Completed, "", "completed" },
        { "confirm-cancel", PurchaseState.Cancelled, "", null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_mode_reports_its_outcome_later_never_from_inside_Buy(string answer, PurchaseState state, string reason, string? journaled)
    {
        // The text before the hyphen is the mode and the text after it the button to press:
        // confirm-cancel parses as Confirm and later presses Cancel. Without a hyphen, Split
        // returns the whole word.
        Assert.True(LocalPurchaseService.TryParseMode(answer.Split('-')[0], out var mode));
        var rig = new StoreRig(mode);

        rig.Store.Buy(Pack);

        // A report raised inside Buy would reach the game's handler before the call had returned,
        // so the list must still be empty here.
        Assert.Empty(rig.Reports);
        Assert.True(rig.Store.Busy);
        Assert.Equal(mode == LocalPurchaseMode.Confirm, rig.Store.SheetOpen);
        rig.Scheduler.RunFor(0.1);
        Assert.Empty(rig.Reports); // the sheet waits for the player; the others answer a moment later
        if (answer == "confirm-buy") rig.Store.BuyButton.Press();
        if (answer == "confirm-cancel") rig.Store.CancelButton.Press();
        rig.Settle();

        var r = Assert.Single(rig.Reports);
        Assert.Equal((Pack, state, reason), (r.ProductId, r.State, r.Reason));
        Assert.StartsWith("LT-", r.TransactionId);
        Assert.False(rig.Store.Busy);
        Assert.False(rig.Store.SheetOpen);
        var listed = rig.Store.Journal.SingleOrDefault(e => e.Tx == r.TransactionId);
        // Covers both cases at once: with no entry listed is null and so is the result, otherwise
        // the state is compared in lower case, Completed as completed.
        Assert.Equal(journaled, listed?.State.ToString().ToLowerInvariant());
        if (journaled is null) Assert.Equal("", rig.Journal);
    }

    [Theory]
    [InlineData(LocalPurchaseMode.Approve)]
    [InlineData(LocalPurchaseMode.Confirm)]
    [InlineData(LocalPurchaseMode.Pending)]
    public void The_journal_in_the_player_store_holds_the_purchase_before_the_game_hears_of_it(LocalPurchaseMode mode)
    {
        var rig = new StoreRig(mode);
        var seen = new List<(PurchaseState, bool)>();
        // What a game killed inside its handler would find at its next start: the store as written.
        rig.Store.Updated += r => seen.Add((r.State, new StoreRig(LocalPurchaseMode.Approve, CopyOf(rig.Prefs)).Store.Journal.Any(e => e.Tx == r.TransactionId)));

        rig.BuyAndSettle(Pack);

        // One report is expected, and its true says the transaction was already in the journal.
        // Written afterwards, a paid purchase would be lost if the game died in its handler.
        Assert.Equal([(mode == LocalPurchaseMode.Pending ? PurchaseState.Pending : PurchaseState.Completed, true)], seen);
        // Ties the service's key to the one listed in StoreKeys, so that the two cannot drift
        // apart.
        Assert.Equal(LocalPurchaseService.JournalKey, StoreKeys.STORE_JOURNAL);
    }

    [Fact]
    public void A_paid_purchase_is_delivered_again_at_every_start_until_acknowledged_and_never_after()
    {
        var prefs = new MemoryPreferences();
        var first = new StoreRig(LocalPurchaseMode.Approve, prefs);
        var paid = first.BuyAndSettle(X10);

        first.Store.RestorePending();
        first.Scheduler.Tick();
        Assert.Equal([paid, paid], first.Reports); // within the run too, while unacknowledged

        // Two starts in a row show that delivering a purchase does not count as acknowledging it.
        // The rig is in Confirm mode, yet the delivery needs no press, because the purchase is
        // already paid.
        for (int start = 0; start < 2; start++)
        {
            var again = new StoreRig(LocalPurchaseMode.Confirm, prefs);
            again.Store.RestorePending();
            Assert.Empty(again.Reports); // at the next step, like a phone store
            again.Scheduler.Tick();
            Assert.Equal([paid], again.Reports);
        }

        var acknowledging = new StoreRig(LocalPurchaseMode.Fail, prefs);
        // The transaction is known to this rig only from the journal, so an acknowledgement must
        // work in a later run than the purchase.
        acknowledging.Store.Acknowledge(paid.TransactionId);
        acknowledging.Store.RestorePending();
        acknowledging.Scheduler.Tick();
        Assert.Empty(acknowledging.Reports);

        // One more start proves that the acknowledgement was stored and not just remembered by the
        // rig that made it.
        var later = new StoreRig(LocalPurchaseMode.Approve, prefs);
        later.Store.RestorePending();
        later.Settle();
        Assert.Empty(later.Reports);
    }

    [Fact]
    public void A_consumable_bought_twice_is_two_transactions_and_a_non_consumable_owned_is_refused_even_at_a_later_start()
    {
        var prefs = new MemoryPreferences();
        var rig = new StoreRig(LocalPurchaseMode.Approve, prefs);

        var once = rig.BuyAndSettle(X10);
        rig.Store.Acknowledge(once.TransactionId);
        // The first purchase is acknowledged by now, and a consumable can be bought again under a
        // new transaction id.
        var twice = rig.BuyAndSettle(X10);
        Assert.Equal((PurchaseState.Completed, PurchaseState.Completed), (once.State, twice.State));
        Assert.NotEqual(once.TransactionId, twice.TransactionId);

        var owned = rig.BuyAndSettle(X2);
        Assert.Equal(PurchaseState.Completed, owned.State);
        var beforeCredit = rig.BuyAndSettle(X2); // paid, its delivery still waiting for the acknowledgement
        rig.Store.Acknowledge(owned.TransactionId);
        var again = rig.BuyAndSettle(X2);
        // The refusal holds on both sides of the acknowledgement: while the purchase is paid but
        // not yet credited, and after it.
        Assert.All([beforeCredit, again], r => Assert.Equal((PurchaseState.Failed, LocalPurchaseService.ReasonAlreadyOwned), (r.State, r.Reason)));

        // Confirm mode is used because an accepted purchase would open the sheet, which makes a
        // closed sheet visible proof of the refusal.
        var nextStart = new StoreRig(LocalPurchaseMode.Confirm, prefs);
        nextStart.Store.Buy(X2);
        Assert.False(nextStart.Store.SheetOpen); // refused without asking the player
        nextStart.Scheduler.Tick();
        Assert.Equal(LocalPurchaseService.ReasonAlreadyOwned, Assert.Single(nextStart.Reports).Reason);
        // The second X10 was paid but never acknowledged, so the filter leaves it out, and the
        // refused attempts at X2 are not there either. The two that remain stand in the order they
        // were bought.
        Assert.Equal([once.TransactionId, owned.TransactionId], nextStart.Store.Journal.Where(e => e.State == LocalPurchaseService.EntryState.Acknowledged).Select(e => e.Tx));
    }

    [Theory]
    [InlineData(LocalPurchaseMode.Confirm)]
    [InlineData(LocalPurchaseMode.Approve)]
    public void A_purchase_while_one_is_under_way_fails_busy_at_the_next_step_and_the_first_goes_on(LocalPurchaseMode mode)
    {
        var rig = new StoreRig(mode);
        rig.Store.Buy(Pack);

        rig.Store.Buy(X10);
        Assert.Empty(rig.Reports);
        // A single step delivers the refusal but not the first purchase: Approve needs longer and
        // Confirm waits for a press, so Busy is still true below.
        rig.Scheduler.Tick();
        var busy = Assert.Single(rig.Reports);
        Assert.Equal((X10, PurchaseState.Failed, LocalPurchaseService.ReasonBusy), (busy.ProductId, busy.State, busy.Reason));
        Assert.True(rig.Store.Busy);

        // In Confirm mode the first purchase needs its answer; in Approve mode no sheet is open
        // and settling is enough.
        if (rig.Store.SheetOpen) rig.Store.Confirm();
        rig.Settle();
        Assert.Equal((Pack, PurchaseState.Completed), (rig.Reports[^1].ProductId, rig.Reports[^1].State));
        Assert.Equal(2, rig.Reports.Count);
        // A refused attempt gets a transaction id of its own and does not borrow that of the
        // purchase under way.
        Assert.NotEqual(busy.TransactionId, rig.Reports[^1].TransactionId);
    }

    [Fact]
    public void An_unregistered_product_has_no_listing_and_its_purchase_fails_without_a_sheet()
    {
        var rig = new StoreRig(LocalPurchaseMode.Confirm);
        Assert.Null(rig.Store.Product("tamrin4_500"));

        rig.Store.Buy("tamrin4_500");
        // The failure is still to be reported, but it does not occupy the store: Busy is false
        // before the step that delivers it.
        Assert.False(rig.Store.Busy);
        rig.Scheduler.Tick();
        var r = Assert.Single(rig.Reports);
        Assert.Equal((PurchaseState.Failed, LocalPurchaseService.ReasonUnknownProduct), (r.State, r.Reason));
        Assert.False(rig.Store.Sheet.Visible);
    }

    [Theory]
    [InlineData("tamrin4_1", "$0.99")]
    [InlineData("tamrin4_5", "$4.99")]
    [InlineData("tamrin4_10", "$9.99")]
    [InlineData("tamrin4_25_1", "$24.99")]
    [InlineData("tamrin4_50_2", "$49.99")]
    [InlineData("tamrin4_100", "$99.99")]
    [InlineData("tamrin4_roulette_x2", "$9.99")]
    [InlineData("tamrin4_roulette_x2_1", "$9.99")]
    [InlineData("tamrin4_roulette_x10_2", "$1.99")]
    [InlineData("tamrin4_piggy", "$0.99")]
    [InlineData("tamrin4_7", "$0.99")]
    public void The_catalogue_prices_a_product_by_its_name_after_the_app_prefix(string id, string price)
    {
        var rig = new StoreRig(LocalPurchaseMode.Confirm);
        rig.Store.Initialize([new ProductDefinition(id, ProductKind.Consumable, "A product")]);
        // The whole record is compared, so the kind and title must come through unchanged along
        // with the price.
        Assert.Equal(new StoreProduct(id, ProductKind.Consumable, "A product", price), rig.Store.Product(id));
    }

    [Fact]
    public void A_pending_purchase_never_completes_in_its_run_and_is_declined_once_at_the_next_start()
    {
        var prefs = new MemoryPreferences();
        var run = new StoreRig(LocalPurchaseMode.Pending, prefs);
        var pending = run.BuyAndSettle(Pack);
        Assert.Equal(PurchaseState.Pending, pending.State);
        // Asking for open purchases in the same run must not decline this one; that is left to the
        // next start.
        run.Store.RestorePending();
        run.Scheduler.RunFor(30);
        Assert.Equal([pending], run.Reports); // not completed, not declined in its own run

        var next = new StoreRig(LocalPurchaseMode.Approve, prefs);
        next.Store.RestorePending();
        next.Settle();
        var r = Assert.Single(next.Reports);
        // The decline carries the id of the pending purchase, so the game can match it to the
        // report it had before.
        Assert.Equal((pending.TransactionId, PurchaseState.Failed, LocalPurchaseService.ReasonNotPaid), (r.TransactionId, r.State, r.Reason));
        Assert.Equal(LocalPurchaseService.EntryState.Declined, Assert.Single(next.Store.Journal).State); // kept, not lost

        // The entry is still in the journal as Declined, and a third start must not report it
        // again.
        var third = new StoreRig(LocalPurchaseMode.Pending, prefs);
        third.Store.RestorePending();
        third.Settle();
        Assert.Empty(third.Reports);
    }

    /// <summary>
    /// The texts range from broken JSON through an array, version 2 and a missing entries list to
    /// bad entries: the unknown state paid, no tx, and LT-1 used twice. One bad entry makes the
    /// whole journal unreadable; the good ones beside it are not picked out.
    /// </summary>
    public static TheoryData<string> BrokenJournals => new()
    {
        "{",
        "not a journal",
        "[]",
        """{"version":2,"entries":[]}""",
        """{"version":1}""",
        """{"version":1,"entries":[{"tx":"LT-1","product":"tamrin4_10","kind":"consumable","state":"paid","at":""}]}""",
        """{"version":1,"entries":[{"product":"tamrin4_10","kind":"consumable","state":"completed","at":""}]}""",
        """{"version":1,"entries":[{"tx":"LT-1","product":"tamrin4_10","kind":"consumable","state":"completed","at":""},{"tx":"LT-1","product":"tamrin4_5","kind":"consumable","state":"completed","at":""}]}""",
    };

    [Theory]
    [MemberData(nameof(BrokenJournals))]
    public void A_journal_that_does_not_parse_is_logged_kept_aside_and_the_store_starts_empty(string broken)
    {
        var prefs = new MemoryPreferences();
        // The text has to be stored before the rig is built, because the journal is read during
        // construction: the log line is expected straight afterwards.
        prefs.SetString(LocalPurchaseService.JournalKey, broken);

        var rig = new StoreRig(LocalPurchaseMode.Approve, prefs);

        Assert.Contains(rig.Log.Lines, l => l.Contains("STORE JOURNAL unreadable", StringComparison.Ordinal));
        Assert.Equal(broken, prefs.GetString(LocalPurchaseService.UnreadableJournalKey));
        Assert.Empty(rig.Store.Journal);
        rig.Store.RestorePending();
        rig.Scheduler.Tick();
        Assert.Empty(rig.Reports);
        var paid = rig.BuyAndSettle(Pack);
        Assert.Equal(PurchaseState.Completed, paid.State);
        // The new purchase writes a fresh journal under the normal key, and the text kept aside
        // must survive that.
        Assert.Equal(broken, prefs.GetString(LocalPurchaseService.UnreadableJournalKey));
        Assert.Single(new StoreRig(LocalPurchaseMode.Approve, prefs).Store.Journal);
    }

    [Fact]
    public void The_journal_stays_bounded_but_keeps_what_still_matters()
    {
        var rig = new StoreRig(LocalPurchaseMode.Confirm);
        rig.Store.Buy(X2);
        rig.Store.Confirm();
        // Confirm reports before it returns, so the last report already belongs to this purchase
        // and no scheduler step is needed. The loop below depends on this too.
        var owned = rig.Reports[^1].TransactionId;
        rig.Store.Acknowledge(owned);
        rig.Store.Buy(Pack);
        rig.Store.Confirm();
        // Left unacknowledged on purpose and bought before the loop, so it is older than
        // everything the loop adds.
        var unacknowledged = rig.Reports[^1].TransactionId;

        // Buys 50 more than the limit, each acknowledged and therefore settled, so that trimming
        // has to happen.
        for (int i = 0; i < LocalPurchaseService.SettledKept + 50; i++)
        {
            rig.Store.Buy(X10);
            rig.Store.Confirm();
            rig.Store.Acknowledge(rig.Reports[^1].TransactionId);
        }

        var journal = new StoreRig(LocalPurchaseMode.Confirm, rig.Prefs).Store.Journal;
        // SettledKept + 52 purchases were made and the 50 oldest settled consumables are gone. The
        // two extra entries do not count towards the limit: without the owned X2 it could be
        // bought again, and without the unacknowledged Pack a paid purchase would not be delivered
        // again.
        Assert.Equal(LocalPurchaseService.SettledKept + 2, journal.Count);
        Assert.Contains(journal, e => e.Tx == owned);
        Assert.Contains(journal, e => e.Tx == unacknowledged);
        Assert.Equal(rig.Reports[^1].TransactionId, journal[^1].Tx); // the oldest settled ones went
    }

    /// <summary>
    /// Copies text entries only, which is enough for a probe that reads the journal; numbers and
    /// other types are left out.
    /// </summary>
    private static MemoryPreferences CopyOf(IPreferences prefs)
    {
        var copy = new MemoryPreferences();
        foreach (var e in prefs.Entries())
            if (e.Type == PrefType.Text) copy.SetString(e.Key, (string)e.Value);
        return copy;
    }
}
