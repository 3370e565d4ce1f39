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

    public static GameSettings Defaults() => new();

    public override string ToString() => $"server={(ServerUrl.Length == 0 ? "(none)" : ServerUrl)} password={(ServerPassword.Length == 0 ? "(unset)" : "(set)")}";
}
