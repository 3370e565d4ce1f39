using System.Globalization;
using System.Text.Json;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Server;

// Purchase reports with a transaction id go through an outbox in the player store: the report is
// written in the same store write as the purchase's credit, and leaves the outbox only once the
// server has answered it. A game killed before the report was sent sends it at its next start; the
// server records each transaction once, so a report sent twice counts once.
public partial class CS_SERVER
{
    private const string TierEndpoint = "TIER_LOG.php";
    private const string TierErrorEndpoint = "TIER_LOG_DEBUG.php";

    /// <summary>Reports kept beyond which the oldest are dropped (logged): a server that never answers must not grow the store without end.</summary>
    public const int OutboxKept = 200;

    /// <summary>Failed sends of one report in one run after which it waits for the next start.</summary>
    public const int OutboxTriesPerRun = 10;

    private const double OutboxRetry = 5;
    private const int OutboxVersion = 1;

    private static readonly JsonSerializerOptions OutboxJson = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private bool _outboxSending;

    internal sealed record TierReport(string Endpoint, string Tx, string Tipo, int Tier, float Monedas, string Cupon, float Add);

    private sealed record OutboxRecord(int Version, List<TierReport>? Reports);

    /// <summary>The reports waiting for the server, oldest first.</summary>
    internal IReadOnlyList<TierReport> Outbox => ReadOutbox();

    private void Report(string endpoint, string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId)
    {
        if (string.IsNullOrEmpty(transactionId))
        {
            Scheduler.Start(TierLog(endpoint, tipo, tier, monedas, name_cupon, add_cupon), endpoint == TierEndpoint ? "TIER" : "TIER_ERROR");
            return;
        }
        var box = ReadOutbox();
        if (box.Exists(r => r.Tx == transactionId && r.Endpoint == endpoint))
        {
            Log.Info("TIER " + transactionId + " is already waiting to be sent");
        }
        else
        {
            box.Add(new TierReport(endpoint, transactionId, tipo ?? "", tier, monedas, name_cupon ?? "", add_cupon));
            if (box.Count > OutboxKept)
            {
                Log.Error("TIER OUTBOX full: the oldest report (" + box[0].Tx + ") is dropped unsent");
                box.RemoveAt(0);
            }
            SaveOutbox(box);
        }
        SendOutbox();
    }

    /// <summary>Starts sending what the outbox holds (at start, and after each new report); one sender at a time.</summary>
    public void SendOutbox()
    {
        if (_outboxSending || ReadOutbox().Count == 0) return;
        _outboxSending = true;
        Scheduler.Start(OutboxSender(), "TIER_OUTBOX");
    }

    private IEnumerable<Wait?> OutboxSender()
    {
        var tries = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            while (true)
            {
                // A report the server would not keep (no account yet) is held until the account exists.
                while (!Online || Prefs.GetInt(StoreKeys.ID_SERVER) == 0) yield return Wait.Seconds(PurchaseOfflineRetry);
                var report = ReadOutbox().FirstOrDefault(r => tries.GetValueOrDefault(Key(r)) < OutboxTriesPerRun);
                if (report is null) yield break;
                var x = Post(report.Endpoint, TierForm(report.Tipo, report.Tier, report.Monedas, report.Cupon, report.Add, report.Tx));
                yield return Wait.Until(() => x.Done);
                if (ReadReply(report.Endpoint, x, decode: false))
                {
                    Log.Info("TIER SENT " + report.Tipo + " " + report.Tx);
                    var box = ReadOutbox();
                    box.RemoveAll(r => Key(r) == Key(report));
                    SaveOutbox(box);
                    continue;
                }
                int n = tries[Key(report)] = tries.GetValueOrDefault(Key(report)) + 1;
                if (n == OutboxTriesPerRun) Log.Warn("TIER " + report.Tx + " not delivered after " + n.ToString(CultureInfo.InvariantCulture) + " tries; kept for the next start");
                yield return Wait.Seconds(OutboxRetry);
            }
        }
        finally
        {
            _outboxSending = false;
        }
    }

    private static string Key(TierReport r) => r.Endpoint + " " + r.Tx;

    private List<TierReport> ReadOutbox()
    {
        var text = Prefs.GetString(StoreKeys.TIER_OUTBOX);
        if (text.Length == 0) return new List<TierReport>();
        try
        {
            var record = JsonSerializer.Deserialize<OutboxRecord>(text, OutboxJson);
            if (record is { Version: OutboxVersion, Reports: { } reports } && reports.TrueForAll(r => r is { Endpoint: TierEndpoint or TierErrorEndpoint, Tx.Length: > 0 }))
                return reports;
        }
        catch (JsonException)
        {
        }
        // Kept aside for support; the reports it held are informative, the coins were credited already.
        Log.Error("TIER OUTBOX unreadable; kept under " + StoreKeys.TIER_OUTBOX_BAD + " and started afresh");
        Prefs.Batch(() =>
        {
            Prefs.SetString(StoreKeys.TIER_OUTBOX_BAD, text);
            Prefs.DeleteKey(StoreKeys.TIER_OUTBOX);
        });
        return new List<TierReport>();
    }

    private void SaveOutbox(List<TierReport> box)
    {
        if (box.Count == 0) Prefs.DeleteKey(StoreKeys.TIER_OUTBOX);
        else Prefs.SetString(StoreKeys.TIER_OUTBOX, JsonSerializer.Serialize(new OutboxRecord(OutboxVersion, box), OutboxJson));
    }
}
