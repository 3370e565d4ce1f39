namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the server link (CS_SERVER).</summary>
public interface IServerLink : IMasterStart
{
    /// <summary>The big-win notice: starts the one-shot request (type 1 big win, 2 mega win); never waited for.</summary>
    void WINNER(int tipo);

    /// <summary>
    /// Reports a completed purchase (the purchase log request); started, never waited for. A report with
    /// its transaction id is kept in the store (in the caller's write) until the server has it.
    /// </summary>
    void REPORT_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId = "");

    /// <summary>Reports a failed purchase, like <see cref="REPORT_TIER"/>.</summary>
    void REPORT_TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId = "");

    /// <summary>Sends a promo code (upper case) to be checked; the verdict comes back through the shop's code state.</summary>
    void COMPROBAR_CODE(string CODE);

    /// <summary>Schedules a reminder notification to this device: "HOUR" in 60 minutes, "DIARY" in 1440.</summary>
    void ONE_NOTIFICATION(string TIPO);

    /// <summary>The last internet probe succeeded (the social login's delayed start waits for it).</summary>
    bool InternetUp => false;

    /// <summary>Starts the one-shot report of the social identity; it waits until the id is known.</summary>
    void START_REFRESCO_DATO_FULL() { }
}
