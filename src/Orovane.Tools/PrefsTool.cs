using System.Globalization;
using System.Text;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Platform.Local;

namespace Orovane.Tools;

/// <summary>
/// Reads and writes a theme's player store for support and tests. Exit codes: 0 done,
/// 1 the store cannot be used (missing, in use, damaged, write failed), 2 bad command line.
/// </summary>
public sealed class PrefsTool : ITool
{
    private const string Usage =
        """
        usage:
          prefs dump --theme N [--data-dir DIR]
              prints every stored key as KEY<TAB>type<TAB>value, one per line, sorted by key
          prefs set --theme N [--data-dir DIR] KEY TYPE VALUE
              writes one value; TYPE is int, long, float, bool or text

        options:
          --theme N        the theme (ID_APP) whose store to use: 0, 1 or 2
          --data-dir DIR   the game's data folder (default: the user's data folder + Orovane)
          --               everything after it is KEY TYPE VALUE, even if it starts with "--"

        Numbers are read and written in the invariant culture ("1.5", "-0", "NaN", "Infinity");
        floats are printed so they read back to the same value. bool is true or false. In dump
        output, text values have \ tab, newline, carriage return and other control characters
        escaped (\\ \t \n \r \uXXXX) so each entry stays on one line; set takes VALUE as it is.
        """;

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

    public int Run(string[] args)
    {
        if (args.Length == 0) return UsageError("missing sub-command (dump or set)");
        if (args[0] is "-h" or "--help" or "help")
        {
            _out.WriteLine(Usage);
            return 0;
        }

        var verb = args[0];
        if (verb is not ("dump" or "set")) return UsageError($"unknown sub-command '{verb}'");

        int? theme = null;
        string? dataDir = null;
        bool hold = false;
        var positional = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "-h" or "--help":
                    _out.WriteLine(Usage);
                    return 0;
                case "--":
                    positional.AddRange(args[(i + 1)..]);
                    i = args.Length;
                    break;
                case "--theme":
                    if (++i >= args.Length) return UsageError("--theme needs a value");
                    if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var t) || !DataPaths.IsKnownTheme(t))
                        return UsageError($"unknown theme '{args[i]}'; themes are 0 to {DataPaths.ThemeCount - 1}");
                    theme = t;
                    break;
                case "--data-dir":
                    if (++i >= args.Length || args[i].Length == 0) return UsageError("--data-dir needs a folder");
                    dataDir = args[i];
                    break;
                case "--hold" when verb == "set":
                    // For the crash test: after the write, say so and wait to be killed.
                    hold = true;
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) return UsageError($"unknown option '{a}'");
                    positional.Add(a);
                    break;
            }
        }
        if (theme is null) return UsageError("--theme N is required");

        return verb == "dump" ? Dump(theme.Value, dataDir, positional) : Set(theme.Value, dataDir, positional, hold);
    }

    private int Dump(int theme, string? dataDir, List<string> positional)
    {
        if (positional.Count > 0) return UsageError($"dump takes no arguments ('{positional[0]}')");
        // Looking must not create anything, not even the folder.
        var folder = dataDir is null ? DataPaths.DefaultDataDirectory() : Path.GetFullPath(dataDir);
        var path = Path.Combine(folder, DataPaths.StoreFileName(theme));
        try
        {
            using var store = SqlitePreferences.OpenForInspection(path, new TextLog(_err));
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

    private int Set(int theme, string? dataDir, List<string> positional, bool hold)
    {
        if (positional.Count != 3) return UsageError("set needs KEY TYPE VALUE");
        var (key, typeName, text) = (positional[0], positional[1], positional[2]);
        if (key.Length == 0 || key.Any(char.IsControl) || key.Any(char.IsWhiteSpace))
            return UsageError("KEY must be a non-empty word without blanks or control characters");
        if (ParseType(typeName) is not { } type)
            return UsageError($"unknown type '{typeName}'; types are int, long, float, bool, text");
        if (!TryParseValue(type, text, out var value, out var why))
            return UsageError($"'{text}' is not a valid {typeName}: {why}");

        try
        {
            var path = DataPaths.StoreFile(theme, dataDir);
            using var store = new SqlitePreferences(path, new TextLog(_err));
            switch (value)
            {
                case int v: store.SetInt(key, v); break;
                case long v: store.SetLong(key, v); break;
                case float v: store.SetFloat(key, v); break;
                case bool v: store.SetBool(key, v); break;
                case string v: store.SetString(key, v); break;
            }
            if (store.WriteFailures > 0)
            {
                _err.WriteLine($"prefs: {key} was not written to {path}");
                return 1;
            }
            if (hold)
            {
                _out.WriteLine("STORED");
                _out.Flush();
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

    private int UsageError(string message)
    {
        _err.WriteLine($"prefs: {message}");
        _err.WriteLine("run 'prefs --help' for usage");
        return 2;
    }

    internal static string TypeName(PrefType type) => type switch
    {
        PrefType.Int => "int",
        PrefType.Long => "long",
        PrefType.Float => "float",
        PrefType.Bool => "bool",
        _ => "text",
    };

    internal static PrefType? ParseType(string name) => name switch
    {
        "int" => PrefType.Int,
        "long" => PrefType.Long,
        "float" => PrefType.Float,
        "bool" => PrefType.Bool,
        "text" => PrefType.Text,
        _ => null,
    };

    internal static bool TryParseValue(PrefType type, string text, out object value, out string why)
    {
        var inv = CultureInfo.InvariantCulture;
        why = "";
        value = text;
        switch (type)
        {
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
                    why = "out of the range of a float";
                    return false;
                }
                value = f;
                return true;
            case PrefType.Float:
                why = "expected a number such as 1.5, -2E-05, NaN or Infinity";
                return false;
            case PrefType.Bool when text is "true" or "false":
                value = text == "true";
                return true;
            case PrefType.Bool:
                why = "expected true or false";
                return false;
            default:
                return true;
        }
    }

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
