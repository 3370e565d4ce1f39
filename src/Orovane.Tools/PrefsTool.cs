/*
 * Builds the prefs command: dump prints the values stored for a theme, and set writes one.
 * CreateCommand declares the words and options and wires each verb to Dump or Set, which open the
 * store, do the work and turn the outcome into an exit code. Set runs its words through ParseType
 * and TryParseValue before it opens the store; Dump runs each entry through TypeName and
 * FormatValue. Bad command words leave as ArgumentException, while IOException and
 * UnauthorizedAccessException from the store become code 1.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Tools;

/// <summary>
/// Reads and writes a theme's player store for support and tests. Exit codes: 0 done,
/// 1 the store cannot be used (missing, in use, damaged, write failed), 2 bad command line.
/// </summary>
public sealed class PrefsTool : ITool
{
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    public PrefsTool() : this(Console.Out, Console.Error) { }

    internal PrefsTool(TextWriter output, TextWriter error)
    {
        _out = output;
        _err = error;
    }

    public string Name => "prefs";

    public string Summary => "dump or set values of a theme's player store";

    public bool OneHelpPage => true;

    public Command CreateCommand()
    {
        var theme = ToolArgs.StoreTheme("the theme (ID_APP) whose store to use: 0, 1 or 2");
        // Recursive lets the option be written after the verb too, as in "prefs dump --theme 1";
        // ToolArgs.Synopsis also lists only the tool's recursive options.
        theme.Recursive = true;
        var dataDir = ToolArgs.DataDir();
        dataDir.Recursive = true;

        var dump = new Command("dump",
            "prints every stored key as KEY<TAB>type<TAB>value, one per line, sorted by key; floats are printed so they read " +
            @"back to the same value, and text values have \, tab, newline, carriage return and other control characters escaped " +
            @"(\\ \t \n \r \uXXXX) so each entry stays on one line");
        dump.SetAction(p => Dump(p.GetValue(theme), p.GetValue(dataDir)));

        var key = new Argument<string>("KEY") { Description = "the stored key" };
        var type = new Argument<string>("TYPE") { Description = "int, long, float, bool or text" };
        var value = new Argument<string>("VALUE") { Description = "the value, taken as it is" };
        // For the crash test: after the write, say so and wait to be killed.
        var hold = new Option<bool>("--hold") { Hidden = true, Arity = ArgumentArity.Zero };
        var set = new Command("set",
            "writes one value; TYPE is int, long, float, bool or text. Numbers are read in the invariant culture (\"1.5\", " +
            "\"-0\", \"NaN\", \"Infinity\"), bool is true or false. After \"--\" the words are KEY TYPE VALUE even if one starts with \"--\"")
        {
            key, type, value, hold,
        };
        set.SetAction(p =>
        {
            // A word like "--verbose" that no option takes lands among KEY TYPE VALUE: it is an unknown option unless it came after "--".
            var words = new[] { key, type, value }.SelectMany(a => p.GetResult(a)?.Tokens ?? []).ToHashSet(ReferenceEqualityComparer.Instance);
            // Tokens are matched by reference, so a word is judged by its own place on the line
            // even if the same text occurs elsewhere. Only two dashes count: -5 passes as a value,
            // --loud throws, and --loud after the bare "--" is stored.
            foreach (var token in p.Tokens.TakeWhile(t => t.Type != TokenType.DoubleDash))
                if (words.Contains(token) && token.Value.StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"unknown option '{token.Value}'");
            return Set(p.GetValue(theme), p.GetValue(dataDir), p.GetValue(key)!, p.GetValue(type)!, p.GetValue(value)!, p.GetValue(hold));
        });

        return new Command(Name, Summary) { theme, dataDir, dump, set };
    }

    /// <summary>
    /// A plain surplus word gets a message about the verb's own form: "dump extra" yields "dump
    /// takes no arguments ('extra')". Words with two dashes, and other commands, take the shared
    /// wording.
    /// </summary>
    public string UnknownWord(Command command, string word) =>
        word.StartsWith("--", StringComparison.Ordinal) || command.Name is not ("dump" or "set") ? ToolsCli.UnknownWord(command, word)
        : command.Name == "dump" ? $"dump takes no arguments ('{word}')"
        : "set needs KEY TYPE VALUE";

    private int Dump(int theme, string? dataDir)
    {
        var path = ToolArgs.StorePath(theme, dataDir);
        try
        {
            using var store = SqlitePreferences.OpenForInspection(path, new TextLog(_err));
            // Rows are gathered first, so a store that fails halfway prints no partial dump. They
            // keep the order Entries gives; nothing here sorts them.
            var text = new StringBuilder();
            foreach (var entry in store.Entries())
                text.Append(entry.Key).Append('\t').Append(TypeName(entry.Type)).Append('\t').Append(FormatValue(entry)).Append('\n');
            _out.Write(text.ToString());
            _out.Flush();
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"prefs: {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The words are checked outside the try and before the path is worked out, so a usage error
    /// reaches the caller as an exception and leaves the store untouched.
    /// </summary>
    private int Set(int theme, string? dataDir, string key, string typeName, string text, bool hold)
    {
        // Dump prints keys unescaped, so a tab or newline inside one would break its line format.
        if (key.Length == 0 || key.Any(char.IsControl) || key.Any(char.IsWhiteSpace))
            throw new ArgumentException("KEY must be a non-empty word without blanks or control characters");
        if (ParseType(typeName) is not { } type)
            throw new ArgumentException($"unknown type '{typeName}'; types are int, long, float, bool, text");
        if (!TryParseValue(type, text, out var value, out var why))
            throw new ArgumentException($"'{text}' is not a valid {typeName}: {why}");

        try
        {
            var path = DataPaths.StoreFile(theme, dataDir);
            using var store = new SqlitePreferences(path, new TextLog(_err));
            store.SetValue(key, value);
            // A failed write shows in this count, so without the check a lost value would still
            // exit with 0. The store was opened just above, so the count belongs to this command.
            if (store.WriteFailures > 0)
            {
                _err.WriteLine($"prefs: {key} was not written to {path}");
                return 1;
            }
            if (hold)
            {
                // Printed only after the write check, and flushed so that a process reading
                // through a pipe sees it before the sleep.
                _out.WriteLine("STORED");
                _out.Flush();
                // The store is still open here, since its using scope has not ended; a kill
                // therefore skips the disposal.
                Thread.Sleep(Timeout.Infinite);
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"prefs: {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Gives the same words ParseType reads; a type outside the first four prints as text.
    /// </summary>
    internal static string TypeName(PrefType type) => type switch
    {
        PrefType.Int => "int",
        PrefType.Long => "long",
        PrefType.Float => "float",
        PrefType.Bool => "bool",
        _ => "text",
    };

    /// <summary>
    /// The match is exact and case-sensitive: "Int" gives null, which Set reports as an unknown
    /// type.
    /// </summary>
    internal static PrefType? ParseType(string name) => name switch
    {
        "int" => PrefType.Int,
        "long" => PrefType.Long,
        "float" => PrefType.Float,
        "bool" => PrefType.Bool,
        "text" => PrefType.Text,
        _ => null,
    };

    /// <summary>
    /// On success value holds exactly an int, long, float, bool or string, the types FormatValue
    /// tells apart. On failure it still holds the input text, and why says what was expected.
    /// </summary>
    internal static bool TryParseValue(PrefType type, string text, out object value, out string why)
    {
        var inv = CultureInfo.InvariantCulture;
        why = "";
        value = text;
        // Each type but text has a guarded case for good input, then a plain one for the rest:
        // "12x" as int fails the guard and lands in the plain case.
        switch (type)
        {
            // Only a leading sign is allowed, so "+5" passes while " 5" and "1,000" fail.
            // 2147483648 overflows here but is valid as a long.
            case PrefType.Int when int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var i):
                value = i;
                return true;
            case PrefType.Int:
                why = "expected a whole number from -2147483648 to 2147483647";
                return false;
            case PrefType.Long when long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var l):
                value = l;
                return true;
            case PrefType.Long:
                why = "expected a whole number from -9223372036854775808 to 9223372036854775807";
                return false;
            case PrefType.Float when float.TryParse(text, NumberStyles.Float, inv, out var f):
                // .NET reads a too-large number as infinity; only an explicit infinity may become one.
                if (float.IsInfinity(f) && !text.Trim().TrimStart('+', '-').Equals("Infinity", StringComparison.OrdinalIgnoreCase))
                {
                    // "1e39" ends here, as a float stops near 3.4E38; "-Infinity" passes because
                    // its sign is trimmed before the comparison.
                    why = "out of the range of a float";
                    return false;
                }
                value = f;
                return true;
            case PrefType.Float:
                why = "expected a number such as 1.5, -2E-05, NaN or Infinity";
                return false;
            // Only the lowercase words count, so "True" and "1" are refused.
            case PrefType.Bool when text is "true" or "false":
                value = text == "true";
                return true;
            case PrefType.Bool:
                why = "expected true or false";
                return false;
            // Text needs no check, even when empty: value was set to it at the top.
            default:
                return true;
        }
    }

    /// <summary>
    /// Works from the runtime type of the value, not the entry's Type. "R" writes a float so that
    /// it parses back to the same number, and a null prints as nothing.
    /// </summary>
    internal static string FormatValue(PrefEntry entry) => entry.Value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => Escape(s),
        var other => Convert.ToString(other, CultureInfo.InvariantCulture) ?? "",
    };

    private static string Escape(string s)
    {
        // Text with nothing to escape is returned unchanged. The backslash counts as well, so a
        // typed \n prints as \\n and cannot be confused with a real newline.
        if (!s.Any(c => c == '\\' || char.IsControl(c))) return s;
        var b = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            switch (c)
            {
                case '\\': b.Append(@"\\"); break;
                case '\t': b.Append(@"\t"); break;
                case '\n': b.Append(@"\n"); break;
                case '\r': b.Append(@"\r"); break;
                default:
                    if (char.IsControl(c)) b.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }
}
