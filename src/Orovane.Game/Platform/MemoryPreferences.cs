namespace Orovane.Game.Platform;

/// <summary>
/// The store's in-memory copy and its typed reads; durable stores add persistence by
/// overriding <see cref="Persist"/> and <see cref="PersistDelete"/>.
/// A read of a key stored under another type is logged once and reads as absent.
/// </summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, (PrefType Type, object Value)> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mismatchLogged = new(StringComparer.Ordinal);
    protected ILog Log { get; }

    public MemoryPreferences(ILog? log = null) => Log = log ?? NullLog.Instance;

    public int GetInt(string key, int fallback = 0) => Get(key, PrefType.Int, fallback);
    public long GetLong(string key, long fallback = 0) => Get(key, PrefType.Long, fallback);
    public float GetFloat(string key, float fallback = 0f) => Get(key, PrefType.Float, fallback);
    public bool GetBool(string key, bool fallback = false) => Get(key, PrefType.Bool, fallback);
    public string GetString(string key, string fallback = "") => Get(key, PrefType.Text, fallback);

    public void SetInt(string key, int value) => Set(key, PrefType.Int, value);
    public void SetLong(string key, long value) => Set(key, PrefType.Long, value);
    public void SetFloat(string key, float value) => Set(key, PrefType.Float, value);
    public void SetBool(string key, bool value) => Set(key, PrefType.Bool, value);
    public void SetString(string key, string value) => Set(key, PrefType.Text, value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(key);

    private int _batchDepth;

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (_batchDepth++ == 0) BeginBatch();
        try
        {
            writes();
        }
        finally
        {
            // What was set in memory is kept even if the writes stop half way, so the durable copy
            // commits the same half: memory and medium never disagree.
            if (--_batchDepth == 0) EndBatch();
        }
    }

    /// <summary>The outermost batch starts: hold the writes that follow together.</summary>
    protected virtual void BeginBatch() { }

    /// <summary>The outermost batch ends: make the held writes durable in one step.</summary>
    protected virtual void EndBatch() { }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) PersistDelete(key);
    }

    public IReadOnlyList<PrefEntry> Entries() =>
        _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)
               .Select(kv => new PrefEntry(kv.Key, kv.Value.Type, kv.Value.Value))
               .ToList();

    /// <summary>Loads a value into the in-memory copy without persisting it (used when opening a store).</summary>
    protected void Load(string key, PrefType type, object value) => _values[key] = (type, value);

    /// <summary>Writes one value through to the durable medium. The in-memory copy is already updated.</summary>
    protected virtual void Persist(string key, PrefType type, object value) { }

    protected virtual void PersistDelete(string key) { }

    private T Get<T>(string key, PrefType type, T fallback)
    {
        if (!_values.TryGetValue(key, out var entry)) return fallback;
        if (entry.Type == type) return (T)entry.Value;
        if (_mismatchLogged.Add(key))
            Log.Warn($"PREFS TYPE MISMATCH {key}: stored as {entry.Type}, read as {type}; reading the default");
        return fallback;
    }

    private void Set(string key, PrefType type, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old.Type == type && old.Value.Equals(value)) return;
        _values[key] = (type, value);
        _mismatchLogged.Remove(key);
        Persist(key, type, value);
    }
}
