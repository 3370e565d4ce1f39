using Orovane.Game.Bonus;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Economy;
using Orovane.Game.Machine;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Popups;
using Orovane.Game.Shop;
using Orovane.Game.Tournament;
using Orovane.Game.Wheel;

namespace Orovane.Game.Scene;

/// <summary>The objects whose nodes the cabinet shows and whose operations its controls call.</summary>
public sealed record SceneParts(
    GameContext Context,
    CS_MASTER MASTER,
    CS_MAQUINA MAQUINA,
    CS_BALANCE BALANCE,
    CS_REELS REELS,
    CS_SPIN_LONGPRESS SPIN_LONGPRESS,
    ISoundBoard SOUND,
    CS_WINNER WINNER,
    CS_CARTELES CARTELES,
    CS_BONUS BONUS,
    CS_DIARIO DIARIO,
    CS_COMPRAS COMPRAS,
    CS_TORNEO TORNEO,
    CS_CAMERA_COLOR MARQUESILLA,
    Effects.CabinetEffects? LIGHTS = null);

/// <summary>
/// The game scene's tree ("GUIA_RETRATO"): the theme's cabinet with its reels, the top bar (level,
/// balance, menu), the controls (bet, spin, max bet, info), the pay table behind the machine panel,
/// the celebrations and the popups above everything. The system's objects own their nodes; this
/// places them on the canvas and binds the controls to their operations.
/// </summary>
public sealed class GameScene
{
    /// <summary>Horizontal distance between the reels' centres.</summary>
    public const float ReelPitch = 196f;

    /// <summary>
    /// Where the top and bottom rows sit above and below the middle: the two pictures of the ends
    /// layout rest half a step (22.5 degrees) off the front of a drum of radius 270.
    /// </summary>
    public const float RowStep = 101f;

    /// <summary>The machine panel's centre on the canvas and its size; the tournament panel sits below it.</summary>
    public static readonly Vec2 MachineAt = new(360, 526);
    public static readonly Vec2 MachineSize = new(680, 680);

    /// <summary>The bonus board keeps its place over the cabinet.</summary>
    public const float BoardY = 588f;

    // The machine's rows: the piggy / bonus / calendar buttons under the title, the win and x2 plates under the reels.
    private const float BarY = -216f;
    private const float PlateY = 298f;

    /// <summary>Where the payline lamps stand left and right of the reel window's centre.</summary>
    public const float LampX = 318f;

    private readonly SceneParts _root;
    private readonly WinLineView _winLines;
    private int _litFor;

    private GameScene(SceneParts root, Node canvas, WinLineView winLines)
    {
        _root = root;
        Root = canvas;
        _winLines = winLines;
    }

    public Node Root { get; }
    public Label TX_BALANCE => _root.BALANCE.TX_BALANCE;
    public Label Title { get; private set; } = null!;
    public Button BET_MINUS { get; private set; } = null!;
    public Button BET_PLUS { get; private set; } = null!;
    public Button BET_MAX { get; private set; } = null!;
    public Button BTN_INFO { get; private set; } = null!;
    public Button BTN_MENU { get; private set; } = null!;

    /// <summary>The free bonus button (hourly coins or the daily wheel) and the daily calendar's.</summary>
    public Button BTN_BONUS { get; private set; } = null!;
    public Button BTN_DIARY { get; private set; } = null!;

    /// <summary>The shop's button beside the balance, and the piggy bank's beside the bonus.</summary>
    public Button BTN_SHOP { get; private set; } = null!;
    public Button BTN_PIGGY { get; private set; } = null!;
    private Image _diaryBadge = null!;

    /// <summary>The bet flash and hint, the experience float, the doubling note and the bet buttons' state.</summary>
    public HudNotes Notes { get; private set; } = null!;
    public Button SPIN => _root.SPIN_LONGPRESS.buton;

