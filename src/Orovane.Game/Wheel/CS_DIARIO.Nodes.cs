using System.Globalization;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Wheel;

/// <summary>The wheel panel's nodes, their layout and the curves its motions read.</summary>
public sealed partial class CS_DIARIO
{
    /// <summary>
    /// The panel's own units (y up) in canvas pixels. Across, a unit is wider than up, so the side
    /// cursors wait off the canvas at ±1200 and still rest on the rim at 50 and 130 degrees.
    /// </summary>
    public const float UnitX = 0.34f;
    public const float UnitY = 0.25f;

    /// <summary>Where the panel's origin sits on the canvas (from the top-left corner).</summary>
    public static readonly Vec2 PanelAt = new(360, 615);

    /// <summary>The wheel's height at rest, under the centre piece.</summary>
    public const float WheelRest = -260f;

    /// <summary>The coloured disc's radius in pixels; the frame's ring lies just outside it.</summary>
    public const float WheelRadius = 282f;

    /// <summary>Where the side cursors rest across: on the rim, 50 degrees up from the wheel's centre.</summary>
    public static readonly float CursorRest = (650f - WheelRest) * UnitY / MathF.Tan(50f * MathF.PI / 180f) / UnitX;

    public const float LabelSize = 40f;

    /// <summary>Seven-digit prizes are written smaller.</summary>
    public const float SmallLabelSize = 30f;

    public static string WedgePicture(int template) => "wheel_wedge_" + template.ToString(CultureInfo.InvariantCulture);

    /// <summary>The outline of a segment's prize, a dark shade of its template's colour.</summary>
    public static readonly Rgba[] LabelOutline =
        [Rgba.Hex("5a0a12"), Rgba.Hex("0a2a66"), Rgba.Hex("0b4a1c"), Rgba.Hex("3a0f63"), Rgba.Hex("6a3a00")];

    /// <summary>A position given in the panel's units (y up) as a node position (y down).</summary>
    public static Vec2 At(float x, float y) => new(x * UnitX, -y * UnitY);

    // ---- nodes ----
    public Node BONUS_DIARIO = null!;

    /// <summary>The dark backdrop over the cabinet; it leaves the top bar (the balance) in sight.</summary>
    public Image IM_FONDO = null!;

    /// <summary>Over the backdrop, a switched-off control that keeps presses off the cabinet while the wheel is up.</summary>
    public Button IM_FONDO_TAPA = null!;

    public Node TEXT_BONUS_DIARIO = null!;
    public Label TITULO = null!;
    public Label SUBTITULO = null!;

    /// <summary>Everything of the wheel that fades as the panel closes.</summary>
    public Node RUEDA = null!;

    public Node RULETA_ALL = null!;
    public Node PARENT_RULETA = null!;

    /// <summary>The streaks over the disc while it turns fast (its opacity follows the speed).</summary>
    public Image RULETA_BLUR = null!;
    public Image MARCO_RULETA = null!;
    public Image CENTRO = null!;
    public Label Text_win_x1 = null!;
    public Node[] MY_CURSOR = [];
    public Node CELDA_X2 = null!;
    public Node CELDA_X10 = null!;
    public Node BOTON_X2 = null!;
    public Node BOTON_X10 = null!;
    public Button COMPRA_X2 = null!;
    public Button COMPRA_X10 = null!;
    public Label COMPRA_X2_TX = null!;
    public Label COMPRA_X10_TX = null!;
    public Button SPIN = null!;

    /// <summary>The winning segment's light.</summary>
    public readonly Material ILUMINADO = new("ILUMINADO");

