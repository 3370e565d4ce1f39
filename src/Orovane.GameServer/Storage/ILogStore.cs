namespace Orovane.GameServer.Storage;

/// <summary>The reports kept for the operator. They are kept for known players only; false when the player is unknown.</summary>
public interface ILogStore
{
    Task<bool> LogWinnerAsync(long playerId, int tipo, DateTimeOffset now, CancellationToken ct = default);
    Task<bool> LogRakeAsync(RakeReport report, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Keeps a purchase report, once per player and transaction id when it carries one.</summary>
    Task<TierLogged> LogTierAsync(TierReport report, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The kept purchase reports, newest first, of one player and/or one transaction id when given.</summary>
    Task<IReadOnlyList<PurchaseRow>> ListPurchasesAsync(long? playerId, string? transactionId, int limit,
        CancellationToken ct = default);

    Task<bool> LogRankingAsync(RankingReport report, DateTimeOffset now, CancellationToken ct = default);
}
