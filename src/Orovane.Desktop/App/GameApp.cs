using System.Globalization;
using Orovane.Desktop.Platform;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Platform.Local;

namespace Orovane.Desktop.App;

/// <summary>
/// A run of the game: the command line, the data folder, the services, the window, the loading scene
/// while the game scene is built, then the game scene until the player (or --quit-after) ends it.
/// </summary>
public static class GameApp
{
    public static int Run(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        var parsed = CommandLine.Parse(args);
        if (parsed.Options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine($"Orovane.Desktop: {parsed.Error}");
            return 2;
        }
        var o = parsed.Options;

        string dataDir;
        try
        {
            dataDir = DataPaths.DataDirectory(o.DataDir);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Orovane.Desktop: the data folder cannot be used: {ex.Message}");
            return 1;
        }

        using var log = new DesktopLog(dataDir, o.Theme);
        foreach (var w in parsed.Warnings)
        {
            Console.Error.WriteLine($"Orovane.Desktop: {w}");
            log.Warn(w);
        }
        log.Info($"OROVANE DESKTOP theme={o.Theme} data={dataDir}");

        try
        {
            return new Session(o, dataDir, log).Run();
        }
        catch (Exception ex)
        {
            log.Error($"GAME FAILED: {ex}");
            return 1;
        }
    }

    private sealed class Session(LaunchOptions o, string dataDir, ILog log)
    {
        public int Run()
        {
            Rendering.RenderCache.Enabled = !o.NoRenderCache;
            var device = new DesktopDevice(dataDir, log);
            using var signals = QuitSignals.Listen(device.Quit, log);
            var input = new DesktopInput();
            using var window = new GameWindow(o.Theme, device, input, log);
            window.Open($"Orovane Slots - {ThemeTable.Rows[o.Theme].Name}", o.WindowSize);

            // The loading scene: CS_LOADING asks the loader for the game scene and shows its progress;
            // the loader builds it one step per frame.
            var loader = new GameLoader(o, dataDir, device, input, log, window.Warm, window.TextMeasure, window.Pictures, window.Capture);
            var loading = new CS_LOADING(log, loader);
            var loadingScheduler = new Scheduler(new SystemClock(), log);
            var loadingRoot = Orovane.Game.Scene.LoadingScene.Build(o.Theme, loading);
            window.Show(new SimpleScene(loadingRoot, loadingScheduler, () => loadingScheduler.Start(loading.Start(), "CS_LOADING")));
            window.Scene!.Start();

            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!loading.Done)
            {
                if (!window.Frame() || window.CloseRequested)
                {
                    log.Info("QUIT DURING LOADING");
                    return 0;
                }
                loader.Load?.Advance();
            }
            using var store = loader.Store;
            using var audio = loader.Audio;
            if (loader.Fatal is not null) return ShowStoreError(window, input, loader.Fatal);
            var game = loader.Result;
            if (game is null)
            {
                log.Error("GAME SCENE FAILED TO BUILD; see the lines above");
                return 1;
            }

            window.Show(game);
            game.Start();
            log.Info(string.Create(CultureInfo.InvariantCulture, $"GAME SCENE SHOWN after {watch.Elapsed.TotalSeconds:0.00} s"));

            // Disposed in reverse order: the link's HTTP client first, then the server it talks to.
            using var localServer = StartLocalServer(loader);
            using var http = loader.Http;
            OpenNotification(loader);
            if (o.Demo)
            {
                if (loader.Root is { } root) root.StartDemo();
                else log.Warn("--demo: the showcase has no machine to spin");
            }
            Sequence? staged = null;
            if (o.Stage is { } stage)
            {
                if (loader.Root is { } root) staged = Orovane.Game.Composition.Stages.Start(root, stage);
                else log.Warn("--stage: the showcase has no machine to play");
            }

            if (o.BenchFrames is int n) return Bench(window, n, device, loader.Root, staged);

            return RunFrames(window);
        }

        /// <summary>
        /// Draws frames until --quit-after, a quit by the player or the game, or <paramref name="stop"/>;
        /// photographs the last one when asked. Returns the exit code of <see cref="Finish"/>.
        /// </summary>
        private int RunFrames(GameWindow window, Func<bool>? stop = null)
        {
            var shownAt = System.Diagnostics.Stopwatch.StartNew();
            bool first = true;
            while (true)
            {
                // --quit-after 0 ends right after the first frame of the scene.
                bool lastFrame = o.QuitAfter is double q && (first ? q == 0 : shownAt.Elapsed.TotalSeconds >= q);
                string? shotError = null;
                bool go = window.Frame(lastFrame && o.Screenshot is not null ? () => shotError = GameWindow.CaptureScreen(o.Screenshot) : null);
                first = false;
                if (lastFrame) return Finish(o.Screenshot, shotError);
                if (!go || window.CloseRequested || stop?.Invoke() == true)
                {
                    // Quit by the player or the game: one more frame to photograph when asked.
                    if (o.Screenshot is not null) window.Frame(() => shotError = GameWindow.CaptureScreen(o.Screenshot));
                    return Finish(o.Screenshot, shotError);
                }
            }
        }

