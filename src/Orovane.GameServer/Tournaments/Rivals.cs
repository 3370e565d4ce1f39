using System.Globalization;

namespace Orovane.GameServer.Tournaments;

/// <summary>
/// The simulated rivals the operator may switch on: their names, when each joins a tournament and the
/// points it has earned by a given time. Everything here is a pure function of the rival's player id, the
/// tournament's sequence number and times stored in the database, so every process computes the same
/// points for the same moment and a restart changes nothing.
/// </summary>
public static class Rivals
{
    /// <summary>Every rival's shown name starts with this; the client draws such a row with a robot badge.</summary>
    public const string NamePrefix = "CPU ";

    /// <summary>The most rivals the operator may switch on.</summary>
    public const int MaxCount = 500;

    /// <summary>The longest shown name, the prefix included.</summary>
    public const int MaxNameLength = 14;

    /// <summary>A rival's picture: the client draws one of its built-in avatars (from the row's id).</summary>
    public const string Avatar = "0";

    /// <summary>Rivals that join at once when a tournament starts (or the rivals are switched on), so the table is full.</summary>
    public const int JoinAtOnce = 3;

    /// <summary>The rest join spread over this share of the tournament's planned length.</summary>
    public const double JoinWindow = 0.4;

    // At most six letters, so that "CPU " + name + " 125" stays within the client's row.
    private static readonly string[] FirstNames =
    [
        "Rita", "Hugo", "Nora", "Leo", "Ines", "Omar", "Vera", "Pablo", "Mia", "Tomas",
        "Lena", "Bruno", "Sofia", "Ivan", "Clara", "Marco", "Elsa", "Diego", "Ada", "Felix",
        "Greta", "Jonas", "Lucia", "Nico", "Olga", "Pedro", "Rosa", "Sam", "Tess", "Victor",
        "Wanda", "Yara", "Zoe", "Milo", "Iris", "Otto", "Luz", "Raul", "Ava", "Emil",
    ];

    /// <summary>The shown name of the rival of <paramref name="slot"/> (1-based); a number tells apart rivals past the list.</summary>
    public static string NameOf(long slot)
    {
        var index = Math.Max(0, slot - 1);
        var name = NamePrefix + FirstNames[index % FirstNames.Length];
        var round = index / FirstNames.Length;
        return round == 0 ? name : name + " " + (round + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// When the rival of <paramref name="slot"/> out of <paramref name="count"/> joins: the first few at
    /// <paramref name="origin"/>, the others one after another, each at a varied moment of its own share of
    /// the window, so the player count keeps rising while a player watches.
    /// </summary>
    public static DateTimeOffset JoinsAt(int slot, int count, long seq, DateTimeOffset origin, TimeSpan window)
    {
        if (slot <= JoinAtOnce || count <= JoinAtOnce || window <= TimeSpan.Zero) return origin;
        var share = window.TotalSeconds / (count - JoinAtOnce);
        var offset = share * (slot - JoinAtOnce - 1 + Unit(Mix((ulong)slot, (ulong)seq, 0x5EED)));
        return origin.AddSeconds(Math.Floor(offset));
    }

    /// <summary>How a rival plays: its rate and the shape of its bursts.</summary>
    internal enum Style { Steady, Bursty, Strong }

    /// <summary>Seconds of one stretch at a steady intensity.</summary>
    private const int Stretch = 30;

    /// <summary>Stretches with an intensity of their own; after them a rival earns at its plain rate (no tournament lasts that long with rivals in view).</summary>
    private const int VariedStretches = 480;

    internal static (Style Style, double Rate) StyleOf(long playerId, long seq)
    {
        var seed = Mix((ulong)playerId, (ulong)seq, 0xC0FFEE);
        var kind = Unit(seed);
        var spread = Unit(Mix(seed, 1, 2));
        // Points per second. A player who bets normally (bet index 3 to 5 of the experience ladder, 8 to
        // 25 points per unit of win, about 20 spins a minute) earns some 2 to 8 a second: steady rivals
        // span that, bursty ones sprint past and fall back, a few strong ones are hard to catch.
        return kind switch
        {
            < 0.1 => (Style.Strong, 12 * Math.Pow(2.5, spread)),
            < 0.4 => (Style.Bursty, 2 * Math.Pow(6, spread)),
            _ => (Style.Steady, 0.8 * Math.Pow(10, spread)),
        };
    }

    /// <summary>A stretch's intensity; over many stretches it averages about 1.</summary>
    private static double Intensity(Style style, ulong seed, int stretch)
    {
        var u = Unit(Mix(seed, (ulong)stretch, 3));
        return style switch
        {
            Style.Bursty => u < 0.2 ? 4.0 : 0.05,
            Style.Strong => 0.8 + 0.4 * u,
            _ => 0.5 + u,
        };
    }

    /// <summary>
    /// The points the rival <paramref name="playerId"/> has earned <paramref name="seconds"/> after joining
    /// tournament <paramref name="seq"/>: whole points, never lower for a later time.
    /// </summary>
    public static double Points(long playerId, long seq, double seconds)
    {
        if (!(seconds > 0)) return 0;
        var (style, rate) = StyleOf(playerId, seq);
        var seed = Mix((ulong)playerId, (ulong)seq, 0xB0B);
        var whole = (int)Math.Min(Math.Floor(seconds / Stretch), VariedStretches);
        var sum = 0.0;
        for (var i = 0; i < whole; i++) sum += Intensity(style, seed, i) * Stretch;
        var rest = seconds - (double)whole * Stretch;
        sum += whole < VariedStretches ? Intensity(style, seed, whole) * rest : rest;
        return Math.Floor(rate * sum);
    }

    private static ulong Mix(ulong a, ulong b, ulong c)
    {
        // SplitMix64 over the three inputs: the same value on every machine.
        var z = a * 0x9E3779B97F4A7C15UL + b * 0xBF58476D1CE4E5B9UL + c * 0x94D049BB133111EBUL + 0x2545F4914F6CDD1DUL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static double Unit(ulong h) => (h >> 11) * (1.0 / (1UL << 53));
}
