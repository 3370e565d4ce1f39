using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer.Storage;

internal sealed class SqlTournamentStore(SqlDatabase database) : ITournamentStore
{
    public Task<TournamentConfig> GetConfigAsync(CancellationToken ct = default) =>
        database.ReadAsync(db => TournamentSql.ReadConfigAsync(db, ct), ct);

    public Task SetConfigAsync(TournamentConfig config, CancellationToken ct = default) =>
        database.WriteAsync(async db => await db.ExecAsync(
            "INSERT INTO settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ct, ("@n", TournamentSql.ConfigKey), ("@v", JsonSerializer.Serialize(config))), ct);

    /// <summary>
    /// Stores the settings only on a database that has never been used: no settings stored, no tournament
    /// opened and no account made. Tells whether it stored them.
    /// </summary>
    public Task<bool> SetConfigIfNewAsync(TournamentConfig config, CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            if (await db.ScalarAsync("SELECT name FROM settings WHERE name = @n", ct, ("@n", TournamentSql.ConfigKey)) is not null ||
                await db.ScalarAsync("SELECT id FROM tournaments LIMIT 1", ct) is not null ||
                await db.ScalarAsync("SELECT id FROM players LIMIT 1", ct) is not null)
                return false;
            await db.ExecAsync("INSERT INTO settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ct,
                ("@n", TournamentSql.ConfigKey), ("@v", JsonSerializer.Serialize(config)));
            return true;
        }, ct);

    public Task<Tournament?> RunningAsync(CancellationToken ct = default) =>
        database.ReadAsync(db => TournamentSql.RunningAsync(db, ct), ct);

    /// <summary>A read first: with no rivals switched on and none in the tournament, nothing is written.</summary>
    public async Task SyncRivalsAsync(Tournament tournament, DateTimeOffset now, CancellationToken ct = default)
    {
        var any = await database.ReadAsync(async db =>
            (await TournamentSql.ReadConfigAsync(db, ct)).Rivals > 0 || await db.ScalarAsync(
                "SELECT p.id FROM players p WHERE p.simulated > 0 AND EXISTS " +
                "(SELECT 1 FROM entries e WHERE e.tournament_id = @t AND e.player_id = p.id) LIMIT 1", ct, ("@t", tournament.Id)) is not null, ct);
        if (!any) return;
        await database.WriteAsync(async db =>
        {
            await RivalSql.SyncAsync(db, tournament, await TournamentSql.ReadConfigAsync(db, ct), now, ct);
            return 0;
        }, ct);
    }

    /// <summary>
    /// The caller found no open tournament, but another request or process may have opened one since:
    /// the write looks again, and the unique index over open tournaments turns any insert that still
    /// races past that look (another process's, on PostgreSQL) into nothing.
    /// </summary>
    public Task OpenNextAsync(Func<long, TournamentConfig, NewTournament> plan, CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            if (await TournamentSql.RunningAsync(db, ct) is not null) return 0;
            var config = await TournamentSql.ReadConfigAsync(db, ct);
            var next = Convert.ToInt64(await db.ScalarAsync("SELECT COALESCE(MAX(seq) + 1, 0) FROM tournaments", ct),
                CultureInfo.InvariantCulture);
            return await OpenAsync(db, plan(next, config), ct);
        }, ct);

    /// <summary>
    /// Does nothing when the sequence number is taken or a tournament is open already (the index
    /// one_open_tournament): either way another transaction opened this one or a later one first.
    /// </summary>
    private static Task<int> OpenAsync(Sql db, NewTournament t, CancellationToken ct) =>
        db.ExecAsync(
            "INSERT INTO tournaments (seq, name, starts_at, ends_at, done, base_pool, per_player, prizes) " +
            "VALUES (@seq, @name, @s, @e, 0, @base, @per, @prizes) ON CONFLICT DO NOTHING", ct,
            ("@seq", t.Seq), ("@name", t.Name), ("@s", Sql.Unix(t.Starts)), ("@e", Sql.Unix(t.Ends)),
            ("@base", t.BasePool), ("@per", t.PoolPerPlayer), ("@prizes", JsonSerializer.Serialize(t.PrizePercents)));

