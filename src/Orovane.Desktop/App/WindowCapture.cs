using Orovane.Game.Platform;
using Raylib_cs;

namespace Orovane.Desktop.App;

/// <summary>
/// Captures of the window for the game (a picture to share): asked for at any time on the main
/// thread, taken by the window loop once the next frame is completely drawn, before it is shown.
/// </summary>
public sealed class WindowCapture : IScreenCapture
{
    private readonly ILog _log;
    private List<Action<byte[]?>> _pending = new();

    public WindowCapture(ILog log) => _log = log;

    /// <summary>Captures asked for and not taken yet.</summary>
    public int Pending => _pending.Count;

    public void CaptureAfterFrame(Action<byte[]?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _pending.Add(done);
    }

    /// <summary>The captures asked for so far, handed over to be taken now; null when there are none.</summary>
    internal List<Action<byte[]?>>? TakeAsked()
    {
        if (_pending.Count == 0) return null;
        var asked = _pending;
        // Those asked for by the callbacks that follow go to the next frame.
        _pending = new();
        return asked;
    }

    /// <summary>Runs the callbacks of <see cref="TakeAsked"/> with the frame's picture (call after the frame, outside the drawing).</summary>
    internal void Deliver(List<Action<byte[]?>> asked, byte[]? png)
    {
        foreach (var done in asked)
        {
            try { done(png); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _log.Error($"SCREEN CAPTURE: the code that asked for it failed with the picture; the game plays on: {ex}");
            }
        }
    }

    /// <summary>The window's picture as PNG with 8-bit red, green and blue, or null (logged) when it could not be read.</summary>
    public static unsafe byte[]? Read(ILog log)
    {
        try
        {
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.IsImageValid(image))
                {
                    log.Error("SCREEN CAPTURE FAILED: the window's picture could not be read");
                    return null;
                }
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                int size = 0;
                sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
                byte* data = Raylib.ExportImageToMemory(image, type, &size);
                if (data is null || size <= 0)
                {
                    log.Error($"SCREEN CAPTURE FAILED: the {image.Width}x{image.Height} picture could not be encoded as PNG");
                    return null;
                }
                try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
                finally { Raylib.MemFree(data); }
            }
            finally
            {
                if (image.Width > 0) Raylib.UnloadImage(image);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Error($"SCREEN CAPTURE FAILED: {ex.Message}");
            return null;
        }
    }
}
