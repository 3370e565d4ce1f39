using Orovane.Desktop.Rendering.Painters;
using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering;

/// <summary>Picture id to painter. Unknown ids are logged once and drawn as a plain panel.</summary>
public sealed class PainterRegistry
{
    private readonly Dictionary<string, IPainter> _painters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly IPainter _plain = new PlainPainter();

    public PainterRegistry(ILog log) => _log = log;

    public IReadOnlyCollection<string> Ids => _painters.Keys;

    /// <summary>Adds a painter for the given ids; a later registration of an id replaces the earlier one.</summary>
    public PainterRegistry Register(IPainter painter, params ReadOnlySpan<string> ids)
    {
        foreach (var id in ids) _painters[id] = painter;
        return this;
    }

    public bool Has(string id) => _painters.ContainsKey(id);

    public IPainter Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return _plain;
        if (_painters.TryGetValue(id, out var p)) return p;
        if (_missingLogged.Add(id)) _log.Warn($"NO PAINTER FOR PICTURE \"{id}\"; DRAWN AS A PLAIN PANEL");
        return _plain;
    }
}
