namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the popup manager (CS_CARTELES).</summary>
public interface IPopups
{
    /// <summary>Shows the named popup, in its layer; main-layer requests wait their turn.</summary>
    void MOSTRAR(string name);

    /// <summary>Closes the topmost open popup (instant layer, then pop, then main).</summary>
    void CERRAR();

    /// <summary>Shows the named popup in the instant layer at once, over whatever is open.</summary>
    void MOSTRAR_POP_INSTA(string name);

    /// <summary>The popup open in the main layer, or null.</summary>
    string? MainShown { get; }

    /// <summary>
    /// Tells the player something in plain words (a notice with an OK button, in the main layer,
    /// waiting for a running spin to end). Notices are shown in the order they were asked for.
    /// </summary>
    void AVISO(string message);

    /// <summary>The level-up banner; collecting it pays the reward.</summary>
    void MOSTRAR_LEVELUP(long numero);
}
