using System.Diagnostics;
using System.Text.RegularExpressions;
using Orovane.Game.Composition;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;

namespace Orovane.Desktop.Tests;

/// <summary>
/// Every stage the game can play itself into, on every theme, as a real process under Xvfb with its
/// picture taken: a crash, a non-zero exit, a missing or blank picture or an error line in the log
/// fails it. A stage joins by being in <see cref="Stages.Names"/>.
/// </summary>
[Collection(GameProcesses.Name)]
public partial class StageSmokeTests
{
    private static readonly int[] Themes = [0, 1, 2];

    /// <summary>Runs side by side: each waits on its game's own timers far more than on the (software) GPU.</summary>
    private static int Parallel => Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [NeedsDisplayFact]
    public async Task Every_stage_on_every_theme_plays_and_photographs_without_an_error()
    {
        Assert.NotEmpty(Stages.Names);
        // The win stage spins until a spin wins (half a minute at times): started first, it is not the last to end.
        var cases = Stages.Names.OrderBy(s => s == "win" ? 0 : 1)
            .SelectMany(stage => Themes.Select(theme => (Stage: stage, Theme: theme))).ToList();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var took = new System.Collections.Concurrent.ConcurrentBag<(string, double)>();
        var all = Stopwatch.StartNew();
        await System.Threading.Tasks.Parallel.ForEachAsync(cases, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, async (c, _) =>
        {
            await Task.Yield();
            var watch = Stopwatch.StartNew();
            var problem = Play(c.Stage, c.Theme);
            took.Add(($"{c.Stage}/{c.Theme}", watch.Elapsed.TotalSeconds));
            if (problem is not null) failures.Add($"--stage {c.Stage} --theme {c.Theme}: {problem}");
        });
        var slowest = took.OrderByDescending(t => t.Item2).First();
        Console.WriteLine($"stage smoke: {cases.Count} runs, {Parallel} at a time, {all.Elapsed.TotalSeconds:0.0} s in all, slowest {slowest.Item1} {slowest.Item2:0.0} s");
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
    }

    /// <summary>What went wrong with one stage on one theme, or null.</summary>
    private static string? Play(string stage, int theme)
    {
        var dir = TempDir.Make();
        var shot = Path.Combine(dir, $"{stage}-{theme}.png");
        (int ExitCode, string Output) run;
        try
        {
            run = GameRun.Run(Limit, "--stage", stage, "--theme", theme.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--window", "360x640", "--screenshot", shot, "--data-dir", dir);
        }
        catch (TimeoutException ex)
        {
            return ex.Message;
        }
        var logFile = Path.Combine(dir, $"orovane-theme{theme}.log");
        var log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        string Say(string what) => $"{what}\n{Tail(log.Length > 0 ? log : run.Output)}";

        if (run.ExitCode != 0) return Say($"exit code {run.ExitCode}");
        var errors = ErrorLines(log + "\n" + run.Output);
        if (errors.Count > 0) return Say("error lines:\n  " + string.Join("\n  ", errors));
        if (!log.Contains($"STAGE {stage} READY", StringComparison.Ordinal)) return Say("the stage never got ready");
        if (!File.Exists(shot) || new FileInfo(shot).Length == 0) return Say("no screenshot");
        try
        {
            var png = Png.Read(shot);
            if (png.Width != 360 || png.Height != 640) return Say($"a {png.Width}x{png.Height} picture");
            if (png.DistinctColours < 200 || png.MeanBrightness is < 0.02 or > 0.98)
                return Say($"a blank picture ({png.DistinctColours} colours, mean brightness {png.MeanBrightness:0.000})");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return Say($"the screenshot does not read as a PNG: {ex.Message}");
        }
        return null;
    }

    /// <summary>
    /// An error line: one the game logs at error level, a failure of the game or of a node being drawn,
    /// or a crash the runtime prints.
    /// </summary>
    internal static List<string> ErrorLines(string text) =>
        text.Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => ErrorLevel().IsMatch(l) || l.Contains("GAME FAILED", StringComparison.Ordinal)
                        || l.StartsWith("Unhandled exception", StringComparison.Ordinal) || l.Contains("Segmentation fault", StringComparison.Ordinal))
            .Distinct().ToList();

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d E ")]
    private static partial Regex ErrorLevel();

    private static string Tail(string text)
    {
        var lines = text.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 25)));
    }

    [Theory]
    [InlineData("05:00:01.123 E GAME FAILED: System.ArgumentException: boom", true)]
    [InlineData("05:00:01.123 E DRAWING CANVAS/INFO (Image) FAILED; it is skipped, the game plays on: x", true)]
    [InlineData("Unhandled exception. System.InvalidOperationException: x", true)]
    [InlineData("05:00:01.123 W AUDIO: no audio device; the game runs without sound", false)]
    [InlineData("05:00:01.123 I CARTEL E WELCOME", false)]
    [InlineData("ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default", false)]
    public void An_error_line_is_an_error_level_line_or_a_failure(string line, bool error) =>
        Assert.Equal(error, ErrorLines("05:00:00.000 I OROVANE DESKTOP\n" + line + "\n").Count == 1);
}