    /// <summary>The turbo toggle beside the spin button.</summary>
    public TurboSwitch TURBO { get; private set; } = null!;

    /// <summary>The celebrations over the cabinet, which a tap or the spin key skips.</summary>
    public CS_WINNER WINNER => _root.WINNER;

    /// <summary>The highlights of the winning paylines, one per payline.</summary>
    public IReadOnlyList<Node> WinLines => _winLines.Lines;

    /// <summary>The winning lines with their frames, plates and the cycle through them.</summary>
    public WinLineView WinLineView => _winLines;

    public static GameScene Build(SceneParts g)
    {
        var master = g.MASTER;
        int theme = ThemeTable.IsValid(master.ID_APP) ? master.ID_APP : 0;
        var root = Canvas.NewRoot(CS_LOADING.GameSceneName);
        var light = ThemePalette.LightText[theme];
        var dark = ThemePalette.DarkText[theme];
        var accent = ThemePalette.Accent[theme];
        var panel = ThemePalette.Panel[theme];

        root.Add(new Image("FONDO", "cabinet_background")
        {
            Size = new Vec2(Canvas.Width, Canvas.Height),
            Color = ThemePalette.BackgroundTop[theme],
            GradientBottom = ThemePalette.BackgroundBottom[theme],
        });
        root.Add(master.pompas);
        master.pompas.Position = Vec2.Zero;
        master.pompas.Size = new Vec2(Canvas.Width, Canvas.Height);

        // ---- the machine: pay table behind, the machine panel that slides down to show it ----
        var holder = root.Add(new Node("MAQUINA") { Position = Canvas.At(MachineAt.X, MachineAt.Y), Size = MachineSize });
        PayTable.Build(g, holder, theme);

        var maquina = holder.Add(g.MAQUINA.GO_MAQUINA);
        maquina.Position = Vec2.Zero;
        maquina.Size = MachineSize;
        maquina.Add(new Image("FRAME", "cabinet_frame")
        {
            Size = MachineSize,
            CornerRadius = 40,
            Color = ThemePalette.Frame[theme],
            GradientBottom = panel,
        });
        var title = maquina.Add(new Label("NAME_APP", ThemeTable.Rows[theme].Name.ToUpperInvariant())
        {
            Position = new Vec2(0, -292),
            Size = new Vec2(600, 64),
            FontSize = 58,
            Color = light,
            OutlineColor = ThemePalette.BackgroundBottom[theme],
            OutlineWidth = 5,
        });
        master.TEXTO_LIBERTA.Add(title);

        // ---- the free bonuses, under the name: the bonus button with its countdown, and the calendar ----
        var balanceObj = g.BALANCE;
        var piggy = maquina.Add(new Button("BOTON_CERDO", "panel") { Position = new Vec2(-258, BarY), Size = new Vec2(84, 60), CornerRadius = 24, Color = Plate(theme) });
        piggy.Add(new Image("BOTON_CERDO_ICON", "icon_piggy") { Size = new Vec2(54, 54) });
        piggy.Click += () => OpenFromCabinet(g, "CERDO");

        var bonusButton = maquina.Add(new Button("BOTON_BONUS", "panel") { Position = new Vec2(-20, BarY), Size = new Vec2(370, 60), CornerRadius = 30, Color = Plate(theme) });
        bonusButton.Add(new Image("BOTON_BONUS_ICON", "icon_gift") { Position = new Vec2(-157, -3), Size = new Vec2(56, 56) });
        var bonusName = bonusButton.Add(balanceObj.NAME_BONUS);
        bonusName.Position = new Vec2(-32, 0);
        bonusName.Size = new Vec2(170, 40);
        bonusName.FontSize = 26;
        bonusName.Color = accent;
        var countdown = bonusButton.Add(balanceObj.tiempo_bonus);
        countdown.Position = new Vec2(109, 0);
        countdown.Size = new Vec2(136, 46);
        countdown.Add(new Image("tiempo_bonus_PLATE", "panel") { Size = new Vec2(136, 46), CornerRadius = 23, Color = Rgba.Black.WithAlpha(0.55f) });
        var bonusTime = countdown.Add(balanceObj.TIME_BONUS);
        bonusTime.Size = new Vec2(126, 40);
        bonusTime.FontSize = 28;
        bonusTime.Color = light;
        bonusButton.Click += balanceObj.PULSAR_BONUS;

        var calendar = maquina.Add(new Button("BOTON_DIARY", "panel") { Position = new Vec2(228, BarY), Size = new Vec2(84, 60), CornerRadius = 24, Color = Plate(theme) });
        calendar.Add(new Image("BOTON_DIARY_ICON", "icon_calendar") { Size = new Vec2(52, 52) });
        var badge = calendar.Add(new Image("BOTON_DIARY_BADGE", "panel") { Position = new Vec2(34, -24), Size = new Vec2(26, 26), CornerRadius = 13, Color = Rgba.Hex("FF3B3B"), Visible = false });
        badge.Add(new Label("BOTON_DIARY_BADGE_TX", "!") { Size = new Vec2(20, 22), FontSize = 20, Color = Rgba.White });
        calendar.Click += balanceObj.PULSAR_DIARY;

        var window = maquina.Add(new Image("REEL_WINDOW", "reel_window")
        {
            Position = new Vec2(0, 40),
            Size = new Vec2(610, 440),
            CornerRadius = 22,
            Color = new Rgba(0.99f, 0.97f, 0.92f),
            GradientBottom = new Rgba(0.82f, 0.78f, 0.72f),
        });

        var reels = g.REELS;
        for (int i = 0; i < reels.CS_REEL_.Length; i++)
        {
            var reel = reels.CS_REEL_[i];
            var slot = window.Add(new Node("REEL_" + i) { Position = new Vec2((i - 1) * ReelPitch, 0), Size = new Vec2(186, 420) });
            slot.Add(reel.RT_VIBRAR);
            reel.RT_VIBRAR.Position = Vec2.Zero;
            reel.RT_VIBRAR.Size = new Vec2(186, 420);
            reel.RT_REEL.Size = new Vec2(186, 420);
            reel.RT_REEL.Radius = 270;
            reel.RT_REEL.Color = Rgba.White;
        }
        for (int i = 0; i < 2; i++)
            window.Add(new Image("REEL_DIVIDER_" + i, "reel_divider") { Position = new Vec2((i - 0.5f) * ReelPitch, 0), Size = new Vec2(12, 430), Color = ThemePalette.Frame[theme] });

        // The suspense light frames the third reel; the two lamps sit at the ends of its middle row.
        window.Add(reels.luz_1);
        reels.luz_1.Position = new Vec2(ReelPitch, 0);
        reels.luz_1.Size = new Vec2(194, 430);
        window.Add(reels.luz_2);
        reels.luz_2.Position = new Vec2(ReelPitch - 104, 0);
        reels.luz_2.Size = new Vec2(26, 26);
        window.Add(reels.luz_3);
        reels.luz_3.Position = new Vec2(ReelPitch + 104, 0);
        reels.luz_3.Size = new Vec2(26, 26);

        if (ThemeTable.Rows[theme].Lines == 5) AddRowStuds(window, theme);
        var winLines = WinLineView.Build(window, theme);

        window.Add(new Image("REEL_GLASS", "reel_glass") { Size = new Vec2(610, 440), CornerRadius = 22 });

        // The payline lamps on both sides of the window: the theme's lines light, the others stay hidden.
        for (int l = 0; l < g.MAQUINA.LINES_PAY.Length; l++)
        {
            var lamp = g.MAQUINA.LINES_PAY[l];
            lamp.Picture = "payline_marker";
            lamp.Size = new Vec2(28, 28);
            lamp.Color = accent;
            lamp.Position = new Vec2(-LampX, LampY(l, left: true));
            window.Add(lamp);
            var twin = lamp.Add(new Image("LINES_PAY_R_" + l, "payline_marker") { Size = new Vec2(28, 28), Color = accent });
            twin.Position = new Vec2(2 * LampX, LampY(l, left: false) - LampY(l, left: true));
            string number = (l + 1).ToString(GameCulture.EnUs);
            lamp.Add(new Label("LINES_PAY_N_" + l, number) { Size = new Vec2(24, 24), FontSize = 17, Color = dark });
            twin.Add(new Label("LINES_PAY_RN_" + l, number) { Size = new Vec2(24, 24), FontSize = 17, Color = dark });
        }

        // The top-bet lamp under the reels: lit while the bet is the highest the balance covers (its text and
        // the doubled-experience note in its place come with the notes below).
        var x2 = maquina.Add(g.BALANCE.EXP_X2);
        x2.Position = new Vec2(207, PlateY);
        x2.Size = new Vec2(230, 50);
        x2.Add(g.BALANCE.i_color_x2);
        g.BALANCE.i_color_x2.Picture = "panel";
        g.BALANCE.i_color_x2.Size = new Vec2(230, 50);
        g.BALANCE.i_color_x2.CornerRadius = 25;
        x2.Add(g.BALANCE.i_mat_x2);
        g.BALANCE.i_mat_x2.Picture = "star";
        g.BALANCE.i_mat_x2.Position = new Vec2(-90, 0);
        g.BALANCE.i_mat_x2.Size = new Vec2(36, 36);
        x2.Add(g.BALANCE.i_mat2_x2);
        g.BALANCE.i_mat2_x2.Picture = "star";
        g.BALANCE.i_mat2_x2.Position = new Vec2(90, 0);
        g.BALANCE.i_mat2_x2.Size = new Vec2(36, 36);

        // The last win, on a plate at the foot of the machine.
        var winPlate = maquina.Add(new Image("WIN_PLATE", "panel") { Position = new Vec2(-118, PlateY), Size = new Vec2(400, 56), CornerRadius = 28, Color = Plate(theme) });
        winPlate.Add(new Label("WIN_TITLE", "WIN") { Position = new Vec2(-152, 0), Size = new Vec2(80, 40), FontSize = 26, Color = accent });
        var win = winPlate.Add(g.BALANCE.TX_WIN);
        win.Position = new Vec2(30, 0);
        win.Size = new Vec2(300, 48);
        win.FontSize = 42;
        win.Color = light;
        win.CoinIcon = true;
        master.TEXTO.Add(win);

        CabinetLights.Place(g, root, holder, maquina);

        // ---- top bar: level on the left, balance in the middle, menu on the right ----
        var top = root.Add(new Image("TOP_BAR", "panel")
        {
            Position = Canvas.At(360, 62),
            Size = new Vec2(704, 104),
            CornerRadius = 26,
            Color = panel,
            Material = master.mother_osucro,
        });
        var star = top.Add(new Image("LEVEL_STAR", "star") { Position = new Vec2(-296, 0), Size = new Vec2(102, 102), Color = accent });
        var level = star.Add(g.BALANCE.TX_LEVEL);
        level.Position = new Vec2(0, 4);
        level.Size = new Vec2(58, 40); // long levels shrink to the star's middle
        level.FontSize = 30;
        level.Color = dark;
        top.Add(new Label("LEVEL_TITLE", "LEVEL") { Position = new Vec2(-168, -22), Size = new Vec2(150, 26), FontSize = 22, Color = light, Align = TextAlign.Left });
        var bar = top.Add(new Image("LEVEL_BACK", "bar_back") { Position = new Vec2(-174, 14), Size = new Vec2(142, 24), Color = panel });
        var fill = bar.Add(g.BALANCE.LEVEL);
        fill.Picture = "bar_fill";
        fill.Size = new Vec2(136, 18);
        fill.Color = accent;
        fill.Fill = FillMethod.Horizontal;

        // The shop sits against the balance, where a player looks for more coins.
        var shop = top.Add(new Button("BTN_SHOP", "button_green") { Position = new Vec2(-56, 0), Size = new Vec2(92, 80), CornerRadius = 22 });
        shop.Add(new Image("BTN_SHOP_ICON", "icon_shop") { Position = new Vec2(0, -9), Size = new Vec2(50, 50) });
        shop.Add(new Label("BTN_SHOP_TX", "SHOP") { Position = new Vec2(0, 25), Size = new Vec2(84, 24), FontSize = 20, Color = Rgba.White, OutlineColor = Rgba.Black.WithAlpha(0.5f), OutlineWidth = 2 });
        shop.Click += () => OpenFromCabinet(g, "TIENDA");

        // Between the shop and the menu with a gap to each; a long balance shrinks to the box.
        var balanceBox = top.Add(new Image("BALANCE_BOX", "panel") { Position = new Vec2(126, 0), Size = new Vec2(260, 70), CornerRadius = 35, Color = Plate(theme) });
        var balance = balanceBox.Add(g.BALANCE.TX_BALANCE);
        balance.Size = new Vec2(236, 60);
        balance.FontSize = 42;
        balance.Color = light;
        balance.CoinIcon = true;
        master.TEXTO.Add(balance);

        var menu = top.Add(new Button("BTN_MENU", "button") { Position = new Vec2(305, 0), Size = new Vec2(80, 72), CornerRadius = 20, Color = accent });
        menu.Add(new Label("BTN_MENU_TX", "MENU") { Size = new Vec2(70, 30), FontSize = 22, Color = dark });
        menu.Click += () => OpenFromCabinet(g, "MENU");

        // ---- controls ----
        var bottom = root.Add(new Image("BOTTOM_BAR", "panel")
        {
            Position = Canvas.At(360, 1150),
            Size = new Vec2(704, 236),
            CornerRadius = 32,
            Color = panel,
            Material = master.mother_osucro,
        });
        bottom.Add(new Label("BET_TITLE", "TOTAL BET") { Position = new Vec2(-220, -82), Size = new Vec2(200, 28), FontSize = 24, Color = accent });
        var betPlate = bottom.Add(new Image("BET_PLATE", "panel") { Position = new Vec2(-220, -28), Size = new Vec2(150, 60), CornerRadius = 30, Color = Plate(theme) });
        var bet = betPlate.Add(g.BALANCE.TX_BET);
        bet.Size = new Vec2(130, 50);
        bet.FontSize = 36;
        bet.Color = light;
        bet.CoinIcon = true;
        master.TEXTO.Add(bet);
        var minus = bottom.Add(new Button("BET_MINUS", "bet_minus") { Position = new Vec2(-318, -28), Size = new Vec2(62, 62) });
        var plus = bottom.Add(new Button("BET_PLUS", "bet_plus") { Position = new Vec2(-122, -28), Size = new Vec2(62, 62) });
        var max = bottom.Add(new Button("BET_MAX", "bet_max") { Position = new Vec2(-220, 62), Size = new Vec2(250, 74) });
        var maxText = max.Add(new Label("BET_MAX_TX", "MAX BET") { Size = new Vec2(200, 44), FontSize = 32, Color = Rgba.White, OutlineColor = dark, OutlineWidth = 2 });
        minus.Click += g.BALANCE.BET_MENOS;
        plus.Click += g.BALANCE.BET_MAS;
        max.Click += g.BALANCE.BET_MAX;

        var spin = bottom.Add(new Button("SPIN", g.SPIN_LONGPRESS.IM_NORMAL) { Position = new Vec2(120, 0), Size = new Vec2(250, 196) });
        g.SPIN_LONGPRESS.buton = spin;

        var info = bottom.Add(new Button("BTN_INFO", "btn_info") { Position = new Vec2(295, 0), Size = new Vec2(84, 84) });
        info.Click += g.BALANCE.INFO;

        var turbo = new TurboSwitch(g.Context, g.SOUND, Plate(theme));
        bottom.Add(turbo.BUTTON).Position = new Vec2(295, 80);

        // ---- the tournament between the machine and the controls, above the machine panel as it slides away ----
        root.Add(g.TORNEO.PANEL);
        var line = g.TORNEO.PANEL.Add(g.MARQUESILLA.ROOT);
        line.Position = CS_TORNEO.MarqueeAt;
        g.TORNEO.CELEBRACION.BringToFront();
        g.TORNEO.BTN_PREMIO.BringToFront();

        // ---- the bonus board: a plate above the machine, the board over it while the bonus game plays ----
        var bonus = g.BONUS;
        root.Add(bonus.STRIP);
        bonus.STRIP.Position = Canvas.At(360, 151);
        // The cabinet darkens below the top bar, which keeps the balance in sight while the prize is paid.
        root.Add(bonus.DIM);
        bonus.DIM.Position = Canvas.At(360, 1280 - 1092 / 2);
        bonus.DIM.Size = new Vec2(Canvas.Width, 1092);
        bonus.STRIP.BringToFront();
        root.Add(bonus.BOARD);
        bonus.BOARD.Position = Canvas.At(360, BoardY);

        // ---- the daily wheel over the cabinet, below the celebrations that show its prize ----
        root.Add(g.DIARIO.BONUS_DIARIO);

        // ---- the sale's countdown belongs to the shop and shows on the sale popup ----
        var sale = g.CARTELES.OFERTA_TIEMPO_PANEL;
        var remaining = sale.Add(g.COMPRAS.TX_TIEMPO_RESTANTE_SALE);
        remaining.Position = new Vec2(110, -255);
        remaining.Size = new Vec2(190, 80);
        remaining.FontSize = 70;
        remaining.Color = Rgba.White;
        remaining.OutlineColor = Rgba.Hex("5E0A24");
        remaining.OutlineWidth = 4;
        var last = sale.Add(g.COMPRAS.TX_TIEMPO_LAST_SALE);
        last.Position = new Vec2(110, -255);
        last.Size = new Vec2(190, 96);
        last.FontSize = 36;
        last.Color = Rgba.Hex("FFE14D");
        last.OutlineColor = Rgba.Hex("5E0A24");
        last.OutlineWidth = 3;

        // ---- the notes: the experience float under the level bar, the hint above the bottom bar ----
        var notes = HudNotes.Build(g, theme, root, maquina, Canvas.At(186, 124), Canvas.At(360, 1004), minus, plus, max, maxText);

        // ---- above everything: celebrations, then popups ----
        root.Add(g.WINNER.ROOT);
        g.WINNER.ROOT.Position = Vec2.Zero;
        root.Add(g.CARTELES.ROOT);
        g.CARTELES.ROOT.Position = Vec2.Zero;

        var scene = new GameScene(g, root, winLines)
        {
            Title = title,
            BET_MINUS = minus,
            BET_PLUS = plus,
            BET_MAX = max,
            BTN_INFO = info,
            BTN_MENU = menu,
            BTN_BONUS = bonusButton,
            BTN_DIARY = calendar,
            BTN_SHOP = shop,
            BTN_PIGGY = piggy,
            _diaryBadge = badge,
            Notes = notes,
            TURBO = turbo,
        };
        winLines.Clear();
        return scene;
    }

