using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Bonus;

/// <summary>
/// The bonus board and its game: ten bales of bank notes whose levels set their prize multipliers,
/// the progressive counter and upgrade of the progressive theme, the good-luck pulse of every spin,
/// and the take-it-or-leave-it game of up to four offers that a bonus line starts. The tables, the
/// draw of an offer and the upgrade's choice are <see cref="BaleBoard"/>'s, shared with the simulator.
/// </summary>
/// <remarks>
/// A bonus game is paid for by the spin that started it, so it survives a kill: the offer it is on
/// and that offer's draw are kept under <see cref="StoreKeys.BONUS_PLAY"/> (<see cref="BonusPlay"/>),
/// the prize taken goes into the spin journal in the same write, and its payment is journaled with
/// the balance change. A due upgrade is kept under <see cref="StoreKeys.MAQ_BONUS_UPGRADE"/> until the
/// raised level is stored.
/// </remarks>
public sealed class CS_BONUS : IBonusGame
{
    public const int Lamps = 20;

    /// <summary>Bet indexes the average bet counts (the two top bets count as spins but add nothing).</summary>
    public const int CountedBets = 23;

    /// <summary>The board's layout by theme: (x, y) of bales 0 to 9, y up from the board's centre.</summary>
    public static readonly (float X, float Y)[][] Layout =
    [
        [(251.5f, -103.8f), (-249f, 24.3f), (7f, -125.7f), (260.9f, 17.5f), (7.1f, 7.7f), (-266.8f, -237.4f), (6f, -270.5f), (-237.5f, -100.9f), (274.9f, -244.1f), (6f, 123.9f)],
        [(249.9f, -104.3f), (-252f, 22.4f), (5.5f, -127.3f), (258.5f, 17.2f), (4.9f, -1.4f), (-269f, -238.6f), (4.8f, -270.5f), (-241.1f, -100.1f), (272.9f, -244.3f), (5.2f, 120.2f)],
        [(247f, -118.7f), (-249.5f, 16.2f), (0.7f, -149.2f), (251.2f, 16.9f), (0.9f, -9.8f), (-268.6f, -265.8f), (-2.1f, -291f), (-252.7f, -120.9f), (271.2f, -266.2f), (-0.7f, 123f)],
    ];

    /// <summary>How the layout's units map onto the board panel, and where the bales' origin sits on it.</summary>
    public const float LayoutScale = 0.9f;

    public static readonly Vec2 BalesOrigin = new(0, 70);

    private static readonly Rgba LabelDim = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly GameContext _ctx;
    private readonly SpinJournal _journal;

    public CS_BONUS(GameContext ctx)
    {
        _ctx = ctx;
        _journal = new SpinJournal(ctx.Prefs, ctx.Log);
        BuildNodes();
    }

    // ---- links set by the composition root ----
    public IMaster MASTER = null!;
    public IBalanceLink BALANCE = null!;
    public IMachineLink MAQUINA = null!;
    public ISoundBoard SOUND = null!;
    public ICelebrations WINNER = null!;

    // ---- board data ----
    public readonly BaleBoard Board = new();

    public int[] cantidad => Board.cantidad;
    public int number_progresivo;
    public bool EN_UPGRADE { get; set; }
    public bool UPGRADE_LISTO { get; set; }

    // ---- the game ----
    public readonly bool[] selecionados = new bool[BaleBoard.Bales];
    public float premio;
    public bool ESPERANDO_RESPUESTA;
    public bool TAKE;
    public bool Bo_redoble;

    /// <summary>The bonus game is on screen (from its opening to the board's exit).</summary>
    public bool Playing { get; private set; }

    /// <summary>An upgrade animation runs.</summary>
    public bool Upgrading { get; private set; }

    /// <summary>The offer the game is on (1 to 4), 0 outside a game.</summary>
    public int OfferNumber { get; private set; }

    // ---- nodes ----
    /// <summary>The board panel, shown over the machine while the bonus game or an upgrade plays.</summary>
    public Image BOARD = null!;

    /// <summary>Darkens the cabinet below the top bar while the board is up, and keeps presses off the controls under it.</summary>
    public Button DIM = null!;

    /// <summary>The plate on the cabinet with the mini screen and, on the progressive theme, the lamps.</summary>
    public Image STRIP = null!;

    public Node[] BALES = [];
    public Image[] FARDOS = [];
    public Image[] FARDOS_BASE = [];
    public Label[] PREMIO_FARDOS = [];
    public Image[] GLINTMOOR_progresivo = [];
    public Node PROGRESIVO = null!;
    public Image UPGRADE = null!;
    public Node BONUS_17 = null!;
    public Label TX_Bonus_multi = null!;
    public Label TX_Bonus_multi_title = null!;
    public Image go_X2 = null!;
    public Image IM_PANTALLA_CENTRAL = null!;

    /// <summary>The central screen's twin on the cabinet strip: it shows what the board's screen shows.</summary>
    public Image PANTALLA_MINI = null!;

