using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>The bonus game as the spin sequence drives it.</summary>
public interface IBonusGame
{
    /// <summary>Started, not waited for, at the start of every spin.</summary>
    IEnumerable<Wait?> GOODLUCK();

    /// <summary>The bonus game; the spin sequence waits for it.</summary>
    IEnumerable<Wait?> ACTIVAR_BONUS();

    bool EN_UPGRADE { get; set; }
    bool UPGRADE_LISTO { get; set; }
}
