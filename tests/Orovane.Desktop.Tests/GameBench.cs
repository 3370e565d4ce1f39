using System.Globalization;
using Orovane.Platform.Local;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;
using Xdo = Orovane.Desktop.Tests.WindowSmokeTests.Xdo;

namespace Orovane.Desktop.Tests;

/// <summary>
/// One theme's data folder and the real game run on it, for the tests that kill it: its first start
/// makes the store (which the test then rigs), each later run starts in a window that has the keyboard,
/// and each run's log is kept aside so the waits read the running game's lines only.
/// </summary>
internal sealed class GameBench
{
    private readonly string _dir = TempDir.Make();
    private readonly string _logFile;
    private readonly string[] _args;
    private int _runs;

    /// <param name="rig">Changes the store the first start made (a balance, a rigged reel, ...).</param>
    public GameBench(int theme, Action<SqlitePreferences> rig)
    {
        Theme = theme;
        _logFile = Path.Combine(_dir, $"orovane-theme{theme}.log");
        _args = ["--theme", theme.ToString(CultureInfo.InvariantCulture), "--data-dir", _dir, "--window", "540x960"];

        // The first start makes the store (and asks for a login, which no later start does).
        var first = GameRun.Run(TimeSpan.FromSeconds(90), [.. _args, "--quit-after", "0"]);
        Assert.True(first.ExitCode == 0, first.Output);
        using (var store = new SqlitePreferences(DataPaths.StoreFile(theme, _dir))) rig(store);
        NextLog();
    }

    public int Theme { get; }

    /// <summary>The game's data folder (its player store, its log, its own server's database).</summary>
    public string DataDir => _dir;

    public SqlitePreferences Inspect() => SqlitePreferences.OpenForInspection(DataPaths.StoreFile(Theme, _dir));

    private void NextLog()
    {
        if (File.Exists(_logFile)) File.Move(_logFile, Path.Combine(_dir, $"run{_runs++}.log"));
    }

    /// <summary>Starts the game and gives its window the keyboard once the machine is on screen.</summary>
    public GameRun.Running Start(params (string Name, string Value)[] environment)
    {
        NextLog();
        var game = GameRun.Start(environment, _args);
        WaitFor("GAME SCENE SHOWN", game);
        // There is no window manager to give the window the focus.
        Xdo.Run("windowfocus", "--sync", Window(game));
        DismissOffers(game);
        return game;
    }

    /// <summary>
    /// Every start after the first greets with the offer of the day (and, once the last one ran out, the
    /// timed sale); the cabinet's keys wait behind them, so they are closed with the back key like a
    /// player would. Other popups (a notice the test reads) are left alone.
    /// </summary>
    private void DismissOffers(GameRun.Running game)
    {
        var quietUntil = DateTime.UtcNow.AddSeconds(2);
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < quietUntil && DateTime.UtcNow < giveUp)
        {
            Thread.Sleep(200);
            string open = OpenPopup(Log());
            if (!open.StartsWith("OFERTA_", StringComparison.Ordinal)) continue;
            Thread.Sleep(400); // let it slide in
            Xdo.Run("key", "Escape");
            WaitFor("CARTEL CLOSED " + open, game);
            quietUntil = DateTime.UtcNow.AddSeconds(1.5);
        }
    }

    /// <summary>The popup on the main layer as the log tells it: shown ("id de array") and not closed since.</summary>
    private static string OpenPopup(string log)
    {
        const string ShownMark = "] : ";
        int shownAt = log.LastIndexOf(ShownMark, StringComparison.Ordinal);
        if (shownAt < 0) return "";
        int end = log.IndexOf('\n', shownAt);
        string name = (end < 0 ? log[(shownAt + ShownMark.Length)..] : log[(shownAt + ShownMark.Length)..end]).Trim();
        return log.IndexOf("CARTEL CLOSED " + name, shownAt, StringComparison.Ordinal) >= 0 ? "" : name;
    }

    /// <summary>Starts the game with the stage that waits for the cabinet to rest, and returns its log.</summary>
    public string RunToRest()
    {
        NextLog();
        var run = GameRun.Run(TimeSpan.FromSeconds(120), [.. _args, "--stage", "idle"]);
        Assert.True(run.ExitCode == 0, run.Output);
        return Log();
    }

    /// <summary>Runs a stage to its end with variables added to the game's environment; its exit code and output.</summary>
    public (int ExitCode, string Output) RunStage(string stage, params (string Name, string Value)[] environment)
    {
        NextLog();
        return GameRun.Run(TimeSpan.FromSeconds(120), environment, [.. _args, "--stage", stage]);
    }

    /// <summary>The window of a running game (several may be open).</summary>
    public static string Window(GameRun.Running game) =>
        Xdo.Run("search", "--sync", "--all", "--pid", game.Process.Id.ToString(CultureInfo.InvariantCulture), "--name", "Orovane Slots").Trim().Split('\n')[0];

    public static void Kill(GameRun.Running game)
    {
        game.Process.Kill(); // SIGKILL
        game.Process.WaitForExit();
    }

    public string Log()
    {
        using var f = new FileStream(_logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    public string WaitFor(string fragment, GameRun.Running game) => WindowSmokeTests.WaitForLine(_logFile, fragment, game);

    /// <summary>Presses a key every 0.3 s until the line it leads to is in the log.</summary>
    public string PressUntil(string key, string fragment, GameRun.Running game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            Assert.False(game.Process.HasExited, $"the game ended before \"{fragment}\"\n{game.Output()}");
            Xdo.Run("key", key);
            for (int i = 0; i < 3; i++)
            {
                Thread.Sleep(100);
                string text = File.Exists(_logFile) ? Log() : "";
                if (text.Contains(fragment, StringComparison.Ordinal)) return text;
            }
        }
        throw new TimeoutException($"no \"{fragment}\" in {_logFile} after pressing {key}");
    }
}
