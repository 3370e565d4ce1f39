using System.Globalization;
using System.Text;
using Orovane.Game.Platform;

namespace Orovane.Game.Core;

/// <summary>A payline that won in a spin (numbered from 1, as the cabinet shows them) and its coins.</summary>
public readonly record struct LineWin(int Line, long Coins);

/// <summary>One settled spin as the player can recall it.</summary>
public sealed record HistoryEntry
{
    /// <summary>The spin's number (its SPINES count).</summary>
    public long Spin { get; init; }

    /// <summary>When it was charged, local time.</summary>
    public DateTime At { get; init; }

    public long Bet { get; init; }

    /// <summary>The nine cells (reel + 3 x row), -1 for a gap.</summary>
    public int[] Cells { get; init; } = new int[9];

    /// <summary>The paylines that won, in line order.</summary>
    public IReadOnlyList<LineWin> Lines { get; init; } = [];

    /// <summary>The line win in coins.</summary>
    public long Win { get; init; }

    /// <summary>Whether the spin started the bonus game, and the prize it paid.</summary>
    public bool Bonus { get; init; }

    public long Prize { get; init; }

    /// <summary>The balance before the charge and after the line win and the bonus prize.</summary>
    public long Before { get; init; }

    public long After { get; init; }

    /// <summary>The gap rate (HUECO) the outcome was drawn under (below 0: no gaps).</summary>
    public int Gap { get; init; }

    /// <summary>Everything the spin paid.</summary>
    public long Paid => Win + Prize;
}

/// <summary>
/// The last <see cref="Capacity"/> settled spins of this theme, oldest first, in one Text key
/// (<see cref="StoreKeys.SPIN_HISTORY"/>), so each spin adds its entry in a single write: the one that
/// closes its journal. Like the journal it keeps no copy in memory.
/// </summary>
/// <remarks>
/// One entry per line: <c>h1;spin=ID;at=yyyy-MM-ddTHH:mm:ss;bet=COINS;cells=C0,...,C8;lines=L:COINS,...;
/// win=COINS;bonus=0|1;prize=COINS;before=COINS;after=COINS;gap=N</c>, numbers invariant. Lines that do not
/// read are logged and kept under <see cref="StoreKeys.SPIN_HISTORY_BAD"/>; the rest stays.
/// </remarks>
public sealed class SpinHistory(IPreferences prefs, ILog log)
{
    public const int Capacity = 100;
    private const string Version = "h1";

    /// <summary>The entries kept, oldest first; lines that do not read are skipped.</summary>
    public IReadOnlyList<HistoryEntry> Entries => Parse(prefs.GetString(StoreKeys.SPIN_HISTORY), out _);

    /// <summary>
    /// Adds a settled spin's entry (call inside the batch that closes its journal); the oldest goes past
    /// <see cref="Capacity"/>. An entry for the spin already last in the history is not added again.
    /// </summary>
    public void Append(HistoryEntry entry)
    {
        // Kept as text: only the last line is read (the start's Check has set aside what does not read).
        string text = prefs.GetString(StoreKeys.SPIN_HISTORY);
        int lastBreak = text.LastIndexOf('\n');
        if (text.Length > 0 && TryParse(text[(lastBreak + 1)..], out var last) && last.Spin == entry.Spin)
        {
            log.Warn($"SPIN {entry.Spin} already in the history");
            return;
        }
        int from = 0;
        if (text.Length > 0)
        {
            // Past the capacity the oldest lines go.
            int lines = text.AsSpan().Count('\n') + 1;
            for (int drop = lines + 1 - Capacity; drop > 0; drop--) from = text.IndexOf('\n', from) + 1;
        }
        string line = Format(entry);
        prefs.SetString(StoreKeys.SPIN_HISTORY, from >= text.Length ? line : string.Concat(text.AsSpan(from), "\n", line));
    }

