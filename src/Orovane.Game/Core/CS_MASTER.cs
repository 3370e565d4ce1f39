using System.Web;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core;

/// <summary>
/// The root object of the game scene: culture, theme, player-state creation and migration, the
/// start-up order of the other subsystems, the one-second clock, the weekday and timed offers, and
/// the number texts every screen shares.
/// </summary>
public partial class CS_MASTER : IMaster
{
    /// <summary>The welcome gift has been given and not collected yet.</summary>
    public const string WelcomePending = StoreKeys.WelcomePending;

    private readonly GameContext _ctx;
    private IPreferences Prefs => _ctx.Prefs;

    public CS_MASTER(GameContext ctx, int idApp)
    {
        _ctx = ctx;
        ID_APP = idApp;
    }

    // ---- scene fields ----

    /// <summary>Theme index 0, 1 or 2, set by the scene.</summary>
    public int ID_APP { get; }

    /// <summary>Ticks of the one-second clock since start.</summary>
    public int SEGUNDOS;

    public string URL = "";
    public string PASW = "";
    public string FREQ = "";
    public int hueco;
    public int LINES = 1;
    public string Name_app = "";
    public string Name_pack = "";

    /// <summary>The bubbles effect, shown only in Coralind.</summary>
    public Node pompas = new("pompas") { Visible = false };

    public Material mother_osucro = new("mother_osucro");
    public Material mother_torneo_osucro = new("mother_torneo_osucro");
    public Material hue_mother = new("hue_mother");
    public Material arial_mother_oscuro = new("arial_mother_oscuro");
    public Material liberation_mother_oscuro = new("liberation_mother_oscuro");
    public Material liberation_mother_claro = new("liberation_mother_claro");

    public Rgba[] mother_osucro_color = ThemePalette.Panel;
    public Rgba[] mother_torneo_osucro_color = ThemePalette.TournamentPanel;
    public Rgba[] arial_mother_oscuro_color = ThemePalette.DarkText;
    public Rgba[] liberation_mother_oscuro_color = ThemePalette.DarkText;
    public Rgba[] liberation_mother_claro_color = ThemePalette.LightText;
    public float[] hue_mother_color = ThemePalette.Hue;

    public List<Label> TEXTO = new();
    public List<Label> TEXTO_LIBERTA = new();
    public Material[] material = [new("font_0"), new("font_1"), new("font_2")];
    public Material[] material_LIBERTA = [new("font_liberta_0"), new("font_liberta_1"), new("font_liberta_2")];

    // ---- references set by the composition root ----

    public IPopups CARTELES = null!;

    // Started in this order after CS_MASTER's own start: server link, machine, balance, rake ledger.
    public IServerLink SERVER = null!;
    public IMachineLink MAQUINA = null!;
    public IBalanceLink BALANCE = null!;
    public IRakeLog RAKE_LOG = null!;

    int IMaster.LINES => LINES;
    string IMaster.FREQ => FREQ;
    int IMaster.hueco => hueco;
    string IMaster.URL { get => URL; set => URL = value; }
    string IMaster.PASW { get => PASW; set => PASW = value; }

    /// <summary>The theme's hue shift, read by the colour effects.</summary>
    public float hue => hue_mother_color[ID_APP];

    public Sequence? SegunderoSequence { get; private set; }

    // ---- start-up ----

    /// <summary>The start hook: runs once when the game scene starts.</summary>
    public void Start()
    {
        GameCulture.Install();
        _ctx.Device.MultiTouch = false;
        _ctx.Log.Info("INICIO DateTime.Now " + GameCulture.FormatDate(_ctx.Clock.Now));
        MASTER_START();
        SERVER.MASTER_START();
        MAQUINA.MASTER_START();
        BALANCE.MASTER_START();
        RAKE_LOG.MASTER_START();
        MAQUINA.RESUME();
    }

