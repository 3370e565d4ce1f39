using System.Globalization;

namespace Orovane.Game.Shop;

/// <summary>
/// The shop's packs and their amounts, pure. A pack is known by its tier, which is also its price in
/// whole dollars rounded up. Every amount is a whole number of coins for whole levels, offers and
/// coupons, so it is computed in decimal (exactly, whatever its size) and only rounded where a coin
/// count is needed.
/// </summary>
public static class ShopTables
{
    /// <summary>The six packs of the shop page, in its order.</summary>
    public static readonly int[] Tiers = [1, 5, 10, 25, 50, 100];

    /// <summary>The piggy bank is sold as the 5-dollar pack plus what it has collected.</summary>
    public const int PiggyTier = 5;

    /// <summary>The percentage a coupon may hold: a code cannot make a pack worth more than this many times its coins.</summary>
    public const decimal MaxCoupon = 1_000_000;

    /// <summary>The price text of a tier ("0.99"), "null" for a tier outside the table.</summary>
    public static string PriceText(int tier) => tier switch
    {
        1 => "0.99",
        5 => "4.99",
        10 => "9.99",
        25 => "24.99",
        50 => "49.99",
        100 => "99.99",
        _ => "null",
    };

    /// <summary>The pack factor in tenths (1.4 is 14); 1.0 outside the table.</summary>
    public static int FactorTenths(int tier) => tier switch
    {
        1 => 10,
        5 => 12,
        10 => 14,
        25 => 16,
        50 => 18,
        100 => 20,
        _ => 10,
    };

    /// <summary>The coupon percentage a purchase of the tier made without a coupon awards; 0 outside the table.</summary>
    public static int NextCoupon(int tier) => tier switch
    {
        1 => 10,
        5 => 20,
        10 => 40,
        25 => 60,
        50 => 80,
        100 => 100,
        _ => 0,
    };

    /// <summary>The base coins B = tier x 1000 x factor.</summary>
    public static decimal Base(int tier) => tier * 100m * FactorTenths(tier);

    /// <summary>Every two levels raise every pack by 10 %; a level below 0 (a damaged store) counts as 0.</summary>
    public static int LevelSteps(int level) => Math.Max(0, level) / 2;

    /// <summary>P: the pack before any offer.</summary>
    public static decimal Plain(int tier, int level) => Base(tier) * (10 + LevelSteps(level)) / 10;

    /// <summary>N: the pack on the shop page today, with the offer multiplier.</summary>
    public static decimal Offer(int tier, int level, int multiplier) => Plain(tier, level) * multiplier;

    /// <summary>S: the timed sale's amount, twice the offer.</summary>
    public static decimal Sale(int tier, int level, int multiplier) => 2 * multiplier * Plain(tier, level);

    /// <summary>An amount raised by a coupon of <paramref name="percent"/>.</summary>
    public static decimal WithCoupon(decimal amount, decimal percent) => amount * (100 + percent) / 100;

    /// <summary>The piggy bank's coins G: the 5-dollar pack without the offer, plus the bank, in whole coins.</summary>
    public static decimal Piggy(int level, decimal bank) => decimal.Round(Plain(PiggyTier, level) + Math.Max(0, bank), MidpointRounding.AwayFromZero);

    /// <summary>The piggy bank's total with a coupon: its coins in whole hundreds, raised by the coupon.</summary>
    public static decimal PiggyWithCoupon(decimal piggy, decimal percent) => decimal.Floor(piggy / 100) * (100 + percent);

    /// <summary>A coin count: the amount rounded to the nearest coin, held at what a balance can count.</summary>
    public static long Coins(decimal amount)
    {
        var whole = decimal.Round(amount, MidpointRounding.AwayFromZero);
        if (whole >= long.MaxValue) return long.MaxValue;
        if (whole <= 0) return 0;
        return (long)whole;
    }

    /// <summary>A stored coupon percentage as a number a coupon can hold: not a number or below 0 is none.</summary>
    public static decimal Percent(float stored)
    {
        if (!float.IsFinite(stored) || stored <= 0) return 0;
        return Math.Min((decimal)stored, MaxCoupon);
    }

    /// <summary>A stored bank as coins: not a number or below 0 is empty.</summary>
    public static decimal Bank(float stored) => float.IsFinite(stored) && stored > 0 ? (decimal)stored : 0;

    /// <summary>A percentage in its shortest decimal form: 20 reads "20", 12.5 reads "12.5".</summary>
    public static string PercentText(float p) => p.ToString(CultureInfo.InvariantCulture);

    /// <summary>The amount as plain decimal digits (the "_LONG" forms).</summary>
    public static string Digits(decimal amount) => Coins(amount).ToString(CultureInfo.InvariantCulture);
}
