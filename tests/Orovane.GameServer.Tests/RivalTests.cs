/*
 * Checks tournament rivals through the game's HTTP endpoints, the operator's commands and direct
 * calls to the rules that compute their points and names. The typical server test sets a rival
 * count, advances the clock and refreshes the ranking, because joins and points are read from the
 * reply to a refresh. Value, Int and Rows turn such a reply into typed data that can be compared.
 * The last tests start embedded servers or separate processes on an SQLite file and do not advance
 * a clock.
 */
using System.Diagnostics;
using System.Globalization;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tests.Support;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer.Tests;

/// <summary>Simulated tournament rivals, on the real server over HTTP, on the virtual clock.</summary>
public sealed class RivalTests
{
    public static TheoryData<Backend> Backends => [Backend.Sqlite, Backend.Postgres];

    /// <summary>
    /// Fails when the key is missing and also when it occurs twice, so each read checks that the
    /// reply carries the command exactly once.
    /// </summary>
    private static string Value(List<KeyValuePair<string, string>> reply, string key) =>
        Assert.Single(reply, c => c.Key == key).Value;

    private static int Int(List<KeyValuePair<string, string>> reply, string key) =>
        int.Parse(Value(reply, key), CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a fixed number of rows, so the reply must hold the cells of each place even when it is
    /// empty; an empty place has id 0. Tuples compare by value, which lets the tests compare whole
    /// rankings with Assert.Equal.
    /// </summary>
    private static (long Id, string Name, string Avatar, double Points, int Position)[] Rows(List<KeyValuePair<string, string>> reply) =>
        [.. Enumerable.Range(0, TournamentRules.Rows).Select(i => (
            long.Parse(Value(reply, ReplyCommands.CellId(i)), CultureInfo.InvariantCulture),
            Value(reply, ReplyCommands.CellName(i)),
            Value(reply, ReplyCommands.CellAvatar(i)),
            double.Parse(Value(reply, ReplyCommands.CellPoints(i)), CultureInfo.InvariantCulture),
            int.Parse(Value(reply, ReplyCommands.CellPosition(i)), CultureInfo.InvariantCulture)))];

    /// <summary>The top of the ranking, as a game without an account yet (user 0, never an entrant) sees it.</summary>
    private static async Task<List<KeyValuePair<string, string>>> TopAsync(ServerHarness s) =>
        ServerHarness.Commands(await s.PostOkAsync("REFRESCO_TORNEO.php", ("USER_ID", "0"), ("PUNTOS", "0"), ("REFRESCO", "3")));

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task Rivals_join_over_time_and_earn_at_varied_rates_shown_as_CPU_rows(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        var (code, said) = await s.CliAsync("tournament", "bots", "--count", "14");
        Assert.Equal(0, code);
        Assert.Contains("simulated rivals 14", said, StringComparison.Ordinal);
        var player = await s.CreateAccountAsync();

        // Refreshing with zero points enters the player, who from here on counts as one of the
        // tournament's players.
        var first = await s.TournamentAsync(player, 0);
        var rows = Rows(first);
        Assert.All(rows, r => Assert.True(r.Id > 0));
        var rivals = rows.Where(r => r.Id != player).ToArray();
        Assert.Equal(3, rivals.Length);
        Assert.All(rivals, r =>
        {
            Assert.StartsWith(Rivals.NamePrefix, r.Name, StringComparison.Ordinal);
            Assert.InRange(r.Name.Length, Rivals.NamePrefix.Length + 1, Rivals.MaxNameLength);
            Assert.Equal(Rivals.Avatar, r.Avatar);
        });
        // No time has passed yet, so the count is the rivals that join at once plus the one
        // player.
        Assert.Equal(Rivals.JoinAtOnce + 1, Int(first, ReplyCommands.TournamentPlayers));

        // Over the first part of the hour the count climbs one by one; points only ever rise.
        var counts = new List<int>();
        var seen = new Dictionary<long, double>();
        // Thirty refreshes, one virtual minute apart. Each uses user 0, which never enters, so
        // looking does not change the count.
        for (var minute = 1; minute <= 30; minute++)
        {
            s.Time.Advance(TimeSpan.FromMinutes(1));
            var top = await TopAsync(s);
            counts.Add(Int(top, ReplyCommands.TournamentPlayers));
            foreach (var r in Rows(top))
            {
                // Only rivals in the visible rows can be checked. One that drops out and returns
                // is compared with the points it had when last seen.
                if (seen.TryGetValue(r.Id, out var before)) Assert.True(r.Points >= before, $"{r.Name} fell from {before} to {r.Points}");
                seen[r.Id] = r.Points;
            }
        }
        // A list equal to its own sorted copy never goes down.
        Assert.Equal(counts.Order(), counts);
        // Fourteen rivals and the player, so all of them have joined within the thirty minutes.
        Assert.Equal(15, counts[^1]);
        // At least eight different counts in thirty samples means that joins are spread out; one
        // big jump would show only two or three.
        Assert.True(counts.Distinct().Count() >= 8, "the rivals joined in a few lumps: " + string.Join(",", counts));
        var leaders = Rows(await TopAsync(s));
        Assert.True(leaders[0].Points > 0);
        // As many different scores as rows means that no two of the leaders are tied.
        Assert.True(leaders.Select(r => r.Points).Distinct().Count() == TournamentRules.Rows, "rivals earn alike");

        // The operator sees them as simulated.
        var (_, list) = await s.CliAsync("players", "list", "--simulated");
        // The spaces around the marker keep it from matching inside a longer word. One line is
        // expected per rival, whether or not it is among the visible leaders.
        Assert.Equal(14, list.Split('\n').Count(l => l.Contains(" CPU ", StringComparison.Ordinal)));
        var (_, peopleList) = await s.CliAsync("players", "list", "--people");
        Assert.DoesNotContain(" CPU ", peopleList, StringComparison.Ordinal);
        var (_, shown) = await s.CliAsync("players", "show", leaders[0].Id.ToString(CultureInfo.InvariantCulture));
        Assert.Contains("simulated     yes", shown, StringComparison.Ordinal);
        var (_, status) = await s.CliAsync("tournament", "status");
        Assert.Contains("(simulated)", status, StringComparison.Ordinal);
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task Switching_the_rivals_off_stops_new_joins_and_those_in_stay(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        Assert.Equal(0, (await s.CliAsync("tournament", "bots", "--count", "20")).Code);
        await TopAsync(s);
        s.Time.Advance(TimeSpan.FromMinutes(5));
        var joined = Int(await TopAsync(s), ReplyCommands.TournamentPlayers);
        // The lower bound shows that at least two rivals joined after the first batch. The upper
        // bound shows that some of the twenty are still waiting, without which the switch-off
        // below would have nothing to stop.
        Assert.InRange(joined, Rivals.JoinAtOnce + 2, 19);

        var (code, said) = await s.CliAsync("tournament", "bots", "--count", "0");
        Assert.Equal(0, code);
        Assert.Contains("off", said, StringComparison.Ordinal);
        // Forty minutes is longer than the half hour in which fourteen rivals all joined in the
        // test above, so an unchanged count is no accident of timing.
        s.Time.Advance(TimeSpan.FromMinutes(40));
        var later = await TopAsync(s);
        Assert.Equal(joined, Int(later, ReplyCommands.TournamentPlayers));

        // The next tournament starts without any.
        Assert.Equal(0, (await s.CliAsync("tournament", "end")).Code);
        s.Time.Advance(TimeSpan.FromMinutes(5));
        var next = await TopAsync(s);
        Assert.Equal(0, Int(next, ReplyCommands.TournamentPlayers));
        // With nobody entered, even the first place is sent, with id 0.
        Assert.Equal("0", Value(next, ReplyCommands.CellId(0)));
        // A negative count is refused with exit code 2, while 0 is a valid value that means off.
        Assert.Equal(2, (await s.CliAsync("tournament", "bots", "--count", "-1")).Code);
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_tournament_end_ranks_and_records_rivals_and_pays_the_player_once(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        Assert.Equal(0, (await s.CliAsync("tournament", "bots", "--count", "3")).Code);
        var player = await s.CreateAccountAsync();
        await s.TournamentAsync(player, 1);
        s.Time.Advance(TimeSpan.FromMinutes(20));
        // The player sends more than any rival has by now: first place.
        var before = await s.TournamentAsync(player, 1_000_000);
        Assert.Equal(1, Int(before, ReplyCommands.TournamentMyPosition));
        // The ids are kept for the end of the test, where each rival is looked up after the
        // prizes.
        var rivalIds = Rows(before).Where(r => r.Id != player).Select(r => r.Id).ToArray();
        Assert.Equal(3, rivalIds.Length);

        Assert.Equal(0, (await s.CliAsync("tournament", "end")).Code);
        // Moves the clock past the moment the command set as the end, so the next request finds
        // the tournament over.
        s.Time.Advance(TimeSpan.FromSeconds(2));
        var delivered = new List<KeyValuePair<string, string>>();
        // Collects the replies of three rounds over both kinds of request. A prize delivered a
        // second time, by either path, would then appear twice and break the Single checks.
        for (var i = 0; i < 3; i++)
        {
            delivered.AddRange(await s.TournamentAsync(player, 1_000_000));
            delivered.AddRange(await s.ReportAsync(player));
        }
        Assert.Equal("1", Assert.Single(delivered, c => c.Key == ReplyCommands.TournamentPrizePosition).Value);
        Assert.Single(delivered, c => c.Key == ReplyCommands.TournamentPrize);

        var (_, status) = await s.CliAsync("tournament", "status");
        var paid = status.Split('\n').Where(l => l.Contains(" coins (", StringComparison.Ordinal)).ToArray();
        // The status prints one coins line per ranked entrant: three rivals and the player.
        Assert.Equal(4, paid.Length);
        Assert.Equal(3, paid.Count(l => l.Contains("(simulated)", StringComparison.Ordinal)));
        // Rivals are listed with a prize, but nothing may be queued for them, since no game will
        // ever fetch it.
        foreach (var id in rivalIds)
        {
            var (_, shown) = await s.CliAsync("players", "show", id.ToString(CultureInfo.InvariantCulture));
            Assert.Contains("queued        0", shown, StringComparison.Ordinal);
        }
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task An_end_brought_forward_ranks_only_the_rivals_in_by_then(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        Assert.Equal(0, (await s.CliAsync("tournament", "bots", "--count", "20")).Code);
        await TopAsync(s);
        s.Time.Advance(TimeSpan.FromMinutes(2));
        var joined = Int(await TopAsync(s), ReplyCommands.TournamentPlayers);
        // Two minutes in, at most six of the twenty have joined, which leaves many whose join time
        // falls after the early end.
        Assert.InRange(joined, Rivals.JoinAtOnce, 6);
        Assert.Equal(0, (await s.CliAsync("tournament", "end")).Code);
        s.Time.Advance(TimeSpan.FromMinutes(1));
        await TopAsync(s);
        var (_, status) = await s.CliAsync("tournament", "status");
        // The number ranked may not exceed those seen just before the end. Counting all twenty
        // configured rivals would fail here.
        Assert.InRange(status.Split('\n').Count(l => l.Contains(" coins (", StringComparison.Ordinal)), 1, joined);
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task Two_servers_on_one_database_show_the_same_rival_points_and_never_double_them(Backend backend)
    {
        await using var a = await ServerHarness.StartAsync(backend);
        // The second server works on the first one's database. The test moves time through a alone
        // and expects b to be at the same moment.
        await using var b = await ServerHarness.StartBesideAsync(a);
        Assert.Equal(0, (await a.CliAsync("tournament", "bots", "--count", "12")).Code);
        await TopAsync(a);
        for (var step = 0; step < 12; step++)
        {
            // Twelve steps of 130 seconds cover 26 minutes, so the comparison runs while rivals
            // are still joining as well as after.
            a.Time.Advance(TimeSpan.FromSeconds(130));
            // Both at once, several times over, then each looks at the same moment.
            await Task.WhenAll(Enumerable.Range(0, 8).Select(i => TopAsync(i % 2 == 0 ? a : b)));
            var fromA = await TopAsync(a);
            var fromB = await TopAsync(b);
            // Points are compared exactly, without a tolerance, so both servers must reach the
            // very same number for each row.
            Assert.Equal(Rows(fromA), Rows(fromB));
            Assert.Equal(Value(fromA, ReplyCommands.TournamentPlayers), Value(fromB, ReplyCommands.TournamentPlayers));
            Assert.Equal(Value(fromA, ReplyCommands.TournamentPool), Value(fromB, ReplyCommands.TournamentPool));
        }
        // Every rival is in once, and a restart computes the same points.
        Assert.Equal(12, Int(await TopAsync(a), ReplyCommands.TournamentPlayers));
        var atEnd = Rows(await TopAsync(b));
        // A third server starts with nothing in memory and the clock unmoved. Equal rows mean that
        // points follow from the stored data and the time, not from what a server remembers.
        await using var c = await ServerHarness.StartBesideAsync(a);
        Assert.Equal(atEnd, Rows(await TopAsync(c)));
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task Nothing_reaches_a_rival_and_no_client_can_play_as_one(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        Assert.Equal(0, (await s.CliAsync("tournament", "bots", "--count", "3")).Code);
        await TopAsync(s);
        s.Time.Advance(TimeSpan.FromMinutes(3));
        var top = Rows(await TopAsync(s));
        var rival = top[0].Id;
        var id = rival.ToString(CultureInfo.InvariantCulture);
        // Each command that would give something to a rival or block one must end with exit code 2
        // and say why.
        foreach (var args in new[]
                 {
                     new[] { "gift", id, "--coins", "100" }, ["send", id, "--type", "INT", "--key", "K", "--value", "1"],
                     ["ban", id], ["unban", id],
                 })
        {
            var (code, said) = await s.CliAsync(args);
            Assert.Equal(2, code);
            Assert.Contains("simulated tournament rival", said, StringComparison.Ordinal);
        }
        // A game sending the rival's id is an unknown player: the rival's points and row stay its own.
        await s.PostOkAsync("REFRESCO_TORNEO.php", ("USER_ID", id), ("PUNTOS", "99999999"), ("REFRESCO", "3"));
        await s.PostOkAsync("REFRESCO_DATOS.php", ServerHarness.ReportFields(rival, balance: 5));
        var after = Rows(await TopAsync(s));
        // The clock has not moved since the first look, so the leader's row must be identical. Had
        // the posted 99999999 points been taken, they would show here.
        Assert.Equal(top[0], after[0]);
        var (_, shown) = await s.CliAsync("players", "show", id);
        Assert.Contains("queued        0", shown, StringComparison.Ordinal);
        Assert.Contains("balance       0", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void Rival_points_rise_with_time_vary_between_rivals_and_span_what_a_player_earns()
    {
        // Holds each rival's points at 600 seconds, for the check on how widely they spread.
        var atTenMinutes = new List<double>();
        for (long id = 1; id <= 60; id++)
        {
            var last = 0.0;
            // Samples half an hour every 7 seconds. Equal neighbours are allowed; only a fall is
            // an error.
            for (var second = 0; second <= 1800; second += 7)
            {
                var p = Rivals.Points(id, 3, second);
                Assert.True(p >= last, $"rival {id} fell at {second} s");
                // A second call with the same arguments must agree, which rules out random or
                // stored state and is what lets several servers show equal points.
                Assert.Equal(p, Rivals.Points(id, 3, second));
                last = p;
            }
            atTenMinutes.Add(Rivals.Points(id, 3, 600));
        }
        Assert.Equal(0, Rivals.Points(1, 3, 0));
        // A player at an ordinary bet earns some 2 to 8 points a second: 1200 to 4800 in ten minutes.
        Assert.Contains(atTenMinutes, p => p < 1200);
        // The three checks need at least one rival below, within and above a player's usual range,
        // so a player can beat some but not all.
        Assert.Contains(atTenMinutes, p => p is > 1200 and < 4800);
        Assert.Contains(atTenMinutes, p => p > 4800);
        // Points may coincide now and then, so at most four repeats among the sixty are tolerated.
        Assert.True(atTenMinutes.Distinct().Count() > 55);
        // Another tournament, another race.
        Assert.NotEqual(Rivals.Points(5, 3, 600), Rivals.Points(5, 4, 600));
    }

    /// <summary>
    /// The cases fit a cycle of forty names with a round number from the second round on. Slot 41
    /// is the first name again with a 2; for slot 500, 499 / 40 gives 12 full rounds, hence the 13.
    /// </summary>
    [Theory]
    [InlineData(1, "CPU Rita")]
    [InlineData(40, "CPU Emil")]
    [InlineData(41, "CPU Rita 2")]
    [InlineData(500, "CPU Felix 13")]
    public void Rival_names_are_short_and_marked(long slot, string name)
    {
        Assert.Equal(name, Rivals.NameOf(slot));
        Assert.True(name.Length <= Rivals.MaxNameLength);
    }

    /// <summary>
    /// The marker is refused as a whole word, in upper or lower case and after leading spaces, but
    /// CPUTER passes because the word goes on. Refused names, the text NULL and an empty name
    /// become PLAYER and the id, here 7.
    /// </summary>
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("CPUTER", "CPUTER")]
    [InlineData("CPU Rita", "PLAYER 7")]
    [InlineData("cpu rita", "PLAYER 7")]
    [InlineData("  CPU Rita", "PLAYER 7")]
    [InlineData("CPU", "PLAYER 7")]
    [InlineData("Cpu-Bot", "PLAYER 7")]
    [InlineData("NULL", "PLAYER 7")]
    [InlineData("", "PLAYER 7")]
    public void A_person_is_never_shown_with_a_rivals_name(string socialName, string shown) =>
        Assert.Equal(shown, SocialIdentity.DisplayName(7, socialName));

    /// <summary>Only the desktop's own start asks for them (on SQLite, what it runs on).</summary>
    [Fact]
    public async Task A_new_embedded_database_gets_short_tournaments_with_rivals_and_an_existing_one_keeps_its_own()
    {
        await using var db = await TestDatabase.CreateAsync(Backend.Sqlite);
        var path = db.ConnectionString;
        // The empty body is deliberate: the server starts, sets up the database and is disposed at
        // once, so it is stopped before the settings are read.
        await using (await EmbeddedGameServer.StartAsync(path, ServerHarness.Password, null, EmbeddedGameServer.ShortTournamentsWithRivals))
        {
        }
        var config = await ConfigAsync(path);
        Assert.Equal((10, 24), (config.Minutes, config.Rivals));

        // The operator's change survives the next start with the option.
        await CliOk(path, "tournament", "config", "--minutes", "30");
        await using (await EmbeddedGameServer.StartAsync(path, ServerHarness.Password, null, EmbeddedGameServer.ShortTournamentsWithRivals))
        {
        }
        // The minutes keep the operator's 30 instead of returning to 10, and the rivals stay at
        // 24, as that command did not touch them.
        Assert.Equal((30, 24), ((await ConfigAsync(path)).Minutes, (await ConfigAsync(path)).Rivals));

        // A plain start gets none, and a database used before the option keeps the defaults.
        await using var plain = await TestDatabase.CreateAsync(Backend.Sqlite);
        await using (var server = await EmbeddedGameServer.StartAsync(plain.ConnectionString, ServerHarness.Password))
        {
            using var http = new HttpClient();
            // Creating one account makes this a database that has been used, which is the
            // condition the later start with the option is tested against.
            using var form = new FormUrlEncodedContent([new("PASW", ServerHarness.Password), new("ID_APP", "0")]);
            (await http.PostAsync(new Uri(server.BaseUrl + "CREAR_CUENTA_NUEVA.php"), form)).EnsureSuccessStatusCode();
        }
        Assert.Equal(TournamentConfig.Default.Minutes, (await ConfigAsync(plain.ConnectionString)).Minutes);
        await using (await EmbeddedGameServer.StartAsync(plain.ConnectionString, ServerHarness.Password, null, EmbeddedGameServer.ShortTournamentsWithRivals))
        {
        }
        var kept = await ConfigAsync(plain.ConnectionString);
        // Zero rivals and the default length show that the option left the used database alone.
        Assert.Equal((TournamentConfig.Default.Minutes, 0), (kept.Minutes, kept.Rivals));
    }

    /// <summary>
    /// Reads the settings straight from the database through its own store, which is closed again
    /// before the caller goes on.
    /// </summary>
    private static async Task<TournamentConfig> ConfigAsync(string database)
    {
        await using var store = GameStore.Open(database, Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance);
        return await store.Tournaments.GetConfigAsync();
    }

    /// <summary>
    /// Runs the operator's command inside the test process. The database is named through a
    /// configuration entry, the output is thrown away, and only exit code 0 is accepted.
    /// </summary>
    private static async Task CliOk(string database, params string[] args) =>
        Assert.Equal(0, await GameServer.Cli.GameServerCli.RunAsync(args, TextWriter.Null, TextWriter.Null,
            new Dictionary<string, string?> { ["GameServer:Database"] = database }));

    /// <summary>
    /// The operator's command-line program, as its own process, ends the tournament of a server process
    /// that has the SQLite file open, as the desktop game's own server has; the player is paid once.
    /// </summary>
    [Fact]
    public async Task The_operator_program_ends_the_tournament_of_a_running_server_on_its_SQLite_file()
    {
        await using var db = await TestDatabase.CreateAsync(Backend.Sqlite);
        // The rivals are set before the server process starts, so its first tournament already has
        // them.
        await CliOk(db.ConnectionString, "tournament", "bots", "--count", "5");
        await using var server = await ServerProcess.StartAsync(db.ConnectionString, ServerHarness.Password);
        using var http = new HttpClient();
        // The reply to a new account must hold a single command, whose value is the player's id.
        var player = long.Parse(Assert.Single(await ServerPair.PostOkAsync(http, server.BaseUrl, "CREAR_CUENTA_NUEVA.php",
            ("ID_APP", "0"))).Value, CultureInfo.InvariantCulture);
        (string, string)[] refresh = [("USER_ID", player.ToString(CultureInfo.InvariantCulture)), ("PUNTOS", "500000"), ("REFRESCO", "3")];
        var before = await ServerPair.PostOkAsync(http, server.BaseUrl, "REFRESCO_TORNEO.php", refresh);
        Assert.Equal("1", Value(before, ReplyCommands.TournamentMyPosition));

        // Unlike CliOk, this starts a second process, so the running server can learn of the
        // change only through the shared file.
        var (code, output) = await RunOperatorAsync("tournament", "end", "--database", db.ConnectionString);
        Assert.True(code == 0, output);
        Assert.Contains("tournament ends now", output, StringComparison.Ordinal);

        var delivered = new List<KeyValuePair<string, string>>();
        // The refreshes follow one another without advancing a clock, and the prize position must
        // occur once among the three replies.
        for (var i = 0; i < 3; i++)
            delivered.AddRange(await ServerPair.PostOkAsync(http, server.BaseUrl, "REFRESCO_TORNEO.php", refresh));
        Assert.Equal("1", Assert.Single(delivered, c => c.Key == ReplyCommands.TournamentPrizePosition).Value);
        var (statusCode, status) = await RunOperatorAsync("tournament", "status", "--database", db.ConnectionString);
        Assert.True(statusCode == 0, status);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"#1 player {player}:"), status, StringComparison.Ordinal);
    }

    private static async Task<(int Code, string Output)> RunOperatorAsync(params string[] args)
    {
        // Redirecting the output requires UseShellExecute to be false.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The program is named by its full path in the test's output folder, because the process
        // runs in the temporary folder. ArgumentList quotes each argument itself, so a path with
        // spaces stays one argument.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orovane.GameServer.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both reads begin before the wait. If a pipe filled up with nobody reading it, the child
        // would block on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        // Error text is appended to the normal output, so a failed assertion can show both.
        return (process.ExitCode, await stdout + await stderr);
    }
}