    public void MASTER_START()
    {
        Prefs.GetInt(StoreKeys.ID_APP); // the stored theme is read and ignored: the scene decides at every start
        LOAD_DATA_APP(ID_APP);
        Prefs.SetString(StoreKeys.IDIOMA, ToCountryCode(_ctx.Device.Language));

        _ctx.Device.RunInBackground = true;
        _ctx.Device.NeverSleep = true;
        _ctx.Device.TargetFrameRate = 60;

        URL = _ctx.Settings.ServerUrl;
        PASW = _ctx.Settings.ServerPassword;

        if (!Prefs.HasKey(StoreKeys.VERSION))
        {
            if (HoldsPlayerKeys()) RECOVER_VERSION();
            else Prefs.SetInt(StoreKeys.VERSION, 0);
        }
        _ctx.Log.Info("BANEO ->" + (Prefs.GetBool(StoreKeys.BANEO) ? "True" : "False"));

        if (Prefs.GetInt(StoreKeys.VERSION) == 0)
        {
            CREAR_VARIABLE_V1();
            Prefs.SetInt(StoreKeys.VERSION, 1);
            // Kept until the player collects the gift: a game that ends with the welcome still on
            // screen (quit, crash, power cut), or a close with its X, shows it again at the next start.
            Prefs.SetBool(WelcomePending, true);
            CARTELES.MOSTRAR("WELCOME");
            CARTELES.MOSTRAR("LOGIN");
        }
        else if (Prefs.GetBool(WelcomePending))
        {
            CARTELES.MOSTRAR("WELCOME");
        }
        if (Prefs.GetInt(StoreKeys.VERSION) == 1)
        {
            CREAR_VARIABLE_V2();
            Prefs.SetInt(StoreKeys.VERSION, 2);
        }
        if (Prefs.GetInt(StoreKeys.VERSION) == 2)
        {
            CREAR_VARIABLE_V3();
            Prefs.SetInt(StoreKeys.VERSION, 3);
        }

        Prefs.SetInt(StoreKeys.SESSION, Prefs.GetInt(StoreKeys.SESSION) + 1);

        // A gift closed with its X, or left on screen when the game ended, is still the player's.
        if (Prefs.GetLong(StoreKeys.REGALO) > 0) CARTELES.MOSTRAR("REGALO");

        SegunderoSequence = _ctx.Scheduler.Start(Segundero(), "Segundero");

        OFERTA(WeekdayOffer(_ctx.Clock.Now.DayOfWeek));

        // An unreadable offer date counts as long past, which starts a fresh timed offer.
        double seconds = GameCulture.TryParseDate(Prefs.GetString(StoreKeys.TIME_OFERTA), out var end)
            ? Math.Round((end - _ctx.Clock.Now).TotalSeconds)
            : double.NegativeInfinity;
        _ctx.Log.Info("segundos_OFERTA" + seconds.ToString(GameCulture.EnUs));
        if (seconds <= -2) OFERTA_TIME(30);
    }

    public void LOAD_DATA_APP(int app)
    {
        if (!ThemeTable.IsValid(app))
        {
            _ctx.Log.Error($"ID_APP {app} is not a theme (0, 1 or 2); using 0");
            app = 0;
        }
        Prefs.SetInt(StoreKeys.ID_APP, app);
        Prefs.SetString(StoreKeys.IAP_APP, "tamrin4");

        mother_osucro.SetColor("_Color", mother_osucro_color[app]);
        mother_torneo_osucro.SetColor("_Color", mother_torneo_osucro_color[app]);
        hue_mother.SetVector("_HSVAAdjust", new Vec4(hue_mother_color[app], 0, 0, 0));
        arial_mother_oscuro.SetColor("_FaceColor", arial_mother_oscuro_color[app]);
        liberation_mother_oscuro.SetColor("_FaceColor", liberation_mother_oscuro_color[app]);
        liberation_mother_claro.SetColor("_FaceColor", liberation_mother_claro_color[app]);

        foreach (var l in TEXTO) l.Material = material[app];
        foreach (var l in TEXTO_LIBERTA) l.Material = material_LIBERTA[app];

        var row = ThemeTable.Rows[app];
        Name_app = row.Name;
        Name_pack = _ctx.Settings.StoreLinks.Length > app ? _ctx.Settings.StoreLinks[app] : "";
        FREQ = row.Freq;
        hueco = row.Hueco;
        LINES = row.Lines;
        if (row.Pompas)
        {
            pompas.Visible = true;
            Prefs.SetInt(StoreKeys.BONUS_2, 20);
        }
    }

    public static string ToCountryCode(SystemLanguage language) => CountryCodes.Lookup(language);

    /// <summary>Weekday offer multiplier: Sunday 3, Monday 2, Tuesday 3, Wednesday 2, Thursday 3, Friday 4, Saturday 5.</summary>
    public static int WeekdayOffer(DayOfWeek day) => day switch
    {
        DayOfWeek.Sunday => 3,
        DayOfWeek.Monday => 2,
        DayOfWeek.Tuesday => 3,
        DayOfWeek.Wednesday => 2,
        DayOfWeek.Thursday => 3,
        DayOfWeek.Friday => 4,
        _ => 5,
    };

    // ---- schema steps ----

    // Written at every start before the version is looked at; a store holding only these is new.
    private static readonly HashSet<string> EveryStartKeys = new(StringComparer.Ordinal)
    {
        StoreKeys.ID_APP, StoreKeys.IAP_APP, StoreKeys.IDIOMA, StoreKeys.BONUS_2,
    };

