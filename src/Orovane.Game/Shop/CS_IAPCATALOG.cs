using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Shop;

/// <summary>One purchase button's catalogue entry: its name gives the button its store product.</summary>
public sealed class CS_IAPCATALOG(PurchaseButton button, string name)
{
    public PurchaseButton BUTTON { get; } = button;

    /// <summary>The button's name in the catalogue ("10", "cerdo").</summary>
    public string NAME { get; } = name;

    /// <summary>Sets the button's product for the theme the store holds, before the purchase buttons are used.</summary>
    public void Awake(IPreferences prefs) => BUTTON.ProductId = ProductIds.For(prefs, NAME);
}
