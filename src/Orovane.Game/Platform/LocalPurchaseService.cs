using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Platform;

/// <summary>How the local store answers a purchase.</summary>
public enum LocalPurchaseMode
{
    /// <summary>The store's sheet opens; the player chooses Buy or Cancel.</summary>
    Confirm,

    /// <summary>Every purchase completes a moment later without a sheet (tests, stages, the demo).</summary>
    Approve,

    /// <summary>Every purchase fails a moment later; nothing is charged.</summary>
    Fail,

    /// <summary>Every purchase is accepted as a deferred payment that never completes in this run.</summary>
    Pending,
}

/// <summary>
/// The in-app store of a machine without a phone store: a catalogue of our own, a confirmation sheet
/// drawn by the game, and a journal in the player store that keeps every paid purchase until the game
/// acknowledges it. It behaves like a phone store's billing service: outcomes arrive through
/// <see cref="Updated"/> on the main thread (from the sheet's buttons or a scheduler step, never from
/// inside <see cref="Buy"/>), a paid purchase is journaled before it is reported, and a paid one that
/// was never acknowledged is reported again by <see cref="RestorePending"/>.
/// </summary>
/// <remarks>
/// A pending (deferred) purchase is journaled as pending and never completes in the run that made it.
/// Nobody can approve a deferred payment on this machine, so at the next start
/// <see cref="RestorePending"/> declines every pending purchase an earlier run left, whatever the mode:
/// the journal keeps it as declined and the game hears it once as Failed ("payment was not completed").
/// It is neither lost nor delivered as paid, and nothing was charged.
/// A non-consumable with a paid entry is owned: a new purchase of it fails "already owned", also while
/// the paid entry waits for its acknowledgement (<see cref="RestorePending"/> delivers that one).
/// </remarks>
public sealed class LocalPurchaseService : IPurchaseService
{
    /// <summary>The player-store key of the journal (Text, one versioned record).</summary>
    public const string JournalKey = "STORE_JOURNAL";

    /// <summary>Where a journal that does not parse is kept aside, for support, before the store starts afresh.</summary>
    public const string UnreadableJournalKey = "STORE_JOURNAL_UNREADABLE";

    public const int JournalVersion = 1;

    /// <summary>Settled entries (acknowledged consumables, declined ones) kept beyond which the oldest are dropped.</summary>
    public const int SettledKept = 300;

    /// <summary>Real seconds between a purchase and its outcome when no sheet is shown.</summary>
    public const double AnswerDelay = 0.4;

    public const string ReasonBusy = "busy";
    public const string ReasonAlreadyOwned = "already owned";
    public const string ReasonUnknownProduct = "not a product of this store";
    public const string ReasonDeclined = "declined by the test store";
    public const string ReasonNotPaid = "payment was not completed";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    private readonly IPreferences _prefs;
    private readonly Scheduler _scheduler;
    private readonly ILog _log;
    private readonly Dictionary<string, StoreProduct> _catalogue = new(StringComparer.Ordinal);
    private readonly List<Entry> _journal;
    private readonly HashSet<string> _issued = new(StringComparer.Ordinal);
    // Pending purchases an earlier run left: declined at the first RestorePending.
    private readonly List<string> _earlierPending;
    private readonly PurchaseSheet _sheet;
    private Attempt? _current;

    private sealed record Attempt(StoreProduct Product, string TransactionId, string Payload);

    public LocalPurchaseService(IPreferences prefs, Scheduler scheduler, ILog log, LocalPurchaseMode mode = LocalPurchaseMode.Confirm)
    {
        _prefs = prefs;
        _scheduler = scheduler;
        _log = log;
        Mode = mode;
        _journal = ReadJournal();
        _earlierPending = _journal.Where(e => e.State == EntryState.Pending).Select(e => e.Tx).ToList();
        _sheet = new PurchaseSheet(scheduler, Confirm, Cancel);
        _log.Info("STORE LOCAL mode=" + ModeName(mode) + " journal=" + _journal.Count.ToString(CultureInfo.InvariantCulture));
    }

    public LocalPurchaseMode Mode { get; }

