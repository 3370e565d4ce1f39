using System.Globalization;
using System.Text;
using Orovane.Game.Platform;

namespace Orovane.Game.Core;

/// <summary>Where the bonus game of a journaled spin stands.</summary>
public enum BonusStage
{
    /// <summary>The outcome starts no bonus game.</summary>
    None,

    /// <summary>The outcome starts the bonus game; its prize is not drawn yet.</summary>
    Due,

    /// <summary>The bonus game's prize is drawn and owed (see <see cref="SpinEntry.PrizePaid"/>).</summary>
    Drawn,
}

/// <summary>
/// One spin as the journal keeps it: what was charged, the drawn cells and what they are worth, and
/// which payments have reached the balance. A spin is open from its charge until <see cref="Closed"/>.
/// </summary>
public sealed record SpinEntry
{
    /// <summary>The spin's number: the SPINES count it was charged as.</summary>
    public long Id { get; init; }

    /// <summary>Coins charged for it.</summary>
    public long Bet { get; init; }

    /// <summary>The nine drawn cells (reel + 3 x row), -1 for a gap.</summary>
    public int[] Cells { get; init; } = new int[9];

    /// <summary>The line win multiple and its coins at <see cref="Bet"/>.</summary>
    public float Win { get; init; }

    public long WinCoins { get; init; }
    public bool WinPaid { get; init; }

    public BonusStage Bonus { get; init; }
    public float Prize { get; init; }
    public long PrizeCoins { get; init; }
    public bool PrizePaid { get; init; }

    /// <summary>Everything is paid and the win's celebration (with its report) has started.</summary>
    public bool Closed { get; init; }

    /// <summary>The balance before the charge; -1 when unknown (a record written before it was kept).</summary>
    public long Before { get; init; } = -1;

    /// <summary>The gap rate (HUECO) the outcome was drawn under; null when unknown.</summary>
    public int? Gap { get; init; }

    /// <summary>When the spin was charged, local time; null when unknown.</summary>
    public DateTime? At { get; init; }

    /// <summary>Coins drawn for this spin that the balance has not received yet.</summary>
    public long Owed => (WinPaid ? 0 : WinCoins) + (Bonus == BonusStage.Drawn && !PrizePaid ? PrizeCoins : 0);

    /// <summary>Every coin the spin is worth (line win and bonus prize), paid or not.</summary>
    public long Worth => WinCoins + (Bonus == BonusStage.Drawn ? PrizeCoins : 0);
}

/// <summary>
/// The spin journal: one Text key (<see cref="StoreKeys.SPIN_JOURNAL"/>) holding the last spin (open
/// or closed) and the level-up rewards not yet paid. Every change is written with the balance change it
/// goes with inside one <see cref="IPreferences.Batch"/>, so a kill leaves both or neither; at the next
/// start the game settles what the journal says is still owed. It keeps no copy in memory: each read
/// parses the stored text, so every part of the game sees the same journal.
/// </summary>
/// <remarks>
/// Stored format, fields separated by ';': <c>v1;spin=ID;bet=COINS;cells=C0,...,C8;win=MULTIPLE;
/// coins=COINS;winpaid=0|1;bonus=0|1|2;prize=MULTIPLE;prizecoins=COINS;prizepaid=0|1;closed=0|1;
/// rewards=COINS</c>, numbers invariant, floats round-trip. Without a spin yet the spin fields are absent.
/// A spin may also carry <c>before=COINS;gap=N;at=yyyy-MM-ddTHH:mm:ss</c> (after <c>prizepaid</c>);
/// records written before these were kept lack them and still read.
/// </remarks>
public sealed class SpinJournal(IPreferences prefs, ILog log)
{
    private const string Version = "v1";

    /// <summary>How the journal and the history write a spin's time.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    // Fields a spin may carry beyond the first twelve.
    private static readonly string[] Optional = ["before", "gap", "at"];

    /// <summary>The last spin journaled, open or closed; null before the first.</summary>
    public SpinEntry? Spin => Read().Spin;

    /// <summary>Level-up rewards in coins that no banner has paid yet.</summary>
    public long PendingRewards => Read().Rewards;

    /// <summary>The open spin, if any.</summary>
    public SpinEntry? Open => Spin is { Closed: false } s ? s : null;

    /// <summary>Journals a newly charged spin (call inside the charge's batch).</summary>
    public void Begin(SpinEntry entry) => Write(entry, Read().Rewards);

    /// <summary>Changes the open spin; nothing when none is open.</summary>
    public void Update(Func<SpinEntry, SpinEntry> change)
    {
        var (spin, rewards) = Read();
        if (spin is null || spin.Closed) return;
        Write(change(spin), rewards);
    }

    public void Close() => Update(s => s with { Closed = true });

    public void AddReward(long coins)
    {
        var (spin, rewards) = Read();
        Write(spin, rewards + coins);
    }

    /// <summary>A banner paid <paramref name="coins"/>: they are no longer pending.</summary>
    public void TakeReward(long coins)
    {
        var (spin, rewards) = Read();
        Write(spin, Math.Max(0, rewards - coins));
    }

