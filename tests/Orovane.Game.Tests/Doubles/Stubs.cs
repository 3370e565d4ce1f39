using Orovane.Game.Core.Links;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Popups;

namespace Orovane.Game.Tests.Doubles;

/// <summary>A balance that does nothing: a test overrides what it watches.</summary>
public class BalanceStub : IBalanceLink
{
    public virtual void MASTER_START() { }
    public virtual void CAMBIO_BALANCE(long amount) { }
    public virtual void CAMBIO_BALANCE_SUMAR(long amount) { }
    public virtual void REFRESCAR_EXP() { }
    public virtual void REFRESCAR_DATOS() { }
    public virtual void SPIN(bool TEMPAUTO) => OnSpin?.Invoke(TEMPAUTO);
    public virtual void RESPIN() { }
    public virtual void WIN_SPIN(float win_bet) { }
    public virtual long DINERO_CONVER(float win_bet) => 0;
    public virtual void BONUS() => OnBonus?.Invoke();
    public virtual void PULSAR_BONUS() { }
    public virtual bool DIARIO_LISTO => false;
    public virtual long SEGUNDOS_DIARIO => 3600;
    public virtual bool AUTO { get; set; }
    public virtual long BET_COINS => Bet;
    int IBalanceLink.BET => 0;
    IReadOnlyList<long> IBalanceLink.ARR_BET => [Bet];

    /// <summary>The bet in coins this balance reports.</summary>
    public long Bet { get; set; } = 10;

    /// <summary>Called at each tick of the bonus countdown.</summary>
    public Action? OnBonus { get; set; }

    /// <summary>Called at each press of the spin button, with whether it was the long one.</summary>
    public Action<bool>? OnSpin { get; set; }
    public virtual long REWARD => 0;
}

/// <summary>A machine whose "in a spin" flag the test switches; it never spins.</summary>
public class MachineStub : IMachineLink
{
    public bool ENJUEGO { get; set; }
    public virtual void MASTER_START() { }
    public IEnumerable<Wait?> SPIN() { yield break; }
    public void STOP() { }
    public void REFRESCAR_PAYTABLE() { }
    public IEnumerable<Wait?> MOSTRARINFO() { yield break; }
    public IEnumerable<Wait?> OCULTARINFO() { yield break; }
}

/// <summary>A sound board that plays nothing.</summary>
public sealed class SilentSound : ISoundBoard
{
    public static readonly SilentSound Instance = new();
    public void SONAR(string ID) { }
    public void SONAR(string ID, float volumen) { }
    public void SONAR(float lapsus, string ID) { }
    public void SPINER(bool MODO) { }
    public void SONAR_AS(string ID, bool modo) { }
    public void Ruleta(bool modo) { }
}

/// <summary>A server link that is never online: it starts nothing and reports nothing.</summary>
public sealed class ServerStub : IServerLink
{
    public void MASTER_START() { }
    public void WINNER(int tipo) { }
    public void REPORT_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) { }
    public void REPORT_TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) { }
    public void COMPROBAR_CODE(string CODE) { }
    public void ONE_NOTIFICATION(string TIPO) { }
}

/// <summary>A rake ledger that counts nothing.</summary>
public sealed class RakeStub : IRakeLog
{
    public void MASTER_START() { }
    public void ADD_SPIN() { }
    public void ADD_WIN(float ganar) { }
    public void ADD_BONUS() { }
    public void DELETE() { }
}

/// <summary>The real popups, with the level-up rewards they are asked to show reported to the test.</summary>
public sealed class LevelUpWatch(IPopups popups, Action<long> levelUp) : IPopups
{
    public void MOSTRAR(string name) => popups.MOSTRAR(name);
    public void CERRAR() => popups.CERRAR();
    public void AVISO(string message) => popups.AVISO(message);
    public void MOSTRAR_POP_INSTA(string name) => popups.MOSTRAR_POP_INSTA(name);
    public string? MainShown => popups.MainShown;

    public void MOSTRAR_LEVELUP(long numero)
    {
        levelUp(numero);
        popups.MOSTRAR_LEVELUP(numero);
    }
}

/// <summary>The popup manager's requests, read through the link the master holds.</summary>
public static class PopupLinkExtensions
{
    extension(IPopups popups)
    {
        public IReadOnlyList<string> Requested => ((CS_CARTELES)popups).Requested;
    }
}
