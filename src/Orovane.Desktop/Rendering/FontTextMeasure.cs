using Orovane.Game.Platform;
using Raylib_cs;

namespace Orovane.Desktop.Rendering;

/// <summary>Widths of lines as the label drawer lays them out: the bold face, its letter spacing.</summary>
public sealed class FontTextMeasure(FontLibrary fonts) : ITextMeasure
{
    public float Advance(string text, float fontSize) =>
        Raylib.MeasureTextEx(fonts.Bold, text, fontSize, fontSize * Drawers.LabelDrawer.Spacing).X;
}
