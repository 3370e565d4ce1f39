using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Effects;

/// <summary>
/// A vertical swipe opens or closes the information panel. Pointer positions are turned into world
/// units: the machine panel's centre is the origin, y goes up, and one unit is
/// <see cref="PixelsPerUnit"/> canvas pixels, so the 0.7-unit swipe is a fifth of the machine's height.
/// </summary>
public sealed class CS_Gesture
{
    public const float PixelsPerUnit = 194f;
    public const float SwipeUnits = 0.7f;

    private readonly GameContext _ctx;
    private readonly IInput _input;
    private readonly Vec2 _origin;
    private bool _tracking;

    public CS_Gesture(GameContext ctx, IInput input, Vec2 machineCentre)
    {
        _ctx = ctx;
        _input = input;
        _origin = machineCentre;
    }

    public IBalanceLink MASTER = null!;

    public Vec2 startPos;
    public Vec2 endPos;
    public float deltaX;
    public float deltaY;

    /// <summary>"ABRIR" or "CERRAR": which way the last swipe went ("" before any).</summary>
    public string info = "";

    public void Start() => _ctx.Scheduler.AddUpdate(Update);

    public Vec2 ToWorld(Vec2 canvas) => new((canvas.X - _origin.X) / PixelsPerUnit, (_origin.Y - canvas.Y) / PixelsPerUnit);

    public void Update()
    {
        if (_input.PointerDown)
        {
            startPos = ToWorld(_input.PointerPosition);
            _tracking = true;
        }
        if (!_input.PointerHeld)
        {
            _tracking = false;
            return;
        }
        if (!_tracking) return;
        endPos = ToWorld(_input.PointerPosition);
        deltaX = endPos.X - startPos.X;
        deltaY = endPos.Y - startPos.Y;
        if (MASTER.CAMBIAR_INFO) return;
        if (MASTER.MODO_INFO)
        {
            if (startPos.Y < 4 && deltaY < -SwipeUnits) Fire("CERRAR");
        }
        else if (startPos.Y < 0 && deltaY > SwipeUnits) Fire("ABRIR");
    }

    // One swipe toggles once: the touch is spent until the pointer goes down again, and a control it started on lets go without a click.
    private void Fire(string which)
    {
        info = which;
        _tracking = false;
        _input.CancelPointerPress();
        MASTER.START_INFO_IE();
    }
}
