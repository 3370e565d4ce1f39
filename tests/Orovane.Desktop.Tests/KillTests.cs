using System.Globalization;
using System.Text.RegularExpressions;
using Orovane.Game.Core;
using Orovane.Platform.Local;
using Xunit.Abstractions;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The game killed with SIGKILL at random moments of auto-spin and started again on the same data
/// folder, every theme at once in its own folder. After each kill the store must hold exactly the
/// coins the books give (the start, minus every charge, plus every coin of every spin's outcome that
/// the journal says is paid, plus the level rewards paid); after the last start, once the interrupted
/// spin is settled, every spin is closed and nothing is owed. The books come from the game's log (each
/// spin's charge and worth, written line by line) and, for the spin a kill cut short, its journal.
/// OROVANE_KILLS_PER_THEME sets the kills (10 by default, about 40 s; scripts/kill-test.sh takes a number).
/// </summary>
[Collection(GameProcesses.Name)]
public class KillTests(ITestOutputHelper output)
{
    private const long StartBalance = 1_000_000;

    private static int KillsPerTheme =>
        int.TryParse(Environment.GetEnvironmentVariable("OROVANE_KILLS_PER_THEME"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;

    private sealed record Figures(int Theme, int Kills, int Interrupted, int Settled, int Spins, int Levels, long Charged, long Paid);

    [NeedsDisplayFact]
    public void Killed_at_random_moments_of_auto_spin_the_game_loses_and_creates_no_coin()
    {
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}, {KillsPerTheme} kills per theme");
        var runs = Enumerable.Range(0, 3).Select(t => Task.Run(() => KillTheme(t, KillsPerTheme, new Random(seed + t)))).ToArray();
        Task.WaitAll(runs);
        foreach (var f in runs.Select(r => r.Result))
            output.WriteLine($"theme {f.Theme}: {f.Kills} kills, {f.Interrupted} left a spin open, {f.Settled} settled at the next start, {f.Spins} spins, {f.Levels} levels gained, {f.Charged:N0} coins charged, {f.Paid:N0} paid (wins and level rewards)");
        var all = runs.Select(r => r.Result).ToList();
        output.WriteLine($"all: {all.Sum(f => f.Kills)} kills, {all.Sum(f => f.Interrupted)} interrupted spins, {all.Sum(f => f.Settled)} settled, {all.Sum(f => f.Spins)} spins, {all.Sum(f => f.Charged):N0} coins charged, {all.Sum(f => f.Paid):N0} paid, every one in the books");
        Assert.True(all.Sum(f => f.Interrupted) > 0, "no kill landed inside a spin");
    }

    private static Figures KillTheme(int theme, int kills, Random random)
    {
        var dir = TempDir.Make();
        var logFile = Path.Combine(dir, $"orovane-theme{theme}.log");
        string[] args = ["--theme", theme.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--window", "270x480"];

        // A player with coins and no gift waiting, so every coin that moves is a spin's or a level's.
        var first = GameRun.Run(TimeSpan.FromSeconds(90), [.. args, "--quit-after", "0"]);
        Assert.True(first.ExitCode == 0, first.Output);
        using (var store = new SqlitePreferences(DataPaths.StoreFile(theme, dir)))
        {
            store.SetLong(StoreKeys.BALANCE, StartBalance);
            store.SetBool(StoreKeys.WelcomePending, false);
            store.SetInt(StoreKeys.BET, 1);
            store.SetLong(StoreKeys.EXP, 18); // the first spin leaves level 1
        }
        var books = new Books(StartBalance, Read(theme, dir, s => s.GetInt(StoreKeys.LEVEL)));

        int interrupted = 0, settled = 0;
        long? owedAtKill = null;
        int openId = 0;
        for (int k = 0; k < kills; k++)
        {
            // Each run's log is kept aside, so the wait below reads this run's lines only.
            if (File.Exists(logFile)) File.Move(logFile, Path.Combine(dir, $"run{k}.log"));
            using var game = GameRun.Start([.. args, "--demo"]);
            WaitForLine(logFile, "GAME SCENE SHOWN", game);
            Thread.Sleep(TimeSpan.FromSeconds(0.3 + random.NextDouble() * 5));
            game.Process.Kill(); // SIGKILL
            game.Process.WaitForExit();
            string log = File.ReadAllText(logFile);
            books.Read(log);
            var (open, _) = books.Check(theme, dir, $"theme {theme}, after kill {k + 1}");
            if (owedAtKill is { } owed)
            {
                // The spin the last kill left open was settled before any other, paying what it still owed;
                // or this kill came first, and no spin has started since.
                var m = Regex.Match(log, $@"SPIN {openId} SETTLED PAID (\d+)");
                Assert.Contains($"SPIN {openId} RESUMED", log);
                if (m.Success)
                {
                    settled++;
                    if (!log.Contains($"SPIN {openId} BONUS WORTH", StringComparison.Ordinal))
                        Assert.Equal(owed, long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                else Assert.Equal(openId, books.Spins);
            }
            owedAtKill = open?.Owed;
            openId = (int)(open?.Id ?? 0);
            if (open is not null) interrupted++;
        }

        // The last start settles what the last kill cut short (a bonus game it resumes is answered as a
        // player would) and quits once the cabinet has been at rest for a moment.
        File.Move(logFile, Path.Combine(dir, $"run{kills}.log"));
        var last = GameRun.Run(TimeSpan.FromSeconds(120), [.. args, "--stage", "idle"]);
        Assert.True(last.ExitCode == 0, last.Output);
        string lastLog = File.ReadAllText(logFile);
        if (openId != 0 && Regex.IsMatch(lastLog, $@"SPIN {openId} SETTLED PAID")) settled++;
        books.Read(lastLog);
        var (stillOpen, final) = books.Check(theme, dir, $"theme {theme}, after the last start");
        Assert.Null(stillOpen);
        Assert.Equal(0, Read(theme, dir, s => new SpinJournal(s, new Orovane.Game.Platform.MemoryLog()).PendingRewards));
        int levels = Read(theme, dir, s => s.GetInt(StoreKeys.LEVEL)) - books.StartLevel;
        Assert.True(levels > 0 || books.Spins == 0, "no level was gained");
        return new Figures(theme, kills, interrupted, settled, books.Spins, levels, books.Charged, final - StartBalance + books.Charged);
    }

    private static T Read<T>(int theme, string dir, Func<SqlitePreferences, T> read)
    {
        using var store = SqlitePreferences.OpenForInspection(DataPaths.StoreFile(theme, dir));
        return read(store);
    }

    private static void WaitForLine(string file, string fragment, GameRun.Running game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            Assert.False(game.Process.HasExited, "the game ended before it showed the machine: " + game.Output());
            if (File.Exists(file))
            {
                using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(s).ReadToEnd().Contains(fragment, StringComparison.Ordinal)) return;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no \"{fragment}\" in {file}");
    }

    /// <summary>What each spin was charged and is worth, by its number, from the game's lines over every run.</summary>
    private sealed class Books(long start, int startLevel)
    {
        private readonly Dictionary<int, long> _bet = new();
        private readonly Dictionary<int, long> _worth = new();

        public int StartLevel => startLevel;
        public int Spins { get; private set; }
        public long Charged { get; private set; }

        public void Read(string log)
        {
            foreach (Match m in Regex.Matches(log, @"SPIN (\d+) CHARGED (\d+) WORTH (\d+)"))
            {
                int id = Int(m, 1);
                _bet[id] = Int(m, 2);
                _worth[id] = Int(m, 3);
            }
            foreach (Match m in Regex.Matches(log, @"SPIN (\d+) BONUS WORTH (\d+)")) _worth[Int(m, 1)] += Int(m, 2);
        }

        private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

        /// <summary>Checks the stored balance against the books; returns the spin left open, if any, and the balance.</summary>
        public (SpinEntry? Open, long Balance) Check(int theme, string dir, string when)
        {
            using var store = SqlitePreferences.OpenForInspection(DataPaths.StoreFile(theme, dir));
            var journal = new SpinJournal(store, new Orovane.Game.Platform.MemoryLog());
            int spins = store.GetInt(StoreKeys.SPINES);
            var last = journal.Spin;
            long expected = start;
            Charged = 0;
            for (int i = 1; i <= spins; i++)
            {
                if (i == spins && last is not null)
                {
                    Assert.Equal(spins, last.Id);
                    Charged += last.Bet;
                    // what of the last spin has reached the balance
                    expected += last.Worth - last.Owed - last.Bet;
                    continue;
                }
                Assert.True(_bet.ContainsKey(i), $"{when}: spin {i} is in the store but not in the log");
                Charged += _bet[i];
                expected += _worth[i] - _bet[i];
            }
            int level = store.GetInt(StoreKeys.LEVEL);
            for (int l = startLevel; l < level; l++) expected += 50L * l + 250;
            expected -= journal.PendingRewards;
            long balance = store.GetLong(StoreKeys.BALANCE);
            Assert.True(expected == balance, $"{when}: the store holds {balance:N0} coins, the books {expected:N0} ({spins} spins, level {level}, journal {store.GetString(StoreKeys.SPIN_JOURNAL)})");
            Spins = spins;
            return (last is { Closed: false } ? last : null, balance);
        }
    }
}
