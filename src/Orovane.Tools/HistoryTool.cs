using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Tools;

/// <summary>
/// Prints a theme's spin history, newest first, as a table or as JSON. Exit codes: 0 printed (an
/// empty history too), 1 the store cannot be read (missing, in use, damaged), 2 bad command line.
/// </summary>
public sealed class HistoryTool : ITool
{
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    public HistoryTool() : this(Console.Out, Console.Error) { }

    internal HistoryTool(TextWriter output, TextWriter error)
    {
        _out = output;
        _err = error;
    }

    public string Name => "history";

    public string Summary => "print a theme's last spins, newest first";

    public Command CreateCommand()
    {
        var theme = ToolArgs.StoreTheme("the theme (ID_APP) whose history to print: 0, 1 or 2");
        var dataDir = ToolArgs.DataDir();
        var json = ToolArgs.Flag("--json", "print a JSON array of every entry with all its fields instead of the table");
        var command = new Command(Name, Summary + ": time, bet, cells, winning lines, win, bonus prize, balance before and after, gap rate")
        {
            theme, dataDir, json,
        };
        command.SetAction(p => Print(p.GetValue(theme), p.GetValue(dataDir), p.GetValue(json)));
        return command;
    }

    private int Print(int theme, string? dataDir, bool json)
    {
        var path = ToolArgs.StorePath(theme, dataDir);
        if (!File.Exists(path))
        {
            _err.WriteLine($"history: there is no player store for theme {theme} at {path}");
            return 1;
        }
        string text;
        try
        {
            using var store = SqlitePreferences.OpenForInspection(path, new TextLog(_err));
            text = store.GetString(StoreKeys.SPIN_HISTORY);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"history: {ex.Message}");
            return 1;
        }

        var entries = SpinHistory.Parse(text, out int bad);
        entries.Reverse();
        if (bad > 0) _err.WriteLine($"history: {bad} stored line(s) of the history do not read and are left out");
        if (json) _out.Write(Json(entries));
        else if (entries.Count == 0) _out.WriteLine($"no spins in the history of theme {theme} ({path})");
        else _out.Write(Table(entries, theme));
        _out.Flush();
        return 0;
    }

    private static string N(long v) => Fmt.N0(v);

    /// <summary>A cell grid on one line, rows top to bottom: a symbol's number, '-' for a gap.</summary>
    internal static string Cells(int[] cells)
    {
        var b = new StringBuilder(11);
        for (int row = 0; row < 3; row++)
        {
            if (row > 0) b.Append(' ');
            for (int reel = 0; reel < 3; reel++)
            {
                int s = cells[reel + 3 * row];
                b.Append(s < 0 ? '-' : (char)('0' + s));
            }
        }
        return b.ToString();
    }

    internal static string Table(IReadOnlyList<HistoryEntry> entries, int theme)
    {
        string[] head = ["SPIN", "TIME", "BET", "CELLS", "LINES", "WIN", "BONUS", "BEFORE", "AFTER", "GAP"];
        var rows = entries.Select(e => new[]
        {
            e.Spin.ToString(CultureInfo.InvariantCulture),
            e.At.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            N(e.Bet),
            Cells(e.Cells),
            e.Lines.Count == 0 ? "-" : string.Join(" ", e.Lines.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Line}:{N(l.Coins)}"))),
            N(e.Win),
            e.Bonus ? "+" + N(e.Prize) : "-",
            N(e.Before),
            N(e.After),
            e.Gap.ToString(CultureInfo.InvariantCulture),
        }).ToList();
        var width = head.Select((h, i) => Math.Max(h.Length, rows.Max(r => r[i].Length))).ToArray();
        // Numbers right-aligned, words left.
        bool[] right = [true, false, true, false, false, true, true, true, true, true];
        var b = new StringBuilder();
        void Line(string[] cols)
        {
            for (int i = 0; i < cols.Length; i++)
            {
                if (i > 0) b.Append("  ");
                b.Append(right[i] ? cols[i].PadLeft(width[i]) : cols[i].PadRight(width[i]));
            }
            b.Length = b.ToString().TrimEnd().Length;
            b.Append('\n');
        }
        Line(head);
        foreach (var r in rows) Line(r);
        var symbols = ThemeSymbols.For(theme);
        b.Append("cells: top middle bottom row, reels left to right; ")
            .AppendJoin(", ", symbols.Select((s, i) => string.Create(CultureInfo.InvariantCulture, $"{i} {s.Name}")))
            .Append(", - a gap\n");
        return b.ToString();
    }

    internal static string Json(IReadOnlyList<HistoryEntry> entries)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteNumber("spin", e.Spin);
                w.WriteString("time", e.At.ToString(SpinJournal.TimeFormat, CultureInfo.InvariantCulture));
                w.WriteNumber("bet", e.Bet);
                w.WriteStartArray("cells");
                foreach (int c in e.Cells) w.WriteNumberValue(c);
                w.WriteEndArray();
                w.WriteStartArray("lines");
                foreach (var l in e.Lines)
                {
                    w.WriteStartObject();
                    w.WriteNumber("line", l.Line);
                    w.WriteNumber("coins", l.Coins);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteNumber("win", e.Win);
                w.WriteBoolean("bonus", e.Bonus);
                w.WriteNumber("prize", e.Prize);
                w.WriteNumber("balanceBefore", e.Before);
                w.WriteNumber("balanceAfter", e.After);
                w.WriteNumber("gap", e.Gap);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
