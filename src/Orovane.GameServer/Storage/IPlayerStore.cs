namespace Orovane.GameServer.Storage;

/// <summary>
/// The players: accounts, their reports and bans. Implementations hold no shared state in memory:
/// several server processes on one database behave as one server.
/// </summary>
public interface IPlayerStore
{
    Task<long> CreatePlayerAsync(int appId, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Stores the report and hands over (and removes) the commands queued for any reply.</summary>
    Task<ReportOutcome> ReportAsync(PlayerReport report, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// Stores the social identity and hands over the commands queued for any reply; when
    /// <paramref name="realIdentity"/> is set the account earns the login reward, once.
    /// </summary>
    Task<ReportOutcome> ReportSocialAsync(SocialReport report, bool realIdentity, DateTimeOffset now,
        CancellationToken ct = default);

    Task<PlayerInfo?> GetPlayerAsync(long id, CancellationToken ct = default);
    Task<IReadOnlyList<PlayerInfo>> ListPlayersAsync(int limit, bool bannedOnly, CancellationToken ct = default);

    /// <summary>As above, only people or only simulated rivals when <paramref name="kind"/> says so.</summary>
    Task<IReadOnlyList<PlayerInfo>> ListPlayersAsync(int limit, bool bannedOnly, PlayerKind kind, CancellationToken ct = default);

    /// <summary>
    /// Marks the player banned or not, queues <paramref name="tell"/> for its next reply and, on a ban,
    /// takes it out of the running tournament; false for an unknown player.
    /// </summary>
    Task<bool> SetBannedAsync(long playerId, bool banned, IReadOnlyList<Command> tell, DateTimeOffset now,
        CancellationToken ct = default);
}
