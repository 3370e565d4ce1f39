/*
 * Keeps what the game reports about wins, rake, purchases and ranking, and reads the purchases
 * back for listing. Each insert is guarded by KnownPlayer, so a report for a missing or simulated
 * player adds no row, and the methods judge the outcome by the number of rows written. Winner and
 * tier reports pile up as history through WriteAsync. Rake and ranking reports overwrite one row
 * per player through WriteRelaxedAsync, where losing the latest one costs little because the next
 * replaces it.
 */
namespace Orovane.GameServer.Storage;

internal sealed class SqlLogStore(SqlDatabase database) : ILogStore
{
    private const string KnownPlayer = "WHERE EXISTS (SELECT 1 FROM players WHERE id = @p AND simulated = 0)";

    public Task<bool> LogWinnerAsync(long playerId, int tipo, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async db => await db.ExecAsync(
            $"INSERT INTO winner_log (player_id, tipo, logged_at) SELECT @p, @t, @now {KnownPlayer}", ct,
            ("@p", playerId), ("@t", (long)tipo), ("@now", Sql.Unix(now))) == 1, ct);

    /// <summary>
    /// The row count is 1 for a first report and for an overwrite alike, so false means only that
    /// KnownPlayer found nobody.
    /// </summary>
    public Task<bool> LogRakeAsync(RakeReport r, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteRelaxedAsync(async db => await db.ExecAsync(
            "INSERT INTO rake_latest (player_id, win, spin, bonus, freq, hueco, logged_at) " +
            $"SELECT @p, @w, @s, @b, @f, @h, @now {KnownPlayer} ON CONFLICT (player_id) DO UPDATE SET win = excluded.win, " +
            "spin = excluded.spin, bonus = excluded.bonus, freq = excluded.freq, hueco = excluded.hueco, " +
            "logged_at = excluded.logged_at", ct,
            ("@p", r.PlayerId), ("@w", (double)r.Win), ("@s", (double)r.Spin), ("@b", (double)r.Bonus),
            ("@f", r.Freq), ("@h", (long)r.Hueco), ("@now", Sql.Unix(now))) == 1, ct);

    /// <summary>
    /// One statement decides, in every process: the unique index on (player, transaction id) turns a
    /// second report of a transaction into no row. A report without an id is outside that index.
    /// </summary>
    public Task<TierLogged> LogTierAsync(TierReport r, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            if (await db.ExecAsync(
                    "INSERT INTO tier_log (player_id, failed, tipo, tier, coins, coupon_name, coupon_add, logged_at, transaction_id) " +
                    $"SELECT @p, @f, @t, @tier, @c, @n, @a, @now, @tx {KnownPlayer} ON CONFLICT DO NOTHING", ct,
                    ("@p", r.PlayerId), ("@f", r.Failed ? 1L : 0L), ("@t", r.Tipo), ("@tier", (long)r.Tier),
                    ("@c", (double)r.Coins), ("@n", r.CouponName), ("@a", (double)r.CouponAdd), ("@now", Sql.Unix(now)),
                    ("@tx", r.TransactionId)) == 1)
                return TierLogged.Stored;
            // No row was written for one of two reasons: the guard failed or the transaction id
            // was already there. Asking the guard's question again tells them apart. Player 7
            // sending id A1 twice gets Stored, then 0 rows and a hit here, so Duplicate; an id
            // without a player row gets UnknownPlayer.
            var known = await db.ScalarAsync("SELECT 1 FROM players WHERE id = @p AND simulated = 0", ct, ("@p", r.PlayerId)) is not null;
            return known ? TierLogged.Duplicate : TierLogged.UnknownPlayer;
        }, ct);

    public Task<IReadOnlyList<PurchaseRow>> ListPurchasesAsync(long? playerId, string? transactionId, int limit,
        CancellationToken ct = default)
    {
        var where = new List<string>();
        var parameters = new List<(string, object?)> { ("@limit", (long)limit) };
        if (playerId is { } p)
        {
            where.Add("player_id = @p");
            parameters.Add(("@p", p));
        }
        if (transactionId is not null)
        {
            where.Add("transaction_id = @tx");
            parameters.Add(("@tx", transactionId));
        }
        var sql = "SELECT id, logged_at, player_id, failed, tipo, tier, coins, coupon_name, coupon_add, transaction_id FROM tier_log " +
                  (where.Count > 0 ? "WHERE " + string.Join(" AND ", where) + " " : "") +
                  "ORDER BY id DESC LIMIT @limit"; // ids rise in the order reports were kept
        // The reader picks columns by position, so the SELECT list above and these indexes 0 to 9
        // must change together.
        return database.ReadAsync<IReadOnlyList<PurchaseRow>>(async db => await db.QueryAsync(sql,
            r => new PurchaseRow(Sql.Long(r, 0), Sql.FromUnix(Sql.Long(r, 1)), new TierReport(Sql.Long(r, 2),
                Sql.Long(r, 3) != 0, Sql.Text(r, 4), (int)Sql.Long(r, 5), (float)Sql.Double(r, 6), Sql.Text(r, 7),
                (float)Sql.Double(r, 8), Sql.Text(r, 9))), ct, [.. parameters]), ct);
    }

    /// <summary>
    /// Keeps only the newest ranking per player, with the primary key on player_id turning later
    /// reports into updates.
    /// </summary>
    public Task<bool> LogRankingAsync(RankingReport r, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteRelaxedAsync(async db => await db.ExecAsync(
            $"INSERT INTO ranking_latest (player_id, r1, r2, r3, r4, logged_at) SELECT @p, @a, @b, @c, @d, @now {KnownPlayer} " +
            "ON CONFLICT (player_id) DO UPDATE SET r1 = excluded.r1, r2 = excluded.r2, r3 = excluded.r3, " +
            "r4 = excluded.r4, logged_at = excluded.logged_at", ct,
            ("@p", r.PlayerId), ("@a", (long)r.Ranking1), ("@b", (double)r.Ranking2), ("@c", (double)r.Ranking3),
            ("@d", (long)r.Ranking4), ("@now", Sql.Unix(now))) == 1, ct);
}
