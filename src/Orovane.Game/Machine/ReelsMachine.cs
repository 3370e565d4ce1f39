using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Machine;

/// <summary>
/// What the reels read of the machine: the drawn cells and the pictures of symbols. The machine
/// draws the outcome before the reels turn; the reels only show it.
/// </summary>
public interface IReelsMachine
{
    /// <summary>The nine cells of the current spin (reel + 3 x row), -1 for a gap.</summary>
    IReadOnlyList<int> COMB { get; }

    /// <summary>The picture of a weighted random symbol of the reel, for pictures passing by; counts nothing.</summary>
    Image SELECT_SYMBOL_SP(int reel);

    /// <summary>The picture of the symbol in the cell of <paramref name="reel"/> and <paramref name="line"/> (row 0-2).</summary>
    Image LOADsimbolos(int reel, int line);

    /// <summary>The picture of a symbol by index.</summary>
    Image SYMBOL_IMAGEN(int symbol);
}

/// <summary>The machine as the reels see it.</summary>
public sealed class MaquinaReelSource(CS_MAQUINA maquina) : IReelsMachine
{
    private static readonly Image None = new("", "");

    public IReadOnlyList<int> COMB => maquina.COMB;
    public Image SELECT_SYMBOL_SP(int reel) => maquina.SELECT_SYMBOL_SP(reel);
    public Image LOADsimbolos(int reel, int line) => maquina.LOADsimbolos(reel, line) ?? None;
    public Image SYMBOL_IMAGEN(int symbol) => symbol >= 0 && symbol < maquina.simbolos.Length ? maquina.simbolos[symbol] : None;
}
