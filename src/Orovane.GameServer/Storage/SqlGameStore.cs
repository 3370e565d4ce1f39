/*
 * Keeps a slot game's players, queued client commands, remote values, promo codes, tournaments and
 * logs in one database reached through the connections a subclass rents out. Public methods wrap
 * their statements in ReadAsync, WriteAsync or WriteRelaxedAsync, which own the connection, the
 * transaction and the retries, while the private helpers take the Sql they are given and so join
 * their caller's transaction. MigrateAsync has to run before the other methods, as it creates
 * their tables. Tournaments advance without a timer: refreshes, status requests and
 * CloseDueTournamentAsync go through CurrentAsync, which pays a tournament that is due and opens
 * the next. What a player has won waits in the queue table until a report or a refresh takes it.
 * The one state kept in memory between calls here is the tournament last seen by
 * CloseDueTournamentAsync.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer.Storage;

/// <summary>
/// The store in portable SQL. Subclasses supply connections, the identity column and how writers are
/// serialized. Every rule that several processes could race on is a single conditional statement inside
/// a transaction (an UPDATE ... WHERE state, an INSERT ... ON CONFLICT DO NOTHING, a DELETE ... RETURNING),
/// so the database decides who wins.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>
    /// MigrateAsync compares this with the highest number in schema_version: a larger stored number
    /// stops it with an exception, and 0 (an empty table) makes it create everything.
    /// </summary>
    private const int SchemaVersion = 1;
    /// <summary>
    /// The name of the settings row that holds the tournament settings as JSON. Changing it would
    /// leave the stored row unread, and ReadConfigAsync would answer with the defaults.
    /// </summary>
    private const string TournamentConfigKey = "tournament";
    private protected readonly ILogger _log;

    protected SqlGameStore(ILogger log) => _log = log;

    /// <summary>A connection for reading, or for one write transaction (the store may serialize writers here).</summary>
    private protected abstract ValueTask<Lease> RentAsync(bool write, CancellationToken ct);

    /// <summary>The column definition of an auto-numbered primary key.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>Runs inside the migration transaction before anything else, to keep concurrent migrations apart.</summary>
    private protected virtual Task LockMigrationAsync(Sql db, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Put in front of an explicit transaction's first statement, lets it commit without waiting for
    /// the disk. Used only for the frequent reports that hand nothing over (latest balance, rake, points):
    /// a crash may lose the last fraction of a second of them, which the next report restores, and never
    /// a delivered command or a payment. Empty where a commit does not wait for the disk anyway.
    /// </summary>
    private protected virtual string RelaxedCommit => "";

    /// <summary>Put in front of a statement, takes <see cref="RelaxedCommit"/> back for this transaction.</summary>
    private protected virtual string DurableCommit => "";

    public abstract ValueTask DisposeAsync();

    // ---------------------------------------------------------------- plumbing

    private async Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct)
    {
        // The lease is given back when the method is left, after the catch below has run, so a
        // failed connection is already marked when the release decides whether to reuse it.
        await using var lease = await RentAsync(false, ct);
        try
        {
            // Reads carry no transaction, so two queries inside one piece of work may see
            // different states of the database when another process writes between them.
            return await work(new Sql(lease.Connection, null, lease.Commands));
        }
        catch (DbException)
        {
            lease.Broken = true;
            throw;
        }
    }

    /// <summary>
    /// Runs one transaction. A transaction the database aborted to break a deadlock or a conflict is run
    /// again from the start (it changed nothing). Transactions that touch a player's queue lock the
    /// player's row first, so they meet in one order.
    /// </summary>
    private protected virtual async Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct)
    {
        // Attempts 1 to 3 may be repeated after a transient error; the fourth failure goes to the
        // caller, as does an error that is not transient or one met after cancellation. The work
        // can therefore run up to four times, and must keep its effects inside the transaction and
        // build its result afresh on each run.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var lease = await RentAsync(true, ct);
                try
                {
                    // Leaving this block without reaching the commit disposes the transaction,
                    // which rolls it back. It is declared after the lease and so is disposed
                    // before the connection goes back.
                    await using var tx = await lease.Connection.BeginTransactionAsync(ct);
                    var result = await work(new Sql(lease.Connection, tx, lease.Commands));
                    await tx.CommitAsync(ct);
                    return result;
                }
                catch (DbException)
                {
                    // Marked before the error travels on, so that the next attempt does not get
                    // this connection again from its pool.
                    lease.Broken = true;
                    throw;
                }
            }
            catch (DbException ex) when (ex.IsTransient && attempt < 4 && !ct.IsCancellationRequested)
            {
                _log.LogWarning("transaction retried after a transient database error: {Message}", ex.Message);
            }
        }
    }

    /// <summary>
    /// Runs work that sends a single command (one batch of statements) as a transaction of its own, in
    /// one round trip where the database allows it, committed without waiting for the disk (see
    /// <see cref="RelaxedCommit"/> for what may use that); by default an ordinary write transaction.
    /// </summary>
    private protected virtual Task<T> WriteRelaxedAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct) =>
        WriteAsync(work, ct);

    /// <summary>
    /// Fractions of a second are dropped: 12:00:00.9 is stored as 12:00:00. A time written and read
    /// back can thus be up to a second earlier than the one passed in.
    /// </summary>
    private static long Unix(DateTimeOffset t) => t.ToUnixTimeSeconds();
    private static DateTimeOffset FromUnix(long s) => DateTimeOffset.FromUnixTimeSeconds(s);

    // ---------------------------------------------------------------- schema

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await WriteAsync(async db =>
        {
            // The lock comes before the version is read. In the other order two processes could
            // both read 0 and both try to create the tables.
            await LockMigrationAsync(db, ct);
            await db.ExecAsync("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", ct);
            // MAX over an empty table is NULL, which COALESCE turns into 0, the mark of a database
            // that has no schema yet.
            var current = Convert.ToInt64(await db.ScalarAsync("SELECT COALESCE(MAX(version), 0) FROM schema_version", ct),
                CultureInfo.InvariantCulture);
            // Refusing here keeps an older server from working on tables whose layout it does not
            // know.
            if (current > SchemaVersion)
                throw new InvalidOperationException(
                    $"the database has schema version {current}, newer than this server's {SchemaVersion}");
            if (current < 1)
            {
                // The script is cut at every semicolon and sent piece by piece, with the
                // subclass's key definition put in for {ID}. A semicolon inside a text literal or
                // a trigger body would be cut as well, so the script must not contain one.
                foreach (var statement in SchemaV1.Replace("{ID}", IdentityColumn, StringComparison.Ordinal)
                             .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    await db.ExecAsync(statement, ct);
                // Written in the same transaction as the tables, so a failure part way leaves
                // neither behind and the next start begins again from 0.
                await db.ExecAsync("INSERT INTO schema_version (version) VALUES (1)", ct);
                _log.LogInformation("database schema created (version {Version})", SchemaVersion);
            }
            return 0;
        }, ct);
    }

    /// <summary>
    /// Flags are stored as 0 or 1 and times as Unix seconds; a NULL expires_at means a code without
    /// an end. The keys carry rules the code relies on: seq is unique so one number opens one
    /// tournament, code_uses allows one use per player and code, and entries holds one row per
    /// player and tournament. The CREATE statements have no IF NOT EXISTS, so only the version
    /// check keeps them from running twice. There are no foreign keys, which is why the inserts
    /// check for the player themselves.
    /// </summary>
    private const string SchemaV1 = """
        CREATE TABLE players (
            id {ID},
            app_id BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            last_seen BIGINT NOT NULL,
            balance BIGINT NOT NULL DEFAULT 0,
            spins BIGINT NOT NULL DEFAULT 0,
            level BIGINT NOT NULL DEFAULT 0,
            push_id TEXT NOT NULL DEFAULT '',
            market TEXT NOT NULL DEFAULT '',
            country TEXT NOT NULL DEFAULT '',
            fb_id TEXT NOT NULL DEFAULT '',
            fb_name TEXT NOT NULL DEFAULT '',
            fb_email TEXT NOT NULL DEFAULT '',
            fb_rewarded BIGINT NOT NULL DEFAULT 0,
            banned BIGINT NOT NULL DEFAULT 0,
            pending_points DOUBLE PRECISION NOT NULL DEFAULT 0);
        CREATE TABLE queue (
            id {ID},
            player_id BIGINT NOT NULL,
            channel BIGINT NOT NULL,
            kind BIGINT NOT NULL,
            body TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX queue_player ON queue (player_id, id);
        CREATE TABLE remote_values (
            app_id BIGINT NOT NULL, name TEXT NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL,
            PRIMARY KEY (app_id, name));
        CREATE TABLE remote_versions (app_id BIGINT PRIMARY KEY, version TEXT NOT NULL);
        CREATE TABLE codes (
            code TEXT PRIMARY KEY, kind TEXT NOT NULL, value BIGINT NOT NULL, expires_at BIGINT,
            max_uses BIGINT NOT NULL, uses BIGINT NOT NULL DEFAULT 0, disabled BIGINT NOT NULL DEFAULT 0);
        CREATE TABLE code_uses (
            code TEXT NOT NULL, player_id BIGINT NOT NULL, used_at BIGINT NOT NULL, PRIMARY KEY (code, player_id));
        CREATE TABLE settings (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE tournaments (
            id {ID},
            seq BIGINT NOT NULL UNIQUE,
            name TEXT NOT NULL,
            starts_at BIGINT NOT NULL,
            ends_at BIGINT NOT NULL,
            done BIGINT NOT NULL DEFAULT 0,
            players BIGINT NOT NULL DEFAULT 0,
            base_pool BIGINT NOT NULL,
            per_player BIGINT NOT NULL,
            prizes TEXT NOT NULL);
        CREATE TABLE entries (
            tournament_id BIGINT NOT NULL, player_id BIGINT NOT NULL, rank_key DOUBLE PRECISION NOT NULL,
            PRIMARY KEY (tournament_id, player_id));
        CREATE INDEX entries_rank ON entries (tournament_id, rank_key, player_id);
        CREATE TABLE tournament_results (
            tournament_id BIGINT NOT NULL, position BIGINT NOT NULL, player_id BIGINT NOT NULL,
            points DOUBLE PRECISION NOT NULL, prize BIGINT NOT NULL, PRIMARY KEY (tournament_id, position));
        CREATE TABLE winner_log (id {ID}, player_id BIGINT NOT NULL, tipo BIGINT NOT NULL, logged_at BIGINT NOT NULL);
        CREATE TABLE rake_latest (
            player_id BIGINT PRIMARY KEY, win DOUBLE PRECISION NOT NULL, spin DOUBLE PRECISION NOT NULL,
            bonus DOUBLE PRECISION NOT NULL, freq TEXT NOT NULL, hueco BIGINT NOT NULL, logged_at BIGINT NOT NULL);
        CREATE TABLE tier_log (
            id {ID}, player_id BIGINT NOT NULL, failed BIGINT NOT NULL, tipo TEXT NOT NULL, tier BIGINT NOT NULL,
            coins DOUBLE PRECISION NOT NULL, coupon_name TEXT NOT NULL, coupon_add DOUBLE PRECISION NOT NULL,
            logged_at BIGINT NOT NULL);
        CREATE TABLE ranking_latest (
            player_id BIGINT PRIMARY KEY, r1 BIGINT NOT NULL, r2 DOUBLE PRECISION NOT NULL,
            r3 DOUBLE PRECISION NOT NULL, r4 BIGINT NOT NULL, logged_at BIGINT NOT NULL)
        """;

    // ---------------------------------------------------------------- players and reports

    public Task<long> CreatePlayerAsync(int appId, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async db => Convert.ToInt64(await db.ScalarAsync(
            "INSERT INTO players (app_id, created_at, last_seen) VALUES (@app, @now, @now) RETURNING id", ct,
            ("@app", (long)appId), ("@now", Unix(now))), CultureInfo.InvariantCulture), ct);

    /// <summary>
    /// The player report, the most frequent request: the update and a look for anything queued go as one
    /// batch that commits without waiting for the disk. Only when something waits does a second, durable
    /// transaction hand it over; like every transaction that touches a player's queue it locks the
    /// player's row first.
    /// </summary>
    public async Task<ReportOutcome> ReportAsync(PlayerReport r, DateTimeOffset now, CancellationToken ct = default)
    {
        // The two result sets arrive in statement order: the id of the updated player, then the id
        // of one waiting group. Channel.Any is 0, so "channel <= 0" leaves out groups meant only
        // for a tournament reply; they go on waiting for a refresh.
        var (known, waiting) = await WriteRelaxedAsync(db => db.QueryTwoAsync(
            "UPDATE players SET balance = @bal, spins = @spins, level = @level, push_id = @push, market = @market, " +
            "country = @country, last_seen = @now WHERE id = @id RETURNING id; " +
            "SELECT id FROM queue WHERE player_id = @p AND channel <= @ch LIMIT 1",
            rd => Sql.Long(rd, 0), rd => Sql.Long(rd, 0), ct,
            ("@bal", r.Balance), ("@spins", (long)r.Spins), ("@level", (long)r.Level), ("@push", r.PushId),
            ("@market", r.Market), ("@country", r.Country), ("@now", Unix(now)), ("@id", r.PlayerId),
            ("@p", r.PlayerId), ("@ch", (long)Channel.Any)), ct);
        // The UPDATE matched no row, so the player is unknown and nothing was stored.
        if (known.Count == 0) return new ReportOutcome(false, []);
        if (waiting.Count == 0) return new ReportOutcome(true, []);
        var delivered = await WriteAsync(async db =>
        {
            // This repeats last_seen for the sake of the row lock it takes: the first transaction
            // has ended and its lock with it.
            await db.ExecAsync("UPDATE players SET last_seen = @now WHERE id = @id", ct,
                ("@now", Unix(now)), ("@id", r.PlayerId));
            // May come back empty although something was waiting a moment ago, when another
            // request of the same player took it in between.
            return await DequeueAsync(db, r.PlayerId, Channel.Any, ct);
        }, ct);
        return new ReportOutcome(true, delivered);
    }

    public Task<ReportOutcome> ReportSocialAsync(SocialReport r, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async db =>
        {
            // Stores the social fields as sent, the "NULL" placeholder included, and locks the
            // player's row ahead of the queue work below.
            var n = await db.ExecAsync(
                "UPDATE players SET balance = @bal, fb_name = @name, fb_id = @fb, fb_email = @mail, last_seen = @now " +
                "WHERE id = @id", ct,
                ("@bal", r.Balance), ("@name", r.Name), ("@fb", r.FacebookId), ("@mail", r.Email),
                ("@now", Unix(now)), ("@id", r.PlayerId));
            if (n == 0) return new ReportOutcome(false, []);
            // The login reward is granted once per player: the UPDATE changes a row only while
            // fb_rewarded is 0, so a second report gets 0 rows and no reward. For a player not
            // logged in the && stops before the UPDATE, and the reward stays open for a later
            // login.
            var reward = IsRealIdentity(r.FacebookId) && await db.ExecAsync(
                "UPDATE players SET fb_rewarded = 1 WHERE id = @id AND fb_rewarded = 0", ct, ("@id", r.PlayerId)) == 1;
            return new ReportOutcome(true, await DequeueAsync(db, r.PlayerId, Channel.Any, ct), reward);
        }, ct);

    /// <summary>The client's placeholder for "not logged in" is "NULL".</summary>
    internal static bool IsRealIdentity(string facebookId) =>
        facebookId.Length > 0 && !facebookId.Equals("NULL", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// MapPlayer reads these by index, id as 0 up to pending_points as 15. A column added or moved
    /// here has to move there too.
    /// </summary>
    private const string PlayerColumns =
        "id, app_id, created_at, last_seen, balance, spins, level, push_id, market, country, fb_id, fb_name, " +
        "fb_email, fb_rewarded, banned, pending_points";

    /// <summary>
    /// The integer columns are 64 bits wide and are narrowed to int for the app, spins and level. A
    /// NULL would read as 0 or an empty text through the Sql helpers.
    /// </summary>
    private static PlayerInfo MapPlayer(DbDataReader r) => new(
        Sql.Long(r, 0), (int)Sql.Long(r, 1), FromUnix(Sql.Long(r, 2)), FromUnix(Sql.Long(r, 3)), Sql.Long(r, 4),
        (int)Sql.Long(r, 5), (int)Sql.Long(r, 6), Sql.Text(r, 7), Sql.Text(r, 8), Sql.Text(r, 9), Sql.Text(r, 10),
        Sql.Text(r, 11), Sql.Text(r, 12), Sql.Long(r, 13) != 0, Sql.Long(r, 14) != 0, Sql.Double(r, 15));

    /// <summary>
    /// Ids are unique, so the list has at most one row; null is returned for an unknown player.
    /// </summary>
    public Task<PlayerInfo?> GetPlayerAsync(long id, CancellationToken ct = default) =>
        ReadAsync(async db => (await db.QueryAsync($"SELECT {PlayerColumns} FROM players WHERE id = @id", MapPlayer, ct,
            ("@id", id))).FirstOrDefault(), ct);

    public Task<IReadOnlyList<PlayerInfo>> ListPlayersAsync(int limit, bool bannedOnly, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<PlayerInfo>>(async db => await db.QueryAsync(
            $"SELECT {PlayerColumns} FROM players WHERE (@banned = 0 OR banned = 1) ORDER BY last_seen DESC, id DESC LIMIT @limit",
            MapPlayer, ct, ("@banned", bannedOnly ? 1L : 0L), ("@limit", (long)limit)), ct);

    // ---------------------------------------------------------------- queued commands

    private static string Encode(IReadOnlyList<Command> commands) =>
        JsonSerializer.Serialize(commands.SelectMany(c => new[] { c.Key, c.Value }).ToArray());

    /// <summary>
    /// The body is a flat JSON array of alternating keys and values: ["A","1","B","2"] becomes the
    /// commands A=1 and B=2. Encode writes the same layout, and groups already queued depend on it
    /// staying so.
    /// </summary>
    private static List<Command> Decode(string body)
    {
        var flat = JsonSerializer.Deserialize<string[]>(body) ?? [];
        var list = new List<Command>(flat.Length / 2);
        // Testing i + 1 drops a last key that has no value instead of reading past the end of the
        // array.
        for (var i = 0; i + 1 < flat.Length; i += 2) list.Add(new Command(flat[i], flat[i + 1]));
        return list;
    }

    /// <summary>
    /// Runs in the caller's transaction, so a prize or a ban notice is queued together with the
    /// change it reports or not at all. The SELECT yields a row only for an existing player; the
    /// result is 1 when queued and 0 for an unknown id.
    /// </summary>
    private static Task<int> InsertQueuedAsync(Sql db, long playerId, Channel channel, QueuedKind kind,
        IReadOnlyList<Command> commands, DateTimeOffset now, CancellationToken ct) =>
        db.ExecAsync(
            "INSERT INTO queue (player_id, channel, kind, body, created_at) " +
            "SELECT @p, @ch, @kind, @body, @now WHERE EXISTS (SELECT 1 FROM players WHERE id = @p)", ct,
            ("@p", playerId), ("@ch", (long)channel), ("@kind", (long)kind), ("@body", Encode(commands)),
            ("@now", Unix(now)));

    public Task<bool> EnqueueAsync(long playerId, Channel channel, QueuedKind kind, IReadOnlyList<Command> commands,
        DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async db => await InsertQueuedAsync(db, playerId, channel, kind, commands, now, ct) == 1, ct);

    /// <summary>
    /// Only looks: nothing is removed, and the groups of both channels are listed in the order they
    /// were queued.
    /// </summary>
    public Task<IReadOnlyList<QueuedGroup>> PendingAsync(long playerId, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<QueuedGroup>>(async db => await db.QueryAsync(
            "SELECT id, kind, body FROM queue WHERE player_id = @p ORDER BY id",
            r => new QueuedGroup(Sql.Long(r, 0), (QueuedKind)Sql.Long(r, 1), Decode(Sql.Text(r, 2))), ct,
            ("@p", playerId)), ct);

    /// <summary>
    /// Channels are compared by number: Any (0) matches only groups that may go out in any reply,
    /// Tournament (1) matches both kinds. Ordering by id hands commands over in the order they were
    /// queued, which also decides which of two gifts goes first.
    /// </summary>
    private const string QueuedSelect =
        "SELECT id, kind, body FROM queue WHERE player_id = @p AND channel <= @ch ORDER BY id";

    private static QueuedGroup MapQueued(DbDataReader r) =>
        new(Sql.Long(r, 0), (QueuedKind)Sql.Long(r, 1), Decode(Sql.Text(r, 2)));

    /// <summary>Takes the player's queued groups of the allowed channels for this reply (see <see cref="TakeAsync"/>).</summary>
    private async Task<IReadOnlyList<QueuedGroup>> DequeueAsync(Sql db, long playerId, Channel upTo,
        CancellationToken ct) =>
        await TakeAsync(db, await db.QueryAsync(QueuedSelect, MapQueued, ct, ("@p", playerId), ("@ch", (long)upTo)), ct);

    /// <summary>
    /// Takes the queued groups just read for this reply: all of them except that a second gift waits (the
    /// client keeps one pending gift at a time). A group is handed over only by the transaction whose
    /// DELETE removed it, so concurrent servers never deliver it twice; that transaction commits durably.
    /// </summary>
    private async Task<IReadOnlyList<QueuedGroup>> TakeAsync(Sql db, List<QueuedGroup> queued, CancellationToken ct)
    {
        // With nothing to take, the DELETE would have an empty IN list, which is not portable SQL.
        // Returning here also leaves out DurableCommit, so a refresh that hands nothing over keeps
        // its relaxed commit.
        if (queued.Count == 0) return [];

        var picked = new List<QueuedGroup>();
        var gift = false;
        foreach (var g in queued)
        {
            if (g.Kind == QueuedKind.Gift)
            {
                // Only gifts are held back, not what follows them: from gift 5, command 6 and gift
                // 7, groups 5 and 6 are picked and 7 stays in the table for a later reply.
                if (gift) continue;
                gift = true;
            }
            picked.Add(g);
        }

        var names = picked.Select((_, i) => "@i" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var parameters = picked.Select((g, i) => (names[i], (object?)g.Id)).ToArray();
        var deleted = (await db.QueryAsync(
            DurableCommit + $"DELETE FROM queue WHERE id IN ({string.Join(", ", names)}) RETURNING id",
            r => Sql.Long(r, 0), ct, parameters)).ToHashSet();
        // A group missing from the returned ids was removed by another transaction and is dropped.
        // Filtering the picked list, rather than reading the returned rows, keeps the queue order,
        // which RETURNING does not promise.
        return picked.Where(g => deleted.Contains(g.Id)).ToList();
    }

    public Task<bool> SetBannedAsync(long playerId, bool banned, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async db =>
        {
            // Doing this first shows whether the player exists and locks the row before the queue
            // is touched. An unknown player ends the call with false and nothing queued.
            if (await db.ExecAsync("UPDATE players SET banned = @b WHERE id = @id", ct,
                    ("@b", banned ? 1L : 0L), ("@id", playerId)) == 0)
                return false;
            // The client learns of the change through its queue, with value 1 for a ban and 0 for
            // its lifting, in its next reply that carries commands.
            await InsertQueuedAsync(db, playerId, Channel.Any, QueuedKind.Command,
                [new Command("PRE-BOOL-BANEO", banned ? "1" : "0")], now, ct);
            // A ban takes the player out of the running tournament only; results already written
            // stay. The player count falls only when an entry was really deleted, since it has to
            // match the entries for the pool and the positions shown. Lifting a ban restores no
            // entry: the next refresh that brings points creates one.
            if (banned && await RunningAsync(db, ct) is { } running &&
                await db.ExecAsync("DELETE FROM entries WHERE tournament_id = @t AND player_id = @id", ct,
                    ("@t", running.Id), ("@id", playerId)) > 0)
                await db.ExecAsync("UPDATE tournaments SET players = players - 1 WHERE id = @t", ct, ("@t", running.Id));
            return true;
        }, ct);

    // ---------------------------------------------------------------- remote configuration

    public Task<RemoteData> GetRemoteAsync(int appId, CancellationToken ct = default) =>
        ReadAsync(async db =>
        {
            // An app without a stored version gives an empty text, not null.
            var version = (string?)await db.ScalarAsync("SELECT version FROM remote_versions WHERE app_id = @a", ct,
                ("@a", (long)appId)) ?? "";
            var values = await db.QueryAsync(
                "SELECT app_id, type, name, value FROM remote_values WHERE app_id = @a ORDER BY name",
                r => new RemoteValue((int)Sql.Long(r, 0), Sql.Text(r, 1), Sql.Text(r, 2), Sql.Text(r, 3)), ct,
                ("@a", (long)appId));
            return new RemoteData(version, values);
        }, ct);

    public Task SetRemoteAsync(RemoteValue v, string version, CancellationToken ct = default) =>
        WriteAsync(async db =>
        {
            // "excluded" is the row that was to be inserted, so an existing key gets the new type
            // and value, and a new key is simply added.
            await db.ExecAsync(
                "INSERT INTO remote_values (app_id, name, type, value) VALUES (@a, @n, @t, @v) " +
                "ON CONFLICT (app_id, name) DO UPDATE SET type = excluded.type, value = excluded.value", ct,
                ("@a", (long)v.AppId), ("@n", v.Key), ("@t", v.Type), ("@v", v.Value));
            // Written in the same transaction as the value, so the version cannot change without
            // it or lag behind it. There is one version for each app, covering all its values.
            await db.ExecAsync(
                "INSERT INTO remote_versions (app_id, version) VALUES (@a, @ver) " +
                "ON CONFLICT (app_id) DO UPDATE SET version = excluded.version", ct,
                ("@a", (long)v.AppId), ("@ver", version));
            return 0;
        }, ct);

    public Task<IReadOnlyList<(int AppId, string Version)>> RemoteVersionsAsync(CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<(int, string)>>(async db => await db.QueryAsync(
            "SELECT app_id, version FROM remote_versions ORDER BY app_id",
            r => ((int)Sql.Long(r, 0), Sql.Text(r, 1)), ct), ct);

    // ---------------------------------------------------------------- promo codes

    public Task<bool> AddCodeAsync(PromoCode c, CancellationToken ct = default) =>
        WriteAsync(async db => await db.ExecAsync(
            "INSERT INTO codes (code, kind, value, expires_at, max_uses, uses, disabled) " +
            "VALUES (@c, @k, @v, @e, @m, 0, 0) ON CONFLICT (code) DO NOTHING", ct,
            ("@c", c.Code), ("@k", c.Kind.ToString()), ("@v", c.Value),
            ("@e", c.Expires is { } e ? Unix(e) : null), ("@m", (long)c.MaxUses)) == 1, ct);

    /// <summary>
    /// Kinds are stored by their enum names, so renaming a member of CodeKind would make Enum.Parse
    /// throw on rows already stored. A NULL expiry stays null and must not pass through Sql.Long,
    /// which would turn it into 1970.
    /// </summary>
    public Task<IReadOnlyList<PromoCode>> ListCodesAsync(CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<PromoCode>>(async db => await db.QueryAsync(
            "SELECT code, kind, value, expires_at, max_uses, uses, disabled FROM codes ORDER BY code",
            r => new PromoCode(Sql.Text(r, 0), Enum.Parse<CodeKind>(Sql.Text(r, 1)), Sql.Long(r, 2),
                r.IsDBNull(3) ? null : FromUnix(Sql.Long(r, 3)), (int)Sql.Long(r, 4), (int)Sql.Long(r, 5),
                Sql.Long(r, 6) != 0), ct), ct);

    /// <summary>
    /// The row and its uses are kept. True means the code exists, also when it was disabled before.
    /// </summary>
    public Task<bool> DisableCodeAsync(string code, CancellationToken ct = default) =>
        WriteAsync(async db => await db.ExecAsync("UPDATE codes SET disabled = 1 WHERE code = @c", ct, ("@c", code)) == 1, ct);

    /// <summary>
    /// Decides a code in one transaction: look it up, record the player's use, then count the use
    /// against the code's limit. Accepted returns the kind and value to the caller; no balance is
    /// changed and nothing is queued here.
    /// </summary>
    public Task<RedeemOutcome> RedeemCodeAsync(long playerId, string code, DateTimeOffset now,
        CancellationToken ct = default) =>
        WriteAsync(async db =>
        {
            var found = await db.QueryAsync(
                "SELECT kind, value, expires_at, disabled FROM codes WHERE code = @c",
                r => (Kind: Enum.Parse<CodeKind>(Sql.Text(r, 0)), Value: Sql.Long(r, 1),
                    Expires: r.IsDBNull(2) ? (long?)null : Sql.Long(r, 2), Disabled: Sql.Long(r, 3) != 0), ct, ("@c", code));
            // Missing, disabled and expired codes get the same answer. The end is exclusive: a
            // code with expiry 1000 can be used at second 999 but not at 1000. The && binds
            // tighter than the ||, so a code without an expiry skips the time test.
            if (found.Count == 0 || found[0].Disabled || found[0].Expires is { } e && e <= Unix(now))
                return new RedeemOutcome(RedeemResult.Unknown);
            // The use is recorded first: its unique key decides "one use per account" even between processes.
            var first = await db.ExecAsync(
                "INSERT INTO code_uses (code, player_id, used_at) SELECT @c, @p, @now " +
                "WHERE EXISTS (SELECT 1 FROM players WHERE id = @p) ON CONFLICT (code, player_id) DO NOTHING", ct,
                ("@c", code), ("@p", playerId), ("@now", Unix(now)));
            // No row was inserted for one of two reasons: the player does not exist, or the use
            // was already there. The query below tells them apart by looking for the use.
            if (first == 0)
            {
                var used = await db.ScalarAsync("SELECT 1 FROM code_uses WHERE code = @c AND player_id = @p", ct,
                    ("@c", code), ("@p", playerId));
                return new RedeemOutcome(used is null ? RedeemResult.NoAccount : RedeemResult.Used);
            }
            // Check and count are one statement, so two players cannot both take the last use.
            // With max_uses 3 and uses 2 the count becomes 3; the next try changes 0 rows. A
            // max_uses of 0 means no limit. Disabled is tested again because the code may have
            // been switched off since it was read.
            var counted = await db.ExecAsync(
                "UPDATE codes SET uses = uses + 1 WHERE code = @c AND disabled = 0 AND (max_uses = 0 OR uses < max_uses)",
                ct, ("@c", code));
            if (counted == 0)
            {
                // used up: take the use back in the same transaction
                await db.ExecAsync("DELETE FROM code_uses WHERE code = @c AND player_id = @p", ct, ("@c", code), ("@p", playerId));
                // A normal return commits, so it is the DELETE above that undoes the use. Without
                // it the player would be told "used" on a later try for a code never granted.
                return new RedeemOutcome(RedeemResult.Unknown);
            }
            return new RedeemOutcome(RedeemResult.Accepted, found[0].Kind, found[0].Value);
        }, ct);

    // ---------------------------------------------------------------- tournaments

    public Task<TournamentConfig> GetTournamentConfigAsync(CancellationToken ct = default) =>
        ReadAsync(db => ReadConfigAsync(db, ct), ct);

    /// <summary>
    /// Never returns null: a missing row, unreadable JSON or settings that TournamentRules.IsValid
    /// rejects all give the defaults, so a bad row cannot keep tournaments from opening.
    /// </summary>
    private static async Task<TournamentConfig> ReadConfigAsync(Sql db, CancellationToken ct)
    {
        var json = (string?)await db.ScalarAsync("SELECT value FROM settings WHERE name = @n", ct, ("@n", TournamentConfigKey));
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

    /// <summary>
    /// Takes effect for pools and prizes from the next tournament on, since OpenTournamentAsync
    /// copies them into the row it creates. The upcoming names and the minutes shown in a view are
    /// read from the settings each time and change at once.
    /// </summary>
    public Task SetTournamentConfigAsync(TournamentConfig config, CancellationToken ct = default) =>
        WriteAsync(async db => await db.ExecAsync(
            "INSERT INTO settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ct, ("@n", TournamentConfigKey), ("@v", JsonSerializer.Serialize(config))), ct);

    /// <summary>
    /// The order is the one MapTournament reads by index, 0 to 8.
    /// </summary>
    private const string TournamentColumns = "id, seq, name, starts_at, ends_at, done, base_pool, per_player, prizes";

    /// <summary>
    /// The prize percentages were stored as a JSON array when the tournament was opened, so this is
    /// the share list it pays by, whatever the settings say now.
    /// </summary>
    private static Tournament MapTournament(DbDataReader r) => new(
        Sql.Long(r, 0), Sql.Long(r, 1), Sql.Text(r, 2), FromUnix(Sql.Long(r, 3)), FromUnix(Sql.Long(r, 4)),
        Sql.Long(r, 5) != 0, Sql.Long(r, 6), Sql.Long(r, 7),
        JsonSerializer.Deserialize<int[]>(Sql.Text(r, 8)) ?? []);

    /// <summary>
    /// "Running" means not yet paid: a tournament whose end has passed is still returned, and the
    /// caller has to compare Ends with the clock. Null when none is open.
    /// </summary>
    private static async Task<Tournament?> RunningAsync(Sql db, CancellationToken ct) =>
        (await db.QueryAsync($"SELECT {TournamentColumns} FROM tournaments WHERE done = 0 ORDER BY seq DESC LIMIT 1",
            MapTournament, ct)).FirstOrDefault();

    /// <summary>
    /// Returns 0 without an error when another process has already opened this seq, so callers can
    /// race here freely. The name comes from the seq, and the end is the start plus the configured
    /// minutes.
    /// </summary>
    private static Task<int> OpenTournamentAsync(Sql db, long seq, DateTimeOffset starts, TournamentConfig c,
        CancellationToken ct) =>
        db.ExecAsync(
            "INSERT INTO tournaments (seq, name, starts_at, ends_at, done, base_pool, per_player, prizes) " +
            "VALUES (@seq, @name, @s, @e, 0, @base, @per, @prizes) ON CONFLICT (seq) DO NOTHING", ct,
            ("@seq", seq), ("@name", TournamentRules.NameFor(seq, c.Names)), ("@s", Unix(starts)),
            ("@e", Unix(starts.AddMinutes(c.Minutes))), ("@base", c.BasePool), ("@per", c.PoolPerPlayer),
            ("@prizes", JsonSerializer.Serialize(c.PrizePercents)));

    /// <summary>The running tournament, closing the one whose time is up and opening its successor first.</summary>
    private async Task<Tournament> CurrentAsync(DateTimeOffset now, CancellationToken ct)
    {
        // Each pass either returns a tournament or tries to open or close one and then reads
        // again. Reading again, instead of trusting its own write, also finds the tournament
        // another process opened first. The bound keeps a state that never settles from looping
        // for ever.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var t = await ReadAsync(db => RunningAsync(db, ct), ct);
            // The end is exclusive: at exactly Ends the tournament is due and is closed below.
            if (t is not null && now < t.Ends) return t;
            if (t is null)
                await WriteAsync(async db =>
                {
                    var config = await ReadConfigAsync(db, ct);
                    // The first tournament of an empty table gets seq 0; otherwise it is one above
                    // the highest, finished ones included, so a number is not used again.
                    var next = Convert.ToInt64(await db.ScalarAsync("SELECT COALESCE(MAX(seq) + 1, 0) FROM tournaments", ct),
                        CultureInfo.InvariantCulture);
                    return await OpenTournamentAsync(db, next, now, config, ct);
                }, ct);
            else
                await CloseAsync(t, now, ct);
        }
        throw new InvalidOperationException("no running tournament could be opened");
    }

    /// <summary>
    /// Pays a finished tournament and opens the next. The conditional UPDATE lets exactly one transaction,
    /// in whichever process, do the paying; any other finds the tournament already done and does nothing.
    /// </summary>
    private Task CloseAsync(Tournament t, DateTimeOffset now, CancellationToken ct) =>
        WriteAsync(async db =>
        {
            // This has to come before any payment. The change becomes visible only with the
            // commit, so if a later step fails, the mark and the payments are rolled back together
            // and the closing can be tried again.
            if (await db.ExecAsync("UPDATE tournaments SET done = 1 WHERE id = @id AND done = 0", ct, ("@id", t.Id)) == 0)
                return 0;
            // rank_key is minus the points, so ascending order puts most points first, and 0 -
            // rank_key gives the points back. On equal points the lower player id is ahead.
            var entries = await db.QueryAsync(
                "SELECT player_id, 0 - rank_key FROM entries WHERE tournament_id = @t ORDER BY rank_key, player_id",
                r => (Player: Sql.Long(r, 0), Points: Sql.Double(r, 1)), ct, ("@t", t.Id));
            // The pool grows with every entry, also those with 0 points that win nothing. It is
            // worked out from the entries read here, not from the players counter.
            var pool = TournamentRules.Pool(t.BasePool, t.PoolPerPlayer, entries.Count);
            var paid = 0;
            for (var i = 0; i < entries.Count; i++)
            {
                var (player, points) = entries[i];
                // Entries without points get no prize and have nothing to hand back. The order is
                // by falling points, so they are all at the end and skipping them shifts nobody's
                // position.
                if (points <= 0) continue;
                var position = i + 1;
                var prize = TournamentRules.Prize(pool, t.PrizePercents, position);
                if (prize > 0)
                {
                    // Channel.Any lets the winner hear of the prize in the next ordinary report,
                    // without opening the tournament again.
                    await InsertQueuedAsync(db, player, Channel.Any, QueuedKind.Prize,
                    [
                        new Command("TORNEOWINNER-PREMIO-0", prize.ToString(CultureInfo.InvariantCulture)),
                        new Command("TORNEOWINNER-POS-0", position.ToString(CultureInfo.InvariantCulture)),
                    ], now, ct);
                    // Only paid places are recorded, so the results of a tournament can hold fewer
                    // rows than it had entrants.
                    await db.ExecAsync(
                        "INSERT INTO tournament_results (tournament_id, position, player_id, points, prize) " +
                        "VALUES (@t, @pos, @p, @pts, @prize)", ct,
                        ("@t", t.Id), ("@pos", (long)position), ("@p", player), ("@pts", points), ("@prize", prize));
                    paid++;
                }
                // Every entrant with points gets this, prize or not: it tells the client to
                // subtract the points just settled. It waits for a tournament reply, and
                // pending_points below remembers the amount until it is delivered.
                await InsertQueuedAsync(db, player, Channel.Tournament, QueuedKind.PointsReset,
                    [new Command("TORNEO-INFO-RESTARPUNTOS", FormatPoints(points))], now, ct);
                // Added rather than set, because a player who has been away may still have points
                // of an earlier tournament to hand back: 50 waiting and 120 now make 170.
                await db.ExecAsync("UPDATE players SET pending_points = pending_points + @pts WHERE id = @p", ct,
                    ("@pts", points), ("@p", player));
            }

            var config = await ReadConfigAsync(db, ct);
            // The next tournament follows on from the old end if it would still be running,
            // otherwise it starts now. With 60 minutes and an end at 12:00, a closing at 12:20
            // opens 12:00 to 13:00, while one at 13:30 opens 13:30 to 14:30 instead of one already
            // over.
            var starts = t.Ends.AddMinutes(config.Minutes) > now ? t.Ends : now;
            // Opened in the paying transaction, so no commit leaves a tournament paid without a
            // successor.
            await OpenTournamentAsync(db, t.Seq + 1, starts, config, ct);
            _log.LogInformation("tournament {Seq} \"{Name}\" ended: {Players} players, pool {Pool}, {Paid} prizes",
                t.Seq, t.Name, entries.Count, pool, paid);
            return 0;
        }, ct);

    /// <summary>Points travel as the client's single-precision value, written so that it reads back exactly.</summary>
    internal static string FormatPoints(double points) => ((float)points).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// One refresh in three steps: make sure a tournament is running, store the score and take the
    /// queued commands in one transaction, then read the ranking the player sees. The view is read
    /// after the commit and so includes the score just stored.
    /// </summary>
    public async Task<TournamentRefreshOutcome> RefreshTournamentAsync(long playerId, float? points, DateTimeOffset now,
        CancellationToken ct = default)
    {
        var t = await CurrentAsync(now, ct);
        var (entrant, delivered) = await WriteAsync(async db =>
        {
            // Ids of 0 or below stand for no player: nothing is stored or handed over, and the
            // reply shows the top of the ranking.
            if (playerId <= 0) return (false, (IReadOnlyList<QueuedGroup>)[]);
            // One statement marks the player as seen, locks the row and returns the ban and the
            // points still to be handed back. RelaxedCommit must come first in the transaction;
            // TakeAsync switches back to a durable commit when it removes commands.
            var found = await db.QueryAsync(
                RelaxedCommit + "UPDATE players SET last_seen = @now WHERE id = @id RETURNING banned, pending_points",
                r => (Banned: Sql.Long(r, 0) != 0, Pending: Sql.Double(r, 1)), ct, ("@now", Unix(now)), ("@id", playerId));
            if (found.Count == 0) return (false, (IReadOnlyList<QueuedGroup>)[]);
            var player = found[0];
            var entrant = false;
            // Without points, or when banned, the player is not entered, and the view below then
            // shows the top rows. Queued commands are handed over all the same.
            if (!player.Banned && points is { } p)
            {
                // The client's points still include those of finished tournaments until it has
                // applied the reset. With 120 pending, a report of 150 scores 30; a report of 100
                // scores 0, not -20.
                var score = Math.Max(0, p - player.Pending);
                // The update serves the usual case of a player already entered. Only when it finds
                // no row is one inserted, and only a row really inserted raises the player count,
                // so repeated refreshes count a player once.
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
            // Has to follow the scoring: the points reported above were sent before the client saw
            // these resets, so the full pending amount had to be subtracted from them.
            var groups = await DequeueAsync(db, playerId, Channel.Tournament, ct);
            // Adds up the amounts of the resets going out in this reply, read back from the
            // command texts; a value that is no number counts as 0.
            var deducted = groups.Where(g => g.Kind == QueuedKind.PointsReset)
                .SelectMany(g => g.Commands)
                .Sum(c => double.TryParse(c.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0);
            // What the client is now told to subtract is no longer pending. The amounts went
            // through single-precision text and may differ slightly from the stored sum, so the
            // result is held at 0 or above.
            if (deducted > 0)
                await db.ExecAsync(
                    "UPDATE players SET pending_points = CASE WHEN pending_points - @d < 0 THEN 0 ELSE pending_points - @d END " +
                    "WHERE id = @p", ct, ("@d", deducted), ("@p", playerId));
            return (entrant, groups);
        }, ct);
        // An id of 0 asks for the top rows, so a player who was not entered is not looked up in
        // the ranking.
        var view = await ReadAsync(db => ViewAsync(db, t, entrant ? playerId : 0, ct), ct);
        return new TournamentRefreshOutcome(view, delivered);
    }

    /// <summary>The running tournament as this process last read it, and when.</summary>
    private sealed record SeenTournament(Tournament Tournament, DateTimeOffset ReadAt);

    /// <summary>
    /// Shared by concurrent requests without a lock. The record is immutable and replaced as a
    /// whole, so a reader gets a tournament and the reading time that belongs to it; if two
    /// requests refresh it together, the later write stays.
    /// </summary>
    private SeenTournament? _seen;

    /// <summary>
    /// How long a report trusts the running tournament it last read. Its end time is checked against the
    /// clock on every report, so a tournament that runs out is closed by the first report after; only an
    /// end brought forward from elsewhere (the operator's command) is seen up to this much later.
    /// </summary>
    private static readonly TimeSpan SeenFor = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Called by every player report. The tournament is read again only once the one seen is due or the
    /// reading is old: reports are the most frequent request, and this saves each of them a round trip.
    /// </summary>
    public async Task CloseDueTournamentAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        // All three must hold to skip the database: the tournament has not ended, the clock has
        // not gone back behind the reading, and the reading is less than a second old. Read at
        // 10.0 s, it serves a report at 10.4 s; one at 11.0 s reads again.
        if (Volatile.Read(ref _seen) is { } seen && now < seen.Tournament.Ends &&
            now >= seen.ReadAt && now - seen.ReadAt < SeenFor)
            return;
        var t = await CurrentAsync(now, ct);
        Volatile.Write(ref _seen, new SeenTournament(t, now));
    }

    public async Task<TournamentView> TournamentStatusAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        // Even this status query may write: if the tournament is due, it is paid and the next one
        // opened before the view is read.
        var t = await CurrentAsync(now, ct);
        return await ReadAsync(db => ViewAsync(db, t, 0, ct), ct);
    }

    // The most rows of a view, and the most on one side of the player. They are written into the statements:
    // SQLite compiles a bound LIMIT value into the plan and prepares the statement again whenever it changes.
    private static readonly string RowLimit = TournamentRules.Rows.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// One less than a full view, because the player's own row always takes one place.
    /// </summary>
    private static readonly string NeighbourLimit = (TournamentRules.Rows - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the list a client shows: the top rows for id 0 or a player without an entry,
    /// otherwise a window around the player. It always returns at least TournamentRules.Rows rows,
    /// filled up with placeholders.
    /// </summary>
    private static async Task<TournamentView> ViewAsync(Sql db, Tournament t, long playerId, CancellationToken ct)
    {
        // Taken from the counter kept on the tournament's row, which saves counting all entries
        // for each view.
        var players = (int)Convert.ToInt64(await db.ScalarAsync(
            "SELECT players FROM tournaments WHERE id = @t", ct, ("@t", t.Id)) ?? 0L, CultureInfo.InvariantCulture);
        // rank_key is minus the points: the ranking (most points first, the older account first on a tie)
        // is then one ascending index order, and a row-value comparison seeks straight to a player's place.
        const string RowColumns = "SELECT e.player_id, 0 - e.rank_key, p.fb_name, p.fb_id FROM entries e " +
                                  "LEFT JOIN players p ON p.id = e.player_id WHERE e.tournament_id = @t ";
        // The LEFT JOIN keeps an entry whose player row is missing; its names then read as empty
        // texts and get the fallbacks below.
        static (long Id, double Points, string Name, string Fb) Map(DbDataReader r) =>
            (Sql.Long(r, 0), Sql.Double(r, 1), Sql.Text(r, 2), Sql.Text(r, 3));

        // 0 stays as the sign for "not in the ranking"; real positions start at 1.
        var myPosition = 0;
        List<(long Id, double Points, string Name, string Fb)> rows;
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
            // Turns the points back into the stored rank_key. It has to equal the stored value
            // exactly, so that neither comparison counts the player's own row as ahead or behind.
            var key = 0 - me.Points;
            // With 7 entries ahead the position is 8. On equal points only those with a lower
            // player id count as ahead, the same order as the ranking's.
            myPosition = 1 + (int)Convert.ToInt64(await db.ScalarAsync(
                "SELECT COUNT(*) FROM entries e WHERE e.tournament_id = @t " + Ahead, ct,
                ("@t", t.Id), ("@k", key), ("@p", playerId)), CultureInfo.InvariantCulture);
            // The counter was read a moment earlier, outside any transaction, so an entry added
            // since could put the player behind the last place. Raising the count keeps the
            // position within it.
            players = Math.Max(players, myPosition);
            // How many rows the window has before the player. For the first place of the window it
            // is 0, and the query for rows ahead is left out.
            var above = myPosition - TournamentRules.WindowStart(myPosition, players);
            var before = above == 0 ? [] : await db.QueryAsync(
                RowColumns + Ahead + "ORDER BY e.rank_key DESC, e.player_id DESC LIMIT " + NeighbourLimit, Map, ct,
                ("@t", t.Id), ("@k", key), ("@p", playerId));
            // The rows ahead come nearest first. Take keeps the nearest and Reverse restores
            // ranking order: for position 8 with three above, 7, 6, 5 becomes 5, 6, 7.
            before = before.Take(above).Reverse().ToList();
            var after = await db.QueryAsync(
                RowColumns + Behind + "ORDER BY e.rank_key, e.player_id LIMIT " + NeighbourLimit, Map, ct,
                ("@t", t.Id), ("@k", key), ("@p", playerId));
            // The rows behind fill whatever the rows ahead and the player's own have left, so the
            // window never exceeds TournamentRules.Rows.
            rows = [.. before, me, .. after.Take(TournamentRules.Rows - 1 - before.Count)];
        }
        // Derived from where the player really stands in the list, not from the planned window, so
        // the numbering stays right if fewer rows ahead were found: position 8 at index 3 makes
        // the first row 5.
        var start = myPosition == 0 ? 1 : myPosition - (rows.FindIndex(r => r.Id == playerId));
        var list = rows.Select((r, i) => new TournamentRow(r.Id, r.Points, DisplayName(r.Id, r.Name),
            AvatarOf(r.Fb), start + i)).ToList();
        // Fills a short list with empty places whose numbers run on: after three entrants the
        // first placeholder is number 4. Player id 0 marks them as nobody.
        for (var pos = start + list.Count; list.Count < TournamentRules.Rows; pos++)
            list.Add(new TournamentRow(0, 0, "---", "NULL", pos));
        var config = await ReadConfigAsync(db, ct);
        // The pool uses the terms stored with this tournament, while the next two names and the
        // minutes come from the current settings.
        return new TournamentView(t, players, TournamentRules.Pool(t.BasePool, t.PoolPerPlayer, players), myPosition,
            list, TournamentRules.NameFor(t.Seq + 1, config.Names), TournamentRules.NameFor(t.Seq + 2, config.Names),
            config.Minutes);
    }

    /// <summary>
    /// Falls back to the id when no name is stored or it is the "NULL" placeholder in any case:
    /// player 42 is shown as "PLAYER 42".
    /// </summary>
    private static string DisplayName(long id, string facebookName) =>
        facebookName.Length > 0 && !facebookName.Equals("NULL", StringComparison.OrdinalIgnoreCase)
            ? facebookName
            : "PLAYER " + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The client builds a picture address from this id, so only a plain numeric id is passed on.</summary>
    internal static string AvatarOf(string facebookId) =>
        facebookId.Length is > 0 and <= 24 && facebookId.All(char.IsAsciiDigit) ? facebookId : "NULL";

    /// <summary>
    /// Only moves the end; the payment follows when CurrentAsync next runs. A tournament already
    /// due is left as it is, so its end is not pushed later, and the answer is then false. Dropping
    /// the fraction of a second makes the new end count as reached at once.
    /// </summary>
    public Task<bool> EndTournamentNowAsync(DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async db => await db.ExecAsync(
            "UPDATE tournaments SET ends_at = @now WHERE done = 0 AND ends_at > @now", ct, ("@now", Unix(now))) > 0, ct);

    /// <summary>
    /// The limit counts rows, not tournaments, so the oldest tournament in the list may be cut
    /// short. Newest tournaments come first, each from its first place down.
    /// </summary>
    public Task<IReadOnlyList<TournamentResult>> LastResultsAsync(int limit, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<TournamentResult>>(async db => await db.QueryAsync(
            "SELECT tournament_id, position, player_id, points, prize FROM tournament_results " +
            "ORDER BY tournament_id DESC, position LIMIT @n",
            r => new TournamentResult(Sql.Long(r, 0), (int)Sql.Long(r, 1), Sql.Long(r, 2), Sql.Double(r, 3), Sql.Long(r, 4)),
            ct, ("@n", (long)limit)), ct);

    // ---------------------------------------------------------------- logs

    private const string KnownPlayer = "WHERE EXISTS (SELECT 1 FROM players WHERE id = @p)";

    /// <summary>
    /// Adds a row for each call, and returns false without storing anything when the player is
    /// unknown.
    /// </summary>
    public Task<bool> LogWinnerAsync(long playerId, int tipo, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async db => await db.ExecAsync(
            $"INSERT INTO winner_log (player_id, tipo, logged_at) SELECT @p, @t, @now {KnownPlayer}", ct,
            ("@p", playerId), ("@t", (long)tipo), ("@now", Unix(now))) == 1, ct);

    /// <summary>
    /// Keeps one row per player, overwritten by each report, which is why it may use the relaxed
    /// commit: the next report replaces a lost one. False means the player is unknown.
    /// </summary>
    public Task<bool> LogRakeAsync(RakeReport r, DateTimeOffset now, CancellationToken ct = default) =>
        WriteRelaxedAsync(async db => await db.ExecAsync(
            "INSERT INTO rake_latest (player_id, win, spin, bonus, freq, hueco, logged_at) " +
            $"SELECT @p, @w, @s, @b, @f, @h, @now {KnownPlayer} ON CONFLICT (player_id) DO UPDATE SET win = excluded.win, " +
            "spin = excluded.spin, bonus = excluded.bonus, freq = excluded.freq, hueco = excluded.hueco, " +
            "logged_at = excluded.logged_at", ct,
            ("@p", r.PlayerId), ("@w", (double)r.Win), ("@s", (double)r.Spin), ("@b", (double)r.Bonus),
            ("@f", r.Freq), ("@h", (long)r.Hueco), ("@now", Unix(now))) == 1, ct);

    /// <summary>
    /// Each report is added as a row of its own and nothing later replaces a lost one, so it goes
    /// through the ordinary write transaction and not the relaxed one.
    /// </summary>
    public Task<bool> LogTierAsync(TierReport r, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async db => await db.ExecAsync(
            "INSERT INTO tier_log (player_id, failed, tipo, tier, coins, coupon_name, coupon_add, logged_at) " +
            $"SELECT @p, @f, @t, @tier, @c, @n, @a, @now {KnownPlayer}", ct,
            ("@p", r.PlayerId), ("@f", r.Failed ? 1L : 0L), ("@t", r.Tipo), ("@tier", (long)r.Tier),
            ("@c", (double)r.Coins), ("@n", r.CouponName), ("@a", (double)r.CouponAdd), ("@now", Unix(now))) == 1, ct);

    /// <summary>
    /// Like the rake report, only the player's latest values are kept. The WHERE before ON CONFLICT
    /// also lets SQLite parse an upsert that takes its row from a SELECT.
    /// </summary>
    public Task<bool> LogRankingAsync(RankingReport r, DateTimeOffset now, CancellationToken ct = default) =>
        WriteRelaxedAsync(async db => await db.ExecAsync(
            $"INSERT INTO ranking_latest (player_id, r1, r2, r3, r4, logged_at) SELECT @p, @a, @b, @c, @d, @now {KnownPlayer} " +
            "ON CONFLICT (player_id) DO UPDATE SET r1 = excluded.r1, r2 = excluded.r2, r3 = excluded.r3, " +
            "r4 = excluded.r4, logged_at = excluded.logged_at", ct,
            ("@p", r.PlayerId), ("@a", (long)r.Ranking1), ("@b", (double)r.Ranking2), ("@c", (double)r.Ranking3),
            ("@d", (long)r.Ranking4), ("@now", Unix(now))) == 1, ct);
}
