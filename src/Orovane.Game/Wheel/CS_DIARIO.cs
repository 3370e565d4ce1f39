using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Wheel;

/// <summary>
/// The daily prize wheel: opens over the cabinet when the daily bonus is launched, turns idly until
/// the player spins, spins onto a drawn segment, adds the x2 and x10 cursors' prizes when bought,
/// shows the win, credits it and closes. Sells the permanent x2 cursor and the one-opening x10.
/// </summary>
/// <remarks>
/// From its opening to its credit the wheel is kept under <see cref="StoreKeys.DIARIO_ABIERTO"/>
/// (<see cref="WheelOpening"/>): a wheel the game left open is offered again, lands on the segment it
/// had drawn, keeps its x10, and is paid once (the credit and the record's end are one write).
/// </remarks>
public sealed partial class CS_DIARIO : IDailyWheel
{
    private readonly GameContext _ctx;

    public CS_DIARIO(GameContext ctx)
    {
        _ctx = ctx;
        BuildNodes();
    }

    // ---- links set by the composition root ----
    public IMaster MASTER = null!;
    public IBalanceLink BALANCE = null!;
    public ISoundBoard SOUND = null!;
    public ICelebrations WINNER = null!;
    public IServerLink SERVER = null!;

    /// <summary>The in-app store's desk, through which the x2 and x10 cursors are sold.</summary>
    public PurchaseDesk COMPRAS = null!;

    // ---- the tables ----
    public readonly WheelPrizes Prizes = new();
    public float[] PREMIOS_IDS => Prizes.PREMIOS_IDS;
    public int[] PREMIOS => Prizes.PREMIOS;
    public int[] COLOR => Prizes.COLOR;
    public Image[] ASPAS { get; private set; } = [];

    /// <summary>The segments have been built in this run (on the first opening).</summary>
    public bool CREADOR;

    // ---- the state of an opening ----
    public bool EN_RULETA { get; private set; }
    public bool GIROCONTINUO;

    /// <summary>The idle rotation's angle (counter-clockwise degrees); only decreases, kept between openings.</summary>
    public float Grados;

    public bool ANIMANDO;
    public bool SPIN_X2;
    public bool SPIN_X10;

    /// <summary>The total prize of the current spin in coins (a long: up to 65,000,000, every coin exact).</summary>
    public long premio_ganado;

    /// <summary>The segment the last spin drew, -1 before the first.</summary>
    public int Ganador { get; private set; } = WheelOpening.NotDrawn;

    /// <summary>A spin runs (from the press to the panel closed).</summary>
    public bool Spinning { get; private set; }

    // The opening as stored; null when no record is kept.
    private WheelOpening? _stored;
    private bool _storedRead;

    // The spin button has been made pressable by the entry animation (a press before is dropped).
    private bool _ready;
    private bool _x10BoughtThisRun;
    private int _idleRun;

    private IPreferences Prefs => _ctx.Prefs;
    private ILog Log => _ctx.Log;
    private Scheduler Scheduler => _ctx.Scheduler;

    public bool PENDIENTE => Stored is { Open: true };

    public bool ESPERANDO_SPIN => _ready && GIROCONTINUO && !ANIMANDO && BONUS_DIARIO.Visible;

    /// <summary>The stored opening, read once (a malformed record is logged once).</summary>
    private WheelOpening? Stored
    {
        get
        {
            if (!_storedRead)
            {
                _stored = WheelOpening.Read(Prefs, Log);
                _storedRead = true;
            }
            return _stored;
        }
    }

    private void Store(WheelOpening? opening)
    {
        if (opening is null) Prefs.DeleteKey(StoreKeys.DIARIO_ABIERTO);
        else opening.Write(Prefs);
        _stored = opening;
        _storedRead = true;
    }

    // ---- products ----

    public string ProductX2 => ProductIds.For(Prefs.GetString(StoreKeys.IAP_APP), MASTER.ID_APP, "roulette_x2");
    public string ProductX10 => ProductIds.For(Prefs.GetString(StoreKeys.IAP_APP), MASTER.ID_APP, "roulette_x10");

