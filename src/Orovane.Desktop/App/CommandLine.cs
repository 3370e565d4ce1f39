using System.Globalization;
using Orovane.Game.Composition;

namespace Orovane.Desktop.App;

/// <summary>What the game was asked to do from the command line.</summary>
public sealed record LaunchOptions
{
    public int Theme { get; init; }
    public string? DataDir { get; init; }

    /// <summary>Seconds after the first frame of the game scene before quitting; null runs until closed.</summary>
    public double? QuitAfter { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Frames to draw flat out for the frame benchmark; null is a normal run.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Shows the renderer's showcase (every kind of node) in place of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>The game server to talk to (absolute http or https, ending in "/"); null hosts one in the process unless a setting names one.</summary>
    public string? Server { get; init; }

    /// <summary>A JSON file opened as the additional data of a notification the player opened.</summary>
    public string? OpenNotification { get; init; }

    /// <summary>Starts auto-spin a second after the game scene is shown (attract mode).</summary>
    public bool Demo { get; init; }

    /// <summary>The window's first size in pixels; null fits it to the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>A named state the game plays itself into before it quits (idle, turning, win, info); null plays normally.</summary>
    public string? Stage { get; init; }

    public bool Help { get; init; }
}

/// <summary>The result of parsing: options, warnings to log (the run goes on), or an error (exit code 2).</summary>
public sealed record ParsedCommandLine(LaunchOptions Options, IReadOnlyList<string> Warnings, string? Error);

public static class CommandLine
{
    public const string Usage =
        """
        Orovane Slots: a social-casino slot machine (play coins only)

        usage: Orovane.Desktop [options]

          --theme 0|1|2          the cabinet: 0 Ambergrove (default), 1 Coralind, 2 Glintmoor
          --data-dir DIR         where the player store and the log live (default: the user's data folder)
          --quit-after SECONDS   quit this long after the game scene is first shown (0 = right after its first frame)
          --screenshot FILE      write a PNG of the window just before quitting
          --bench-frames N       draw N frames of the first scene flat out (no vsync), print the median
                                 and p99 frame time in ms and the frames per second, then quit
          --demo                 attract mode: auto-spin starts a second after the game is shown (with
                                 --bench-frames, the frames measured are those of a spinning machine)
          --window WxH           the window's first size in pixels, for example 720x1280
                                 (default: fitted to the monitor)
          --server URL           play against this game server (http:// or https://, the folder of its
                                 .php endpoints, for example https://host/app/tamrin4/); its password is
                                 the setting ServerPassword in settings.json or OROVANE_SERVER_PASSWORD.
                                 Without it and without a ServerUrl setting (or OROVANE_SERVER_URL) the
                                 game hosts its own server on 127.0.0.1
          --open-notification FILE
                                 start as if the player had opened a notification whose additional data
                                 is the JSON object in FILE
          --stage NAME           play the game into a state worth a picture, then quit (with --screenshot,
                                 the picture): idle, turning, win, info, welcome, bigwin or megawin
          --showcase             show the renderer's showcase of every kind of node instead of the game
          -h, --help             show this text
        """;

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var warnings = new List<string>();

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            string? Value()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (name)
            {
                case "-h":
                case "--help":
                    o = o with { Help = true };
                    break;

                case "--showcase":
                    o = o with { Showcase = true };
                    break;

                case "--stage":
                {
                    var v = Value();
                    if (v is null || !Orovane.Game.Composition.Stages.IsKnown(v))
                        return Fail(o, warnings, $"--stage needs one of {string.Join(", ", Orovane.Game.Composition.Stages.Names)} (got '{v ?? ""}')");
                    o = o with { Stage = v };
                    break;
                }

                case "--demo":
                    o = o with { Demo = true };
                    break;

                case "--server":
                {
                    var v = Value();
                    if (!TryServerUrl(v, out var url, out var why)) return Fail(o, warnings, $"--server {why}");
                    o = o with { Server = url };
                    break;
                }

                case "--open-notification":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(o, warnings, "--open-notification needs a JSON file");
                    o = o with { OpenNotification = v };
                    break;
                }

                case "--window":
                {
                    var v = Value();
                    if (!TryWindowSize(v, out var size))
                        return Fail(o, warnings, $"--window needs WIDTHxHEIGHT in pixels, each 100 to 10000 (got '{v ?? ""}')");
                    o = o with { WindowSize = size };
                    break;
                }

                case "--theme":
                {
                    var v = Value();
                    if (v is not null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int t) && t is >= 0 and <= 2)
                        o = o with { Theme = t };
                    else
                    {
                        warnings.Add($"--theme must be 0, 1 or 2 (got '{v ?? ""}'); starting theme 0");
                        o = o with { Theme = 0 };
                    }
                    break;
                }

                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(o, warnings, "--data-dir needs a folder");
                    o = o with { DataDir = v };
                    break;
                }

                case "--quit-after":
                {
                    var v = Value();
                    if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s)
                        || double.IsNaN(s) || double.IsInfinity(s) || s < 0)
                        return Fail(o, warnings, $"--quit-after needs a number of seconds, 0 or more (got '{v ?? ""}')");
                    o = o with { QuitAfter = s };
                    break;
                }

                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(o, warnings, "--screenshot needs a file name");
                    o = o with { Screenshot = v };
                    break;
                }

                case "--bench-frames":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(o, warnings, $"--bench-frames needs a whole number of frames, 1 or more (got '{v ?? ""}')");
                    o = o with { BenchFrames = n };
                    break;
                }

                default:
                    return Fail(o, warnings, $"unknown option '{arg}'; run with --help for the options");
            }
        }
        return new ParsedCommandLine(o, warnings, null);
    }

    /// <summary>
    /// A game server's base address: absolute http or https with a host, no user name or password
    /// (the address is logged), no query or fragment (endpoint names are appended to it). A missing
    /// final "/" is added: the address is a folder.
    /// </summary>
    public static bool TryServerUrl(string? text, out string url, out string error)
    {
        url = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "needs the server's address, for example https://host/app/tamrin4/";
            return false;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            error = $"needs an absolute http:// or https:// address (got '{text}')";
            return false;
        }
        if (uri.UserInfo.Length > 0)
        {
            error = "must not carry a user name or password (the address is logged; the password is a setting)";
            return false;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = $"must be the folder of the endpoints, without '?' or '#' (got '{text}')";
            return false;
        }
        url = uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        error = "";
        return true;
    }

    private static bool TryWindowSize(string? text, out (int Width, int Height) size)
    {
        size = default;
        var parts = (text ?? "").Split('x');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w is < 100 or > 10000 || h is < 100 or > 10000) return false;
        size = (w, h);
        return true;
    }

    private static ParsedCommandLine Fail(LaunchOptions o, List<string> warnings, string error) => new(o, warnings, error);
}