    // Plates behind numbers are opaque: a child takes its parent's alpha, and numbers must read at full strength.
    internal static Rgba Plate(int theme) => Rgba.Lerp(ThemePalette.BackgroundBottom[theme], Rgba.Black, 0.35f);

    // Rows of the drum: the top row sits one picture step above the middle one.
    private static float RowY(int row) => (row - 1) * RowStep;

    private static float LineEndY(int line, bool left)
    {
        var cells = SlotCore.PaylineCells[line];
        int cell = left ? cells[0] : cells[2];
        return RowY(cell / 3);
    }

    // The lamps of the diagonals sit beyond the rows', so no two lamps share a place.
    internal static float LampY(int line, bool left) => line < 3 ? LineEndY(line, left) : LineEndY(line, left) * 1.5f;

    // Five paylines read all three rows: studs on the posts between the reels mark each row's height,
    // so a symbol resting off a row (the strip's next picture) is seen to lie outside every line.
    private static void AddRowStuds(Node window, int theme)
    {
        for (int post = 0; post < 2; post++)
            for (int row = 0; row < 3; row++)
                window.Add(new Image("ROW_STUD_" + post + "_" + row, "payline_marker")
                {
                    Position = new Vec2((post - 0.5f) * ReelPitch, RowY(row)),
                    Size = new Vec2(18, 18),
                    Color = ThemePalette.Accent[theme],
                });
    }

