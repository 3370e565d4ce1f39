using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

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
/// A strict JSON reader (RFC 8259) that keeps document order and string texts as written, resting
/// on the runtime's <see cref="Utf8JsonReader"/>: it reports members in document order and gives a
/// string's bytes as they stand between the quotes, so nothing is unescaped unless asked for.
/// Anything that is not one whole JSON value (truncated, trailing garbage, comments, trailing
/// commas, nested deeper than <see cref="MaxDepth"/>) is rejected as a whole, so a broken reply
/// applies nothing.
/// </summary>
public static class OrderedJson
{
    public const int MaxDepth = 128;

    // The reader may go one level deeper than we allow, so that our own check (with its own
    // message) is the one that trips on a value nested too deeply.
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth + 1,
    };

    // Short replies are transcoded on the stack; longer ones borrow a pooled buffer.
    private const int StackBytes = 1024;

    /// <summary>Parses one JSON value; false (and a reason) when the text is not exactly one valid value.</summary>
    public static bool TryParse(string? text, out JsonNode? value, out string error)
    {
        value = null;
        error = "";
        if (text is null) { error = "no text"; return false; }

        // A lone surrogate (which no decoded reply can hold) becomes U+FFFD here.
        int max = text.Length <= StackBytes / 3 ? StackBytes
            : text.Length <= 1 << 20 ? Encoding.UTF8.GetMaxByteCount(text.Length)
            : Encoding.UTF8.GetByteCount(text);
        byte[]? rented = max > StackBytes ? ArrayPool<byte>.Shared.Rent(max) : null;
        Span<byte> buffer = rented ?? stackalloc byte[StackBytes];
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            return Parse(buffer[..length], out value, out error);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static bool Parse(ReadOnlySpan<byte> utf8, out JsonNode? value, out string error)
    {
        value = null;
        var tree = new TreeBuilder();
        try
        {
            // First as if more text might follow: a reply cut short inside an object or array (a
            // dropped connection) then ends the loop quietly instead of throwing, and is refused here.
            var reader = new Utf8JsonReader(utf8, isFinalBlock: false, new JsonReaderState(Options));
            if (!tree.Consume(ref reader)) { error = tree.Error; return false; }
            if (tree.Open > 0) { error = $"unexpected end at byte offset {utf8.Length}"; return false; }

            // Then the rest (a bare value at the top, trailing blanks) as the end of the text.
            var rest = new Utf8JsonReader(utf8[(int)reader.BytesConsumed..], isFinalBlock: true, reader.CurrentState);
            if (!tree.Consume(ref rest)) { error = tree.Error; return false; }
            if (tree.Root is null || tree.Open > 0) { error = $"unexpected end at byte offset {utf8.Length}"; return false; }
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
        value = tree.Root;
        error = "";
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

    /// <summary>Builds the tree from the reader's tokens, one open container per frame.</summary>
    private sealed class TreeBuilder
    {
        private struct Frame
        {
            public List<KeyValuePair<string, JsonNode>>? Members;
            public List<JsonNode>? Items;
            public string? Name;
        }

        private Frame[] _stack = new Frame[4];

        public int Open { get; private set; }
        public JsonNode? Root { get; private set; }
        public string Error { get; private set; } = "";

        /// <summary>Takes tokens until the reader has no more; false when a value is nested too deeply.</summary>
        public bool Consume(ref Utf8JsonReader r)
        {
            while (r.Read())
            {
                switch (r.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        if (r.CurrentDepth >= MaxDepth)
                        {
                            Error = $"nested too deeply at byte offset {r.TokenStartIndex}";
                            return false;
                        }
                        if (Open == _stack.Length) Array.Resize(ref _stack, Open * 2);
                        _stack[Open++] = r.TokenType == JsonTokenType.StartObject
                            ? new Frame { Members = new() }
                            : new Frame { Items = new() };
                        break;
                    case JsonTokenType.EndObject:
                        Add(JsonNode.Obj(_stack[--Open].Members!));
                        break;
                    case JsonTokenType.EndArray:
                        Add(JsonNode.Arr(_stack[--Open].Items!));
                        break;
                    case JsonTokenType.PropertyName:
                        _stack[Open - 1].Name = Text(r.ValueSpan);
                        break;
                    case JsonTokenType.String:
                        Add(JsonNode.Str(Text(r.ValueSpan)));
                        break;
                    case JsonTokenType.Number:
                        Add(JsonNode.Num(Text(r.ValueSpan)));
                        break;
                    case JsonTokenType.True: Add(JsonNode.True); break;
                    case JsonTokenType.False: Add(JsonNode.False); break;
                    case JsonTokenType.Null: Add(JsonNode.Null); break;
                }
            }
            return true;
        }

        // The reader's value bytes are the text as written (escapes included), never unescaped here.
        private static string Text(ReadOnlySpan<byte> raw) => raw.IsEmpty ? "" : Encoding.UTF8.GetString(raw);

        private void Add(JsonNode v)
        {
            if (Open == 0) { Root = v; return; }
            ref var f = ref _stack[Open - 1];
            if (f.Members is not null)
            {
                f.Members.Add(new(f.Name!, v));
                f.Name = null;
            }
            else f.Items!.Add(v);
        }
    }
}
