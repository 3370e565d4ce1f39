namespace Orovane.Game.Platform;

/// <summary>The player store file cannot be used (unwritable folder, read-only file, newer format, ...).</summary>
public class PlayerStoreException : IOException
{
    public PlayerStoreException(string path, string message, Exception? inner = null) : base(message, inner) => StorePath = path;

    public string StorePath { get; }
}

/// <summary>Another process (a second game, the support tool) has the store open.</summary>
public sealed class PlayerStoreLockedException : PlayerStoreException
{
    public PlayerStoreLockedException(string path, Exception? inner = null)
        : base(path, $"player store {path} is in use by another process (is the game or the prefs tool running?)", inner) { }
}
