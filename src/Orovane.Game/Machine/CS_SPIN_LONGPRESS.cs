using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Machine;

/// <summary>
/// The spin button. It tells a short press (at most a second: spin, or stop the turning reels)
/// from a long one (held over a second: auto-spin, fired while the finger is still down) and shows
/// its state through five faces. What a press does is the balance's business, reached through the
/// two actions the composition root binds. Press timing runs on real time, so a slowed game clock
/// does not stretch a press.
/// </summary>
public sealed class CS_SPIN_LONGPRESS : ISpinButton
{
    public const string NORMAL = "NORMAL";
    public const string STOP = "STOP";

    /// <summary>A press held longer than this is a long press.</summary>
    public const double LongPressSeconds = 1.0;

    // Frame times add up in binary fractions: a press the player holds for one second must not
    // turn long on the last bit.
    private const double Tolerance = 1e-6;

    private readonly GameContext _ctx;

    public CS_SPIN_LONGPRESS(GameContext ctx)
    {
        _ctx = ctx;
        buton = new Button("buton", IM_NORMAL);
        ctx.Scheduler.AddUpdate(Update);
        id_dedo = 0;
    }

    // ---- scene ----

    private Button _buton = null!;

    /// <summary>The button; its picture is the current face. A button set here takes over the face and the pointer.</summary>
    public Button buton
    {
        get => _buton;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            string face = _buton?.Picture ?? IM_NORMAL;
            if (_buton is not null)
            {
                _buton.PointerDown -= PointerDown;
                _buton.PointerUp -= PointerUp;
                _buton.PointerCancel -= PointerCancel;
            }
            _buton = value;
            _buton.Picture = face;
            _buton.PointerDown += PointerDown;
            _buton.PointerUp += PointerUp;
            _buton.PointerCancel += PointerCancel;
        }
    }

    public string IM_NORMAL = "spin_normal";
    public string IM_PRESS = "spin_press";
    public string IM_AUTO = "spin_auto";
    public string IM_STOP = "spin_stop";
    public string IM_STOP_PRESS = "spin_stop_press";

    /// <summary>A short press is the balance's SPIN(false), a long press its SPIN(true).</summary>
    public IBalanceLink BALANCE = null!;

    public ISoundBoard SOUND = null!;

    // ---- state ----

    public bool isDown;

    /// <summary>Real time, in seconds since start, at which the press began.</summary>
    public double downTime;

    public string MODO = NORMAL;

    /// <summary>The one pointer that counts.</summary>
    public int id_dedo;

    /// <summary>The face shown now (one of the five pictures).</summary>
    public string Face => buton.Picture;

    private double Now => _ctx.Scheduler.RealTime;

    // ---- pointer and frame ----

    public void PointerDown(int pointerId)
    {
        if (pointerId != id_dedo) return;
        SOUND.SONAR("clic_down");
        buton.Picture = MODO == STOP ? IM_STOP_PRESS : IM_PRESS;
        isDown = true;
        downTime = Now;
    }

    public void Update()
    {
        if (!isDown || Now - downTime <= LongPressSeconds + Tolerance) return;
        _ctx.Log.Info("LONG");
        buton.Picture = IM_AUTO;
        isDown = false;
        BALANCE.SPIN(true);
    }

    public void PointerUp(int pointerId)
    {
        if (pointerId != id_dedo) return;
        // A release without a timed press (the long action already fired) does nothing.
        if (isDown && Now - downTime <= LongPressSeconds + Tolerance)
        {
            buton.Picture = IM_STOP;
            MODO = STOP;
            isDown = false;
            BALANCE.SPIN(false);
        }
        isDown = false;
    }

    /// <summary>The press turned into a swipe: the button lets go without spinning.</summary>
    public void PointerCancel(int pointerId)
    {
        if (pointerId != id_dedo || !isDown) return;
        isDown = false;
        buton.Picture = MODO == STOP ? IM_STOP : IM_NORMAL;
    }

    // ---- operations ----

    public void CAMBIAR_BOTON(string MODOS)
    {
        _ctx.Log.Info("CAMBIAR_BOTON" + MODO);
        if (MODOS == NORMAL)
        {
            buton.Picture = IM_NORMAL;
            MODO = NORMAL;
        }
    }

    public void NO_AUTO()
    {
        buton.Picture = IM_NORMAL;
        SOUND.SONAR("clic_up");
    }
}
