using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Effects;

/// <summary>
/// The cabinet's self-running lights: the sweeps, the chasing marquee lamps, the pulsing materials,
/// the swinging spotlights, the turning sunburst, the bubbles and the swipe that opens the pay table.
/// Each effect owns its nodes; the scene places them.
/// </summary>
public sealed class CabinetEffects
{
    /// <param name="hueMother">The theme's hue material (the sunburst wears it).</param>
    /// <param name="titleFont">The machine title's font material (its glow pulses).</param>
    public CabinetEffects(GameContext ctx, IInput input, Vec2 machineCentre, Node bubbles, Material hueMother, Material titleFont)
    {
        LUCES = new CS_LUCES(ctx);
        MarqueeTop = new SECUENCIAL_LUZ(ctx, new Node("LUCES_ARRIBA"));
        MarqueeLeft = new SECUENCIAL_LUZ(ctx, new Node("LUCES_IZQUIERDA"));
        MarqueeRight = new SECUENCIAL_LUZ(ctx, new Node("LUCES_DERECHA"));
        MarqueeBottom = new SECUENCIAL_LUZ(ctx, new Node("LUCES_ABAJO"));

        NeonTrim = new Image("NEON_TRIM", "neon_trim") { Material = new Material("neon") };
        Sunburst = new Image("SUNBURST", "sunburst");
        SpotLeft = new Node("FOCO_IZQUIERDA");
        SpotRight = new Node("FOCO_DERECHA");
        NEON = new CS_COLORMATERIAL(ctx, "NEON", NeonTrim.Material);
        FONT = new CS_COLORMATERIAL(ctx, "FONT", titleFont) { CURVA = Curve.EaseInOut(0, 0.15f, 1, 0.75f), VELOCIDAD = 0.6f };
        HUE_MOTHER = new CS_COLORMATERIAL(ctx, "HUE_MOTHER", hueMother) { VELOCIDAD = 0.5f };
        SUSPENSE = new CS_COLORMATERIAL(ctx, "SUSPENSE", new Material("suspense"))
        {
            CURVA = Curve.EaseInOut(0, 0, 1, 1),
            VELOCIDAD = 2.2f,
            c_COLOR1 = new Rgba(1f, 0.95f, 0.75f),
            c_COLOR2 = new Rgba(1f, 0.45f, 0.2f),
        };
        FOCO_1 = new FOCO_GIRO(ctx, SpotLeft) { CURVA = Curve.EaseInOut(0, -38, 1, 8) };
        FOCO_2 = new FOCO_GIRO(ctx, SpotRight) { CURVA = Curve.EaseInOut(0, -8, 1, 38), lapsus = 0.5f };
        GIRAR = new CS_GIRAR(ctx, Sunburst) { turnSpeed = 50f };

        BubblesRoot = bubbles;
        Emitter = new ParticleEmitter("POMPAS_EMISOR")
        {
            Picture = "bubble",
            Gravity = -70f,
            SpeedMin = 50f,
            SpeedMax = 130f,
            Direction = 0f,
            Spread = 18f,
            Lifetime = 3.6f,
            ParticleSize = 30f,
            Size = new Vec2(90, 16),
            Wobble = 16f,
            Tumble = false,
            Pop = true,
        };
        POMPAS = new CS_POMPAS(ctx, bubbles, Emitter);
        Gesture = new CS_Gesture(ctx, input, machineCentre);
    }

    public CS_LUCES LUCES { get; }
    public SECUENCIAL_LUZ MarqueeTop { get; }
    public SECUENCIAL_LUZ MarqueeLeft { get; }
    public SECUENCIAL_LUZ MarqueeRight { get; }
    public SECUENCIAL_LUZ MarqueeBottom { get; }
    public IEnumerable<SECUENCIAL_LUZ> Marquees => [MarqueeTop, MarqueeLeft, MarqueeRight, MarqueeBottom];

    public Image NeonTrim { get; }
    public Image Sunburst { get; }

    /// <summary>The pivots the two spotlight cones hang from (their apex).</summary>
    public Node SpotLeft { get; }
    public Node SpotRight { get; }

    public CS_COLORMATERIAL NEON { get; }
    public CS_COLORMATERIAL FONT { get; }
    public CS_COLORMATERIAL HUE_MOTHER { get; }
    public CS_COLORMATERIAL SUSPENSE { get; }
    public IEnumerable<CS_COLORMATERIAL> Materials => [NEON, FONT, HUE_MOTHER, SUSPENSE];

    public FOCO_GIRO FOCO_1 { get; }
    public FOCO_GIRO FOCO_2 { get; }
    public CS_GIRAR GIRAR { get; }

    public Node BubblesRoot { get; }
    public ParticleEmitter Emitter { get; }
    public CS_POMPAS POMPAS { get; }
    public CS_Gesture Gesture { get; }

    /// <summary>The objects whose links the composition root checks.</summary>
    public IEnumerable<object> Parts => [LUCES, .. Marquees, .. Materials, FOCO_1, FOCO_2, GIRAR, POMPAS, Gesture];

    public void Link(IMaster master, IBalanceLink balance)
    {
        foreach (var m in Materials) m.MASTER = master;
        Gesture.MASTER = balance;
    }

    /// <summary>The scene starts: every effect starts its own loop.</summary>
    public void Start()
    {
        LUCES.Start();
        foreach (var m in Marquees) m.Start();
        foreach (var m in Materials) m.Start();
        FOCO_1.Start();
        FOCO_2.Start();
        GIRAR.Start();
        POMPAS.Start();
        Gesture.Start();
    }
}
