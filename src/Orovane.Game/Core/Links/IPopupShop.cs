namespace Orovane.Game.Core.Links;

/// <summary>What the popups read of the shop; the shop fills it in.</summary>
public interface IPopupShop
{
    /// <summary>Fills the shop panel.</summary>
    void CARGAR_CONTENIDO();

    /// <summary>The price text of a dollar tier ("0.99", ...).</summary>
    string TIER(int tier);

    /// <summary>The coins text of a pack: kind "OLD", "SALE" or "OLD_LONG" for a dollar tier.</summary>
    string Monedas(string kind, int tier);
}