    /// <summary>
    /// The conditional UPDATE lets exactly one transaction, in whichever process, do the paying; any other
    /// finds the tournament already done and does nothing. The old one is marked done before its successor
    /// is inserted, so the two never stand open together.
    /// </summary>
    public Task<TournamentSettlement?> CloseAsync(Tournament t, DateTimeOffset now,
        Func<IReadOnlyList<RankedEntry>, TournamentConfig, TournamentSettlement> settle, CancellationToken ct = default) =>
        database.WriteAsync(db => SettleAsync(db, t, Open, now, settle, openNext: true, ct), ct);

    private const long Open = 0, Paid = 1, Unpaid = 2;

    public Task<IReadOnlyList<Tournament>> OrphansAsync(CancellationToken ct = default) =>
        database.ReadAsync(db => TournamentSql.InStateAsync(db, Unpaid, ct), ct);

    /// <summary>
    /// Pays an orphan (see <see cref="SqlSchema.V2"/>) as <see cref="CloseAsync"/> pays a tournament, once
    /// whichever process gets there first, and opens nothing after it: the newest stayed open.
    /// </summary>
    public Task<TournamentSettlement?> CloseOrphanAsync(Tournament t, DateTimeOffset now,
        Func<IReadOnlyList<RankedEntry>, TournamentConfig, TournamentSettlement> settle, CancellationToken ct = default) =>
        database.WriteAsync(db => SettleAsync(db, t, Unpaid, now, settle, openNext: false, ct), ct);

    private static async Task<TournamentSettlement?> SettleAsync(Sql db, Tournament t, long state, DateTimeOffset now,
        Func<IReadOnlyList<RankedEntry>, TournamentConfig, TournamentSettlement> settle, bool openNext, CancellationToken ct)
    {
        if (await db.ExecAsync("UPDATE tournaments SET done = @paid WHERE id = @id AND done = @state", ct,
                ("@paid", Paid), ("@id", t.Id), ("@state", state)) == 0)
            return null;
        var config = await TournamentSql.ReadConfigAsync(db, ct);
        // The rivals' points as they stood when the time was up, whoever closes it and however late.
        await RivalSql.SyncAsync(db, t, config, now < t.Ends ? now : t.Ends, ct);
        var ranking = await db.QueryAsync(
            "SELECT e.player_id, 0 - e.rank_key, COALESCE(p.simulated, 0) FROM entries e " +
            "LEFT JOIN players p ON p.id = e.player_id WHERE e.tournament_id = @t ORDER BY e.rank_key, e.player_id",
            r => new RankedEntry(Sql.Long(r, 0), Sql.Double(r, 1), Sql.Long(r, 2) > 0), ct, ("@t", t.Id));
        var settlement = settle(ranking, config);
        foreach (var e in settlement.Entrants)
        {
            if (e.Prize > 0)
            {
                if (!e.Simulated)
                    await QueueSql.InsertAsync(db, e.PlayerId, Channel.Any, QueuedKind.Prize, e.PrizeCommands, now, ct);
                await db.ExecAsync(
                    "INSERT INTO tournament_results (tournament_id, position, player_id, points, prize) " +
                    "VALUES (@t, @pos, @p, @pts, @prize)", ct,
                    ("@t", t.Id), ("@pos", (long)e.Position), ("@p", e.PlayerId), ("@pts", e.Points), ("@prize", e.Prize));
            }
            // A rival has no device: nothing is queued for it and it has no points to take back.
            if (e.Simulated) continue;
            await QueueSql.InsertAsync(db, e.PlayerId, Channel.Tournament, QueuedKind.PointsReset, e.ResetCommands, now, ct);
            await db.ExecAsync("UPDATE players SET pending_points = pending_points + @pts WHERE id = @p", ct,
                ("@pts", e.Points), ("@p", e.PlayerId));
        }
        if (openNext) await OpenAsync(db, settlement.Next, ct);
        return settlement;
    }

