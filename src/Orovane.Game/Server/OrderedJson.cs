using System.Buffers;
using System.Globalization;
using System.Text;
using Orovane.Game.Core.Links;

namespace Orovane.Game.Server;

/// <summary>The kinds of JSON value.</summary>
public enum JsonKind { Object, Array, String, Number, Bool, Null }

/// <summary>
/// A parsed JSON value. Objects keep their members in document order (duplicates included), and a
/// string keeps its text exactly as it stands between the quotes: the server's command values are
/// taken verbatim, escapes and all.
/// </summary>
public sealed class JsonNode
{
    private static readonly List<KeyValuePair<string, JsonNode>> NoMembers = new();
    private static readonly List<JsonNode> NoItems = new();

    private JsonNode(JsonKind kind, string raw, List<KeyValuePair<string, JsonNode>>? members, List<JsonNode>? items)
    {
        Kind = kind;
        Raw = raw;
        Members = members ?? NoMembers;
        Items = items ?? NoItems;
    }

    public JsonKind Kind { get; }

    /// <summary>A string's text as written (escapes not decoded); a number's or literal's text; "" for containers.</summary>
    public string Raw { get; }

    /// <summary>An object's members in document order; member names are kept as written too.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonNode>> Members { get; }

    /// <summary>An array's elements in order.</summary>
    public IReadOnlyList<JsonNode> Items { get; }

    public bool IsString => Kind == JsonKind.String;

    /// <summary>A string's text with its escapes decoded (what most JSON readers give).</summary>
    public string DecodedText() => Kind == JsonKind.String ? OrderedJson.Unescape(Raw) : Raw;

    internal static JsonNode Obj(List<KeyValuePair<string, JsonNode>> m) => new(JsonKind.Object, "", m, null);
    internal static JsonNode Arr(List<JsonNode> items) => new(JsonKind.Array, "", null, items);
    internal static JsonNode Str(string raw) => new(JsonKind.String, raw, null, null);
    internal static JsonNode Num(string raw) => new(JsonKind.Number, raw, null, null);
    internal static readonly JsonNode True = new(JsonKind.Bool, "true", null, null);
    internal static readonly JsonNode False = new(JsonKind.Bool, "false", null, null);
    internal static readonly JsonNode Null = new(JsonKind.Null, "null", null, null);
}

/// <summary>
/// A strict JSON reader (RFC 8259) that keeps document order and string texts as written.
/// Anything that is not one whole JSON value (truncated, trailing garbage, nested deeper than
/// <see cref="MaxDepth"/>) is rejected as a whole, so a broken reply applies nothing.
/// </summary>
public static class OrderedJson
{
    public const int MaxDepth = 128;

    /// <summary>Parses one JSON value; false (and a reason) when the text is not exactly one valid value.</summary>
    public static bool TryParse(string? text, out JsonNode? value, out string error)
    {
        value = null;
        error = "";
        if (text is null) { error = "no text"; return false; }
        var p = new Parser(text);
        p.SkipWs();
        var v = p.ParseValue(0);
        if (v is null) { error = p.Error; return false; }
        p.SkipWs();
        if (p.Pos != text.Length) { error = $"unexpected text after the value at offset {p.Pos}"; return false; }
        value = v;
        return true;
    }