    /// <summary>The store's sheet (full canvas, centred like the other full-canvas roots); hidden while closed.</summary>
    public Node Sheet => _sheet.Root;

    /// <summary>The sheet asks the player to choose.</summary>
    public bool SheetOpen => _current is not null && Mode == LocalPurchaseMode.Confirm;

    /// <summary>The sheet's Buy and Cancel buttons, for the key routing and the tests.</summary>
    public Button BuyButton => _sheet.Buy;
    public Button CancelButton => _sheet.Cancel;

    public bool Busy => _current is not null;

    public event Action<PurchaseResult>? Updated;

    // ---- catalogue ----

    public void Initialize(IReadOnlyList<ProductDefinition> products)
    {
        _catalogue.Clear();
        foreach (var p in products) _catalogue[p.Id] = new StoreProduct(p.Id, p.Kind, p.Title, PriceOf(p.Id));
        _log.Info("STORE CATALOGUE " + (_catalogue.Count == 0 ? "(nothing sold yet)" : string.Join(", ", _catalogue.Values.Select(p => p.Id + " " + p.Price))));
    }

    public StoreProduct? Product(string productId) => _catalogue.GetValueOrDefault(productId);

    /// <summary>
    /// The product's name in the catalogue: the identifier without the app's prefix and without the
    /// theme number a theme other than the first appends ("tamrin4_roulette_x2_1" is "roulette_x2",
    /// "tamrin4_10_2" is "10").
    /// </summary>
    public static string NameOf(string productId)
    {
        int cut = productId.IndexOf('_', StringComparison.Ordinal);
        var name = cut < 0 ? productId : productId[(cut + 1)..];
        int last = name.LastIndexOf('_');
        if (last > 0 && last < name.Length - 1 && name[(last + 1)..].All(char.IsAsciiDigit)) name = name[..last];
        return name;
    }

    /// <summary>The local catalogue's price of a product.</summary>
    public static string PriceOf(string productId) => NameOf(productId) switch
    {
        "1" => "$0.99",
        "5" => "$4.99",
        "10" => "$9.99",
        "25" => "$24.99",
        "50" => "$49.99",
        "100" => "$99.99",
        "roulette_x2" => "$9.99",
        "roulette_x10" => "$1.99",
        "cerdo" => "$4.99",
        _ => "$0.99",
    };

