/*
 * Posts purchase reports to a running server and then checks the tier_log table by SQL or the
 * operator's list by command line. Report builds the form fields and Rows counts what was stored,
 * so a test is mostly a sequence of posts followed by a count. The tests that take a Backend run
 * once on SQLite and once on Postgres. The upgrade test has a fixed order: the old schema and its
 * rows must be in the database before the two server processes start on it.
 */
using System.Globalization;
using System.Net;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>
/// Purchase reports over real HTTP: what is kept of them, a store transaction reported again kept once
/// (in one process or two, one request after another or all at once), the reports of games that send
/// no transaction id kept each time, and the operator's list.
/// </summary>
public sealed class PurchaseLogTests
{
    /// <summary>
    /// Both endpoints write to the same table; a row posted to the second one has failed = 1, which
    /// the operator's list prints as FAILED instead of ok.
    /// </summary>
    private const string Log = "TIER_LOG.php", Failed = "TIER_LOG_DEBUG.php";

    public static TheoryData<Backend> Backends() => new() { Backend.Sqlite, Backend.Postgres };

    /// <summary>
    /// The two database drivers may hand back numbers as different integer types, so the value is
    /// converted rather than cast. A null converts to 0.
    /// </summary>
    private static long Long(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A purchase report as the game sends it; no TRANSACTION_ID field at all when <paramref name="transaction"/> is null.</summary>
    private static (string, string)[] Report(long user, string? transaction, string tipo = "TIENDA", int tier = 10,
        string coins = "125000", string coupon = "WELCOME", string add = "40")
    {
        (string, string)[] fields =
        [
            ("USER_ID", Id(user)), ("TIPO", tipo), ("TIER", Id(tier)), ("MONEDAS", coins), ("NAME_CUPON", coupon), ("ADD_CUPON", add),
        ];
        // Null leaves the field out, while an empty string still sends it with no value. The
        // sequences below use both forms and expect the same outcome.
        return transaction is null ? fields : [.. fields, ("TRANSACTION_ID", transaction)];
    }

    /// <summary>
    /// The condition goes into the SQL exactly as given, so pass only text composed in the tests.
    /// The default condition is true for each row and counts the whole table.
    /// </summary>
    private static async Task<long> Rows(TestDatabase db, string where = "1 = 1") =>
        Long(await db.ScalarAsync($"SELECT COUNT(*) FROM tier_log WHERE {where}"));

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_report_keeps_its_kind_tier_coins_coupon_and_transaction_and_a_failed_one_is_marked(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        var user = await s.CreateAccountAsync();
        // The coins are sent in exponent form: 2.5E+07 must be stored as the whole number
        // 25000000, as the row check below expects.
        Assert.Equal("{}", await s.PostOkAsync(Log, Report(user, "GPA.3341-0921-7781-04512", "SALE", 25, "2.5E+07", "WELCOME", "40")));
        Assert.Equal("{}", await s.PostOkAsync(Failed, Report(user, "local:7f3a.2", "ERROR_CERDO", 5, "6150", "SINCUPON", "0")));

        // Reads one column per query and joins them with a bar. Task.WhenAll returns results in
        // the order of the input, so the text follows the column list whichever query finishes
        // first.
        async Task<string> Row(string tx) => string.Join('|', await Task.WhenAll(
            new[] { "player_id", "failed", "tipo", "tier", "coins", "coupon_name", "coupon_add", "logged_at" }.Select(async column =>
                Convert.ToString(await s.Db.ScalarAsync($"SELECT {column} FROM tier_log WHERE transaction_id = '{tx}'"),
                    CultureInfo.InvariantCulture))));
        // The clock moves only when a test advances it, so both reports carry this same second
        // although it is read after they were posted.
        var at = s.Time.GetUtcNow().ToUnixTimeSeconds();
        Assert.Equal($"{user}|0|SALE|25|25000000|WELCOME|40|{at}", await Row("GPA.3341-0921-7781-04512"));
        Assert.Equal($"{user}|1|ERROR_CERDO|5|6150|SINCUPON|0|{at}", await Row("local:7f3a.2"));
    }

    /// <summary>Reports in order (endpoint, which player: 0 and 1 are accounts, -1 none; transaction id or null for no field) and the rows kept.</summary>
    public static TheoryData<Backend, string, (string Endpoint, int Player, string? Tx)[], int> Sequences()
    {
        // Kept is the number of rows after the whole sequence. The cases fix the key as player
        // plus id, compared with case: tx-1 once from player 0 and twice from player 1 leaves two
        // rows, while tx-9 posted to both endpoints by one player leaves one.
        var cases = new (string Name, (string, int, string?)[] Reports, int Kept)[]
        {
            ("the same id twice", [(Log, 0, "tx-1"), (Log, 0, "tx-1")], 1),
            ("two ids, each twice", [(Log, 0, "tx-1"), (Log, 0, "tx-2"), (Log, 0, "tx-2"), (Log, 0, "tx-1")], 2),
            ("no id, three times", [(Log, 0, null), (Log, 0, null), (Log, 0, null)], 3),
            ("an empty id counts as none", [(Log, 0, ""), (Log, 0, ""), (Log, 0, null)], 3),
            ("failed reports, the same id twice", [(Failed, 0, "tx-9"), (Failed, 0, "tx-9")], 1),
            ("one id is one transaction, failed or not", [(Failed, 0, "tx-9"), (Log, 0, "tx-9")], 1),
            ("the same id from two players", [(Log, 0, "tx-1"), (Log, 1, "tx-1"), (Log, 1, "tx-1")], 2),
            ("ids differ in case only", [(Log, 0, "Tx-1"), (Log, 0, "tx-1")], 2),
            ("an unknown account", [(Log, -1, "tx-1"), (Log, -1, null)], 0),
        };
        var data = new TheoryData<Backend, string, (string, int, string?)[], int>();
        // Crosses the nine cases with two backends, giving eighteen runs.
        foreach (var backend in new[] { Backend.Sqlite, Backend.Postgres })
            foreach (var (name, reports, kept) in cases)
                data.Add(backend, name, reports, kept);
        return data;
    }

    [SkippableTheory, MemberData(nameof(Sequences))]
    public async Task A_transaction_is_kept_once_and_reports_without_one_each_time(Backend backend, string name,
        (string Endpoint, int Player, string? Tx)[] reports, int kept)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        long[] players = [await s.CreateAccountAsync(), await s.CreateAccountAsync()];
        // Each report is awaited before the next is sent, so the first copy is stored when the
        // second arrives. Player -1 is sent as 424242, which belongs to no account; the reply is
        // still an empty object, and only the row count shows that nothing was stored.
        foreach (var (endpoint, player, tx) in reports)
            Assert.Equal("{}", await s.PostOkAsync(endpoint, Report(player < 0 ? 424242 : players[player], tx)));
        // Assert.True is used for its message, so that a failure names the case.
        Assert.True(kept == await Rows(s.Db), name);
        Assert.Equal(0L, await Rows(s.Db, "player_id = 424242"));
        // Reports that are neither stored nor from an unknown account must be repeats, and each
        // repeat logs one line. For two ids sent twice that is 4 - 2 - 0 = 2 lines; for the
        // unknown account it is 2 - 0 - 2 = 0.
        var copies = reports.Length - kept - reports.Count(r => r.Player < 0);
        Assert.Equal(copies, s.Logs.Lines.Count(l => l.Contains("is kept already; this copy is not", StringComparison.Ordinal)));
    }

