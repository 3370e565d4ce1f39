using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Effects;

/// <summary>A spotlight that swings to and fro: its angle follows <see cref="CURVA"/> over a ping-pong of time.</summary>
public sealed class FOCO_GIRO
{
    private readonly GameContext _ctx;

    public FOCO_GIRO(GameContext ctx, Node light)
    {
        _ctx = ctx;
        LIGHT = light;
    }

    public Node LIGHT { get; }
    public float emission;

    /// <summary>Angle in degrees over 0..1.</summary>
    public Curve CURVA = Curve.EaseInOut(0, -24, 1, 24);
    public float VELOCIDAD = 0.35f;
    public float lapsus;

    public void Start() => _ctx.Scheduler.AddUpdate(Update);

    public void Update() => Apply((float)_ctx.Scheduler.GameTime);

    public void Apply(float time)
    {
        emission = CS_COLORMATERIAL.PingPong(time * VELOCIDAD + lapsus, 1f);
        LIGHT.Rotation = CURVA.Evaluate(emission);
    }
}