        /// <summary>The store cannot be used: say so on stderr and in the window until a key is pressed (or --quit-after), then exit 1.</summary>
        private int ShowStoreError(GameWindow window, DesktopInput input, string message)
        {
            Console.Error.WriteLine($"Orovane.Desktop: {message}");
            var scheduler = new Scheduler(new SystemClock(), log);
            window.Show(new SimpleScene(StoreErrorScene.Build(o.Theme, message), scheduler));
            RunFrames(window, stop: () => input.Pressed.Count > 0 || input.BackKeyDown);
            return 1;
        }

        /// <summary>The server inside this process, when the run hosts its own: started now, off the main thread.</summary>
        private LocalGameServer? StartLocalServer(GameLoader loader)
        {
            if (loader.Server is not { Mode: ServerMode.Embedded } choice || loader.Root is not { } root) return null;
            return LocalGameServer.Start(choice.DatabasePath, choice.Password, root.Context.Scheduler, log,
                server => root.SERVER.UseServer(server.BaseUrl, choice.Password, server.ProbeUrl));
        }

        /// <summary>--open-notification: the player opened a notification carrying the file's JSON object.</summary>
        private void OpenNotification(GameLoader loader)
        {
            if (o.OpenNotification is not { } file) return;
            if (loader.Push is not { } push)
            {
                log.Warn("--open-notification: the showcase has no push service");
                return;
            }
            // A file that cannot be read or parsed is logged by the service, and the game plays on.
            if (push.OpenFile(file)) log.Info($"NOTIFICATION OPENED from {Path.GetFullPath(file)}");
        }

        /// <summary>Draws frames until auto-spin has the reels turning; false (logged) if it never does.</summary>
        private bool WaitForAutoSpin(GameWindow window, GameRoot root)
        {
            var limit = System.Diagnostics.Stopwatch.StartNew();
            while (!(root.BALANCE.AUTO && root.MAQUINA.ENJUEGO))
            {
                if (!window.Frame() || window.CloseRequested) return false;
                if (limit.Elapsed.TotalSeconds > 60)
                {
                    log.Error("BENCH: --demo did not start auto-spin within 60 s; nothing measured");
                    Console.Error.WriteLine("Orovane.Desktop: --demo did not start auto-spin within 60 s; nothing measured");
                    return false;
                }
            }
            log.Info(string.Create(CultureInfo.InvariantCulture, $"BENCH: auto-spin running after {limit.Elapsed.TotalSeconds:0.00} s; measuring"));
            return true;
        }

        private int Finish(string? screenshot, string? shotError)
        {
            if (screenshot is null) { log.Info("QUIT"); return 0; }
            if (shotError is not null || !File.Exists(screenshot))
            {
                log.Error($"SCREENSHOT FAILED: {shotError ?? "no file"}");
                return 1;
            }
            log.Info($"SCREENSHOT {Path.GetFullPath(screenshot)} ({new FileInfo(screenshot).Length} bytes)");
            return 0;
        }

        /// <summary>Frames drawn, not counted, before measuring: the first frames paint the cached pictures.</summary>
        private const int BenchWarmUp = 30;

        /// <summary>With --bench-floor, the game's frames and the bare window's alternate in blocks this long.</summary>
        private const int FloorBlock = 30;

