namespace Orovane.Game.Core.Links;

/// <summary>What the server link asks of the Facebook login at start-up.</summary>
public interface IFacebookLink
{
    /// <summary>Tells an initialised SDK the app was activated, or initialises it.</summary>
    void ACTIVAR_O_INICIAR();
}
