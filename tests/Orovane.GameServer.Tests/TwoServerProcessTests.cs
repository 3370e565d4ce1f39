/*
 * Checks that two server processes sharing a database hand out queued commands and a tournament's
 * result once, under alternating and simultaneous requests. The test creates the database, then
 * the pair, and passes both to Run inside CheckAsync, so a failure shows the servers' output. Run
 * first drains a command queue through both processes, then lets them race over an ended
 * tournament, and finally inspects the stored rows. The derived classes repeat this on PostgreSQL
 * and SQLite.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Orovane.GameServer.Cli;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>
/// Two server processes on one database serve one player in turn and at once: what is queued is
/// delivered exactly once, whichever process the player reaches, and a tournament end is paid once.
/// </summary>
public abstract class TwoServerProcessTests
{
    protected abstract Backend Backend { get; }

    /// <summary>
    /// Runs in the test process with just the database setting, so its changes reach the servers
    /// through the database alone.
    /// </summary>
    private static async Task<int> Cli(TestDatabase db, params string[] args) =>
        await GameServerCli.RunAsync(args, TextWriter.Null, TextWriter.Null,
            new Dictionary<string, string?> { ["GameServer:Database"] = db.ConnectionString });

    private static Task<List<KeyValuePair<string, string>>> Post(HttpClient http, Uri server, string endpoint,
        params (string, string)[] fields) => ServerPair.PostOkAsync(http, server, endpoint, fields);

    [SkippableFact]
    public async Task Queued_commands_and_a_tournament_end_are_delivered_once_across_two_processes()
    {
        await using var db = await TestDatabase.CreateAsync(Backend);
        // Declared after the database and so disposed before it, which stops both processes before
        // their storage is removed.
        await using var pair = await ServerPair.StartAsync(db.ConnectionString);
        var (a, b) = (pair.A, pair.B);
        await pair.CheckAsync(async () =>
        {
            await Run(db, a, b);
        });
    }

    private static async Task Run(TestDatabase db, ServerProcess a, ServerProcess b)
    {
        Uri[] servers = [a.BaseUrl, b.BaseUrl];
        using var http = new HttpClient();

        // Assert.Single without a filter requires the reply to be one command, whose value is the
        // new id. The player is created through one process and the rival through the other.
        var player = long.Parse(Assert.Single(await Post(http, a.BaseUrl, "CREAR_CUENTA_NUEVA.php", ("ID_APP", "0"))).Value,
            CultureInfo.InvariantCulture);
        var rival = long.Parse(Assert.Single(await Post(http, b.BaseUrl, "CREAR_CUENTA_NUEVA.php", ("ID_APP", "0"))).Value,
            CultureInfo.InvariantCulture);
        var id = player.ToString(CultureInfo.InvariantCulture);

        const int queued = 24;
        for (var i = 0; i < queued; i++)
            Assert.Equal(0, await Cli(db, "send", id, "--type", "INT", "--key", $"K{i}", "--value", i.ToString(CultureInfo.InvariantCulture)));

        // Reports run in parallel, so their replies need a thread-safe collection; a bag also
        // keeps duplicates, which the check below relies on.
        var delivered = new ConcurrentBag<KeyValuePair<string, string>>();
        (string, string)[] report = ServerHarness.ReportFields(player);
        async Task Report(Uri server)
        {
            foreach (var c in await Post(http, server, "REFRESCO_DATOS.php", report)) delivered.Add(c);
        }
        // in turn, then both at once; queueing goes on meanwhile
        await Report(a.BaseUrl);
        for (var i = queued; i < queued + 8; i++)
        {
            Assert.Equal(0, await Cli(db, "send", id, "--type", "INT", "--key", $"K{i}", "--value", i.ToString(CultureInfo.InvariantCulture)));
            // Six reports per round, three to each process, compete for the command just queued.
            await Task.WhenAll(Enumerable.Range(0, 6).Select(n => Report(servers[n % 2])));
        }
        await Report(b.BaseUrl);
        // Parallel replies have no fixed order, so both sides are sorted the same way. The 24
        // early and 8 later commands must give exactly PRE-INT-K0 to PRE-INT-K31: a lost, repeated
        // or unexpected command breaks the equality.
        var keys = delivered.Select(c => c.Key).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Enumerable.Range(0, queued + 8).Select(i => $"PRE-INT-K{i}").Order(StringComparer.Ordinal), keys);

        // The tournament: points through both processes, an end, and both racing to close it.
        await Post(http, a.BaseUrl, "REFRESCO_TORNEO.php", ("USER_ID", id), ("PUNTOS", "500"), ("REFRESCO", "3"));
        await Post(http, b.BaseUrl, "REFRESCO_TORNEO.php", ("USER_ID", rival.ToString(CultureInfo.InvariantCulture)),
            ("PUNTOS", "20"), ("REFRESCO", "3"));
        Assert.Equal(0, await Cli(db, "tournament", "end"));

        var afterEnd = new ConcurrentBag<KeyValuePair<string, string>>();
        // Requests 0, 3, 6 and 9 refresh the data and the other eight the tournament. As n % 2
        // picks the server, each endpoint is hit on both processes, so either path may be the one
        // that closes the tournament.
        await Task.WhenAll(Enumerable.Range(0, 12).Select(async n =>
        {
            var endpoint = n % 3 == 0 ? "REFRESCO_DATOS.php" : "REFRESCO_TORNEO.php";
            (string, string)[] fields = endpoint == "REFRESCO_DATOS.php"
                ? report
                : [("USER_ID", id), ("PUNTOS", "500"), ("REFRESCO", "3")];
            foreach (var c in await Post(http, servers[n % 2], endpoint, fields)) afterEnd.Add(c);
        }));
        await Report(a.BaseUrl);
        // The last report went into delivered, so its winner commands are copied over. Earlier
        // reports cannot add any, since the key check above admitted just the PRE-INT-K commands.
        foreach (var c in delivered.Where(c => c.Key.StartsWith("TORNEOWINNER", StringComparison.Ordinal))) afterEnd.Add(c);

        // With 500 points against the rival's 20 the player must be first, and Assert.Single fails
        // on a second payout as well as on a missing one.
        Assert.Equal("1", Assert.Single(afterEnd, c => c.Key == "TORNEOWINNER-POS-0").Value);
        Assert.Single(afterEnd, c => c.Key == "TORNEOWINNER-PREMIO-0");
        Assert.Equal("500", Assert.Single(afterEnd, c => c.Key == "TORNEO-INFO-RESTARPUNTOS").Value);
        // One closed tournament with results, one still open and an empty queue for the player
        // show that the race left no duplicate round or undelivered command.
        Assert.Equal(1L, Convert.ToInt64(await db.ScalarAsync("SELECT COUNT(DISTINCT tournament_id) FROM tournament_results"), CultureInfo.InvariantCulture));
        Assert.Equal(1L, Convert.ToInt64(await db.ScalarAsync("SELECT COUNT(*) FROM tournaments WHERE done = 0"), CultureInfo.InvariantCulture));
        Assert.Equal(0L, Convert.ToInt64(await db.ScalarAsync("SELECT COUNT(*) FROM queue WHERE player_id = " + id), CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Needs the server named by OROVANE_TEST_PG; a requested skip is raised while the database is
/// created, before a process starts.
/// </summary>
public sealed class PostgresTwoServerProcessTests : TwoServerProcessTests
{
    protected override Backend Backend => Backend.Postgres;
}

/// <summary>
/// Here both processes open the same database file in a temp folder.
/// </summary>
public sealed class SqliteTwoServerProcessTests : TwoServerProcessTests
{
    protected override Backend Backend => Backend.Sqlite;
}