    /// <summary>The start hook: the kept opening is read and the wheel's products are registered with the desk.</summary>
    public void Start()
    {
        if (Stored is { } kept) Log.Info("DAILY WHEEL KEPT: " + kept.Format());
        COMPRAS.Sell(new ProductDefinition(ProductX2, ProductKind.NonConsumable, "Wheel x2 cursor"), _ => TIENDA_roulette_x2());
        COMPRAS.Sell(new ProductDefinition(ProductX10, ProductKind.Consumable, "Wheel x10 cursor"), _ => TIENDA_roulette_x10());
    }

    /// <summary>A coin amount with group separators and no decimals (1250 reads "1,250").</summary>
    public static string NUMBER(float nun) => Fmt.N(nun, 0);

    // ---- building the wheel ----

    /// <summary>Fills the tables at the stored level.</summary>
    public void CREAR_PREMIOS() => Prizes.CREAR_PREMIOS(Prefs.GetInt(StoreKeys.LEVEL));

    /// <summary>Creates the 18 segments under the rotating part, segment i at 90 + 20·i degrees.</summary>
    public void CREAR_ASPAS()
    {
        ASPAS = new Image[WheelPrizes.Segments];
        for (int i = 0; i < WheelPrizes.Segments; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var aspa = new Image("aspa_" + n, WedgePicture(COLOR[i]))
            {
                Size = new Vec2(2 * WheelRadius, 2 * WheelRadius),
                Scale = Vec2.One,
                Position = Vec2.Zero,
                Rotation = -(90f + WheelPrizes.Step * i),
            };
            aspa.Add(new Label("aspa_tx_" + n, Prizes.LabelText(i))
            {
                Position = new Vec2(WheelRadius * 0.6f, 0),
                Size = new Vec2(WheelRadius * 0.62f, 44),
                FontSize = Prizes.SmallLabel(i) ? SmallLabelSize : LabelSize,
                OutlineWidth = 3,
                Color = Rgba.White,
                OutlineColor = LabelOutline[COLOR[i]],
            });
            PARENT_RULETA.Add(aspa);
            ASPAS[i] = aspa;
        }
    }

    // ---- the opening ----

    public IEnumerable<Wait?> JUGAR_DIARIO()
    {
        if (EN_RULETA)
        {
            // One wheel at a time: the one up is left as it stands.
            Log.Warn("JUGAR_DIARIO: the wheel is open already");
            yield break;
        }
        Log.Info("JUGAR_DIARIO");
        EN_RULETA = true;
        BONUS_DIARIO.Visible = true;

        // An opening the last run left unpaid is the same opening; otherwise a new one, keeping an x10
        // the store delivered while no wheel was open.
        var kept = Stored;
        WheelOpening opening;
        if (kept is { Open: true })
        {
            opening = kept;
            Log.Info("DAILY WHEEL RESUMED" + (kept.IsDrawn ? " (segment " + kept.Drawn.ToString(CultureInfo.InvariantCulture) + " drawn)" : "") + (kept.X10 ? " with x10" : ""));
        }
        else opening = WheelOpening.Unspun with { X10 = kept?.X10 ?? false };
        if (opening != kept) Store(opening);

        CENTRO.Position = At(0, -260);
        RULETA_ALL.Position = At(0, -2000);
        MARCO_RULETA.Position = At(0, -2000);
        MY_CURSOR[0].Position = At(-1200, 650);
        MY_CURSOR[1].Position = At(0, 0);
        MY_CURSOR[2].Position = At(1200, 650);

        foreach (var cell in new[] { CELDA_X2, CELDA_X10 })
        {
            cell.Rotation = -90f;
            cell.Visible = false;
        }

        premio_ganado = 0;
        SPIN_X2 = false;
        SPIN_X10 = opening.X10;
        _ready = false;
        Text_win_x1.Text = "";
        RUEDA.Color = Rgba.White;
        SPIN.Scale = Vec2.One;
        SPIN.Interactable = false;
        BOTON_X2.Visible = !Prefs.GetBool(StoreKeys.SPIN_X2);
        BOTON_X10.Visible = !SPIN_X10 && !_x10BoughtThisRun;
        COMPRA_X2.Interactable = COMPRA_X10.Interactable = false;
        COMPRA_X2_TX.Text = PriceText("x2", ProductX2);
        COMPRA_X10_TX.Text = PriceText("x10", ProductX10);

        if (!CREADOR)
        {
            CREADOR = true;
            CREAR_PREMIOS();
            CREAR_ASPAS();
        }

        foreach (var w in MOVER_RULETA()) yield return w;
    }

