/*
 * Runs the game as a separate process three times on one data folder: a first run that creates the
 * store, a demo run killed shortly after its third spin is logged as charged, and a last run that
 * ends by itself. The runs share nothing but that folder, so the test sets the starting state by
 * writing to the store between runs. Afterwards it judges the outcome from the log and the stored
 * history, balance and counters.
 */
using Orovane.Game.Core;
using Orovane.Platform.Local;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The real game killed with SIGKILL while a spin turns, then started again: the spin is settled at the
/// start and recalled once in the history, with the balance it left.
/// </summary>
[Collection(GameProcesses.Name)]
public class HistoryKillTests
{
    private const long StartBalance = 200_000;
    private const int KilledSpin = 3;

    [NeedsDisplayFact]
    public void A_spin_killed_mid_turn_is_in_the_history_once_with_its_balance()
    {
        const int theme = 0;
        var dir = TempDir.Make();
        var logFile = Path.Combine(dir, $"orovane-theme{theme}.log");
        string[] args = ["--theme", "0", "--data-dir", dir, "--window", "270x480"];
        var first = GameRun.Run(TimeSpan.FromSeconds(90), [.. args, "--quit-after", "0"]);
        Assert.True(first.ExitCode == 0, first.Output);
        int level0;
        // The block closes the store before the next run opens the same one.
        using (var store = new SqlitePreferences(DataPaths.StoreFile(theme, dir)))
        {
            store.SetLong(StoreKeys.BALANCE, StartBalance);
            // With no welcome gift waiting, the balance moves only by spins and level rewards,
            // which the sum at the end relies on.
            store.SetBool(StoreKeys.WelcomePending, false);
            store.SetInt(StoreKeys.BET, 1);
            level0 = store.GetInt(StoreKeys.LEVEL);
        }

        // Moved aside so that the wait and the checks below read only the next run's lines.
        File.Move(logFile, Path.Combine(dir, "run0.log"));
        using (var game = GameRun.Start([.. args, "--demo"]))
        {
            try
            {
                WaitForLine(logFile, $"SPIN {KilledSpin} CHARGED", game);
                // Inside the turn of the reels: charged and stored, nothing paid or closed yet.
                Thread.Sleep(TimeSpan.FromSeconds(0.4));
                game.Process.Kill(); // SIGKILL
                game.Process.WaitForExit();
            }
            finally
            {
                // Reached with the game alive when the wait fails; it must not outlive the test.
                if (!game.Process.HasExited) game.Process.Kill();
            }
        }
        // Shows the kill came before the spin closed; otherwise the next start would have nothing
        // to resume.
        Assert.DoesNotContain($"SPIN {KilledSpin} CLOSED", File.ReadAllText(logFile), StringComparison.Ordinal);

        File.Move(logFile, Path.Combine(dir, "run1.log"));
        var last = GameRun.Run(TimeSpan.FromSeconds(120), [.. args, "--stage", "idle"]);
        Assert.True(last.ExitCode == 0, last.Output);
        Assert.Contains($"SPIN {KilledSpin} RESUMED", File.ReadAllText(logFile), StringComparison.Ordinal);

        using var inspect = SqlitePreferences.OpenForInspection(DataPaths.StoreFile(theme, dir));
        var entries = SpinHistory.Parse(inspect.GetString(StoreKeys.SPIN_HISTORY), out int bad);
        Assert.Equal(0, bad);
        Assert.Equal(Enumerable.Range(1, KilledSpin).Select(i => (long)i), entries.Select(e => e.Spin));
        Assert.Equal(StartBalance, entries[0].Before);
        Assert.All(entries, e => Assert.Equal(e.Before - e.Bet + e.Paid, e.After));
        // Level rewards are added apart from the history's own differences. Leaving level l pays
        // 50 * l + 250, so going from 1 to 3 adds 300 + 350 = 650.
        long rewards = 0;
        for (int l = level0; l < inspect.GetInt(StoreKeys.LEVEL); l++) rewards += 50L * l + 250;
        Assert.Equal(StartBalance + entries.Sum(e => e.After - e.Before) + rewards, inspect.GetLong(StoreKeys.BALANCE));
        Assert.Equal(KilledSpin, inspect.GetInt(StoreKeys.SPINES));
    }

    private static void WaitForLine(string file, string fragment, GameRun.Running game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            Assert.False(game.Process.HasExited, "the game ended before the spin: " + game.Output());
            if (File.Exists(file))
            {
                // The game still has the log open for writing, so the sharing flags must allow
                // that.
                using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(s).ReadToEnd().Contains(fragment, StringComparison.Ordinal)) return;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no \"{fragment}\" in {file}");
    }
}
