namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the popup manager (CS_CARTELES).</summary>
public interface IPopups
{
    /// <summary>Shows the named popup, in its layer; main-layer requests wait their turn.</summary>
    void MOSTRAR(string name);

    /// <summary>Closes the popup on the main layer.</summary>
    void CERRAR();

    /// <summary>
    /// Tells the player something in plain words (a notice with an OK button, in the main layer,
    /// waiting for a running spin to end). Notices are shown in the order they were asked for.
    /// </summary>
    void AVISO(string message);

    /// <summary>The level-up banner; collecting it pays the reward.</summary>
    void MOSTRAR_LEVELUP(long numero);
}
