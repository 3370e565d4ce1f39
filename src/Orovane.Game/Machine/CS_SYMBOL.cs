using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Machine;

/// <summary>Kind of a symbol. The machine goes by the symbol's position, not by this.</summary>
public enum Type_Symbol { Normal = 0, Wild = 1, Scatter = 2, Bar = 3, Bonus = 4 }

/// <summary>
/// One symbol of the machine with its pays (multiples of the bet). Positions fix the roles:
/// 0-2 bars, 3 scatter, 4 plain, 5 wild, 6 bonus trigger.
/// </summary>
public sealed class CS_SYMBOL
{
    public int Id;
    public string Name = "";
    public Type_Symbol TypeSymbol;

    /// <summary>Pay for three of this symbol on a payline.</summary>
    public float PremioPorCombinacion;

    /// <summary>Pays for one, two and three scatter cells on a payline (read from symbol 3 only).</summary>
    public float[] PremioPorScatter = new float[3];

    /// <summary>Pay for any three bar cells on a payline (read from symbol 0 only).</summary>
    public float PremioPorBar;

    /// <summary>Kept for the scene; the machine does not use it.</summary>
    public float PremioMultiplicarWild;

    /// <summary>The symbol's picture on the reels.</summary>
    public Image SP_imagen = new("symbol");

    /// <summary>Two of this symbol at the start of a payline make the third reel stop with suspense.</summary>
    public bool suspense;

    public override string ToString() => $"{Id}:{Name}";
}
