using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Platform;

/// <summary>
/// The social network's own sign-in dialog: a light system-style card in the middle of the canvas over a
/// dim layer, unlike the game's popups, so the player sees that the network (not the game) asks. It takes
/// a name and an e-mail; Continue signs in, Cancel gives up. Over the shade lies a clear, switched-off
/// button as big as the canvas, so a press outside the card does nothing. It moves in real time: the
/// game's time stands still while it covers the game.
/// </summary>
public sealed class SignInSheet
{
    public const double FadeTime = 0.2;
    public const float CardWidth = 620f, CardHeight = 720f;

    private static readonly Rgba Ink = Rgba.Hex("1C1E21");
    private static readonly Rgba Quiet = Rgba.Hex("65676B");
    private static readonly Rgba Brand = Rgba.Hex("2D6CDF");
    private static readonly Rgba Field = Rgba.Hex("F0F2F5");
    private static readonly Rgba Bad = Rgba.Hex("D93025");

    private readonly SheetMotion _motion;

    public SignInSheet(Scheduler scheduler, string network, Action submit, Action cancel)
    {
        Root = new Node("SIGNIN_SHEET") { Size = Canvas.Size, Visible = false };
        _motion = new SheetMotion(scheduler, Root, FadeTime, Place, "SIGNIN_FADE");
        Shade = Root.Add(new Image("SIGNIN_SHADE", "") { Size = Canvas.Size, Color = Rgba.Black.WithAlpha(0) });
        Root.Add(new Button("SIGNIN_DIM", "") { Size = Canvas.Size, Color = Rgba.Clear, Interactable = false });
        Card = Root.Add(new Image("SIGNIN_CARD", "panel")
        {
            Size = new Vec2(CardWidth, CardHeight),
            CornerRadius = 28,
            Color = Rgba.White,
            GradientBottom = Rgba.Hex("F7F8FA"),
        });
        float top = -CardHeight / 2;
        var bar = Card.Add(new Image("SIGNIN_BAR", "panel") { Position = new Vec2(0, top + 50), Size = new Vec2(CardWidth, 100), CornerRadius = 28, Color = Brand, GradientBottom = Rgba.Hex("1F56C0") });
        bar.Add(new Image("SIGNIN_LOGO", "friends_logo") { Position = new Vec2(-CardWidth / 2 + 62, 0), Size = new Vec2(60, 60) });
        bar.Add(new Label("SIGNIN_NETWORK", network) { Position = new Vec2(30, 0), Size = new Vec2(CardWidth - 160, 50), FontSize = 36, Color = Rgba.White, Align = TextAlign.Left });
        Title = Card.Add(new Label("SIGNIN_TITLE", "Log in to play with friends") { Position = new Vec2(0, top + 150), Size = new Vec2(560, 44), FontSize = 32, Color = Ink });
        Card.Add(new Label("SIGNIN_NAME_TX", "Your name") { Position = new Vec2(0, top + 212), Size = new Vec2(540, 34), FontSize = 24, Bold = false, Color = Quiet, Align = TextAlign.Left });
        Name = Card.Add(new TextInput("SIGNIN_NAME") { Position = new Vec2(0, top + 262), Size = new Vec2(540, 70), FontSize = 32, Placeholder = "First and last name", MaxLength = 60, Color = Field });
        Card.Add(new Label("SIGNIN_EMAIL_TX", "E-mail (optional)") { Position = new Vec2(0, top + 326), Size = new Vec2(540, 34), FontSize = 24, Bold = false, Color = Quiet, Align = TextAlign.Left });
        Email = Card.Add(new TextInput("SIGNIN_EMAIL") { Position = new Vec2(0, top + 376), Size = new Vec2(540, 70), FontSize = 32, Placeholder = "name@example.com", MaxLength = 120, Color = Field });
        Message = Card.Add(new Label("SIGNIN_MESSAGE", "") { Position = new Vec2(0, top + 438), Size = new Vec2(560, 40), FontSize = 24, Bold = false, Color = Bad });
        Card.Add(new Label("SIGNIN_PERMS", "Orovane Slots will receive: your name, profile picture and e-mail.") { Position = new Vec2(0, top + 482), Size = new Vec2(560, 56), FontSize = 21, Bold = false, Color = Quiet, WrapColumns = 48 });
        Continue = Card.Add(new Button("SIGNIN_CONTINUE", "panel") { Position = new Vec2(0, top + 568), Size = new Vec2(540, 88), CornerRadius = 16, Color = Brand, GradientBottom = Rgba.Hex("1F56C0") });
        ContinueText = Continue.Add(new Label("SIGNIN_CONTINUE_TX", "Continue") { Size = new Vec2(500, 50), FontSize = 36, Color = Rgba.White });
        Cancel = Card.Add(new Button("SIGNIN_CANCEL", "") { Position = new Vec2(0, top + 660), Size = new Vec2(540, 70), CornerRadius = 16, Color = Rgba.Hex("F7F8FA") });
        Cancel.Add(new Label("SIGNIN_CANCEL_TX", "Cancel") { Size = new Vec2(500, 46), FontSize = 32, Bold = false, Color = Brand });
        // Enter in the name goes on to the e-mail; Enter in the e-mail continues.
        Name.Submitted += _ =>
        {
            Name.Focused = false;
            Email.Focused = true;
        };
        Email.Submitted += _ => submit();
        Continue.Click += submit;
        Cancel.Click += cancel;
    }

    public Node Root { get; }
    public Image Shade { get; }
    public Image Card { get; }
    public Label Title { get; }
    public TextInput Name { get; }
    public TextInput Email { get; }
    public Label Message { get; }
    public Button Continue { get; }
    public Label ContinueText { get; }
    public Button Cancel { get; }

    /// <summary>The dialog is up (or on its way up): it has the keyboard.</summary>
    public bool IsOpen { get; private set; }

    public float Shown => _motion.Shown;

    public void Open(string name, string email)
    {
        Name.Text = name;
        Email.Text = email;
        Name.Focused = name.Length == 0;
        Busy(false, "");
        IsOpen = true;
        Root.Visible = true;
        Root.BringToFront();
        FadeTo(1f);
    }

    /// <summary>While the network answers, both buttons wait; a message tells what went wrong.</summary>
    public void Busy(bool busy, string message)
    {
        Continue.Interactable = !busy;
        Cancel.Interactable = !busy;
        ContinueText.Text = busy ? "Logging in…" : "Continue";
        Message.Text = message;
    }

    public void Close()
    {
        IsOpen = false;
        Continue.Interactable = false;
        Cancel.Interactable = false;
        Name.Focused = false;
        Email.Focused = false;
        FadeTo(0f);
    }

    private void FadeTo(float target) => _motion.MoveTo(target);

    private void Place()
    {
        float t = _motion.Eased;
        Shade.Color = Rgba.Black.WithAlpha(0.55f * _motion.Shown);
        Card.Scale = new Vec2(0.92f + 0.08f * t, 0.92f + 0.08f * t);
        Card.Color = Rgba.White.WithAlpha(_motion.Shown);
    }
}
