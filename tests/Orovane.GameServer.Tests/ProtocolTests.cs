/*
 * Exercises the game's endpoints and the operator commands against a running server, from accounts
 * and gifts to codes, remote values, tournaments and malformed input. Tests live in an abstract
 * base class, and two subclasses at the end run them on SQLite and Postgres. Most tests start
 * their own server, change state through the command line or a game request, and read the effect
 * from the next reply or straight from the database. Where a request must have no effect, Snapshot
 * is taken before and after and the two strings are compared. Time moves by advancing the harness
 * clock, not by waiting.
 */
using System.Globalization;
using System.Net;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>The game's protocol over real HTTP on loopback; every test runs on both databases.</summary>
public abstract class ProtocolTests
{
    protected abstract Backend Backend { get; }

    protected Task<ServerHarness> StartAsync() => ServerHarness.StartAsync(Backend);

    /// <summary>
    /// Requires exactly one command with the key, so a missing command and a repeated one both fail
    /// the test.
    /// </summary>
    private static string Value(List<KeyValuePair<string, string>> commands, string key) =>
        Assert.Single(commands, c => c.Key == key).Value;

    /// <summary>A valid form for every endpoint (after the password) for account <c>{0}</c>.</summary>
    public static TheoryData<string, string[]> Endpoints() => new()
    {
        { "BALIZA.php", [] },
        { "CREAR_CUENTA_NUEVA.php", ["ID_APP", "1"] },
        { "REMOTE_DATA_2.php", ["USER_ID", "{0}", "FECHA", "", "ID_APP", "0"] },
        { "REFRESCO_DATOS.php", ["USER_ID", "{0}", "DINERO", "777", "SPINES", "9", "NIVEL", "4", "ONESIGNAL", "x", "MARKET", "GPL", "IDIOMA", "ES"] },
        { "REFRESCO_DATOS_FULL.php", ["DINERO", "777", "USER_ID", "{0}", "NAME_FACEBOOK", "Ana Gil", "ID_FACEBOOK", "1234567", "EMAIL_FACEBOOK", "ana@example.org"] },
        { "REFRESCO_TORNEO.php", ["USER_ID", "{0}", "PUNTOS", "12.5", "REFRESCO", "3"] },
        { "REFRESCO_RANKING.php", ["USER_ID", "{0}", "RANKING_1", "1", "RANKING_2", "2.5", "RANKING_3", "3.5", "RANKING_4", "4"] },
        { "COMPROBAR_CODE.php", ["USER_ID", "{0}", "CODE", "NOPE"] },
        { "WINNER.php", ["USER_ID", "{0}", "TIPO", "2"] },
        { "RAKE_DEBUG.php", ["USER_ID", "{0}", "RAKE_WIN", "10.5", "RAKE_SPIN", "20", "RAKE_BONUS", "2.5E+07", "RAKE_FREQ", "1,2,3", "HUECO", "40"] },
        { "TIER_LOG.php", ["USER_ID", "{0}", "TIPO", "TIENDA", "TIER", "3", "MONEDAS", "2.5E+07", "NAME_CUPON", "", "ADD_CUPON", "0"] },
        { "TIER_LOG_DEBUG.php", ["USER_ID", "{0}", "TIPO", "ERROR_TIENDA", "TIER", "3", "MONEDAS", "0", "NAME_CUPON", "nada", "ADD_CUPON", "0"] },
        { "TIER_LOG.php", ["USER_ID", "{0}", "TIPO", "CERDO", "TIER", "5", "MONEDAS", "7320", "NAME_CUPON", "WELCOME", "ADD_CUPON", "20", "TRANSACTION_ID", "GPA.1234-5678"] },
    };

    /// <summary>
    /// Turns a flat list of names and values into form fields and puts the account id in place of
    /// {0}: USER_ID, {0} with account 7 becomes USER_ID, 7. Each value goes through string.Format,
    /// so a literal brace in the test data would have to be doubled.
    /// </summary>
    private static (string, string)[] Fields(string[] pairs, long user) =>
        Enumerable.Range(0, pairs.Length / 2)
            .Select(i => (pairs[2 * i], string.Format(CultureInfo.InvariantCulture, pairs[2 * i + 1], user))).ToArray();

