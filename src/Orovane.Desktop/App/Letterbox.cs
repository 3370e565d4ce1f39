using Orovane.Game.Platform.SceneModel;
using Canvas = Orovane.Game.Platform.SceneModel.Canvas;

namespace Orovane.Desktop.App;

/// <summary>
/// Fits the fixed portrait canvas into a window of any size, keeping its aspect ratio and centring it
/// with bars on the two spare sides. Maps window points to canvas points and back.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight,
        float canvasWidth = Canvas.Width, float canvasHeight = Canvas.Height)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || canvasWidth <= 0 || canvasHeight <= 0)
            return new Letterbox(0f, 0f, 0f, canvasWidth, canvasHeight);
        float scale = Math.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        float w = canvasWidth * scale, h = canvasHeight * scale;
        return new Letterbox(scale, (windowWidth - w) / 2f, (windowHeight - h) / 2f, canvasWidth, canvasHeight);
    }

    /// <summary>The canvas's rectangle in the window: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) Viewport => (OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    /// <summary>A window point (pixels from the top left) in canvas pixels; points on the bars fall outside 0..size.</summary>
    public Vec2 ToCanvas(Vec2 window) =>
        Scale <= 0 ? new Vec2(-1, -1) : new Vec2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vec2 ToWindow(Vec2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    /// <summary>Whether the window shows more than the canvas (bars on two sides).</summary>
    public bool HasBars(float windowWidth, float windowHeight) =>
        Scale > 0 && (CanvasWidth * Scale < windowWidth - 0.5f || CanvasHeight * Scale < windowHeight - 0.5f);

    public bool InsideCanvas(Vec2 canvas) => canvas.X >= 0 && canvas.Y >= 0 && canvas.X <= CanvasWidth && canvas.Y <= CanvasHeight;

    /// <summary>A window size that shows the canvas whole on a monitor of the given size (with room for panels).</summary>
    public static (int Width, int Height) StartSize(int monitorWidth, int monitorHeight, int preferredHeight = 960,
        float canvasWidth = Canvas.Width, float canvasHeight = Canvas.Height)
    {
        int h = preferredHeight;
        if (monitorHeight > 0) h = Math.Min(h, monitorHeight - 64);
        if (monitorWidth > 0) h = Math.Min(h, (int)((monitorWidth - 32) * canvasHeight / canvasWidth));
        h = Math.Max(h, 320);
        int w = (int)Math.Round(h * canvasWidth / canvasHeight);
        return (w, h);
    }
}
