using System.Globalization;

namespace Orovane.GameServer.Protocol;

/// <summary>Checks for what the operator puts into commands: stored key names, typed values, texts.</summary>
public static class Values
{
    public static readonly string[] Types = ["STRING", "INT", "LONG", "FLOAT", "DATE", "BOOL"];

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