    private string PriceText(string cursor, string product) =>
        COMPRAS.Price(product) is { Length: > 0 } price ? cursor + " " + price : "BUY " + cursor;

    /// <summary>The wheel rises into view under its title over the darkened cabinet, then the side cursors slide in.</summary>
    private IEnumerable<Wait?> MOVER_RULETA()
    {
        CENTRO.Visible = true;
        Scheduler.Start(GIRO_CONTINUO(), "GIRO_CONTINUO");
        IM_FONDO.Visible = true;
        SOUND.SONAR("whoosh", 0.75f);
        SOUND.Ruleta(true);

        foreach (float t in Up(0, 0.04f, 1.04f))
        {
            TEXT_BONUS_DIARIO.Position = At(0, CURVAS[2].Evaluate(t));
            IM_FONDO.Color = Rgba.Black.WithAlpha(CURVAS[1].Evaluate(t));
            RULETA_ALL.Position = At(0, CURVAS[0].Evaluate(t));
            MARCO_RULETA.Position = At(0, CURVAS[0].Evaluate(t) + 6);
            yield return Step;
        }
        yield return Wait.Seconds(0.2);

        if (Prefs.GetBool(StoreKeys.SPIN_X2)) Scheduler.Start(ANI_SPIN_X2(), "ANI_SPIN_X2");
        // A resumed opening shows the x10 it was bought with.
        if (SPIN_X10) Scheduler.Start(ANI_SPIN_X10(), "ANI_SPIN_X10");

        foreach (float t in Up(0, 0.04f, 2.04f))
        {
            float x = CURVAS[3].Evaluate(t);
            MY_CURSOR[2].Position = At(x, 650);
            MY_CURSOR[0].Position = At(-x, 650);
            yield return Step;
        }

        SPIN.Interactable = true;
        COMPRA_X2.Interactable = BOTON_X2.Visible;
        COMPRA_X10.Interactable = BOTON_X10.Visible;
        _ready = true;
    }

    /// <summary>The idle drift: a degree clockwise per step until a spin clears the flag.</summary>
    private IEnumerable<Wait?> GIRO_CONTINUO()
    {
        GIROCONTINUO = true;
        // A drift of an earlier opening that has not yet seen its flag cleared stops here.
        int run = ++_idleRun;
        while (GIROCONTINUO && run == _idleRun)
        {
            Grados -= 1;
            RULETA_ALL.Rotation = -Grados;
            yield return Step;
        }
    }

    // ---- the spin ----

    /// <summary>The spin button: a spin, unless a cursor cell is swinging in or the wheel is not ready for it.</summary>
    public void GIRO_SPIN_BOTON()
    {
        if (ANIMANDO || !_ready) return;
        bool accepted = GIROCONTINUO;
        Scheduler.Start(GIRO_SPIN(), "GIRO_SPIN");
        if (accepted) Scheduler.Start(ESCONDER_SPIN(), "ESCONDER_SPIN");
    }