    /// <summary>At start: lines that do not read are logged and set aside, the rest kept. Returns whether all read.</summary>
    public bool Check()
    {
        string text = prefs.GetString(StoreKeys.SPIN_HISTORY);
        Parse(text, out int bad);
        if (bad == 0) return true;
        prefs.Batch(() =>
        {
            var kept = ReadSettingAside();
            prefs.SetString(StoreKeys.SPIN_HISTORY, Format(kept));
        });
        return false;
    }

    private List<HistoryEntry> ReadSettingAside()
    {
        string text = prefs.GetString(StoreKeys.SPIN_HISTORY);
        var entries = Parse(text, out int bad);
        if (bad > 0)
        {
            log.Error($"SPIN HISTORY MALFORMED, {bad} line(s) set aside: \"" + (text.Length > 200 ? text[..200] : text) + "\"");
            prefs.SetString(StoreKeys.SPIN_HISTORY_BAD, text);
        }
        return entries;
    }

    public static string Format(IEnumerable<HistoryEntry> entries) => string.Join("\n", entries.Select(Format));

    public static string Format(HistoryEntry e)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder(Version, 128);
        b.Append(c, $";spin={e.Spin};at={e.At.ToString(SpinJournal.TimeFormat, c)};bet={e.Bet}");
        b.Append(";cells=").AppendJoin(',', e.Cells.Select(x => x.ToString(c)));
        b.Append(";lines=").AppendJoin(',', e.Lines.Select(l => string.Create(c, $"{l.Line}:{l.Coins}")));
        b.Append(c, $";win={e.Win};bonus={(e.Bonus ? 1 : 0)};prize={e.Prize};before={e.Before};after={e.After};gap={e.Gap}");
        return b.ToString();
    }

    /// <summary>Every entry that reads, oldest first; <paramref name="bad"/> counts the lines that do not.</summary>
    public static List<HistoryEntry> Parse(string text, out int bad)
    {
        bad = 0;
        var entries = new List<HistoryEntry>();
        if (text.Length == 0) return entries;
        foreach (var line in text.Split('\n'))
        {
            if (TryParse(line, out var e)) entries.Add(e);
            else bad++;
        }
        return entries;
    }

    /// <summary>Reads one stored entry; false for anything that is not exactly a version-1 entry.</summary>
    public static bool TryParse(string line, out HistoryEntry entry)
    {
        entry = null!;
        if (!SpinJournal.TryFields(line, Version, out var f) || f.Count != 11) return false;
        var cellText = f.GetValueOrDefault("cells", "").Split(',');
        if (cellText.Length != 9) return false;
        var cells = new int[9];
        for (int i = 0; i < 9; i++)
            if (!int.TryParse(cellText[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out cells[i]) || cells[i] is < -1 or > 6) return false;

        var lines = new List<LineWin>();
        string lineText = f.GetValueOrDefault("lines", "");
        if (lineText.Length > 0)
            foreach (var part in lineText.Split(','))
            {
                int colon = part.IndexOf(':', StringComparison.Ordinal);
                if (colon <= 0 || !int.TryParse(part[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1 or > 5
                    || !Whole(part[(colon + 1)..], out long coins)) return false;
                lines.Add(new LineWin(n, coins));
            }

        if (!Whole(f.GetValueOrDefault("spin", ""), out long spin) || !SpinJournal.TryTime(f.GetValueOrDefault("at", ""), out var at)
            || !Whole(f.GetValueOrDefault("bet", ""), out long bet) || !Whole(f.GetValueOrDefault("win", ""), out long win)
            || f.GetValueOrDefault("bonus", "") is not ("0" or "1") || !Whole(f.GetValueOrDefault("prize", ""), out long prize)
            || !Whole(f.GetValueOrDefault("before", ""), out long before) || !Whole(f.GetValueOrDefault("after", ""), out long after)
            || !int.TryParse(f.GetValueOrDefault("gap", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int gap))
            return false;
        entry = new HistoryEntry
        {
            Spin = spin,
            At = at,
            Bet = bet,
            Cells = cells,
            Lines = lines,
            Win = win,
            Bonus = f["bonus"] == "1",
            Prize = prize,
            Before = before,
            After = after,
            Gap = gap,
        };
        return true;
    }

    private static bool Whole(string s, out long v) => long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}
