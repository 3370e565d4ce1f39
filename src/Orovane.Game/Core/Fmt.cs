namespace Orovane.Game.Core;

/// <summary>
/// Number texts as the player sees them: en-US digit groups, rounded halves away from zero, and a
/// single-precision value shown from its 7 significant digits (123456789f shows as 123,456,800).
/// .NET's own formats print a float's shortest round-trip digits and round halves to even, so the
/// rounding is done here in decimal.
/// </summary>
public static class Fmt
{
    /// <summary>An exact 64-bit amount, grouped, no decimals.</summary>
    public static string N0(long value) => value.ToString("n0", GameCulture.EnUs);

    /// <summary>A float grouped with the given number of decimals (0, 1 or 2).</summary>
    public static string N(float value, int decimals)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) return value.ToString(GameCulture.EnUs);
        decimal d = SevenDigits(value);
        d = Math.Round(d, decimals, MidpointRounding.AwayFromZero);
        return d.ToString("n" + decimals, GameCulture.EnUs);
    }

    /// <summary>The float's value kept to 7 significant digits, halves away from zero.</summary>
    public static decimal SevenDigits(float value)
    {
        if (value == 0f) return 0m;
        double v = value;
        double abs = Math.Abs(v);
        if (abs >= 7.9e27) return (decimal)Math.Round(v); // beyond decimal's exact range; digits are rounded anyway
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

    private static decimal Pow10(int n)
    {
        decimal r = 1m;
        for (int i = 0; i < n; i++) r *= 10m;
        return r;
    }
}
