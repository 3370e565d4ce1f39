using System.Globalization;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Tournaments;

/// <summary>The arithmetic of a tournament: pool, prizes, which rows a player sees, the marquee line.</summary>
public static class TournamentRules
{
    /// <summary>The rows a player is shown: four consecutive positions, the player second where possible.</summary>
    public const int Rows = 4;

    /// <summary>The client keeps pool and prizes in 32-bit integers.</summary>
    public static long Pool(long basePool, long perPlayer, int players)
    {
        var pool = basePool + perPlayer * (long)players;
        return Math.Clamp(pool, 0, int.MaxValue);
    }

    /// <summary>Prize of a 1-based position; 0 outside the paid positions.</summary>
    public static long Prize(long pool, IReadOnlyList<int> percents, int position)
    {
        if (position < 1 || position > percents.Count) return 0;
        return pool * percents[position - 1] / 100;
    }

    /// <summary>First 1-based position of the window of rows shown to a player at <paramref name="myPosition"/>.</summary>
    public static int WindowStart(int myPosition, int players)
    {
        if (players <= Rows || myPosition <= 1) return 1;
        return Math.Clamp(myPosition - 1, 1, players - Rows + 1);
    }

    /// <summary>The tournament of sequence number <paramref name="seq"/> starting at <paramref name="starts"/>.</summary>
    public static NewTournament Plan(long seq, DateTimeOffset starts, TournamentConfig config) =>
        new(seq, NameFor(seq, config.Names), starts, starts.AddMinutes(config.Minutes), config.BasePool,
            config.PoolPerPlayer, config.PrizePercents);

    /// <summary>Name of the tournament with sequence number <paramref name="seq"/>.</summary>
    public static string NameFor(long seq, IReadOnlyList<string> names) =>
        names.Count == 0 ? "TOURNAMENT" : names[(int)(seq % names.Count)];

    /// <summary>
    /// The marquee line: opening words, separator, running name, next name, seconds to it, the one after,
    /// seconds to that, closing words; eight pieces joined by "@" (no piece may contain "@").
    /// </summary>
    public static string MarqueeLine(string running, string next1, int next1Seconds, string next2, int next2Seconds)
    {
        string[] pieces =
        [
            "NOW PLAYING:", "   *   ", Clean(running), Clean(next1),
            next1Seconds.ToString(CultureInfo.InvariantCulture), Clean(next2),
            next2Seconds.ToString(CultureInfo.InvariantCulture), "   *   GOOD LUCK!",
        ];
        return string.Join('@', pieces);
    }

    private static string Clean(string name) => name.Replace('@', ' ');

    /// <summary>A tournament or display name the operator may set: short, no line separators or quotes.</summary>
    public static bool IsValidName(string name) =>
        name.Length is > 0 and <= 32 && name.Trim().Length == name.Length &&
        name.All(c => !char.IsControl(c) && c is not ('@' or '"' or '\\' or ','));

    public static bool IsValid(TournamentConfig config, out string error)
    {
        error = "";
        if (config.Minutes is < 1 or > 7 * 24 * 60) error = "minutes must be 1 to 10080";
        else if (config.Names.Count == 0 || !config.Names.All(IsValidName))
            error = "names must be 1 to 32 characters without '@', ',', quotes, backslashes or control characters";
        else if (config.BasePool is < 0 or > int.MaxValue || config.PoolPerPlayer is < 0 or > 100_000_000)
            error = "pool values out of range";
        else if (config.PrizePercents.Count is 0 or > 100 || config.PrizePercents.Any(p => p < 0) ||
                 config.PrizePercents.Sum() > 100)
            error = "prize percents must be 1 to 100 non-negative values adding up to at most 100";
        else if (config.Rivals is < 0 or > Rivals.MaxCount)
            error = $"rivals must be 0 to {Rivals.MaxCount}";
        return error.Length == 0;
    }
}
