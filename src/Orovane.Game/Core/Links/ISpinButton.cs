namespace Orovane.Game.Core.Links;

/// <summary>The spin button's face, as the spin sequence and the balance set it.</summary>
public interface ISpinButton
{
    void CAMBIAR_BOTON(string MODOS);
}
