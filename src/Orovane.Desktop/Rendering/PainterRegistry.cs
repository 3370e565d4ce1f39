using System.Reflection;
using Orovane.Desktop.Rendering.Painters;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Desktop.Rendering;

/// <summary>Picture id to painter. Unknown ids are logged once and drawn as a plain panel.</summary>
public sealed class PainterRegistry
{
    private readonly Dictionary<string, IPainter> _painters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly IPainter _plain = new PlainPainter();

    public PainterRegistry(ILog log) => _log = log;

    /// <summary>A registry holding every painter class of the given assemblies (the desktop's own by default).</summary>
    public static PainterRegistry Discover(ILog log, params Assembly[] assemblies)
    {
        var r = new PainterRegistry(log);
        var from = assemblies.Length == 0 ? [typeof(PainterRegistry).Assembly] : assemblies;
        foreach (var t in from.SelectMany(a => a.GetTypes())
                     .Where(t => typeof(IPainter).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                                 && t.GetConstructor(Type.EmptyTypes) is not null)
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
            r.Register((IPainter)Activator.CreateInstance(t)!);
        return r;
    }

    public IReadOnlyCollection<string> Ids => _painters.Keys;

    /// <summary>Adds a painter for its ids; a later registration of an id replaces the earlier one.</summary>
    public void Register(IPainter painter)
    {
        foreach (var id in painter.Pictures) _painters[id] = painter;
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