        /// <summary>
        /// Draws the frames flat out and prints their times. A frame's time runs from its start (input,
        /// update) to after EndDrawing has swapped the buffers; with the target frame rate off, raylib
        /// adds no wait of its own there. With --bench-floor the same window also draws bare frames
        /// (clear and swap only) in blocks between the game's, so both see the same machine.
        /// </summary>
        private int Bench(GameWindow window, int frames, DesktopDevice device, GameRoot? root, Sequence? stage)
        {
            device.TargetFrameRate = 0; // flat out; the window has no vsync

            // With --demo the frames measured are those of a spinning machine: the greetings are
            // answered and auto-spin started first, in frames that are not counted. With --stage they
            // are those of the state the stage plays into.
            if (o.Demo && root is not null && !WaitForAutoSpin(window, root)) return 1;
            if (stage is not null && !WaitForStage(window, stage)) return 1;
            for (int i = 0; i < BenchWarmUp; i++) window.Frame();
            int spinsBefore = root?.Context.Prefs.GetInt(StoreKeys.SPINES) ?? 0;
            Rendering.DrawProfile.Reset();

            var times = new List<double>(frames);
            var floor = new List<double>(o.BenchFloor ? frames : 0);
            var parts = new List<FrameTiming>(frames);
            var blendFlushes = new List<double>(frames);
            string? shotError = null;
            double wall = 0, floorWall = 0;
            for (int i = 0; i < frames; i++)
            {
                if (o.BenchFloor && i % FloorBlock == 0)
                    for (int f = 0; f < FloorBlock; f++) floor.Add(GameWindow.FloorFrame());
                Rendering.Gfx.ResetBlendFlushes();
                var w = GameWindow.StartWatch();
                bool last = i == frames - 1;
                window.Frame(last && o.Screenshot is not null ? () => shotError = GameWindow.CaptureScreen(o.Screenshot) : null);
                times.Add(w.Elapsed.TotalMilliseconds);
                parts.Add(window.LastFrame);
                blendFlushes.Add(Rendering.Gfx.BlendFlushes);
                Rendering.DrawProfile.EndFrame();
                if (window.CloseRequested) break;
            }
            wall = times.Sum();
            floorWall = floor.Sum();
            var (median, p99, line) = BenchLine("bench", times, wall);
            double Med(Func<FrameTiming, double> f) => GameWindow.Percentile(parts.Select(f).OrderBy(t => t).ToList(), 0.5);
            line += string.Create(CultureInfo.InvariantCulture,
                $" (median update={Med(t => t.UpdateMs):0.000} ms draw={Med(t => t.DrawMs):0.000} ms present={Med(t => t.PresentMs):0.000} ms, blend changes={GameWindow.Percentile(blendFlushes.OrderBy(t => t).ToList(), 0.5):0})");
            if (root is not null) line += $" spins={root.Context.Prefs.GetInt(StoreKeys.SPINES) - spinsBefore}";
            var cache = window.Context.Cache;
            line += string.Create(CultureInfo.InvariantCulture, $" cached={cache.Count} painted={cache.Painted} evicted={cache.Evictions}");
            if (o.BenchFloor)
            {
                var (fMedian, fP99, fLine) = BenchLine("bench floor", floor, floorWall);
                Console.WriteLine(fLine);
                log.Info(fLine.ToUpperInvariant());
                line += string.Create(CultureInfo.InvariantCulture, $" ratio_median={median / fMedian:0.00} ratio_p99={p99 / fP99:0.00}");
            }
            Console.WriteLine(line);
            log.Info(line.ToUpperInvariant());
            if (Rendering.DrawProfile.Enabled)
            {
                var report = Rendering.DrawProfile.Report();
                Console.Write(report);
                log.Info(report.TrimEnd());
            }
            device.TargetFrameRate = 60;
            return Finish(o.Screenshot, shotError);
        }

        private static (double Median, double P99, string Line) BenchLine(string what, List<double> times, double wall)
        {
            var sorted = times.OrderBy(t => t).ToList();
            double median = GameWindow.Percentile(sorted, 0.5), p99 = GameWindow.Percentile(sorted, 0.99);
            return (median, p99, string.Create(CultureInfo.InvariantCulture,
                $"{what} frames={times.Count} median={median:0.000} ms p99={p99:0.000} ms max={(sorted.Count > 0 ? sorted[^1] : 0):0.000} ms fps={times.Count / (wall / 1000.0):0.0}"));
        }

        /// <summary>Draws frames until the stage has played into its state; false (logged) if it fails or takes over 120 s.</summary>
        private bool WaitForStage(GameWindow window, Sequence stage)
        {
            var limit = System.Diagnostics.Stopwatch.StartNew();
            while (!stage.IsDone)
            {
                // A stage asks to quit once it is in its state: the bench measures that state instead.
                window.Frame();
                if (window.CloseRequested) return false;
                if (limit.Elapsed.TotalSeconds > 120)
                {
                    log.Error("BENCH: the stage did not reach its state within 120 s; nothing measured");
                    Console.Error.WriteLine("Orovane.Desktop: the stage did not reach its state within 120 s; nothing measured");
                    return false;
                }
            }
            if (stage.Failed)
            {
                log.Error("BENCH: the stage failed; nothing measured");
                return false;
            }
            log.Info(string.Create(CultureInfo.InvariantCulture, $"BENCH: stage reached after {limit.Elapsed.TotalSeconds:0.00} s; measuring"));
            return true;
        }

    }
}