    public Task<EntryOutcome> EnterAsync(Tournament t, long playerId, float? points, DateTimeOffset now,
        CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            if (playerId <= 0) return new EntryOutcome(false, false);
            var found = await db.QueryAsync(
                database.RelaxedCommit + "UPDATE players SET last_seen = @now WHERE id = @id AND simulated = 0 RETURNING banned, pending_points",
                r => (Banned: Sql.Long(r, 0) != 0, Pending: Sql.Double(r, 1)), ct, ("@now", Sql.Unix(now)), ("@id", playerId));
            if (found.Count == 0) return new EntryOutcome(false, false);
            var player = found[0];
            var entrant = false;
            if (!player.Banned && points is { } p)
            {
                var score = Math.Max(0, p - player.Pending);
                if (await db.ExecAsync(
                        "UPDATE entries SET rank_key = @k WHERE tournament_id = @t AND player_id = @p", ct,
                        ("@k", 0 - score), ("@t", t.Id), ("@p", playerId)) == 0 &&
                    await db.ExecAsync(
                        "INSERT INTO entries (tournament_id, player_id, rank_key) VALUES (@t, @p, @k) " +
                        "ON CONFLICT (tournament_id, player_id) DO NOTHING", ct,
                        ("@t", t.Id), ("@p", playerId), ("@k", 0 - score)) == 1)
                    await db.ExecAsync("UPDATE tournaments SET players = players + 1 WHERE id = @t", ct, ("@t", t.Id));
                entrant = true;
            }
            var waiting = await db.ScalarAsync(
                "SELECT id FROM queue WHERE player_id = @p AND channel <= @ch LIMIT 1", ct,
                ("@p", playerId), ("@ch", (long)Channel.Tournament));
            return new EntryOutcome(entrant, waiting is not null);
        }, ct);

    public async Task<Delivery> HandOverAsync(long playerId, Func<IReadOnlyList<QueuedGroup>, double> handedBack,
        CancellationToken ct = default)
    {
        var (groups, handOver) = await database.WriteHeldAsync(async db =>
        {
            // Locks the player's row before the queue, as every transaction on a player's queue does.
            await db.ExecAsync("UPDATE players SET pending_points = pending_points WHERE id = @p", ct, ("@p", playerId));
            var groups = await QueueSql.DequeueAsync(database, db, playerId, Channel.Tournament, ct);
            var deducted = handedBack(groups);
            if (deducted > 0)
                await db.ExecAsync(
                    "UPDATE players SET pending_points = CASE WHEN pending_points - @d < 0 THEN 0 ELSE pending_points - @d END " +
                    "WHERE id = @p", ct, ("@d", deducted), ("@p", playerId));
            return groups;
        }, groups => groups.Count > 0, ct);
        return new Delivery(groups, handOver);
    }

    // The most rows of a view, and the most on one side of the player. They are written into the statements:
    // SQLite compiles a bound LIMIT value into the plan and prepares the statement again whenever it changes.
    private static readonly string RowLimit = TournamentRules.Rows.ToString(CultureInfo.InvariantCulture);
    private static readonly string NeighbourLimit = (TournamentRules.Rows - 1).ToString(CultureInfo.InvariantCulture);

    public Task<TournamentStanding> StandingAsync(Tournament t, long playerId, CancellationToken ct = default) =>
        database.ReadAsync(db => StandingAsync(db, t, playerId, ct), ct);

    private static async Task<TournamentStanding> StandingAsync(Sql db, Tournament t, long playerId, CancellationToken ct)
    {
        var players = (int)Convert.ToInt64(await db.ScalarAsync(
            "SELECT players FROM tournaments WHERE id = @t", ct, ("@t", t.Id)) ?? 0L, CultureInfo.InvariantCulture);
        // rank_key is minus the points: the ranking (most points first, the older account first on a tie)
        // is then one ascending index order, and a row-value comparison seeks straight to a player's place.
        const string RowColumns = "SELECT e.player_id, 0 - e.rank_key, p.fb_name, p.fb_id, p.simulated FROM entries e " +
                                  "LEFT JOIN players p ON p.id = e.player_id WHERE e.tournament_id = @t ";
        static StandingRow Map(DbDataReader r) =>
            new(Sql.Long(r, 0), Sql.Double(r, 1), Sql.Text(r, 2), Sql.Text(r, 3), Sql.Long(r, 4));

        var myPosition = 0;
        List<StandingRow> rows;
        var mine = playerId > 0
            ? await db.QueryAsync(RowColumns + "AND e.player_id = @p", Map, ct, ("@t", t.Id), ("@p", playerId))
            : [];
        if (mine.Count == 0)
        {
            rows = await db.QueryAsync(RowColumns + "ORDER BY e.rank_key, e.player_id LIMIT " + RowLimit, Map, ct,
                ("@t", t.Id));
        }
        else
        {
            // The rank is the number of entries ahead; the neighbours are found by seeking the ranking index
            // from the player's own place, so the cost does not grow with the player's position.
            var me = mine[0];
            const string Ahead = "AND (e.rank_key, e.player_id) < (@k, @p) ";
            const string Behind = "AND (e.rank_key, e.player_id) > (@k, @p) ";
            var key = 0 - me.Points;
            myPosition = 1 + (int)Convert.ToInt64(await db.ScalarAsync(
                "SELECT COUNT(*) FROM entries e WHERE e.tournament_id = @t " + Ahead, ct,
                ("@t", t.Id), ("@k", key), ("@p", playerId)), CultureInfo.InvariantCulture);
            players = Math.Max(players, myPosition);
            var above = myPosition - TournamentRules.WindowStart(myPosition, players);
            var before = above == 0 ? [] : await db.QueryAsync(
                RowColumns + Ahead + "ORDER BY e.rank_key DESC, e.player_id DESC LIMIT " + NeighbourLimit, Map, ct,
                ("@t", t.Id), ("@k", key), ("@p", playerId));
            before = before.Take(above).Reverse().ToList();
            var after = await db.QueryAsync(
                RowColumns + Behind + "ORDER BY e.rank_key, e.player_id LIMIT " + NeighbourLimit, Map, ct,
                ("@t", t.Id), ("@k", key), ("@p", playerId));
            rows = [.. before, me, .. after.Take(TournamentRules.Rows - 1 - before.Count)];
        }
        var start = myPosition == 0 ? 1 : myPosition - (rows.FindIndex(r => r.PlayerId == playerId));
        return new TournamentStanding(players, myPosition, start, rows, await TournamentSql.ReadConfigAsync(db, ct));
    }

    public Task<bool> EndNowAsync(DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async db => await db.ExecAsync(
            "UPDATE tournaments SET ends_at = @now WHERE done = 0 AND ends_at > @now", ct, ("@now", Sql.Unix(now))) > 0, ct);

    public Task<IReadOnlyList<TournamentResult>> LastResultsAsync(int limit, CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<TournamentResult>>(async db => await db.QueryAsync(
            "SELECT r.tournament_id, r.position, r.player_id, r.points, r.prize, COALESCE(p.simulated, 0) " +
            "FROM tournament_results r LEFT JOIN players p ON p.id = r.player_id " +
            "ORDER BY r.tournament_id DESC, r.position LIMIT @n",
            r => new TournamentResult(Sql.Long(r, 0), (int)Sql.Long(r, 1), Sql.Long(r, 2), Sql.Double(r, 3), Sql.Long(r, 4),
                Sql.Long(r, 5) > 0),
            ct, ("@n", (long)limit)), ct);
}

