using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Popups;

/// <summary>
/// The popup manager. For now it records and logs the popups asked for by name, in order; the
/// panels, layers and their rules come with the popup work.
/// </summary>
public class CS_CARTELES
{
    private readonly GameContext _ctx;
    private readonly List<string> _requested = new();

    public CS_CARTELES(GameContext ctx) => _ctx = ctx;

    /// <summary>Every popup name asked for since start, in order.</summary>
    public IReadOnlyList<string> Requested => _requested;

    public event Action<string>? Shown;

    public virtual void MOSTRAR(string name)
    {
        _requested.Add(name);
        _ctx.Log.Info("CARTEL " + name);
        Shown?.Invoke(name);
    }

    public virtual void CERRAR() => _ctx.Log.Info("CERRAR");
}
