namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the popup manager (CS_CARTELES).</summary>
public interface IPopups
{
    /// <summary>Shows the named popup, in its layer; main-layer requests wait their turn.</summary>
    void MOSTRAR(string name);

    /// <summary>Closes the popup on the main layer.</summary>
    void CERRAR();

    /// <summary>The level-up banner; collecting it pays the reward.</summary>
    void MOSTRAR_LEVELUP(long numero);
}