/// <summary>The tournament statements other stores' transactions use too.</summary>
internal static class TournamentSql
{
    public const string ConfigKey = "tournament";

    private const string TournamentColumns = "id, seq, name, starts_at, ends_at, done, base_pool, per_player, prizes";

    private static Tournament MapTournament(DbDataReader r) => new(
        Sql.Long(r, 0), Sql.Long(r, 1), Sql.Text(r, 2), Sql.FromUnix(Sql.Long(r, 3)), Sql.FromUnix(Sql.Long(r, 4)),
        Sql.Long(r, 5) != 0, Sql.Long(r, 6), Sql.Long(r, 7),
        JsonSerializer.Deserialize<int[]>(Sql.Text(r, 8)) ?? []);

    public static async Task<Tournament?> RunningAsync(Sql db, CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {TournamentColumns} FROM tournaments WHERE done = 0 ORDER BY seq DESC LIMIT 1",
            MapTournament, ct)).FirstOrDefault();

    public static async Task<IReadOnlyList<Tournament>> InStateAsync(Sql db, long done, CancellationToken ct) =>
        await db.QueryAsync($"SELECT {TournamentColumns} FROM tournaments WHERE done = @d ORDER BY seq",
            MapTournament, ct, ("@d", done));

    /// <summary>The stored settings; the defaults when none are stored or the stored ones no longer pass the checks.</summary>
    public static async Task<TournamentConfig> ReadConfigAsync(Sql db, CancellationToken ct)
    {
        var json = (string?)await db.ScalarAsync("SELECT value FROM settings WHERE name = @n", ct, ("@n", ConfigKey));
        if (json is null) return TournamentConfig.Default;
        try
        {
            var c = JsonSerializer.Deserialize<TournamentConfig>(json);
            return c is not null && TournamentRules.IsValid(c, out _) ? c : TournamentConfig.Default;
        }
        catch (JsonException)
        {
            return TournamentConfig.Default;
        }
    }
}

