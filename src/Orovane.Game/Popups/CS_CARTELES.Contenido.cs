/*
 * Fills a popup's labels, pictures and buttons from the saved preferences, the daily wheel's state
 * and the shop. CARGAR_CONTENIDO picks the work by popup name and hands longer jobs to
 * FillCalendar, FillHistory or CARGARCERDO. FillCalendar also starts CalendarCountdown, which
 * checks once a second of game time while the calendar is open and calls FillCalendar again when
 * the wheel's state changes, ending itself in favour of the new countdown. The flags _hoyRunning
 * and _starsTwinkling keep the lasting animations from being started twice. COMPRAS may be null,
 * and then the shop's parts are skipped with a warning.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Popups;

// Filling the popups from the player state before they are shown.
public partial class CS_CARTELES
{
    /// <summary>
    /// OFERTA_TIEMPO picks from this by index, so its ranges must be revised whenever an entry is
    /// added or removed.
    /// </summary>
    private static readonly int[] SaleTiers = [1, 5, 10, 25, 50, 100];

    /// <summary>
    /// Set when ANIMAR_HOY is started, because FillCalendar runs repeatedly and a second animation
    /// would work on the same marker.
    /// </summary>
    private bool _hoyRunning;

    /// <summary>
    /// The calendar: days before today ticked, today's marked and, while the wheel is ready, its button
    /// the one that can be pressed. The day count has no end, so past the last day the week starts over.
    /// </summary>
    private void FillCalendar()
    {
        int count = _ctx.Prefs.GetInt(StoreKeys.DIAS_CONSECUTIVOS);
        bool ready = BALANCE.DIARIO_LISTO;
        // Turns the day count, which starts at 1, into an index: with seven days, count 7 gives 6
        // and count 8 gives 0 again. A count below 1 gives -1, which matches no day, so nothing is
        // ticked or pressable and HOY is hidden.
        int today = count >= 1 ? (count - 1) % CALENDARIO.Count : -1;
        if (count < 1) _ctx.Log.Warn("DIAS_CONSECUTIVOS " + count.ToString(CultureInfo.InvariantCulture) + ": no day of the calendar is today");
        for (int d = 0; d < CALENDARIO.Count; d++)
        {
            var day = CALENDARIO[d];
            day.Interactable = ready && d == today;
            // Today's tick and today's button exclude each other: while the wheel is ready the day
            // can be pressed, afterwards it is ticked.
            _calendarChecks[d].Visible = d < today || (d == today && !ready);
            day.Color = d == today ? _look.InsetLit : _look.Inset;
            if (day.Find(day.Name + "_SPIN") is Label spin) spin.Visible = ready && d == today;
        }
        HOY.Visible = today >= 0;
        if (today >= 0)
        {
            var at = CALENDARIO[today];
            HOY.Position = at.Position;
            HOY.Size = at.Size + new Vec2(18, 18);
            // The marker sits behind its day, which stays in front to be pressed.
            var panel = at.Parent!;
            // The parent is read before anything is removed. The marker is added again first and
            // the day after it, so the day ends up in front; swapping the pairs would put the
            // marker over the button.
            panel.Remove(HOY);
            panel.Add(HOY);
            panel.Remove(at);
            panel.Add(at);
        }
        // This flag also records which wheel state is on screen; CalendarCountdown compares it
        // with BALANCE.DIARIO_LISTO to notice a change.
        _calendarSpin.Interactable = ready;
        _calendarSpin.Visible = ready;
        DIARY_TX.Text = ready ? "YOUR DAILY WHEEL IS READY!" : "NEXT WHEEL IN " + Fmt.Countdown(BALANCE.SEGUNDOS_DIARIO);
        if (!_hoyRunning)
        {
            _hoyRunning = true;
            _ctx.Scheduler.Start(ANIMAR_HOY(HOY, 0), "ANIMAR_HOY");
        }
        _ctx.Scheduler.Start(CalendarCountdown(), "DIARY countdown");
    }

    // While the calendar is open and the wheel not ready, its line counts down; the wheel coming
    // ready while the popup is open makes today's day pressable.
    private IEnumerable<Wait?> CalendarCountdown()
    {
        // Scheduler.Start runs a sequence at once up to its first wait. Waiting here first puts
        // off the MainShown test, which would otherwise run inside FillCalendar, before the popup
        // is shown, and could end the countdown straight away.
        yield return Wait.Seconds(1);
        while (MainShown == "DIARY" && !_closingMain)
        {
            // True when the wheel has become ready, and also when it has stopped being ready,
            // since the last fill.
            if (BALANCE.DIARIO_LISTO != _calendarSpin.Interactable)
            {
                // FillCalendar starts a countdown of its own, so this one must end here or two
                // would run side by side.
                FillCalendar();
                yield break;
            }
            if (!BALANCE.DIARIO_LISTO) DIARY_TX.Text = "NEXT WHEEL IN " + Fmt.Countdown(BALANCE.SEGUNDOS_DIARIO);
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>Fills the labels of one popup; names without content do nothing.</summary>
    public void CARGAR_CONTENIDO(string name)
    {
        var p = _ctx.Prefs;
        switch (name)
        {
            case "OFERTA_TIEMPO":
                {
                    _ctx.Log.Info("HAS GASTADO +" + p.GetInt(StoreKeys.BUY).ToString(CultureInfo.InvariantCulture));
                    // The tier is drawn anew on each fill. The saved SALE_NOW, the button's
                    // product and the price and coin labels must share this one draw; calling
                    // OFERTA_TIEMPO again for any of them could give another tier.
                    int tier = OFERTA_TIEMPO();
                    p.SetInt(StoreKeys.SALE_NOW, tier);
                    BOTON_SALE.ProductId = ProductIds.For(p, tier.ToString(CultureInfo.InvariantCulture));
                    SOUND.SONAR(0.2f, "cartel_02");
                    // By now the tier is saved and the button has its product, so without a shop
                    // just the labels keep their earlier text.
                    if (COMPRAS is null)
                    {
                        _ctx.Log.Warn("OFERTA_TIEMPO: no shop, the sale is not filled in");
                        break;
                    }
                    SALE_PRECIO_TX.Text = "GET IT FOR $" + COMPRAS.TIER(tier) + "!";
                    SALE_ANTES_TX.Text = PopupKit.Coins(COMPRAS.Monedas("OLD", tier));
                    SALE_AHORA_TX.Text = PopupKit.Coins(COMPRAS.Monedas("SALE", tier));
                    break;
                }
            case "DIARY":
                FillCalendar();
                break;
            case "HISTORY":
                FillHistory();
                break;
            case "TORNEO":
                {
                    SOUND.SONAR(0.5f, "torneo_premio");
                    int pos = p.GetInt(StoreKeys.TORNEOWINNER_POS);
                    // Places 1 to 3 have their own picture and any other place uses entry 0, so
                    // the array needs at least four entries: place 2 shows entry 2, place 17 shows
                    // entry 0.
                    TORNEO_JPG.Picture = fondo_torneo[pos is >= 1 and <= 3 ? pos : 0];
                    TX_TORNEO_POS.Text = "YOU FINISHED #" + MASTER.NUMBER_INT((long)pos);
                    TX_TORNEO_BOTON.Text = Label.CoinTag + MASTER.NUMBER_INT((long)p.GetInt(StoreKeys.TORNEOWINNER_PREMIO));
                    break;
                }
            case "RATE":
                // The twinkling is started on the first fill and not again while the flag is set.
                if (!_starsTwinkling)
                {
                    _starsTwinkling = true;
                    _ctx.Scheduler.Start(TwinkleStars(), "RATE stars");
                }
                break;
            case "MENU":
                ID_MENU_TX.Text = "ID:" + p.GetInt(StoreKeys.ID_SERVER).ToString(CultureInfo.InvariantCulture);
                break;
            case "TIENDA":
                if (COMPRAS is null) _ctx.Log.Warn("TIENDA: no shop, its contents are not loaded");
                else COMPRAS.CARGAR_CONTENIDO();
                break;
            case "OFERTA_TODAY":
                {
                    SOUND.SONAR(0.2f, "cartel_04");
                    int hoy = p.GetInt(StoreKeys.OFERTA_HOY);
                    _ctx.Log.Info("cargando nuevo sprite" + hoy.ToString(CultureInfo.InvariantCulture));
                    // A value outside the array leaves the earlier picture in place and logs a
                    // warning; the text below is still set from it.
                    if (hoy >= 0 && hoy < carteles_today.Length) CARTEL_TODAY_IMAGE.Picture = carteles_today[hoy];
                    else _ctx.Log.Warn("OFERTA_HOY has no picture: " + hoy.ToString(CultureInfo.InvariantCulture));
                    TODAY_TEXT.Text = hoy.ToString(CultureInfo.InvariantCulture) + "x IN ALL PURCHASES!";
                    break;
                }
            case "REGALO":
                REGALO_MENSAJE_TX.Text = p.GetString(StoreKeys.REGALO_TEXTO);
                REGALO_MONEDAS_TX.Text = Label.CoinTag + MASTER.NUMBER_INT(p.GetLong(StoreKeys.REGALO));
                break;
            case "CERDO":
                SOUND.SONAR(0.5f, "cerdito");
                CARGARCERDO();
                break;
            case "AVISO":
                // One fill takes one message and leaves the rest queued for later fills. With an
                // empty queue the label keeps its text.
                if (_avisos.TryDequeue(out var aviso)) AVISO_TX.Text = TextWrap.Wrap(aviso, 30);
                break;
            case "OUTCOIN":
                // The percentage is made by joining text, not by arithmetic: a stored 3 reads
                // "+300%".
                TX_OUTCOIN.Text = "+" + p.GetInt(StoreKeys.OFERTA_HOY).ToString(CultureInfo.InvariantCulture) + "00%";
                break;
        }
    }

    /// <summary>The price tier of the timed sale, drawn from a range that grows with the purchases made.</summary>
    public int OFERTA_TIEMPO()
    {
        // The arms are tried in order, so the first limit above BUY decides. The pair holds
        // indexes into SaleTiers, with high exclusive: the top arms use 6, one past the last
        // index. BUY 0 gives index 0, the 1 tier; BUY 7 gives index 0 or 1, tier 1 or 5; BUY 2500
        // gives index 4 or 5, tier 50 or 100.
        int buy = _ctx.Prefs.GetInt(StoreKeys.BUY);
        (int low, int high) = buy switch
        {
            < 5 => (0, 1),
            < 10 => (0, 2),
            < 50 => (0, 3),
            < 100 => (1, 3),
            < 200 => (1, 4),
            < 500 => (2, 5),
            < 1000 => (2, 6),
            < 2000 => (3, 6),
            _ => (4, 6),
        };
        return SaleTiers[_ctx.Random.Next(low, high)];
    }
}
