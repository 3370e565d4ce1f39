namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the balance (CS_BALANCE).</summary>
public interface IBalanceLink : IMasterStart
{
    /// <summary>Takes coins (a negative amount gives); stores BALANCE at once and counts the label.</summary>
    void CAMBIO_BALANCE(long amount);

    /// <summary>Gives coins; stores BALANCE at once and counts the label.</summary>
    void CAMBIO_BALANCE_SUMAR(long amount);

    /// <summary>Redraws the level label and bar from the stored experience.</summary>
    void REFRESCAR_EXP();

    /// <summary>Redraws the bet, the pay table and the x2 lamp after a spin.</summary>
    void REFRESCAR_DATOS();

    /// <summary>The spin button's press: a spin (or a stop), with auto-spin when held.</summary>
    void SPIN(bool TEMPAUTO);

    /// <summary>Charges the next auto-spin and starts it, or ends auto-spin.</summary>
    void RESPIN();

    /// <summary>Pays a win multiple of the current bet.</summary>
    void WIN_SPIN(float win_bet);

    /// <summary>Pays a win multiple of a given bet in coins (a journaled spin is paid at the bet it was charged).</summary>
    void WIN_SPIN_BET(float win_bet, float bet) => WIN_SPIN(win_bet);

    /// <summary>Pays a level-up reward the banner shows and takes it off the journal's pending rewards, in one write.</summary>
    void PAY_LEVEL_REWARD(long coins) => CAMBIO_BALANCE_SUMAR(coins);

    /// <summary>A win multiple of the current bet in whole coins.</summary>
    long DINERO_CONVER(float win_bet);

    /// <summary>A win multiple of a given bet in whole coins.</summary>
    long DINERO_CONVER_BET(float win_bet, float bet) => DINERO_CONVER(win_bet);

    /// <summary>The hourly and daily bonus countdown, ticked once a second.</summary>
    void BONUS();

    /// <summary>The bonus button: starts the bonus that is ready.</summary>
    void PULSAR_BONUS();

    /// <summary>The daily bonus (the wheel) is ready.</summary>
    bool DIARIO_LISTO { get; }

    /// <summary>Seconds until the daily bonus is ready, 0 when it is.</summary>
    long SEGUNDOS_DIARIO { get; }

    /// <summary>Auto-spin is on; set false, the series ends after the spin that runs.</summary>
    bool AUTO { get; set; }

    /// <summary>The stored bet index, 0 to 24.</summary>
    int BET { get; }

    /// <summary>The bet ladder in coins, by bet index.</summary>
    IReadOnlyList<long> ARR_BET { get; }

    /// <summary>The current bet in coins (the ladder at the stored bet index).</summary>
    long BET_COINS { get; }

    /// <summary>The level and ad reward in coins: 250 + 50 x LEVEL.</summary>
    long REWARD { get; }

    /// <summary>The information panel (the pay table) is open.</summary>
    bool MODO_INFO => false;

    /// <summary>The information panel is opening or closing.</summary>
    bool CAMBIAR_INFO => false;

    /// <summary>Opens or closes the information panel (nothing while it is already moving).</summary>
    void START_INFO_IE() { }
}
