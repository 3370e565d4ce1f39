namespace Orovane.Game.Platform.SceneModel;

/// <summary>A buy button: the store product it buys is set when its popup is filled.</summary>
public class PurchaseButton : Button
{
    public PurchaseButton(string name = "", string picture = "button") : base(name, picture) { }

    public string ProductId { get; set; } = "";
}
