using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Economy;

/// <summary>The two free bonuses: the hourly coins and the daily wheel, their countdown label and button.</summary>
public sealed partial class CS_BALANCE
{
    public const string DailyName = "DAILY BONUS";
    public const string HourlyName = "HOURLY BONUS";

    /// <summary>The three states of the two timers.</summary>
    public const string DIARIO = "DIARIO", HORARIO = "HORARIO", INTERCALAR = "INTERCALAR";

    // ---- references set by the composition root ----

    /// <summary>The daily wheel the daily bonus opens.</summary>
    public IDailyWheel RULETA = null!;

    /// <summary>The hourly bonus's celebration.</summary>
    public ICelebrations WINNER = null!;

    /// <summary>The reminder notifications.</summary>
    public IServerLink SERVER = null!;

    // ---- scene ----
    public Label NAME_BONUS = new("NAME_BONUS", DailyName);
    public Label TIME_BONUS = new("TIME_BONUS", "");

    /// <summary>The countdown's frame, shown while neither bonus is ready.</summary>
    public Node tiempo_bonus = new("tiempo_bonus") { Visible = false };

    /// <summary>Calls of <see cref="BONUS"/> since the scene started.</summary>
    public int segundero;

    // A bonus being launched: a second press meanwhile would pay the hourly bonus twice.
    private bool _launching;

    // The due times as last read, by key: the text is parsed again only when it changes (the scene
    // asks every frame whether the wheel is ready), and a text that is no date is logged once.
    private readonly Dictionary<string, (string Text, DateTime? Due)> _dueTimes = new();

    /// <summary>A press of the bonus button now starts a bonus (ready, and nothing in the way).</summary>
    public bool BONUS_LISTO => !MAQUINA.ENJUEGO && !_launching && !RULETA.EN_RULETA && ESTADO() != INTERCALAR;

    /// <summary>The daily bonus is ready: its time has come, or a wheel an earlier run left open waits to be spun.</summary>
    public bool DIARIO_LISTO => SegundosRestantes(StoreKeys.TIME_DIARY) <= 0 || (RULETA.PENDIENTE && !RULETA.EN_RULETA);

    /// <summary>Seconds left until the daily bonus, 0 when it is ready.</summary>
    public long SEGUNDOS_DIARIO => DIARIO_LISTO ? 0 : Math.Max(0, SegundosRestantes(StoreKeys.TIME_DIARY));

    /// <summary>"DIARIO", "HORARIO" or "INTERCALAR"; the daily bonus wins when both are ready.</summary>
    public string ESTADO()
    {
        if (DIARIO_LISTO) return DIARIO;
        return SegundosRestantes(StoreKeys.TIME_HOUR) <= 0 ? HORARIO : INTERCALAR;
    }

    /// <summary>Once a second (and after a collection): the countdown, or the blinking name of a ready bonus.</summary>
    public void BONUS()
    {
        segundero++;
        string state = ESTADO();
        if (state == INTERCALAR)
        {
            bool daily = segundero % 10 < 5;
            NAME_BONUS.Text = daily ? DailyName : HourlyName;
            long left = daily ? SegundosRestantes(StoreKeys.TIME_DIARY) : SegundosRestantes(StoreKeys.TIME_HOUR);
            TIME_BONUS.Text = "  " + Fmt.Countdown(left);
            tiempo_bonus.Visible = true;
            return;
        }
        tiempo_bonus.Visible = false;
        _ctx.Scheduler.Start(DESTACAR(state == DIARIO ? DailyName : HourlyName), "DESTACAR");
    }

    /// <summary>Blinks a ready bonus's name twice within 0.6 s, then leaves it lit.</summary>
    public IEnumerable<Wait?> DESTACAR(string texto)
    {
        foreach (string shown in new[] { texto, "", texto, "" })
        {
            NAME_BONUS.Text = shown;
            TIME_BONUS.Text = "";
            yield return Wait.Seconds(0.15);
        }
        NAME_BONUS.Text = texto;
        TIME_BONUS.Text = "";
        tiempo_bonus.Visible = false;
    }

