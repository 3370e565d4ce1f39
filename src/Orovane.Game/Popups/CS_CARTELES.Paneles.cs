using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Popups;

// The popups this manager builds itself: their nodes, texts and button bindings. Panels of other
// subsystems (shop, sale, piggy bank, calendar, tournament, ...) are added to CARTELES by their owners.
public partial class CS_CARTELES
{
    private static readonly Rgba Gold = PopupKit.Gold;
    private static readonly Rgba Cream = PopupKit.Cream;
    private static readonly Rgba Plum = PopupKit.Plum;

    /// <summary>The sliders and percentages on the "MENU" popup; the sound board is given these.</summary>
    public Slider MENU_SL_MUSIC = null!, MENU_SL_SFX = null!;
    public Label MENU_TX_MUSIC = null!, MENU_TX_SFX = null!;

    /// <summary>The "MENU" popup; the social login's card sits at its top (<see cref="MenuProfileAt"/>).</summary>
    public Node MENU_PANEL { get; private set; } = null!;

    public static readonly Vec2 MenuProfileAt = new(0, -340);

    /// <summary>Where the ad button sits on the "MENU" and "OUTCOIN" popups.</summary>
    public static readonly Vec2 MenuAdAt = new(0, 412), OutcoinAdAt = new(0, 300);

    /// <summary>The "OUT OF COINS!" popup.</summary>
    public Node OUTCOIN_PANEL { get; private set; } = null!;

    private void BuildMenuControls(Node menu, float y)
    {
        menu.Add(Text("MENU_MUSIC", "MUSIC", new Vec2(-150, y), 240, 60, 36, align: TextAlign.Left));
        MENU_TX_MUSIC = menu.Add(Text("TX_MUSIC", "100", new Vec2(220, y), 120, 60, 36, Gold));
        MENU_SL_MUSIC = menu.Add(new Slider("SL_MUSIC") { Position = new Vec2(0, y + 60), Size = new Vec2(500, 44), Color = Gold });
        menu.Add(Text("MENU_SFX", "SOUND EFFECTS", new Vec2(-110, y + 140), 320, 60, 36, align: TextAlign.Left));
        MENU_TX_SFX = menu.Add(Text("TX_SFX", "100", new Vec2(220, y + 140), 120, 60, 36, Gold));
        MENU_SL_SFX = menu.Add(new Slider("SL_SFX") { Position = new Vec2(0, y + 200), Size = new Vec2(500, 44), Color = Gold });
        menu.Add(ActionButton("MENU_HISTORY", "SPIN HISTORY", new Vec2(0, y + 290), "button_gold", _ => OPEN_HISTORY(), width: 500, height: 80));
        menu.Add(ActionButton("MENU_PRIVACY", "PRIVACY", new Vec2(-130, y + 385), "button_blue", _ => MASTER.IR_PRIVACIDAD(), width: 240, height: 80));
        menu.Add(ActionButton("MENU_SUPPORT", "SUPPORT", new Vec2(130, y + 385), "button_blue", _ => MASTER.EMAIL(), width: 240, height: 80));
        menu.Add(ActionButton("MENU_FACEBOOK", "FACEBOOK", new Vec2(-130, y + 480), "button_blue", _ => MASTER.IR_FACEBBOK(), width: 240, height: 80));
        menu.Add(ActionButton("MENU_EXIT", "EXIT", new Vec2(130, y + 480), "button_red", _ =>
        {
            CERRAR();
            PREGUNTAR_SALIR();
        }, width: 240, height: 80));
    }

    private PopupKit.PopupLook _look = PopupKit.PopupLook.Built;

    /// <summary>
    /// Gives every popup of the layer, the ones other subsystems added too, the theme's colours. The
    /// composition calls it once, after the last panel is added.
    /// </summary>
    public void ApplyTheme(int theme)
    {
        _look = PopupKit.PopupLook.For(theme);
        PopupKit.Restyle(ROOT, _look);
    }

    /// <summary>Adds a panel to the manager (drawn in its layer, hidden until shown).</summary>
    public T AddPanel<T>(T panel) where T : Node
    {
        panel.Visible = false;
        ROOT.Add(panel);
        CARTELES.Add(panel);
        return panel;
    }

