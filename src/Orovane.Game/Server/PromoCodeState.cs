using Orovane.Game.Core.Links;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Server;

/// <summary>The promo-code state on its own, until the shop exists.</summary>
public class PromoCodeState : IPromoCodeLink
{
    public string MODE { get; set; } = "";
    public bool esperando_code { get; set; }
    public Label loding_code { get; } = new("loding_code");
}
