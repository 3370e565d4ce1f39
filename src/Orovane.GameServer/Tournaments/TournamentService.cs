using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Tournaments;

/// <summary>
/// The tournament cycle over the store's atomic steps: a tournament whose time is up is paid (exactly
/// once, whichever process gets there first) and followed by the next before anything reads it.
/// </summary>
internal sealed class TournamentService(ITournamentStore store, ILogger<TournamentService> log)
{
    public ITournamentStore Store => store;

    private readonly RowHighlights _highlights = new();

    /// <summary>The tournament and time of this process's last bringing-up of the rivals.</summary>
    private (long TournamentId, DateTimeOffset At) _rivalsSynced;

    /// <summary>
    /// How often one process writes the rivals' points. Their points are a function of the time, so this
    /// only bounds how fresh they look and how many writes the refreshes cost.
    /// </summary>
    private static readonly TimeSpan RivalsEvery = TimeSpan.FromSeconds(1);

    private async Task SyncRivalsAsync(Tournament t, DateTimeOffset now, CancellationToken ct)
    {
        var last = _rivalsSynced;
        if (last.TournamentId == t.Id && now >= last.At && now - last.At < RivalsEvery) return;
        await store.SyncRivalsAsync(t, now, ct);
        _rivalsSynced = (t.Id, now);
    }

    /// <summary>The running tournament, closing the one whose time is up and opening its successor first.</summary>
    /// <remarks><paramref name="withRivals"/>: the caller reads the ranking, so the rivals are brought up to now first.</remarks>
    private async Task<Tournament> CurrentAsync(DateTimeOffset now, CancellationToken ct, bool withRivals = true)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var t = await store.RunningAsync(ct);
            if (t is not null && now < t.Ends)
            {
                if (withRivals) await SyncRivalsAsync(t, now, ct);
                return t;
            }
            if (t is null)
                await store.OpenNextAsync((seq, config) => TournamentRules.Plan(seq, now, config), ct);
            else if (await store.CloseAsync(t, now, (ranking, config) => TournamentPayout.Settle(t, ranking, config, now), ct)
                     is { } paid)
                log.LogInformation("tournament {Seq} \"{Name}\" ended: {Players} players, pool {Pool}, {Paid} prizes",
                    t.Seq, t.Name, paid.Entries, paid.Pool, paid.Prizes);
        }
        throw new InvalidOperationException("no running tournament could be opened");
    }

    /// <summary>
    /// Pays the tournaments an older server left open beside a newer one (the schema upgrade closed them,
    /// unpaid). Run at start, after the migration; each is paid exactly once however many processes start
    /// together, and one left unpaid by a crash is paid at the next start.
    /// </summary>
    public async Task CloseOrphansAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        foreach (var t in await store.OrphansAsync(ct))
            if (await store.CloseOrphanAsync(t, now, (ranking, config) => TournamentPayout.Settle(t, ranking, config, now), ct)
                is { } paid)
                log.LogWarning(
                    "tournament {Seq} \"{Name}\" was left open beside a newer one by an older server; closed and paid " +
                    "at start: {Players} players, pool {Pool}, {Paid} prizes", t.Seq, t.Name, paid.Entries, paid.Pool, paid.Prizes);
    }

    /// <summary>
    /// Closes a tournament whose time is up, records the player's points (when the player is known and not
    /// banned), hands over the player's queued commands and returns the view around the player.
    /// </summary>
    public async Task<TournamentRefreshOutcome> RefreshAsync(long playerId, float? points, DateTimeOffset now,
        CancellationToken ct = default)
    {
        var t = await CurrentAsync(now, ct);
        var entry = await store.EnterAsync(t, playerId, points, now, ct);
        var view = await ViewAsync(t, entry.Entrant ? playerId : 0, ct);
        var highlights = _highlights.Next(playerId, view);
        // Last, so that no other write is awaited while the hand-over is held.
        var delivery = entry.Waiting ? await store.HandOverAsync(playerId, ReplyCommands.PointsHandedBack, ct) : Delivery.Nothing;
        return new TournamentRefreshOutcome(view, delivery, highlights);
    }

    /// <summary>The running tournament as this process last read it, and when.</summary>
    private sealed record SeenTournament(Tournament Tournament, DateTimeOffset ReadAt);

    private SeenTournament? _seen;

    /// <summary>
    /// How long a report trusts the running tournament it last read. Its end time is checked against the
    /// clock on every report, so a tournament that runs out is closed by the first report after; only an
    /// end brought forward from elsewhere (the operator's command) is seen up to this much later.
    /// </summary>
    private static readonly TimeSpan SeenFor = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Pays and closes a tournament whose time is up, if any. Called by every player report: the tournament
    /// is read again only once the one seen is due or the reading is old, since reports are the most
    /// frequent request and this saves each of them a round trip.
    /// </summary>
    public async Task CloseDueAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        if (Volatile.Read(ref _seen) is { } seen && now < seen.Tournament.Ends &&
            now >= seen.ReadAt && now - seen.ReadAt < SeenFor)
            return;
        var t = await CurrentAsync(now, ct, withRivals: false);
        Volatile.Write(ref _seen, new SeenTournament(t, now));
    }

    /// <summary>The running tournament after closing any that is over (no player involved).</summary>
    public async Task<TournamentView> StatusAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        var t = await CurrentAsync(now, ct);
        return await ViewAsync(t, 0, ct);
    }

    /// <summary>What a player is shown: the stored rows with the names and pictures the client expects, padded to full rows.</summary>
    private async Task<TournamentView> ViewAsync(Tournament t, long playerId, CancellationToken ct)
    {
        var s = await store.StandingAsync(t, playerId, ct);
        var list = s.Rows.Select((r, i) => r.SimulatedSlot > 0
            ? new TournamentRow(r.PlayerId, r.Points, Rivals.NameOf(r.SimulatedSlot), Rivals.Avatar, s.FirstPosition + i, true)
            : new TournamentRow(r.PlayerId, r.Points, SocialIdentity.DisplayName(r.PlayerId, r.FacebookName),
                SocialIdentity.AvatarOf(r.FacebookId), s.FirstPosition + i)).ToList();
        for (var pos = s.FirstPosition + list.Count; list.Count < TournamentRules.Rows; pos++)
            list.Add(new TournamentRow(0, 0, SocialIdentity.EmptyName, SocialIdentity.NoAvatar, pos));
        var config = s.Config;
        return new TournamentView(t, s.Players, TournamentRules.Pool(t.BasePool, t.PoolPerPlayer, s.Players),
            s.MyPosition, list, TournamentRules.NameFor(t.Seq + 1, config.Names),
            TournamentRules.NameFor(t.Seq + 2, config.Names), config.Minutes);
    }
}