    /// <summary>Called once the objects have started: values that the start-up fills in.</summary>
    internal void Started()
    {
        _root.Context.Scheduler.AddLateUpdate(UpdateWinLines);
        _root.Context.Scheduler.AddLateUpdate(UpdateBonusButton);
        Notes.Started();
    }

    // A ready bonus lights its button gold and centres its blinking name; a countdown sits on a dark plate.
    private void UpdateBonusButton()
    {
        var balance = _root.BALANCE;
        bool counting = balance.tiempo_bonus.Visible;
        int theme = ThemeTable.IsValid(_root.MASTER.ID_APP) ? _root.MASTER.ID_APP : 0;
        BTN_BONUS.Picture = counting ? "panel" : "button_gold";
        BTN_BONUS.Color = counting ? Plate(theme) : Rgba.White;
        balance.NAME_BONUS.Position = new Vec2(counting ? -32 : 22, 0);
        balance.NAME_BONUS.Size = new Vec2(counting ? 170 : 280, 40);
        balance.NAME_BONUS.Color = counting ? ThemePalette.Accent[theme] : Rgba.White;
        balance.NAME_BONUS.OutlineColor = ThemePalette.DarkText[theme];
        balance.NAME_BONUS.OutlineWidth = counting ? 0 : 3;
        _diaryBadge.Visible = balance.DIARIO_LISTO;
    }

