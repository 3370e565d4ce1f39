using Orovane.Desktop.App;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Server;

namespace Orovane.Desktop.Tests;

/// <summary>The choice of a run's game server against a real settings file in a fresh data folder.</summary>
public class ServerChoiceTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    private static (ServerChoice Choice, GameSettings Settings, MemoryLog Log) Decide(string dir, string? serverOption = null)
    {
        var log = new MemoryLog();
        var path = Path.Combine(dir, GameLoader.SettingsFileName);
        var settings = GameSettings.Load(path, NoEnvironment, log);
        return (ServerChoice.Decide(serverOption, settings, path, dir, log), settings, log);
    }

    [Fact]
    public void A_fresh_install_hosts_its_own_server_with_a_password_made_once_and_kept()
    {
        var dir = TempDir.Make();
        var path = Path.Combine(dir, GameLoader.SettingsFileName);

        var (first, settings, log) = Decide(dir);

        Assert.Equal(ServerMode.Embedded, first.Mode);
        Assert.Equal(Path.Combine(dir, ServerChoice.DatabaseFileName), first.DatabasePath);
        Assert.True(SharedPassword.IsWellFormed(first.Password), first.Password);
        Assert.Equal(first.Password, settings.ServerPassword);
        Assert.Equal("", settings.ServerUrl);
        Assert.Equal(first.Password, GameSettings.Load(path, NoEnvironment, new MemoryLog()).ServerPassword);
        Assert.DoesNotContain(log.Lines, l => l.Contains(first.Password, StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        var kept = File.ReadAllBytes(path);
        var (second, _, secondLog) = Decide(dir);
        Assert.Equal(ServerMode.Embedded, second.Mode);
        Assert.Equal(first.Password, second.Password);
        Assert.Equal(kept, File.ReadAllBytes(path)); // not written again
        Assert.False(secondLog.Contains("PASSWORD MADE"));
    }

    [Fact]
    public void The_new_password_is_added_to_the_settings_already_in_the_file()
    {
        var dir = TempDir.Make();
        var path = Path.Combine(dir, GameLoader.SettingsFileName);
        File.WriteAllText(path, """{ "PrivacyLink": "https://example.org/privacy", "ServerPassword": "short" }""");

        var (choice, _, _) = Decide(dir);

        var file = GameSettings.Load(path, NoEnvironment, new MemoryLog());
        Assert.Equal("https://example.org/privacy", file.PrivacyLink);
        Assert.Equal(choice.Password, file.ServerPassword);
        Assert.NotEqual("short", choice.Password); // a malformed one is replaced
    }

    [Theory]
    [InlineData("{ \"ServerPassword\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"StoreLinks\": 7 }")]
    public void A_damaged_settings_file_is_left_byte_for_byte_as_it_is(string damaged)
    {
        var dir = TempDir.Make();
        var path = Path.Combine(dir, GameLoader.SettingsFileName);
        File.WriteAllText(path, damaged);
        var before = File.ReadAllBytes(path);

        var (choice, _, log) = Decide(dir);

        // The run still hosts its server, on a password for this run only.
        Assert.Equal(ServerMode.Embedded, choice.Mode);
        Assert.True(SharedPassword.IsWellFormed(choice.Password));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.True(log.Contains("SERVER PASSWORD NOT KEPT"), string.Join("\n", log.Lines));
        Assert.True(log.Contains("is damaged and is left as it is"));
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://games.example/app/")]
    [InlineData("http://player:secret@games.example/app/")]
    [InlineData("https://games.example/app/?x=1")]
    public void A_bad_server_setting_plays_offline_and_hosts_no_server(string serverUrl)
    {
        var dir = TempDir.Make();
        var path = Path.Combine(dir, GameLoader.SettingsFileName);
        File.WriteAllText(path, $$"""{ "ServerUrl": "{{serverUrl}}", "ServerPassword": "kept-as-it-is" }""");
        var before = File.ReadAllBytes(path);

        var (choice, settings, log) = Decide(dir);

        Assert.Equal(ServerMode.None, choice.Mode);
        Assert.Equal("", choice.DatabasePath);
        Assert.Equal("", settings.ServerUrl); // the link has no address to post to
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.False(File.Exists(Path.Combine(dir, ServerChoice.DatabaseFileName)));
        var line = Assert.Single(log.Lines, l => l.StartsWith("SERVER SETTING ServerUrl", StringComparison.Ordinal));
        Assert.EndsWith("the game plays offline", line);
        Assert.DoesNotContain("secret", line);
    }

    [Fact]
    public void The_server_option_wins_over_the_setting_and_over_hosting_one()
    {
        var dir = TempDir.Make();
        var path = Path.Combine(dir, GameLoader.SettingsFileName);
        File.WriteAllText(path, """{ "ServerUrl": "https://old.example/app/tamrin4/", "ServerPassword": "theirs" }""");
        var before = File.ReadAllBytes(path);

        var (choice, settings, log) = Decide(dir, "http://127.0.0.1:8080/app/tamrin4/");

        Assert.Equal(ServerMode.Remote, choice.Mode);
        Assert.Equal("http://127.0.0.1:8080/app/tamrin4/", settings.ServerUrl);
        Assert.Equal("theirs", settings.ServerPassword);
        Assert.Equal("http://127.0.0.1:8080/" + Orovane.GameServer.GameServerHosting.ProbePath.TrimStart('/'), settings.InternetProbeUrl);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(log.Contains("(--server)"));

        // In a fresh folder too: no password is made for a server the game does not host.
        var fresh = TempDir.Make();
        var (remote, freshSettings, freshLog) = Decide(fresh, "https://games.example/app/tamrin4/");
        Assert.Equal(ServerMode.Remote, remote.Mode);
        Assert.Equal("", remote.Password);
        Assert.Equal("", freshSettings.ServerPassword);
        Assert.False(File.Exists(Path.Combine(fresh, GameLoader.SettingsFileName)));
        Assert.True(freshLog.Contains("SERVER PASSWORD NOT SET"));
    }

    [Fact]
    public void A_server_setting_gets_its_missing_slash_and_keeps_its_own_probe_page()
    {
        var dir = TempDir.Make();
        File.WriteAllText(Path.Combine(dir, GameLoader.SettingsFileName),
            """{ "ServerUrl": "https://games.example/app/tamrin4", "ServerPassword": "p", "InternetProbeUrl": "https://probe.example/" }""");

        var (choice, settings, _) = Decide(dir);

        Assert.Equal(ServerMode.Remote, choice.Mode);
        Assert.Equal("https://games.example/app/tamrin4/", settings.ServerUrl);
        Assert.Equal("https://probe.example/", settings.InternetProbeUrl);
    }
}
