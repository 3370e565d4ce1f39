using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Economy;

/// <summary>
/// The player's coins on screen: the bet ladder, charging a spin, paying wins (a win multiple turned
/// into coins in single precision), the x2 indicator and the info toggle. The balance and the bet
/// live only in the store; every operation reads and writes them there.
/// </summary>
public sealed partial class CS_BALANCE : IBalanceLink
{
    private readonly GameContext _ctx;

    public CS_BALANCE(GameContext ctx)
    {
        _ctx = ctx;
        Journal = new SpinJournal(ctx.Prefs, ctx.Log);
    }

    /// <summary>The spin journal: the charged spin and the level-up rewards still owed.</summary>
    public SpinJournal Journal { get; }

    // ---- references set by the composition root ----
    public IMaster MASTER = null!;
    public IMachineLink MAQUINA = null!;
    public IRakeLog RAKE_LOG = null!;
    public ISoundBoard SOUND = null!;
    public ISpinButton SPIN_LONGPRESS = null!;

    /// <summary>The level-up banner, which pays the reward when collected.</summary>
    public IPopups CARTELES = null!;

    // ---- scene ----
    public Label TX_BALANCE = new("TX_BALANCE");
    public Label TX_BET = new("TX_BET");
    public Label TX_WIN = new("TX_WIN");
    public Node EXP_X2 = new("EXP_X2");
    public Image i_color_x2 = new("i_color_x2");
    public Image i_mat_x2 = new("i_mat_x2");
    public Image i_mat2_x2 = new("i_mat2_x2");
    public Rgba color_x2 = Rgba.Hex("#FFD23F");
    public Rgba color_nox2 = Rgba.Hex("#6B6B6B");
    public Material mat_x2 = new("mat_x2");
    public Material mat_nox2 = new("mat_nox2");

    // ---- flags ----
    public bool AUTO { get; set; }
    public bool MODO_INFO;
    public bool CAMBIAR_INFO;

    /// <summary>A spin pressed while the pay table covered the reels, waiting for it to slide away before it is charged.</summary>
    public bool SPIN_PENDING { get; private set; }

    // ---- what the cabinet tells the player ----

    /// <summary>A spin the balance could not cover lowered the bet to this many coins.</summary>
    public event Action<long>? BetLowered;

    /// <summary>A bet step went round the ladder: true from the top to the smallest bet, false from the bottom to the largest.</summary>
    public event Action<bool>? BetWrapped;

    /// <summary>A paid spin added this much experience; true when it was doubled (the x2 indicator hidden).</summary>
    public event Action<long, bool>? ExperienceAdded;

    // ---- ladders ----
    public long[] ARR_BET = [];
    public long[] ARR_EXP = [];

    private IPreferences Prefs => _ctx.Prefs;
    private long Balance => Prefs.GetLong(StoreKeys.BALANCE);

    /// <summary>The current bet in coins; the smallest rung before the ladder is loaded.</summary>
    public long BET_COINS => ARR_BET.Length > 0 ? ARR_BET[Bet] : 10;

    private int Bet => Math.Clamp(Prefs.GetInt(StoreKeys.BET), 0, 24);

    public int BET => Bet;

    IReadOnlyList<long> IBalanceLink.ARR_BET => ARR_BET;

    public void MASTER_START()
    {
        // Rewards whose banner never paid (the game ended first) are shown and paid now; read before the
        // refresh, which may gain a level whose reward has a banner of its own.
        long pending = Journal.PendingRewards;
        CARGAR_DATOS();
        TX_BALANCE.Text = Number(Balance);
        REFRESCAR_DATOS();
        if (pending > 0)
        {
            _ctx.Log.Info("LEVEL REWARD PENDING " + pending);
            CARTELES.MOSTRAR_LEVELUP(pending);
        }
    }

    public void CARGAR_DATOS()
    {
        ARR_BET =
        [
            10, 25, 50, 100, 250, 500, 1000, 2500, 5000, 10000, 25000, 50000, 100000, 250000, 500000,
            1000000, 2500000, 5000000, 10000000, 25000000, 50000000, 100000000, 250000000, 500000000, 1000000000,
        ];
        ARR_EXP = [1, 2, 3, 8, 12, 25, 30, 90, 125, 250, 300, 400, 500, 600, 700, 900, 1000, 1100, 1300, 1500, 1700, 2000, 2500, 3000, 4000];
    }

    public void REFRESCAR_DATOS()
    {
        TX_BET.Text = Number(ARR_BET[Bet]);
        MAQUINA.REFRESCAR_PAYTABLE();
        TX_WIN.Text = "";
        CHECK_X2();
        REFRESCAR_EXP();
    }

    private string Number(long n) => MASTER.NUMBER_INT(n);