    /// <summary>The spin onto the drawn segment, the prize with its cursors, the credit and the closing.</summary>
    private IEnumerable<Wait?> GIRO_SPIN()
    {
        if (!GIROCONTINUO) yield break;
        COMPRA_X10.Interactable = false;
        COMPRA_X2.Interactable = false;
        float tick = 0;
        GIROCONTINUO = false;
        SPIN.Interactable = false;
        _ready = false;
        Spinning = true;
        SOUND.SONAR("ruleta_spin");

        // A resumed opening lands where it was drawn; a new draw is kept before the wheel moves.
        var opening = Stored ?? WheelOpening.Unspun;
        int w;
        if (opening.IsDrawn) w = opening.Drawn;
        else
        {
            var rng = new SystemUniform(_ctx.Random);
            w = WheelPrizes.Draw(ref rng);
            Store(opening with { Open = true, Drawn = w });
        }
        Ganador = w;
        Log.Info("DAILY WHEEL SEGMENT " + w.ToString(CultureInfo.InvariantCulture));
        float start = Grados;
        float final = WheelPrizes.FinalAngle(start, w);

        SOUND.SONAR("suspense", 0.6f);
        SOUND.SONAR("ruleta", 0.6f);

        float t = 0, last = start;
        while (t < 1.004f)
        {
            t += Scheduler.DeltaTime * 0.23f;
            float a = start + (final - start) * Math.Clamp(CURVAS[6].Evaluate(t), 0f, 1f);
            if (a < tick)
            {
                tick = a - 15;
                SOUND.SONAR("ruleta", t * 0.6f);
            }
            RULETA_ALL.Rotation = -a;
            // Degrees a second: the streaks show above a turn and a half a second.
            float speed = Scheduler.DeltaTime > 0 ? (last - a) / Scheduler.DeltaTime : 0;
            RULETA_BLUR.Color = Rgba.White.WithAlpha(Math.Clamp((speed - 300f) / 900f, 0f, 0.75f));
            last = a;
            yield return Step;
        }

        RULETA_ALL.Rotation = -final;
        RULETA_BLUR.Color = Rgba.White.WithAlpha(0);
        ASPAS[w].Material = ILUMINADO;
        yield return Wait.Seconds(0.4);

        long centre = Prizes.P(w);
        Text_win_x1.Text = Label.CoinTag + NUMBER(centre);
        premio_ganado += centre;
        Log.Info("GANAS CURSOR " + NUMBER(centre));
        if (SPIN_X2)
        {
            long x2 = 2 * Prizes.P(WheelPrizes.X2Segment(w));
            premio_ganado += x2;
            Log.Info("GANAS CURSOR X2 " + NUMBER(x2));
        }
        bool x10Used = SPIN_X10;
        if (x10Used)
        {
            long x10 = 10 * Prizes.P(WheelPrizes.X10Segment(w));
            premio_ganado += x10;
            Log.Info("GANAS CURSOR X10 " + NUMBER(x10));
        }
        yield return Wait.Seconds(1);

        ASPAS[w].Material = null;
        IM_FONDO.Visible = true;
        long total = premio_ganado;
        Scheduler.Start(WINNER.BONUS_WIN(total, true), "BONUS_WIN");

        foreach (float s in Up(0, 0.05f, 1.05f))
        {
            CENTRO.Position = At(CURVAS[7].Evaluate(s), -260);
            yield return Step;
        }

        Prefs.Batch(() =>
        {
            BALANCE.CAMBIO_BALANCE_SUMAR(total);
            // An x10 that arrived after the prize was counted waits for the next opening.
            bool x10Left = Stored is { X10: true } && !x10Used;
            Store(x10Left ? new WheelOpening(false, WheelOpening.NotDrawn, true) : null);
        });
        EN_RULETA = false;
        Log.Info("DAILY WHEEL PAID " + total.ToString(CultureInfo.InvariantCulture));

        float full = CURVAS[1].Evaluate(1);
        foreach (float s in Down(1, 0.02f, -0.02f))
        {
            TEXT_BONUS_DIARIO.Position = At(0, CURVAS[2].Evaluate(s));
            float alpha = CURVAS[1].Evaluate(s);
            IM_FONDO.Color = Rgba.Black.WithAlpha(alpha);
            RUEDA.Color = Rgba.White.WithAlpha(full <= 0 ? 0 : Math.Clamp(alpha / full, 0f, 1f));
            yield return Step;
        }

        IM_FONDO.Visible = false;
        SOUND.Ruleta(false);
        CENTRO.Visible = false;
        BONUS_DIARIO.Visible = false;
        Spinning = false;
        SERVER.ONE_NOTIFICATION("DIARY");
    }

    /// <summary>Shrinks the spin button away.</summary>
    public IEnumerable<Wait?> ESCONDER_SPIN()
    {
        foreach (float t in Down(1, 0.05f, -0.05f))
        {
            float s = CURVAS[5].Evaluate(t);
            SPIN.Scale = new Vec2(s, s);
            yield return Step;
        }
    }

