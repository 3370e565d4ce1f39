using System.Globalization;

namespace Orovane.GameServer.Protocol;

/// <summary>
/// The fields of one posted form, read and checked one by one. The first bad field is remembered and the
/// request is refused as a whole, so a half-valid report never changes anything.
/// </summary>
internal sealed class GameForm(IReadOnlyDictionary<string, string> fields, HttpContext request)
{
    /// <summary>The request the form came with (its client's address, for the account limit).</summary>
    public HttpContext Request => request;

    public string? Error { get; private set; }
    public bool IsValid => Error is null;

    private string? Raw(string name)
    {
        if (fields.TryGetValue(name, out var v)) return v;
        Fail(name, "is missing");
        return null;
    }

    private void Fail(string name, string why) => Error ??= $"field {name} {why}";

    /// <summary>
    /// A numeric field's text, refused when it holds a control character: .NET's number parsing accepts
    /// trailing NUL characters, and "42\0" must not be read as 42.
    /// </summary>
    private string? Number(string name)
    {
        var v = Raw(name);
        if (v is not null && v.Any(char.IsControl))
        {
            Fail(name, "holds control characters");
            return null;
        }
        return v;
    }

    public string Text(string name, int maxLength)
    {
        var v = Raw(name);
        if (v is null) return "";
        if (v.Length > maxLength) Fail(name, $"is longer than {maxLength} characters");
        else if (v.Any(char.IsControl)) Fail(name, "holds control characters");
        return v;
    }

    /// <summary>
    /// A field newer games send and older ones do not: "" when absent or empty, else 1 to
    /// <paramref name="maxLength"/> of ASCII letters, digits, '-', '_', '.' and ':'.
    /// </summary>
    public string OptionalId(string name, int maxLength)
    {
        if (!fields.TryGetValue(name, out var v) || v.Length == 0) return "";
        if (v.Length > maxLength) Fail(name, $"is longer than {maxLength} characters");
        else if (!v.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
            Fail(name, "holds characters other than letters, digits, '-', '_', '.' and ':'");
        else return v;
        return "";
    }

    public long Long(string name, long min = long.MinValue, long max = long.MaxValue)
    {
        var v = Number(name);
        if (v is null) return 0;
        if (v.Length > 20 || !long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            Fail(name, "is not an integer");
            return 0;
        }
        if (n < min || n > max)
        {
            Fail(name, $"is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return 0;
        }
        return n;
    }

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue) => (int)Long(name, min, max);

    public float Float(string name)
    {
        var v = Number(name);
        if (v is null) return 0;
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        if (v.Length > 32 || !float.TryParse(v, style, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
        {
            Fail(name, "is not a finite number");
            return 0;
        }
        return f;
    }

    /// <summary>The account id every request but two carries; 0 means "no account yet".</summary>
    public long UserId() => Long("USER_ID", 0, int.MaxValue);
}
