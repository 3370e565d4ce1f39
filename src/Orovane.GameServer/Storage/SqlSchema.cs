namespace Orovane.GameServer.Storage;

/// <summary>
/// The tables, in portable SQL; "{ID}" stands for the dialect's auto-numbered primary key. Each step
/// brings the schema from the version before it to its own; a step, once released, never changes.
/// </summary>
internal static class SqlSchema
{
    /// <summary>The steps in order: the one at index i makes version i + 1.</summary>
    public static IReadOnlyList<string> Steps { get; } = [V1, V2, V3, V4, V5];

    public static int Version => Steps.Count;

    /// <summary>The statements of the step that makes <paramref name="version"/>.</summary>
    public static IEnumerable<string> Statements(int version, string identityColumn) =>
        Steps[version - 1].Replace("{ID}", identityColumn, StringComparison.Ordinal)
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public const string V1 = """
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

    /// <summary>
    /// At most one open tournament, enforced by the database in every process. A server before this
    /// version could open several at once; all but the newest are marked closed and still unpaid
    /// (done = 2) first, and the server pays them at start (<see cref="SqlTournamentStore.CloseOrphanAsync"/>).
    /// Tournament states: 0 open, 1 closed and paid, 2 closed and not yet paid.
    /// </summary>
    public const string V2 = """
        UPDATE tournaments SET done = 2
            WHERE done = 0 AND seq < (SELECT MAX(seq) FROM tournaments WHERE done = 0);
        CREATE UNIQUE INDEX one_open_tournament ON tournaments (done) WHERE done = 0
        """;

    /// <summary>
    /// A purchase report carries its store transaction id, kept once per player: a report the game sends
    /// again (it resends until it hears 200) is not counted twice. Reports without one (older games, kept
    /// as '') are each kept, as before. The second index serves the operator's list of one player's purchases.
    /// </summary>
    public const string V3 = """
        ALTER TABLE tier_log ADD COLUMN transaction_id TEXT NOT NULL DEFAULT '';
        CREATE UNIQUE INDEX tier_log_transaction ON tier_log (player_id, transaction_id) WHERE transaction_id <> '';
        CREATE INDEX tier_log_player ON tier_log (player_id, id)
        """;

    /// <summary>
    /// Simulated rivals: a player row with <c>simulated</c> above 0 is the rival of that slot (1, 2, ...),
    /// one row per slot in every process thanks to the unique index; its entries carry the time it joined
    /// the tournament (<c>joined_at</c>, 0 for people), from which its points follow.
    /// </summary>
    public const string V4 = """
        ALTER TABLE players ADD COLUMN simulated BIGINT NOT NULL DEFAULT 0;
        CREATE UNIQUE INDEX players_simulated ON players (simulated) WHERE simulated > 0;
        ALTER TABLE entries ADD COLUMN joined_at BIGINT NOT NULL DEFAULT 0
        """;

    /// <summary>
    /// The server's own small social network: its members (only hashes of their device keys and access
    /// tokens are kept), the requests they send each other and the photos they post. Photo bytes are a
    /// BYTEA column, which SQLite keeps as the blob it is given.
    /// </summary>
    public const string V5 = """
        CREATE TABLE social_members (
            id {ID},
            app_id TEXT NOT NULL,
            name TEXT NOT NULL,
            email TEXT NOT NULL DEFAULT '',
            key_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            last_login BIGINT NOT NULL);
        CREATE INDEX social_members_login ON social_members (last_login, id);
        CREATE TABLE social_tokens (
            id {ID}, token_hash TEXT NOT NULL UNIQUE, member_id BIGINT NOT NULL, expires_at BIGINT NOT NULL);
        CREATE INDEX social_tokens_expiry ON social_tokens (expires_at);
        CREATE INDEX social_tokens_member ON social_tokens (member_id, id);
        CREATE TABLE social_requests (
            id {ID},
            from_member BIGINT NOT NULL,
            to_member BIGINT NOT NULL,
            message TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            deleted BIGINT NOT NULL DEFAULT 0);
        CREATE INDEX social_requests_to ON social_requests (to_member, deleted, id);
        CREATE TABLE social_photos (
            id {ID},
            member_id BIGINT NOT NULL,
            message TEXT NOT NULL,
            bytes BYTEA NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX social_photos_member ON social_photos (member_id, id)
        """;
}
