/*
 * Runs the built game as a child process and judges it from outside, by its exit code, log,
 * screenshot and saved preferences. Game starts the process and collects its output, WaitForLine
 * polls the log for a fragment, Xdo then sends mouse and keyboard input, and Png decodes a
 * screenshot into numbers a test can compare. The input tests depend on that order: the log must
 * show the scene or popup before a press is sent, or the press meets nothing. The collection name,
 * Xdo and the display attribute also serve the other process tests, so changes to them reach
 * beyond the smoke tests.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Orovane.Desktop.Tests;

/// <summary>A test that opens a real window; skipped (with the reason) where there is no display.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when its attribute's Skip holds a text, so the choice is
    /// made here, before the test body could try to open a window.
    /// </summary>
    public NeedsDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run the tests under xvfb-run (as CI does) to open the game's window";
    }
}

/// <summary>The tests that run the game as a process: one at a time, so none is starved of the (software) GPU by another.</summary>
[CollectionDefinition(GameProcesses.Name, DisableParallelization = true)]
public sealed class GameProcesses
{
    /// <summary>
    /// A constant because attribute arguments must be compile-time values. Test classes naming the
    /// same collection run one after another; a class that starts the game without it could overlap
    /// them.
    /// </summary>
    public const string Name = "game processes";
}

[Collection(GameProcesses.Name)]
public class WindowSmokeTests
{
    [NeedsDisplayFact]
    public void The_game_opens_shows_the_cabinet_and_photographs_its_window()
    {
        var dir = TempDir.Make();
        var shot = Path.Combine(dir, "shot.png");
        // The game ends itself through --quit-after; the 90 seconds only bound a hang. The theme
        // number also decides the log's name and which store file Session opens, so the three must
        // change together.
        var run = Game.Run(TimeSpan.FromSeconds(90), "--theme", "1", "--quit-after", "2", "--screenshot", shot, "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var log = File.ReadAllText(Path.Combine(dir, "orovane-theme1.log"));
        Assert.DoesNotContain("FAILED", log);
        Assert.Contains("CARGA 3", log); // the loading scene ran its course
        // The test asks for no window size, so the screenshot is held against whatever size the
        // game logged.
        var window = Regex.Match(log, @"WINDOW (\d+)x(\d+)");
        Assert.True(window.Success, log);

        var png = Png.Read(shot);
        Assert.Equal(int.Parse(window.Groups[1].Value), png.Width);
        Assert.Equal(int.Parse(window.Groups[2].Value), png.Height);
        // A real picture of the cabinet: many colours, nothing like a blank or single-colour frame.
        Assert.True(png.DistinctColours > 500, $"{png.DistinctColours} colours");
        // Brightness runs from 0 (black) to 1 (white), so this turns down a frame that is nearly
        // all black or nearly all white.
        Assert.True(png.MeanBrightness is > 0.05 and < 0.9, $"mean brightness {png.MeanBrightness}");

        // The player store is the durable one in the data folder: a second start counts a second session.
        Assert.Equal(1, Session(dir));
        // The same data folder is passed again on purpose: a store that did not survive the first
        // process would give a count of 1 here.
        var again = Game.Run(TimeSpan.FromSeconds(90), "--theme", "1", "--quit-after", "0", "--data-dir", dir);
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Equal(2, Session(dir));
    }

    /// <summary>
    /// Reads the counter from the store file of theme 1. Both callers ask only after Game.Run has
    /// returned, when the game has exited and its writes are done.
    /// </summary>
    private static int Session(string dir)
    {
        using var store = Orovane.Platform.Local.SqlitePreferences.OpenForInspection(Orovane.Platform.Local.DataPaths.StoreFile(1, dir));
        return store.GetInt("SESSION");
    }

    [NeedsDisplayFact]
    public void The_showcase_draws_every_kind_of_node_without_a_failure()
    {
        var dir = TempDir.Make();
        var shot = Path.Combine(dir, "showcase.png");
        var run = Game.Run(TimeSpan.FromSeconds(90), "--showcase", "--theme", "2", "--quit-after", "1", "--screenshot", shot, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain("FAILED", File.ReadAllText(Path.Combine(dir, "orovane-theme2.log")));
        Assert.True(Png.Read(shot).DistinctColours > 500);
    }

    /// <summary>
    /// Each row gives the expected message first; the remaining strings are gathered into args.
    /// Being a plain theory, it also runs where there is no display.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("--theme must be 0, 1 or 2 (got '9')", "--theme", "9")]
    [InlineData("--data-dir needs a value before the next option (got '--demo')", "--data-dir=--demo")]
    public void A_bad_command_line_exits_with_code_2_and_says_why(string why, params string[] args)
    {
        var run = Game.Run(TimeSpan.FromSeconds(30), args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(why, run.Output);
        // The child inherits the test's working directory, so a game that took "--demo" for a
        // folder name would have created it at this relative path.
        Assert.False(Directory.Exists("--demo"));
    }

    [NeedsDisplayFact]
    public void The_mouse_presses_buttons_and_focuses_fields_and_the_keyboard_types_and_goes_back()
    {
        if (!Xdo.Available) return; // reported by Input_test_needs_xdotool
        var dir = TempDir.Make();
        var log = Path.Combine(dir, "orovane-theme0.log");
        // The using kills the game if a later assertion throws, so a failed test leaves no window
        // behind for the next one to find by name.
        using var game = Game.Start("--showcase", "--quit-after", "60", "--data-dir", dir);
        WaitForLine(log, "GAME SCENE SHOWN", game);
        var size = Regex.Match(File.ReadAllText(log), @"WINDOW (\d+)x(\d+)");
        // Positions are given on a canvas 1280 high and scaled to the real window: a height of 960
        // gives 0.75, which puts canvas (360, 1175) at pixel (270, 881).
        float scale = int.Parse(size.Groups[2].Value) / 1280f;
        // With --sync the search waits until a matching window exists. It prints one id per line,
        // and the first is used.
        string window = Xdo.Run("search", "--sync", "--name", "Orovane Slots").Trim().Split('\n')[0];

        // Keys go to the focused window; there is no window manager to give it the focus.
        Xdo.Run("windowfocus", "--sync", window);
        // The SPIN button sits at canvas (360, 1175), the code field at (360, 1060). A press is held
        // for a moment: raylib samples the mouse button once per frame.
        Xdo.Run("mousemove", "--window", window, S(360 * scale), S(1175 * scale), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        WaitForLine(log, "SHOWCASE SPIN PRESSED", game);
        Xdo.Run("mousemove", "--window", window, S(360 * scale), S(1060 * scale), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        // No log line is awaited for the focus change, so a fixed pause lets the game handle the
        // press before the letters arrive.
        Thread.Sleep(300);
        Xdo.Run("type", "--delay", "60", "ab9");
        // Quick taps, shorter than a frame, still count.
        Xdo.Run("key", "BackSpace", "Return");
        // BackSpace removes the 9 from "ab9" and Return submits the rest. The line break in the
        // fragment matters: without it "ab9" would match as well.
        WaitForLine(log, "SHOWCASE CODE ab\n", game);

        // Escape is the back key: the game quits long before its --quit-after.
        Xdo.Run("key", "Escape");
        Assert.True(game.Process.WaitForExit(20_000), "Escape did not quit the game");
        Assert.Equal(0, game.Process.ExitCode);
        Assert.DoesNotContain("FAILED", File.ReadAllText(log));
    }

    [NeedsDisplayFact]
    public void A_click_shorter_than_a_frame_counts_and_a_held_one_counts_once()
    {
        if (!Xdo.Available) return; // reported by Input_test_needs_xdotool
        // Checked before the game starts, so a missing library is named as the cause instead of
        // showing up as a wrong press count.
        Assert.True(File.Exists("/usr/lib/x86_64-linux-gnu/libXi.so.6") || File.Exists("/usr/lib64/libXi.so.6"),
            "libXi.so.6 (XInput) is missing: the game cannot see clicks shorter than a frame");
        var dir = TempDir.Make();
        var log = Path.Combine(dir, "orovane-theme0.log");
        using var game = Game.Start("--showcase", "--quit-after", "60", "--window", "540x960", "--data-dir", dir);
        WaitForLine(log, "GAME SCENE SHOWN", game);
        string window = Xdo.Run("search", "--sync", "--name", "Orovane Slots").Trim().Split('\n')[0];
        // The fixed 540x960 window makes the scale 960 / 1280 = 0.75, so it need not be read from
        // the log.
        string x = S(360 * 0.75f), y = S(1175 * 0.75f); // the SPIN button, canvas (360, 1175)
        Xdo.Run("mousemove", "--window", window, x, y);
        // Three taps with press and release sent together (a touchpad's tap-to-click), then two held presses.
        for (int i = 0; i < 3; i++) { Xdo.Run("click", "1"); Thread.Sleep(300); }
        for (int i = 0; i < 2; i++) { Xdo.Run("mousedown", "1", "sleep", "0.15", "mouseup", "1"); Thread.Sleep(300); }
        Thread.Sleep(300);
        var text = File.ReadAllText(log);
        // Three taps and two holds make exactly 5: a lost tap would give fewer, and a hold counted
        // on more than one frame would give more.
        Assert.Equal(5, Regex.Matches(text, "SHOWCASE SPIN PRESSED").Count);
    }

    [NeedsDisplayFact]
    public void Escape_closes_the_popups_first_and_then_asks_before_quitting()
    {
        if (!Xdo.Available) return;
        var dir = TempDir.Make();
        var log = Path.Combine(dir, "orovane-theme2.log");
        using var game = Game.Start("--theme", "2", "--quit-after", "60", "--data-dir", dir);
        WaitForLine(log, "] : WELCOME", game);
        float scale = int.Parse(Regex.Match(File.ReadAllText(log), @"WINDOW (\d+)x(\d+)").Groups[2].Value) / 1280f;
        string window = Xdo.Run("search", "--sync", "--name", "Orovane Slots").Trim().Split('\n')[0];
        Xdo.Run("windowfocus", "--sync", window);

        // The first start's welcome, then the login behind it: each Escape closes one.
        Xdo.Run("key", "Escape");
        WaitForLine(log, "] : LOGIN", game);
        Thread.Sleep(800);
        Xdo.Run("key", "Escape");
        // The second Escape has no log line to wait for. The pause gives a game that wrongly quits
        // time to exit, so the check below does not pass merely by looking too early.
        Thread.Sleep(1500);
        Assert.False(game.Process.HasExited, "Escape quit the game with a popup open");

        // On the bare cabinet it asks; QUIT (canvas 360, 830) quits.
        Xdo.Run("key", "Escape");
        // If Escape quit at once instead of asking, WaitForLine would throw with the game's
        // output, unless the line had been logged first.
        WaitForLine(log, "] : SALIR", game);
        Thread.Sleep(1000);
        Assert.False(game.Process.HasExited, "Escape quit the game without asking");
        Xdo.Run("mousemove", "--window", window, S(360 * scale), S(830 * scale), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Assert.True(game.Process.WaitForExit(20_000), "QUIT did not quit the game");
        Assert.Equal(0, game.Process.ExitCode);

        // The welcome closed with Escape is still the player's.
        using var store = Orovane.Platform.Local.SqlitePreferences.OpenForInspection(Orovane.Platform.Local.DataPaths.StoreFile(2, dir));
        Assert.True(store.GetBool("WELCOME_PENDIENTE"));
    }

    [Fact]
    public void Input_test_needs_xdotool()
    {
        // Says loudly in the test log when the input test above could not run.
        if (!Xdo.Available && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("xdotool is not installed: the window input test did nothing (apt-get install xdotool)");
    }

    /// <summary>
    /// Gives xdotool a whole pixel in culture-independent digits: 881.25 becomes "881".
    /// </summary>
    private static string S(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the whole log once it contains the fragment. Each poll rereads from the start, so a
    /// line written before the call matches at once, and waiting for a second copy of the same line
    /// needs another method.
    /// </summary>
    internal static string WaitForLine(string logFile, string fragment, Game.Running game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(logFile))
            {
                // Sharing for writing lets this read overlap the handle the game keeps open on its
                // log.
                using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                var text = new StreamReader(f).ReadToEnd();
                if (text.Contains(fragment, StringComparison.Ordinal)) return text;
            }
            // Tested after the text, so a line already found counts even if the game has ended
            // since. An early exit fails at once with the game's output instead of using up the 60
            // seconds.
            if (game.Process.HasExited) throw new Xunit.Sdk.XunitException($"the game ended before \"{fragment}\"\n{game.Output()}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no \"{fragment}\" in {logFile}");
    }

    internal static class Xdo
    {
        /// <summary>
        /// Looked up once and kept for the test run. Only these two paths count, so an xdotool
        /// installed elsewhere is treated as absent.
        /// </summary>
        public static bool Available { get; } = File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

        /// <summary>
        /// Runs one xdotool command to its end and returns what it printed. A non-zero exit fails
        /// the test at this call, with the tool's own error text, so callers need not check the
        /// result.
        /// </summary>
        public static string Run(params string[] args)
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(20_000), "xdotool hung");
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
            return output;
        }
    }

    internal static class Game
    {
        /// <summary>
        /// Owns a started game along with the two reads of its output, which have been running
        /// since the start.
        /// </summary>
        public sealed class Running(Process process, Task<string> stdout, Task<string> stderr) : IDisposable
        {
            public Process Process { get; } = process;
            /// <summary>
            /// The reads complete only when the streams close, so asking for their results while
            /// the game runs would block; a placeholder is returned instead.
            /// </summary>
            public string Output() => Process.HasExited ? stdout.Result + stderr.Result : "(still running)";

            public void Dispose()
            {
                // The whole tree is killed so that no child of the dotnet host outlives the test.
                if (!Process.HasExited) Process.Kill(entireProcessTree: true);
                Process.Dispose();
            }
        }

        private static ProcessStartInfo Info(string[] args)
        {
            // The game's assembly is expected beside the tests' own, and is run through the dotnet
            // host. Arguments go through ArgumentList, so paths with spaces need no quoting.
            var dll = Path.Combine(AppContext.BaseDirectory, "Orovane.Desktop.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            return psi;
        }

        /// <summary>
        /// The empty list selects the overload that takes an environment.
        /// </summary>
        public static Running Start(params string[] args) => Start([], args);

        /// <summary>Starts the game with variables added to its environment.</summary>
        public static Running Start((string Name, string Value)[] environment, params string[] args)
        {
            var info = Info(args);
            // The environment starts as a copy of the test's own, DISPLAY included; a variable of
            // the same name is replaced.
            foreach (var (name, value) in environment) info.Environment[name] = value;
            var p = Process.Start(info)!;
            return new Running(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        }

        public static (int ExitCode, string Output) Run(TimeSpan limit, params string[] args) => Run(limit, [], args);

        /// <summary>Runs the game to its end with variables added to its environment.</summary>
        public static (int ExitCode, string Output) Run(TimeSpan limit, (string Name, string Value)[] environment, params string[] args)
        {
            var info = Info(args);
            foreach (var (name, value) in environment) info.Environment[name] = value;
            using var p = Process.Start(info)!;
            // Both streams are read while the game runs. Left unread, a full pipe would block the
            // game's next write, and it would never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(limit))
            {
                // Killing the tree closes the pipes, which lets the pending error read finish for
                // the message below.
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not quit within {limit.TotalSeconds} s\n{stderr.Result}");
            }
            // All standard output comes first, then all error output, so the order of the text is
            // not the order in time.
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

    /// <summary>
    /// Three bytes a pixel, rows from top to bottom without padding; alpha is dropped.
    /// </summary>
    private byte[] _rgb = [];

    /// <summary>The colour of one pixel, 0 to 255 a channel.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        // In a picture 540 wide, pixel (2, 1) starts at (540 + 2) * 3 = 1626. Keep x below Width:
        // a larger one would land in the next row.
        int o = (y * Width + x) * 3;
        return (_rgb[o], _rgb[o + 1], _rgb[o + 2]);
    }

    /// <summary>
    /// Walks the chunks, joins and inflates the image data, then undoes each row's filter while
    /// gathering the statistics. A format it does not handle fails the test or throws, so no
    /// figures come from a misread picture.
    /// </summary>
    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(signature), "not a PNG");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum. The first
        // starts right after the 8-byte signature.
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
                // Colour type 2 is RGB and 6 is RGBA. The bytes tested around it are the bit depth
                // and the interlace method.
                channels = bytes[data + 9] switch { 2 => 3, 6 => 4, var t => throw new NotSupportedException($"colour type {t}") };
                Assert.Equal(0, bytes[data + 12]);
            }
            else if (type == "IDAT") idat.Write(bytes, data, len);
            else if (type == "IEND") break;
            // Steps over the data and the checksum, which is not verified. A 13-byte IHDR at 8
            // puts the next chunk at 16 + 13 + 4 = 33.
            at = data + len + 4;
        }
        // The IDAT chunks are pieces of one zlib stream, so they are inflated only once joined.
        // Writing left the position at the end, hence the rewind.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var pixels = raw.ToArray();
        int stride = width * channels;
        // Each row carries one filter byte before its pixels: 540 x 960 in RGBA must give (2160 +
        // 1) * 960 = 2,074,560 bytes.
        Assert.Equal((stride + 1) * height, pixels.Length);

        // Starts as zeros, which is what the format prescribes for the row above the first.
        var prev = new byte[stride];
        var row = new byte[stride];
        var colours = new HashSet<int>();
        var rgb = new byte[width * height * 3];
        double brightness = 0;
        for (int y = 0; y < height; y++)
        {
            int f = pixels[y * (stride + 1)];
            Array.Copy(pixels, y * (stride + 1) + 1, row, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left (a), above (b) and above left
                // (c), with 0 beyond the left edge. They must be already decoded values, which is
                // why the row is undone in place from left to right.
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the format requires: 250 stored with 10 to
                // the left gives 260, so 4.
                row[i] = (byte)(row[i] + f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {f}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                // Red, green and blue packed into one integer; pixels that differ only in alpha
                // count as one colour.
                colours.Add(row[o] << 16 | row[o + 1] << 8 | row[o + 2]);
                rgb[(y * width + x) * 3] = row[o];
                rgb[(y * width + x) * 3 + 1] = row[o + 1];
                rgb[(y * width + x) * 3 + 2] = row[o + 2];
                brightness += (row[o] + row[o + 1] + row[o + 2]) / (3 * 255.0);
            }
            (prev, row) = (row, prev);
        }
        return new Png { Width = width, Height = height, DistinctColours = colours.Count, MeanBrightness = brightness / ((double)width * height), _rgb = rgb };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c: for 10, 20 and 15 the estimate is 15, so c wins.
    /// Ties go to a, then b; another order would decode some rows wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// PNG integers are big-endian: the bytes 0, 0, 2, 28 make 2 * 256 + 28 = 540.
    /// </summary>
    private static int ReadInt(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
}