/// <summary>
/// The simulated rivals' rows: each slot's player row (one per slot in the whole database), its entry in a
/// tournament once its join time has come, and its points written into that entry. Every value follows
/// from the stored settings, the tournament and the time, so any process writes the same, and a value is
/// only ever raised (a process whose clock lags never takes points back).
/// </summary>
internal static class RivalSql
{
    public static async Task SyncAsync(Sql db, Tournament t, TournamentConfig config, DateTimeOffset at, CancellationToken ct)
    {
        var entered = await db.QueryAsync(
            // From the few rivals' rows (a partial index) to their entries, not through every entry.
            "SELECT e.player_id, e.joined_at, e.rank_key, p.simulated FROM players p JOIN entries e " +
            "ON e.tournament_id = @t AND e.player_id = p.id WHERE p.simulated > 0 ORDER BY p.simulated", r => (Id: Sql.Long(r, 0), Joined: Sql.Long(r, 1),
                Key: Sql.Double(r, 2), Slot: Sql.Long(r, 3)), ct, ("@t", t.Id));
        if (config.Rivals > 0)
        {
            var since = Sql.FromUnix(config.RivalsSince);
            var origin = since > t.Starts ? since : t.Starts;
            // Over the planned length, not the stored end: an end the operator brings forward must not
            // call in every rival at once.
            var window = TimeSpan.FromMinutes(Math.Max(1, config.Minutes)) * Rivals.JoinWindow;
            var slots = entered.Select(e => e.Slot).ToHashSet();
            for (var slot = 1; slot <= config.Rivals; slot++)
            {
                if (slots.Contains(slot)) continue;
                var joins = Rivals.JoinsAt(slot, config.Rivals, t.Seq, origin, window);
                if (joins > at) continue;
                var id = await RivalIdAsync(db, slot, at, ct);
                if (await db.ExecAsync(
                        "INSERT INTO entries (tournament_id, player_id, rank_key, joined_at) VALUES (@t, @p, 0, @j) " +
                        "ON CONFLICT (tournament_id, player_id) DO NOTHING", ct,
                        ("@t", t.Id), ("@p", id), ("@j", Sql.Unix(joins))) == 1)
                {
                    await db.ExecAsync("UPDATE tournaments SET players = players + 1 WHERE id = @t", ct, ("@t", t.Id));
                    entered.Add((id, Sql.Unix(joins), 0, slot));
                }
            }
        }
        foreach (var e in entered)
        {
            var key = 0 - Rivals.Points(e.Id, t.Seq, Sql.Unix(at) - e.Joined);
            if (key < e.Key)
                await db.ExecAsync(
                    "UPDATE entries SET rank_key = @k WHERE tournament_id = @t AND player_id = @p AND rank_key > @k", ct,
                    ("@k", key), ("@t", t.Id), ("@p", e.Id));
        }
    }

    /// <summary>The player row of a rival slot, made the first time it is needed (by whichever process).</summary>
    private static async Task<long> RivalIdAsync(Sql db, long slot, DateTimeOffset now, CancellationToken ct)
    {
        await db.ExecAsync(
            "INSERT INTO players (app_id, created_at, last_seen, fb_name, simulated) VALUES (0, @now, @now, @name, @s) " +
            "ON CONFLICT DO NOTHING", ct, ("@now", Sql.Unix(now)), ("@name", Rivals.NameOf(slot)), ("@s", slot));
        return Convert.ToInt64(await db.ScalarAsync("SELECT id FROM players WHERE simulated = @s", ct, ("@s", slot)),
            CultureInfo.InvariantCulture);
    }
}
