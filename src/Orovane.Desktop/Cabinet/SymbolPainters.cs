using Orovane.Desktop.Rendering;

namespace Orovane.Desktop.Cabinet;

/// <summary>
/// A reel symbol's picture, "symbol_" theme "_" index. Drum faces are painted into cached textures
/// without their node, so each picture has its own painter that knows what it paints.
/// </summary>
public sealed class SymbolPainter(int theme, int symbol) : IPainter
{
    /// <summary>Themes with their own symbols: Ambergrove, Coralind, Glintmoor.</summary>
    public const int Themes = 3;

    /// <summary>Symbols per theme: three bars, scatter, plain symbol, wild, bonus.</summary>
    public const int PerTheme = 7;

    public int Theme { get; } = theme;
    public int Symbol { get; } = symbol;

    public static string PictureOf(int theme, int symbol) => "symbol_" + theme + "_" + symbol;

    public void Draw(in Paint p) => SymbolArt.Draw(Theme, Symbol, p);
}