    /// <summary>
    /// Sums up the database in one string, so a single comparison shows whether a request changed
    /// something. Row counts would miss an overwritten player, so the sum of balances and the
    /// highest name are added. Changes in other columns do not show.
    /// </summary>
    private static async Task<string> Snapshot(ServerHarness s)
    {
        var tables = new[] { "players", "queue", "entries", "code_uses", "winner_log", "rake_latest", "tier_log", "ranking_latest" };
        var parts = new List<string>();
        foreach (var t in tables) parts.Add($"{t}={await s.Db.ScalarAsync($"SELECT COUNT(*) FROM {t}")}");
        // SUM and MAX give NULL on a table without rows, and COALESCE turns that into a plain
        // value.
        parts.Add($"balance={await s.Db.ScalarAsync("SELECT COALESCE(SUM(balance), 0) FROM players")}");
        parts.Add($"names={await s.Db.ScalarAsync("SELECT COALESCE(MAX(fb_name), '') FROM players")}");
        return string.Join(' ', parts);
    }

    [SkippableTheory, MemberData(nameof(Endpoints))]
    public async Task Every_endpoint_answers_the_right_password_and_refuses_a_wrong_one_without_effect(string endpoint, string[] pairs)
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        var fields = Fields(pairs, user);
        var before = await Snapshot(s);

        // The variants are a different word, the password one character short, the password with
        // one more character, and an empty one, so matching a prefix is not enough to get in.
        foreach (var password in new[] { "wrong", ServerHarness.Password[..^1], ServerHarness.Password + "x", "" })
        {
            var (status, body) = await s.PostAsync(endpoint, [("PASW", password), .. fields]);
            Assert.Equal(HttpStatusCode.Forbidden, status);
            Assert.DoesNotContain("TRUE", body);
        }
        // Leaving the field out must be refused like a wrong value, and not as a malformed form
        // with another status.
        var (missing, _) = await s.PostAsync(endpoint, fields);
        Assert.Equal(HttpStatusCode.Forbidden, missing);
        // Comparing before the accepted request is essential, since that request may change the
        // database itself.
        Assert.Equal(before, await Snapshot(s));

        var ok = await s.PostOkAsync(endpoint, fields);
        if (endpoint == "BALIZA.php") Assert.Contains("TRUE", ok);
        else ServerHarness.Commands(ok);
        // Two of the accepted or refused passwords contain the full password, so logging either
        // the good attempt or the one with the extra character would be caught.
        Assert.DoesNotContain(s.Logs.Lines, l => l.Contains(ServerHarness.Password, StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task Accounts_are_created_by_the_account_request_and_for_a_report_without_one()
    {
        await using var s = await StartAsync();
        var a = await s.CreateAccountAsync(2);
        var b = await s.CreateAccountAsync(0);
        Assert.NotEqual(a, b);
        // Ids must be positive because 0 stands for a game that has no account yet, as the report
        // below uses it.
        Assert.True(a > 0 && b > 0);

        var reply = await s.ReportAsync(0, balance: 4321);
        // A report with id 0 makes the server create an account and send its id back as a command
        // the game stores.
        var c = long.Parse(Value(reply, "PRE-INT-ID_SERVER"), CultureInfo.InvariantCulture);
        Assert.DoesNotContain(c, new[] { a, b });
        // Reporting with the new id brings no further id, so the account was recognised and not
        // created again.
        Assert.Empty(await s.ReportAsync(c, balance: 4321));
        Assert.Equal(4321L, Convert.ToInt64(await s.Db.ScalarAsync($"SELECT balance FROM players WHERE id = {c}")));
    }

    [SkippableFact]
    public async Task A_gift_from_the_command_line_reaches_the_next_report_once_and_a_second_gift_the_one_after()
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        Assert.Equal(0, (await s.CliAsync("gift", user.ToString(), "--coins", "50000", "--text", "HAPPY BIRTHDAY!")).Code);
        // A second gift is queued before the first is delivered, which shows that one report hands
        // over one gift.
        Assert.Equal(0, (await s.CliAsync("gift", user.ToString(), "--coins", "7")).Code);

        var first = await s.ReportAsync(user);
        // The order is checked as well: the text and the amount come before REGALO-OK.
        Assert.Equal(["REGALO-TEXTO", "REGALO-VARIABLE", "REGALO-OK"], first.Select(c => c.Key));
        Assert.Equal("HAPPY BIRTHDAY!", first[0].Value);
        Assert.Equal("50000", first[1].Value);

        var second = await s.ReportAsync(user);
        Assert.Equal("7", Value(second, "REGALO-VARIABLE"));
        Assert.Empty(await s.ReportAsync(user));

        // An unknown account and a text with a double quote are both refused, and the empty report
        // that follows shows that nothing was queued for the player.
        Assert.NotEqual(0, (await s.CliAsync("gift", "999999", "--coins", "5")).Code);
        Assert.NotEqual(0, (await s.CliAsync("gift", user.ToString(), "--coins", "5", "--text", "say \"hi\"")).Code);
        Assert.Empty(await s.ReportAsync(user));
    }

    [SkippableFact]
    public async Task A_ban_takes_the_player_out_of_the_tournament_and_an_unban_lets_it_back()
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        var other = await s.CreateAccountAsync();
        // The player with 50 points leads the one with 10, so the ban must move the other from
        // second place to first.
        await s.TournamentAsync(user, 50);
        await s.TournamentAsync(other, 10);

        Assert.Equal(0, (await s.CliAsync("ban", user.ToString())).Code);
        // The ban reaches the game as a queued command, which the next report delivers once.
        Assert.Equal("1", Value(await s.ReportAsync(user), "PRE-BOOL-BANEO"));
        Assert.Empty(await s.ReportAsync(user));

        var banned = await s.TournamentAsync(user, 60);
        // A banned player still gets a reply, but with position 0 and a player count that leaves
        // it out.
        Assert.Equal("0", Value(banned, "TORNEOCELDAS-MIPOS-0"));
        Assert.Equal("1", Value(banned, "TORNEO-INFO-PLAYER"));
        Assert.Equal("1", Value(await s.TournamentAsync(other, 10), "TORNEOCELDAS-MIPOS-0"));

        Assert.Equal(0, (await s.CliAsync("unban", user.ToString())).Code);
        Assert.Equal("0", Value(await s.ReportAsync(user), "PRE-BOOL-BANEO"));
        // After the unban the 60 points put the player ahead of the other's 10 again.
        Assert.Equal("1", Value(await s.TournamentAsync(user, 60), "TORNEOCELDAS-MIPOS-0"));
        Assert.Contains("banned        no", (await s.CliAsync("players", "show", user.ToString())).Output);
    }

