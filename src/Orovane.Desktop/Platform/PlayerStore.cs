using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Desktop.Platform;

/// <summary>Opens the player store of a theme: the durable SQLite store in the data folder.</summary>
public static class PlayerStore
{
    /// <summary>Throws <see cref="PlayerStoreException"/> when the store cannot be used (another game holds it, no access).</summary>
    public static SqlitePreferences Open(int theme, string dataDir, ILog log)
    {
        var path = DataPaths.StoreFile(theme, dataDir);
        var store = new SqlitePreferences(path, log);
        log.Info($"PLAYER STORE {path}");
        return store;
    }
}
