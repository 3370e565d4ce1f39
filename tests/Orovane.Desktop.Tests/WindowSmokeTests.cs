using System.Diagnostics;
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Orovane.Desktop.Tests;

/// <summary>A test that opens a real window; skipped (with the reason) where there is no display.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run the tests under xvfb-run (as CI does) to open the game's window";
    }
}

public class WindowSmokeTests
{
    [NeedsDisplayFact]
    public void The_game_opens_shows_the_cabinet_and_photographs_its_window()
    {
        var dir = TempDir.Make();
        var shot = Path.Combine(dir, "shot.png");
        var run = Game.Run(TimeSpan.FromSeconds(90), "--theme", "1", "--quit-after", "2", "--screenshot", shot, "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var log = File.ReadAllText(Path.Combine(dir, "orovane.log"));
        Assert.DoesNotContain("FAILED", log);
        Assert.Contains("CARGA 3", log); // the loading scene ran its course
        var window = Regex.Match(log, @"WINDOW (\d+)x(\d+)");
        Assert.True(window.Success, log);

        var png = Png.Read(shot);
        Assert.Equal(int.Parse(window.Groups[1].Value), png.Width);
        Assert.Equal(int.Parse(window.Groups[2].Value), png.Height);
        // A real picture of the cabinet: many colours, nothing like a blank or single-colour frame.
        Assert.True(png.DistinctColours > 500, $"{png.DistinctColours} colours");
        Assert.True(png.MeanBrightness is > 0.05 and < 0.9, $"mean brightness {png.MeanBrightness}");
    }

    [NeedsDisplayFact]
    public void The_showcase_draws_every_kind_of_node_without_a_failure()
    {
        var dir = TempDir.Make();
        var shot = Path.Combine(dir, "showcase.png");
        var run = Game.Run(TimeSpan.FromSeconds(90), "--showcase", "--theme", "2", "--quit-after", "1", "--screenshot", shot, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain("FAILED", File.ReadAllText(Path.Combine(dir, "orovane.log")));
        Assert.True(Png.Read(shot).DistinctColours > 500);
    }

    [Fact]
    public void An_unknown_option_exits_with_code_2_and_says_why()
    {
        var run = Game.Run(TimeSpan.FromSeconds(30), "--fullscreen");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("unknown option '--fullscreen'", run.Output);
    }

    private static class Game
    {
        public static (int ExitCode, string Output) Run(TimeSpan limit, params string[] args)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Orovane.Desktop.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(limit))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not quit within {limit.TotalSeconds} s\n{stderr.Result}");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
    }
}

/// <summary>Just enough of a PNG reader to look at a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public int DistinctColours { get; private init; }
    public double MeanBrightness { get; private init; }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(signature), "not a PNG");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int len = ReadInt(bytes, at);
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            int data = at + 8;
            if (type == "IHDR")
            {
                width = ReadInt(bytes, data);
                height = ReadInt(bytes, data + 4);
                Assert.Equal(8, bytes[data + 8]);
                channels = bytes[data + 9] switch { 2 => 3, 6 => 4, var t => throw new NotSupportedException($"colour type {t}") };
                Assert.Equal(0, bytes[data + 12]);
            }
            else if (type == "IDAT") idat.Write(bytes, data, len);
            else if (type == "IEND") break;
            at = data + len + 4;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var pixels = raw.ToArray();
        int stride = width * channels;
        Assert.Equal((stride + 1) * height, pixels.Length);

        var prev = new byte[stride];
        var row = new byte[stride];
        var colours = new HashSet<int>();
        double brightness = 0;
        for (int y = 0; y < height; y++)
        {
            int f = pixels[y * (stride + 1)];
            Array.Copy(pixels, y * (stride + 1) + 1, row, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                row[i] = (byte)(row[i] + f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {f}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                colours.Add(row[o] << 16 | row[o + 1] << 8 | row[o + 2]);
                brightness += (row[o] + row[o + 1] + row[o + 2]) / (3 * 255.0);
            }
            (prev, row) = (row, prev);
        }
        return new Png { Width = width, Height = height, DistinctColours = colours.Count, MeanBrightness = brightness / ((double)width * height) };
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int ReadInt(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
}