    /// <summary>The highest bet index the balance covers (0 below the smallest bet).</summary>
    public int HighestAffordableBet()
    {
        long balance = Balance;
        int count = 0;
        foreach (long b in ARR_BET) if (b <= balance) count++;
        return Math.Max(0, count - 1);
    }

    public void CHECK_X2()
    {
        bool on = HighestAffordableBet() == Prefs.GetInt(StoreKeys.BET);
        EXP_X2.Visible = on;
        i_color_x2.Color = on ? color_x2 : color_nox2;
        i_mat_x2.Material = i_mat2_x2.Material = on ? mat_x2 : mat_nox2;
    }

    // ---- spins ----

    /// <summary>The spin button: true turns auto-spin on. A press during a spin stops the reels.</summary>
    public void SPIN(bool TEMPAUTO)
    {
        AUTO = TEMPAUTO;
        SOUND.SONAR("clic_up");
        if (MAQUINA.ENJUEGO)
        {
            MAQUINA.STOP();
            return;
        }
        if (SPIN_PENDING) return;
        if (MODO_INFO || CAMBIAR_INFO)
        {
            _ctx.Scheduler.Start(SpinAfterInfo(respin: false), "SPIN_AFTER_INFO");
            return;
        }
        if (Balance < ARR_BET[Bet])
        {
            SOUND.SONAR("fin_monedas");
            AUTO = false;
            SPIN_LONGPRESS.CAMBIAR_BOTON("NORMAL");
            OutOfCoins();
            return;
        }
        ChargeAndStart();
    }

    /// <summary>The next spin of auto-spin.</summary>
    public void RESPIN()
    {
        if (SPIN_PENDING) return;
        if (MODO_INFO || CAMBIAR_INFO)
        {
            _ctx.Scheduler.Start(SpinAfterInfo(respin: true), "SPIN_AFTER_INFO");
            return;
        }
        if (Balance < ARR_BET[Bet])
        {
            SPIN_LONGPRESS.CAMBIAR_BOTON("NORMAL");
            SOUND.SONAR("fin_monedas");
            MAQUINA.ENJUEGO = false;
            AUTO = false;
            OutOfCoins();
            return;
        }
        ChargeAndStart();
    }

    private void OutOfCoins()
    {
        if (Balance >= 10)
        {
            BET_MAX();
            BetLowered?.Invoke(ARR_BET[Bet]);
        }
        else CARTELES.MOSTRAR("OUTCOIN");
    }

    // The pay table slides away before the spin is charged, so the reels are in sight before they
    // stop and a result is never paid for unseen. The charge (and its test of the balance) comes
    // once the panel has gone, with the spin's start, as from a bare cabinet.
    private IEnumerable<Wait?> SpinAfterInfo(bool respin)
    {
        SPIN_PENDING = true;
        while (MODO_INFO || CAMBIAR_INFO)
        {
            if (CAMBIAR_INFO) yield return Wait.Until(() => !CAMBIAR_INFO);
            else yield return Wait.For(_ctx.Scheduler.Start(INFO_IE(), "INFO_IE"));
        }
        SPIN_PENDING = false;
        if (respin)
        {
            RESPIN();
            yield break;
        }
        if (Balance < ARR_BET[Bet])
        {
            SOUND.SONAR("fin_monedas");
            AUTO = false;
            SPIN_LONGPRESS.CAMBIAR_BOTON("NORMAL");
            OutOfCoins();
            yield break;
        }
        ChargeAndStart();
    }

    private void ChargeAndStart()
    {
        SOUND.SONAR("spin_press", 0.5f);
        // The charge, its experience and ledger entry, and the spin's draw and journal entry (the
        // sequence's first step, which Start runs at once) reach the store in one write.
        Prefs.Batch(() =>
        {
            CAMBIO_BALANCE(ARR_BET[Bet]);
            ADD_EXP();
            RAKE_LOG.ADD_SPIN();
            _ctx.Scheduler.Start(MAQUINA.SPIN(), "SPIN");
        });
    }

    // ---- bet ----

    public void BET_MAS()
    {
        if (MAQUINA.ENJUEGO || SPIN_PENDING) return;
        SOUND.SONAR("slot_bet+");
        int bet = Prefs.GetInt(StoreKeys.BET);
        SetBet(bet >= 24 ? 0 : bet + 1);
        if (bet >= 24) BetWrapped?.Invoke(true);
    }

    public void BET_MENOS()
    {
        if (MAQUINA.ENJUEGO || SPIN_PENDING) return;
        SOUND.SONAR("slot_bet-");
        int bet = Prefs.GetInt(StoreKeys.BET);
        SetBet(bet <= 0 ? 24 : bet - 1);
        if (bet <= 0) BetWrapped?.Invoke(false);
    }

