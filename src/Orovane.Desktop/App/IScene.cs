using Orovane.Game.Platform;

namespace Orovane.Desktop.App;

/// <summary>A scene the window shows: its node tree on the 720 x 1280 canvas and the scheduler that runs it.</summary>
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
    public bool BackKeyDown { get; set; }
}
