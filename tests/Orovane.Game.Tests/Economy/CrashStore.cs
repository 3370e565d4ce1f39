using Orovane.Game.Platform;

namespace Orovane.Game.Tests.Economy;

/// <summary>
/// A player store that keeps, after every durable write (a single set outside a batch, or a whole
/// batch), a copy of what the medium then holds: every state a kill could leave behind.
/// </summary>
internal sealed class CrashStore : MemoryPreferences
{
    private readonly Dictionary<string, PrefEntry> _durable = new(StringComparer.Ordinal);
    private readonly List<(string Key, PrefEntry? Entry)> _held = new();
    private bool _inBatch;

    public CrashStore() { }

    /// <summary>A store that starts holding what a commit of another left.</summary>
    public CrashStore(IReadOnlyList<PrefEntry> entries)
    {
        foreach (var e in entries)
        {
            Load(e.Key, e.Type, e.Value);
            _durable[e.Key] = e;
        }
    }

    public List<IReadOnlyList<PrefEntry>> Commits { get; } = new();

    protected override void Persist(string key, PrefType type, object value) => Write(key, new PrefEntry(key, type, value));

    protected override void PersistDelete(string key) => Write(key, null);

    private void Write(string key, PrefEntry? entry)
    {
        _held.Add((key, entry));
        if (!_inBatch) Commit();
    }

    protected override void BeginBatch() => _inBatch = true;

    protected override void EndBatch()
    {
        _inBatch = false;
        if (_held.Count > 0) Commit();
    }

    private void Commit()
    {
        foreach (var (key, entry) in _held)
            if (entry is { } e) _durable[key] = e;
            else _durable.Remove(key);
        _held.Clear();
        Commits.Add(_durable.Values.ToList());
    }

    /// <summary>A fresh store holding what one commit left, as the next start of the game reads it.</summary>
    public static IPreferences Reopen(IReadOnlyList<PrefEntry> entries) => new Reopened(entries);

    private sealed class Reopened : MemoryPreferences
    {
        public Reopened(IReadOnlyList<PrefEntry> entries)
        {
            foreach (var e in entries) Load(e.Key, e.Type, e.Value);
        }
    }
}
