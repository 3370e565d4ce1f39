using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Server;

namespace Orovane.Desktop.App;

/// <summary>Which game server a run talks to.</summary>
public enum ServerMode
{
    /// <summary>The game server hosted in this process on 127.0.0.1 (the default).</summary>
    Embedded,

    /// <summary>A server named by --server or the ServerUrl setting.</summary>
    Remote,

    /// <summary>No usable server: the ServerUrl setting is not an address. The game plays offline.</summary>
    None,
}

/// <summary>
/// Decides the game server of a run from the command line and the settings, and prepares the settings
/// for it: a remote server's address (and its probe page when none is set), or, for the server the game
/// hosts itself, its database beside the player's store and the install's shared password, made once
/// and kept in the settings file.
/// </summary>
public sealed class ServerChoice
{
    /// <summary>The embedded server's database, beside the player stores; the three themes share it as they would share the makers' server.</summary>
    public const string DatabaseFileName = "gameserver.db";

    private ServerChoice(ServerMode mode, string databasePath = "", string password = "")
    {
        Mode = mode;
        DatabasePath = databasePath;
        Password = password;
    }

    public ServerMode Mode { get; }

    /// <summary>The embedded server's SQLite file (embedded mode only).</summary>
    public string DatabasePath { get; }

    /// <summary>The embedded server's shared password (embedded mode only). Never logged.</summary>
    public string Password { get; }

    /// <param name="settings">The settings as loaded (file, then environment); updated for the choice.</param>
    /// <param name="settingsPath">The settings file; the embedded server's new password is saved in it.</param>
    public static ServerChoice Decide(string? serverOption, GameSettings settings, string settingsPath, string dataDir, ILog log)
    {
        if (serverOption is not null) settings.ServerUrl = serverOption;

        if (!string.IsNullOrWhiteSpace(settings.ServerUrl))
        {
            if (!CommandLine.TryServerUrl(settings.ServerUrl, out var url, out var why))
            {
                // Never fall back to a local server here: the player asked for another one, and an
                // account made locally would not be theirs.
                log.Error($"SERVER SETTING ServerUrl {why}; the game plays offline");
                settings.ServerUrl = "";
                return new ServerChoice(ServerMode.None);
            }
            settings.ServerUrl = url;
            if (string.IsNullOrWhiteSpace(settings.InternetProbeUrl))
            {
                // The game server serves a small page for the probe at its root.
                settings.InternetProbeUrl = new Uri(new Uri(url), Orovane.GameServer.GameServerHosting.ProbePath).AbsoluteUri;
            }
            log.Info($"SERVER {url} ({(serverOption is not null ? "--server" : "setting")}), internet probe {settings.InternetProbeUrl}");
            if (settings.ServerPassword.Length == 0)
                log.Warn("SERVER PASSWORD NOT SET (ServerPassword in settings.json or OROVANE_SERVER_PASSWORD): the server will refuse every request");
            return new ServerChoice(ServerMode.Remote);
        }

        string password = settings.ServerPassword;
        if (!SharedPassword.IsWellFormed(password))
        {
            password = SharedPassword.Create();
            KeepPassword(password, settingsPath, log);
        }
        settings.ServerPassword = password;
        return new ServerChoice(ServerMode.Embedded, Path.Combine(dataDir, DatabaseFileName), password);
    }

    /// <summary>Saves a new password in the settings file, keeping the file's other settings (and leaving a damaged file as it is).</summary>
    private static void KeepPassword(string password, string settingsPath, ILog log)
    {
        // Read the file alone: values from the environment are not the file's to keep.
        var problems = new MemoryLog(LogLevel.Error);
        var file = GameSettings.Load(settingsPath, _ => null, problems);
        if (problems.Lines.Count > 0)
        {
            log.Error($"SERVER PASSWORD NOT KEPT: {settingsPath} is damaged and is left as it is; the local server uses a password for this run only");
            return;
        }
        file.ServerPassword = password;
        try
        {
            file.Save(settingsPath);
            log.Info($"SERVER PASSWORD MADE for this install and kept in {settingsPath}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"SERVER PASSWORD NOT KEPT in {settingsPath} ({ex.Message}); the local server uses a password for this run only");
        }
    }
}
