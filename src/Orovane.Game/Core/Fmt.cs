using System.Numerics;
using System.Text;

namespace Orovane.Game.Core;

/// <summary>
/// Number texts as the player sees them: en-US digit groups, rounded halves away from zero, and a
/// single-precision value shown from its 7 significant digits (123456789f shows as 123,456,800).
/// .NET's own formats print a float's shortest round-trip digits and round halves to even, so the
/// rounding is done here in decimal (and in whole numbers beyond decimal's range). Coin amounts come
/// from the same rounding, so a pay shown and the coins paid always agree.
/// </summary>
public static class Fmt
{
    /// <summary>Beyond this decimal cannot hold the value; such floats are whole numbers anyway.</summary>
    private const double DecimalLimit = 7.9e27;

    /// <summary>An exact 64-bit amount, grouped, no decimals.</summary>
    public static string N0(long value) => value.ToString("n0", GameCulture.EnUs);

    /// <summary>
    /// A float grouped with the given number of decimals (0, 1 or 2). Any float has a text: NaN,
    /// having no amount, shows as 0, and an infinity as the largest single of its sign, so a label
    /// never shows a symbol the player cannot read as a number.
    /// </summary>
    public static string N(float value, int decimals)
    {
        if (float.IsNaN(value)) value = 0f;
        else if (float.IsPositiveInfinity(value)) value = float.MaxValue;
        else if (float.IsNegativeInfinity(value)) value = float.MinValue;
        if (Math.Abs((double)value) >= DecimalLimit) return Huge(value, decimals);
        decimal d = SevenDigits(value);
        d = Math.Round(d, decimals, MidpointRounding.AwayFromZero);
        if (d == 0m) d = 0m; // no "-0"
        return d.ToString("n" + decimals, GameCulture.EnUs);
    }

    /// <summary>
    /// A single-precision product as a coin amount: 7 significant digits, then a whole number, halves
    /// away from zero both times (12,345,665 gives 12,345,670). Not a number, or beyond a 64-bit
    /// amount, is no coins.
    /// </summary>
    public static long Coins(float product)
    {
        if (!float.IsFinite(product) || Math.Abs((double)product) >= 9.2e18) return 0;
        return (long)Math.Round(SevenDigits(product), 0, MidpointRounding.AwayFromZero);
    }

    /// <summary>The float's value kept to 7 significant digits, halves away from zero; 0 for NaN and beyond decimal's range.</summary>
    public static decimal SevenDigits(float value)
    {
        if (value == 0f || !float.IsFinite(value)) return 0m;
        double v = value;
        double abs = Math.Abs(v);
        if (abs >= DecimalLimit) return 0m;
        int exponent = (int)Math.Floor(Math.Log10(abs));
        int decimals = 6 - exponent; // digits after the point that keep 7 significant ones
        if (decimals >= 0)
        {
            // decimal holds at most 28 fractional digits; tiny values show as 0.00 anyway
            if (decimals > 27) return 0m;
            return Math.Round((decimal)v, decimals, MidpointRounding.AwayFromZero);
        }
        decimal scale = Pow10(-decimals);
        return Math.Round((decimal)v / scale, 0, MidpointRounding.AwayFromZero) * scale;
    }

    /// <summary>A float too large for decimal: it is a whole number, rounded here to 7 significant digits in whole-number arithmetic.</summary>
    private static string Huge(float value, int decimals)
    {
        var exact = new BigInteger(Math.Abs((double)value));
        int digits = exact.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        var scale = BigInteger.Pow(10, digits - 7);
        var (q, r) = BigInteger.DivRem(exact, scale);
        if (r * 2 >= scale) q += 1;
        string text = (q * scale).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sb = new StringBuilder(text.Length + text.Length / 3 + 4);
        if (value < 0) sb.Append('-');
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0 && (text.Length - i) % 3 == 0) sb.Append(',');
            sb.Append(text[i]);
        }
        if (decimals > 0) sb.Append('.').Append('0', decimals);
        return sb.ToString();
    }

    private static decimal Pow10(int n)
    {
        decimal r = 1m;
        for (int i = 0; i < n; i++) r *= 10m;
        return r;
    }

    /// <summary>A countdown as a time span: "hh:mm:ss", with a leading day count ("1.02:00:00") from a day on; never negative.</summary>
    public static string Countdown(long seconds) =>
        TimeSpan.FromSeconds(Math.Clamp(seconds, 0, 86_400L * 99_999)).ToString("c", System.Globalization.CultureInfo.InvariantCulture);
}
