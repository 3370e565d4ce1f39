namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the balance.</summary>
public interface IBalanceLink
{
    /// <summary>Takes coins (a negative amount gives); stores BALANCE at once and counts the label.</summary>
    void CAMBIO_BALANCE(long amount);

    /// <summary>Gives coins; stores BALANCE at once and counts the label.</summary>
    void CAMBIO_BALANCE_SUMAR(long amount);

    /// <summary>Redraws the level label and bar from the stored experience.</summary>
    void REFRESCAR_EXP();

    /// <summary>Auto-spin is on.</summary>
    bool AUTO { get; }

    /// <summary>The ad reward in coins: 250 + 50 x LEVEL.</summary>
    long REWARD { get; }
}
