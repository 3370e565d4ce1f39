using Orovane.Game.Platform;

namespace Orovane.Desktop.App;

/// <summary>A scene the window shows: its node tree on the 720 x 1280 canvas and the scheduler that runs it.</summary>
public interface IScene
{
    Node Canvas { get; }
    Scheduler Scheduler { get; }

    /// <summary>Runs once on the main thread when the scene is first shown (the start hooks).</summary>
    void Start();

    /// <summary>The platform's back key (Escape) went down this frame.</summary>
    void BackKey();
}
