/*
 * Saves and loads game settings through real files and checks which source wins. The file supplies
 * the values, a variable from the environment lookup overrides them, and defaults stand in when
 * the file can't be parsed.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Tests.Core;

public class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees another's settings file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orovane-settings").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Saved_settings_load_back_and_the_environment_wins()
    {
        string path = Path.Combine(_dir, "settings.json");
        new GameSettings { ServerUrl = "http://127.0.0.1:5000/app/tamrin4/", ServerPassword = "p", SupportEmail = "a@b.c" }.Save(path);
        // The file holds a password, so only its owner may read or write it; Windows has no such
        // mode to query.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        var env = new Dictionary<string, string> { ["OROVANE_SERVER_PASSWORD"] = "from-env" };
        var s = GameSettings.Load(path, k => env.GetValueOrDefault(k), new MemoryLog());
        Assert.Equal("http://127.0.0.1:5000/app/tamrin4/", s.ServerUrl);
        Assert.Equal("from-env", s.ServerPassword);
        Assert.Equal("a@b.c", s.SupportEmail);
        Assert.Equal(3, s.StoreLinks.Length);
        // The password must not reach a log through ToString.
        Assert.DoesNotContain("from-env", s.ToString());
    }

    [Fact]
    public void A_broken_settings_file_is_logged_and_the_defaults_are_used()
    {
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{ not json");
        var log = new MemoryLog();
        var s = GameSettings.Load(path, _ => null, log);
        Assert.Equal("", s.ServerUrl);
        Assert.True(log.Contains("unreadable"));
        Assert.Equal("{ not json", File.ReadAllText(path)); // left as it was for the player to mend
    }
}