    public static TheoryData<Backend, string> BadTransactions()
    {
        var data = new TheoryData<Backend, string>();
        // The first id is one character over the limit of 128, and each of the others holds one
        // character that is not allowed. In the seventh, the escape takes four digits, so it is a
        // NUL followed by the digit 1.
        foreach (var backend in new[] { Backend.Sqlite, Backend.Postgres })
            foreach (var tx in new[] { new string('a', 129), "tx 1", "tx/1", "tx'1", "tx;1", "txé", "tx\u00001", "tx\n1", "tx%1" })
                data.Add(backend, tx);
        return data;
    }

    [SkippableTheory, MemberData(nameof(BadTransactions))]
    public async Task A_malformed_transaction_id_is_refused_and_nothing_is_kept(Backend backend, string tx)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        var user = await s.CreateAccountAsync();
        // PostAsync returns the status and body instead of requiring success. The password is sent
        // along, so that what gets refused is the id.
        var (status, body) = await s.PostAsync(Log, [("PASW", ServerHarness.Password), .. Report(user, tx)]);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("TRANSACTION_ID", body);
        // The field's name must appear in the reply and in the log, which ties the refusal to this
        // field and not to another one in the form.
        Assert.Contains(s.Logs.Lines, l => l.Contains("TRANSACTION_ID", StringComparison.Ordinal));
        Assert.Equal(0L, await Rows(s.Db));

