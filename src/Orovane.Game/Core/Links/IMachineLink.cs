using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the machine (CS_MAQUINA).</summary>
public interface IMachineLink : IMasterStart
{
    /// <summary>A spin is running (the balance ends it when auto-spin runs out of coins).</summary>
    bool ENJUEGO { get; set; }

    /// <summary>The spin sequence: draw, reels, evaluation, pay and celebrations.</summary>
    IEnumerable<Wait?> SPIN();

    /// <summary>At start, after every subsystem has started: settles a spin that a crash or a quit interrupted.</summary>
    void RESUME() { }

    /// <summary>The player asked to stop the reels quickly.</summary>
    void STOP();

    /// <summary>Rewrites the pay table's amounts for the current bet.</summary>
    void REFRESCAR_PAYTABLE();

    /// <summary>Slides the machine down to show the information panel, and back.</summary>
    IEnumerable<Wait?> MOSTRARINFO();
    IEnumerable<Wait?> OCULTARINFO();

    /// <summary>The picture id of one of the theme's symbols (the spin history draws its cells); "" for none.</summary>
    string SymbolPicture(int symbol) => "";
}
