using System.Globalization;

namespace Orovane.Platform.Local;

/// <summary>
/// Where the player's files live: the user's data folder + "Orovane" (XDG_DATA_HOME or
/// ~/.local/share on Linux, the local app-data folder elsewhere), or the folder given with
/// --data-dir. One store file per theme, so the three themed games keep separate players.
/// </summary>
public static class DataPaths
{
    public const string AppFolderName = "Orovane";

    /// <summary>Themes are the values of ID_APP: 0, 1 and 2.</summary>
    public const int ThemeCount = 3;

    public static bool IsKnownTheme(int theme) => theme is >= 0 and < ThemeCount;

    /// <summary>The data folder (created if missing): <paramref name="dataDir"/> when given, else the user's default.</summary>
    public static string DataDirectory(string? dataDir = null)
    {
        var folder = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDirectory() : Path.GetFullPath(dataDir);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The store file of a theme, for example ~/.local/share/Orovane/player-theme0.db; its folder is created.</summary>
    public static string StoreFile(int theme, string? dataDir = null) =>
        Path.Combine(DataDirectory(dataDir), StoreFileName(theme));

    public static string StoreFileName(int theme)
    {
        if (!IsKnownTheme(theme))
            throw new ArgumentOutOfRangeException(nameof(theme), theme, $"unknown theme {theme}; themes are 0 to {ThemeCount - 1}");
        return "player-theme" + theme.ToString(CultureInfo.InvariantCulture) + ".db";
    }

    public static string DefaultDataDirectory() =>
        DefaultDataDirectory(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The rule itself, with the environment passed in so it can be checked on any machine.</summary>
    internal static string DefaultDataDirectory(bool isLinux, Func<string, string?> environment, string home, string localAppData)
    {
        if (isLinux)
        {
            // XDG base directories: an empty or relative value is ignored.
            var xdg = environment("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(root, AppFolderName);
        }
        return Path.Combine(localAppData, AppFolderName);
    }
}
