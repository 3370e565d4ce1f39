namespace Orovane.GameServer.Storage;

internal sealed class SqlLogStore(SqlDatabase database) : ILogStore
{
    private const string KnownPlayer = "WHERE EXISTS (SELECT 1 FROM players WHERE id = @p)";

    public Task<bool> LogWinnerAsync(long playerId, int tipo, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async db => await db.ExecAsync(
            $"INSERT INTO winner_log (player_id, tipo, logged_at) SELECT @p, @t, @now {KnownPlayer}", ct,
            ("@p", playerId), ("@t", (long)tipo), ("@now", Sql.Unix(now))) == 1, ct);

    public Task<bool> LogRakeAsync(RakeReport r, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteRelaxedAsync(async db => await db.ExecAsync(
            "INSERT INTO rake_latest (player_id, win, spin, bonus, freq, hueco, logged_at) " +
            $"SELECT @p, @w, @s, @b, @f, @h, @now {KnownPlayer} ON CONFLICT (player_id) DO UPDATE SET win = excluded.win, " +
            "spin = excluded.spin, bonus = excluded.bonus, freq = excluded.freq, hueco = excluded.hueco, " +
            "logged_at = excluded.logged_at", ct,
            ("@p", r.PlayerId), ("@w", (double)r.Win), ("@s", (double)r.Spin), ("@b", (double)r.Bonus),
            ("@f", r.Freq), ("@h", (long)r.Hueco), ("@now", Sql.Unix(now))) == 1, ct);

    public Task<bool> LogTierAsync(TierReport r, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async db => await db.ExecAsync(
            "INSERT INTO tier_log (player_id, failed, tipo, tier, coins, coupon_name, coupon_add, logged_at) " +
            $"SELECT @p, @f, @t, @tier, @c, @n, @a, @now {KnownPlayer}", ct,
            ("@p", r.PlayerId), ("@f", r.Failed ? 1L : 0L), ("@t", r.Tipo), ("@tier", (long)r.Tier),
            ("@c", (double)r.Coins), ("@n", r.CouponName), ("@a", (double)r.CouponAdd), ("@now", Sql.Unix(now))) == 1, ct);

    public Task<bool> LogRankingAsync(RankingReport r, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteRelaxedAsync(async db => await db.ExecAsync(
            $"INSERT INTO ranking_latest (player_id, r1, r2, r3, r4, logged_at) SELECT @p, @a, @b, @c, @d, @now {KnownPlayer} " +
            "ON CONFLICT (player_id) DO UPDATE SET r1 = excluded.r1, r2 = excluded.r2, r3 = excluded.r3, " +
            "r4 = excluded.r4, logged_at = excluded.logged_at", ct,
            ("@p", r.PlayerId), ("@a", (long)r.Ranking1), ("@b", (double)r.Ranking2), ("@c", (double)r.Ranking3),
            ("@d", (long)r.Ranking4), ("@now", Sql.Unix(now))) == 1, ct);
}
