using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Machine;

/// <summary>
/// The three reels together: starts them, lets them run for a fixed time, then stops them one
/// after another on the cells the machine has already drawn, with the slow suspense stop of the
/// third reel and its lights when the machine asks for it.
/// </summary>
public sealed class CS_REELS : IReels
{
    public const int Count = 3;

    /// <summary>Opaque suspense red; the lights fade between it and the same red, transparent.</summary>
    public static readonly Rgba LuzSuspense = new(1f, 0f, 0.066f, 1f);

    private readonly GameContext _ctx;
    private ILog Log => _ctx.Log;
    private readonly Sequence?[] _luces = new Sequence?[1];

    public CS_REELS(GameContext ctx)
    {
        _ctx = ctx;
        CS_REEL_ = [new CS_REEL(ctx, this, 0), new CS_REEL(ctx, this, 1), new CS_REEL(ctx, this, 2)];
        foreach (var l in new[] { luz_1, luz_2, luz_3 }) l.Color = LuzSuspense.WithAlpha(0f);
    }

    // ---- settings and references ----

    /// <summary>Speed factor of the normal stop.</summary>
    public float vel = 1.3f;

    /// <summary>The machine whose drawn cells the reels show. Set by the composition root.</summary>
    public IReelsMachine MAQUINA = null!;

    public ISoundBoard SOUND = null!;

    /// <summary>Reels 0, 1, 2 from left to right.</summary>
    public CS_REEL[] CS_REEL_;

    public Curve CURVA_INICIAL = ReelCurves.Inicial();
    public Curve CURVA_FIN = ReelCurves.Fin();
    public Curve CURVA_FIN_supense = ReelCurves.FinSuspense();
    public Curve CURVA_VIBRAR = ReelCurves.Vibrar();

    public Material SIMBOLO_NORMAL = new("SIMBOLO_NORMAL");
    public Material SIMBOLO_ILUMINADO = new("SIMBOLO_ILUMINADO");

    /// <summary>The suspense lights of the third reel: a frame round it and two lamps (above and below it).</summary>
    public Image luz_1 = new("luz_1", "reel_suspense_light");
    public Image luz_2 = new("luz_2", "payline_marker");
    public Image luz_3 = new("luz_3", "payline_marker");

    // ---- state ----

    /// <summary>The player asked to stop quickly; lasts until the next turn.</summary>
    public bool STOP_SPIN;

    public int paso;

    // ---- operations ----

    public void CARGAINICIAL(int s1, int s2, int s3)
    {
        CS_REEL_[0].CARGAINICIAL(s1);
        CS_REEL_[1].CARGAINICIAL(s2);
        CS_REEL_[2].CARGAINICIAL(s3);
    }

    /// <summary>One whole turn of the three reels; ends once every reel is at rest on the drawn cells.</summary>
    public IEnumerable<Wait?> GIRAR_REELS(bool SUPENSE)
    {
        // Turbo is the stop button pressed at once: the reels stop on their curves as soon as they can.
        STOP_SPIN = Turbo;
        SOUND.SPINER(true);

        CS_REEL_[0].GIRAR(false);
        CS_REEL_[1].GIRAR(false);
        CS_REEL_[2].GIRAR(SUPENSE);
        yield return Wait.Seconds(0.25);

        for (int i = 0; i < 5; i++)
        {
            paso++;
            if (!STOP_SPIN) yield return Wait.Seconds(0.05);
        }

        for (int a = 0; a < Count; a++)
        {
            for (int i = 0; i < 4; i++)
            {
                paso++;
                if (!STOP_SPIN) yield return Wait.Seconds(0.1);
            }
            var comb = MAQUINA.COMB;
            int symbol = comb.Count > a + 3 ? comb[a + 3] : 0;
            Log.Info("(MAQUINA.COMB[(a+3)] " + symbol);
            CS_REEL_[a].STOP(symbol);
        }

        // Reel 2 normally rests last; after a quick stop the reels can land a frame or two apart, and
        // the win is read from all three, so wait for every one.
        while (!CS_REEL_[2].PARADA() || !CS_REEL_[0].PARADA() || !CS_REEL_[1].PARADA())
            yield return Wait.Seconds(0.05);
    }

    public void STOP_REELS() => STOP_SPIN = true;

    /// <summary>The player's turbo setting, read as each turn starts.</summary>
    public bool Turbo => _ctx.Prefs.GetBool(StoreKeys.TURBO);

    /// <summary>Lights the result picture of a winning cell: <paramref name="line"/> 1 for a top-row cell, else 0.</summary>
    public void ILUMNINAR(int reel, int line, bool ilu)
    {
        if (reel is < 0 or >= Count) return;
        CS_REEL_[reel].ILUMINAR(line);
    }

    public bool PARADA(int reel) => reel is >= 0 and < Count && CS_REEL_[reel].PARADA();

    /// <summary>Every reel is at rest.</summary>
    public bool PARADOS => CS_REEL_[0].EnParada && CS_REEL_[1].EnParada && CS_REEL_[2].EnParada;

    /// <summary>Fades the suspense lights in (true) or out (false).</summary>
    public IEnumerable<Wait?> LUCES_SUSPENSE(bool activar)
    {
        Log.Info("LUCES_SUSPENSE " + activar);
        // 1 to -0.05 (in) or 0 to 1.05 (out) by 0.05 a step: 21 steps.
        float from = activar ? 1f : 0f, to = activar ? -0.05f : 1.05f;
        foreach (var w in Paced.Over(_ctx.Scheduler, Paced.Steps(21), f => Luces(from + (to - from) * f))) yield return w;
    }

    /// <summary>Starts a fade of the suspense lights, ending the one still running so two never fight.</summary>
    internal void StartLucesSuspense(bool activar)
    {
        _ctx.Scheduler.Stop(_luces[0]);
        _luces[0] = _ctx.Scheduler.Start(LUCES_SUSPENSE(activar), "LUCES_SUSPENSE");
    }

    private void Luces(float t)
    {
        var c = Rgba.Lerp(LuzSuspense, LuzSuspense.WithAlpha(0f), Math.Clamp(t, 0f, 1f));
        luz_1.Color = c;
        luz_2.Color = c;
        luz_3.Color = c;
    }
}
