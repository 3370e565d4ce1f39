/*
 * Runs the panel's timed changes as iterators that the Scheduler advances from one Wait to the
 * next; calling one does nothing until it is started or enumerated. They work on the nodes from
 * BuildNodes, which CHANGE and UpdateRows also write. Overlapping runs are kept apart by shared
 * fields: _celebrating and _emitRun for celebrations, cambiando_info for the view switch.
 * CARGARAVATAR_ID fills the two lists that ShowAvatar searches.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tournament;

/// <summary>The panel's motions: its face, the milestone celebration, row highlights, the pool blink, the view switch, pictures.</summary>
public sealed partial class CS_TORNEO
{
    public IEnumerable<Wait?> MOSTRAR_TORNEO(bool modo)
    {
        if (Prefs.GetBool(StoreKeys.BANEO))
        {
            OFF_TORNEO.Visible = false;
            ON_TORNEO.Visible = false;
            // A banned player sees no tournament at all: the plate and the line go too.
            PANEL.Visible = false;
        }
        else
        {
            // The two tests only skip needless writes: with modo true the running face ends up
            // shown and the waiting one hidden, and with false the reverse.
            if (ON_TORNEO.Visible != modo) ON_TORNEO.Visible = modo;
            if (OFF_TORNEO.Visible == modo) OFF_TORNEO.Visible = !modo;
        }
        yield return Wait.Seconds(0.01);
    }

    /// <summary>
    /// The loops step slightly past 1 so that rounding can't leave a motion short; the clamp keeps
    /// alpha and scale in range there.
    /// </summary>
    private float E(float s) => Math.Clamp(CURVA_ANIMACION.Evaluate(s), 0f, 1f);

    // Celebrations may overlap (two quick redraws); the group shows while any runs.
    private int _celebrating;
    /// <summary>
    /// Number of the celebration whose coins may fly; Emitting stops once it no longer matches its
    /// own run.
    /// </summary>
    private int _emitRun;

    public IEnumerable<Wait?> M_ANIMACION_X2()
    {
        SOUND.SONAR("torneo_x2");
        // A newer celebration takes over the coins: if run 1 is emitting and run 2 starts, run 1's
        // emitter ends at its next check.
        int run = ++_emitRun;
        Scheduler.Start(Emitting(run), "EMITIR");
        _celebrating++;
        CELEBRACION.Visible = true;
        try
        {
            for (float s = 0; s <= 1.04f; s += 0.04f)
            {
                ANIMACION_FONDO.Color = Rgba.Black.WithAlpha(0.8f * E(s));
                ANIMACION_X2.Scale = Vec2.One * (1.7f * E(s));
                yield return Wait.Seconds(0.01);
            }
            for (float s = 0; s <= 1.03f; s += 0.03f)
            {
                AMIMACION_TEXTO.Position = CaptionAt(-50 + 180 * E(s));
                yield return Wait.Seconds(0.01);
            }
            yield return Wait.Seconds(2);
            // Stops the coins only if they are still this run's; an older celebration ending must
            // not cut off a newer one.
            if (_emitRun == run) _emitRun++;
            for (float s = 0; s <= 1.06f; s += 0.06f)
            {
                ANIMACION_FONDO.Color = Rgba.Black.WithAlpha(0.8f - 0.8f * E(s));
                ANIMACION_X2.Scale = Vec2.One * (1.7f - 1.7f * E(s));
                AMIMACION_TEXTO.Position = CaptionAt(130 - 180 * E(s));
                yield return Wait.Seconds(0.01);
            }
        }
        finally
        {
            // In a finally block so that the count also drops if the iterator is disposed midway;
            // otherwise the group would stay visible.
            if (--_celebrating == 0) CELEBRACION.Visible = false;
        }
    }

    private IEnumerable<Wait?> Emitting(int run)
    {
        yield return Wait.Seconds(0.5);
        while (_emitRun == run)
        {
            EMITIR();
            yield return Wait.Seconds(0.1);
        }
    }

    public void EMITIR() => ANIMACION_MONEDAS.Emit(5);

    public IEnumerable<Wait?> EFECTO(int id, int tipo)
    {
        // An unknown tipo or a slot outside 0 to 3 gives no effect, only the short wait at the
        // end.
        if (tipo is >= 1 and <= 3 && id is >= 0 and < Rows)
        {
            Scheduler.Start(fade_win(id), "fade_win");
            // UpdateRows shows the glow while this is 1 to 3, so the reset to 0 half a second
            // later ends it; the fade runs on for longer.
            BIGWIN[id].SetInteger("MODO", tipo);
            yield return Wait.Seconds(0.5);
            BIGWIN[id].SetInteger("MODO", 0);
        }
        yield return Wait.Seconds(0.01);
    }

    public IEnumerable<Wait?> fade_win(int id)
    {
        var image = fade_torneo[id];
        // Eleven steps, a from 0 to about 1; the bound of 1.05 lets the last one run despite float
        // rounding.
        for (float a = 0; a < 1.05f; a += 0.1f)
        {
            image.Color = Rgba.Black.WithAlpha(0.7f * a);
            yield return Wait.Seconds(0.05);
        }
        yield return Wait.Seconds(0.8);
        for (float a = 0; a < 1.05f; a += 0.1f)
        {
            image.Color = Rgba.Black.WithAlpha(Math.Max(0f, 0.7f * (1 - a)));
            yield return Wait.Seconds(0.05);
        }
    }

    public IEnumerable<Wait?> ANIMAR_POOL()
    {
        yield return Wait.Seconds(0.05);
        for (int i = 0; i < 3; i++)
        {
            INFO_POOL.Text = "POOL";
            yield return Wait.Seconds(0.25);
            INFO_POOL.Text = "";
            yield return Wait.Seconds(0.05);
        }
        // Reads PREMIO after the blink, so a refresh during it is included. The amount stands
        // alone until the next CHANGE writes "POOL: " before it again.
        INFO_POOL.Text = MASTER.NUMBER_INT((long)PREMIO);
    }

    public void CAMBIAR_MODO() => Scheduler.Start(CAMBIAR_MODO_IE(), "CAMBIAR_MODO_IE");

    public IEnumerable<Wait?> CAMBIAR_MODO_IE()
    {
        // Presses during a switch are dropped; two runs at once would fight over the same nodes
        // and flip modo_datos twice.
        if (cambiando_info) yield break;
        cambiando_info = true;
        SOUND.SONAR("whoosh", 0.75f);
        // The button names the view a press goes to: it changes as it dips out of sight.
        TEXTO_NEXT.Text = modo_datos ? "PRIZES" : "POINTS";
        var run = modo_datos ? CAMBIAR_MODO_SINDATOS() : CAMBIAR_MODO_DATOS();
        foreach (var w in run) yield return w;
        // True means the prizes are showing. It flips only after the motion, since the caption and
        // direction above depend on the old value.
        modo_datos = !modo_datos;
        cambiando_info = false;
    }

    public IEnumerable<Wait?> CAMBIAR_MODO_SINDATOS()
    {
        foreach (var you in LIST_YOU) you.Visible = true;
        // Each slot starts 0.25 after the one before, so the last runs 0.75 behind; going on to
        // about 2.08 lets its curves pass their end at 1.
        for (float f = 0; f < 2.1f; f += 0.08f)
        {
            TEXTO_NEXT.Position = new Vec2(0, curva_textos.Evaluate(f));
            for (int k = 0; k < Rows; k++)
            {
                var m = MARCADORES[k];
                m.Position = new Vec2(m.Position.X, curva_marcador.Evaluate(f - 0.25f * k));
                LIST_YOU[k].Scale = new Vec2(1, curva_player.Evaluate(f - 0.25f * k));
            }
            yield return Wait.Seconds(0.01);
        }
    }

    public IEnumerable<Wait?> CAMBIAR_MODO_DATOS()
    {
        for (float f = 2.1f; f > -0.1f; f -= 0.08f)
        {
            TEXTO_NEXT.Position = new Vec2(0, curva_textos.Evaluate(f));
            for (int k = 0; k < Rows; k++)
            {
                // Markers are taken in reverse order, so they hop from the first slot to the last
                // while the points plates close from the last to the first.
                var m = MARCADORES[Rows - 1 - k];
                m.Position = new Vec2(m.Position.X, curva_marcador.Evaluate(f - 0.25f * k));
                LIST_YOU[k].Scale = new Vec2(1, curva_player.Evaluate(f - 0.25f * k));
            }
            yield return Wait.Seconds(0.01);
        }
        // Hidden only once the plates have shut, so the prizes are uncovered gradually.
        foreach (var you in LIST_YOU) you.Visible = false;
    }

    /// <summary>Downloads a player's own picture into a row's image and keeps it for later redraws.</summary>
    public IEnumerable<Wait?> CARGARAVATAR_ID(string ID, Image avatar_2, int a)
    {
        Log.Info("CARGARAVATAR_TORNEO " + ID);
        if (FOTOS is null) yield break;
        string? picture = null;
        bool done = false;
        FOTOS.Download(ID, p =>
        {
            picture = p;
            done = true;
        });
        // A separate flag is needed because a failed download also calls back, with a null or
        // empty picture.
        yield return Wait.Until(() => done);
        if (string.IsNullOrEmpty(picture))
        {
            Log.Warn("the picture of " + ID + " (row " + a.ToString(CultureInfo.InvariantCulture) + ") could not be loaded; the row keeps its avatar");
            yield break;
        }
        avatar_2.Picture = picture;
        if (long.TryParse(ID, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id))
        {
            // The two lists are matched by index, so they must always grow together. If an id is
            // stored twice, ShowAvatar takes the later picture.
            LONG_FACEBOOK.Add(id);
            SPRITES_FACEBOOK.Add(picture);
        }
        else Log.Warn("picture id " + ID + " is not a number; its picture is not kept");
    }
}
