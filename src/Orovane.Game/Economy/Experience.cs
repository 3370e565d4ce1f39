using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Economy;

/// <summary>Experience, levels, the piggy-bank share of a spin and tournament points.</summary>
public sealed partial class CS_BALANCE
{
    /// <summary>The level number.</summary>
    public Label TX_LEVEL = new("TX_LEVEL");

    /// <summary>The level progress bar (fill 0 to 1).</summary>
    public Image LEVEL = new("LEVEL");

    /// <summary>Experience and piggy bank for one paid spin; called right after the bet is charged.</summary>
    public void ADD_EXP()
    {
        int bet = Math.Clamp(Prefs.GetInt(StoreKeys.BET), 0, 24);
        long exp = Prefs.GetLong(StoreKeys.EXP);
        // the x2 indicator was recomputed by this spin's charge; hidden doubles the experience
        long gain = EXP_X2.Visible ? ARR_EXP[bet] : 2 * ARR_EXP[bet];
        long after = exp > long.MaxValue - gain ? long.MaxValue : exp + gain; // stops at the top, never wraps
        Prefs.SetLong(StoreKeys.EXP, after);
        float rate = bet <= 3 ? 0.05f : bet <= 7 ? 0.04f : bet <= 11 ? 0.03f : bet <= 15 ? 0.02f : 0.01f;
        float share = (float)ARR_BET[bet] * rate;
        Prefs.SetFloat(StoreKeys.CERDO, Prefs.GetFloat(StoreKeys.CERDO) + share);
        REFRESCAR_EXP();
        ExperienceAdded?.Invoke(after - exp, !EXP_X2.Visible);
    }

    /// <summary>
    /// The total experience at which level <paramref name="id2"/> is left, in single precision as the
    /// game always computed it, but kept as a 64-bit amount: a 32-bit result saturates from level
    /// 1,021 on, and every spin there would gain a level. Past a 64-bit amount (from about level
    /// 1,664,500) it saturates at <see cref="long.MaxValue"/>, which experience cannot pass.
    /// </summary>
    public static long NEWEXP(int id2)
    {
        float l = id2;
        float a = l / 10f;
        float b = l * 10f;
        a = a + 1f;
        b = b + b;
        b = b * l;
        float r = MathF.Round(a * b, MidpointRounding.ToEven);
        if (r >= (float)long.MaxValue) return long.MaxValue; // 2^63: the first float past a 64-bit amount
        if (r <= (float)long.MinValue) return long.MinValue;
        return (long)r;
    }

    /// <summary>At most one level per call; shows the level and its progress.</summary>
    public void REFRESCAR_EXP()
    {
        int level = Prefs.GetInt(StoreKeys.LEVEL);
        long threshold = NEWEXP(level);
        // A saturated threshold is the top: experience held there must not gain a level every spin.
        if (level < int.MaxValue && threshold < long.MaxValue && Prefs.GetLong(StoreKeys.EXP) >= threshold)
        {
            long reward = REWARD;
            level++;
            // The level and its reward, owed until the banner pays it, in one write.
            Prefs.Batch(() =>
            {
                Prefs.SetInt(StoreKeys.LEVEL, level);
                Journal.AddReward(reward);
            });
            _ctx.Log.Info("LEVELUP " + reward);
            CARTELES.MOSTRAR_LEVELUP(reward);
        }
        TX_LEVEL.Text = level.ToString(CultureInfo.InvariantCulture);
        LEVEL.FillAmount = Math.Clamp(LEVEL_COMPLETADO(), 0f, 1f);
    }

    /// <summary>The fraction of the current level done: above 1 past the threshold, never NaN or infinite.</summary>
    public float LEVEL_COMPLETADO()
    {
        int level = Prefs.GetInt(StoreKeys.LEVEL);
        float lo = ViaText(NEWEXP(level - 1));
        float hi = ViaText(NEWEXP(level));
        float e = ViaText(Prefs.GetLong(StoreKeys.EXP));
        // Two thresholds that meet in single precision (saturated, or a level the server set) leave no span to divide.
        if (!(hi > lo)) return e >= hi ? 1f : 0f;
        float done = (e - lo) / (hi - lo);
        return float.IsFinite(done) ? done : e >= hi ? 1f : 0f;
    }

    private static float ViaText(long n) => float.Parse(n.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>The level reward in coins: 50 per level plus 250.</summary>
    public long REWARD => Prefs.GetInt(StoreKeys.LEVEL) * 50L + 250;

    /// <summary>Tournament points for a paid win multiple, at the current bet index.</summary>
    public void SUBIR_EXP_TORNEO(float bet)
    {
        int index = Math.Clamp(Prefs.GetInt(StoreKeys.BET), 0, 24);
        Prefs.SetFloat(StoreKeys.PUNTOS, Prefs.GetFloat(StoreKeys.PUNTOS) + (float)ARR_EXP[index] * bet);
    }
}
