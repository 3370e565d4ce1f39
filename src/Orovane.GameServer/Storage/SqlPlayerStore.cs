/*
 * Keeps the player accounts: creates them, saves what the game reports, lists them and bans them.
 * The two report methods also collect whatever is queued for the player through
 * QueueSql.DequeueAsync, inside WriteHeldAsync, and pass its HandOver on in the outcome for the
 * caller to finish once the reply is out. Reports and bans start with an update limited to
 * simulated = 0, and when it matches no row they stop before touching the queue.
 */
using System.Data.Common;
using System.Globalization;

namespace Orovane.GameServer.Storage;

internal sealed class SqlPlayerStore(SqlDatabase database) : IPlayerStore
{
    /// <summary>
    /// The database assigns the id and RETURNING brings it back in the same statement. Columns not
    /// named here start at their schema defaults, and last_seen starts equal to created_at.
    /// </summary>
    public Task<long> CreatePlayerAsync(int appId, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async db => Convert.ToInt64(await db.ScalarAsync(
            "INSERT INTO players (app_id, created_at, last_seen) VALUES (@app, @now, @now) RETURNING id", ct,
            ("@app", (long)appId), ("@now", Sql.Unix(now))), CultureInfo.InvariantCulture), ct);

    /// <summary>
    /// The player report, the most frequent request: the update and a look for anything queued go as one
    /// batch that commits without waiting for the disk. Only when something waits does a second, durable
    /// transaction hand it over, held until the reply is out; like every transaction that touches a
    /// player's queue it locks the player's row first.
    /// </summary>
    public async Task<ReportOutcome> ReportAsync(PlayerReport r, DateTimeOffset now, CancellationToken ct = default)
    {
        var (known, waiting) = await database.WriteRelaxedAsync(db => db.QueryTwoAsync(
            "UPDATE players SET balance = @bal, spins = @spins, level = @level, push_id = @push, market = @market, " +
            "country = @country, last_seen = @now WHERE id = @id AND simulated = 0 RETURNING id; " +
            "SELECT id FROM queue WHERE player_id = @p AND channel <= @ch LIMIT 1",
            rd => Sql.Long(rd, 0), rd => Sql.Long(rd, 0), ct,
            ("@bal", r.Balance), ("@spins", (long)r.Spins), ("@level", (long)r.Level), ("@push", r.PushId),
            ("@market", r.Market), ("@country", r.Country), ("@now", Sql.Unix(now)), ("@id", r.PlayerId),
            ("@p", r.PlayerId), ("@ch", (long)Channel.Any)), ct);
        if (known.Count == 0) return new ReportOutcome(false, []);
        if (waiting.Count == 0) return new ReportOutcome(true, []);
        // The probe was only a hint: another request may have emptied the queue since, so the
        // queue is read again here and delivered can be empty. The predicate asks for holding only
        // when there is something to hand over.
        var (delivered, handOver) = await database.WriteHeldAsync(async db =>
        {
            // The batch has already stored this last_seen; what counts here is the lock on the
            // row. Moved after the dequeue, it would let two transactions work on the same queue
            // at once.
            await db.ExecAsync("UPDATE players SET last_seen = @now WHERE id = @id", ct,
                ("@now", Sql.Unix(now)), ("@id", r.PlayerId));
            return await QueueSql.DequeueAsync(database, db, r.PlayerId, Channel.Any, ct);
        }, groups => groups.Count > 0, ct);
        return new ReportOutcome(true, delivered, HandOver: handOver);
    }

    public async Task<ReportOutcome> ReportSocialAsync(SocialReport r, bool realIdentity, DateTimeOffset now,
        CancellationToken ct = default)
    {
        var (outcome, handOver) = await database.WriteHeldAsync(async db =>
        {
            // Besides saving the profile, this update locks the player's row before the dequeue
            // below and shows by its count whether the account exists.
            var n = await db.ExecAsync(
                "UPDATE players SET balance = @bal, fb_name = @name, fb_id = @fb, fb_email = @mail, last_seen = @now " +
                "WHERE id = @id AND simulated = 0", ct,
                ("@bal", r.Balance), ("@name", r.Name), ("@fb", r.FacebookId), ("@mail", r.Email),
                ("@now", Sql.Unix(now)), ("@id", r.PlayerId));
            if (n == 0) return new ReportOutcome(false, []);
            // The condition fb_rewarded = 0 makes the reward a one-time event. The first report
            // with a real identity changes one row and gives true; the next finds the flag at 1,
            // changes none and gives false. Without a real identity the flag is left alone, so the
            // reward stays open for later.
            var reward = realIdentity && await db.ExecAsync(
                "UPDATE players SET fb_rewarded = 1 WHERE id = @id AND fb_rewarded = 0", ct, ("@id", r.PlayerId)) == 1;
            return new ReportOutcome(true, await QueueSql.DequeueAsync(database, db, r.PlayerId, Channel.Any, ct), reward);
        }, o => o.Delivered.Count > 0 || o.FacebookReward, ct);
        return outcome with { HandOver = handOver };
    }

