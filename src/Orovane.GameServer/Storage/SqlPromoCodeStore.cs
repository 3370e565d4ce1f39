/*
 * Keeps promo codes and decides who may redeem them. A redemption runs in one write transaction
 * that reads the code, records the player's use in code_uses and then raises the counter in codes,
 * so the two tables agree. It credits nothing itself: the accepted outcome carries the code's kind
 * and value, with a HandOver for the caller.
 */
namespace Orovane.GameServer.Storage;

internal sealed class SqlPromoCodeStore(SqlDatabase database) : IPromoCodeStore
{
    /// <summary>
    /// An existing code, even a disabled one, is left untouched and gives false. A null expiry
    /// means the code does not expire, and max_uses 0 means no limit. The kind is stored by name,
    /// so renaming a CodeKind member would make Enum.Parse throw on rows already stored.
    /// </summary>
    public Task<bool> AddCodeAsync(PromoCode c, CancellationToken ct = default) =>
        database.WriteAsync(async db => await db.ExecAsync(
            "INSERT INTO codes (code, kind, value, expires_at, max_uses, uses, disabled) " +
            "VALUES (@c, @k, @v, @e, @m, 0, 0) ON CONFLICT (code) DO NOTHING", ct,
            ("@c", c.Code), ("@k", c.Kind.ToString()), ("@v", c.Value),
            ("@e", c.Expires is { } e ? Sql.Unix(e) : null), ("@m", (long)c.MaxUses)) == 1, ct);

    public Task<IReadOnlyList<PromoCode>> ListCodesAsync(CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<PromoCode>>(async db => await db.QueryAsync(
            "SELECT code, kind, value, expires_at, max_uses, uses, disabled FROM codes ORDER BY code",
            r => new PromoCode(Sql.Text(r, 0), Enum.Parse<CodeKind>(Sql.Text(r, 1)), Sql.Long(r, 2),
                r.IsDBNull(3) ? null : Sql.FromUnix(Sql.Long(r, 3)), (int)Sql.Long(r, 4), (int)Sql.Long(r, 5),
                Sql.Long(r, 6) != 0), ct), ct);

    public Task<bool> DisableCodeAsync(string code, CancellationToken ct = default) =>
        database.WriteAsync(async db =>
            await db.ExecAsync("UPDATE codes SET disabled = 1 WHERE code = @c", ct, ("@c", code)) == 1, ct);

    public async Task<RedeemOutcome> RedeemCodeAsync(long playerId, string code, DateTimeOffset now,
        CancellationToken ct = default)
    {
        var (outcome, handOver) = await database.WriteHeldAsync(async db =>
        {
            var found = await db.QueryAsync(
                "SELECT kind, value, expires_at, disabled FROM codes WHERE code = @c",
                r => (Kind: Enum.Parse<CodeKind>(Sql.Text(r, 0)), Value: Sql.Long(r, 1),
                    Expires: r.IsDBNull(2) ? (long?)null : Sql.Long(r, 2), Disabled: Sql.Long(r, 3) != 0), ct, ("@c", code));
            // A code is expired from the very moment of its expiry: with 1000 stored, a time of
            // 999 passes and 1000 is refused. Missing, disabled and expired codes all give the
            // same result.
            if (found.Count == 0 || found[0].Disabled || found[0].Expires is { } e && e <= Sql.Unix(now))
                return new RedeemOutcome(RedeemResult.Unknown);
            // The use is recorded first: its unique key decides "one use per account" even between processes.
            var first = await db.ExecAsync(
                "INSERT INTO code_uses (code, player_id, used_at) SELECT @c, @p, @now " +
                "WHERE EXISTS (SELECT 1 FROM players WHERE id = @p AND simulated = 0) ON CONFLICT (code, player_id) DO NOTHING", ct,
                ("@c", code), ("@p", playerId), ("@now", Sql.Unix(now)));
            if (first == 0)
            {
                // The insert adds nothing either because the player already used the code or
                // because there is no such real player. A row found here means the first, none the
                // second.
                var used = await db.ScalarAsync("SELECT 1 FROM code_uses WHERE code = @c AND player_id = @p", ct,
                    ("@c", code), ("@p", playerId));
                return new RedeemOutcome(used is null ? RedeemResult.NoAccount : RedeemResult.Used);
            }
            // Checks the limit and counts in one statement, so concurrent redemptions cannot pass
            // max_uses. With max_uses 3, a counter at 2 becomes 3 and is accepted; at 3 no row
            // matches. It tests disabled again in case that changed after the read above.
            var counted = await db.ExecAsync(
                "UPDATE codes SET uses = uses + 1 WHERE code = @c AND disabled = 0 AND (max_uses = 0 OR uses < max_uses)",
                ct, ("@c", code));
            if (counted == 0)
            {
                // used up: take the use back in the same transaction
                await db.ExecAsync("DELETE FROM code_uses WHERE code = @c AND player_id = @p", ct, ("@c", code), ("@p", playerId));
                return new RedeemOutcome(RedeemResult.Unknown);
            }
            return new RedeemOutcome(RedeemResult.Accepted, found[0].Kind, found[0].Value);
        }, o => o.Result == RedeemResult.Accepted, ct);
        return outcome with { HandOver = handOver };
    }
}
