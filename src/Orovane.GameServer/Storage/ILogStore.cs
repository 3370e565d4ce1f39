namespace Orovane.GameServer.Storage;

/// <summary>The reports kept for the operator. They are kept for known players only; false when the player is unknown.</summary>
public interface ILogStore
{
    Task<bool> LogWinnerAsync(long playerId, int tipo, DateTimeOffset now, CancellationToken ct = default);
    Task<bool> LogRakeAsync(RakeReport report, DateTimeOffset now, CancellationToken ct = default);
    Task<bool> LogTierAsync(TierReport report, DateTimeOffset now, CancellationToken ct = default);
    Task<bool> LogRankingAsync(RankingReport report, DateTimeOffset now, CancellationToken ct = default);
}
