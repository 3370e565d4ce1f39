/*
 * Wraps a RakeLedger, which does the arithmetic, with persistence and a text display. MASTER_START
 * restores the ledger from preferences and must run before anything is counted, or the stored
 * totals are overwritten by ones counted from zero. After that, each ADD_ call changes the ledger,
 * writes the changed total back and redraws the label. DELETE needs MASTER to be set.
 */
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Machine;

/// <summary>
/// The rake ledger: spins, the sum of win multiples and bonus games since the last reset, stored at
/// once, and the gap rate moved every 20 spins toward a return of 0.95 to 0.97 of the bets.
/// </summary>
public sealed class RAKE_LOG : IRakeLog
{
    private readonly GameContext _ctx;
    /// <summary>
    /// Must not be readonly: RakeLedger is a mutable struct, so its methods would then change a
    /// copy.
    /// </summary>
    private RakeLedger _l = new(0);

    public RAKE_LOG(GameContext ctx) => _ctx = ctx;

    public IMaster MASTER = null!;

    /// <summary>Diagnostic display of the ledger.</summary>
    public Label TX_LOG = new("TX_LOG");

    public float win => _l.win;
    public float spin => _l.spin;
    public float bonus => _l.bonus;
    public int HUECO_ACTUAL => _l.HUECO_ACTUAL;
    public int MAX_HUECO { get => _l.MAX_HUECO; set => _l.MAX_HUECO = value; }
    public int MIN_HUECO { get => _l.MIN_HUECO; set => _l.MIN_HUECO = value; }

    private IPreferences Prefs => _ctx.Prefs;

    public void MASTER_START()
    {
        Load(Prefs.GetInt(StoreKeys.HUECO));
        UPDATE_TEXT();
    }

    /// <summary>
    /// The initializer reads the limits from the old ledger before the assignment replaces it, so
    /// limits set earlier survive a reload; a limit of 0 becomes the default.
    /// </summary>
    private void Load(int hueco) =>
        _l = new RakeLedger(hueco, Prefs.GetFloat(StoreKeys.RAKE_WIN), Prefs.GetFloat(StoreKeys.RAKE_SPIN), Prefs.GetFloat(StoreKeys.RAKE_BONUS))
        {
            MAX_HUECO = _l.MAX_HUECO == 0 ? RakeLedger.DefaultMaxHueco : _l.MAX_HUECO,
            MIN_HUECO = _l.MIN_HUECO == 0 ? RakeLedger.DefaultMinHueco : _l.MIN_HUECO,
        };

    public void ADD_SPIN()
    {
        var step = _l.AddSpin();
        Prefs.SetFloat(StoreKeys.RAKE_SPIN, _l.spin);
        if (step != RakeAdjust.None) _ctx.Log.Info("reajustando rake");
        // With 18 won over 20 spins the ratio is 0.9, so a rate of 30 is stored as 29. At a limit
        // the unchanged rate is simply stored again.
        if (step is RakeAdjust.Lowered or RakeAdjust.Raised) Prefs.SetInt(StoreKeys.HUECO, _l.HUECO_ACTUAL);
        UPDATE_TEXT();
    }

    public void ADD_WIN(float ganar)
    {
        _l.AddWin(ganar);
        Prefs.SetFloat(StoreKeys.RAKE_WIN, _l.win);
        UPDATE_TEXT();
    }

    public void ADD_BONUS()
    {
        _l.AddBonus();
        Prefs.SetFloat(StoreKeys.RAKE_BONUS, _l.bonus);
        UPDATE_TEXT();
    }

    /// <summary>The server's reset: the theme's gap rate and zero totals.</summary>
    public void DELETE()
    {
        // Preferences are written first because Load rebuilds the ledger from them.
        int hueco = MASTER.hueco;
        Prefs.SetInt(StoreKeys.HUECO, hueco);
        Prefs.SetFloat(StoreKeys.RAKE_WIN, 0);
        Prefs.SetFloat(StoreKeys.RAKE_SPIN, 0);
        Prefs.SetFloat(StoreKeys.RAKE_BONUS, 0);
        Load(Prefs.GetInt(StoreKeys.HUECO));
        UPDATE_TEXT();
    }

    public void UPDATE_TEXT()
    {
        var c = GameCulture.EnUs;
        // Float division: with no spins this shows NaN or infinity instead of throwing.
        TX_LOG.Text = "RAKE: " + (_l.win / _l.spin).ToString("N2", c) +
                      "\nSPIN: " + _l.spin.ToString(c) +
                      " \nWIN: " + _l.win.ToString(c) +
                      " \nBONUS: " + _l.bonus.ToString(c) +
                      " \nRAKEBONUS: " + ((_l.bonus + 100f) / _l.spin).ToString("N2", c) +
                      "\nHUECO:" + _l.HUECO_ACTUAL.ToString(c);
    }
}
