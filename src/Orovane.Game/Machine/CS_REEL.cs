using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Machine;

/// <summary>
/// One reel: a drum of eight pictures 45 degrees apart that turns in degrees. It accelerates along
/// the reels' start curve, turns at constant speed putting random pictures on the far side, places
/// the result pictures once it is told to stop, and decelerates half a turn onto them.
/// <see cref="targetRotation"/> decreases while turning and picture i faces the player when it is
/// -45 x i; the drum node shows the same turn with the opposite sign (its angle grows as the rim
/// rolls downwards, picture i in front at 45 x i, picture i + 1 above it).
/// </summary>
public sealed class CS_REEL
{
    public const int Pictures = Drum.Faces;

    private readonly GameContext _ctx;
    private ILog Log => _ctx.Log;
    private float _lastAngle;

    public CS_REEL(GameContext ctx, CS_REELS reels, int index)
    {
        _ctx = ctx;
        REELS = reels;
        mireel = index;
        RT_VIBRAR.Add(RT_REEL);
        ctx.Scheduler.AddUpdate(Update);
    }

    // ---- references and scene nodes ----

    public CS_REELS REELS;

    /// <summary>This reel's index, 0 to 2 from the left.</summary>
    public int mireel;

    /// <summary>The drum: the eight pictures, their lit flags and the drum's angle.</summary>
    public Drum RT_REEL = new("RT_REEL");

    /// <summary>The drum's holder, moved sideways by the shake. Place it at its parent's centre.</summary>
    public Node RT_VIBRAR = new("RT_VIBRAR");

    // ---- state ----

    public bool Girando;
    public bool listo_stop;
    public float targetRotation;
    public float newtargetRotation;

    /// <summary>Fixed second angle of the drum (kept for the scene; the drum turns about one axis).</summary>
    public float rotacion_y;

    public float var_multiplicador_delta = 800f;
    public float var_giro_for = 0.06f;
    public float pos_actual;
    public float pos_final;
    public float pos_vibrar;
    public int MISYMBOL;
    public float MISIMBOLO;
    public bool ES_SUPENSE;
    public bool EnParada = true;
    public int iluminado = -1;

    /// <summary>The running acceleration or stop, if any.</summary>
    public Sequence? Movimiento { get; private set; }

    // ---- operations ----

    public void CARGAINICIAL(int simbolo)
    {
        pos_vibrar = 0.01f + (float)_ctx.Random.NextDouble() * 0.98f;
        var machine = REELS.MAQUINA;
        RT_REEL.Pictures[0] = machine.SYMBOL_IMAGEN(simbolo).Picture;
        for (int i = 1; i < Pictures; i++) RT_REEL.Pictures[i] = machine.SELECT_SYMBOL_SP(mireel).Picture;
    }

    public void GIRAR(bool suspense)
    {
        NORMALIZAR();
        listo_stop = false;
        ES_SUPENSE = suspense;
        // The drum only moves by whole turns here, so nothing shows; it keeps the angle small, where a
        // float still resolves a frame's step after hours of spinning.
        if (targetRotation <= -360f || targetRotation > 0f)
        {
            targetRotation -= MathF.Floor(targetRotation / 360f) * 360f;
            if (targetRotation > 0f) targetRotation -= 360f;
            Girar();
        }
        Movimiento = _ctx.Scheduler.Start(Acelerar(), "GIRAR " + mireel);
    }

    public void STOP(int symbol)
    {
        Log.Info("STOP SYMBOL:" + symbol + " REEL:" + mireel);
        listo_stop = true;
        MISYMBOL = symbol;
    }

    public bool PARADA() => EnParada;

    public void ILUMINAR(float line)
    {
        Log.Info("ILUMINAR");
        iluminado = (int)MathF.Round(MISIMBOLO + line, MidpointRounding.AwayFromZero);
        Log.Info("a iluminado" + iluminado);
        if (iluminado > 7) iluminado -= 8;
        Log.Info("b iluminado" + iluminado);
        if (iluminado is >= 0 and < Pictures) RT_REEL.Lit[iluminado] = true;
    }

    public void NORMALIZAR() => Array.Clear(RT_REEL.Lit);

    /// <summary>The strip picture that the angle <paramref name="x"/> brings round at <paramref name="offset"/>.</summary>
    public static int Slot(float x, int offset)
    {
        float m = x % 360f; // keeps the sign of x, as the turning angles are negative
        int s = Math.Abs((int)MathF.Floor(m / 45f) - offset) % Pictures;
        return s;
    }

    // ---- timed parts ----

    private IEnumerable<Wait?> Acelerar()
    {
        var s = _ctx.Scheduler;
        EnParada = false;
        // The curve's position follows the elapsed time, so the spin-up lasts as long at any frame rate.
        double start = s.GameTime;
        while (true)
        {
            float t = Paced.At(s, start, 0f, var_giro_for);
            targetRotation -= REELS.CURVA_INICIAL.Evaluate(t) * var_multiplicador_delta * s.DeltaTime;
            Girar();
            // Hand over in the frame of the last step, so the drum does not stand still for a frame.
            if (t + var_giro_for > var_giro_for + 1f) break;
            yield return Wait.NextFrame;
        }
        Girando = true;
        newtargetRotation = MathF.Floor(targetRotation / 45f) * 45f - 45f;
    }