    /// <summary>Decodes the escape sequences of a string's raw text. Unknown or broken escapes are kept as written.</summary>
    public static string Unescape(string raw)
    {
        int slash = raw.IndexOf('\\');
        if (slash < 0) return raw;
        var sb = new StringBuilder(raw.Length);
        sb.Append(raw, 0, slash);
        for (int i = slash; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '\\' || i + 1 >= raw.Length) { sb.Append(c); continue; }
            char e = raw[++i];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < raw.Length && ushort.TryParse(raw.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append('\\').Append(e); break;
            }
        }
        return sb.ToString();
    }

    // Whole runs of plain string text, blanks and digits are skipped with the runtime's vectorised
    // searches: replies are small, but the decoder sees a great many of them.
    private static readonly SearchValues<char> StringStops = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");
    private static readonly SearchValues<char> Blanks = SearchValues.Create(" \t\n\r");
    private static readonly SearchValues<char> Digits = SearchValues.Create("0123456789");

    private sealed class Parser(string s)
    {
        public int Pos;
        public string Error = "";

        // Failures return null with a reason instead of throwing: broken replies are common input
        // (the fuzz test feeds a million of them) and must stay cheap.
        private JsonNode? Fail(string what)
        {
            if (Error.Length == 0) Error = $"{what} at offset {Pos}";
            return null;
        }

        public void SkipWs()
        {
            if (Pos >= s.Length) return;
            int n = s.AsSpan(Pos).IndexOfAnyExcept(Blanks);
            Pos = n < 0 ? s.Length : Pos + n;
        }

        private void SkipDigits()
        {
            if (Pos >= s.Length) return;
            int n = s.AsSpan(Pos).IndexOfAnyExcept(Digits);
            Pos = n < 0 ? s.Length : Pos + n;
        }

        public JsonNode? ParseValue(int depth)
        {
            if (Pos >= s.Length) return Fail("unexpected end");
            char c = s[Pos];
            switch (c)
            {
                case '{': return ParseObject(depth + 1);
                case '[': return ParseArray(depth + 1);
                case '"':
                    {
                        var raw = ParseStringRaw();
                        return raw is null ? null : JsonNode.Str(raw);
                    }
                case 't': return Literal("true") ? JsonNode.True : Fail("bad literal");
                case 'f': return Literal("false") ? JsonNode.False : Fail("bad literal");
                case 'n': return Literal("null") ? JsonNode.Null : Fail("bad literal");
                default:
                    if (c == '-' || (c >= '0' && c <= '9'))
                    {
                        var n = ParseNumber();
                        return n is null ? null : JsonNode.Num(n);
                    }
                    return Fail($"unexpected character '{c}'");
            }
        }

        private bool Literal(string word)
        {
            if (Pos + word.Length > s.Length || string.CompareOrdinal(s, Pos, word, 0, word.Length) != 0) return false;
            Pos += word.Length;
            return true;
        }

        private JsonNode? ParseObject(int depth)
        {
            if (depth > MaxDepth) return Fail("nested too deeply");
            Pos++; // {
            var members = new List<KeyValuePair<string, JsonNode>>();
            SkipWs();
            if (Pos < s.Length && s[Pos] == '}') { Pos++; return JsonNode.Obj(members); }
            while (true)
            {
                SkipWs();
                if (Pos >= s.Length || s[Pos] != '"') return Fail("expected a member name");
                string? name = ParseStringRaw();
                if (name is null) return null;
                SkipWs();
                if (Pos >= s.Length || s[Pos] != ':') return Fail("expected ':'");
                Pos++;
                SkipWs();
                var v = ParseValue(depth);
                if (v is null) return null;
                members.Add(new(name, v));
                SkipWs();
                if (Pos >= s.Length) return Fail("unexpected end in an object");
                if (s[Pos] == ',') { Pos++; continue; }
                if (s[Pos] == '}') { Pos++; return JsonNode.Obj(members); }
                return Fail("expected ',' or '}'");
            }
        }

        private JsonNode? ParseArray(int depth)
        {
            if (depth > MaxDepth) return Fail("nested too deeply");
            Pos++; // [
            var items = new List<JsonNode>();
            SkipWs();
            if (Pos < s.Length && s[Pos] == ']') { Pos++; return JsonNode.Arr(items); }
            while (true)
            {
                SkipWs();
                var v = ParseValue(depth);
                if (v is null) return null;
                items.Add(v);
                SkipWs();
                if (Pos >= s.Length) return Fail("unexpected end in an array");
                if (s[Pos] == ',') { Pos++; continue; }
                if (s[Pos] == ']') { Pos++; return JsonNode.Arr(items); }
                return Fail("expected ',' or ']'");
            }
        }

        /// <summary>Reads a string and returns its text between the quotes, escapes untouched but checked.</summary>
        private string? ParseStringRaw()
        {
            Pos++; // opening quote
            int start = Pos;
            while (true)
            {
                int run = Pos < s.Length ? s.AsSpan(Pos).IndexOfAny(StringStops) : -1;
                if (run < 0) { Pos = s.Length; Fail("unterminated string"); return null; }
                Pos += run;
                char c = s[Pos];
                if (c == '"') break;
                if (c < 0x20) { Fail("control character in a string"); return null; }
                if (c == '\\')
                {
                    if (Pos + 1 >= s.Length) { Fail("unterminated escape"); return null; }
                    char e = s[Pos + 1];
                    if (e == 'u')
                    {
                        if (Pos + 6 > s.Length) { Fail("short \\u escape"); return null; }
                        for (int k = Pos + 2; k < Pos + 6; k++)
                            if (!Uri.IsHexDigit(s[k])) { Fail("bad \\u escape"); return null; }
                        Pos += 6;
                        continue;
                    }
                    if (e is not ('"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't')) { Fail("bad escape"); return null; }
                    Pos += 2;
                    continue;
                }
            }
            string raw = s.Substring(start, Pos - start);
            Pos++; // closing quote
            return raw;
        }

        private string? ParseNumber()
        {
            int start = Pos;
            if (s[Pos] == '-') Pos++;
            if (Pos >= s.Length) { Fail("bad number"); return null; }
            if (s[Pos] == '0') Pos++;
            else if (s[Pos] >= '1' && s[Pos] <= '9') SkipDigits();
            else { Fail("bad number"); return null; }
            if (Pos < s.Length && s[Pos] == '.')
            {
                Pos++;
                if (Pos >= s.Length || !char.IsAsciiDigit(s[Pos])) { Fail("bad fraction"); return null; }
                SkipDigits();
            }
            if (Pos < s.Length && (s[Pos] == 'e' || s[Pos] == 'E'))
            {
                Pos++;
                if (Pos < s.Length && (s[Pos] == '+' || s[Pos] == '-')) Pos++;
                if (Pos >= s.Length || !char.IsAsciiDigit(s[Pos])) { Fail("bad exponent"); return null; }
                SkipDigits();
            }
            return s.Substring(start, Pos - start);
        }
    }
}
