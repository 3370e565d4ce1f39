/*
 * Prepares a data folder whose saved game cannot be used or is partly damaged, runs the desktop
 * game on it as a child process, then judges exit code, combined output and the files left behind.
 * An unusable store must end the run with code 1, while one damaged row must still let it end with
 * 0. Each store is written and closed before the game starts, except where holding it open is the
 * case under test. Permission cases start the game through setpriv, after a probe that skips them
 * if that user cannot reach the build.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orovane.Platform.Local;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The game as a real process under Xvfb with a player store it may not use (no permission, read-only,
/// a folder in its place, held by another game) or with a damaged row: it says so, in the window and
/// on stderr, and never replaces the player's file.
/// </summary>
[Collection(GameProcesses.Name)]
public class StoreProcessTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The first text also steers the test, which looks for "another user", the prefix "mode 000"
    /// and the two exact other names, so rewording a row can silently change its setup.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "mode 000, the game run as another user", "permission denied" },
        { "mode 444, the game run as another user", "the file is read-only" },
        { "a folder in its place", "there is a folder where the file should be" },
        { "held by another game", "in use by another game" },
    };

    [SkippableTheory]
    [MemberData(nameof(Unusable))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_the_game_may_not_use_is_left_as_it_is_and_the_player_is_told_why(string kind, string reason)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests under xvfb-run");
        bool asOther = kind.Contains("another user", StringComparison.Ordinal);
        // Root bypasses file mode bits, so the permission rows only mean something when the game
        // runs as a different user.
        Skip.If(asOther && !(Environment.UserName == "root" && File.Exists("/usr/bin/setpriv")), "running the game as another user needs root and setpriv");
        Skip.If(asOther && !NobodyCanRunTheGame(), "the build folder (or dotnet) cannot be reached by the user nobody here");

        var dir = TempDir.Make();
        var path = DataPaths.StoreFile(0, dir);
        if (kind == "a folder in its place")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            using (var store = new SqlitePreferences(path)) store.SetLong("BALANCE", 123_456);
        }
        // Stays null for the folder row, because File.Exists is false for a directory; the content
        // checks at the end are then skipped.
        byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        if (asOther)
        {
            // Mode 777 lets the other user write its screenshot and home files here, so only the
            // store itself (000 or 444) is out of reach.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
            File.SetUnixFileMode(path, kind.StartsWith("mode 000", StringComparison.Ordinal) ? UnixFileMode.None : (UnixFileMode)0b100_100_100);
        }

        var shot = Path.Combine(dir, "shot.png");
        string[] args = ["--data-dir", dir, "--window", "540x960", "--quit-after", "1", "--screenshot", shot];
        (int ExitCode, string Output) run;
        if (kind == "held by another game")
        {
            // Disposed at the end of this block, so the store stays open for the whole run of the
            // game.
            using var held = new SqlitePreferences(path);
            run = WindowSmokeTests.Game.Run(Limit, args);
        }
        else
        {
            run = asOther ? RunAsNobody(dir, args) : WindowSmokeTests.Game.Run(Limit, args);
        }

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("Orovane.Desktop: The saved game of this theme", run.Output);
        Assert.Contains(reason, run.Output);
        Assert.True(File.Exists(shot), "the error screen was not shown\n" + run.Output);
        Assert.Empty(Directory.GetFileSystemEntries(dir, "*.corrupt-*"));
        if (before is not null)
        {
            // The raw bytes are compared before the store is opened again, so that opening cannot
            // influence the result.
            Assert.Equal(before, File.ReadAllBytes(path));
            using var store = SqlitePreferences.OpenForInspection(path);
            Assert.Equal(123_456, store.GetLong("BALANCE"));
        }
    }

    [NeedsDisplayFact]
    public void A_damaged_balance_row_is_kept_aside_and_the_player_is_told()
    {
        var dir = TempDir.Make();
        var path = DataPaths.StoreFile(0, dir);
        using (var store = new SqlitePreferences(path)) store.SetLong("BALANCE", 123_456);
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // still hold it when the game starts.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // SQLite's substr counts from 1: positions 1 to 3 are kept, the fourth becomes a zero
            // byte and the rest follows from 5, so the row still exists but its content is wrong.
            cmd.CommandText = "UPDATE prefs SET value = substr(value, 1, 3) || x'00' || substr(value, 5) WHERE key = 'BALANCE'";
            cmd.ExecuteNonQuery();
        }

        var run = WindowSmokeTests.Game.Run(Limit, "--data-dir", dir, "--quit-after", "2");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("key=BALANCE type=2", File.ReadAllText(path + ".damaged-rows"));
        Assert.Contains("AVISO Part of your saved game could not be read (BALANCE)", run.Output);
    }

    // A checkout under a private home folder cannot be read by another user; that is the machine, not the game.
    private static bool NobodyCanRunTheGame()
    {
        var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // sh receives the argument after the script as $0, here the game's dll, so the probe
        // passes only if nobody can both read that file and start dotnet.
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "sh", "-c",
                     "test -r \"$0\" && HOME=/tmp DOTNET_CLI_HOME=/tmp dotnet --list-runtimes >/dev/null", Path.Combine(AppContext.BaseDirectory, "Orovane.Desktop.dll") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        return p.WaitForExit(Limit) && p.ExitCode == 0;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static (int ExitCode, string Output) RunAsNobody(string dir, string[] args)
    {
        var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The X server's cookie (xvfb-run keeps it private to its user) is handed over as a readable copy.
        string xauth = "XAUTHORITY=";
        var cookie = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(cookie) && File.Exists(cookie))
        {
            // The copy goes into the data folder, which the caller has already opened to everyone;
            // without a cookie file XAUTHORITY is passed empty.
            var copy = Path.Combine(dir, "xauthority");
            File.Copy(cookie, copy, overwrite: true);
            File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            xauth += copy;
        }
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "env", "HOME=" + dir, "DOTNET_CLI_HOME=" + dir, xauth, "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "Orovane.Desktop.dll") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs, since a full pipe would block it and look
        // like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            // The whole tree has to go: a surviving child could keep stderr open and the read of
            // its result below would not finish.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