    // The cabinet's popup buttons do nothing during a spin (the popup would be dropped anyway).
    private static void OpenFromCabinet(SceneParts g, string popup)
    {
        if (g.MAQUINA.ENJUEGO || g.DIARIO.EN_RULETA) return;
        g.SOUND.SONAR("clic_up");
        g.CARTELES.MOSTRAR(popup);
    }

    /// <summary>A key acting on a control: the button shows its press, then the operation runs.</summary>
    internal static void Press(Button button, Action operation)
    {
        if (!button.Visible || !button.Interactable) return;
        operation();
    }

    // The winning paylines light once the outcome has been evaluated, and go out when the reels turn again.
    private void UpdateWinLines()
    {
        var maquina = _root.MAQUINA;
        if (!_root.REELS.PARADOS)
        {
            if (_winLines.Won.Count > 0) _winLines.Clear();
            _litFor = maquina.Evaluations;
            return;
        }
        double now = _root.Context.Scheduler.GameTime;
        if (maquina.Evaluations == _litFor || maquina.Core is not { } core)
        {
            _winLines.Update(now);
            return;
        }
        _litFor = maquina.Evaluations;
        long bet = _root.BALANCE.BET_COINS;
        _winLines.Take(core, core.COMB, maquina.simbolos, pay => _root.BALANCE.DINERO_CONVER_BET(pay, bet), now, maquina.LINES.Length);
    }
}
