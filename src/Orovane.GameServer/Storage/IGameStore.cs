namespace Orovane.GameServer.Storage;

/// <summary>
/// Everything the server keeps. Implementations hold no shared state in memory: several server
/// processes on one database behave as one server.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it up to date. Safe to run from several processes at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<long> CreatePlayerAsync(int appId, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Stores the report and hands over (and removes) the commands queued for any reply.</summary>
    Task<ReportOutcome> ReportAsync(PlayerReport report, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Stores the social identity; the first real identity of an account earns the login reward once.</summary>
    Task<ReportOutcome> ReportSocialAsync(SocialReport report, DateTimeOffset now, CancellationToken ct = default);

    Task<PlayerInfo?> GetPlayerAsync(long id, CancellationToken ct = default);
    Task<IReadOnlyList<PlayerInfo>> ListPlayersAsync(int limit, bool bannedOnly, CancellationToken ct = default);
    Task<IReadOnlyList<QueuedGroup>> PendingAsync(long playerId, CancellationToken ct = default);

    /// <summary>Queues a group for the player's next reply; false when there is no such player.</summary>
    Task<bool> EnqueueAsync(long playerId, Channel channel, QueuedKind kind, IReadOnlyList<Command> commands,
        DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Marks the player banned or not and queues the matching command; false for an unknown player.</summary>
    Task<bool> SetBannedAsync(long playerId, bool banned, DateTimeOffset now, CancellationToken ct = default);

    Task<RemoteData> GetRemoteAsync(int appId, CancellationToken ct = default);
    Task SetRemoteAsync(RemoteValue value, string version, CancellationToken ct = default);
    Task<IReadOnlyList<(int AppId, string Version)>> RemoteVersionsAsync(CancellationToken ct = default);

    Task<bool> AddCodeAsync(PromoCode code, CancellationToken ct = default);
    Task<IReadOnlyList<PromoCode>> ListCodesAsync(CancellationToken ct = default);
    Task<bool> DisableCodeAsync(string code, CancellationToken ct = default);
    Task<RedeemOutcome> RedeemCodeAsync(long playerId, string code, DateTimeOffset now, CancellationToken ct = default);

    Task<TournamentConfig> GetTournamentConfigAsync(CancellationToken ct = default);
    Task SetTournamentConfigAsync(TournamentConfig config, CancellationToken ct = default);

    /// <summary>
    /// Closes a tournament whose time is up (paying it exactly once, whichever process gets there first),
    /// opens the next one, records the player's points (when the player is known and not banned),
    /// hands over the player's queued commands and returns the view around the player.
    /// </summary>
    Task<TournamentRefreshOutcome> RefreshTournamentAsync(long playerId, float? points, DateTimeOffset now,
        CancellationToken ct = default);

    /// <summary>Pays and closes a tournament whose time is up, if any (cheap when none is).</summary>
    Task CloseDueTournamentAsync(DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The running tournament after closing any that is over (no player involved).</summary>
    Task<TournamentView> TournamentStatusAsync(DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Brings the running tournament's end forward to now; the next request pays it.</summary>
    Task<bool> EndTournamentNowAsync(DateTimeOffset now, CancellationToken ct = default);

    Task<IReadOnlyList<TournamentResult>> LastResultsAsync(int limit, CancellationToken ct = default);

    /// <summary>The logs are kept for known players only; false when the player is unknown.</summary>
    Task<bool> LogWinnerAsync(long playerId, int tipo, DateTimeOffset now, CancellationToken ct = default);
    Task<bool> LogRakeAsync(RakeReport report, DateTimeOffset now, CancellationToken ct = default);
    Task<bool> LogTierAsync(TierReport report, DateTimeOffset now, CancellationToken ct = default);
    Task<bool> LogRankingAsync(RankingReport report, DateTimeOffset now, CancellationToken ct = default);
}
