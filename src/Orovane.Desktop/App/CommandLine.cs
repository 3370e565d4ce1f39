using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Orovane.Game.Composition;
using Orovane.Game.Platform;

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

    /// <summary>With <see cref="BenchFrames"/>: also times a bare window's frames in the same run, for the ratio.</summary>
    public bool BenchFloor { get; init; }

    /// <summary>Draws every label and panel afresh each frame instead of from its cached texture (to compare pictures).</summary>
    public bool NoRenderCache { get; init; }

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

    /// <summary>Hours added to the date the game sees (a due bonus without waiting); 0 plays on the real date.</summary>
    public double ClockOffsetHours { get; init; }

    /// <summary>How the local test store answers purchases (confirm, approve, fail, pending); null takes the PurchaseMode setting.</summary>
    public string? Purchases { get; init; }

    public bool Help { get; init; }
}

/// <summary>The result of parsing: options, warnings to log (the run goes on), or an error (exit code 2).</summary>
public sealed record ParsedCommandLine(LaunchOptions Options, IReadOnlyList<string> Warnings, string? Error);

public static class CommandLine
{
    /// <summary>The help text, generated from the option definitions.</summary>
    public static string Usage => LazyUsage.Value;

    private static readonly Lazy<string> LazyUsage = new(() =>
    {
        var help = new Definitions().Root.Parse(["--help"], Parsing);
        var text = new StringWriter(CultureInfo.InvariantCulture);
        ((HelpAction)help.Action!).MaxWidth = 100;
        help.Invoke(new InvocationConfiguration { Output = text });
        // The generated columns pad wrapped lines with blanks at their ends.
        return string.Join('\n', text.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd()));
    });

    // No response files or bundled short options: every word is read as it is written.
    private static readonly ParserConfiguration Parsing = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var d = new Definitions();
        var parse = d.Root.Parse(args, Parsing);

        T Get<T>(Option<T> option) => parse.GetResult(option) is { } r && r.Errors.Any() ? default! : parse.GetValue(option)!;
        var o = new LaunchOptions
        {
            Theme = Get(d.Theme),
            DataDir = Get(d.DataDir),
            QuitAfter = Get(d.QuitAfter),
            Screenshot = Get(d.Screenshot),
            BenchFrames = Get(d.BenchFrames),
            BenchFloor = Get(d.BenchFloor),
            NoRenderCache = Get(d.NoRenderCache),
            Demo = Get(d.Demo),
            WindowSize = Get(d.Window),
            Server = Get(d.Server),
            OpenNotification = Get(d.OpenNotification),
            Stage = Get(d.Stage),
            ClockOffsetHours = Get(d.ClockOffset) ?? 0,
            Showcase = Get(d.Showcase),
            Purchases = Get(d.Purchases),
            Help = parse.GetResult(d.Help) is not null,
        };

        var error = FirstError(parse, args);
        if (error is null && o.BenchFloor && o.BenchFrames is null) error = "--bench-floor needs --bench-frames N";
        return new ParsedCommandLine(o, [], error);
    }

    /// <summary>The error of the left-most word that is wrong, as a reader goes through the line.</summary>
    private static string? FirstError(ParseResult parse, IReadOnlyList<string> args)
    {
        var found = new List<(int At, string Message)>();
        foreach (var word in parse.UnmatchedTokens)
            found.Add((IndexOf(args, a => a == word), $"unknown option '{word}'; run with --help for the options"));
        foreach (var e in parse.Errors)
        {
            if (e.SymbolResult is OptionResult { Option: var option })
                found.Add((IndexOf(args, a => option.Name == a || a.StartsWith(option.Name + "=", StringComparison.Ordinal) ||
                                              a.StartsWith(option.Name + ":", StringComparison.Ordinal)), e.Message));
            else if (e.SymbolResult is not CommandResult)
                found.Add((int.MaxValue, e.Message));
        }
        return found.Count == 0 ? null : found.MinBy(f => f.At).Message;
    }

    private static int IndexOf(IReadOnlyList<string> args, Func<string, bool> match)
    {
        for (int i = 0; i < args.Count; i++)
            if (match(args[i])) return i;
        return int.MaxValue;
    }

    /// <summary>The game's options. Each valued option takes its last value; one given without a value is its own error.</summary>
    private sealed class Definitions
    {
        public readonly Option<int> Theme = Valued("--theme", "0|1|2", "the cabinet: 0 Ambergrove, 1 Coralind, 2 Glintmoor",
            (string? v, out int theme, out string error) =>
            {
                // Refused like any other bad value: a player who asked for a theme would not notice a warning.
                theme = v is null ? 0 : TryTheme(v) ?? 0;
                error = $"--theme must be 0, 1 or 2 (got '{v ?? ""}')";
                return v is not null && TryTheme(v) is not null;
            });

        public readonly Option<string?> DataDir = Valued("--data-dir", "DIR",
            "where the player store and the log live (default: the user's data folder)",
            (string? v, out string? dir, out string error) => NotBlank(v, out dir, out error, "--data-dir needs a folder"));

        public readonly Option<double?> ClockOffset = Valued("--clock-offset", "HOURS",
            "move the game's date this many hours ahead (negative: back), to see a bonus that is due later",
            (string? v, out double? hours, out string error) =>
                Number(v, -87_600, 87_600, out hours, out error, $"--clock-offset needs a number of hours between -87600 and 87600 (got '{v ?? ""}')"));

        public readonly Option<double?> QuitAfter = Valued("--quit-after", "SECONDS",
            "quit this long after the game scene is first shown (0 = right after its first frame)",
            (string? v, out double? seconds, out string error) =>
                Number(v, 0, double.MaxValue, out seconds, out error, $"--quit-after needs a number of seconds, 0 or more (got '{v ?? ""}')"));

        public readonly Option<string?> Screenshot = Valued("--screenshot", "FILE", "write a PNG of the window just before quitting",
            (string? v, out string? file, out string error) => NotBlank(v, out file, out error, "--screenshot needs a file name"));

        public readonly Option<int?> BenchFrames = Valued("--bench-frames", "N",
            "draw N frames of the first scene flat out (no vsync), print the median and p99 frame time in ms and the frames " +
            "per second, then quit",
            (string? v, out int? frames, out string error) =>
            {
                frames = null;
                error = $"--bench-frames needs a whole number of frames, 1 or more (got '{v ?? ""}')";
                if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return false;
                frames = n;
                return true;
            });

        public readonly Option<bool> BenchFloor = Flag("--bench-floor",
            "with --bench-frames: also time bare frames of the same window (clear and swap only) in blocks between the " +
            "game's, and print both and their ratio");

        public readonly Option<bool> NoRenderCache = Flag("--no-render-cache",
            "draw labels and panels afresh every frame instead of from their cached textures (to compare pictures and times)");

        public readonly Option<bool> Demo = Flag("--demo",
            "attract mode: auto-spin starts a second after the game is shown (with --bench-frames, the frames measured are " +
            "those of a spinning machine)");

        public readonly Option<(int Width, int Height)?> Window = Valued("--window", "WxH",
            "the window's first size in pixels, for example 720x1280 (default: fitted to the monitor)",
            (string? v, out (int Width, int Height)? size, out string error) =>
            {
                size = TryWindowSize(v, out var s) ? s : null;
                error = $"--window needs WIDTHxHEIGHT in pixels, each 100 to 10000 (got '{v ?? ""}')";
                return size is not null;
            });

        public readonly Option<string?> Server = Valued("--server", "URL",
            "play against this game server (http:// or https://, the folder of its .php endpoints, for example " +
            "https://host/app/tamrin4/); its password is the setting ServerPassword in settings.json or OROVANE_SERVER_PASSWORD. " +
            "Without it and without a ServerUrl setting (or OROVANE_SERVER_URL) the game hosts its own server on 127.0.0.1",
            (string? v, out string? url, out string error) =>
            {
                var ok = TryServerUrl(v, out var u, out var why);
                (url, error) = (ok ? u : null, "--server " + why);
                return ok;
            });

        public readonly Option<string?> OpenNotification = Valued("--open-notification", "FILE",
            "start as if the player had opened a notification whose additional data is the JSON object in FILE",
            (string? v, out string? file, out string error) => NotBlank(v, out file, out error, "--open-notification needs a JSON file"));

        public readonly Option<string?> Stage = Valued("--stage", "NAME",
            "play the game into a state worth a picture, then quit (with --screenshot, the picture): " + string.Join(", ", Stages.Names),
            (string? v, out string? stage, out string error) =>
            {
                stage = v is not null && Stages.IsKnown(v) ? v : null;
                error = $"--stage needs one of {string.Join(", ", Stages.Names)} (got '{v ?? ""}')";
                return stage is not null;
            });

        public readonly Option<string?> Purchases = Valued("--purchases", "confirm|approve|fail|pending",
            "how the local test store answers a purchase: confirm (its sheet asks Buy or Cancel), approve (paid at once), " +
            "fail (refused, nothing charged) or pending (accepted, never paid); overrides the PurchaseMode setting",
            (string? v, out string? mode, out string error) =>
            {
                mode = LocalPurchaseService.TryParseMode(v, out var m) ? LocalPurchaseService.ModeName(m) : null;
                error = $"--purchases needs confirm, approve, fail or pending (got '{v ?? ""}')";
                return mode is not null;
            });

        public readonly Option<bool> Showcase = Flag("--showcase", "show the renderer's showcase of every kind of node instead of the game");

        public readonly HelpOption Help = new("--help", "-h") { Description = "show this text" };

        public readonly Command Root;

        public Definitions()
        {
            Root = new Command("Orovane.Desktop", "Orovane Slots: a social-casino slot machine (play coins only)")
            {
                Theme, DataDir, QuitAfter, Screenshot, BenchFrames, BenchFloor, NoRenderCache, Demo, Window, Server, OpenNotification, Stage, ClockOffset, Purchases, Showcase, Help,
            };
            // The game runs with no option at all; parsing is all this command is for.
            Root.SetAction(_ => 0);
        }
    }

    private delegate bool Reader<T>(string? value, out T result, out string error);

    /// <summary>A finite number between the bounds, or the error.</summary>
    private static bool Number(string? v, double min, double max, out double? number, out string error, string message)
    {
        number = null;
        error = message;
        if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double n)
            || !double.IsFinite(n) || n < min || n > max) return false;
        number = n;
        return true;
    }

    private static Option<T> Valued<T>(string name, string helpName, string description, Reader<T> read)
    {
        var option = new Option<T>(name) { HelpName = helpName, Description = description, Arity = ArgumentArity.ZeroOrMore };
        option.CustomParser = r =>
        {
            // A value that looks like an option is one whose own value was forgotten (--data-dir --demo
            // would make a folder "--demo"); a file of such a name can be given as ./--name.
            if (r.Tokens.FirstOrDefault(t => t.Value.StartsWith("--", StringComparison.Ordinal)) is { } swallowed)
            {
                r.AddError($"{name} needs a value before the next option (got '{swallowed.Value}')");
                return default!;
            }
            if (read(r.Tokens.Count == 0 ? null : r.Tokens[^1].Value, out var value, out var error)) return value;
            r.AddError(error);
            return default!;
        };
        return option;
    }

    private static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static bool NotBlank(string? v, out string? value, out string error, string message)
    {
        value = string.IsNullOrWhiteSpace(v) ? null : v;
        error = message;
        return value is not null;
    }

    private static int? TryTheme(string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int t) && t is >= 0 and <= 2 ? t : null;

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
}
