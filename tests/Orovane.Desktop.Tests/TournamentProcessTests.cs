using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Orovane.Desktop.App;
using Orovane.Desktop.Platform;
using Orovane.Game.Core;
using Xunit.Abstractions;
using Xdo = Orovane.Desktop.Tests.WindowSmokeTests.Xdo;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The tournament as a player meets it: the real game under Xvfb against the server it hosts itself,
/// whose new database runs short tournaments with simulated rivals; the operator ends the tournament
/// with the server's command line on that database while the game runs.
/// </summary>
[Collection(GameProcesses.Name)]
public partial class TournamentProcessTests(ITestOutputHelper output)
{
    [NeedsDisplayFact]
    public void The_panel_ranks_live_rivals_and_the_ended_tournament_s_prize_is_collected_once()
    {
        var bench = new GameBench(0, store =>
        {
            store.SetBool(StoreKeys.WelcomePending, false);
            store.SetFloat(StoreKeys.PUNTOS, 250_000); // won before: enough to lead every rival
        });
        string database = Path.Combine(bench.DataDir, ServerChoice.DatabaseFileName);

        // The panel fills with four rows around the player and its clock runs.
        var staged = bench.RunStage("tournament-live");
        Assert.True(staged.ExitCode == 0, staged.Output);
        var live = LiveLine().Match(bench.Log());
        Assert.True(live.Success, bench.Log());
        int before = Seconds(live.Groups["a"].Value), after = Seconds(live.Groups["b"].Value);
        Assert.InRange(before - after, 1, 4);
        var rows = live.Groups["rows"].Value.Split(" | ");
        Assert.Equal(4, rows.Length);
        Assert.Contains("YOU", rows);
        Assert.Contains(rows, r => r.StartsWith("CPU ", StringComparison.Ordinal));

        long balance, id;
        using (var store = bench.Inspect())
        {
            balance = store.GetLong(StoreKeys.BALANCE);
            id = store.GetInt(StoreKeys.ID_SERVER);
        }

        // The operator ends it while the game plays; the game's next refresh brings the result.
        var game = bench.Start();
        var end = Server("tournament", "end", "--database", database);
        Assert.True(end.ExitCode == 0, end.Output);
        bench.WaitFor("] : TORNEO", game);
        Thread.Sleep(1500); // the popup slides in
        string window = Xdo.Run("search", "--sync", "--name", "Orovane Slots").Trim().Split('\n')[0];
        // The collect button, at canvas (360, 890) in a 540 x 960 window.
        Xdo.Run("mousemove", "--window", window, "270", "667");
        Xdo.Run("click", "1");
        Xdo.Run("click", "1"); // a second press pays nothing more
        string log = bench.WaitFor("TOURNAMENT PRIZE COLLECTED: ", game);
        var paid = PaidLine().Match(log);
        Assert.True(paid.Success, log);
        long prize = long.Parse(paid.Groups["prize"].Value, CultureInfo.InvariantCulture);
        Assert.Equal("1", paid.Groups["pos"].Value);
        Thread.Sleep(500);
        GameBench.Kill(game);

        using (var store = bench.Inspect())
        {
            Assert.Equal(balance + prize, store.GetLong(StoreKeys.BALANCE));
            Assert.False(store.HasKey(StoreKeys.TORNEOWINNER_PREMIO));
        }
        Assert.Single(PaidLine().Matches(bench.Log()));

        // The server's record says the same.
        var status = Server("tournament", "status", "--database", database);
        output.WriteLine(status.Output);
        Assert.Contains($"#1 player {id}: {prize} coins", status.Output, StringComparison.Ordinal);

        // And the next start offers nothing.
        string next = bench.RunToRest();
        Assert.DoesNotContain("] : TORNEO", next, StringComparison.Ordinal);
        using (var store = bench.Inspect()) Assert.Equal(balance + prize, store.GetLong(StoreKeys.BALANCE));
    }

    [NeedsDisplayFact]
    public void A_kill_the_moment_the_prize_is_collected_leaves_it_paid_once()
    {
        const long Start = 30_000, Prize = 64_000;
        var bench = new GameBench(0, store =>
        {
            store.SetBool(StoreKeys.WelcomePending, false);
            store.SetLong(StoreKeys.BALANCE, Start);
            store.SetInt(StoreKeys.TORNEOWINNER_PREMIO, (int)Prize); // a result an earlier run received
            store.SetInt(StoreKeys.TORNEOWINNER_POS, 2);
        });

        // The start offers the result; the stage collects it like a player, and the game dies on that write.
        var killed = bench.RunStage("idle", (KillAfterWrite.Variable, StoreKeys.TORNEOWINNER_PREMIO));
        Assert.NotEqual(0, killed.ExitCode);
        Assert.Contains("killed after write 1 of " + StoreKeys.TORNEOWINNER_PREMIO, bench.Log(), StringComparison.Ordinal);
        using (var store = bench.Inspect())
        {
            Assert.Equal(Start + Prize, store.GetLong(StoreKeys.BALANCE));
            Assert.False(store.HasKey(StoreKeys.TORNEOWINNER_PREMIO));
            Assert.False(store.HasKey(StoreKeys.TORNEOWINNER_POS));
        }

        string next = bench.RunToRest();
        Assert.DoesNotContain("] : TORNEO", next, StringComparison.Ordinal);
        using (var store = bench.Inspect()) Assert.Equal(Start + Prize, store.GetLong(StoreKeys.BALANCE));
    }

    private static int Seconds(string mmss) => int.Parse(mmss[..2], CultureInfo.InvariantCulture) * 60 + int.Parse(mmss[3..], CultureInfo.InvariantCulture);

    [GeneratedRegex(@"STAGE tournament-live: .+, time (?<a>\d\d:\d\d) -> (?<b>\d\d:\d\d), rows (?<rows>[^\r\n]+)")]
    private static partial Regex LiveLine();

    [GeneratedRegex(@"TOURNAMENT PRIZE COLLECTED: (?<prize>\d+) for #(?<pos>\d+)")]
    private static partial Regex PaidLine();

    /// <summary>Runs the game server's command line (the operator's) to its end.</summary>
    private static (int ExitCode, string Output) Server(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orovane.GameServer.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            throw new TimeoutException("the server command " + string.Join(' ', args) + " did not end");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
