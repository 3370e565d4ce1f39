using System.Text.Json;
using System.Text.Json.Serialization;
using Orovane.Game.Platform;

namespace Orovane.Game.Core;

/// <summary>
/// Settings of a build and an install: server address and shared password, links, service ids.
/// They come from a settings file and environment variables, never from constants in the code;
/// the defaults here are only harmless placeholders for a local, offline game.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Server base address; its path ends in "app/tamrin4/". Empty: no server.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>The shared server password (never logged).</summary>
    public string ServerPassword { get; set; } = "";

    /// <summary>Store page link per theme.</summary>
    public string[] StoreLinks { get; set; } = ["", "", ""];

    public string PrivacyLink { get; set; } = "";
    public string SocialLink { get; set; } = "";
    public string SupportEmail { get; set; } = "";

    /// <summary>The page fetched to tell whether the internet is reachable.</summary>
    public string InternetProbeUrl { get; set; } = "";

    /// <summary>The push service's application id, and the channels of the hourly and daily reminders.</summary>
    public string PushAppId { get; set; } = "orovane-local";
    public string HourReminderChannelId { get; set; } = "hour-reminder";
    public string DiaryReminderChannelId { get; set; } = "diary-reminder";

    /// <summary>The second push application id, the one the social login's delayed start registers with.</summary>
    public string SocialPushAppId { get; set; } = "orovane-local-social";

    /// <summary>The social network's app id of this game.</summary>
    public string SocialAppId { get; set; } = "orovane-slots";

    /// <summary>The rewarded-ads service's game id of this app, and the placement the ad buttons show.</summary>
    public string AdsGameId { get; set; } = "orovane-local-ads";
    public string AdsPlacementId { get; set; } = "rewardedVideo";

    /// <summary>The local ads service: how long its video plays, and how long after an ad the next one is ready (seconds).</summary>
    public double AdSeconds { get; set; } = 15;
    public double AdReadySeconds { get; set; } = 20;

    /// <summary>How the local test store answers a purchase: "confirm" (its sheet asks), "approve", "fail" or "pending".</summary>
    public string PurchaseMode { get; set; } = "confirm";

    public static GameSettings Defaults() => new();

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// Reads the settings file (JSON, optional) and then the environment variables
    /// OROVANE_SERVER_URL, OROVANE_SERVER_PASSWORD and OROVANE_INTERNET_PROBE_URL, which win.
    /// A file that does not parse is logged and ignored: the game runs on its defaults.
    /// </summary>
    public static GameSettings Load(string? path, Func<string, string?> env, ILog log)
    {
        var s = new GameSettings();
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            try
            {
                s = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Json) ?? new GameSettings();
                if (s.StoreLinks is not { Length: 3 }) s.StoreLinks = Pad(s.StoreLinks);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                log.Error($"SETTINGS {path} unreadable ({ex.GetType().Name}: {ex.Message}); using defaults");
                s = new GameSettings();
            }
        }
        s.ServerUrl = env("OROVANE_SERVER_URL") ?? s.ServerUrl;
        s.ServerPassword = env("OROVANE_SERVER_PASSWORD") ?? s.ServerPassword;
        s.InternetProbeUrl = env("OROVANE_INTERNET_PROBE_URL") ?? s.InternetProbeUrl;
        return s;
    }

    /// <summary>Writes the settings file, readable by its owner only (it may hold the local server's password).</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp";
        // The file holds the server password: readable by its owner only, from the moment it exists.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.Delete(tmp); // a leftover keeps its old mode, and Create would reuse it
        using (var writer = new StreamWriter(tmp, System.Text.Encoding.UTF8, options))
            writer.Write(JsonSerializer.Serialize(this, Json));
        File.Move(tmp, path, overwrite: true);
    }

    private static string[] Pad(string[]? links)
    {
        var r = new[] { "", "", "" };
        for (int i = 0; links is not null && i < Math.Min(3, links.Length); i++) r[i] = links[i] ?? "";
        return r;
    }

    public override string ToString() => $"server={(ServerUrl.Length == 0 ? "(none)" : ServerUrl)} password={(ServerPassword.Length == 0 ? "(unset)" : "(set)")}";
}