    [SkippableFact]
    public async Task A_ban_and_unban_queued_together_arrive_in_order_in_one_reply()
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        await s.CliAsync("ban", user.ToString());
        await s.CliAsync("unban", user.ToString());
        var body = await s.PostOkAsync("REFRESCO_DATOS.php", ServerHarness.ReportFields(user));
        // Both commands have the same key, so the reply needs a form that keeps repeats and their
        // order. The opening bracket pins that list form.
        Assert.StartsWith("[", body);
        // The unban must come last, because a game that applies the commands in turn ends in the
        // state of the last one.
        Assert.Equal(["1", "0"], ServerHarness.Commands(body).Where(c => c.Key == "PRE-BOOL-BANEO").Select(c => c.Value));
    }

    [SkippableFact]
    public async Task Promo_codes_are_accepted_once_per_account_and_unknown_expired_or_used_up_ones_are_refused()
    {
        await using var s = await StartAsync();
        var a = await s.CreateAccountAsync();
        var b = await s.CreateAccountAsync();
        var c = await s.CreateAccountAsync();
        // The code is added in lower case and looked up in upper case below, and adding it again
        // in upper case is refused. Codes are therefore the same whatever their case.
        Assert.Equal(0, (await s.CliAsync("codes", "add", "spring25", "--kind", "ADD", "--value", "25")).Code);
        Assert.Equal(0, (await s.CliAsync("codes", "add", "COINS1", "--kind", "COIN", "--value", "100000", "--max-uses", "1")).Code);
        Assert.Equal(0, (await s.CliAsync("codes", "add", "SHORT", "--kind", "COIN", "--value", "5", "--days", "1")).Code);
        Assert.NotEqual(0, (await s.CliAsync("codes", "add", "SPRING25", "--kind", "ADD", "--value", "30")).Code);

        async Task<List<KeyValuePair<string, string>>> Check(long user, string code) =>
            ServerHarness.Commands(await s.PostOkAsync("COMPROBAR_CODE.php", ("USER_ID", user.ToString()), ("CODE", code)));

        var accepted = await Check(a, "SPRING25");
        Assert.Equal([new("CODE-REWARD", "ADD"), new("CODE-VALOR", "25"), new("CODE-RESULT", "ACEPTADO")], accepted);
        Assert.Equal([new("CODE-RESULT", "USADO")], await Check(a, "SPRING25"));
        // Use is counted per account for a code without a limit, so the second account is still
        // accepted.
        Assert.Equal("ACEPTADO", Value(await Check(b, "spring25"), "CODE-RESULT"));
        Assert.Equal([new("CODE-RESULT", "CODE NO EXISTE")], await Check(a, "NO-SUCH-CODE"));

        Assert.Equal(["COIN", "100000", "ACEPTADO"], (await Check(a, "COINS1")).Select(x => x.Value));
        // A code used up by somebody else gets the same answer as one that does not exist. USADO
        // is kept for an account that used the code itself.
        Assert.Equal("CODE NO EXISTE", Value(await Check(b, "COINS1"), "CODE-RESULT"));

        // A day and a half takes the clock past the one-day life of SHORT. Account c has used no
        // code, so its refusals cannot come from earlier use.
        s.Time.Advance(TimeSpan.FromDays(1.5));
        Assert.Equal("CODE NO EXISTE", Value(await Check(c, "SHORT"), "CODE-RESULT"));

        Assert.Equal(0, (await s.CliAsync("codes", "disable", "SPRING25")).Code);
        Assert.Equal("CODE NO EXISTE", Value(await Check(c, "SPRING25"), "CODE-RESULT"));
        var list = (await s.CliAsync("codes", "list")).Output;
        Assert.Contains("disabled", list);
        Assert.Contains("expired", list);
    }

    [SkippableFact]
    public async Task Remote_values_reach_a_game_with_another_date_and_not_one_that_is_current()
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        // FECHA carries the date of the remote values the game already holds, and an empty one
        // means it has none.
        async Task<List<KeyValuePair<string, string>>> Remote(string fecha, int app = 1) => ServerHarness.Commands(
            await s.PostOkAsync("REMOTE_DATA_2.php", ("USER_ID", user.ToString()), ("FECHA", fecha), ("ID_APP", app.ToString())));

        // With nothing set there is no date to send either, so even a game without values gets an
        // empty reply.
        Assert.Empty(await Remote(""));
        Assert.Equal(0, (await s.CliAsync("remote", "set", "--app", "1", "--type", "INT", "--key", "TIEMPO_DE_REFRESCO", "--value", "6")).Code);
        Assert.Equal(0, (await s.CliAsync("remote", "set", "--app", "1", "--type", "STRING", "--key", "MAQ_FREQ", "--value", "3,3,2,1")).Code);
        // A key with a hyphen and a value that is not a number for INT are refused. The reply
        // below shows that neither left a trace.
        Assert.NotEqual(0, (await s.CliAsync("remote", "set", "--app", "1", "--type", "INT", "--key", "X-Y", "--value", "1")).Code);
        Assert.NotEqual(0, (await s.CliAsync("remote", "set", "--app", "1", "--type", "INT", "--key", "LEVEL", "--value", "ten")).Code);

        var reply = await Remote("");
        // MAQ_FREQ was set second but comes first, so the order is not that of setting. The date
        // follows the values.
        Assert.Equal(["PRE-STRING-MAQ_FREQ", "PRE-INT-TIEMPO_DE_REFRESCO", "PRE-DATE-REMOTE_FECHA"], reply.Select(c => c.Key));
        Assert.Equal("6", reply[1].Value);
        // The exact text matters because the game sends it back as FECHA, and the next request
        // shows that this text counts as current.
        Assert.Equal("3/7/2026 5:04:09 PM", reply[2].Value);
        Assert.Empty(await Remote(reply[2].Value));
        // Values belong to one app id, so app 0 gets nothing although app 1 has two values and the
        // date is empty.
        Assert.Empty(await Remote("", app: 0));
    }

    [SkippableFact]
    public async Task The_first_real_social_identity_earns_the_login_reward_once()
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        async Task<List<KeyValuePair<string, string>>> Full(string id, string name) => ServerHarness.Commands(
            await s.PostOkAsync("REFRESCO_DATOS_FULL.php", ("DINERO", "10"), ("USER_ID", user.ToString()),
                ("NAME_FACEBOOK", name), ("ID_FACEBOOK", id), ("EMAIL_FACEBOOK", "NULL")));

        // The word NULL stands for a player without a social identity, which earns neither the
        // picture flag nor the reward.
        Assert.Empty(await Full("NULL", "NULL"));
        Assert.Equal([SocialReplyKeys.PictureAtStart, SocialReplyKeys.Reward], (await Full("10203040", "Ana")).Select(c => c.Key));
        // Later reports: the real identity's picture flag, never the reward again.
        Assert.Equal([SocialReplyKeys.PictureAtStart], (await Full("10203040", "Ana")).Select(c => c.Key));
        // Another identity on the same account does not earn the reward again, so it is tied to
        // the account and not to the id.
        Assert.Equal([SocialReplyKeys.PictureAtStart], (await Full("55555", "Ana B")).Select(c => c.Key));
        // An account that does not exist gets an empty list with a normal status, and no reward.
        Assert.Empty(ServerHarness.Commands(await s.PostOkAsync("REFRESCO_DATOS_FULL.php", ("DINERO", "10"),
            ("USER_ID", "424242"), ("NAME_FACEBOOK", "X"), ("ID_FACEBOOK", "1"), ("EMAIL_FACEBOOK", "x"))));
    }

    [SkippableFact]
    public async Task A_tournament_ends_on_the_clock_pays_its_winners_once_and_resets_every_entrants_points()
    {
        await using var s = await StartAsync();
        Assert.Equal(0, (await s.CliAsync("tournament", "config", "--minutes", "30", "--names", "ALPHA,BETA,GAMMA",
            "--base-pool", "1000", "--per-player", "1000", "--prizes", "50,30,20")).Code);
        // The accounts are created in order, so a lower index means an older account. The tie
        // below depends on that.
        var p = new long[5];
        for (var i = 0; i < p.Length; i++) p[i] = await s.CreateAccountAsync();

        var start = await s.TournamentAsync(p[0], 0);
        Assert.Equal("ALPHA", Value(start, "TORNEO-INFO-NAME"));
        // The time left is in seconds: 30 minutes are 1800, and the clock has not moved since this
        // first entry started the tournament.
        Assert.Equal("1800", Value(start, "TORNEO-INFO-FIN"));
        // Points are listed in account order. The ranking becomes p[1], p[3], p[0], p[2], p[4],
        // with the two 300s tied.
        float[] points = [120, 300, 45.5f, 300, 0];
        for (var i = 0; i < p.Length; i++) await s.TournamentAsync(p[i], points[i]);

        var view = await s.TournamentAsync(p[2], 45.5f);
        Assert.Equal("5", Value(view, "TORNEO-INFO-PLAYER"));
        // The pool is the base of 1000 plus 1000 for each of the five players, 6000 in all.
        Assert.Equal("6000", Value(view, "TORNEO-INFO-POOL"));
        Assert.Equal("4", Value(view, "TORNEOCELDAS-MIPOS-0"));
        // one row above the player where possible, but the four rows never run past the last position
        Assert.Equal(["2", "3", "4", "5"], Enumerable.Range(0, 4).Select(i => Value(view, $"TORNEOCELDAS-POS-{i}")));
        // Row 0 shows position 2, whose prize is 30 percent of 6000.
        Assert.Equal("1800", Value(view, "TORNEOCELDAS-PREMIOS-0"));

        // The clock moves by exactly the configured length, so the tournament must count as ended
        // at that instant and not just after it.
        s.Time.Advance(TimeSpan.FromMinutes(30));
        // p[1] and p[3] tie on 300: the older account ranks first
        var winner = await s.ReportAsync(p[1]);
        // First place takes 50 percent of the pool of 6000. The report alone delivers the prize,
        // without a tournament refresh.
        Assert.Equal([new("TORNEOWINNER-PREMIO-0", "3000"), new("TORNEOWINNER-POS-0", "1")], winner);
        Assert.Empty(await s.ReportAsync(p[1]));
        Assert.Equal("2", Value(await s.ReportAsync(p[3]), "TORNEOWINNER-POS-0"));
        // Third place takes 20 percent of 6000, which is 1200. The fourth and fifth players get
        // nothing, as three prize shares are configured.
        Assert.Equal("1200", Value(await s.ReportAsync(p[0]), "TORNEOWINNER-PREMIO-0"));
        Assert.Empty(await s.ReportAsync(p[2]));
        Assert.Empty(await s.ReportAsync(p[4]));

        // The tournament refresh hands over the points the ended tournament counted; the new one counts
        // only what was won since.
        var next = await s.TournamentAsync(p[1], 310);
        // The game goes on adding to its own points, so it is told to take off the 300 already
        // counted. Until then the server does it: a reported 310 counts as 10.
        Assert.Equal("300", Value(next, "TORNEO-INFO-RESTARPUNTOS"));
        Assert.Equal("BETA", Value(next, "TORNEO-INFO-NAME"));
        Assert.Equal("10", Value(next, "TORNEOCELDAS-PUNTOS-0"));
        var after = await s.TournamentAsync(p[1], 12);
        Assert.DoesNotContain(after, c => c.Key == "TORNEO-INFO-RESTARPUNTOS");
        // The game has now subtracted the 300, so its 12 is taken as it stands. Subtracting again
        // would be wrong here.
        Assert.Equal("12", Value(after, "TORNEOCELDAS-PUNTOS-0"));
        // Players without a prize are told to subtract as well, while p[4] had 0 points and gets
        // no such command.
        Assert.Equal("45.5", Value(await s.TournamentAsync(p[2], 45.5f), "TORNEO-INFO-RESTARPUNTOS"));
        Assert.DoesNotContain(await s.TournamentAsync(p[4], 0), c => c.Key == "TORNEO-INFO-RESTARPUNTOS");

        var status = (await s.CliAsync("tournament", "status")).Output;
        Assert.Contains("BETA", status);
        Assert.Contains("3000 coins", status);
        // Five players entered, but three rows are stored, as many as there are prizes.
        Assert.Equal(3L, Convert.ToInt64(await s.Db.ScalarAsync("SELECT COUNT(*) FROM tournament_results")));
    }

    [SkippableFact]
    public async Task A_tournament_the_operator_ends_early_is_paid_through_reports_alone_within_a_second()
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        await s.TournamentAsync(user, 80);
        Assert.Empty(await s.ReportAsync(user));

        Assert.Equal(0, (await s.CliAsync("tournament", "end")).Code);
        // The prize may come with the report right after the end or with one after the clock has
        // moved a second. The replies are therefore gathered, and the prize must occur exactly
        // once among them.
        var delivered = new List<KeyValuePair<string, string>>(await s.ReportAsync(user));
        s.Time.Advance(TimeSpan.FromSeconds(1));
        delivered.AddRange(await s.ReportAsync(user));
        delivered.AddRange(await s.ReportAsync(user));
        Assert.Equal("1", Value(delivered, "TORNEOWINNER-POS-0"));
        Assert.Single(delivered, c => c.Key == "TORNEOWINNER-PREMIO-0");
    }

    [SkippableFact]
    public async Task The_marquee_line_has_exactly_eight_pieces_with_the_next_two_start_times()
    {
        await using var s = await StartAsync();
        await s.CliAsync("tournament", "config", "--minutes", "60", "--names", "ONE,TWO,THREE");
        var user = await s.CreateAccountAsync();
        await s.TournamentAsync(user, 1);
        // Of the 3600 seconds, 1275 have passed. The next tournament starts in 3600 - 1275 = 2325
        // seconds and the one after it in 2325 + 3600 = 5925.
        s.Time.Advance(TimeSpan.FromSeconds(1275));
        var line = Value(await s.TournamentAsync(user, 1), "TORNEONEXT-LINE-0");
        var pieces = line.Split('@');
        Assert.Equal(8, pieces.Length);
        Assert.Equal("ONE", pieces[2]);
        Assert.Equal("TWO", pieces[3]);
        Assert.Equal("2325", pieces[4]);
        Assert.Equal("THREE", pieces[5]);
        Assert.Equal("5925", pieces[6]);
    }

    /// <summary>
    /// Each row spoils one field of a valid report. The numbers cover trailing letters, separators,
    /// a leading space and overflow; 3000000000 does not fit a 32-bit integer. The rows ending in
    /// \0 matter because .NET number parsing tolerates trailing NUL characters, so a plain TryParse
    /// would let them through.
    /// </summary>
    public static TheoryData<string, string> BadReportFields() => new()
    {
        { "DINERO", "12abc" },
        { "DINERO", "1,000" },
        { "DINERO", "1.5" },
        { "DINERO", " 12" },
        { "DINERO", "99999999999999999999999" },
        { "SPINES", "3000000000" },
        { "NIVEL", "" },
        { "USER_ID", "-1" },
        { "USER_ID", "1; DROP TABLE players" },
        { "ONESIGNAL", new string('x', 129) },
        { "IDIOMA", "E\nS" },
        { "DINERO", "42\0" },
        { "SPINES", "9\0\0" },
        { "NIVEL", "\u00013" },
    };

    [SkippableTheory, MemberData(nameof(BadReportFields))]
    public async Task A_malformed_report_field_is_refused_and_changes_nothing(string field, string value)
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        // The waiting gift shows that a refused report does not use up what the next good one
        // should deliver.
        await s.CliAsync("gift", user.ToString(), "--coins", "5");
        var before = await Snapshot(s);
        // One field is replaced in place and the rest stay valid. The balance of 999 would change
        // the sum in the snapshot if the report were stored in part.
        var fields = ServerHarness.ReportFields(user, balance: 999).Select(f => f.Item1 == field ? (field, value) : f).ToArray();
        var (status, body) = await s.PostAsync("REFRESCO_DATOS.php", [("PASW", ServerHarness.Password), .. fields]);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(field, body);
        Assert.Equal(before, await Snapshot(s));
        Assert.Equal("5", Value(await s.ReportAsync(user), "REGALO-VARIABLE"));
    }

    /// <summary>
    /// Covers numbers that are not finite or too large for a float (1e39), a decimal comma, a
    /// missing field, a repeated field, unknown app ids and trailing NUL characters. The long name
    /// is refused for its length: its first 31 characters are accepted as a name in the injection
    /// test.
    /// </summary>
    public static TheoryData<string, string[]> BadForms() => new()
    {
        { "REFRESCO_TORNEO.php", ["USER_ID", "{0}", "PUNTOS", "NaN", "REFRESCO", "3"] },
        { "REFRESCO_TORNEO.php", ["USER_ID", "{0}", "PUNTOS", "1e39", "REFRESCO", "3"] },
        { "REFRESCO_TORNEO.php", ["USER_ID", "{0}", "PUNTOS", "1,5", "REFRESCO", "3"] },
        { "REFRESCO_TORNEO.php", ["USER_ID", "{0}", "PUNTOS", "5"] },
        { "REFRESCO_TORNEO.php", ["USER_ID", "{0}", "USER_ID", "{0}", "PUNTOS", "5", "REFRESCO", "3"] },
        { "CREAR_CUENTA_NUEVA.php", ["ID_APP", "3"] },
        { "CREAR_CUENTA_NUEVA.php", ["ID_APP", "0 OR 1=1"] },
        { "REFRESCO_DATOS_FULL.php", ["DINERO", "1", "USER_ID", "{0}", "NAME_FACEBOOK", "Robert'); DROP TABLE players;--" + new string('x', 80), "ID_FACEBOOK", "1", "EMAIL_FACEBOOK", "a"] },
        { "RAKE_DEBUG.php", ["USER_ID", "{0}", "RAKE_WIN", "Infinity", "RAKE_SPIN", "1", "RAKE_BONUS", "1", "RAKE_FREQ", "", "HUECO", "1"] },
        { "RAKE_DEBUG.php", ["USER_ID", "{0}", "RAKE_WIN", "10.5\0", "RAKE_SPIN", "1", "RAKE_BONUS", "1", "RAKE_FREQ", "", "HUECO", "1"] },
        { "REFRESCO_TORNEO.php", ["USER_ID", "{0}", "PUNTOS", "5\0", "REFRESCO", "3"] },
        { "REFRESCO_TORNEO.php", ["USER_ID", "{0}\0", "PUNTOS", "5", "REFRESCO", "3"] },
        { "TIER_LOG.php", ["USER_ID", "{0}", "TIPO", "T", "TIER", "x", "MONEDAS", "1", "NAME_CUPON", "", "ADD_CUPON", "0"] },
    };

    [SkippableTheory, MemberData(nameof(BadForms))]
    public async Task Malformed_forms_are_refused_without_effect(string endpoint, string[] pairs)
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        await s.TournamentAsync(user, 7);
        var before = await Snapshot(s);
        var (status, _) = await s.PostAsync(endpoint, [("PASW", ServerHarness.Password), .. Fields(pairs, user)]);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(before, await Snapshot(s));
    }

    [SkippableFact]
    public async Task Injection_strings_are_kept_as_plain_text_and_touch_nothing_else()
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        const string name = "Robert'); DROP TABLE players;--";
        await s.PostOkAsync("REFRESCO_DATOS_FULL.php", ("DINERO", "1"), ("USER_ID", user.ToString()),
            ("NAME_FACEBOOK", name), ("ID_FACEBOOK", "../../me\"x"), ("EMAIL_FACEBOOK", "' OR '1'='1"));
        // Pasted into a query, this code would match every row. As a plain value it matches none
        // and is reported as unknown.
        var code = ServerHarness.Commands(await s.PostOkAsync("COMPROBAR_CODE.php", ("USER_ID", user.ToString()),
            ("CODE", "' OR '1'='1")));
        Assert.Equal("CODE NO EXISTE", Value(code, "CODE-RESULT"));

        var view = await s.TournamentAsync(user, 3);
        Assert.Equal("Robert'); DROP TABLE players;--", Value(view, "TORNEOCELDAS-NAME-0"));
        Assert.Equal("NULL", Value(view, "TORNEOCELDAS-AVATAR-0")); // not a numeric id: never becomes part of a picture address
        // The table still exists and has its one row, so the name was stored as text and not run.
        // With a single player the next query needs no condition.
        Assert.Equal(1L, Convert.ToInt64(await s.Db.ScalarAsync("SELECT COUNT(*) FROM players")));
        Assert.Equal(name, (string?)await s.Db.ScalarAsync("SELECT fb_name FROM players"));
    }

    [SkippableFact]
    public async Task A_ten_megabyte_body_is_refused_and_the_server_goes_on()
    {
        await using var s = await StartAsync();
        var user = await s.CreateAccountAsync();
        var before = await Snapshot(s);
        var huge = new string('9', 10 * 1024 * 1024);

        using (var request = new HttpRequestMessage(HttpMethod.Post, "REFRESCO_DATOS.php"))
        {
            request.Content = new FormUrlEncodedContent([new("PASW", ServerHarness.Password), new("USER_ID", user.ToString()), new("DINERO", huge)]);
            // The client sends its headers and waits before the body. The server can then refuse
            // by the announced length, and the client reads the 413 instead of meeting a closed
            // connection halfway through sending.
            request.Headers.ExpectContinue = true;
            using var response = await s.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }

        // Without a length up front the limit is met while reading; the client may see the 413 or a closed connection.
        using (var request = new HttpRequestMessage(HttpMethod.Post, "REFRESCO_DATOS.php"))
        {
            // The body is written by hand because FormUrlEncodedContent would announce its length,
            // while this case needs a chunked request without one.
            var stream = new StreamContent(new MemoryStream(System.Text.Encoding.ASCII.GetBytes("PASW=" + ServerHarness.Password + "&DINERO=" + huge)));
            stream.Headers.ContentType = new("application/x-www-form-urlencoded");
            request.Content = stream;
            request.Headers.TransferEncodingChunked = true;
            try
            {
                using var response = await s.Http.SendAsync(request);
                Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
            }
            catch (HttpRequestException)
            {
            }
        }

        Assert.Equal(before, await Snapshot(s));
        // A normal request must still work after both oversized ones, and the account's report
        // shows that nothing was queued for it.
        Assert.Contains("TRUE", await s.PostOkAsync("BALIZA.php"));
        Assert.Empty(await s.ReportAsync(user));
    }

    [SkippableFact]
    public async Task Operator_commands_have_help_and_refuse_bad_arguments()
    {
        await using var s = await StartAsync();
        foreach (var cmd in new[] { "serve", "players", "gift", "ban", "unban", "codes", "remote", "tournament" })
        {
            var (code, output) = await s.CliAsync(cmd, "--help");
            // The output is passed as the failure message, so a command that fails shows what it
            // printed.
            Assert.True(code == 0, output);
            Assert.Contains("Usage", output);
        }
        Assert.NotEqual(0, (await s.CliAsync("codes", "add", "X", "--kind", "FREE", "--value", "5")).Code);
        // The @ sign separates the pieces of the marquee line, so a name containing one would add
        // a piece to the eight the game gets.
        Assert.NotEqual(0, (await s.CliAsync("tournament", "config", "--names", "A@B")).Code);
        // The shares add up to 110 percent, more than the pool holds.
        Assert.NotEqual(0, (await s.CliAsync("tournament", "config", "--prizes", "60,50")).Code);
        Assert.NotEqual(0, (await s.CliAsync("players", "show", "12345")).Code);
        var user = await s.CreateAccountAsync(1);
        await s.ReportAsync(user, balance: 123456);
        Assert.Contains("123456", (await s.CliAsync("players", "list")).Output);
        // LONG is the type BALANCE has, so this send is accepted, and the value arrives unchanged
        // in the next report.
        Assert.Equal(0, (await s.CliAsync("send", user.ToString(), "--type", "LONG", "--key", "BALANCE", "--value", "5000")).Code);
        Assert.Equal([new("PRE-LONG-BALANCE", "5000")], await s.ReportAsync(user));
    }
}

/// <summary>
/// Supplies the SQLite backend to the inherited tests. A test added to the base class runs here and
/// in the Postgres class without further work.
/// </summary>
public sealed class SqliteProtocolTests : ProtocolTests
{
    protected override Backend Backend => Backend.Sqlite;
}

public sealed class PostgresProtocolTests : ProtocolTests
{
    protected override Backend Backend => Backend.Postgres;
}