    /// <summary>The bonus button: starts the bonus that is ready; nothing during a spin.</summary>
    public void PULSAR_BONUS()
    {
        if (MAQUINA.ENJUEGO || _launching || RULETA.EN_RULETA) return;
        switch (ESTADO())
        {
            case DIARIO:
                SOUND.SONAR("clic_up");
                _ctx.Scheduler.Start(LANZAR_RULETA(), "LANZAR_RULETA");
                break;
            case HORARIO:
                SOUND.SONAR("clic_up");
                _ctx.Scheduler.Start(LANZAR_HOUR(), "LANZAR_HOUR");
                break;
        }
    }

    /// <summary>Opens the daily wheel with the machine held, then restarts the daily timer.</summary>
    public IEnumerable<Wait?> LANZAR_RULETA()
    {
        _launching = true;
        MAQUINA.ENJUEGO = true;
        // A wheel an earlier run left open is that day's wheel: it takes no new day.
        bool resumed = RULETA.PENDIENTE;
        Sequence opening = null!;
        // The day is taken in the same write that keeps the open wheel, so a kill while it opens
        // neither loses the day's prize nor gives a second one.
        Prefs.Batch(() =>
        {
            if (!resumed) Prefs.SetString(StoreKeys.TIME_DIARY, GameCulture.FormatDate(_ctx.Clock.Now.AddMinutes(1440)));
            opening = _ctx.Scheduler.Start(RULETA.JUGAR_DIARIO(), "JUGAR_DIARIO");
        });
        yield return Wait.For(opening);
        MAQUINA.ENJUEGO = false;
        _launching = false;
        if (resumed) BONUS();
        else COLLECT_DIARY();
    }

    /// <summary>The next daily bonus is due 24 hours after the wheel was opened.</summary>
    public void COLLECT_DIARY()
    {
        Prefs.SetString(StoreKeys.TIME_DIARY, GameCulture.FormatDate(_ctx.Clock.Now.AddMinutes(1440)));
        BONUS();
    }

    /// <summary>The hourly bonus: its celebration, then the coins.</summary>
    public IEnumerable<Wait?> LANZAR_HOUR()
    {
        _launching = true;
        try
        {
            foreach (var w in WINNER.BONUS_WIN(REWARD, true)) yield return w;
        }
        finally
        {
            _launching = false;
        }
        COLLECT_HOUR();
    }

    /// <summary>Pays the hourly bonus and restarts its timer, in one write; then the reminder.</summary>
    public void COLLECT_HOUR()
    {
        long reward = REWARD;
        Prefs.Batch(() =>
        {
            Prefs.SetString(StoreKeys.TIME_HOUR, GameCulture.FormatDate(_ctx.Clock.Now.AddMinutes(60)));
            CAMBIO_BALANCE_SUMAR(reward);
        });
        _ctx.Log.Info("HOURLY BONUS " + reward);
        BONUS();
        SERVER.ONE_NOTIFICATION("HOUR");
    }

    /// <summary>The calendar button: with the daily bonus ready, the next day and the calendar.</summary>
    public void PULSAR_DIARY()
    {
        if (MAQUINA.ENJUEGO) return;
        SOUND.SONAR("clic_up");
        if (DIARIO_LISTO)
            Prefs.SetInt(StoreKeys.DIAS_CONSECUTIVOS, Prefs.GetInt(StoreKeys.DIAS_CONSECUTIVOS) + 1);
        // Not ready, the calendar still opens, to say when the next wheel comes; no day can be taken.
        CARTELES.MOSTRAR("DIARY");
    }

    /// <summary>Seconds from now to the stored due time, rounded; a date that does not read counts as due.</summary>
    private long SegundosRestantes(string key)
    {
        string text = Prefs.GetString(key);
        if (!_dueTimes.TryGetValue(key, out var read) || read.Text != text)
        {
            read = (text, GameCulture.TryParseDate(text, out var parsed) ? parsed : null);
            _dueTimes[key] = read;
            if (read.Due is null) _ctx.Log.Warn(key + " is not a date (\"" + text + "\"); the bonus counts as ready");
        }
        if (read.Due is not { } due) return 0;
        double seconds = Math.Round((due - _ctx.Clock.Now).TotalSeconds, MidpointRounding.AwayFromZero);
        return (long)Math.Clamp(seconds, long.MinValue / 2, long.MaxValue / 2);
    }

}
