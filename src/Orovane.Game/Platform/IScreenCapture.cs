namespace Orovane.Game.Platform;

/// <summary>Reads the whole window once the current frame has been drawn completely.</summary>
public interface IScreenCapture
{
    /// <summary>Encodes the next finished frame (8-bit red, green, blue) as PNG; <paramref name="done"/> runs on the main thread, with null when it failed.</summary>
    void CaptureAfterFrame(Action<byte[]?> done);
}
