/*
 * Builds the simulate command, which plays many spins through SpinSimulator and reports the totals
 * as text or as one JSON object. CreateCommand reads and bounds the options and settles the seed,
 * then Run plays, closes the progress bar and prints. ProgressBar is fed by a callback during the
 * run and writes to standard error, which keeps standard output for the results.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Orovane.Game.Machine;
using Orovane.Game.Simulation;

namespace Orovane.Tools;

/// <summary>
/// Plays the machine headless: the game's own outcome draw, evaluation, rake ledger and bonus prize
/// draw, in memory, and prints the return to player, where the ledger left the gap rate, hit and
/// bonus rates, the largest win and the speed.
/// </summary>
public sealed class SimulateTool : ITool
{
    public string Name => "simulate";
    public string Summary => "plays N spins of a theme headless and prints its return to player";

    public Command CreateCommand()
    {
        var theme = ToolArgs.Int("--theme", "0|1|2", "the theme to play", 0, 0, 2);
        var spins = ToolArgs.Long("--spins", "N", "spins to play over all players (10M, 2k and 1_000 are read too)", 1_000_000, 1, 1L << 40);
        var threads = ToolArgs.Int("--threads", "T", "independent players, one per thread; the spins are split between them", 1, 1, 1024);
        // The minimum of 0 means the later cast to ulong cannot change the number.
        var seed = ToolArgs.OptionalLong("--seed", "S", "repeatable run (default: a fresh seed, printed)", 0);
        var strategy = ToolArgs.Valued("--strategy", "take-first|take-last|optimal|threshold:X",
            "how the simulated player answers the bonus offers", BonusStrategy.TakeFirst,
            v => BonusStrategy.TryParse(v, out var s) ? s : throw new ArgumentException($"unknown --strategy '{v}'"));
        var hueco = ToolArgs.OptionalInt("--hueco", "H", "hold the gap rate at H (the ledger counts but does not steer)", 0, 100);
        var json = ToolArgs.Flag("--json", "one JSON object on standard output");
        var command = new Command(Name, Summary) { theme, spins, threads, seed, strategy, hueco, json };
        // A fresh seed stays below 2^53, so it is accepted by --seed when passed back, and JSON
        // readers that hold numbers as doubles keep it exact.
        command.SetAction(p => Run(p.GetValue(theme), p.GetValue(spins), p.GetValue(threads),
            p.GetValue(seed) is { } s ? (ulong)s : (ulong)Random.Shared.NextInt64(0, 1L << 53),
            p.GetValue(strategy), p.GetValue(hueco), p.GetValue(json)));
        return command;
    }

    private static int Run(int theme, long spins, int threads, ulong seed, BonusStrategy strategy, int? fixedHueco, bool json)
    {
        var mt = MachineTheme.For(theme);
        // The limit applies to each player's share: 40,000,000 spins on 2 threads is 20,000,000
        // each and prints the note, on 4 threads it does not. Standard error keeps the JSON output
        // clear of it.
        if (spins / threads > 16_777_216)
            Console.Error.WriteLine("note: over 16,777,216 spins per player the ledger's single-precision spin count stops growing, as it would in the game");

        using var bar = ProgressBar.ForTerminal(spins);
        var result = SpinSimulator.Run(mt, spins, threads, seed, strategy, fixedHueco, bar is null ? null : bar.Add);
        // Ends the bar's line before results are printed, as both may share a terminal.
        bar?.Done();

        var s = result.Total;
        var huecos = result.Players.Select(p => p.FinalHueco).ToArray();
        if (json)
        {
            // With several players "hueco" is the average of their final rates, so 20 and 31 give
            // 25.5, and "huecoPerPlayer" keeps each one. "ledgerRatio" is null unless there is one
            // player, and "bonusShare" is 0 when nothing was won, which avoids dividing by zero.
            var o = new Dictionary<string, object?>
            {
                ["theme"] = theme,
                ["name"] = mt.Name,
                ["spins"] = s.Spins,
                ["threads"] = threads,
                ["seed"] = seed,
                ["strategy"] = strategy.ToString(),
                ["regulated"] = fixedHueco is null,
                ["rtp"] = s.Return,
                ["rtpStandardError"] = s.StandardError,
                ["baseRtp"] = s.BaseReturn,
                ["bonusRtp"] = s.BonusReturn,
                ["bonusShare"] = s.Win > 0 ? s.BonusWin / s.Win : 0,
                ["hueco"] = threads == 1 ? huecos[0] : huecos.Average(),
                ["huecoPerPlayer"] = huecos,
                ["meanHueco"] = s.MeanHueco,
                ["shareAtBounds"] = s.ShareAtBounds(RakeLedger.DefaultMinHueco, RakeLedger.DefaultMaxHueco),
                ["ledgerRatio"] = result.Players.Count == 1 ? s.LedgerRatio : null,
                ["hitRate"] = s.HitRate,
                ["bonusRate"] = s.BonusRate,
                ["upgrades"] = s.Upgrades,
                ["maxWin"] = s.MaxWin,
                ["seconds"] = result.Seconds,
                ["spinsPerSecond"] = result.SpinsPerSecond,
            };
            Console.WriteLine(JsonSerializer.Serialize(o));
            return 0;
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "theme {0} {1}: {2:N0} spins, {3} player(s), seed {4}, strategy {5}{6}",
            theme, mt.Name, s.Spins, threads, seed, strategy, fixedHueco is null ? $", gap rate regulated from {mt.Hueco}" : $", gap rate held at {fixedHueco}"));
        Console.WriteLine(string.Format(c, "  return to player  {0:F4}  (standard error {1:F4}; base {2:F4} + bonus {3:F4}, bonus share {4:P1})",
            s.Return, s.StandardError, s.BaseReturn, s.BonusReturn, s.Win > 0 ? s.BonusWin / s.Win : 0));
        // The 10 and 50 in the label are fixed text while the share uses RakeLedger's bounds, so a
        // change to those bounds must be made here too.
        Console.WriteLine(string.Format(c, "  gap rate          {0}  (mean over the run {1:F1}; spins at 10 or 50: {2:P1})",
            threads == 1 ? huecos[0].ToString(c) : string.Join(" ", huecos), s.MeanHueco, s.ShareAtBounds(RakeLedger.DefaultMinHueco, RakeLedger.DefaultMaxHueco)));
        Console.WriteLine(string.Format(c, "  hit rate          {0:P2}", s.HitRate));
        // A rate of 0.005 prints as 1 in 200; with no bonus at all the figure is 0 instead of a
        // division by zero.
        Console.WriteLine(string.Format(c, "  bonus rate        {0:P3}  (1 in {1:F0} spins){2}", s.BonusRate, s.BonusRate > 0 ? 1 / s.BonusRate : 0,
            mt.Progressive ? string.Format(c, "; {0:N0} board upgrades", s.Upgrades) : ""));
        Console.WriteLine(string.Format(c, "  largest win       {0:N0} x bet", s.MaxWin));
        Console.WriteLine(string.Format(c, "  speed             {0:N0} spins/s ({1:F2} s)", result.SpinsPerSecond, result.Seconds));
        return 0;
    }
}

/// <summary>A one-line progress bar on standard error, only when it is a terminal.</summary>
internal sealed class ProgressBar : IDisposable
{
    private readonly long _total;
    /// <summary>
    /// Changed only through Interlocked, so reports from several threads add up without the lock.
    /// </summary>
    private long _done;
    private long _lastDraw;
    /// <summary>
    /// Held around each draw, so that two threads cannot mix their output on the line.
    /// </summary>
    private readonly object _gate = new();

    private ProgressBar(long total) => _total = total;

    /// <summary>
    /// Returns null for redirected output or runs under 5,000,000 spins, so callers must allow for
    /// having no bar.
    /// </summary>
    public static ProgressBar? ForTerminal(long total) =>
        Console.IsErrorRedirected || total < 5_000_000 ? null : new ProgressBar(total);

    /// <summary>
    /// Takes the spins played since the caller's last report, not a running total.
    /// </summary>
    public void Add(long spins)
    {
        long done = Interlocked.Add(ref _done, spins);
        long now = Environment.TickCount64;
        // Reports within 100 ms of the last draw are counted but not drawn, which keeps frequent
        // calls cheap.
        if (now - Interlocked.Read(ref _lastDraw) < 100) return;
        lock (_gate)
        {
            _lastDraw = now;
            Draw(done);
        }
    }

    /// <summary>
    /// Call with _gate held. With 7,500,000 of 10,000,000 done, f is 0.75, so 30 of the 40 places
    /// are filled and 75% is shown. The carriage return makes each draw overwrite the one before.
    /// </summary>
    private void Draw(long done)
    {
        double f = Math.Min(1.0, (double)done / _total);
        int width = 40, fill = (int)(f * width);
        Console.Error.Write("\r[" + new string('#', fill) + new string('.', width - fill) + "] " + (f * 100).ToString("F0", CultureInfo.InvariantCulture) + "% ");
    }

    /// <summary>
    /// Draws the full bar whatever was counted, since Add may have skipped the last reports, then
    /// moves to a new line.
    /// </summary>
    public void Done()
    {
        lock (_gate) Draw(_total);
        Console.Error.WriteLine();
    }

    /// <summary>
    /// There is nothing to release; finishing the line is left to Done, which must be called
    /// separately.
    /// </summary>
    public void Dispose() { }
}