    /// <summary>
    /// MapPlayer reads these columns by position, so a column added or moved here needs the same
    /// change there.
    /// </summary>
    private const string PlayerColumns =
        "id, app_id, created_at, last_seen, balance, spins, level, push_id, market, country, fb_id, fb_name, " +
        "fb_email, fb_rewarded, banned, pending_points, simulated";

    private static PlayerInfo MapPlayer(DbDataReader r) => new(
        Sql.Long(r, 0), (int)Sql.Long(r, 1), Sql.FromUnix(Sql.Long(r, 2)), Sql.FromUnix(Sql.Long(r, 3)), Sql.Long(r, 4),
        (int)Sql.Long(r, 5), (int)Sql.Long(r, 6), Sql.Text(r, 7), Sql.Text(r, 8), Sql.Text(r, 9), Sql.Text(r, 10),
        Sql.Text(r, 11), Sql.Text(r, 12), Sql.Long(r, 13) != 0, Sql.Long(r, 14) != 0, Sql.Double(r, 15), Sql.Long(r, 16));

    /// <summary>
    /// Gives null when no row has the id. Simulated players are found too, as the query does not
    /// filter them out.
    /// </summary>
    public Task<PlayerInfo?> GetPlayerAsync(long id, CancellationToken ct = default) =>
        database.ReadAsync(async db => (await db.QueryAsync($"SELECT {PlayerColumns} FROM players WHERE id = @id",
            MapPlayer, ct, ("@id", id))).FirstOrDefault(), ct);

    public Task<IReadOnlyList<PlayerInfo>> ListPlayersAsync(int limit, bool bannedOnly, CancellationToken ct = default) =>
        ListPlayersAsync(limit, bannedOnly, PlayerKind.All, ct);

    /// <summary>
    /// The number behind kind goes straight into the SQL: 0 lets all rows pass, 1 keeps simulated =
    /// 0, 2 keeps simulated above 0, and another number would match nothing. Renumbering PlayerKind
    /// would therefore change the result. The id breaks ties between equal last_seen values, which
    /// keeps the order stable.
    /// </summary>
    public Task<IReadOnlyList<PlayerInfo>> ListPlayersAsync(int limit, bool bannedOnly, PlayerKind kind,
        CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<PlayerInfo>>(async db => await db.QueryAsync(
            $"SELECT {PlayerColumns} FROM players WHERE (@banned = 0 OR banned = 1) " +
            "AND (@kind = 0 OR (@kind = 1 AND simulated = 0) OR (@kind = 2 AND simulated > 0)) " +
            "ORDER BY last_seen DESC, id DESC LIMIT @limit",
            MapPlayer, ct, ("@banned", bannedOnly ? 1L : 0L), ("@kind", (long)kind), ("@limit", (long)limit)), ct);

    public Task<bool> SetBannedAsync(long playerId, bool banned, IReadOnlyList<Command> tell, DateTimeOffset now,
        CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            // Matches the row whatever its present flag, so repeating a ban still returns true and
            // queues the commands again.
            if (await db.ExecAsync("UPDATE players SET banned = @b WHERE id = @id AND simulated = 0", ct,
                    ("@b", banned ? 1L : 0L), ("@id", playerId)) == 0)
                return false;
            await QueueSql.InsertAsync(db, playerId, Channel.Any, QueuedKind.Command, tell, now, ct);
            // A ban also takes the player out of the running tournament. The counter drops only if
            // an entry was really deleted, which keeps it in step: with 12 players a ban leaves
            // 11, and a second ban deletes nothing and leaves 11. Lifting a ban does not bring the
            // entry back.
            if (banned && await TournamentSql.RunningAsync(db, ct) is { } running &&
                await db.ExecAsync("DELETE FROM entries WHERE tournament_id = @t AND player_id = @id", ct,
                    ("@t", running.Id), ("@id", playerId)) > 0)
                await db.ExecAsync("UPDATE tournaments SET players = players - 1 WHERE id = @t", ct, ("@t", running.Id));
            return true;
        }, ct);
}
