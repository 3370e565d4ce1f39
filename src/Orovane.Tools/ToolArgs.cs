using System.Globalization;

namespace Orovane.Tools;

/// <summary>"--name value" and "--flag" options of a tool's command line.</summary>
internal sealed class ToolArgs
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);

    public ToolArgs(string[] args, params string[] flags)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{a}'");
            string name = a[2..];
            if (flags.Contains(name)) { _values[name] = null; continue; }
            if (i + 1 >= args.Length) throw new ArgumentException($"--{name} needs a value");
            _values[name] = args[++i];
        }
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public string? Text(string name) => _values.GetValueOrDefault(name);

    public long Long(string name, long fallback, long min = long.MinValue, long max = long.MaxValue)
    {
        if (!_values.TryGetValue(name, out var v) || v is null) return fallback;
        if (!long.TryParse(v.Replace("_", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
        {
            // allow 10M / 2k style counts
            double mult = v.EndsWith('M') ? 1e6 : v.EndsWith('k') ? 1e3 : 0;
            if (mult == 0 || !double.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                throw new ArgumentException($"--{name} is not a whole number: '{v}'");
            n = (long)Math.Round(d * mult);
        }
        if (n < min || n > max) throw new ArgumentException($"--{name} must be from {min} to {max}");
        return n;
    }

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) => (int)Long(name, fallback, min, max);
}
