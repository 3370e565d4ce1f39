namespace Orovane.Game.Platform;

/// <summary>Keys the game itself reads each frame (pointer input goes to buttons directly).</summary>
public interface IInput
{
    /// <summary>The platform's back key (Escape on a desktop) went down this frame.</summary>
    bool BackKeyDown { get; }
}

/// <summary>Input set by hand: tests and headless runs.</summary>
public sealed class ManualInput : IInput
{
    public bool BackKeyDown { get; set; }
}
