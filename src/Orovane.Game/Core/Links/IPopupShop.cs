namespace Orovane.Game.Core.Links;

/// <summary>What the popups read of the shop; the shop fills it in.</summary>
public interface IPopupShop
{
    /// <summary>The payload of a purchase made from the timed sale's button (the shop sells the same product as a plain pack).</summary>
    const string SalePayload = "SALE";

    /// <summary>The piggy bank's store product for this theme.</summary>
    string PiggyProduct { get; }

    /// <summary>Fills the shop panel.</summary>
    void CARGAR_CONTENIDO();

    /// <summary>The price text of a dollar tier ("0.99", ...).</summary>
    string TIER(int tier);

    /// <summary>The coins text of a pack: kind "OLD", "SALE" or "OLD_LONG" for a dollar tier.</summary>
    string Monedas(string kind, int tier);

    /// <summary>Buys a product for a popup's button; the payload tells the shop which button sold it.</summary>
    void COMPRAR(string productId, string payload);

    /// <summary>The store's price of a product ("$4.99"), or null when the store does not list it.</summary>
    string? PRECIO(string productId);
}
