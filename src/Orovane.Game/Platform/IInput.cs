namespace Orovane.Game.Platform;

/// <summary>The cabinet's keyboard controls.</summary>
public enum GameKey
{
    /// <summary>Acts as the spin button: a tap spins or stops, holding it over a second starts auto-spin.</summary>
    Spin,
    BetUp,
    BetDown,
    BetMax,
    Info,

    /// <summary>Refuses the bonus game's offer (its TRY button).</summary>
    BonusTry,

    /// <summary>Takes the bonus game's offer (its TAKE button).</summary>
    BonusTake,

    /// <summary>Presses the free bonus button (the hourly coins or the daily wheel, whichever is ready).</summary>
    Bonus,

    /// <summary>Turns turbo on or off.</summary>
    Turbo,
}

/// <summary>A cabinet key went down (<see cref="Down"/>) or up this frame.</summary>
public readonly record struct KeyEvent(GameKey Key, bool Down);

/// <summary>Keys the game itself reads each frame (pointer input goes to buttons directly).</summary>
public interface IInput
{
    /// <summary>The platform's back key (Escape on a desktop) went down this frame.</summary>
    bool BackKeyDown { get; }

    /// <summary>The cabinet keys that went down or up this frame, in order.</summary>
    IReadOnlyList<KeyEvent> Keys { get; }

    /// <summary>The pointer (the mouse, or the first touch) went down this frame.</summary>
    bool PointerDown => false;

    /// <summary>The pointer is held down.</summary>
    bool PointerHeld => false;

    /// <summary>Where the pointer is, in canvas pixels (720 x 1280, y down).</summary>
    SceneModel.Vec2 PointerPosition => default;

    /// <summary>The press the pointer holds has become a gesture: the control under it lets go without acting.</summary>
    void CancelPointerPress() { }
}

/// <summary>Input set by hand: tests and headless runs. Clear <see cref="Events"/> between frames.</summary>
public sealed class ManualInput : IInput
{
    public bool BackKeyDown { get; set; }
    public List<KeyEvent> Events { get; } = new();
    public IReadOnlyList<KeyEvent> Keys => Events;
    public bool PointerDown { get; set; }
    public bool PointerHeld { get; set; }
    public SceneModel.Vec2 PointerPosition { get; set; }

    /// <summary>How many times the game asked to let go of the pointer's press.</summary>
    public int PressesCancelled { get; private set; }

    public void CancelPointerPress() => PressesCancelled++;
}
