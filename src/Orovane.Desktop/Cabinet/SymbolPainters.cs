using Orovane.Desktop.Rendering;

namespace Orovane.Desktop.Cabinet;

/// <summary>
/// A reel symbol's picture, "symbol_" theme "_" index. Drum faces are painted into cached textures
/// without their node, so each picture has its own painter that knows what it paints.
/// </summary>
public abstract class SymbolPainter(int theme, int symbol) : IPainter
{
    public int Theme { get; } = theme;
    public int Symbol { get; } = symbol;

    public static string PictureOf(int theme, int symbol) => "symbol_" + theme + "_" + symbol;

    public IEnumerable<string> Pictures => [PictureOf(Theme, Symbol)];

    public void Draw(in Paint p) => SymbolArt.Draw(Theme, Symbol, p);
}

// Ambergrove
public sealed class AmberBarSymbol() : SymbolPainter(0, 0);
public sealed class GoldBarSymbol() : SymbolPainter(0, 1);
public sealed class OakBarSymbol() : SymbolPainter(0, 2);
public sealed class AcornSymbol() : SymbolPainter(0, 3);
public sealed class CrownSymbol() : SymbolPainter(0, 4);
public sealed class AmberWildSymbol() : SymbolPainter(0, 5);
public sealed class AmberBonusSymbol() : SymbolPainter(0, 6);

// Coralind
public sealed class ShellBarSymbol() : SymbolPainter(1, 0);
public sealed class StarfishBarSymbol() : SymbolPainter(1, 1);
public sealed class SeahorseBarSymbol() : SymbolPainter(1, 2);
public sealed class PearlSymbol() : SymbolPainter(1, 3);
public sealed class CoralSymbol() : SymbolPainter(1, 4);
public sealed class CoralWildSymbol() : SymbolPainter(1, 5);
public sealed class CoralBonusSymbol() : SymbolPainter(1, 6);

// Glintmoor
public sealed class RubyBarSymbol() : SymbolPainter(2, 0);
public sealed class EmeraldBarSymbol() : SymbolPainter(2, 1);
public sealed class SapphireBarSymbol() : SymbolPainter(2, 2);
public sealed class GlintSymbol() : SymbolPainter(2, 3);
public sealed class DiamondSymbol() : SymbolPainter(2, 4);
public sealed class GlintWildSymbol() : SymbolPainter(2, 5);
public sealed class GlintBonusSymbol() : SymbolPainter(2, 6);
