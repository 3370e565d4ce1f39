/*
 * Runs the simulate and sounds commands as real processes and checks their output against
 * independent evidence. For simulate that is the same seeded run played in-process by
 * SpinSimulator; for sounds it is the bytes of the WAV files themselves. Bad or missing options
 * must end with exit code 2 and a message on the error stream.
 */
using System.Text.Json;
using Orovane.Game.Machine;
using Orovane.Game.Simulation;

namespace Orovane.Tools.Tests;

public class SimulateToolTests
{
    /// <summary>
    /// Passes the error text as the assertion message, so a failed run explains itself before any
    /// parsing is tried.
    /// </summary>
    private static JsonElement Json(params string[] args)
    {
        var (code, stdout, stderr) = ToolsProcess.Run(["simulate", .. args, "--json"]);
        Assert.True(code == 0, stderr);
        return JsonDocument.Parse(stdout).RootElement;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    public void Seeded_json_is_what_the_simulator_plays_in_process(int theme, int threads)
    {
        var o = Json("--theme", theme.ToString(), "--spins", "200000", "--threads", threads.ToString(), "--seed", "7");
        // Theme, spins, threads and seed must equal those on the command line. No strategy is
        // given there, so the match also ties the tool's default to TakeFirst.
        var run = SpinSimulator.Run(MachineTheme.For(theme), 200_000, threads, 7, BonusStrategy.TakeFirst);
        Assert.Equal(200_000, o.GetProperty("spins").GetInt64());
        // Doubles are compared without a tolerance, since the JSON has to carry the full value.
        Assert.Equal(run.Total.Return, o.GetProperty("rtp").GetDouble());
        Assert.Equal(run.Total.HitRate, o.GetProperty("hitRate").GetDouble());
        Assert.Equal(run.Total.BonusRate, o.GetProperty("bonusRate").GetDouble());
        Assert.Equal(run.Players.Select(p => p.FinalHueco), o.GetProperty("huecoPerPlayer").EnumerateArray().Select(e => e.GetInt32()));
        Assert.True(o.GetProperty("regulated").GetBoolean());
    }

    [Fact]
    public void A_held_gap_rate_stays_where_it_was_put()
    {
        var o = Json("--theme", "1", "--spins", "100000", "--seed", "3", "--hueco", "44");
        Assert.False(o.GetProperty("regulated").GetBoolean());
        Assert.Equal(44, o.GetProperty("hueco").GetInt32());
        // A mean of exactly 44 shows that the rate did not move during the run, not just that it
        // ended there.
        Assert.Equal(44.0, o.GetProperty("meanHueco").GetDouble());
    }

    [Theory]
    [InlineData("--theme must be from 0 to 2", "--theme", "3")]
    [InlineData("--spins is not a whole number", "--spins", "many")]
    [InlineData("unknown --strategy 'greedy'", "--strategy", "greedy")]
    [InlineData("unknown option '--spinz'", "--spinz", "100")]
    [InlineData("--hueco must be from 0 to 100", "--hueco", "101")]
    public void Bad_options_are_usage_errors_and_play_nothing(string message, params string[] args)
    {
        var (code, stdout, stderr) = ToolsProcess.Run(["simulate", .. args]);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Equal("", stdout);
    }
}

public class SoundsToolTests
{
    [Fact]
    public void Writes_one_audible_wav_per_clip_and_lists_it()
    {
        using var dir = new TempDir();
        var (code, stdout, stderr) = ToolsProcess.Run("sounds", "--out", dir.Path);
        Assert.True(code == 0, stderr);
        var files = Directory.GetFiles(dir.Path, "*.wav");
        var listed = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(listed.Length, files.Length);
        Assert.True(files.Length >= 40, $"only {files.Length} clips");
        foreach (var f in files)
        {
            var wav = File.ReadAllBytes(f);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // Reads fixed offsets of a plain 44-byte WAV header: data size at 40, sample rate at
            // 24. Halving the size assumes 16-bit mono, so 88,200 bytes at 44,100 Hz are 44,100
            // samples, or 1 second.
            int samples = BitConverter.ToInt32(wav, 40) / 2;
            double seconds = samples / (double)BitConverter.ToInt32(wav, 24);
            Assert.InRange(seconds, 0.05, 10);
            int peak = 0;
            // Widened to int first because Math.Abs throws on the smallest short, -32768.
            for (int i = 44; i + 1 < wav.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(wav, i)));
            Assert.True(peak > 3000, $"{Path.GetFileName(f)} peaks at {peak}");
            // The added space makes the whole name match, so a clip is not taken for another whose
            // name merely starts the same.
            Assert.Contains(listed, l => l.StartsWith(Path.GetFileNameWithoutExtension(f) + " ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_an_output_folder_it_is_a_usage_error()
    {
        var (code, _, stderr) = ToolsProcess.Run("sounds");
        Assert.Equal(2, code);
        Assert.Contains("--out DIR is required", stderr);
    }
}