    /// <summary>
    /// The motions' curves: 0 the wheel's rise, 1 the backdrop's opacity, 2 the title's height, 3 the
    /// side cursors across (t 0..2), 4 unused, 5 the spin button's scale, 6 the spin's easing, 7 the
    /// centre piece leaving, 8 and 9 the x2 and x10 cells' swing.
    /// </summary>
    public readonly Curve[] CURVAS =
    [
        new(new Keyframe(0, -4200, 0, 9500), new Keyframe(0.72f, -200, 0, 0), new Keyframe(0.88f, -285, 0, 0), new Keyframe(1, WheelRest, 0, 0)),
        new(new Keyframe(0, 0, 1.8f, 1.8f), new Keyframe(0.7f, 0.84f, 0.1f, 0.1f), new Keyframe(1, 0.86f, 0, 0)),
        new(new Keyframe(0, 3300, 0, -5200), new Keyframe(0.7f, 1420, 0, 0), new Keyframe(1, 1460, 0, 0)),
        new(new Keyframe(0, 1200, 0, -1800), new Keyframe(1.2f, CursorRest - 30, 0, 0), new Keyframe(1.6f, CursorRest + 12, 0, 0), new Keyframe(2, CursorRest, 0, 0)),
        Curve.Constant(0),
        new(new Keyframe(0, 0, 0, 0), new Keyframe(0.7f, 1.15f, 0, 0), new Keyframe(1, 1, 0, 0)),
        new(new Keyframe(0, 0, 3.1f, 3.1f), new Keyframe(0.5f, 0.86f, 0.62f, 0.62f), new Keyframe(1, 1, 0, 0)),
        new(new Keyframe(0, 0, 0, 0), new Keyframe(0.25f, -60, 0, 0), new Keyframe(1, 1500, 3600, 0)),
        new(new Keyframe(0, 90, 0, 0), new Keyframe(0.55f, -14, 0, 0), new Keyframe(0.78f, 6, 0, 0), new Keyframe(1, 0, 0, 0)),
        new(new Keyframe(0, 90, 0, 0), new Keyframe(0.55f, -14, 0, 0), new Keyframe(0.78f, 6, 0, 0), new Keyframe(1, 0, 0, 0)),
    ];

