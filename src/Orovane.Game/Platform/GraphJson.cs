using System.Globalization;
using System.Text.Json;

namespace Orovane.Game.Platform;

/// <summary>Graph results read into plain values: objects keep their member order; numbers are long when whole, else double.</summary>
public static class GraphJson
{
    /// <summary>The top-level object of <paramref name="text"/>, or null when it is not a JSON object.</summary>
    public static IReadOnlyDictionary<string, object?>? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? (IReadOnlyDictionary<string, object?>)Value(doc.RootElement)! : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static object? Value(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => Members(e),
        JsonValueKind.Array => e.EnumerateArray().Select(Value).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static Dictionary<string, object?> Members(JsonElement e)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject()) d[p.Name] = Value(p.Value);
        return d;
    }

    /// <summary>A value as text: texts as they are, numbers in invariant digits, booleans as "True"/"False"; absent is null.</summary>
    public static string? Text(object? value) => value switch
    {
        null => null,
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => value.ToString(),
    };

    /// <summary>The member <paramref name="name"/> of an object value, or null.</summary>
    public static object? Member(object? obj, string name) =>
        obj is IReadOnlyDictionary<string, object?> d && d.TryGetValue(name, out var v) ? v : null;

    /// <summary>The error message of a Graph error reply ({"error":{"message":…}}), or null.</summary>
    public static string? ErrorMessage(string text) => Text(Member(Member(Parse(text), "error"), "message"));
}
