using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Core.Links;

/// <summary>The shop's promo-code state (CS_COMPRAS) that the server's code answers write.</summary>
public interface IPromoCodeLink
{
    /// <summary>Reward kind of the code being checked: "ADD", "COIN" or empty.</summary>
    string MODE { get; set; }

    /// <summary>The server's verdict has arrived (or the shop gave up waiting).</summary>
    bool esperando_code { get; set; }

    /// <summary>The status line of the loading popup while a code is checked.</summary>
    Label loding_code { get; }
}
