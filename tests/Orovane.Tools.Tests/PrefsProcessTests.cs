/*
 * Runs the prefs tool as a separate process to check what an in-process call cannot: that a stored
 * value survives a kill, and that a store held by one process is refused to another. Both tests
 * open the same store file directly through SqlitePreferences, either to read back what the tool
 * wrote or to keep the file in use while the tool tries.
 */
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Tools.Tests;

/// <summary>The prefs tool as a real process against a real store file.</summary>
public sealed class PrefsProcessTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task AValueStoredJustBeforeTheProcessIsKilledIsThereAtTheNextOpen()
    {
        var path = _dir.File("player-theme0.db");
        Assert.Equal(0, ToolsProcess.Run("prefs", "set", "--theme", "0", "--data-dir", _dir.Path, "LEVEL", "int", "12").Code);

        // With --hold the tool stays alive after printing STORED, so the kill lands while its
        // store is still open.
        using (var process = ToolsProcess.Start("prefs", "set", "--theme", "0", "--data-dir", _dir.Path, "BALANCE", "long", "123456789012", "--hold"))
        {
            string? stored = null;
            try { stored = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException) { }
            // Disposing a Process does not end it, so a held tool must be killed here before the
            // assertion throws.
            if (stored != "STORED") process.Kill(entireProcessTree: true);
            Assert.True(stored == "STORED", $"expected STORED, got '{stored}'; stderr: {(process.HasExited ? process.StandardError.ReadToEnd() : "")}");

            process.Kill(); // SIGKILL: no clean close, no checkpoint
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        // SQLite removes the log when its last connection closes cleanly, so its presence shows
        // that the kill came first.
        Assert.True(File.Exists(path + "-wal"), "the killed process left its write-ahead log behind");

        var log = new MemoryLog();
        using var store = new SqlitePreferences(path, log);
        Assert.Equal(123456789012L, store.GetLong("BALANCE"));
        Assert.Equal(12, store.GetInt("LEVEL"));
        // An empty log means that the reopening had nothing to report, besides both values being
        // there.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheToolRefusesAStoreThatAnotherProcessHasOpen()
    {
        var path = _dir.File("player-theme2.db");
        using var game = new SqlitePreferences(path);
        game.SetLong("BALANCE", 500);

        var set = ToolsProcess.Run("prefs", "set", "--theme", "2", "--data-dir", _dir.Path, "BALANCE", "long", "1");
        var dump = ToolsProcess.Run("prefs", "dump", "--theme", "2", "--data-dir", _dir.Path);

        Assert.Equal(1, set.Code);
        Assert.Contains("in use by another process", set.Err);
        Assert.Equal((1, ""), (dump.Code, dump.Out));
        Assert.Contains("in use by another process", dump.Err);
        game.SetLong("BALANCE", 600);
        // The store has to be closed before the last dump, or the tool would refuse again. The
        // value 600 shows that the refused set of 1 changed nothing and that the holder could go
        // on writing.
        game.Dispose();
        Assert.Equal("BALANCE\tlong\t600\n", ToolsProcess.Run("prefs", "dump", "--theme", "2", "--data-dir", _dir.Path).Out);
    }
}
