namespace Orovane.GameServer.Storage;

/// <summary>
/// The tournaments' storage steps, each atomic. What is paid, what is opened next and what a player is
/// shown are decided by the tournament rules, handed in where a step needs them inside its transaction.
/// </summary>
public interface ITournamentStore
{
    Task<TournamentConfig> GetConfigAsync(CancellationToken ct = default);
    Task SetConfigAsync(TournamentConfig config, CancellationToken ct = default);

    /// <summary>Stores <paramref name="config"/> only on a database never used before; true when it did.</summary>
    Task<bool> SetConfigIfNewAsync(TournamentConfig config, CancellationToken ct = default);

    /// <summary>
    /// Brings the simulated rivals of the running tournament up to <paramref name="now"/>: those whose time
    /// has come join it, and every rival's points are written as they stand at that moment.
    /// </summary>
    Task SyncRivalsAsync(Tournament tournament, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The tournament not yet closed, if any.</summary>
    Task<Tournament?> RunningAsync(CancellationToken ct = default);

    /// <summary>
    /// Opens the tournament of the next sequence number as <paramref name="plan"/> lays it out from that
    /// number and the settings; when another process opened that number first, nothing happens.
    /// </summary>
    Task OpenNextAsync(Func<long, TournamentConfig, NewTournament> plan, CancellationToken ct = default);

    /// <summary>
    /// Closes a finished tournament exactly once, whichever process gets there first: marks it done, hands
    /// its ranking to <paramref name="settle"/>, queues and records what that decides and opens the next
    /// tournament it plans. Null when the tournament was closed already.
    /// </summary>
    Task<TournamentSettlement?> CloseAsync(Tournament tournament, DateTimeOffset now,
        Func<IReadOnlyList<RankedEntry>, TournamentConfig, TournamentSettlement> settle, CancellationToken ct = default);

    /// <summary>The tournaments an older server left open beside a newer one, closed by the upgrade and not yet paid.</summary>
    Task<IReadOnlyList<Tournament>> OrphansAsync(CancellationToken ct = default);

    /// <summary>Pays an orphan exactly once, as <see cref="CloseAsync"/> pays, without opening another tournament.</summary>
    Task<TournamentSettlement?> CloseOrphanAsync(Tournament tournament, DateTimeOffset now,
        Func<IReadOnlyList<RankedEntry>, TournamentConfig, TournamentSettlement> settle, CancellationToken ct = default);

    /// <summary>
    /// A player's refresh: records the points (when the player is known and not banned, less the points
    /// still to be handed back) and tells whether commands of either channel wait for the player.
    /// </summary>
    Task<EntryOutcome> EnterAsync(Tournament tournament, long playerId, float? points, DateTimeOffset now,
        CancellationToken ct = default);

    /// <summary>
    /// Hands over the player's queued commands of either channel and lowers what is still to be handed back
    /// by <paramref name="handedBack"/> of them, held until the reply is out.
    /// </summary>
    Task<Delivery> HandOverAsync(long playerId, Func<IReadOnlyList<QueuedGroup>, double> handedBack,
        CancellationToken ct = default);

    /// <summary>The rows around the player (the top rows for 0 or a player not in the ranking).</summary>
    Task<TournamentStanding> StandingAsync(Tournament tournament, long playerId, CancellationToken ct = default);

    /// <summary>Brings the running tournament's end forward to now; the next request pays it.</summary>
    Task<bool> EndNowAsync(DateTimeOffset now, CancellationToken ct = default);

    Task<IReadOnlyList<TournamentResult>> LastResultsAsync(int limit, CancellationToken ct = default);
}