    // ---- the cursors ----

    /// <summary>The x2 cell swings in; the x2 cursor counts for this opening.</summary>
    private IEnumerable<Wait?> ANI_SPIN_X2()
    {
        BOTON_X2.Visible = false;
        ANIMANDO = true;
        SPIN_X2 = true;
        CELDA_X2.Visible = true;
        SOUND.SONAR("whoosh", 0.75f);
        COMPRA_X2.Interactable = false;
        foreach (var w in Swing(CELDA_X2, CURVAS[8])) yield return w;
        ANIMANDO = false;
    }

    /// <summary>The x10 cell swings in.</summary>
    private IEnumerable<Wait?> ANI_SPIN_X10()
    {
        SOUND.SONAR("whoosh", 0.75f);
        COMPRA_X10.Interactable = false;
        ANIMANDO = true;
        CELDA_X10.Visible = true;
        foreach (var w in Swing(CELDA_X10, CURVAS[9])) yield return w;
        ANIMANDO = false;
    }

    private static IEnumerable<Wait?> Swing(Node cell, Curve curve)
    {
        foreach (float t in Up(0, 0.02f, 1.02f))
        {
            cell.Rotation = -curve.Evaluate(t);
            yield return Step;
        }
    }

    /// <summary>The permanent x2 cursor is bought (or delivered again by the store).</summary>
    public void TIENDA_roulette_x2()
    {
        // Delivered while no wheel is up (a purchase an earlier run paid for), it is only stored.
        if (BONUS_DIARIO.Visible) Scheduler.Start(ANI_SPIN_X2(), "ANI_SPIN_X2");
        else BOTON_X2.Visible = false;
        Log.Info("COMPRA CON TIENDA_roulette_x2");
        bool first = !Prefs.GetBool(StoreKeys.SPIN_X2);
        Prefs.Batch(() =>
        {
            Prefs.SetInt(StoreKeys.BUY, Prefs.GetInt(StoreKeys.BUY) + 10);
            Prefs.SetBool(StoreKeys.SPIN_X2, true);
        });
        if (first) SERVER.REPORT_TIER("RULETA_X2", 10, 0, "nada", 0);
    }

    /// <summary>The x10 cursor is bought: it counts for this opening, or for the next when no wheel is open.</summary>
    public void TIENDA_roulette_x10()
    {
        BOTON_X10.Visible = false;
        _x10BoughtThisRun = true;
        bool up = BONUS_DIARIO.Visible;
        if (up)
        {
            SPIN_X10 = true;
            Scheduler.Start(ANI_SPIN_X10(), "ANI_SPIN_X10");
        }
        Prefs.Batch(() =>
        {
            Prefs.SetInt(StoreKeys.BUY, Prefs.GetInt(StoreKeys.BUY) + 2);
            var kept = Stored;
            Store(kept is null ? new WheelOpening(false, WheelOpening.NotDrawn, true) : kept with { X10 = true });
        });
        SERVER.REPORT_TIER("RULETA_X10", 2, 0, "nada", 0);
        Log.Info("COMPRA CON TIENDA_roulette_x10");
    }

    // ---- steps ----

    /// <summary>The wait between two steps of every wheel motion (in practice one frame).</summary>
    private static Wait Step => Wait.Seconds(0.01);

    /// <summary>t from <paramref name="from"/> by <paramref name="step"/> while below <paramref name="limit"/> (the first always).</summary>
    private static IEnumerable<float> Up(float from, float step, float limit)
    {
        int n = Math.Max(1, (int)Math.Ceiling((limit - from) / step - 1e-4));
        for (int i = 0; i < n; i++) yield return from + step * i;
    }

    /// <summary>t from <paramref name="from"/> down by <paramref name="step"/> while above <paramref name="limit"/> (the first always).</summary>
    private static IEnumerable<float> Down(float from, float step, float limit)
    {
        int n = Math.Max(1, (int)Math.Ceiling((from - limit) / step - 1e-4));
        for (int i = 0; i < n; i++) yield return from - step * i;
    }
}
