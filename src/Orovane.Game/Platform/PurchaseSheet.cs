using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Platform;

/// <summary>
/// The local store's confirmation sheet: a light system-style card that rises from the bottom of the
/// canvas over a dim layer, on purpose unlike the game's own popups, so the player sees that the store
/// (not the game) asks. Over the shade lies a clear, switched-off button as big as the canvas, so every
/// press outside the card lands on it and does nothing.
/// </summary>
internal sealed class PurchaseSheet
{
    /// <summary>Real seconds of the slide up or down.</summary>
    public const double SlideTime = 0.25;

    public const float CardHeight = 600f;

    // The card overlaps the canvas's bottom edge so its lower rounded corners stay out of sight.
    private const float Overlap = 40f;
    private const float DimAlpha = 0.5f;

    public static readonly float RestY = Canvas.Height / 2 - CardHeight / 2 + Overlap;
    public static readonly float HiddenY = Canvas.Height / 2 + CardHeight / 2;

    private static readonly Rgba Ink = Rgba.Hex("1C1C1E");
    private static readonly Rgba Quiet = Rgba.Hex("6E6E73");
    private static readonly Rgba Blue = Rgba.Hex("0A84FF");

    private readonly SheetMotion _motion;

    public PurchaseSheet(Scheduler scheduler, Action buy, Action cancel)
    {
        Root = new Node("STORE_SHEET") { Size = Canvas.Size, Visible = false };
        _motion = new SheetMotion(scheduler, Root, SlideTime, Place, "STORE_SHEET_SLIDE");
        Shade = Root.Add(new Image("STORE_SHADE", "") { Size = Canvas.Size, Color = Rgba.Black.WithAlpha(0) });
        // Clear: the window greys a switched-off button, and the shade is what the player should see.
        Dim = Root.Add(new Button("STORE_DIM", "") { Size = Canvas.Size, Color = Rgba.Clear, Interactable = false });
        Card = Root.Add(new Image("STORE_CARD", "panel")
        {
            Position = new Vec2(0, HiddenY),
            Size = new Vec2(Canvas.Width, CardHeight),
            CornerRadius = 36,
            Color = Rgba.Hex("F2F2F7"),
            GradientBottom = Rgba.Hex("E5E5EA"),
        });
        float top = -CardHeight / 2;
        Card.Add(new Image("STORE_GRABBER", "") { Position = new Vec2(0, top + 22), Size = new Vec2(72, 10), CornerRadius = 5, Color = Rgba.Hex("C7C7CC") });
        Header = Card.Add(new Label("STORE_HEADER", "Test Store") { Position = new Vec2(0, top + 66), Size = new Vec2(640, 40), FontSize = 28, Color = Quiet });
        Card.Add(new Image("STORE_RULE", "") { Position = new Vec2(0, top + 104), Size = new Vec2(Canvas.Width, 2), Color = Rgba.Hex("D1D1D6") });
        Title = Card.Add(new Label("STORE_TITLE") { Position = new Vec2(0, top + 164), Size = new Vec2(640, 64), FontSize = 46, Color = Ink });
        Price = Card.Add(new Label("STORE_PRICE") { Position = new Vec2(0, top + 236), Size = new Vec2(640, 72), FontSize = 60, Color = Ink });
        Note = Card.Add(new Label("STORE_NOTE", "Test purchase: no real money is charged.")
        {
            Position = new Vec2(0, top + 300),
            Size = new Vec2(640, 40),
            FontSize = 26,
            Bold = false,
            Color = Quiet,
        });
        Buy = Card.Add(new Button("STORE_BUY", "panel")
        {
            Position = new Vec2(0, top + 390),
            Size = new Vec2(640, 100),
            CornerRadius = 24,
            Color = Blue,
            GradientBottom = Rgba.Hex("0068D6"),
        });
        Buy.Add(new Label("STORE_BUY_TEXT", "Buy") { Size = new Vec2(600, 60), FontSize = 42, Color = Rgba.White });
        // A text button: its plate is the card's own grey (children take their parent's alpha, so not clear), seen only when pressed.
        Cancel = Card.Add(new Button("STORE_CANCEL", "") { Position = new Vec2(0, top + 490), Size = new Vec2(640, 80), CornerRadius = 20, Color = Rgba.Hex("E7E7EC") });
        Cancel.Add(new Label("STORE_CANCEL_TEXT", "Cancel") { Size = new Vec2(600, 56), FontSize = 38, Bold = false, Color = Blue });
        Buy.Click += buy;
        Cancel.Click += cancel;
    }

    public Node Root { get; }
    public Image Shade { get; }
    public Button Dim { get; }
    public Image Card { get; }
    public Label Header { get; }
    public Label Title { get; }
    public Label Price { get; }
    public Label Note { get; }
    public Button Buy { get; }
    public Button Cancel { get; }

    /// <summary>The card's place between hidden (0) and risen (1).</summary>
    public float Shown => _motion.Shown;

    public void Open(string title, string price)
    {
        Title.Text = title;
        Price.Text = price;
        Buy.Interactable = true;
        Cancel.Interactable = true;
        Root.Visible = true;
        Root.BringToFront();
        SlideTo(1f);
    }

    public void Close()
    {
        // No second choice while the card goes down.
        Buy.Interactable = false;
        Cancel.Interactable = false;
        SlideTo(0f);
    }

    private void SlideTo(float target) => _motion.MoveTo(target);

    private void Place()
    {
        // Ease out: quick at first, settling at the end, like a system sheet.
        Card.Position = new Vec2(0, HiddenY + (RestY - HiddenY) * _motion.Eased);
        Shade.Color = Rgba.Black.WithAlpha(DimAlpha * _motion.Shown);
    }
}
