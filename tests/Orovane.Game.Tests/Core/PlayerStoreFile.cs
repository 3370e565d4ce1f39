using Orovane.Game.Platform;

namespace Orovane.Game.Tests.Core;

/// <summary>The player store the start-up tests run on; each Open is a new start of the game on the same data.</summary>
public sealed class PlayerStoreFile : IDisposable
{
    private readonly MemoryPreferences _prefs = new();

    public IPreferences Open(ILog log) => _prefs;

    public void Dispose() { }
}
