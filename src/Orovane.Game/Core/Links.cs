namespace Orovane.Game.Core;

// The few operations and flags that subsystems read across objects. The composition root hands each
// object the real owner (CS_BALANCE, CS_MAQUINA, ...) through these, so a subsystem can be built and
// tested before or without the others.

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

/// <summary>What other subsystems read of the machine.</summary>
public interface IMachineLink
{
    /// <summary>A spin is running.</summary>
    bool ENJUEGO { get; }
}
