using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Orovane.Platform.Local;

namespace Orovane.Tools;

/// <summary>
/// The options the tools share the shape of. A valued option takes its last value ("--x 1 --x 2" is 2);
/// one given without a value, or with a value it cannot read, is a usage error with the option's own message.
/// </summary>
internal static class ToolArgs
{
    /// <summary>An option read by <paramref name="read"/>, which throws <see cref="ArgumentException"/> for a bad value.</summary>
    public static Option<T> Valued<T>(string name, string helpName, string description, Func<string, T> read, string? missing = null)
    {
        var option = new Option<T>(name) { HelpName = helpName, Description = description, Arity = ArgumentArity.ZeroOrMore };
        option.CustomParser = r =>
        {
            try
            {
                if (r.Tokens.Count == 0) throw new ArgumentException(missing ?? $"{name} needs a value");
                return read(r.Tokens[^1].Value);
            }
            catch (ArgumentException ex)
            {
                r.AddError(ex.Message);
                return default!;
            }
        };
        return option;
    }

    /// <summary>"--theme N", required: a theme the game knows.</summary>
    public static Option<int> StoreTheme(string description)
    {
        var theme = Valued("--theme", "N", description, v =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var t) && DataPaths.IsKnownTheme(t)
                ? t
                : throw new ArgumentException($"unknown theme '{v}'; themes are 0 to {DataPaths.ThemeCount - 1}"));
        theme.Required = true;
        return theme;
    }

    /// <summary>"--data-dir DIR": the game's data folder, the user's own when absent.</summary>
    public static Option<string?> DataDir() =>
        Valued<string?>("--data-dir", "DIR", "the game's data folder (default: the user's data folder + Orovane)",
            v => v.Length == 0 ? throw new ArgumentException("--data-dir needs a folder") : v, missing: "--data-dir needs a folder");

    /// <summary>Where a theme's player store is, worked out without creating anything (not even the folder): looking must not.</summary>
    public static string StorePath(int theme, string? dataDir)
    {
        var folder = dataDir is null ? DataPaths.DefaultDataDirectory() : Path.GetFullPath(dataDir);
        return Path.Combine(folder, DataPaths.StoreFileName(theme));
    }

    public static Option<T> Valued<T>(string name, string helpName, string description, T fallback, Func<string, T> read, string? missing = null)
    {
        var option = Valued(name, helpName, description, read, missing);
        option.DefaultValueFactory = _ => fallback;
        return option;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; "10M" and "2k" are ten million and two thousand.</summary>
    public static Option<long> Long(string name, string helpName, string description, long fallback,
        long min = long.MinValue, long max = long.MaxValue) =>
        Valued(name, helpName, description, fallback, v => Whole(name, v, min, max));

    public static Option<int> Int(string name, string helpName, string description, int fallback,
        int min = int.MinValue, int max = int.MaxValue) =>
        Valued(name, helpName, description, fallback, v => (int)Whole(name, v, min, max));

    /// <summary>A whole number with no default: null when the option is not given.</summary>
    public static Option<long?> OptionalLong(string name, string helpName, string description,
        long min = long.MinValue, long max = long.MaxValue) =>
        Valued<long?>(name, helpName, description, v => Whole(name, v, min, max));

    public static Option<int?> OptionalInt(string name, string helpName, string description,
        int min = int.MinValue, int max = int.MaxValue) =>
        Valued<int?>(name, helpName, description, v => (int)Whole(name, v, min, max));

    public static Option<string> Text(string name, string helpName, string description, string fallback) =>
        Valued(name, helpName, description, fallback, v => v);

    public static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static long Whole(string name, string v, long min, long max)
    {
        if (!long.TryParse(v.Replace("_", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
        {
            // allow 10M / 2k style counts
            double mult = v.EndsWith('M') ? 1e6 : v.EndsWith('k') ? 1e3 : 0;
            if (mult == 0 || !double.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                throw new ArgumentException($"{name} is not a whole number: '{v}'");
            n = (long)Math.Round(d * mult);
        }
        if (n < min || n > max) throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"{name} must be from {min} to {max}"));
        return n;
    }

    /// <summary>
    /// One line of how <paramref name="verb"/> of <paramref name="tool"/> is written, from their definitions:
    /// "prefs set --theme N [--data-dir DIR] KEY TYPE VALUE". Hidden options are left out.
    /// </summary>
    public static string Synopsis(Command tool, Command verb)
    {
        var words = new List<string> { tool.Name, verb.Name };
        foreach (var o in tool.Options.Where(o => o.Recursive).Concat(verb.Options))
        {
            if (o.Hidden || o is HelpOption) continue;
            var written = o.Arity.MaximumNumberOfValues == 0 ? o.Name : $"{o.Name} {o.HelpName ?? o.Name.TrimStart('-').ToUpperInvariant()}";
            words.Add(o.Required ? written : $"[{written}]");
        }
        words.AddRange(verb.Arguments.Where(a => !a.Hidden).Select(a => a.HelpName ?? a.Name));
        return string.Join(' ', words);
    }
}