    /// <summary>
    /// Checks the stored journal at start: a record that does not parse is logged, its text kept under
    /// <see cref="StoreKeys.SPIN_JOURNAL_BAD"/> and the journal started empty. Returns whether it was readable.
    /// </summary>
    public bool Check()
    {
        string text = prefs.GetString(StoreKeys.SPIN_JOURNAL);
        if (text.Length == 0 || TryParse(text, out _, out _)) return true;
        // The log sink escapes control characters; a long record is cut for the line.
        log.Error("SPIN JOURNAL MALFORMED, set aside: \"" + (text.Length > 200 ? text[..200] : text) + "\"");
        prefs.Batch(() =>
        {
            prefs.SetString(StoreKeys.SPIN_JOURNAL_BAD, text);
            prefs.DeleteKey(StoreKeys.SPIN_JOURNAL);
        });
        return false;
    }

    private (SpinEntry? Spin, long Rewards) Read()
    {
        string text = prefs.GetString(StoreKeys.SPIN_JOURNAL);
        return text.Length != 0 && TryParse(text, out var spin, out long rewards) ? (spin, rewards) : (null, 0);
    }

    private void Write(SpinEntry? spin, long rewards) => prefs.SetString(StoreKeys.SPIN_JOURNAL, Format(spin, rewards));

    public static string Format(SpinEntry? s, long rewards)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder(Version);
        if (s is not null)
        {
            b.Append(c, $";spin={s.Id};bet={s.Bet};cells={string.Join(",", s.Cells.Select(x => x.ToString(c)))}");
            b.Append(c, $";win={s.Win.ToString("R", c)};coins={s.WinCoins};winpaid={Bit(s.WinPaid)}");
            b.Append(c, $";bonus={(int)s.Bonus};prize={s.Prize.ToString("R", c)};prizecoins={s.PrizeCoins};prizepaid={Bit(s.PrizePaid)}");
            if (s.Before >= 0) b.Append(c, $";before={s.Before}");
            if (s.Gap is { } gap) b.Append(c, $";gap={gap}");
            if (s.At is { } at) b.Append(c, $";at={at.ToString(TimeFormat, c)}");
            b.Append(c, $";closed={Bit(s.Closed)}");
        }
        b.Append(c, $";rewards={rewards}");
        return b.ToString();
    }

    private static int Bit(bool b) => b ? 1 : 0;

    /// <summary>Reads a stored record; false for anything that is not exactly a version-1 record.</summary>
    public static bool TryParse(string text, out SpinEntry? spin, out long rewards)
    {
        spin = null;
        rewards = 0;
        if (!TryFields(text, Version, out var f)) return false;
        if (!f.TryGetValue("rewards", out var r) || !Long(r, out rewards) || rewards < 0) return false;
        if (f.Count == 1) return true;
        if (f.Count != 12 + Optional.Count(f.ContainsKey)) return false;

        var cellText = f.GetValueOrDefault("cells", "").Split(',');
        var cells = new int[9];
        if (cellText.Length != 9) return false;
        for (int i = 0; i < 9; i++)
            if (!int.TryParse(cellText[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out cells[i]) || cells[i] is < -1 or > 6) return false;

        if (!Long(f.GetValueOrDefault("spin", ""), out long id) || !Long(f.GetValueOrDefault("bet", ""), out long bet)
            || !Float(f.GetValueOrDefault("win", ""), out float win) || !Long(f.GetValueOrDefault("coins", ""), out long coins)
            || !Flag(f.GetValueOrDefault("winpaid", ""), out bool winPaid)
            || !int.TryParse(f.GetValueOrDefault("bonus", ""), NumberStyles.None, CultureInfo.InvariantCulture, out int bonus) || bonus > 2
            || !Float(f.GetValueOrDefault("prize", ""), out float prize) || !Long(f.GetValueOrDefault("prizecoins", ""), out long prizeCoins)
            || !Flag(f.GetValueOrDefault("prizepaid", ""), out bool prizePaid) || !Flag(f.GetValueOrDefault("closed", ""), out bool closed))
            return false;
        if (bet < 0 || coins < 0 || prizeCoins < 0) return false;
        long before = -1;
        int? gap = null;
        DateTime? at = null;
        if (f.TryGetValue("before", out var bt) && (!Long(bt, out before) || before < 0)) return false;
        if (f.TryGetValue("gap", out var gt))
        {
            if (!int.TryParse(gt, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int g)) return false;
            gap = g;
        }
        if (f.TryGetValue("at", out var att))
        {
            if (!TryTime(att, out var moment)) return false;
            at = moment;
        }
        spin = new SpinEntry
        {
            Id = id,
            Bet = bet,
            Cells = cells,
            Win = win,
            WinCoins = coins,
            WinPaid = winPaid,
            Bonus = (BonusStage)bonus,
            Prize = prize,
            PrizeCoins = prizeCoins,
            PrizePaid = prizePaid,
            Closed = closed,
            Before = before,
            Gap = gap,
            At = at,
        };
        return true;
    }

    /// <summary>
    /// Splits a stored record "VERSION;name=value;..." into its fields; false when the version differs,
    /// a field has no name or a name comes twice.
    /// </summary>
    public static bool TryFields(string text, string version, out Dictionary<string, string> fields)
    {
        fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var parts = text.Split(';');
        if (parts[0] != version) return false;
        foreach (var p in parts.Skip(1))
        {
            int eq = p.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !fields.TryAdd(p[..eq], p[(eq + 1)..])) return false;
        }
        return true;
    }

    /// <summary>Reads a time written in <see cref="TimeFormat"/>.</summary>
    public static bool TryTime(string s, out DateTime at) =>
        DateTime.TryParseExact(s, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out at);

    private static bool Long(string s, out long v) => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    private static bool Float(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= 0;

    private static bool Flag(string s, out bool v)
    {
        v = s == "1";
        return s is "0" or "1";
    }
}
