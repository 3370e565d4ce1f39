using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Machine;

/// <summary>
/// The spin button: a press of up to one second fires the short action (spin, or stop the reels),
/// holding it longer fires the long action (auto-spin) while the finger is still down. Only
/// pointer 0 counts. Times are real time, unaffected by the game's time scale.
/// </summary>
public sealed class CS_SPIN_LONGPRESS : ISpinButton
{
    private readonly GameContext _ctx;

    public CS_SPIN_LONGPRESS(GameContext ctx) => _ctx = ctx;

    public ISoundBoard? SOUND;

    public Image buton = new("buton", "spin_normal");
    public string IM_NORMAL = "spin_normal";
    public string IM_PRESS = "spin_press";
    public string IM_AUTO = "spin_auto";
    public string IM_STOP = "spin_stop";
    public string IM_STOP_PRESS = "spin_stop_press";

    /// <summary>Bound by the scene to the balance's SPIN(false) and SPIN(true).</summary>
    public Action? clic_short, clic_long;

    public bool isDown;
    public float downTime;
    public string MODO = "NORMAL";
    public int id_dedo;

    private float Now => (float)_ctx.Scheduler.RealTime;

    /// <summary>The start hook: the counting pointer, and the per-frame check for a long press.</summary>
    public void Start()
    {
        id_dedo = 0;
        _ctx.Scheduler.AddUpdate(Update);
    }

    public void PointerDown(int pointerId)
    {
        if (pointerId != id_dedo) return;
        SOUND?.SONAR("clic_down");
        buton.Picture = MODO == "STOP" ? IM_STOP_PRESS : IM_PRESS;
        isDown = true;
        downTime = Now;
    }

    public void Update()
    {
        if (!isDown || Now - downTime <= 1f) return;
        _ctx.Log.Info("LONG");
        buton.Picture = IM_AUTO;
        clic_long?.Invoke();
        isDown = false;
    }

    public void PointerUp(int pointerId)
    {
        if (pointerId != id_dedo) return;
        if (isDown && Now - downTime <= 1f)
        {
            buton.Picture = IM_STOP;
            MODO = "STOP";
            clic_short?.Invoke();
        }
        isDown = false;
    }

    public void CAMBIAR_BOTON(string MODOS)
    {
        _ctx.Log.Info("CAMBIAR_BOTON" + MODO);
        if (MODOS != "NORMAL") return;
        buton.Picture = IM_NORMAL;
        MODO = "NORMAL";
    }

    public void NO_AUTO()
    {
        buton.Picture = IM_NORMAL;
        SOUND?.SONAR("clic_up");
    }
}
