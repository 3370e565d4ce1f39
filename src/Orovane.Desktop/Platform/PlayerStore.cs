using Orovane.Game.Platform;

namespace Orovane.Desktop.Platform;

/// <summary>Opens the player store of a theme. The only place that knows which store implementation the game uses.</summary>
public static class PlayerStore
{
    public static IPreferences Open(int theme, string dataDir, ILog log)
    {
        log.Warn($"PLAYER STORE IN MEMORY (theme {theme}); nothing is kept after this run");
        return new MemoryPreferences(log);
    }
}
