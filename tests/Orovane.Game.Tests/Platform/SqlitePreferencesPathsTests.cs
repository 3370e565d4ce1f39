/*
 * Checks where DataPaths puts the player's store: the default folder for each platform, one file
 * per theme, and the refusal of theme numbers outside 0 to 2.
 */
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Platform;

public sealed class SqlitePreferencesPathsTests
{
    [Theory]
    [InlineData(true, "/data/xdg", "/data/xdg/Orovane")]
    [InlineData(true, "", "/home/ana/.local/share/Orovane")]
    [InlineData(true, null, "/home/ana/.local/share/Orovane")]
    [InlineData(true, "relative/dir", "/home/ana/.local/share/Orovane")] // relative XDG values are ignored
    [InlineData(false, "/data/xdg", "/apps/local/Orovane")]
    public void TheDefaultDataFolderFollowsThePlatform(bool linux, string? xdg, string expected)
    {
        // The variable lookup and both base folders are passed in, so the machine's own
        // environment plays no part; off Linux the XDG value is ignored even when set.
        var folder = DataPaths.DefaultDataDirectory(linux, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ana", "/apps/local");
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void EachThemeHasItsOwnStoreInTheGivenFolderWhichIsCreated()
    {
        using var dir = new TempDir();
        // Neither nested nor data exists yet, so StoreFile has to create both levels.
        var dataDir = Path.Combine(dir.Path, "nested", "data");

        var files = Enumerable.Range(0, 3).Select(t => DataPaths.StoreFile(t, dataDir)).ToList();

        Assert.True(Directory.Exists(dataDir));
        Assert.Equal(["player-theme0.db", "player-theme1.db", "player-theme2.db"], files.Select(Path.GetFileName));
        Assert.All(files, f => Assert.Equal(dataDir, Path.GetDirectoryName(f)));
    }

    /// <summary>
    /// -1 and 3 lie just outside the valid range at either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AnUnknownThemeHasNoStore(int theme)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => DataPaths.StoreFileName(theme));
        Assert.Contains("unknown theme", ex.Message);
    }
}
