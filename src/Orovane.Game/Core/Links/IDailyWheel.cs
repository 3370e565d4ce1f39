using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the daily prize wheel (CS_DIARIO).</summary>
public interface IDailyWheel
{
    /// <summary>The wheel is open and its prize not yet credited.</summary>
    bool EN_RULETA { get; }

    /// <summary>
    /// An earlier opening never paid its prize (the game was closed or killed with the wheel up):
    /// the daily bonus counts as ready until that wheel is spun, and its next opening resumes it.
    /// </summary>
    bool PENDIENTE { get; }

    /// <summary>Opens the wheel; ends once it waits for the player's spin (the prize is paid later).</summary>
    IEnumerable<Wait?> JUGAR_DIARIO();

    /// <summary>The wheel turns idly and takes a spin now (the spin key presses its button).</summary>
    bool ESPERANDO_SPIN { get; }

    /// <summary>The spin button's handler.</summary>
    void GIRO_SPIN_BOTON();
}
