using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Effects;

/// <summary>An ornament that keeps turning, <see cref="turnSpeed"/> degrees a second.</summary>
public sealed class CS_GIRAR
{
    private readonly GameContext _ctx;

    public CS_GIRAR(GameContext ctx, Node target)
    {
        _ctx = ctx;
        TARGET = target;
    }

    public Node TARGET { get; }
    public float turnSpeed = 50f;

    public void Start() => _ctx.Scheduler.AddUpdate(Update);

    // Rotating about the forward axis by a negative angle turns it clockwise on the screen, whose y grows downwards.
    public void Update() => TARGET.Rotation = (TARGET.Rotation + turnSpeed * _ctx.Scheduler.DeltaTime) % 360f;
}
