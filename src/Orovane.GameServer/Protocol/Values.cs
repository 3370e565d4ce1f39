using System.Globalization;

namespace Orovane.GameServer.Protocol;

/// <summary>Checks for what the operator puts into commands: stored key names, typed values, texts.</summary>
public static class Values
{
    public static readonly string[] Types = ["STRING", "INT", "LONG", "FLOAT", "DATE", "BOOL"];

    /// <summary>The tournament refresh period's key; the game refreshes every so many seconds.</summary>
    public const string RefreshPeriodKey = "TIEMPO_DE_REFRESCO";

    /// <summary>The refresh periods a game accepts, in seconds: 0 would post every frame, and the game refuses what is outside.</summary>
    public const int MinRefreshPeriod = 1, MaxRefreshPeriod = 24 * 3600;

    /// <summary>
    /// Keys whose type the game fixes and for which another type would wipe a value the player owns
    /// (a 32-bit integer over the 64-bit balance reads as 0); the game refuses such a write, so the
    /// operator hears it here.
    /// </summary>
    private static readonly Dictionary<string, string> FixedTypes = new(StringComparer.Ordinal)
    {
        ["BALANCE"] = "LONG",
        ["EXP"] = "LONG",
        ["REGALO"] = "LONG",
        ["LEVEL"] = "INT",
        ["PUNTOS"] = "FLOAT",
        ["BANEO"] = "BOOL",
        ["ID_SERVER"] = "INT",
        [RefreshPeriodKey] = "INT",
    };

    /// <summary>Why a typed value may not go under a key the game gives a fixed type or range; null when it may.</summary>
    public static string? KeyProblem(string type, string key, string value)
    {
        if (FixedTypes.TryGetValue(key, out var fixedType) && fixedType != type)
            return $"{key} is {(fixedType == "INT" ? "an" : "a")} {fixedType} key; --type {type} would change its type";
        if (key == RefreshPeriodKey &&
            (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds) ||
             seconds is < MinRefreshPeriod or > MaxRefreshPeriod))
            return $"{key} is a refresh period and must be {MinRefreshPeriod} to {MaxRefreshPeriod} seconds";
        return null;
    }

    /// <summary>A stored key the client can be told to write: upper-case words joined by underscores, no "-".</summary>
    public static bool IsKey(string key) =>
        key.Length is > 0 and <= 64 && char.IsAsciiLetterUpper(key[0]) &&
        key.All(c => char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c) || c == '_');

    /// <summary>A text the client shows or stores verbatim: bounded, no quotes, backslashes or control characters.</summary>
    public static bool IsText(string text, int maxLength) =>
        text.Length <= maxLength && text.All(c => !char.IsControl(c) && c is not ('"' or '\\'));

    public static bool Fits(string type, string value)
    {
        const NumberStyles integer = NumberStyles.AllowLeadingSign;
        return type switch
        {
            "STRING" => IsText(value, 2000),
            "INT" or "BOOL" => int.TryParse(value, integer, CultureInfo.InvariantCulture, out _),
            "LONG" => long.TryParse(value, integer, CultureInfo.InvariantCulture, out _),
            "FLOAT" => float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint |
                NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f),
            "DATE" => IsText(value, 64) && DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.None, out _),
            _ => false,
        };
    }
}
