/*
 * Runs the game's whole server link through LinkRig, with the server started, stopped and given
 * operator commands as a test needs. Most tests start the game, wait for a non-zero ID_SERVER as
 * the sign that the account exists, change something on one side and run the virtual clock until
 * the other side shows it. Results are read from the preferences, from the requested popups and
 * from a log whose lines carry their virtual time. The time limits follow the link's rhythms: 3 s
 * for the tournament by default, 5 s for reports and offline checks, 15 s for online checks.
 */
using System.Globalization;

namespace Orovane.Game.Tests.Server;

/// <summary>The game's server link against the real game server over loopback HTTP, on the virtual clock.</summary>
public class ServerLinkEndToEndTests
{
    private const string Account = "POST CREAR_CUENTA_NUEVA.php";
    private const string Report = "POST REFRESCO_DATOS.php";
    private const string Tournament = "POST REFRESCO_TORNEO.php";

    [Fact]
    public async Task A_first_start_creates_the_account_and_then_reports_with_the_new_id()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10), "no account id");
        int id = rig.Prefs.GetInt("ID_SERVER");
        // Set after the account exists and before the next report, so this figure can reach the
        // server's player list only through a report.
        rig.Prefs.SetLong("BALANCE", 123456);
        rig.Run(12);

        var log = rig.Log;
        double online = log.Times("[SI] HAY CONEXION A SERVIDOR").First();
        double account = Assert.Single(log.Times(Account));
        Assert.InRange(account - online, 0, 2.0);
        // Takes the earliest time of each other request and then the smallest of them, so a single
        // early post of either kind fails the test.
        double firstOther = new[] { "POST REMOTE_DATA_2.php", Report, Tournament, "POST RAKE_DEBUG.php" }
            .Select(l => log.Times(l).First()).Min();
        Assert.True(firstOther >= account, "another request went out before the account existed");
        Assert.InRange(log.Count(Report), 2, 4); // every 5 s after each exchange
        Assert.True(log.Count(Tournament) >= 3);  // every 3 s by default

        var players = await rig.OperatorAsync("players", "list");
        // The listing is split on runs of spaces: column 0 is the player id and column 2 the
        // balance. Requiring more than two columns skips headings and blank lines.
        var row = players.Split('\n').Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Single(c => c.Length > 2 && c[0] == id.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("123456", row[2]); // the report carried the new id and the balance
    }

    [Fact]
    public async Task A_start_with_an_account_skips_the_account_request()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));

        // The same player starts the game again.
        await using var again = await LinkRig.CreateAsync();
        // Copying the preferences into a second rig plays the part of a restart with the same
        // stored data.
        foreach (var e in rig.Prefs.Entries())
        {
            // Each value goes back through the setter of its own type, because a store that turned
            // a long into an int would not be the same player's data.
            switch (e.Value)
            {
                case int i: again.Prefs.SetInt(e.Key, i); break;
                case long l: again.Prefs.SetLong(e.Key, l); break;
                case float f: again.Prefs.SetFloat(e.Key, f); break;
                case bool b: again.Prefs.SetBool(e.Key, b); break;
                case string s: again.Prefs.SetString(e.Key, s); break;
            }
        }
        again.StartGame();
        again.Run(4);
        Assert.Equal(0, again.Log.Count(Account));
        // REMOTE_DATA_2.php must go out once, which shows that the second start did get online and
        // that the missing account request isn't just silence.
        Assert.Equal(1, again.Log.Count("POST REMOTE_DATA_2.php"));
    }

    [Fact]
    public async Task Offline_nothing_posts_and_requests_follow_within_two_seconds_of_the_server_coming_back()
    {
        await using var rig = await LinkRig.CreateAsync(serverUp: false);
        rig.StartGame();
        // The win is queued with no connection; further down, the test checks that it isn't sent
        // after the server returns.
        rig.Server.START_WINNER(1); // a big win while offline
        rig.Run(20);

        Assert.Equal(2, rig.Server.HAY_CONEXION());
        Assert.Equal(0, rig.Prefs.GetInt("ID_SERVER"));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Line.StartsWith("POST ", StringComparison.Ordinal));
        // Checks at 0, 5, 10 and 15 s make four lines in 20 s; one at the very end makes the
        // fifth.
        Assert.InRange(rig.Log.Lines.Count(l => l.Line.StartsWith("[NO] HAY CONEXION A INTERNET", StringComparison.Ordinal)), 4, 5); // every 5 s

        await rig.StartServerAsync();
        // Offline checks come every 5 s, so 6 s must contain one.
        Assert.True(rig.RunUntil(() => rig.Server.Online, 6), "the connection check did not find the server again");
        double back = rig.Now;
        Assert.True(rig.RunUntil(() => rig.Log.Count(Report) > 0, 5));
        double account = rig.Log.Times(Account).Single();
        Assert.InRange(account - back, 0, 2.0);
        // The first report has to wait for the account, yet both must fit into the same two
        // seconds; the extra 0.1 s covers a few frames.
        Assert.InRange(rig.Log.Times(Report).First() - back, 0, 2.0 + 0.1); // it waited behind the account only

        rig.Run(20);
        Assert.Equal(0, rig.Log.Count("POST WINNER.php")); // the offline big win is never sent

        await rig.StopServerAsync();
        // While online the server is checked every 15 s, so a drop shows up at the next check at
        // the latest, within 16 s.
        Assert.True(rig.RunUntil(() => !rig.Server.Online, 16), "the drop was not noticed by the next server probe");
        double drop = rig.Now;
        int reports = rig.Log.Count(Report);
        rig.Run(10);
        // The 0.1 s leaves room for a post logged in the same moment as the drop.
        Assert.DoesNotContain(rig.Log.Lines, l => l.At > drop + 0.1 && l.Line.StartsWith("POST ", StringComparison.Ordinal));
        Assert.Equal(reports, rig.Log.Count(Report));
    }

    [Fact]
    public async Task A_gift_sent_from_the_operator_command_line_shows_the_gift_popup()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        int id = rig.Prefs.GetInt("ID_SERVER");

        await rig.OperatorAsync("gift", id.ToString(CultureInfo.InvariantCulture), "--coins", "5000", "--text", "FOR OUR BEST PLAYER");
        // The gift reaches the game in a reply to one of its own posts, so the test must let the
        // clock run; 12 s holds at least two report turns.
        Assert.True(rig.RunUntil(() => rig.Carteles.Requested.Contains("REGALO"), 12), "no gift popup");
        Assert.Equal(5000, rig.Prefs.GetLong("REGALO"));
        Assert.Equal("FOR OUR BEST PLAYER", rig.Prefs.GetString("REGALO_TEXTO"));

        rig.Run(12);
        // Another 12 s of replies must not bring the same gift again.
        Assert.Single(rig.Carteles.Requested, n => n == "REGALO"); // delivered once
    }

    [Fact]
    public async Task A_ban_stops_the_tournament_refresh_after_its_pause_and_lifting_it_restarts_it()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        string id = rig.Prefs.GetInt("ID_SERVER").ToString(CultureInfo.InvariantCulture);
        rig.Run(4);
        Assert.True(rig.Log.Count(Tournament) > 0);

        await rig.OperatorAsync("ban", id);
        Assert.True(rig.RunUntil(() => rig.Prefs.GetBool("BANEO"), 12), "the ban did not arrive");
        double banned = rig.Now;
        rig.Run(15);
        Assert.DoesNotContain(rig.Log.Lines, l => l.At > banned + 0.1 && l.Line == Tournament);
        // This is more than a side check: with the tournament refresh stopped, the lifting of the
        // ban has to arrive in the reply to a request that still runs.
        Assert.True(rig.Log.Lines.Count(l => l.At > banned && l.Line == Report) >= 2, "the player report must go on");

        await rig.OperatorAsync("unban", id);
        Assert.True(rig.RunUntil(() => !rig.Prefs.GetBool("BANEO"), 12), "the ban was not lifted");
        double lifted = rig.Now;
        rig.Run(7);
        // The refresh may restart in the very frame that clears BANEO, before lifted is read,
        // hence the 0.1 s allowance backwards.
        var after = rig.Log.Times(Tournament).Where(t => t > lifted - 0.1).ToList();
        // Turns at about 0, 3 and 6 s after the lifting fit into 7 s, so two is a cautious minimum
        // that still proves a loop and not a single post.
        Assert.True(after.Count >= 2, "the tournament refresh did not start again");
        Assert.InRange(after[0] - lifted, 0, 0.1); // at once
    }

    [Fact]
    public async Task Promo_codes_are_answered_in_order_so_the_shop_pays_coins_once()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        await rig.OperatorAsync("codes", "add", "SUMMER", "--kind", "COIN", "--value", "3000");
        var shop = (Orovane.Game.Shop.CS_COMPRAS)rig.Server.COMPRAS;

        // Asks for one verdict at a time. The flag and MODE are cleared first, since a value left
        // by the previous code would end the wait at once; the flag turning true marks the
        // verdict, and the short run after it lets the shop finish its text.
        string Check(string code)
        {
            shop.MODE = "";
            shop.esperando_code = false;
            rig.Server.START_COMPROBAR_CODE(code);
            Assert.True(rig.RunUntil(() => shop.esperando_code, 5), "no verdict for " + code);
            rig.Run(0.1);
            return shop.loding_code.Text;
        }

        Assert.Equal("PROMO CODE APPLIED", Check("SUMMER"));
        Assert.Equal(("COIN", 3000L), (shop.MODE, rig.Prefs.GetLong("REGALO")));
        Assert.Equal("YOUR COUPON HAS BEEN APPLIED!", rig.Prefs.GetString("REGALO_TEXTO"));
        Assert.Single(rig.Carteles.Requested, n => n == "REGALO");

        // Cleared so that a second payment for SUMMER, or one for the unknown WINTER, would show
        // as a non-zero amount at the end.
        rig.Prefs.SetLong("REGALO", 0);
        Assert.Equal("YOU HAVE ALREADY USED THIS PROMO CODE!", Check("SUMMER"));
        Assert.Equal("WRONG CODE", Check("WINTER"));
        Assert.Equal(0, rig.Prefs.GetLong("REGALO"));
    }

    [Fact]
    public async Task Stored_values_sent_by_the_operator_change_the_game_and_the_tournament_period()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        string id = rig.Prefs.GetInt("ID_SERVER").ToString(CultureInfo.InvariantCulture);

        await rig.OperatorAsync("send", id, "--type", "INT", "--key", "TIEMPO_DE_REFRESCO", "--value", "10");
        await rig.OperatorAsync("send", id, "--type", "STRING", "--key", "NOTI_HOUR_TITULO", "--value", "Come back!");
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("TIEMPO_DE_REFRESCO") == 10, 12));
        Assert.True(rig.RunUntil(() => rig.Prefs.GetString("NOTI_HOUR_TITULO") == "Come back!", 12));
        rig.Run(4); // the turn that was waiting 3 s ends; from here on the period is 10 s
        double from = rig.Now;
        rig.Run(30);
        var turns = rig.Log.Times(Tournament).Where(t => t > from).ToList();
        // A 10 s period gives three turns in 30 s, or four when the first comes right after from.
        Assert.InRange(turns.Count, 3, 4);
        // Pairs each turn with the next: turns at 12, 22 and 32 s give the gaps 22 - 12 and 32 -
        // 22. The upper bound is looser because the time of the exchange adds to the pause.
        Assert.All(turns.Zip(turns.Skip(1)), p => Assert.InRange(p.Second - p.First, 9.9, 10.3));
    }

    [Fact]
    public async Task A_game_whose_own_server_comes_up_after_start_up_has_its_account_within_ten_seconds()
    {
        // Here the game starts without knowing its server's address, besides the server being
        // down.
        await using var rig = await LinkRig.CreateAsync(serverUp: false, settingsKnown: false);
        rig.StartGame();
        rig.Run(1.5); // the game plays on; its server is still starting
        Assert.Equal(2, rig.Server.HAY_CONEXION());

        await rig.StartServerAsync();
        rig.Server.UseServer(rig.RelayBaseUrl, LinkRig.Password, rig.RelayProbeUrl); // on the main thread, once it is up
        // Naming the server checks the connection at once, not at the next five-second check.
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 2.5), "no account within 2.5 s of the server being named");
    }
}