        // The longest id allowed, of every allowed character, is kept.
        var longest = ("AZaz09-_.:" + new string('x', 128))[..128];
        // The id is ten characters covering the allowed kinds, then 118 x's, cut to exactly 128.
        await s.PostOkAsync(Log, Report(user, longest));
        Assert.Equal(1L, await Rows(s.Db, $"transaction_id = '{longest}'"));
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task The_same_transaction_posted_many_times_at_once_is_kept_once(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        var user = await s.CreateAccountAsync();
        using var start = new SemaphoreSlim(0);
        // Select is lazy, so ToList is what starts the sixteen tasks. Each one stops at the
        // semaphore, which begins at zero, until Release lets them all go together; without that
        // gate the early posts could finish before the late ones begin.
        var posts = Enumerable.Range(0, 16).Select(async i =>
        {
            await start.WaitAsync();
            // Alternating the endpoints makes ordinary and failed reports race for the same id as
            // well.
            return await s.PostOkAsync(i % 2 == 0 ? Log : Failed, Report(user, "race-1"));
        }).ToList();
        start.Release(posts.Count);
        // The fifteen copies that lose the race must get the same empty reply as the one that is
        // stored, not an error.
        Assert.All(await Task.WhenAll(posts), body => Assert.Equal("{}", body));
        Assert.Equal(1L, await Rows(s.Db));
    }