    private void BuildPanels()
    {
        // "WELCOME": the first start's gift.
        var welcome = AddPanel(Panel("WELCOME", 640, 700, "WELCOME!"));
        welcome.Add(Text("WELCOME_TX", "HERE IS A GIFT TO START YOUR LUCK:", new Vec2(0, -120), 540, 100, 38));
        welcome.Add(new Image("WELCOME_COIN", "coin") { Position = new Vec2(0, 10), Size = new Vec2(120, 120) });
        welcome.Add(Text("WELCOME_MONEDAS_TX", Label.CoinTag + "5,000", new Vec2(0, 125), 520, 90, 76, Gold));
        welcome.Add(ActionButton("COLLECT_WELCOME", "COLLECT", new Vec2(0, 250), "button_green", b =>
        {
            b.Interactable = false;
            COLLECT_WELCOME();
            CERRAR();
        }));
        // Its X only closes it: the gift stays pending and is offered again (OFRECER_REGALOS).

        // "LOGIN": log in with Facebook.
        var login = AddPanel(Panel("LOGIN", 640, 640, "LOG IN"));
        login.Add(Text("LOGIN_TX", "LOG IN TO PLAY WITH YOUR\nFRIENDS, SEND THEM GIFTS\nAND SHOW YOUR PICTURE!", new Vec2(0, -90), 540, 200, 36));
        login.Add(ActionButton("LOGIN_FACEBOOK", "LOG IN", new Vec2(0, 110), "button_blue", _ =>
        {
            if (LOGIN_FACEBOOK is null)
            {
                _ctx.Log.Warn("LOGIN: no Facebook login available; popup closed");
                CERRAR();
            }
            else LOGIN_FACEBOOK();
        }, width: 480));
        login.Add(ActionButton("LOGIN_LATER", "LATER", new Vec2(0, 225), "button_red", _ => CERRAR(), width: 260, height: 80));

        // "OUTCOIN": not enough coins for the bet.
        var outcoin = OUTCOIN_PANEL = AddPanel(Panel("OUTCOIN", 640, 820, "OUT OF COINS!"));
        outcoin.Add(Text("OUTCOIN_TX", "TODAY EVERY PURCHASE GIVES YOU", new Vec2(0, -170), 540, 80, 36));
        TX_OUTCOIN = outcoin.Add(Text("TX_OUTCOIN", "+100%", new Vec2(0, -60), 520, 130, 110, Gold));
        outcoin.Add(Text("OUTCOIN_TX2", "MORE COINS!", new Vec2(0, 40), 520, 70, 44));
        outcoin.Add(ActionButton("OUTCOIN_TIENDA", "GET COINS", new Vec2(0, 175), "button_green", _ =>
        {
            CERRAR();
            MOSTRAR("TIENDA");
        }));

        // "RATE": the rating prompt after the first mega win.
        var rate = AddPanel(Panel("RATE", 640, 640, "ENJOYING THE GAME?"));
        rate.Add(Text("RATE_TX", "TELL US WHAT YOU THINK!\nRATE US IN THE STORE\nAND GET A GIFT OF COINS.", new Vec2(0, -80), 540, 200, 36));
        var stars = rate.Add(new Node("RATE_STARS") { Position = new Vec2(0, 40), Size = new Vec2(400, 70) });
        for (int i = 0; i < RateStars; i++)
            _rateStars.Add(stars.Add(new Image("RATE_STAR_" + (i + 1).ToString(CultureInfo.InvariantCulture), "star") { Position = new Vec2((i - 2) * 78, 0), Size = new Vec2(68, 68) }));
        rate.Add(ActionButton("RATE_STORE", "RATE US", new Vec2(0, 150), "button_green", _ =>
        {
            CERRAR();
            MASTER.IR_STORE();
        }));
        rate.Add(ActionButton("RATE_LATER", "LATER", new Vec2(0, 250), "button_red", _ => CERRAR(), width: 260, height: 80));

        // "REGALO": a pending gift with its heading.
        var regalo = AddPanel(Panel("REGALO", 640, 680, "GIFT!"));
        REGALO_MENSAJE_TX = regalo.Add(Text("REGALO_MENSAJE_TX", "", new Vec2(0, -120), 540, 110, 38));
        regalo.Add(new Image("REGALO_COIN", "coin") { Position = new Vec2(0, 10), Size = new Vec2(120, 120) });
        REGALO_MONEDAS_TX = regalo.Add(Text("REGALO_MONEDAS_TX", "", new Vec2(0, 125), 520, 90, 76, Gold));
        regalo.Add(ActionButton("COLLECT_REGALO", "COLLECT", new Vec2(0, 240), "button_green", b =>
        {
            b.Interactable = false;
            COLLECT_REGALO();
            CERRAR();
        }));

        // "MENU": the player's card (the social login's), volumes, the player's id and the links.
        var menu = MENU_PANEL = AddPanel(Panel("MENU", 640, 1060, "MENU"));
        BuildMenuControls(menu, -200);
        ID_MENU_TX = menu.Add(Text("ID_MENU_TX", "ID:0", new Vec2(0, 492), 520, 44, 28));

        // "TORNEO": a finished tournament's place and prize. Its X only closes it: the prize stays
        // waiting (the tournament panel offers it again) until it is collected.
        var torneo = AddPanel(Panel("TORNEO", 640, 860, "TOURNAMENT"));
        torneo.Add(new Image("TORNEO_RAYOS", "win_rays") { Position = new Vec2(0, -150), Size = new Vec2(560, 400), Color = Gold.WithAlpha(0.5f) });
        var jpg = torneo.Add(TORNEO_JPG);
        jpg.Position = new Vec2(0, -140);
        jpg.Size = new Vec2(420, 300);
        var pos = torneo.Add(TX_TORNEO_POS);
        pos.Position = new Vec2(0, 60);
        pos.Size = new Vec2(560, 70);
        pos.FontSize = 56;
        pos.Color = Gold;
        pos.OutlineColor = Plum;
        pos.OutlineWidth = 4;
        torneo.Add(Text("TORNEO_PREMIO_TX", "YOUR PRIZE", new Vec2(0, 130), 400, 44, 34));
        var collect = torneo.Add(new Button("COLLECT_TORNEO", "button_green") { Position = new Vec2(0, 250), Size = new Vec2(440, 130), CornerRadius = 65 });
        var amount = collect.Add(TX_TORNEO_BOTON);
        amount.Position = new Vec2(0, -14);
        amount.Size = new Vec2(400, 66);
        amount.FontSize = 56;
        amount.Color = Rgba.White;
        amount.OutlineColor = Rgba.Black.WithAlpha(0.5f);
        amount.OutlineWidth = 4;
        collect.Add(Text("COLLECT_TORNEO_TX", "COLLECT", new Vec2(0, 36), 300, 34, 28, Rgba.White, outline: Rgba.Black.WithAlpha(0.5f)));
        collect.Click += () =>
        {
            collect.Interactable = false;
            TORNEO.COLLECT_TORNEO();
        };

        BuildCalendar();
        BuildOffers();
        BuildHistory();

        // "AVISO": a plain notice (a resumed spin, a store that cannot save, ...).
        var aviso = AddPanel(Panel("AVISO", 640, 620, "NOTICE"));
        AVISO_TX = aviso.Add(Text("AVISO_TX", "", new Vec2(0, -40), 560, 300, 36));
        aviso.Add(ActionButton("AVISO_OK", "OK", new Vec2(0, 210), "button_green", _ => CERRAR(), width: 260));

        // "SALIR": asked before the game quits (the back key on the bare cabinet, the menu's EXIT).
        var salir = AddPanel(Panel("SALIR", 600, 520, "QUIT?"));
        salir.Add(Text("SALIR_TX", "DO YOU WANT TO LEAVE\nTHE GAME?", new Vec2(0, -50), 520, 130, 38));
        salir.Add(ActionButton("SALIR_SEGUIR", "KEEP PLAYING", new Vec2(0, 85), "button_green", _ => CERRAR(), width: 400));
        salir.Add(ActionButton("SALIR_QUIT", "QUIT", new Vec2(0, 190), "button_red", _ => MASTER.EXIT_APP(), width: 260, height: 80));

        // The level-up banner, outside CARTELES: it slides in, pays and slides out by itself.
        LEVEL_UP = ROOT.Add(new Node("LEVEL_UP") { Position = new Vec2(820, -330), Size = new Vec2(600, 220), Visible = false });
        LEVEL_UP.Add(new Image("LEVEL_UP_PLATE", "panel") { Size = new Vec2(600, 220), CornerRadius = 40, Color = Gold, GradientBottom = Rgba.Hex("C46A0C"), Glow = 0.6f });
        LEVEL_UP.Add(Text("LEVEL_UP_TITLE", "LEVEL UP!", new Vec2(0, -45), 540, 90, 76, Rgba.White, outline: Plum));
        TX_LEVEL_UP = LEVEL_UP.Add(Text("TX_LEVEL_UP", "", new Vec2(0, 50), 520, 80, 58, Cream, outline: Plum));
    }