    private bool HoldsPlayerKeys() => Prefs.Entries().Any(e => !EveryStartKeys.Contains(e.Key));

    /// <summary>
    /// A store with a player's keys but no readable VERSION (its row was damaged) is not a new player:
    /// every readable key is kept, only the keys of steps 1 and 2 that are missing are created, and
    /// the store goes on as version 2 (step 3 only refreshes the theme's constants). No welcome gift.
    /// </summary>
    private void RECOVER_VERSION()
    {
        var kept = Prefs.Entries();
        var had = kept.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        Prefs.Batch(() =>
        {
            CREAR_VARIABLE_V1();
            CREAR_VARIABLE_V2();
            foreach (var e in kept) Prefs.SetValue(e.Key, e.Value);
            Prefs.SetInt(StoreKeys.VERSION, 2);
        });
        var created = Prefs.Entries().Select(e => e.Key).Where(k => !had.Contains(k) && k != StoreKeys.VERSION).ToList();
        _ctx.Log.Warn($"VERSION MISSING in a store of {kept.Count} keys: not a new player; kept every readable key, " +
                      $"created {created.Count} missing ({string.Join(", ", created)}); recovered as version 2");
    }

    public void CREAR_VARIABLE_V1()
    {
        string now = GameCulture.FormatDate(_ctx.Clock.Now);
        Prefs.SetInt(StoreKeys.LEVEL, 1);
        Prefs.SetFloat(StoreKeys.CUPON_ADD, 200);
        Prefs.SetString(StoreKeys.MAQ_FREQ, FREQ);
        Prefs.SetInt(StoreKeys.HUECO, hueco);
        Prefs.SetString(StoreKeys.MARKET, Name_pack);
        Prefs.SetString(StoreKeys.NAME, Name_app);
        Prefs.SetString(StoreKeys.ID_FACEBOOK, "NULL");
        Prefs.SetString(StoreKeys.NAME_FACEBOOK, "NULL");
        Prefs.SetString(StoreKeys.EMAIL_FACEBOOK, "NULL");
        Prefs.SetString(StoreKeys.CUPON_NAME, "WELCOME");
        Prefs.SetFloat(StoreKeys.MUSIC_VOLUMEN, 1);
        Prefs.SetFloat(StoreKeys.SFX_VOLUMEN, 1);
        Prefs.SetInt(StoreKeys.DIA_DE_OFERTA, 0);
        Prefs.SetInt(StoreKeys.ID_SERVER, 0);
        Prefs.SetInt(StoreKeys.OFERTA_HOY, 1);
        Prefs.SetFloat(StoreKeys.PUNTOS, 0);
        Prefs.SetLong(StoreKeys.EXP, 0);
        Prefs.SetFloat(StoreKeys.CERDO, 0);
        Prefs.SetLong(StoreKeys.BALANCE, 0);
        Prefs.SetInt(StoreKeys.BET, 0);
        Prefs.SetBool(StoreKeys.RATE, false);
        Prefs.SetBool(StoreKeys.FACEBOOK_REWARD, false);
        Prefs.SetBool(StoreKeys.SPIN_X2, false);
        Prefs.SetBool(StoreKeys.BANEO, false);
        Prefs.SetInt(StoreKeys.BUY, 0);
        Prefs.SetString(StoreKeys.TIME_DIARY, now);
        Prefs.SetString(StoreKeys.TIME_HOUR, now);
        Prefs.SetString(StoreKeys.TIME_OFERTA, now);
        Prefs.SetString(StoreKeys.REMOTE_FECHA, "");
        Prefs.SetInt(StoreKeys.SESSION, 0);
        Prefs.SetInt(StoreKeys.SPINES, 0);
        Prefs.SetString(StoreKeys.NOTI_HOUR_TITULO, "Take a break!");
        Prefs.SetString(StoreKeys.NOTI_HOUR_MENSAJE, "Your Hourly Bonus is ready, collect now!\U0001F911");
        Prefs.SetString(StoreKeys.NOTI_DIARY_TITULO, "Spin the Wheel and Win!");
        Prefs.SetString(StoreKeys.NOTI_DIARY_MENSAJE, "Your Daily Bonus is ready, good luck! \U0001F91E");
    }

    public void CREAR_VARIABLE_V2()
    {
        Prefs.SetInt(StoreKeys.TIEMPO_DE_REFRESCO, 3);
        Prefs.SetInt(StoreKeys.MOSTRAR_CODE, 1);
    }

    public void CREAR_VARIABLE_V3()
    {
        Prefs.SetInt(StoreKeys.HUECO, hueco);
        Prefs.SetString(StoreKeys.MARKET, Name_pack);
        Prefs.SetString(StoreKeys.NAME, Name_app);
    }

    // ---- the one-second clock ----

