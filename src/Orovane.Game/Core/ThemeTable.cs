/*
 * Keeps each theme's machine settings in one fixed table and checks theme ids against its length.
 */
namespace Orovane.Game.Core;

/// <summary>One row of the theme table: what a theme changes in the machine.</summary>
public sealed record ThemeRow(int Id, string Name, string Freq, int Hueco, int Lines, bool Pompas);

public static class ThemeTable
{
    public const string FreqShared = "550-550-400-450-450-550-550-350-350-120-120-150-80-80-130-50-70-100-0-0-15";
    public const string FreqCoralind = "600-500-500-300-450-400-300-200-300-80-80-80-150-150-150-50-50-50-350-250-200";

    /// <summary>
    /// Each Id must equal its row's index, since IsValid tests only the range (3 fails with three
    /// rows); ThemePalette's colour arrays follow the same order.
    /// </summary>
    public static readonly ThemeRow[] Rows =
    [
        new(0, "Ambergrove", FreqShared, 37, 1, false),
        new(1, "Coralind", FreqCoralind, 15, 5, true),
        new(2, "Glintmoor", FreqShared, 35, 1, false),
    ];

    public static bool IsValid(int id) => id >= 0 && id < Rows.Length;
}