    public void BET_MAX()
    {
        if (MAQUINA.ENJUEGO || SPIN_PENDING) return;
        SOUND.SONAR("slot_betmax");
        SetBet(HighestAffordableBet());
    }

    private void SetBet(int bet)
    {
        Prefs.SetInt(StoreKeys.BET, bet);
        TX_BET.Text = Number(ARR_BET[bet]);
        CHECK_X2();
        MAQUINA.REFRESCAR_PAYTABLE();
    }

    // ---- coins ----

    public void CAMBIO_BALANCE(long RESTO)
    {
        long from = Balance;
        long to = from - RESTO;
        Prefs.SetLong(StoreKeys.BALANCE, to);
        CountBalance(from, to, 0.04f, 0f);
        CHECK_X2();
    }

    public void CAMBIO_BALANCE_SUMAR(long SUMAR)
    {
        long from = Balance;
        // A balance never wraps: an outside amount near the 64-bit limit stops at the limit.
        long to = SUMAR > 0 && from > long.MaxValue - SUMAR ? long.MaxValue
            : SUMAR < 0 && from < long.MinValue - SUMAR ? long.MinValue
            : from + SUMAR;
        Prefs.SetLong(StoreKeys.BALANCE, to);
        CountBalance(from, to, 0.05f, 0.3f);
        CHECK_X2();
    }

    // The count starts after the new balance is stored, so a newer change overtakes it.
    private void CountBalance(long from, long to, float step, float delay)
    {
        _ctx.Scheduler.Start(MASTER.INCLEM_TEXT_BALANCE(TX_BALANCE, from, to, step, delay), "INCLEM_TEXT_BALANCE");
    }

    /// <summary>A win multiple in coins at the current bet.</summary>
    public long DINERO_CONVER(float win_bet) => ToCoins((float)ARR_BET[Bet] * win_bet);

    /// <summary>A win multiple in coins at a given bet.</summary>
    public long DINERO_CONVER_BET(float win_bet, float bet) => ToCoins(win_bet * bet);

    /// <summary>
    /// A single-precision product as coins: 7 significant digits, halves away from zero, no decimals,
    /// by the same rounding as the pay texts (.NET's "####" rounds exact ties to even instead). A
    /// product that rounds to no digits (below half a coin) is no coins.
    /// </summary>
    public static long ToCoins(float product) => Fmt.Coins(product);

    public void WIN_SPIN(float win_bet) => Pay(win_bet, DINERO_CONVER(win_bet));

    public void WIN_SPIN_BET(float win_bet, float bet) => Pay(win_bet, DINERO_CONVER_BET(win_bet, bet));

    private void Pay(float win_bet, long coins)
    {
        if (win_bet == 0f) return;
        // The ledger, the tournament points and the coins of one win are stored together: a win is
        // booked exactly when it is paid.
        Prefs.Batch(() =>
        {
            RAKE_LOG.ADD_WIN(win_bet);
            SUBIR_EXP_TORNEO(win_bet);
            CAMBIO_BALANCE_SUMAR(coins);
        });
        float step = win_bet > 9f ? 0.01f : win_bet > 3f ? 0.015f : 0.05f;
        _ctx.Scheduler.Start(MASTER.INCLEM_TEXT(TX_WIN, 0, coins, step, 0.3f), "INCLEM_TEXT");
    }

    public void PAY_LEVEL_REWARD(long coins)
    {
        // A banner pays only what the journal still owes: a reward is paid once, whatever shows it.
        long owed = Journal.PendingRewards;
        if (coins > owed)
        {
            _ctx.Log.Warn($"LEVEL REWARD {coins} asked, {owed} pending; paying {owed}");
            coins = owed;
        }
        Prefs.Batch(() =>
        {
            CAMBIO_BALANCE_SUMAR(coins);
            Journal.TakeReward(coins);
        });
        _ctx.Log.Info("LEVEL REWARD PAID " + coins + " BALANCE " + Balance);
    }

    // ---- info panel ----

    public void INFO()
    {
        SOUND.SONAR("clic_up");
        _ctx.Scheduler.Start(INFO_IE(), "INFO_IE");
    }

    bool IBalanceLink.MODO_INFO => MODO_INFO;
    bool IBalanceLink.CAMBIAR_INFO => CAMBIAR_INFO;
    void IBalanceLink.START_INFO_IE() => _ctx.Scheduler.Start(INFO_IE(), "INFO_IE");

    public IEnumerable<Wait?> INFO_IE()
    {
        if (CAMBIAR_INFO) yield break;
        CAMBIAR_INFO = true;
        yield return Wait.For(_ctx.Scheduler.Start(MODO_INFO ? MAQUINA.OCULTARINFO() : MAQUINA.MOSTRARINFO(), "INFO_SLIDE"));
        MODO_INFO = !MODO_INFO;
        CAMBIAR_INFO = false;
    }
}
