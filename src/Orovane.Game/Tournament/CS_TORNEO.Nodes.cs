/*
 * Builds the tournament panel's node tree once, from the constructor, and keeps references to the
 * nodes that change later. BuildNodes lays down the background and the lights, then the running
 * face, the waiting face and the celebration, and last the prize button, so that later pieces lie
 * over earlier ones. Positions are measured from the parent's centre, with y growing downward.
 * CHANGE, SEGUNDERO, UpdateRows and the motion coroutines then alter these nodes without adding
 * new ones. The curves and CaptionAt shape those motions.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Tournament;

/// <summary>The tournament panel's nodes: its two faces, the four ranking cards, the celebration.</summary>
public sealed partial class CS_TORNEO
{
    /// <summary>Where the panel sits on the canvas: between the machine and the controls.</summary>
    public static readonly Vec2 PanelAt = new(360, 949);

    /// <summary>
    /// Children are placed from the centre, so the panel's edges lie at x ±352 and y ±82.
    /// </summary>
    public static readonly Vec2 PanelSize = new(704, 164);

    /// <summary>
    /// Six wider than a card, which leaves that gap between neighbours. SlotX gives centres at
    /// -264, -88, 88 and 264, so the outer cards end at ±349, just inside the panel's ±352.
    /// </summary>
    public const float CardPitch = 176f;
    /// <summary>
    /// Centred at y 2, a card spans -44 to 48 and so stops just above the marquee, which begins at
    /// 50. A taller card would run into it.
    /// </summary>
    public static readonly Vec2 CardSize = new(170, 92);

    /// <summary>Where the marquee line runs in the panel, and its box (the view button sits at its right).</summary>
    public static readonly Vec2 MarqueeAt = new(-62, 64);
    /// <summary>
    /// Spans x from -346 to 222; the view button begins at 240, so a wider line would run under it.
    /// </summary>
    public static readonly Vec2 MarqueeSize = new(568, 28);

    /// <summary>
    /// The constructor replaces an invalid theme with 0 and sets this before BuildNodes, which
    /// needs it as an index into the palette.
    /// </summary>
    private readonly int _theme;

    /// <summary>
    /// Read only while the nodes are built, so a panel keeps its theme's colours for life.
    /// </summary>
    private Rgba PanelColor => ThemePalette.TournamentPanel[_theme];

    // ---- nodes ----
    /// <summary>The whole panel; the scene places it and the marquee goes inside it.</summary>
    public Node PANEL = null!;
    /// <summary>
    /// MOSTRAR_TORNEO shows either this face or OFF_TORNEO, and hides both for a banned player.
    /// </summary>
    public Node ON_TORNEO = null!;
    public Node OFF_TORNEO = null!;
    /// <summary>
    /// INFO_POOL2 is the celebration's copy of the pool; CHANGE writes both labels together so they
    /// agree.
    /// </summary>
    public Label INFO_NAME = null!, INFO_TIME = null!, INFO_PLAYER = null!, INFO_POOL = null!, INFO_POOL2 = null!;
    /// <summary>
    /// SEGUNDERO shows it once StaleAfter seconds pass without a redraw; CHANGE hides it again.
    /// </summary>
    public Image LENTO_TORNEO = null!;

    /// <summary>The chase of small lights along the panel's top edge.</summary>
    public Node MASQUESILLA = null!;

    /// <summary>Each slot's card (its group); the own one is brought in front.</summary>
    public Node[] LIST = [];
    /// <summary>
    /// Indexed by slot, like the ARRAY_ data they show. CHANGE writes LIST_PTS with the server's
    /// value, then UpdateRows overwrites it with the counting one.
    /// </summary>
    public Label[] LIST_NAME = [], LIST_PTS = [], LIST_POS = [], LIST_PREMIO = [];
    /// <summary>
    /// FONDO_TEXTO is the tinted card face under every row; LIST_FONDO lies over it and shows only
    /// on the player's own row.
    /// </summary>
    public Image[] LIST_AVATAR = [], LIST_FONDO = [], FONDO_TEXTO = [], LIST_CPU = [];
    public Image[] fade_torneo = [];
    /// <summary>
    /// Holds each row's "MODO" number: EFECTO sets it, and UpdateRows reads it every frame to show
    /// and colour ROW_GLOW.
    /// </summary>
    public Animator[] BIGWIN = [];
    public Image[] ROW_GLOW = [];
    public Node[] MARCADORES = [];
    /// <summary>
    /// The points plate of every row, not only the player's; the view switch scales it open or
    /// shut.
    /// </summary>
    public Image[] LIST_YOU = [];

    /// <summary>The view button's caption: the view a press switches to.</summary>
    public Label TEXTO_NEXT = null!;
    public Button BTN_VISTA = null!;

    /// <summary>Shown while a finished tournament's prize waits (its popup was closed): opens it again.</summary>
    public Button BTN_PREMIO = null!;

    /// <summary>
    /// Visible while at least one M_ANIMACION_X2 runs, as counted in _celebrating.
    /// </summary>
    public Node CELEBRACION = null!;
    public Image ANIMACION_FONDO = null!;
    public Image ANIMACION_X2 = null!;
    /// <summary>
    /// Carries both the caption and INFO_POOL2, so moving this one node moves the two lines
    /// together.
    /// </summary>
    public Node AMIMACION_TEXTO = null!;
    public Label AMIMACION_TEXTO_TX = null!;
    public ParticleEmitter ANIMACION_MONEDAS = null!;

    /// <summary>Other rows' card tint, and the player's own.</summary>
    public Rgba color_amarillo = Rgba.White;
    public Rgba color_marron = Rgba.Hex("FFC98A");

    public static readonly Rgba Ink = Rgba.Hex("3A1D05");

    /// <summary>
    /// Progress from 0 to 1 for the celebration, read through E, which clamps it.
    /// </summary>
    public readonly Curve CURVA_ANIMACION = new(new Keyframe(0, 0, 0, 2.6f), new Keyframe(1, 1, 0, 0));
    /// <summary>
    /// A hop for the position plates: from -34 up to -48, down past rest to -31, and back to -34.
    /// It starts and ends at MarkerY, so it can be played forward or backward without a jump.
    /// </summary>
    public readonly Curve curva_marcador = new(new Keyframe(0, MarkerY), new Keyframe(0.3f, MarkerY - 14), new Keyframe(0.6f, MarkerY + 3), new Keyframe(0.8f, MarkerY));
    /// <summary>
    /// Height scale of the points plates: from shut, slightly past full size at 1.08, then to 1.
    /// </summary>
    public readonly Curve curva_player = new(new Keyframe(0, 0, 0, 2f), new Keyframe(0.75f, 1.08f), new Keyframe(1, 1));
    /// <summary>
    /// Drop of the view button's caption. At 26 the 24-high label's top is at 14, the lower edge of
    /// the 28-high clipping button, so the text is out of sight there.
    /// </summary>
    public readonly Curve curva_textos = new(new Keyframe(0, 0), new Keyframe(0.35f, 26), new Keyframe(0.7f, -3), new Keyframe(1, 0));

    /// <summary>
    /// The 22-high position plate then spans -45 to -23, fitting between the card's top edge at -46
    /// and the avatar's top at -23.
    /// </summary>
    private const float MarkerY = -34f;

    /// <summary>A row highlight's colour: overtaken (red), climbed (green), a new leader (gold).</summary>
    public static Rgba GlowColor(int tipo) => tipo switch
    {
        1 => Rgba.Hex("FF4A4A"),
        2 => Rgba.Hex("5CFF7A"),
        _ => Rgba.Hex("FFD84A"),
    };

    /// <summary>The celebration caption's place for its height in the sequence's units (−50 hidden below, 130 in view).</summary>
    public static Vec2 CaptionAt(float y) => new(83, 76.67f - y * 2f / 3f);

    /// <summary>
    /// Runs inside the constructor, before MASTER, SOUND and CARTELES are set, so nothing here may
    /// use those links directly; only click handlers, which run later, do.
    /// </summary>
    private void BuildNodes()
    {
        PANEL = new Node("TORNEO_PANEL") { Position = Canvas.At(PanelAt.X, PanelAt.Y), Size = PanelSize };
        PANEL.Add(new Image("TORNEO_SOMBRA", "") { Position = new Vec2(0, 6), Size = PanelSize + new Vec2(8, 8), CornerRadius = 26, Color = Rgba.Black.WithAlpha(0.45f) });
        PANEL.Add(new Image("TORNEO_FONDO", "panel")
        {
            Size = PanelSize,
            CornerRadius = 22,
            Color = PanelColor,
            GradientBottom = Rgba.Lerp(PanelColor, Rgba.Black, 0.45f),
        });

        // The chase lights along the top edge, in a clipped band so the strip's jump back is unseen.
        var lights = PANEL.Add(new Node("TORNEO_LUCES") { Position = new Vec2(0, -PanelSize.Y / 2 + 5), Size = new Vec2(PanelSize.X - 44, 10), ClipChildren = true });
        // Update moves this node left by up to 460, which is 20 bulbs of 23, and then wraps. Each
        // copy is 598 wide, so the pair still reaches x 394 at full shift, past the band's right
        // edge at 330.
        MASQUESILLA = lights.Add(new Node("MASQUESILLA"));
        // Two copies of a 26-bulb strip side by side, one picture each (cheap to draw every frame); the
        // strip moves 20 bulbs, an even number, before it jumps back, so the jump is unseen.
        for (int i = 0; i < 2; i++)
            MASQUESILLA.Add(new Image("LUCES_" + i.ToString(CultureInfo.InvariantCulture), "torneo_lights")
            {
                Position = new Vec2(-PanelSize.X / 2 + 22 + (i + 0.5f) * 26 * 23f - 11.5f, 0),
                Size = new Vec2(26 * 23f, 10),
            });

        BuildOn();
        BuildOff();
        BuildCelebration();

        // Lies over the pool button and covers it while a prize waits. ShowPrizeButton sets its
        // visibility, and UpdateRows makes it pulse.
        BTN_PREMIO = PANEL.Add(new Button("BTN_TORNEO_PREMIO", "button_gold") { Position = new Vec2(268, -62), Size = new Vec2(150, 40), CornerRadius = 20, Visible = false });
        BTN_PREMIO.Add(new Label("BTN_TORNEO_PREMIO_TX", "YOUR PRIZE!") { Size = new Vec2(136, 30), FontSize = 22, Color = Rgba.White, OutlineColor = Ink, OutlineWidth = 3 });
        BTN_PREMIO.Click += () =>
        {
            SOUND.SONAR("clic_up");
            CARTELES.MOSTRAR("TORNEO");
        };
    }

    private void BuildOn()
    {
        // Starts hidden, with the waiting face showing, until the first CHANGE starts
        // MOSTRAR_TORNEO(true).
        ON_TORNEO = PANEL.Add(new Node("ON_TORNEO") { Size = PanelSize, Visible = false });
        const float headY = -60f;
        ON_TORNEO.Add(new Image("TORNEO_TROFEO", "icon_trophy") { Position = new Vec2(-326, headY), Size = new Vec2(40, 40) });
        INFO_NAME = ON_TORNEO.Add(new Label("INFO_NAME", "") { Position = new Vec2(-206, headY), Size = new Vec2(196, 30), FontSize = 24, Align = TextAlign.Left, Color = PopupKit.Gold, OutlineColor = Rgba.Black.WithAlpha(0.6f), OutlineWidth = 2 });

        // Plates behind numbers are opaque: a child takes its parent's alpha.
        var plate = Rgba.Lerp(PanelColor, Rgba.Black, 0.6f);
        var timePlate = ON_TORNEO.Add(new Image("INFO_TIME_PLACA", "panel") { Position = new Vec2(-40, headY), Size = new Vec2(118, 34), CornerRadius = 17, Color = plate });
        INFO_TIME = timePlate.Add(new Label("INFO_TIME", "00:00") { Size = new Vec2(104, 30), FontSize = 28, Color = Rgba.White });
        LENTO_TORNEO = ON_TORNEO.Add(new Image("LENTO_TORNEO", "icon_slow") { Position = new Vec2(36, headY), Size = new Vec2(28, 28), Visible = false });

        ON_TORNEO.Add(new Label("INFO_PLAYER_TX", "PLAYERS") { Position = new Vec2(94, headY), Size = new Vec2(76, 24), FontSize = 17, Color = PopupKit.Cream.WithAlpha(0.8f) });
        INFO_PLAYER = ON_TORNEO.Add(new Label("INFO_PLAYER", "0") { Position = new Vec2(166, headY), Size = new Vec2(50, 28), FontSize = 24, Align = TextAlign.Left, Color = Rgba.White });

        // A button only so that a press can start the blink in ANIMAR_POOL.
        var pool = ON_TORNEO.Add(new Button("BTN_POOL", "panel") { Position = new Vec2(270, headY), Size = new Vec2(146, 34), CornerRadius = 17, Color = plate });
        INFO_POOL = pool.Add(new Label("INFO_POOL", "POOL: 0") { Size = new Vec2(140, 28), FontSize = 22, Color = PopupKit.Gold });
        pool.Click += () => Scheduler.Start(ANIMAR_POOL(), "ANIMAR_POOL");

        // The cards: pressing them switches between the points and the prizes.
        var cards = ON_TORNEO.Add(new Button("TORNEO_FILAS", "") { Position = new Vec2(0, 2), Size = new Vec2(PanelSize.X - 8, CardSize.Y + 4), Color = Rgba.White.WithAlpha(0) });
        cards.Click += CAMBIAR_MODO;
        // Kept beside the button rather than inside it: the button's alpha is 0, and children
        // taking that alpha would vanish.
        var rows = ON_TORNEO.Add(new Node("TORNEO_CARTAS") { Position = new Vec2(0, 2) });

        // The arrays stay empty until here and must all get Rows entries, since the redraw and the
        // motions index them by slot without checking.
        LIST = new Node[Rows];
        LIST_NAME = new Label[Rows];
        LIST_PTS = new Label[Rows];
        LIST_POS = new Label[Rows];
        LIST_PREMIO = new Label[Rows];
        LIST_AVATAR = new Image[Rows];
        LIST_FONDO = new Image[Rows];
        FONDO_TEXTO = new Image[Rows];
        LIST_CPU = new Image[Rows];
        fade_torneo = new Image[Rows];
        BIGWIN = new Animator[Rows];
        ROW_GLOW = new Image[Rows];
        MARCADORES = new Node[Rows];
        LIST_YOU = new Image[Rows];
        for (int i = 0; i < Rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            // Only a starting place: UpdateRows sets the position each frame from SlotX plus the
            // remaining slide.
            var card = LIST[i] = rows.Add(new Node("LIST_" + n) { Position = new Vec2(SlotX(i), 0), Size = CardSize });
            // Added before the card's face and 22 larger, so it shows as an 11-wide rim around it.
            ROW_GLOW[i] = card.Add(new Image("ROW_GLOW_" + n, "row_glow") { Size = CardSize + new Vec2(22, 22), Visible = false });
            FONDO_TEXTO[i] = card.Add(new Image("FONDO_TEXTO_" + n, "tourney_card") { Size = CardSize, Color = color_amarillo });
            LIST_FONDO[i] = card.Add(new Image("LIST_FONDO_" + n, "tourney_card_me") { Size = CardSize, Visible = false });
            // Added after the faces but before the avatar and texts, so fade_win darkens the
            // card's background and leaves those readable.
            fade_torneo[i] = card.Add(new Image("fade_torneo_" + n, "panel") { Size = CardSize - new Vec2(6, 6), CornerRadius = 14, Color = Rgba.Black.WithAlpha(0) });
            // Round, like the built-in avatars: a downloaded picture is drawn inside the circle.
            LIST_AVATAR[i] = card.Add(new Image("LIST_AVATAR_" + n, AvatarOf(i)) { Position = new Vec2(-50, 6), Size = new Vec2(58, 58), CornerRadius = 29 });
            LIST_CPU[i] = card.Add(new Image("LIST_CPU_" + n, "avatar_cpu") { Position = new Vec2(-28, 28), Size = new Vec2(28, 28), Visible = false });
            // A node of its own, so the hop moves plate and number together; the motions change
            // only its y and keep x at -50, above the avatar.
            MARCADORES[i] = card.Add(new Node("MARCADOR_" + n) { Position = new Vec2(-50, MarkerY) });
            var posPlate = MARCADORES[i].Add(new Image("LIST_POS_PLACA_" + n, "panel") { Size = new Vec2(58, 22), CornerRadius = 11, Color = Ink });
            LIST_POS[i] = posPlate.Add(new Label("LIST_POS_" + n, "#0") { Size = new Vec2(54, 20), FontSize = 18, Color = PopupKit.Gold });
            LIST_NAME[i] = card.Add(new Label("LIST_NAME_" + n, "") { Position = new Vec2(30, -22), Size = new Vec2(100, 26), FontSize = 20, Color = Ink });
            LIST_PREMIO[i] = card.Add(new Label("LIST_PREMIO_" + n, "") { Position = new Vec2(30, 14), Size = new Vec2(104, 30), FontSize = 22, Color = Ink });
            // Sits over the prize label at the same place and is a little larger (108 by 34
            // against 104 by 30). The opaque plate therefore hides the prize until the view switch
            // closes it.
            LIST_YOU[i] = card.Add(new Image("LIST_YOU_" + n, "panel") { Position = new Vec2(30, 14), Size = new Vec2(108, 34), CornerRadius = 10, Color = Ink });
            LIST_PTS[i] = LIST_YOU[i].Add(new Label("LIST_PTS_" + n, "0") { Position = new Vec2(-10, 0), Size = new Vec2(78, 28), FontSize = 22, Color = Rgba.White });
            LIST_YOU[i].Add(new Label("LIST_PTS_TX_" + n, "PTS") { Position = new Vec2(38, 2), Size = new Vec2(28, 16), FontSize = 13, Color = PopupKit.Gold });
            BIGWIN[i] = card.Add(new Animator("BIGWIN_" + n));
        }

        // Clips its children so that the caption can drop out of view during a switch.
        BTN_VISTA = ON_TORNEO.Add(new Button("BTN_VISTA", "button_blue") { Position = new Vec2(292, MarqueeAt.Y), Size = new Vec2(104, 28), CornerRadius = 14, ClipChildren = true });
        TEXTO_NEXT = BTN_VISTA.Add(new Label("TEXTO_NEXT", "PRIZES") { Size = new Vec2(96, 24), FontSize = 18, Color = Rgba.White, OutlineColor = Rgba.Black.WithAlpha(0.5f), OutlineWidth = 2 });
        BTN_VISTA.Click += CAMBIAR_MODO;
    }

    private void BuildOff()
    {
        // Visible from the start, so a panel that has had no data shows the waiting message.
        OFF_TORNEO = PANEL.Add(new Node("OFF_TORNEO") { Size = PanelSize });
        OFF_TORNEO.Add(new Image("OFF_TROFEO", "icon_trophy") { Position = new Vec2(-280, -8), Size = new Vec2(84, 84), Color = Rgba.White.WithAlpha(0.85f) });
        OFF_TORNEO.Add(new Label("OFF_TITULO", "TOURNAMENT") { Position = new Vec2(30, -36), Size = new Vec2(520, 44), FontSize = 40, Color = PopupKit.Gold, OutlineColor = Rgba.Black.WithAlpha(0.6f), OutlineWidth = 3 });
        OFF_TORNEO.Add(new Label("OFF_TX", "WIN SPINS TO CLIMB THE RANKING\nWAITING FOR THE TOURNAMENT SERVER...") { Position = new Vec2(30, 12), Size = new Vec2(520, 50), FontSize = 20, Color = PopupKit.Cream });
    }

    private void BuildCelebration()
    {
        CELEBRACION = PANEL.Add(new Node("CELEBRACION") { Size = PanelSize, Visible = false });
        ANIMACION_FONDO = CELEBRACION.Add(new Image("ANIMACION_FONDO", "panel") { Size = PanelSize, CornerRadius = 22, Color = Rgba.Black.WithAlpha(0) });
        // Clips only the caption. The badge and coins stay outside it because the badge grows to
        // 187 high, more than the panel's 164.
        var clip = CELEBRACION.Add(new Node("AMIMACION_CLIP") { Size = PanelSize, ClipChildren = true });
        // Starts at (83, 110); the celebration lifts it to y -10 and later brings it back.
        AMIMACION_TEXTO = clip.Add(new Node("AMIMACION_TEXTO") { Position = CaptionAt(-50) });
        AMIMACION_TEXTO_TX = AMIMACION_TEXTO.Add(new Label("AMIMACION_TEXTO_TX", "") { Position = new Vec2(0, -12), Size = new Vec2(460, 56), FontSize = 50, Color = PopupKit.Gold, OutlineColor = Ink, OutlineWidth = 4 });
        INFO_POOL2 = AMIMACION_TEXTO.Add(new Label("INFO_POOL2", "POOL: 0") { Position = new Vec2(0, 34), Size = new Vec2(400, 32), FontSize = 28, Color = Rgba.White, OutlineColor = Ink, OutlineWidth = 3 });
        // Scale 0 keeps the badge unseen until M_ANIMACION_X2 grows it.
        ANIMACION_X2 = CELEBRACION.Add(new Image("ANIMACION_X2", "torneo_badge") { Position = new Vec2(-210, 0), Size = new Vec2(110, 110), Scale = new Vec2(0, 0) });
        ANIMACION_MONEDAS = CELEBRACION.Add(new ParticleEmitter("ANIMACION_MONEDAS") { Position = new Vec2(-210, 0), Direction = 0, Spread = 80, SpeedMin = 260, SpeedMax = 520, Gravity = 1200, ParticleSize = 22, Lifetime = 0.9f });
    }
}
