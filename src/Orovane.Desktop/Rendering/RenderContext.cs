using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering;

/// <summary>The shared things every drawer and painter may use during a frame.</summary>
public sealed class RenderContext
{
    public RenderContext(ILog log, PainterRegistry painters, FontLibrary fonts, PictureCache pictures, GlowSprite glow)
    {
        Log = log;
        Painters = painters;
        Fonts = fonts;
        Pictures = pictures;
        Glow = glow;
        Cache.Log = log;
    }

    public ILog Log { get; }
    public PainterRegistry Painters { get; }
    public FontLibrary Fonts { get; }
    public PictureCache Pictures { get; }
    public GlowSprite Glow { get; }

    /// <summary>Drawings kept in textures while they stay the same (outlined labels); unloaded with the window.</summary>
    public RenderCache Cache { get; } = new();

    /// <summary>The theme being shown (0, 1, 2); painters choose palettes by it.</summary>
    public int Theme { get; set; }

    /// <summary>Game seconds since the scene started (stops with time scale 0) and of the last frame.</summary>
    public float Time { get; set; }
    public float DeltaTime { get; set; }

    /// <summary>Real seconds, for things that move even when the game is paused (caret blink).</summary>
    public float RealTime { get; set; }

    /// <summary>
    /// From canvas to target pixels, and the scissor the canvas is drawn through, when the target is
    /// the window; a picture under opaque ones is then drawn only where it shows. Null elsewhere.
    /// </summary>
    public System.Numerics.Matrix3x2? ToTarget { get; set; }
    public PixelRect? TargetClip { get; set; }
}