    /// <summary>
    /// A database as the server before transaction ids left it (schema version 2), with purchase reports
    /// in it, two of them alike: two server processes start on it together and upgrade it once.
    /// </summary>
    private static async Task BuildVersionTwoDatabaseAsync(TestDatabase db)
    {
        var identity = db.Backend == Backend.Sqlite
            ? "INTEGER PRIMARY KEY AUTOINCREMENT"
            : "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";
        // Creates the tables of versions 1 and 2 only and records both numbers in schema_version,
        // so the starting server finds the later versions still to be applied.
        var steps = string.Join(';', SqlSchema.Statements(1, identity).Concat(SqlSchema.Statements(2, identity)));
        await db.ScalarAsync("CREATE TABLE schema_version (version BIGINT NOT NULL); INSERT INTO schema_version VALUES (1), (2); " + steps);
        // The players go in first, because the reports refer to the ids 1 and 2 that the identity
        // column hands out. The first two reports are identical, so the upgrade has to accept rows
        // that cannot be told apart by content.
        await db.ScalarAsync(string.Join(';',
            "INSERT INTO players (app_id, created_at, last_seen) VALUES (0, 0, 0), (0, 0, 0)",
            "INSERT INTO tier_log (player_id, failed, tipo, tier, coins, coupon_name, coupon_add, logged_at) VALUES " +
            "(1, 0, 'TIENDA', 10, 125000, 'WELCOME', 40, 1000), (1, 0, 'TIENDA', 10, 125000, 'WELCOME', 40, 1000), " +
            "(2, 1, 'ERROR_SALE', 5, 0, 'SINCUPON', 0, 1001)"));
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_version_two_database_is_upgraded_with_its_reports_and_two_processes_keep_a_transaction_once(Backend backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        await BuildVersionTwoDatabaseAsync(db);
        await using var pair = await ServerPair.StartAsync(db.ConnectionString);
        using var http = new HttpClient();
        await pair.CheckAsync(async () =>
        {
            Assert.Equal(SqlSchema.Version, Long(await db.ScalarAsync("SELECT MAX(version) FROM schema_version")));
            // MAX equal to COUNT means one row per version. Had both processes recorded the same
            // upgrade, the count would be higher than the highest version.
            Assert.Equal(SqlSchema.Version, Long(await db.ScalarAsync("SELECT COUNT(*) FROM schema_version")));
            // Old reports receive an empty transaction id, and all three share it, so an empty id
            // must not be held unique.
            Assert.Equal(3L, await Rows(db, "transaction_id = ''"));
            Assert.Equal(125000L, Long(await db.ScalarAsync("SELECT coins FROM tier_log WHERE id = 2")));

            // Each report of one transaction at once, spread over the two processes.
            using var start = new SemaphoreSlim(0);
            // Ten posts go to each process, so the single row that results cannot come from a lock
            // inside one process; the database has to decide.
            var posts = Enumerable.Range(0, 20).Select(async i =>
            {
                await start.WaitAsync();
                return await ServerPair.PostOkAsync(http, i % 2 == 0 ? pair.A.BaseUrl : pair.B.BaseUrl, Log, Report(1, "after-upgrade"));
            }).ToList();
            start.Release(posts.Count);
            await Task.WhenAll(posts);
            Assert.Equal(1L, await Rows(db, "transaction_id = 'after-upgrade'"));
            await ServerPair.PostOkAsync(http, pair.B.BaseUrl, Log, Report(1, null));
            // Three old reports, one for the contested transaction and one without an id make
            // five.
            Assert.Equal(5L, await Rows(db));
        });
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task The_operator_lists_purchases_newest_first_by_player_and_by_transaction(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        var a = await s.CreateAccountAsync();
        var b = await s.CreateAccountAsync();
        Assert.Contains("no purchases", (await s.CliAsync("purchases", "list")).Output);
        await s.PostOkAsync(Log, Report(a, "GPA.1", "TIENDA", 10, "125000", "WELCOME", "40"));
        // Moving the clock between reports gives them different times, which makes the
        // newest-first order below definite.
        s.Time.Advance(TimeSpan.FromMinutes(1));
        await s.PostOkAsync(Failed, Report(b, "GPA.2", "ERROR_SALE", 25, "0", "SINCUPON", "0"));
        s.Time.Advance(TimeSpan.FromMinutes(1));
        await s.PostOkAsync(Log, Report(a, null, "RULETA_X10", 2, "0", "nada", "0"));
        // This repeat arrives two minutes after the first GPA.1. It must neither add a row nor
        // change the time of the stored one, so the list has a header and three rows.
        await s.PostOkAsync(Log, Report(a, "GPA.1", "TIENDA", 10, "125000", "WELCOME", "40"));

        var (code, output) = await s.CliAsync("purchases", "list");
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("TIME (UTC)", lines[0]);
        Assert.Equal(4, lines.Length);
        // Builds the expected row with single spaces, and Squeezed reduces the column padding of
        // the real output to match. This works only while no cell is blank, and a missing
        // transaction id is printed as a dash.
        string Line(DateTimeOffset at, long player, string state, string kind, int tier, string coins, string coupon, string add,
            string tx) => string.Join(' ', new[]
            {
                at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), Id(player), state, kind,
                Id(tier), coins, coupon, add, tx,
            });
        static string Squeezed(string line) => string.Join(' ', line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // The clock was advanced twice by a minute, so the first report lies two minutes back.
        var start = s.Time.GetUtcNow().AddMinutes(-2);
        Assert.Equal(
        [
            Line(start.AddMinutes(2), a, "ok", "RULETA_X10", 2, "0", "nada", "0", "-"),
            Line(start.AddMinutes(1), b, "FAILED", "ERROR_SALE", 25, "0", "SINCUPON", "0", "GPA.2"),
            Line(start, a, "ok", "TIENDA", 10, "125000", "WELCOME", "40", "GPA.1"),
        ], lines[1..].Select(Squeezed));

        // Player a has two rows; the limit of 1 must keep the newer one, RULETA_X10, and drop
        // GPA.1.
        var mine = (await s.CliAsync("purchases", "list", "--player", Id(a), "--limit", "1")).Output;
        Assert.Contains("RULETA_X10", mine);
        Assert.DoesNotContain("GPA.1", mine);
        var one = (await s.CliAsync("purchases", "list", "--transaction", "GPA.2")).Output;
        Assert.Contains("ERROR_SALE", one);
        Assert.DoesNotContain("TIENDA", one);
        // The two filters apply together: GPA.1 exists but belongs to player a, so asking for it
        // under player b finds nothing.
        Assert.Contains("no purchases", (await s.CliAsync("purchases", "list", "--player", Id(b), "--transaction", "GPA.1")).Output);

        var (help, helpText) = await s.CliAsync("purchases", "list", "--help");
        Assert.True(help == 0, helpText);
        Assert.Contains("--transaction", helpText);
        // Bad values must end in a non-zero exit code without a table header. An empty transaction
        // is refused here, although a game may send one in a report.
        foreach (var bad in new[] { new[] { "--limit", "0" }, ["--player", "0"], ["--transaction", ""], ["--limit", "x"] })
        {
            var (failed, text) = await s.CliAsync(["purchases", "list", .. bad]);
            Assert.True(failed != 0, text);
            Assert.DoesNotContain("TIME (UTC)", text);
        }
    }
}