    public static bool TryParseMode(string? text, out LocalPurchaseMode mode)
    {
        mode = LocalPurchaseMode.Confirm;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "confirm": mode = LocalPurchaseMode.Confirm; return true;
            case "approve": mode = LocalPurchaseMode.Approve; return true;
            case "fail": mode = LocalPurchaseMode.Fail; return true;
            case "pending": mode = LocalPurchaseMode.Pending; return true;
            default: return false;
        }
    }

    public static string ModeName(LocalPurchaseMode mode) => mode.ToString().ToLowerInvariant();

    // ---- purchases ----

    public void Buy(string productId, string payload = "")
    {
        payload ??= "";
        var tx = NewTransactionId();
        if (_current is not null)
        {
            _log.Info("STORE BUY " + productId + " refused: " + _current.Product.Id + " is under way");
            Later(new PurchaseResult(productId, tx, PurchaseState.Failed, ReasonBusy, payload));
            return;
        }
        if (Product(productId) is not { } product)
        {
            _log.Warn("STORE BUY " + productId + " refused: not in the catalogue");
            Later(new PurchaseResult(productId, tx, PurchaseState.Failed, ReasonUnknownProduct, payload));
            return;
        }
        if (product.Kind == ProductKind.NonConsumable && _journal.Any(e => e.Product == productId && e.State is EntryState.Completed or EntryState.Acknowledged))
        {
            _log.Info("STORE BUY " + productId + " refused: already owned");
            Later(new PurchaseResult(productId, tx, PurchaseState.Failed, ReasonAlreadyOwned, payload));
            return;
        }

        _current = new Attempt(product, tx, payload);
        _log.Info("STORE BUY " + productId + " " + tx + " (" + ModeName(Mode) + ")");
        if (Mode == LocalPurchaseMode.Confirm)
        {
            _sheet.Open(product.Title, product.Price);
            return;
        }
        var attempt = _current;
        _scheduler.Start(AnswerLater(attempt), "STORE_ANSWER");
    }

    private IEnumerable<Wait?> AnswerLater(Attempt attempt)
    {
        yield return Wait.RealSeconds(AnswerDelay);
        if (!ReferenceEquals(_current, attempt)) yield break;
        switch (Mode)
        {
            case LocalPurchaseMode.Approve:
                Complete(attempt);
                break;
            case LocalPurchaseMode.Pending:
                _journal.Add(new Entry(attempt.TransactionId, attempt.Product.Id, attempt.Product.Kind, EntryState.Pending, Now(), attempt.Payload));
                SaveJournal();
                _current = null;
                _log.Info("STORE PENDING " + attempt.Product.Id + " " + attempt.TransactionId);
                Raise(new PurchaseResult(attempt.Product.Id, attempt.TransactionId, PurchaseState.Pending, Payload: attempt.Payload));
                break;
            default:
                _current = null;
                _log.Info("STORE FAILED " + attempt.Product.Id + " " + attempt.TransactionId + ": " + ReasonDeclined);
                Raise(new PurchaseResult(attempt.Product.Id, attempt.TransactionId, PurchaseState.Failed, ReasonDeclined, attempt.Payload));
                break;
        }
    }

    /// <summary>The sheet's Buy: the purchase is paid. Nothing happens while the sheet is closed.</summary>
    public void Confirm()
    {
        if (!SheetOpen) return;
        var attempt = _current!;
        _sheet.Close();
        Complete(attempt);
    }

    /// <summary>The sheet's Cancel (or the back key): nothing is bought. Nothing happens while the sheet is closed.</summary>
    public void Cancel()
    {
        if (!SheetOpen) return;
        var attempt = _current!;
        _current = null;
        _sheet.Close();
        _log.Info("STORE CANCELLED " + attempt.Product.Id + " " + attempt.TransactionId);
        Raise(new PurchaseResult(attempt.Product.Id, attempt.TransactionId, PurchaseState.Cancelled, Payload: attempt.Payload));
    }

    private void Complete(Attempt attempt)
    {
        // Journaled first: a game that ends while it hears the report finds the purchase at its next start.
        _journal.Add(new Entry(attempt.TransactionId, attempt.Product.Id, attempt.Product.Kind, EntryState.Completed, Now(), attempt.Payload));
        SaveJournal();
        _current = null;
        _log.Info("STORE COMPLETED " + attempt.Product.Id + " " + attempt.TransactionId);
        Raise(new PurchaseResult(attempt.Product.Id, attempt.TransactionId, PurchaseState.Completed, Payload: attempt.Payload));
    }

    public void RestorePending()
    {
        if (_earlierPending.Count > 0)
        {
            var declined = new List<Entry>();
            foreach (var tx in _earlierPending)
            {
                int i = _journal.FindIndex(e => e.Tx == tx && e.State == EntryState.Pending);
                if (i < 0) continue;
                _journal[i] = _journal[i] with { State = EntryState.Declined };
                declined.Add(_journal[i]);
            }
            _earlierPending.Clear();
            if (declined.Count > 0)
            {
                SaveJournal();
                foreach (var e in declined)
                {
                    _log.Info("STORE DECLINED " + e.Product + " " + e.Tx + ": a deferred payment an earlier run left");
                    Later(new PurchaseResult(e.Product, e.Tx, PurchaseState.Failed, ReasonNotPaid, e.Payload ?? ""));
                }
            }
        }
        var unacknowledged = _journal.Where(e => e.State == EntryState.Completed).ToList();
        if (unacknowledged.Count > 0) _log.Info("STORE RESTORING " + string.Join(", ", unacknowledged.Select(e => e.Product + " " + e.Tx)));
        foreach (var e in unacknowledged) Later(new PurchaseResult(e.Product, e.Tx, PurchaseState.Completed, Payload: e.Payload ?? ""));
    }

    public void Acknowledge(string transactionId)
    {
        int i = _journal.FindIndex(e => e.Tx == transactionId);
        if (i < 0)
        {
            _log.Warn("STORE ACKNOWLEDGE " + transactionId + ": no such purchase");
            return;
        }
        var e = _journal[i];
        if (e.State == EntryState.Acknowledged) return;
        if (e.State != EntryState.Completed)
        {
            _log.Warn("STORE ACKNOWLEDGE " + transactionId + ": the purchase is " + e.State.ToString().ToLowerInvariant() + ", not paid");
            return;
        }
        _journal[i] = e with { State = EntryState.Acknowledged };
        SaveJournal();
        _log.Info("STORE ACKNOWLEDGED " + e.Product + " " + transactionId);
    }

    // Outcomes decided inside a call are reported at the next frame, as a phone store reports them.
    private void Later(PurchaseResult result) => _scheduler.Post(() => Raise(result));

    private void Raise(PurchaseResult result)
    {
        try
        {
            Updated?.Invoke(result);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The journal already holds what happened; a listener's fault must not undo it.
            _log.Error("STORE LISTENER FAILED on " + result.State + " " + result.ProductId + " " + result.TransactionId + ": " + ex.Message);
        }
    }

    private string NewTransactionId()
    {
        while (true)
        {
            var tx = "LT-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
            if (_issued.Add(tx) && !_journal.Exists(e => e.Tx == tx)) return tx;
        }
    }

    private string Now() => _scheduler.Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    // ---- journal ----

    internal enum EntryState { Pending, Completed, Acknowledged, Declined }

    // The payload is absent from entries an earlier build journaled.
    internal sealed record Entry(string Tx, string Product, ProductKind Kind, EntryState State, string At, string? Payload = null);

    private sealed record JournalRecord(int Version, List<Entry>? Entries);

    /// <summary>The journal's entries as they stand (oldest first), for the tests and the support tool.</summary>
    internal IReadOnlyList<Entry> Journal => _journal;

    private List<Entry> ReadJournal()
    {
        var text = _prefs.GetString(JournalKey);
        if (text.Length == 0) return new List<Entry>();
        string? fault;
        List<Entry>? entries = null;
        try
        {
            var record = JsonSerializer.Deserialize<JournalRecord>(text, Json);
            entries = record?.Entries;
            fault = record is null ? "empty record"
                : record.Version != JournalVersion ? "version " + record.Version.ToString(CultureInfo.InvariantCulture) + " is not " + JournalVersion.ToString(CultureInfo.InvariantCulture)
                : entries is null ? "no entries"
                : entries.Any(e => e is null || string.IsNullOrEmpty(e.Tx) || string.IsNullOrEmpty(e.Product) || e.At is null) ? "an entry without its transaction or product"
                : entries.Select(e => e.Tx).Distinct(StringComparer.Ordinal).Count() != entries.Count ? "a transaction listed twice"
                : null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            fault = ex.Message;
        }
        if (fault is null) return entries!;

        // Kept aside, not thrown away: support can still read which purchases it held.
        _log.Error("STORE JOURNAL unreadable (" + fault + "); kept under " + UnreadableJournalKey + ", the store starts with an empty journal");
        _prefs.Batch(() =>
        {
            _prefs.SetString(UnreadableJournalKey, text);
            _prefs.DeleteKey(JournalKey);
        });
        return new List<Entry>();
    }

    private void SaveJournal()
    {
        Prune();
        _prefs.SetString(JournalKey, JsonSerializer.Serialize(new JournalRecord(JournalVersion, _journal), Json));
    }

    // Paid-and-unacknowledged, pending and owned non-consumables are never dropped: they still matter.
    private void Prune()
    {
        bool Settled(Entry e) => e.State == EntryState.Declined || (e.State == EntryState.Acknowledged && e.Kind == ProductKind.Consumable);
        int extra = _journal.Count(Settled) - SettledKept;
        for (int i = 0; i < _journal.Count && extra > 0;)
        {
            if (Settled(_journal[i]))
            {
                _journal.RemoveAt(i);
                extra--;
            }
            else
            {
                i++;
            }
        }
    }
}