    /// <summary>The stars over the rating prompt's button.</summary>
    public const int RateStars = 5;

    private readonly List<Image> _rateStars = new();
    private bool _starsTwinkling;

    // While the rating prompt is up its stars swell and settle one after another, a slow ripple.
    private IEnumerable<Wait?> TwinkleStars()
    {
        try
        {
            yield return Wait.NextFrame;
            double start = _ctx.Scheduler.GameTime;
            while (MainShown == "RATE" && !_closingMain)
            {
                float t = (float)(_ctx.Scheduler.GameTime - start);
                for (int i = 0; i < _rateStars.Count; i++)
                {
                    float wave = MathF.Max(0, MathF.Sin((t * 1.6f - i * 0.22f) * MathF.PI * 2 / 3f));
                    float s = 1f + 0.14f * wave * wave;
                    _rateStars[i].Scale = new Vec2(s, s);
                }
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            _starsTwinkling = false;
            foreach (var star in _rateStars) star.Scale = Vec2.One;
        }
    }

    /// <summary>The days the calendar shows; the day count runs on past them, week after week.</summary>
    public const int CalendarDays = 7;

    /// <summary>The calendar's line under the days: the wheel is ready, or when the next one comes.</summary>
    public Label DIARY_TX = null!;

    /// <summary>The pulsing marker on today's day.</summary>
    public Image HOY = null!;

    private readonly List<Image> _calendarChecks = new();
    private Button _calendarSpin = null!;

    // "DIARY": the daily calendar. Today's day (and the button under the days) opens the wheel.
    private void BuildCalendar()
    {
        var diary = AddPanel(Panel("DIARY", 660, 820, "DAILY BONUS"));
        diary.Add(Text("DIARY_SUB", "SPIN THE WHEEL EVERY DAY!", new Vec2(0, -270), 560, 50, 32));
        for (int d = 0; d < CalendarDays; d++)
        {
            // Four days on the first row, three on the second, the seventh the widest.
            int row = d < 4 ? 0 : 1;
            float x = row == 0 ? (d - 1.5f) * 142 : (d - 5) * 160;
            float width = d == CalendarDays - 1 ? 170 : 128;
            var day = new Button("DIARY_DAY_" + (d + 1).ToString(CultureInfo.InvariantCulture), "panel")
            {
                Position = new Vec2(x, -130 + row * 196),
                Size = new Vec2(width, 176),
                CornerRadius = 22,
                Color = Rgba.Hex("3C1A5C"),
                GradientBottom = Plum,
                Interactable = false,
            };
            day.Add(Text(day.Name + "_TX", "DAY " + (d + 1).ToString(CultureInfo.InvariantCulture), new Vec2(0, -58), width - 16, 40, 30, Gold));
            day.Add(new Image(day.Name + "_ICON", d == CalendarDays - 1 ? "star" : "coin") { Position = new Vec2(0, 8), Size = new Vec2(70, 70) });
            var check = day.Add(new Image(day.Name + "_CHECK", "icon_check") { Position = new Vec2(0, 8), Size = new Vec2(64, 64), Visible = false });
            _calendarChecks.Add(check);
            day.Add(Text(day.Name + "_SPIN", "SPIN", new Vec2(0, 62), width - 16, 34, 26, Cream));
            day.Click += TakeToday;
            diary.Add(day);
            CALENDARIO.Add(day);
        }
        HOY = diary.Add(new Image("DIARY_HOY", "panel") { Size = new Vec2(146, 194), CornerRadius = 28, Color = Gold.WithAlpha(0.9f), Glow = 1f, Visible = false });
        DIARY_TX = diary.Add(Text("DIARY_TX", "", new Vec2(0, 200), 580, 60, 36, Gold));
        _calendarSpin = diary.Add(ActionButton("DIARY_SPIN", "SPIN THE WHEEL", new Vec2(0, 310), "button_green", _ => TakeToday(), width: 420));
    }

    // Today's wheel, from the calendar: the popup closes and the bonus button's press follows.
    private void TakeToday()
    {
        if (!BALANCE.DIARIO_LISTO) return;
        CERRAR();
        BALANCE.PULSAR_BONUS();
    }

    private Node Panel(string name, float width, float height, string title) => PopupKit.Panel(name, width, height, title, CERRAR);

    private static Label Text(string name, string text, Vec2 at, float width, float height, float size, Rgba? color = null,
        TextAlign align = TextAlign.Center, Rgba? outline = null) => PopupKit.Text(name, text, at, width, height, size, color, align, outline);

    private static Button ActionButton(string name, string caption, Vec2 at, string picture, Action<Button> onClick,
        float width = 360, float height = 96) => PopupKit.ActionButton(name, caption, at, picture, onClick, width, height);
}
