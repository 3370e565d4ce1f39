using System.Globalization;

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
                                 and p99 frame time in ms, then quit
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

    private static ParsedCommandLine Fail(LaunchOptions o, List<string> warnings, string error) => new(o, warnings, error);
}
