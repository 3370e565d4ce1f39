using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Orovane.Desktop.App;
using Orovane.Desktop.Platform;
using Orovane.Game.Core;
using Xunit.Abstractions;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;
using Xdo = Orovane.Desktop.Tests.WindowSmokeTests.Xdo;

namespace Orovane.Desktop.Tests;

/// <summary>
/// Two players on one server, each in a real game under Xvfb, log in through the network's dialog with
/// the mouse and the keyboard; one sends the other a gift from the friends' panel, the other's game
/// records it, and each sees the other's generated picture.
/// </summary>
[Collection(GameProcesses.Name)]
public partial class SocialProcessTests(ITestOutputHelper output)
{
    // Canvas points, in a 540 x 960 window (0.75 of the canvas).
    private static readonly (int X, int Y) Menu = (499, 46), LogIn = (240, 261), Friends = (409, 247), FirstGift = (412, 292), Collect = (270, 660);

    [NeedsDisplayFact]
    public void A_gift_from_one_player_reaches_the_other_and_each_sees_the_others_picture()
    {
        var a = new GameBench(0, store => store.SetBool(StoreKeys.WelcomePending, false));
        var b = new GameBench(1, store =>
        {
            store.SetBool(StoreKeys.WelcomePending, false);
            // Its first start made an account on a server of its own; on A's server it gets a new one.
            store.SetInt(StoreKeys.ID_SERVER, 0);
        });

        // A hosts the server; B plays on it.
        var gameA = a.Start();
        string ready = a.WaitFor("GAME SERVER READY at ", gameA);
        string url = ServerUrl().Match(ready).Groups["url"].Value;
        string password;
        using (var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(a.DataDir, GameLoader.SettingsFileName))))
            password = settings.RootElement.GetProperty("ServerPassword").GetString()!;
        GameRun.Running? gameB = null;
        try
        {
            gameB = b.Start(("OROVANE_SERVER_URL", url), ("OROVANE_SERVER_PASSWORD", password));
            string windowA = GameBench.Window(gameA), windowB = GameBench.Window(gameB);
            // Side by side, so a click on one never lands on the other.
            Xdo.Run("windowmove", windowA, "0", "0");
            Xdo.Run("windowmove", windowB, "560", "0");

            string idA = LogInThroughTheDialog(a, gameA, windowA, "Ana Souza", "ana@example.com");
            string idB = LogInThroughTheDialog(b, gameB, windowB, "Bruno Lima", "");
            Assert.NotEqual(idA, idB);

            // A opens the friends' panel from the menu: B is there, with B's picture; A sends B a gift.
            Click(windowA, Menu);
            Thread.Sleep(1200);
            Click(windowA, Friends);
            a.WaitFor("FRIENDS 1", gameA);
            a.WaitFor("PICTURE " + idB + " 96", gameA);
            Thread.Sleep(800);
            Click(windowA, FirstGift);
            a.WaitFor("GIFT SENT to " + idB, gameA);

            // B's game finds it on its next look, records it, and deletes the request.
            string logB = b.WaitFor("GIFT_TOTAL 1 ", gameB);
            Assert.Contains("GIFT FROM ID " + idA, logB, StringComparison.Ordinal);
            Click(windowB, Menu);
            Thread.Sleep(1200);
            Click(windowB, Friends);
            b.WaitFor("FRIENDS 1", gameB);
            b.WaitFor("PICTURE " + idA + " 96", gameB);
            Thread.Sleep(1000);
            output.WriteLine(Xdo.Run("getwindowgeometry", windowA) + Xdo.Run("getwindowgeometry", windowB));
        }
        finally
        {
            if (gameB is { Process.HasExited: false }) GameBench.Kill(gameB);
            GameBench.Kill(gameA);
        }

        using (var store = b.Inspect())
        {
            Assert.Equal(1, store.GetInt(StoreKeys.GIFT_TOTAL));
            Assert.Equal(Id(a), store.GetString(StoreKeys.GIFT_ID_Prefix + "0"));
        }
    }

    private static string Id(GameBench bench)
    {
        using var store = bench.Inspect();
        return store.GetString(StoreKeys.ID_FACEBOOK);
    }

    /// <summary>MENU, then LOG IN on its card; the name typed, Enter, the e-mail typed, Enter.</summary>
    private static string LogInThroughTheDialog(GameBench bench, GameRun.Running game, string window, string name, string email)
    {
        TypeLogIn(bench, game, window, name, email);
        string log = bench.WaitFor("SOCIAL: logged in as member ", game);
        var id = Member().Match(log).Groups["id"].Value;
        // The first login's reward comes with the server's answer, in place of the menu: collected.
        bench.WaitFor("] : REGALO", game);
        Thread.Sleep(1200);
        Click(window, Collect);
        bench.WaitFor("CARTEL CLOSED REGALO", game);
        return id;
    }

    [NeedsDisplayFact]
    public void A_kill_the_moment_the_first_login_is_noted_still_brings_its_reward_once()
    {
        var bench = new GameBench(0, store => store.SetBool(StoreKeys.WelcomePending, false));
        long before;
        using (var store = bench.Inspect()) before = store.GetLong(StoreKeys.BALANCE);

        // The game dies on the write that notes the first login, before its report can go out.
        var game = bench.Start((KillAfterWrite.Variable, StoreKeys.FACEBOOK_REWARD));
        try
        {
            TypeLogIn(bench, game, GameBench.Window(game), "Cleo Marsh", "");
            Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the game was not killed");
        }
        finally
        {
            if (!game.Process.HasExited) GameBench.Kill(game);
        }
        Assert.Contains("killed after write 1 of " + StoreKeys.FACEBOOK_REWARD, bench.Log(), StringComparison.Ordinal);
        using (var store = bench.Inspect())
        {
            Assert.True(store.GetBool(StoreKeys.FACEBOOK_REPORT_PENDING));
            Assert.Equal(0, store.GetLong(StoreKeys.REGALO));
        }

        // The next start sends the report and the reward arrives in the gift popup.
        var again = bench.Start();
        string next;
        try
        {
            next = bench.WaitFor("] : REGALO", again);
            Thread.Sleep(500);
        }
        finally
        {
            GameBench.Kill(again);
        }
        Assert.Contains("REFRESCO_DATO_FULL: sent again", next, StringComparison.Ordinal);
        Assert.Single(Regex.Matches(next, "POST REFRESCO_DATOS_FULL.php"));
        long Total()
        {
            using var store = bench.Inspect();
            return store.GetLong(StoreKeys.BALANCE) + store.GetLong(StoreKeys.REGALO);
        }
        Assert.Equal(before + 10_000, Total());
        using (var store = bench.Inspect()) Assert.False(store.HasKey(StoreKeys.FACEBOOK_REPORT_PENDING));

        // Once answered, it is never sent again, and nothing more is paid.
        string after = bench.RunToRest();
        Assert.DoesNotContain("POST REFRESCO_DATOS_FULL.php", after, StringComparison.Ordinal);
        Assert.Equal(before + 10_000, Total());
    }

    private static void TypeLogIn(GameBench bench, GameRun.Running game, string window, string name, string email)
    {
        bench.WaitFor("POST REFRESCO_DATOS.php", game); // online, with an account on this server
        Click(window, Menu);
        bench.WaitFor("CARTEL MENU", game);
        Thread.Sleep(1000); // it slides in
        Click(window, LogIn);
        Thread.Sleep(600);
        Xdo.Run("windowfocus", "--sync", window);
        Xdo.Run("type", "--delay", "40", name);
        Xdo.Run("key", "Return");
        if (email.Length > 0) Xdo.Run("type", "--delay", "40", email);
        Xdo.Run("key", "Return");
    }

    private static void Click(string window, (int X, int Y) at)
    {
        Xdo.Run("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Xdo.Run("click", "1");
    }

    [GeneratedRegex(@"GAME SERVER READY at (?<url>http://[^ ]+/app/tamrin4/)")]
    private static partial Regex ServerUrl();

    [GeneratedRegex(@"SOCIAL: logged in as member (?<id>\d+)")]
    private static partial Regex Member();
}