    private void BuildNodes()
    {
        BONUS_DIARIO = new Node("BONUS_DIARIO") { Position = Canvas.At(PanelAt.X, PanelAt.Y), Size = Canvas.Size, Visible = false };

        // Below the top bar (188 pixels), as the bonus board's dimmer.
        const float Bar = 188f;
        IM_FONDO = BONUS_DIARIO.Add(new Image("IM_FONDO", "")
        {
            Position = new Vec2(0, Bar + (Canvas.Height - Bar) / 2 - PanelAt.Y),
            Size = new Vec2(Canvas.Width, Canvas.Height - Bar),
            Color = Rgba.Black.WithAlpha(0),
            Visible = false,
        });
        // Drawn as a switched-off button it would be greyed, so the presses have a clear control of their own.
        IM_FONDO_TAPA = IM_FONDO.Add(new Button("IM_FONDO_TAPA", "") { Size = IM_FONDO.Size, Color = Rgba.Black.WithAlpha(0), Interactable = false });

        RUEDA = BONUS_DIARIO.Add(new Node("RUEDA"));
        RUEDA.Add(new Image("RULETA_SOMBRA", "wheel_glow") { Position = At(0, WheelRest), Size = new Vec2(760, 760) });
        RULETA_ALL = RUEDA.Add(new Node("RULETA_ALL") { Position = At(0, -2000), Size = new Vec2(2 * WheelRadius, 2 * WheelRadius) });
        PARENT_RULETA = RULETA_ALL.Add(new Node("PARENT_RULETA"));
        RULETA_BLUR = RULETA_ALL.Add(new Image("RULETA_BLUR", "wheel_blur") { Size = new Vec2(2 * WheelRadius, 2 * WheelRadius), Color = Rgba.White.WithAlpha(0) });
        MARCO_RULETA = RUEDA.Add(new Image("MARCO_RULETA", "wheel_frame") { Position = At(0, -2000), Size = new Vec2(2 * WheelRadius + 72, 2 * WheelRadius + 72) });

        // The cursors: the centre one's pointer over the top of the rim, the side ones at 130 and 50 degrees.
        MY_CURSOR = new Node[3];
        float top = WheelRest * UnitY * -1 - (WheelRadius + 20);
        for (int i = 0; i < 3; i++)
        {
            MY_CURSOR[i] = RUEDA.Add(new Node("MY_CURSOR_" + i.ToString(CultureInfo.InvariantCulture)));
            var pointer = MY_CURSOR[i].Add(new Image("MY_CURSOR_PUNTERO_" + i.ToString(CultureInfo.InvariantCulture), i == 1 ? "wheel_pointer" : "wheel_pointer_side")
            {
                Size = i == 1 ? new Vec2(76, 96) : new Vec2(54, 70),
            });
            if (i == 1) pointer.Position = new Vec2(0, top + 12);
            else pointer.Rotation = i == 0 ? -40f : 40f;
        }
        MY_CURSOR[0].Position = At(-1200, 650);
        MY_CURSOR[1].Position = At(0, 0);
        MY_CURSOR[2].Position = At(1200, 650);

        CELDA_X2 = Cell(MY_CURSOR[0], "CELDA_X2", "x2", -1);
        CELDA_X10 = Cell(MY_CURSOR[2], "CELDA_X10", "x10", 1);

        CENTRO = RUEDA.Add(new Image("CENTRO", "wheel_hub") { Position = At(0, WheelRest), Size = new Vec2(132, 132), Visible = false });
        Text_win_x1 = CENTRO.Add(new Label("Text_win_x1", "") { Size = new Vec2(118, 44), FontSize = 34, OutlineWidth = 3, Color = Rgba.White, OutlineColor = Rgba.Hex("4a2600") });

        SPIN = RUEDA.Add(new Button("SPIN", "wheel_spin") { Position = new Vec2(0, 1088 - PanelAt.Y), Size = new Vec2(300, 104), Interactable = false });
        SPIN.Add(new Label("SPIN_TX", "SPIN") { Size = new Vec2(240, 70), FontSize = 56, OutlineWidth = 4, Color = Rgba.White, OutlineColor = Rgba.Hex("5a2a00") });
        SPIN.Click += GIRO_SPIN_BOTON;

        BOTON_X2 = RUEDA.Add(new Node("BOTON_X2") { Position = new Vec2(-178, 1202 - PanelAt.Y) });
        COMPRA_X2 = BuyButton(BOTON_X2, "COMPRA_X2", out COMPRA_X2_TX);
        COMPRA_X2.Click += () => COMPRAS.Buy(ProductX2);
        BOTON_X10 = RUEDA.Add(new Node("BOTON_X10") { Position = new Vec2(178, 1202 - PanelAt.Y) });
        COMPRA_X10 = BuyButton(BOTON_X10, "COMPRA_X10", out COMPRA_X10_TX);
        COMPRA_X10.Click += () => COMPRAS.Buy(ProductX10);

        TEXT_BONUS_DIARIO = BONUS_DIARIO.Add(new Node("TEXT_BONUS_DIARIO") { Position = At(0, 3300) });
        TEXT_BONUS_DIARIO.Add(new Image("TEXT_BONUS_DIARIO_PLACA", "wheel_title") { Size = new Vec2(560, 132) });
        TITULO = TEXT_BONUS_DIARIO.Add(new Label("TITULO", "DAILY BONUS") { Position = new Vec2(0, -16), Size = new Vec2(480, 66), FontSize = 60, OutlineWidth = 4, Color = Rgba.Hex("ffe27a"), OutlineColor = Rgba.Hex("4a1d00") });
        SUBTITULO = TEXT_BONUS_DIARIO.Add(new Label("SUBTITULO", "SPIN THE WHEEL!") { Position = new Vec2(0, 36), Size = new Vec2(400, 34), FontSize = 28, OutlineWidth = 2, Color = Rgba.White, OutlineColor = Rgba.Hex("2a0c3a") });

        ILUMINADO.SetFloat("_Lit", 1f);
    }

    /// <summary>A cursor cell: a badge hanging from its cursor, swung out (hidden) until its upgrade is active.</summary>
    private static Node Cell(Node cursor, string name, string text, int side)
    {
        var pivot = cursor.Add(new Node(name) { Rotation = -90f, Visible = false });
        // Outwards from the wheel along the cursor's radius.
        var badge = pivot.Add(new Image(name + "_PLACA", "wheel_cell") { Position = new Vec2(side * 52, -62), Size = new Vec2(96, 70) });
        badge.Add(new Label(name + "_TX", text) { Size = new Vec2(84, 52), FontSize = 40, OutlineWidth = 3, Color = Rgba.White, OutlineColor = Rgba.Hex("5a0a12") });
        return pivot;
    }

    private static Button BuyButton(Node holder, string name, out Label text)
    {
        var b = holder.Add(new Button(name, "wheel_buy") { Size = new Vec2(300, 84), Interactable = false });
        text = b.Add(new Label(name + "_TX", "") { Size = new Vec2(260, 52), FontSize = 36, OutlineWidth = 3, Color = Rgba.White, OutlineColor = Rgba.Hex("0e3a12") });
        return b;
    }
}