    public IEnumerable<Wait?> Segundero()
    {
        yield return Wait.Seconds(1);
        SEGUNDOS++;
        BALANCE.BONUS();
        SegunderoSequence = _ctx.Scheduler.Start(Segundero(), "Segundero");
    }

    // ---- offers ----

    public void OFERTA(int multiplicador)
    {
        _ctx.Log.Info("Length" + multiplicador);
        Prefs.SetInt(StoreKeys.OFERTA_HOY, multiplicador);
        Prefs.SetInt(StoreKeys.DIA_DE_OFERTA, _ctx.Clock.Now.DayOfYear);
        if (Prefs.GetInt(StoreKeys.SESSION) != 1) CARTELES.MOSTRAR("OFERTA_TODAY");
        _ctx.Log.Info("Sesion: " + Prefs.GetInt(StoreKeys.SESSION));
    }

    public void OFERTA_TIME(int TIME)
    {
        if (Prefs.GetInt(StoreKeys.SESSION) == 1) return;
        Prefs.SetString(StoreKeys.TIME_OFERTA, GameCulture.FormatDate(_ctx.Clock.Now.AddSeconds(TIME)));
        CARTELES.MOSTRAR("OFERTA_TIEMPO");
    }

    // ---- number texts ----

    public string NUMBER_INT(long nun) => Fmt.N0(nun);

    public string NUMBER_INT(float nun) => Fmt.N(nun, 0);

    public string NUMBER_INT(string nun)
    {
        if (long.TryParse(nun, System.Globalization.NumberStyles.Integer, GameCulture.EnUs, out var v)) return Fmt.N0(v);
        _ctx.Log.Warn("NUMBER_INT not a whole number: \"" + nun + "\"");
        return Fmt.N0(0);
    }

    public string NUMBER_FLOAT(string nun)
    {
        if (!float.TryParse(nun, System.Globalization.NumberStyles.Float, GameCulture.EnUs, out var v))
        {
            _ctx.Log.Warn("NUMBER_FLOAT not a number: \"" + nun + "\"");
            v = 0f;
        }
        return v < 10f ? Fmt.N(v, 2) : v < 100f ? Fmt.N(v, 1) : Fmt.N(v, 0);
    }

    public string NUMBER_PAY(float premio) => Fmt.N((float)BALANCE.BET_COINS * premio, 0);

    public string NUMBER_PAY_BET(float premio, float bet) => Fmt.N(premio * bet, 0);

    /// <summary>Counts a label from inicio to numero, a fraction time of the way per 0.01 s step, after lapsus seconds.</summary>
    public IEnumerable<Wait?> INCLEM_TEXT(Label texto, long inicio, long numero, float time, float lapsus)
    {
        if (inicio == 0) texto.Text = "";
        yield return Wait.Seconds(lapsus);
        // The steps follow the elapsed time, so a count takes as long at any frame rate and a slow
        // frame never leaves it short of the amount when the banner that shows it goes.
        var clock = _ctx.Scheduler;
        double start = clock.GameTime;
        while (true)
        {
            float t = time * MathF.Floor((float)((clock.GameTime - start) / Paced.Step) + 1e-4f);
            if (t > 1f)
            {
                texto.Text = NUMBER_INT(numero);
                yield break;
            }
            texto.Text = NUMBER_INT(Lerp(inicio, numero, t));
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Counts a label towards the balance. A count overtaken by a newer balance change ends at once,
    /// showing the stored balance, and the newer count carries on.
    /// </summary>
    public IEnumerable<Wait?> INCLEM_TEXT_BALANCE(Label texto, long inicio, long numero, float time, float lapsus)
    {
        yield return Wait.Seconds(lapsus);
        float t = 0f;
        texto.Text = NUMBER_INT(Lerp(inicio, numero, t));
        yield return Wait.Seconds(0.01);
        while (true)
        {
            if (numero != Prefs.GetLong(StoreKeys.BALANCE)) t = 2f;
            t += time;
            if (t > 1f)
            {
                texto.Text = NUMBER_INT(Prefs.GetLong(StoreKeys.BALANCE));
                yield break;
            }
            texto.Text = NUMBER_INT(Lerp(inicio, numero, t));
            yield return Wait.Seconds(0.01);
        }
    }

    private static float Lerp(long a, long b, float t)
    {
        float fa = a, fb = b;
        t = Math.Clamp(t, 0f, 1f);
        return fa + (fb - fa) * t;
    }

    /// <summary>Escapes text for a link: the platform's form escaping, then every "+" as "%20".</summary>
    public static string MyEscapeURL(string url) => HttpUtility.UrlEncode(url ?? "", System.Text.Encoding.UTF8).Replace("+", "%20");
}
