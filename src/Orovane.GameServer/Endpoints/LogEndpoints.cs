/*
 * Stores the reports that games send and answers with an empty body. Each handler reads all its
 * fields first and then asks form.IsValid once, so a bad field in any position refuses the report
 * before anything is stored. Winner, Rake and Ranking finish through Kept; Tier has three outcomes
 * to tell apart and handles them itself.
 */
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using static Orovane.GameServer.Protocol.FormEndpoint;

namespace Orovane.GameServer.Endpoints;

/// <summary>Reports kept for the operator: big wins, rake, purchases, the ranking keys.</summary>
internal static class LogEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapForm("WINNER.php", Winner);
        app.MapForm("RAKE_DEBUG.php", Rake);
        // Both purchase addresses share one handler; the flag is stored in the report and selects
        // the endpoint name used in the log.
        app.MapForm("TIER_LOG.php", (f, s, ct) => Tier(f, s, false, ct));
        app.MapForm("TIER_LOG_DEBUG.php", (f, s, ct) => Tier(f, s, true, ct));
        app.MapForm("REFRESCO_RANKING.php", Ranking);
    }

    /// <summary>
    /// Awaits the store call its caller has started. False means the account is unknown, which is
    /// only logged at debug level: the game gets the same empty answer as for a stored report and
    /// is not told of the difference.
    /// </summary>
    private static async Task<IResult> Kept(GameServices s, string file, long user, Task<bool> store)
    {
        if (!await store) s.Log.LogDebug("{Endpoint} from unknown account {User} not kept", file, user);
        return Empty();
    }

    private static Task<IResult> Winner(GameForm form, GameServices s, CancellationToken ct)
    {
        var user = form.UserId();
        var tipo = form.Int("TIPO");
        if (!form.IsValid) return Task.FromResult(Invalid);
        return Kept(s, "WINNER.php", user, s.Logs.LogWinnerAsync(user, tipo, s.Now, ct));
    }

    private static Task<IResult> Rake(GameForm form, GameServices s, CancellationToken ct)
    {
        // The account id is read into the report and taken from there for the log, so both name
        // the same player.
        var r = new RakeReport(form.UserId(), form.Float("RAKE_WIN"), form.Float("RAKE_SPIN"), form.Float("RAKE_BONUS"),
            form.Text("RAKE_FREQ", 512), form.Int("HUECO"));
        if (!form.IsValid) return Task.FromResult(Invalid);
        return Kept(s, "RAKE_DEBUG.php", r.PlayerId, s.Logs.LogRakeAsync(r, s.Now, ct));
    }

    /// <summary>The longest store transaction id a purchase report may carry.</summary>
    public const int MaxTransactionId = 128;

    /// <summary>
    /// The transaction id is optional and may have up to MaxTransactionId characters; it lets the
    /// store recognise a report that was sent twice.
    /// </summary>
    private static async Task<IResult> Tier(GameForm form, GameServices s, bool failed, CancellationToken ct)
    {
        var r = new TierReport(form.UserId(), failed, form.Text("TIPO", 32), form.Int("TIER"), form.Float("MONEDAS"),
            form.Text("NAME_CUPON", 64), form.Float("ADD_CUPON"), form.OptionalId("TRANSACTION_ID", MaxTransactionId));
        if (!form.IsValid) return Invalid;
        var file = failed ? "TIER_LOG_DEBUG.php" : "TIER_LOG.php";
        // Only the two outcomes in which nothing was stored are logged. A newly kept report
        // matches no case, and all three lead to the same empty answer.
        switch (await s.Logs.LogTierAsync(r, s.Now, ct))
        {
            case TierLogged.UnknownPlayer:
                s.Log.LogDebug("{Endpoint} from unknown account {User} not kept", file, r.PlayerId);
                break;
            case TierLogged.Duplicate:
                // The game resends a report until it hears 200; the copy is answered as the first was.
                s.Log.LogDebug("{Endpoint}: transaction {Transaction} of account {User} is kept already; this copy is not",
                    file, r.TransactionId, r.PlayerId);
                break;
        }
        return Empty();
    }

    /// <summary>
    /// Follows the same path as Rake: read the fields, refuse an invalid form, store, and let Kept
    /// answer.
    /// </summary>
    private static Task<IResult> Ranking(GameForm form, GameServices s, CancellationToken ct)
    {
        var r = new RankingReport(form.UserId(), form.Int("RANKING_1"), form.Float("RANKING_2"), form.Float("RANKING_3"),
            form.Int("RANKING_4"));
        if (!form.IsValid) return Task.FromResult(Invalid);
        return Kept(s, "REFRESCO_RANKING.php", r.PlayerId, s.Logs.LogRankingAsync(r, s.Now, ct));
    }
}