    /// <summary>The per-frame part: the shake and the constant turn.</summary>
    public void Update()
    {
        // Blur follows the speed the drum turned at over the last frame.
        float dt = _ctx.Scheduler.DeltaTime;
        float moved = MathF.Abs(RT_REEL.Angle - _lastAngle);
        _lastAngle = RT_REEL.Angle;
        RT_REEL.MotionBlur = dt <= 0f ? 0f : Math.Clamp(moved / (var_multiplicador_delta * dt) - 0.15f, 0f, 1f);

        if (!EnParada && !ES_SUPENSE)
        {
            // 0.01 along the shake curve a sixtieth of a second: the same shake at any frame rate.
            pos_vibrar += 0.01f * (float)(dt / Paced.Step);
            RT_VIBRAR.Position = new Vec2(Vibrar(pos_vibrar) * 5f, 0f);
        }

        if (!Girando) return;
        targetRotation -= var_multiplicador_delta * _ctx.Scheduler.DeltaTime;
        Girar();

        var machine = REELS.MAQUINA;
        // A long frame can carry the drum past several marks: each passing one gets its picture, so
        // the stop still starts at most one mark behind the drum.
        while (targetRotation < newtargetRotation - 45f) Pasar(machine);
        if (targetRotation >= newtargetRotation) return;

        if (!listo_stop)
        {
            Pasar(machine);
            return;
        }

        if (machine is not null)
        {
            if (MISYMBOL == -1)
            {
                RT_REEL.Pictures[Slot(newtargetRotation, 5)] = machine.LOADsimbolos(mireel, 0).Picture;
                RT_REEL.Pictures[Slot(newtargetRotation, 4)] = machine.LOADsimbolos(mireel, 2).Picture;
            }
            else
            {
                RT_REEL.Pictures[Slot(newtargetRotation, 4)] = machine.LOADsimbolos(mireel, 1).Picture;
            }
        }
        Girando = false;
        Movimiento = _ctx.Scheduler.Start(Parar(), "STOP " + mireel);
    }

    private void Pasar(IReelsMachine machine)
    {
        RT_REEL.Pictures[Slot(newtargetRotation, 4)] = machine.SELECT_SYMBOL_SP(mireel).Picture;
        newtargetRotation -= 45f;
    }

    private IEnumerable<Wait?> Parar()
    {
        var reels = REELS;
        var clock = _ctx.Scheduler;
        double start = clock.GameTime;
        pos_final = newtargetRotation - 180f;
        float o = MISYMBOL == -1 ? 22.5f : 0f;

        if (!ES_SUPENSE)
        {
            pos_actual = newtargetRotation;
            if (MISYMBOL != -1) var_giro_for = 0.06f;
            float t = 0f;
            while (true)
            {
                targetRotation = pos_actual - reels.CURVA_FIN.Evaluate(t);
                Girar(targetRotation - o);
                yield return Wait.NextFrame;
                t = Paced.At(clock, start, 0f, var_giro_for * reels.vel);
                if (t > 1.1f)
                {
                    // A slow frame can jump past the curve's end: the drum takes its resting pose.
                    targetRotation = pos_actual - reels.CURVA_FIN.Evaluate(1.1f);
                    reels.SOUND.SONAR("reel_stop");
                    targetRotation -= o;
                    break;
                }
            }
        }
        else
        {
            reels.SOUND.SPINER(false);
            reels.SOUND.SONAR("suspense_reels");
            reels.StartLucesSuspense(true);
            var_giro_for = 0.006f;
            pos_actual = newtargetRotation;
            float t = 0f;
            bool sounded = false;
            while (true)
            {
                targetRotation = pos_actual - reels.CURVA_FIN_supense.Evaluate(t);
                Girar(targetRotation - o);
                yield return Wait.NextFrame;
                t = Paced.At(clock, start, 0f, var_giro_for);
                if (t > 1f && !sounded)
                {
                    sounded = true;
                    reels.SOUND.SONAR("reel_stop");
                }
                if (t > 1.1f)
                {
                    targetRotation = pos_actual - reels.CURVA_FIN_supense.Evaluate(1.1f);
                    reels.StartLucesSuspense(false);
                    var_giro_for = 0.06f;
                    targetRotation -= o;
                    break;
                }
            }
        }

        Girar();
        if (mireel == 2) reels.SOUND.SPINER(false);
        // At rest the holder goes back to its place, so a shaken reel does not stay a few pixels off.
        RT_VIBRAR.Position = Vec2.Zero;
        EnParada = true;
        float m = -pos_final % 360f;
        if (m < 0) m += 360f;
        MISIMBOLO = MathF.Round(m / 45f) % Pictures;
        Log.Info("cargando MISIMBOLO:" + MISIMBOLO);
    }

    private void Girar() => Girar(targetRotation);

    private void Girar(float angle) => RT_REEL.Angle = -angle;

    private float Vibrar(float at)
    {
        var c = REELS.CURVA_VIBRAR;
        float len = c.EndTime - c.StartTime;
        if (len <= 0f) return c.Evaluate(at);
        float u = (at - c.StartTime) % len;
        if (u < 0) u += len;
        return c.Evaluate(c.StartTime + u);
    }
}
