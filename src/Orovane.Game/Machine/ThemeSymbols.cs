namespace Orovane.Game.Machine;

/// <summary>
/// The seven symbols of each theme as the scene sets them: names, pays (multiples of the bet) and
/// suspense flags. Every pay is a whole multiple, so the rake ledger's single-precision totals stay
/// exact far beyond any real player's number of spins. docs/par-sheet-theme*.md explains the values.
/// </summary>
public static class ThemeSymbols
{
    /// <summary>Forced bonus line chance per thousand that the five-line theme stores at every start.</summary>
    public const int ForcedBonusPerThousand = 20;

    private sealed record Row(string Name, Type_Symbol Type, float Combination, bool Suspense);

    private sealed record Theme(Row[] Rows, float Bar, float[] Scatter);

    private static readonly Theme[] Themes =
    [
        // Ambergrove: one payline; the x2 lamp doubles some bonus offers.
        new(
        [
            new("AMBER BAR", Type_Symbol.Bar, 8, false),
            new("GOLD BAR", Type_Symbol.Bar, 8, false),
            new("OAK BAR", Type_Symbol.Bar, 8, false),
            new("ACORN", Type_Symbol.Scatter, 0, true),
            new("CROWN", Type_Symbol.Normal, 25, true),
            new("WILD", Type_Symbol.Wild, 50, true),
            new("BONUS", Type_Symbol.Bonus, 20, true),
        ], Bar: 2, Scatter: [1, 3, 10]),
        // Coralind: five paylines and the forced bonus line.
        new(
        [
            new("SHELL", Type_Symbol.Bar, 7, false),
            new("STARFISH", Type_Symbol.Bar, 8, false),
            new("SEAHORSE", Type_Symbol.Bar, 12, false),
            new("PEARL", Type_Symbol.Scatter, 0, true),
            new("CORAL", Type_Symbol.Normal, 60, true),
            new("WILD", Type_Symbol.Wild, 200, true),
            new("BONUS", Type_Symbol.Bonus, 0, true),
        ], Bar: 0, Scatter: [1, 6, 15]),
        // Glintmoor: one payline; the progressive board grows the bonus.
        new(
        [
            new("RUBY", Type_Symbol.Bar, 5, false),
            new("EMERALD", Type_Symbol.Bar, 6, false),
            new("SAPPHIRE", Type_Symbol.Bar, 7, false),
            new("GLINT", Type_Symbol.Scatter, 0, true),
            new("DIAMOND", Type_Symbol.Normal, 25, true),
            new("WILD", Type_Symbol.Wild, 50, true),
            new("BONUS", Type_Symbol.Bonus, 20, true),
        ], Bar: 2, Scatter: [1, 2, 8]),
    ];

    /// <summary>The seven symbols of a theme (0, 1 or 2), new objects each call.</summary>
    public static CS_SYMBOL[] For(int theme)
    {
        var t = Themes[Math.Clamp(theme, 0, Themes.Length - 1)];
        var symbols = new CS_SYMBOL[SlotCore.Symbols];
        for (int s = 0; s < symbols.Length; s++)
        {
            var r = t.Rows[s];
            symbols[s] = new CS_SYMBOL
            {
                Id = s,
                Name = r.Name,
                TypeSymbol = r.Type,
                PremioPorCombinacion = r.Combination,
                suspense = r.Suspense,
                SP_imagen = new Platform.SceneModel.Image("symbol_" + s, "symbol_" + theme + "_" + s),
            };
        }
        symbols[0].PremioPorBar = t.Bar;
        symbols[SlotCore.ScatterSymbol].PremioPorScatter = (float[])t.Scatter.Clone();
        return symbols;
    }
}
