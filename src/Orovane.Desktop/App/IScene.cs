using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Desktop.App;

/// <summary>A scene the window shows: its node tree on the canvas (<see cref="Orovane.Game.Platform.SceneModel.Canvas"/>) and the scheduler that runs it.</summary>
public interface IScene
{
    Node Canvas { get; }
    Scheduler Scheduler { get; }

    /// <summary>Runs once on the main thread when the scene is first shown (the start hooks).</summary>
    void Start();
}

/// <summary>A scene made of a tree, a scheduler and a start hook.</summary>
public sealed class SimpleScene(Node canvas, Scheduler scheduler, Action? start = null) : IScene
{
    public Node Canvas { get; } = canvas;
    public Scheduler Scheduler { get; } = scheduler;
    public void Start() => start?.Invoke();
}

/// <summary>The keys the game reads each frame, written by the window before the frame's update.</summary>
public sealed class DesktopInput : IInput
{
    /// <summary>The cabinet key a keyboard key stands for: Space spins, Up / Down change the bet, M is max bet, I the info panel, T and Enter try and take in the bonus game, B the free bonus button, F turbo.</summary>
    public static GameKey? CabinetKey(Raylib_cs.KeyboardKey k) => k switch
    {
        Raylib_cs.KeyboardKey.Space => GameKey.Spin,
        Raylib_cs.KeyboardKey.Up => GameKey.BetUp,
        Raylib_cs.KeyboardKey.Down => GameKey.BetDown,
        Raylib_cs.KeyboardKey.M => GameKey.BetMax,
        Raylib_cs.KeyboardKey.I => GameKey.Info,
        Raylib_cs.KeyboardKey.T => GameKey.BonusTry,
        Raylib_cs.KeyboardKey.B => GameKey.Bonus,
        Raylib_cs.KeyboardKey.F => GameKey.Turbo,
        Raylib_cs.KeyboardKey.Enter or Raylib_cs.KeyboardKey.KpEnter => GameKey.BonusTake,
        _ => null,
    };

    public bool BackKeyDown { get; set; }

    /// <summary>The cabinet keys that went down or up this frame.</summary>
    public List<KeyEvent> Events { get; } = new();
    public IReadOnlyList<KeyEvent> Keys => Events;

    /// <summary>Every key that went down this frame, in order (raylib key codes), for keys the game adds later.</summary>
    public List<Raylib_cs.KeyboardKey> Pressed { get; } = new();

    public bool PointerDown { get; set; }
    public bool PointerHeld { get; set; }
    public Vec2 PointerPosition { get; set; }

    /// <summary>The game turned the held press into a gesture; the window lets the control go before it routes the next pointer input.</summary>
    public bool CancelRequested { get; private set; }

    public void CancelPointerPress() => CancelRequested = true;

    /// <summary>Reads and clears <see cref="CancelRequested"/>.</summary>
    public bool TakeCancel()
    {
        bool c = CancelRequested;
        CancelRequested = false;
        return c;
    }

    /// <summary>Where the pointer is this frame and whether it went down or is held.</summary>
    public void SetPointer(Vec2 at, bool wentDown, bool held)
    {
        PointerPosition = at;
        PointerDown = wentDown;
        PointerHeld = held;
    }

    public void BeginFrame()
    {
        BackKeyDown = false;
        PointerDown = false;
        Pressed.Clear();
        Events.Clear();
    }
}
