using System.Globalization;
using System.Text;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Protocol;

/// <summary>
/// A reply of commands. The client runs the members in document order and reads every value verbatim
/// (it does not decode escapes), so values are written without escapes: the few characters JSON would
/// need to escape are replaced. Groups go into one object while their keys differ; a repeated key
/// (two gifts, a ban and an un-ban) starts the next object of a top-level array.
/// </summary>
internal sealed class CommandReply
{
    private readonly List<List<Command>> _groups = [];

    public CommandReply Add(string key, string value)
    {
        if (_groups.Count == 0) _groups.Add([]);
        _groups[^1].Add(new Command(key, value));
        return this;
    }

    public CommandReply Add(string key, long value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Starts a new group so the following commands stay together.</summary>
    public CommandReply Group()
    {
        if (_groups.Count == 0 || _groups[^1].Count > 0) _groups.Add([]);
        return this;
    }

    public CommandReply AddQueued(IEnumerable<QueuedGroup> groups)
    {
        foreach (var g in groups)
        {
            Group();
            foreach (var c in g.Commands) Add(c.Key, c.Value);
        }
        return Group();
    }

    public bool IsEmpty => _groups.All(g => g.Count == 0);

    public string ToJson()
    {
        var objects = new List<List<Command>>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in _groups.Where(g => g.Count > 0))
        {
            if (objects.Count == 0 || g.Any(c => keys.Contains(c.Key)) || g.Select(c => c.Key).Distinct().Count() != g.Count)
            {
                objects.Add([]);
                keys.Clear();
            }
            foreach (var c in g)
            {
                if (!keys.Add(c.Key))
                {
                    objects.Add([]);
                    keys.Clear();
                    keys.Add(c.Key);
                }
                objects[^1].Add(c);
            }
        }
        var sb = new StringBuilder();
        if (objects.Count > 1) sb.Append('[');
        for (var o = 0; o < objects.Count; o++)
        {
            if (o > 0) sb.Append(',');
            sb.Append('{');
            for (var i = 0; i < objects[o].Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append('"');
                AppendClean(sb, objects[o][i].Key);
                sb.Append("\":\"");
                AppendClean(sb, objects[o][i].Value);
                sb.Append('"');
            }
            sb.Append('}');
        }
        if (objects.Count == 0) sb.Append("{}");
        if (objects.Count > 1) sb.Append(']');
        return sb.ToString();
    }

    private static void AppendClean(StringBuilder sb, string text)
    {
        foreach (var ch in text)
            sb.Append(ch switch
            {
                '"' => '\'',
                '\\' => '/',
                _ when char.IsControl(ch) => ' ',
                _ => ch,
            });
    }
}
