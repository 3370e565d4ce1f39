using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Core;

/// <summary>
/// A real player store file for the start-up tests; each Open closes the previous store and opens the
/// file again, as a new start of the game would.
/// </summary>
public sealed class PlayerStoreFile : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orovane-startup").FullName;
    private SqlitePreferences? _open;

    public string Path => System.IO.Path.Combine(_dir, "player-theme0.db");

    public IPreferences Open(ILog log)
    {
        _open?.Dispose();
        _open = new SqlitePreferences(Path, log);
        return _open;
    }

    public void Dispose()
    {
        _open?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
