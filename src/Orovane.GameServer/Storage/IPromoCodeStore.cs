/*
 * Keeps promo codes from creation to disabling, and redeems them by text for a player.
 */
namespace Orovane.GameServer.Storage;

/// <summary>Promo codes and their uses, one per account.</summary>
public interface IPromoCodeStore
{
    Task<bool> AddCodeAsync(PromoCode code, CancellationToken ct = default);
    Task<IReadOnlyList<PromoCode>> ListCodesAsync(CancellationToken ct = default);
    Task<bool> DisableCodeAsync(string code, CancellationToken ct = default);
    /// <summary>
    /// The caller supplies the time; one use is allowed per account.
    /// </summary>
    Task<RedeemOutcome> RedeemCodeAsync(long playerId, string code, DateTimeOffset now, CancellationToken ct = default);
}
