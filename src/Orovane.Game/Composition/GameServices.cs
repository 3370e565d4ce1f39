using Orovane.Game.Core.Links;
using Orovane.Game.Machine;
using Orovane.Game.Platform;

namespace Orovane.Game.Composition;

/// <summary>
/// What a run of the game hands to the composition root: the platform services, and the parts a test
/// may put in place of the real ones. Absent platform services get headless stand-ins; absent parts
/// are the game's own.
/// </summary>
public sealed record GameServices
{
    public IInput Input { get; init; } = new ManualInput();
    public IAudio Audio { get; init; } = new HeadlessAudio();

    /// <summary>The HTTP client of the server link; none means the game plays offline.</summary>
    public IHttp? Http { get; init; }

    public IPushService? Push { get; init; }

    /// <summary>The in-app store; none means nothing can be bought.</summary>
    public IPurchaseService? Purchases { get; init; }

    /// <summary>The reels the machine spins, given the machine whose drawn cells they show; the animated reels when unset.</summary>
    public Func<CS_MAQUINA, IReels>? Reels { get; init; }

    /// <summary>The win celebrations the spin sequence waits for; the full-screen ones when unset.</summary>
    public ICelebrations? Celebrations { get; init; }

    /// <summary>The sound board every object plays through; the synthesised one when unset.</summary>
    public ISoundBoard? SoundBoard { get; init; }

    /// <summary>How wide the window draws a line of text (the tournament's scrolling line); an estimate when unset.</summary>
    public ITextMeasure TextMeasure { get; init; } = new EstimatedTextMeasure();

    /// <summary>The players' own pictures; built-in avatars only when unset.</summary>
    public IAvatarPictures? AvatarPictures { get; init; }

    /// <summary>Pictures downloaded at run time (members' avatars), shown by images under the ids it gives.</summary>
    public IPictureBank Pictures { get; init; } = new MemoryPictureBank();

    /// <summary>Captures of the window's finished frame; none where there is no window.</summary>
    public IScreenCapture? ScreenCapture { get; init; }

    /// <summary>The spin button's face as the machine and the balance set it; the scene's button when unset.</summary>
    public ISpinButton? SpinButton { get; init; }
}
