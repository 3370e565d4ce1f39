using System.Globalization;
using System.Text.RegularExpressions;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;

namespace Orovane.Desktop.Tests;

/// <summary>The frame benchmark as a real process under Xvfb: the bare window's floor and the game's frames in one run.</summary>
[Collection(GameProcesses.Name)]
public class FrameBenchTests
{
    private static readonly Regex Line = new(
        @"^(?<what>bench|bench floor) frames=(?<n>\d+) median=(?<median>[\d.]+) ms p99=(?<p99>[\d.]+) ms max=[\d.]+ ms fps=(?<fps>[\d.]+)(?<rest>.*)$",
        RegexOptions.Multiline);

    private static double D(Match m, string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    [NeedsDisplayFact]
    public void A_bench_with_its_floor_prints_both_and_their_ratio()
    {
        var run = GameRun.Run(TimeSpan.FromSeconds(120), "--data-dir", TempDir.Make(), "--window", "360x640", "--bench-frames", "60", "--bench-floor");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var lines = Line.Matches(run.Output).ToDictionary(m => m.Groups["what"].Value);
        Assert.True(lines.ContainsKey("bench") && lines.ContainsKey("bench floor"), run.Output);
        var game = lines["bench"];
        var floor = lines["bench floor"];
        Assert.Equal(60, int.Parse(game.Groups["n"].Value, CultureInfo.InvariantCulture));
        // The floor is drawn in blocks before each block of the game's frames: at least as many.
        Assert.True(int.Parse(floor.Groups["n"].Value, CultureInfo.InvariantCulture) >= 60, run.Output);
        foreach (var m in new[] { game, floor })
        {
            Assert.True(D(m, "median") > 0 && D(m, "p99") >= D(m, "median") && D(m, "fps") > 0, m.Value);
        }
        var ratio = Regex.Match(game.Groups["rest"].Value, @"ratio_median=(?<rm>[\d.]+) ratio_p99=(?<rp>[\d.]+)");
        Assert.True(ratio.Success, game.Value);
        double expected = D(game, "median") / D(floor, "median");
        Assert.True(Math.Abs(expected - double.Parse(ratio.Groups["rm"].Value, CultureInfo.InvariantCulture)) < 0.01 + 0.01 * expected, game.Value);
        Assert.Contains("cached=", game.Value);
    }

    [NeedsDisplayFact]
    public void A_bench_with_a_stage_measures_the_state_the_stage_plays_into()
    {
        // The stage asks to quit once it is there; the bench measures that state all the same.
        var run = GameRun.Run(TimeSpan.FromSeconds(120), "--data-dir", TempDir.Make(), "--window", "360x640", "--stage", "idle", "--bench-frames", "40");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("BENCH: stage reached after", run.Output);
        var game = Line.Matches(run.Output).Single(m => m.Groups["what"].Value == "bench");
        Assert.Equal(40, int.Parse(game.Groups["n"].Value, CultureInfo.InvariantCulture));
        Assert.DoesNotContain("ratio_median", game.Value); // no floor asked for
    }
}