    public Image MONEDAS = null!;
    public Label CHOOSE = null!;
    public Button BOTON_TRY_BUTTON = null!;
    public Button BOTON_TAKE_BUTTON = null!;
    public Image BTN_TRY = null!;
    public Image BTN_TAKE = null!;
    public Label TX_Bonus_10 = null!;
    public Label TX_Bonus_10b = null!;
    public Label TX_Bonus_13 = null!;
    public Label TITLE = null!;

    /// <summary>Pictures of the central screen by index (11 and 12 unused).</summary>
    public static readonly string[] SP_PANTALLA = Enumerable.Range(0, 15)
        .Select(i => i is 11 or 12 ? "bonus_screen_blank" : "bonus_screen_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public const string pixel_alpha = "bonus_screen_blank";

    public Rgba color_encendido = Rgba.White;
    public Rgba color_apagado = Rgba.White.WithAlpha(0);
    public readonly Material LW_FARDOS = new("LW_FARDOS");

    public Curve curva_goodluck = new(new Keyframe(0, 1f), new Keyframe(0.5f, 1.25f), new Keyframe(1f, 1f));
    public Curve curva_TEXT_fardo = new(new Keyframe(0, 1f), new Keyframe(0.35f, 1.8f), new Keyframe(1f, 1f));

    private int Theme => MASTER.ID_APP;
    private bool Progressive => Theme == 2;
    private bool X2Lamp => Theme == 0;
    private IPreferences Prefs => _ctx.Prefs;
    private ILog Log => _ctx.Log;

    private void BuildNodes()
    {
        DIM = new Button("BONUS_DIM", "") { Color = Rgba.Black.WithAlpha(0), Visible = false, Interactable = false };
        BOARD = new Image("BONUS_BOARD", "bonus_board") { Size = new Vec2(680, 800), Visible = false };
        TITLE = BOARD.Add(new Label("BONUS_TITLE", "BONUS GAME") { Position = new Vec2(0, -352), Size = new Vec2(560, 70), FontSize = 56, OutlineWidth = 4 });

        var screen = BOARD.Add(new Node("PANTALLA") { Position = new Vec2(0, -235), Size = new Vec2(400, 130) });
        MONEDAS = screen.Add(new Image("MONEDAS", "bonus_coins") { Size = new Vec2(620, 200), Visible = false });
        IM_PANTALLA_CENTRAL = screen.Add(new Image("IM_PANTALLA_CENTRAL", SP_PANTALLA[14]) { Size = new Vec2(400, 130) });
        CHOOSE = screen.Add(new Label("CHOOSE", "TRY OR TAKE?") { Size = new Vec2(330, 70), FontSize = 46, OutlineWidth = 3, Visible = false });
        TX_Bonus_10 = screen.Add(new Label("TX_Bonus_10", "") { Position = new Vec2(0, -8), Size = new Vec2(360, 64), FontSize = 54, OutlineWidth = 3 });
        TX_Bonus_10b = screen.Add(new Label("TX_Bonus_10b", "") { Position = new Vec2(0, 42), Size = new Vec2(360, 26), FontSize = 22 });
        TX_Bonus_13 = screen.Add(new Label("TX_Bonus_13", "") { Position = new Vec2(0, 10), Size = new Vec2(360, 72), FontSize = 60, OutlineWidth = 3 });
        UPGRADE = screen.Add(new Image("UPGRADE", "bonus_banner") { Size = new Vec2(460, 120), Visible = false });
        go_X2 = BOARD.Add(new Image("go_X2", "bonus_x2") { Position = new Vec2(268, -235), Size = new Vec2(96, 96), Visible = false });

        BOTON_TRY_BUTTON = AnswerButton("BOTON_TRY", "bonus_try", "TRY", -215, out BTN_TRY);
        BOTON_TAKE_BUTTON = AnswerButton("BOTON_TAKE", "bonus_take", "TAKE", 215, out BTN_TAKE);
        BOTON_TRY_BUTTON.Click += BOTON_TRY;
        BOTON_TAKE_BUTTON.Click += BOTON_TAKE;

        var bales = BOARD.Add(new Node("FARDOS") { Position = BalesOrigin });
        BALES = new Node[BaleBoard.Bales];
        FARDOS = new Image[BaleBoard.Bales];
        FARDOS_BASE = new Image[BaleBoard.Bales];
        PREMIO_FARDOS = new Label[BaleBoard.Bales];
        for (int i = 0; i < BaleBoard.Bales; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            BALES[i] = bales.Add(new Node("FARDO_" + n) { Size = new Vec2(150, 92) });
            FARDOS_BASE[i] = BALES[i].Add(new Image("FARDO_BASE_" + n, "bonus_bale_base") { Size = new Vec2(150, 92) });
            FARDOS[i] = BALES[i].Add(new Image("FARDOS_" + n, "bonus_bale") { Size = new Vec2(150, 92), Glow = 1f });
            PREMIO_FARDOS[i] = BALES[i].Add(new Label("PREMIO_FARDOS_" + n, "") { Size = new Vec2(110, 40), FontSize = 34, OutlineWidth = 3 });
        }

        STRIP = new Image("BONUS_STRIP", "bonus_strip") { Size = new Vec2(680, 62) };
        PANTALLA_MINI = STRIP.Add(new Image("PANTALLA_MINI", SP_PANTALLA[14]) { Size = new Vec2(300, 50) });
        BONUS_17 = STRIP.Add(new Node("BONUS_17") { Visible = false });
        PROGRESIVO = STRIP.Add(new Node("PROGRESIVO") { Position = new Vec2(45, 0), Visible = false });
        GLINTMOOR_progresivo = new Image[Lamps];
        for (int i = 0; i < Lamps; i++)
            GLINTMOOR_progresivo[i] = PROGRESIVO.Add(new Image("GLINTMOOR_progresivo_" + i.ToString(CultureInfo.InvariantCulture), "bonus_lamp")
            {
                Position = new Vec2((i % 10 - 4.5f) * 19, (i / 10 - 0.5f) * 22),
                Size = new Vec2(16, 16),
            });
        TX_Bonus_multi_title = BONUS_17.Add(new Label("TX_Bonus_multi_title", "AVG BET") { Position = new Vec2(250, -15), Size = new Vec2(150, 20), FontSize = 16 });
        TX_Bonus_multi = BONUS_17.Add(new Label("TX_Bonus_multi", "0") { Position = new Vec2(250, 9), Size = new Vec2(150, 30), FontSize = 26 });
        foreach (var lamp in GLINTMOOR_progresivo) Lamp(lamp, false);
    }

    private Button AnswerButton(string name, string picture, string text, float x, out Image glow)
    {
        var b = BOARD.Add(new Button(name, picture) { Position = new Vec2(x, -95), Size = new Vec2(200, 84), Interactable = false });
        glow = b.Add(new Image(name == "BOTON_TRY" ? "BTN_TRY" : "BTN_TAKE", "bonus_button_glow") { Size = new Vec2(230, 110), Visible = false });
        b.Add(new Label(name + "_TX", text) { Size = new Vec2(180, 60), FontSize = 40, OutlineWidth = 3 });
        return b;
    }

    private static string Inv(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Lamp(Image lamp, bool lit)
    {
        lamp.Color = lit ? Rgba.White : new Rgba(0.5f, 0.5f, 0.5f, 1f);
        lamp.Glow = lit ? 1f : 0f;
    }

    // ---- start of the board ----

    /// <summary>The board starts with the scene: theme looks, first-run keys, layout, levels and counter.</summary>
    public void Start()
    {
        int theme = ThemeTable.IsValid(Theme) ? Theme : 0;
        var light = ThemePalette.LightText[theme];
        TITLE.Color = ThemePalette.Accent[theme];
        TITLE.OutlineColor = ThemePalette.DarkText[theme];
        foreach (var l in new[] { CHOOSE, TX_Bonus_10, TX_Bonus_13 })
        {
            l.Color = light;
            l.OutlineColor = ThemePalette.DarkText[theme];
        }
        TX_Bonus_10b.Color = ThemePalette.Accent[theme];
        TX_Bonus_multi.Color = light;
        TX_Bonus_multi_title.Color = ThemePalette.Accent[theme];

        if (theme == 0)
        {
            color_apagado = new Rgba(0.38f, 0.38f, 0.38f, 1f);
            go_X2.Visible = true;
        }
        else color_apagado = Rgba.White.WithAlpha(0);
        if (theme == 2)
        {
            BONUS_17.Visible = true;
            PANTALLA_MINI.Position = new Vec2(-215, 0);
            PANTALLA_MINI.Size = new Vec2(230, 50);
        }

        if (!Prefs.HasKey(StoreKeys.MAQ_BONUS)) Prefs.Batch(StoreInitial);
        TX_Bonus_multi.Text = MASTER.NUMBER_INT(GetMerdia());

        var layout = Layout[theme];
        for (int i = 0; i < BaleBoard.Bales; i++)
            BALES[i].Position = new Vec2(layout[i].X * LayoutScale, -layout[i].Y * LayoutScale);
        PROGRESIVO.Visible = theme == 2;
        Get_cantidades();
        PONER_MATERIAL();

        if (Progressive && Prefs.GetInt(StoreKeys.MAQ_BONUS_UPGRADE) == 1) ResumeUpgrade();
    }

    private void StoreInitial()
    {
        Prefs.SetString(StoreKeys.MAQ_BONUS, BaleBoard.InitialLevels);
        Prefs.SetFloat(StoreKeys.MAQ_BONUS_MEDIA, 0f);
        Prefs.SetInt(StoreKeys.MAQ_BONUS_SPINES, 0);
        for (int i = 0; i < CountedBets; i++) Prefs.SetInt(StoreKeys.MAQ_BONUS_BET_(i), 0);
    }

    // ---- levels and counters ----

    public void Get_cantidades()
    {
        string stored = Prefs.GetString(StoreKeys.MAQ_BONUS);
        if (!Board.TryLoadLevels(stored))
        {
            Log.Error("MAQ_BONUS MALFORMED, board reset: \"" + (stored.Length > 100 ? stored[..100] : stored) + "\"");
            Board.Reset();
            Prefs.SetString(StoreKeys.MAQ_BONUS, BaleBoard.InitialLevels);
        }
        RefreshLabels();
        if (!Progressive) return;
        number_progresivo = (int)(Math.Max(0, Prefs.GetInt(StoreKeys.MAQ_BONUS_SPINES)) % Lamps);
        for (int i = 0; i < number_progresivo; i++) Lamp(GLINTMOOR_progresivo[i], true);
    }

    private void RefreshLabels()
    {
        for (int i = 0; i < BaleBoard.Bales; i++)
            PREMIO_FARDOS[i].Text = "x" + Board.Multiplier(i).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Raises one bale's level by one and stores the levels.</summary>
    public void Set_cantidades(int orden)
    {
        Board.Raise(orden);
        RefreshLabels();
        Prefs.SetString(StoreKeys.MAQ_BONUS, Board.LevelsText());
    }

    /// <summary>Levels back to the first board, counters and average to 0, lamps grey.</summary>
    public void Reset_cantidades()
    {
        Prefs.Batch(ResetStore);
        ResetFaces();
    }

    private void ResetStore()
    {
        StoreInitial();
        Board.Reset();
    }

    private void ResetFaces()
    {
        foreach (var lamp in GLINTMOOR_progresivo) Lamp(lamp, false);
        TX_Bonus_multi.Text = MASTER.NUMBER_INT(GetMerdia());
        Get_cantidades();
    }

    /// <summary>The average bet of the counted spins, in coins.</summary>
    public float GetMerdia() => Prefs.GetFloat(StoreKeys.MAQ_BONUS_MEDIA);

    /// <summary>Counts the current spin's bet and recomputes the average (after the spin count has risen).</summary>
    public void SubirMedia()
    {
        int bet = BALANCE.BET;
        string key = StoreKeys.MAQ_BONUS_BET_(bet);
        Prefs.SetInt(key, Prefs.GetInt(key) + 1);
        long total = 0;
        var ladder = BALANCE.ARR_BET;
        for (int i = 0; i < CountedBets && i < ladder.Count; i++)
            total += Prefs.GetInt(StoreKeys.MAQ_BONUS_BET_(i)) * ladder[i];
        long spins = Math.Max(1, Prefs.GetInt(StoreKeys.MAQ_BONUS_SPINES));
        long media = total / spins;
        Prefs.SetFloat(StoreKeys.MAQ_BONUS_MEDIA, media);
        TX_Bonus_multi.Text = MASTER.NUMBER_INT(media);
    }

    // ---- drawing ----

    public void ShowFardo(int id, bool modo)
    {
        FARDOS[id].Color = modo ? color_encendido : color_apagado;
        FARDOS[id].Glow = modo ? 1f : 0f;
        PREMIO_FARDOS[id].Color = modo ? Rgba.White : LabelDim;
    }

    public void QUITAR_MATERIAL()
    {
        for (int i = 0; i < BaleBoard.Bales; i++)
        {
            ShowFardo(i, false);
            FARDOS[i].Material = null;
        }
    }

    public void PONER_MATERIAL()
    {
        for (int i = 0; i < BaleBoard.Bales; i++)
        {
            FARDOS[i].Material = LW_FARDOS;
            ShowFardo(i, true);
        }
    }

    // The lamp is theme 0's only, and dims like its bales.
    private void X2(bool lit)
    {
        go_X2.Color = lit ? color_encendido : color_apagado;
        go_X2.Glow = lit ? 1f : 0f;
    }

    /// <summary>The central screen (and its twin on the strip) shows a picture.</summary>
    public void Pantalla(int index) => Pantalla(SP_PANTALLA[index]);

    private void Pantalla(string picture)
    {
        IM_PANTALLA_CENTRAL.Picture = picture;
        PANTALLA_MINI.Picture = picture;
    }

    public IEnumerable<Wait?> ANIMAR_TEXTO_CAMBIO(int rand)
    {
        var label = PREMIO_FARDOS[rand];
        for (int i = 0; i * 0.02f < 1f; i++)
        {
            float s = curva_TEXT_fardo.Evaluate(i * 0.02f);
            label.Scale = new Vec2(s, s);
            yield return Wait.Seconds(0.01);
        }
        label.Scale = Vec2.One;
    }

    // ---- every spin ----

    /// <summary>
    /// At the start of every spin (inside the charge's write): the good-luck pulse, or on the progressive
    /// theme the spin counted, a lamp lit, and after the twentieth the upgrade once the spin has ended.
    /// </summary>
    public IEnumerable<Wait?> GOODLUCK()
    {
        if (!Progressive)
        {
            Pantalla(3);
            for (int i = 0; i * 0.05f <= 1.05f; i++)
            {
                float s = curva_goodluck.Evaluate(i * 0.05f);
                PANTALLA_MINI.Scale = IM_PANTALLA_CENTRAL.Scale = new Vec2(s, s);
                yield return Wait.Seconds(0.01);
            }
            PANTALLA_MINI.Scale = IM_PANTALLA_CENTRAL.Scale = Vec2.One;
            yield break;
        }

        Prefs.Batch(() =>
        {
            Prefs.SetInt(StoreKeys.MAQ_BONUS_SPINES, Prefs.GetInt(StoreKeys.MAQ_BONUS_SPINES) + 1);
            SubirMedia();
            if (number_progresivo + 1 == Lamps) Prefs.SetInt(StoreKeys.MAQ_BONUS_UPGRADE, 1);
        });
        EN_UPGRADE = true;
        if (number_progresivo < Lamps) Lamp(GLINTMOOR_progresivo[number_progresivo], true);
        number_progresivo++;
        yield return Wait.NextFrame;
        if (number_progresivo != Lamps)
        {
            EN_UPGRADE = false;
            yield break;
        }
        UPGRADE_LISTO = true;
        foreach (var w in UpgradeWhenReleased()) yield return w;
    }

    private IEnumerable<Wait?> UpgradeWhenReleased()
    {
        while (UPGRADE_LISTO) yield return Wait.Seconds(0.5);
        yield return Wait.For(_ctx.Scheduler.Start(ACTIVAR_UPGRADE(), "ACTIVAR_UPGRADE"));
        number_progresivo = 0;
        EN_UPGRADE = false;
    }

    /// <summary>
    /// An upgrade that was due when the last game ended: the spin being settled releases it like any
    /// spin; with no spin to settle the machine is held while it runs.
    /// </summary>
    private void ResumeUpgrade()
    {
        Log.Info("BONUS UPGRADE RESUMED");
        for (int i = 0; i < Lamps; i++) Lamp(GLINTMOOR_progresivo[i], true);
        number_progresivo = Lamps;
        EN_UPGRADE = true;
        bool settling = _journal.Open is not null;
        UPGRADE_LISTO = settling;
        _ctx.Scheduler.Start(Resumed(hold: !settling), "UPGRADE RESUMED");
    }

    private IEnumerable<Wait?> Resumed(bool hold)
    {
        if (hold) MAQUINA.ENJUEGO = true;
        foreach (var w in UpgradeWhenReleased()) yield return w;
        if (hold) MAQUINA.ENJUEGO = false;
    }

    /// <summary>The upgrade: a light walks the board and raises the bale where it stops (about 4 to 7 s).</summary>
    public IEnumerable<Wait?> ACTIVAR_UPGRADE()
    {
        Upgrading = true;
        // The board shows for the upgrade alone: no answer buttons, its own title.
        TITLE.Text = "BONUS BOARD";
        BOTON_TRY_BUTTON.Visible = BOTON_TAKE_BUTTON.Visible = false;
        foreach (var w in Enter()) yield return w;
        yield return Wait.Seconds(0.5 - EnterSeconds);
        PROGRESIVO.Visible = false;
        UPGRADE.Visible = true;
        SOUND.SONAR("bonus_upgrade_voz");
        yield return Wait.Seconds(0.5);

        QUITAR_MATERIAL();
        var rng = new SystemUniform(_ctx.Random);
        int r = Board.DrawUpgradePosition(ref rng);
        if (r < 0)
        {
            // Every bale is at the top level: nothing can rise, the lamps simply start again.
            Log.Info("BONUS UPGRADE: every bale at the top level");
            Prefs.SetInt(StoreKeys.MAQ_BONUS_UPGRADE, 0);
            yield return Wait.Seconds(1);
        }
        else
        {
            double t = 0.1;
            int last = 2 * BaleBoard.Bales + r;
            for (int s = 0; s <= last; s++)
            {
                SOUND.SONAR("bonus_upgrade");
                int bale = BaleBoard.ORDEN[s % BaleBoard.Bales];
                ShowFardo(bale, true);
                if (s + 8 > last) t *= 1.2;
                yield return Wait.Seconds(t);
                if (s != last) ShowFardo(bale, false);
            }
            int raised = BaleBoard.ORDEN[r];
            SOUND.SONAR("ruleta_magia");
            _ctx.Scheduler.Start(ANIMAR_TEXTO_CAMBIO(raised), "ANIMAR_TEXTO_CAMBIO");
            yield return Wait.Seconds(0.5);
            Prefs.Batch(() =>
            {
                Set_cantidades(raised);
                Prefs.SetInt(StoreKeys.MAQ_BONUS_UPGRADE, 0);
            });
            Log.Info($"BONUS UPGRADE bale {raised} to x{Board.Multiplier(raised)} ({Board.LevelsText()})");
            UPGRADE.Visible = false;
            yield return Wait.Seconds(1);
        }
        UPGRADE.Visible = false;
        foreach (var lamp in GLINTMOOR_progresivo) Lamp(lamp, false);
        PROGRESIVO.Visible = true;
        PONER_MATERIAL();
        foreach (var w in Leave()) yield return w;
        TITLE.Text = "BONUS GAME";
        BOTON_TRY_BUTTON.Visible = BOTON_TAKE_BUTTON.Visible = true;
        Upgrading = false;
    }

    // ---- the bonus game ----

    /// <summary>
    /// The bonus game the spin waits for: the opening, up to four offers, the prize paid and celebrated,
    /// the board back at rest. A game the last run left unfinished resumes where it stood.
    /// </summary>
    public IEnumerable<Wait?> ACTIVAR_BONUS()
    {
        Playing = true;
        var open = _journal.Open;
        var kept = BonusPlay.Read(Prefs, Log);
        if (kept is not null && (open is null || kept.Spin != open.Id))
        {
            Log.Info("BONUS PLAY of another spin dropped: " + kept.Format());
            Prefs.DeleteKey(StoreKeys.BONUS_PLAY);
            kept = null;
        }
        foreach (var w in Enter()) yield return w;

        if (open is { Bonus: BonusStage.Drawn, PrizePaid: false })
        {
            // The prize was taken and not paid when the last game ended: pay it, once.
            Log.Info($"SPIN {open.Id} BONUS RESUMED AT THE PRIZE {Inv(open.Prize)}");
            QUITAR_MATERIAL();
            premio = open.Prize;
            foreach (var w in FINALIZAR()) yield return w;
        }
        else
        {
            if (kept is not null) Log.Info($"SPIN {open!.Id} BONUS RESUMED AT OFFER {kept.Offer}");
            if (Progressive) PROGRESIVO.Visible = false;
            SOUND.SONAR("bonus01_01");
            MONEDAS.Visible = true;
            QUITAR_MATERIAL();
            for (int i = 0; i < 6; i++)
                yield return Wait.For(_ctx.Scheduler.Start(ANIMAR_FARDOS1(), "ANIMAR_FARDOS1"));
            MONEDAS.Visible = false;
            yield return Wait.For(_ctx.Scheduler.Start(OFERTA(kept?.Offer ?? 1, kept?.Drawn), "OFERTA"));
        }

        if (Progressive)
        {
            Pantalla(pixel_alpha);
            PROGRESIVO.Visible = true;
            // The stored board was reset with the payment; a game outside a journaled spin resets here.
            if (open is null) Reset_cantidades();
            else ResetFaces();
        }
        PONER_MATERIAL();
        foreach (var w in Leave()) yield return w;
        OfferNumber = 0;
        Playing = false;
    }

    private static readonly int[][] Fardos1Light = [[], [5], [6, 7], [1, 2, 8], [4, 0], [3, 9], [], []];
    private static readonly int[][] Fardos1Dim = [[], [], [], [5], [6, 7], [1, 2, 8], [4, 0], [3, 9]];

    /// <summary>A diagonal wave over the board, eight steps of 0.05 s.</summary>
    public IEnumerable<Wait?> ANIMAR_FARDOS1()
    {
        for (int step = 0; step < 8; step++)
        {
            if (step is 0 or 4) Pantalla(1);
            else if (step is 2 or 6) Pantalla(2);
            foreach (int b in Fardos1Light[step]) ShowFardo(b, true);
            foreach (int b in Fardos1Dim[step]) ShowFardo(b, false);
            if (X2Lamp && step == 4) X2(true);
            if (X2Lamp && step == 6) X2(false);
            yield return Wait.Seconds(0.05);
        }
    }

    private static readonly int[][] Fardos2Steps = [[6], [5, 8], [2], [7, 0], [4], [1, 3], [9]];

    /// <summary>All bales light up from the bottom, a step every 0.03 s.</summary>
    public IEnumerable<Wait?> ANIMAR_FARDOS2()
    {
        foreach (var step in Fardos2Steps)
        {
            foreach (int b in step) ShowFardo(b, true);
            yield return Wait.Seconds(0.03);
        }
        if (X2Lamp)
        {
            X2(true);
            yield return Wait.Seconds(0.03);
        }
    }

    /// <summary>
    /// One offer: the announce and drum roll, the draw (or the one kept from an interrupted game), the
    /// reveal, and the choice for offers 1 to 3; the fourth is taken.
    /// </summary>
    public IEnumerable<Wait?> OFERTA(int num, BonusOffer? kept = null)
    {
        OfferNumber = num;
        premio = 0;
        Array.Clear(selecionados);
        for (int i = 0; i < BaleBoard.Bales; i++) ShowFardo(i, false);
        if (X2Lamp) X2(false);

        if (num == 1)
        {
            for (int i = 0; i < 7; i++)
            {
                Pantalla(4);
                yield return Wait.Seconds(0.2);
                Pantalla(5);
                yield return Wait.Seconds(0.2);
            }
        }

        SOUND.SONAR(num switch { 1 => "bonus_first", 2 => "bonus_second", 3 => "bonus_third", _ => "bonus_final" });
        Pantalla(num + 5);
        yield return Wait.Seconds(0.7);
        SOUND.SONAR("bonus01_04a");
        yield return Wait.Seconds(0.3);
        _ctx.Scheduler.Start(Redoble(true), "Redoble");
        yield return Wait.Seconds(0.5);

        // A kept offer brings its own sum: the board may have changed since it was drawn.
        var offer = kept ?? Draw(num);
        for (int k = 0; k < BaleBoard.Bales; k++) selecionados[k] = offer.IsSelected(k);
        premio = offer.Sum;

        for (int k = 0; k < BaleBoard.Bales; k++)
        {
            if (!selecionados[k]) continue;
            SOUND.SONAR("bonus01_03");
            ShowFardo(k, true);
            yield return Wait.Seconds(1);
        }
        if (X2Lamp && offer.X2 == 1)
        {
            SOUND.SONAR("bonus01_03");
            X2(true);
            premio *= 2f;
            yield return Wait.Seconds(1);
        }
        Redoble(false);
        yield return Wait.Seconds(0.5);

        if (num == 4)
        {
            Take();
            foreach (var w in FINALIZAR()) yield return w;
            yield break;
        }

        Chossen(true);
        CHOOSE.Visible = true;
        Pantalla(0);
        ESPERANDO_RESPUESTA = true;
        SetAnswerable(true);
        yield return Wait.Seconds(0.3);
        string offerText = OfferText(premio);
        string left = (4 - num).ToString(CultureInfo.InvariantCulture) + (4 - num == 1 ? " OFFER LEFT" : " OFFERS LEFT");
        for (int n = 1; ESPERANDO_RESPUESTA; n++)
        {
            double c = n * 0.01;
            bool takeLit = (int)Math.Round(c * 4, MidpointRounding.ToEven) % 2 == 1;
            BTN_TAKE.Visible = takeLit;
            BTN_TRY.Visible = !takeLit;
            if ((int)Math.Round(c, MidpointRounding.ToEven) % 2 == 1)
            {
                CHOOSE.Visible = false;
                Pantalla(10);
                TX_Bonus_10.Text = offerText;
                TX_Bonus_10b.Text = left;
            }
            else
            {
                Pantalla(0);
                TX_Bonus_10.Text = "";
                TX_Bonus_10b.Text = "";
                CHOOSE.Visible = true;
            }
            yield return Wait.Seconds(0.01);
        }

        // Answered: both buttons back at rest (their lights off).
        SetAnswerable(false);
        BTN_TRY.Visible = false;
        BTN_TAKE.Visible = false;
        Chossen(false);
        Pantalla(0);
        TX_Bonus_10.Text = "";
        TX_Bonus_10b.Text = "";
        CHOOSE.Visible = false;

        if (TAKE)
        {
            Log.Info($"BONUS TAKE offer {num}: {Inv(premio)}");
            Take();
            foreach (var w in FINALIZAR()) yield return w;
            yield break;
        }
        Log.Info($"BONUS TRY offer {num}: {Inv(premio)} refused");
        // The refusal is kept before anything else: a game closed now comes back at the next offer.
        Keep(num + 1, null);
        SOUND.SONAR("bonus01_02");
        yield return Wait.For(_ctx.Scheduler.Start(ANIMAR_FARDOS2(), "ANIMAR_FARDOS2"));
        yield return Wait.For(_ctx.Scheduler.Start(OFERTA(num + 1), "OFERTA"));
    }

    /// <summary>Draws an offer and keeps it with the offer number in the same write.</summary>
    private BonusOffer Draw(int num)
    {
        var rng = new SystemUniform(_ctx.Random);
        var offer = Board.DrawOffer(ref rng);
        Keep(num, offer);
        Log.Info($"BONUS OFFER {num}: {Inv(offer.Prize(X2Lamp))} (bales {string.Join(",", Enumerable.Range(0, BaleBoard.Bales).Where(offer.IsSelected))}, x2 draw {offer.X2})");
        return offer;
    }

    private void Keep(int num, BonusOffer? offer)
    {
        if (_journal.Open is { } open) Prefs.SetString(StoreKeys.BONUS_PLAY, new BonusPlay(open.Id, num, offer).Format());
    }

    /// <summary>The prize taken: into the journal as owed by the spin, the game's own record gone, in one write.</summary>
    private void Take()
    {
        float prize = premio;
        string? kept = null;
        Prefs.Batch(() =>
        {
            if (_journal.Open is { } open)
            {
                long coins = PrizeCoins(prize, open);
                _journal.Update(e => e with { Bonus = BonusStage.Drawn, Prize = prize, PrizeCoins = coins });
                kept = $"SPIN {open.Id} BONUS WORTH {coins}";
            }
            Prefs.DeleteKey(StoreKeys.BONUS_PLAY);
        });
        // Logged once the write is on the medium: the line says the prize is kept.
        if (kept is not null) Log.Info(kept);
    }

    /// <summary>The progressive theme pays at the average bet, the others at the spin's bet.</summary>
    private long PrizeCoins(float prize, SpinEntry? spin) =>
        Progressive ? BALANCE.DINERO_CONVER_BET(prize, GetMerdia())
        : spin is null ? BALANCE.DINERO_CONVER(prize)
        : BALANCE.DINERO_CONVER_BET(prize, spin.Bet);

    private string OfferText(float prize) => Progressive ? MASTER.NUMBER_PAY_BET(prize, GetMerdia()) : MASTER.NUMBER_PAY(prize);

    private void SetAnswerable(bool on)
    {
        BOTON_TRY_BUTTON.Interactable = on;
        BOTON_TAKE_BUTTON.Interactable = on;
    }

    /// <summary>The prize on the screen, then paid (with the journal and the board's reset in one write) and celebrated.</summary>
    public IEnumerable<Wait?> FINALIZAR()
    {
        SOUND.SONAR("bonus01_06");
        SOUND.SONAR("bonus_congratulations");
        Pantalla(13);
        TX_Bonus_13.Text = OfferText(premio);
        yield return Wait.Seconds(2.5);

        _ctx.Scheduler.Start(ANIMAR_FARDOS2(), "ANIMAR_FARDOS2");
        float prize = premio;
        var open = _journal.Open;
        long coins = open is { Bonus: BonusStage.Drawn } ? open.PrizeCoins : PrizeCoins(prize, open);
        Prefs.Batch(() =>
        {
            if (Progressive) BALANCE.WIN_SPIN_BET(prize, GetMerdia());
            else if (open is null) BALANCE.WIN_SPIN(prize);
            else BALANCE.WIN_SPIN_BET(prize, open.Bet);
            if (open is not null)
            {
                _journal.Update(e => e with { PrizePaid = true });
                if (Progressive) ResetStore();
            }
        });
        Log.Info(open is null ? $"BONUS PAID {coins}" : $"SPIN {open.Id} BONUS PAID {coins}");

        // A prize worth no coins (the average bet of spins at the two top bets only is 0) is not
        // celebrated as a win.
        Sequence? shown = null;
        if (coins <= 0) Log.Info("BONUS PRIZE WORTH NO COINS: no celebration");
        else if (prize > 9f)
        {
            SOUND.SONAR("win_mega");
            shown = _ctx.Scheduler.Start(WINNER.MEGA_WIN(coins), "MEGA_WIN");
        }
        else if (prize > 3f)
        {
            SOUND.SONAR("win_big");
            shown = _ctx.Scheduler.Start(WINNER.BIW_WIN(coins), "BIW_WIN");
        }
        else if (prize > 0f) SOUND.SONAR("win_normal", 0.5f);
        if (shown is not null) yield return Wait.For(shown);

        TX_Bonus_13.Text = "";
        Pantalla(14);
    }

    public void BOTON_TRY()
    {
        if (!ESPERANDO_RESPUESTA) return;
        SOUND.SONAR("clic");
        ESPERANDO_RESPUESTA = false;
        TAKE = false;
    }

    public void BOTON_TAKE()
    {
        if (!ESPERANDO_RESPUESTA) return;
        SOUND.SONAR("clic");
        ESPERANDO_RESPUESTA = false;
        TAKE = true;
    }

    public void Chossen(bool modo) => SOUND.SONAR_AS("bonus01_05", modo);

    /// <summary>The drum roll: a snare every 0.2 s until ended (false, at once), then the closing hit.</summary>
    public IEnumerable<Wait?> Redoble(bool modo)
    {
        Bo_redoble = modo;
        return modo ? Roll() : [];
    }

    private IEnumerable<Wait?> Roll()
    {
        while (Bo_redoble)
        {
            SOUND.SONAR("bonus01_04b");
            yield return Wait.Seconds(0.2);
        }
        SOUND.SONAR("bonus01_04c");
    }

    // ---- the board's entrance and exit ----

    public const double EnterSeconds = 0.35;

    /// <summary>The board comes in over the machine: the cabinet darkens and the board grows into place.</summary>
    private IEnumerable<Wait?> Enter()
    {
        if (BOARD.Visible) yield break;
        DIM.Visible = true;
        BOARD.Visible = true;
        SOUND.SONAR("whoosh");
        foreach (var w in Move(comingIn: true)) yield return w;
    }

    /// <summary>The board leaves and the cabinet comes back as it was.</summary>
    private IEnumerable<Wait?> Leave()
    {
        if (!BOARD.Visible) yield break;
        foreach (var w in Move(comingIn: false)) yield return w;
        BOARD.Visible = false;
        DIM.Visible = false;
    }

    // Timed by the clock, not by frames, so the move takes as long at any frame rate.
    private IEnumerable<Wait?> Move(bool comingIn)
    {
        double start = _ctx.Scheduler.GameTime;
        for (double t = 0; t < 1; t = Math.Min(1, (_ctx.Scheduler.GameTime - start) / EnterSeconds))
        {
            Look((float)(comingIn ? t : 1 - t));
            yield return Wait.NextFrame;
        }
        Look(comingIn ? 1f : 0f);
    }

    private void Look(float p)
    {
        float e = 1f - (1f - p) * (1f - p);
        DIM.Color = Rgba.Black.WithAlpha(0.72f * e);
        BOARD.Color = Rgba.White.WithAlpha(e);
        float s = 0.82f + 0.18f * e;
        BOARD.Scale = new Vec2(s, s);
    }
}
