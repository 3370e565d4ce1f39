using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Effects;

/// <summary>
/// The cabinet's light sweeps: every 8 to 15 seconds one of five sweeps runs a light across the
/// machine. Positions are given in the cabinet units the sweeps were designed in (x to the left,
/// y up, the reel window's rows at y = -50 and y = -774) and mapped onto the machine panel by
/// <see cref="ToPanel"/>.
/// </summary>
public sealed class CS_LUCES
{
    private readonly GameContext _ctx;

    public CS_LUCES(GameContext ctx) => _ctx = ctx;

    // Cabinet units to machine-panel pixels: x mirrored and scaled so +-490 spans the reel window,
    // y flipped and scaled so the two row heights land on the window's top and bottom rows.
    public const float ScaleX = 0.6224f;
    public const float ScaleY = 0.2792f;
    public const float OffsetY = -75f;

    public static Vec2 ToPanel(float x, float y) => new(-x * ScaleX, OffsetY - y * ScaleY);

    public Image luz_derecha = new("luz_derecha", "light_beam_v") { Size = new Vec2(120, 520) };
    public Image luz_izquierda = new("luz_izquierda", "light_beam_v") { Size = new Vec2(120, 520) };
    public Image luz_centro = new("luz_centro", "light_beam_h") { Size = new Vec2(560, 110) };
    public Image luz_abajo = new("luz_abajo", "light_beam_h") { Size = new Vec2(560, 110) };
    public Image luz_diagonal = new("luz_diagonal", "light_beam_v") { Size = new Vec2(190, 1100), Rotation = 28 };
    public Image luz_diagonal2 = new("luz_diagonal2", "light_bar") { Size = new Vec2(250, 120), Visible = false };

    /// <summary>The sweep parameter, shared by overlapping sweeps.</summary>
    public float a = 2f;

    /// <summary>Parameter step per 0.01 seconds of sweeps 2 to 6.</summary>
    public float VELOSIDAD = 0.006f;

    /// <summary>Depth of the four-light sweep.</summary>
    public float z = -10f;

    /// <summary>The eased parameter.</summary>
    public float aveloz;

    /// <summary>Depth the last placed light was given (the panel is flat; kept for the sweeps' record).</summary>
    public float zLast;

    public Curve velocidad = Curve.EaseInOut(0, 0, 2, 2);
    public Curve v_2 = Curve.EaseInOut(0, 0, 1, 1);
    public Curve z_2 = Curve.Constant(-10f);

    /// <summary>Draws a whole number of seconds inclusive of both ends; replaceable by tests.</summary>
    public Random Random = new();

    /// <summary>The sweep the loop started last (2 to 6), 0 before the first.</summary>
    public int LastSweep { get; private set; }

    /// <summary>How many sweeps the loop has started.</summary>
    public int Sweeps { get; private set; }

    public IEnumerable<Image> Lights => [luz_derecha, luz_izquierda, luz_centro, luz_abajo, luz_diagonal, luz_diagonal2];

    private double Now => _ctx.Scheduler.GameTime;

    /// <summary>The start hook: parks the lights off the panel and starts the loop.</summary>
    public void Start()
    {
        Place(luz_diagonal, 1300, 1400 / 1.2f);
        Place(luz_abajo, 1600, -744.1f);
        Place(luz_centro, 1600, -52.8f);
        Place(luz_izquierda, 472, 1000);
        Place(luz_derecha, -472, 1000);
        foreach (var l in Lights) l.Visible = false;
        _ctx.Scheduler.Start(LOOP(), "CS_LUCES");
    }

    public IEnumerable<Wait?> LOOP()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Next(8, 16));
            int sweep = Random.Next(2, 7);
            LastSweep = sweep;
            Sweeps++;
            StartSweep(sweep);
        }
    }

    /// <summary>Starts one sweep (1 to 6); a sweep number outside them is logged and ignored.</summary>
    public Sequence? StartSweep(int sweep)
    {
        if (sweep is < 1 or > 6)
        {
            _ctx.Log.Warn("CS_LUCES: no sweep " + sweep);
            return null;
        }
        return _ctx.Scheduler.Start(Sweep(sweep), "LUCES_" + sweep);
    }

    public IEnumerable<Wait?> LUCES_1() => Sweep(1);
    public IEnumerable<Wait?> LUCES_2() => Sweep(2);
    public IEnumerable<Wait?> LUCES_3() => Sweep(3);
    public IEnumerable<Wait?> LUCES_4() => Sweep(4);
    public IEnumerable<Wait?> LUCES_5() => Sweep(5);
    public IEnumerable<Wait?> LUCES_6() => Sweep(6);

    private IEnumerable<Wait?> Sweep(int n)
    {
        float end = n == 1 ? 2f : 1f;
        float step = n == 1 ? 0.01f : VELOSIDAD;
        if (n is 3 or 4) luz_diagonal2.Visible = false;
        if (n is 5 or 6) luz_diagonal2.Visible = true;
        // Between sweeps the lights rest off the panel; they are not drawn there at all.
        _running++;
        foreach (var l in n == 1 ? [luz_abajo, luz_izquierda, luz_centro, luz_derecha] : new[] { luz_diagonal }) l.Visible = true;
        try
        {
            yield return Wait.Seconds(0.01);
            a = 0;
            double last = Now;
            while (a < end)
            {
                aveloz = (n == 1 ? velocidad : v_2).Evaluate(a);
                PlaceFor(n);
                yield return Wait.Seconds(0.01);
                // The scheduler resumes at most once a frame: advance by the time that really passed,
                // so a sweep lasts the same at any frame rate.
                double now = Now;
                a += step * (float)((now - last) / 0.01);
                last = now;
            }
        }
        finally
        {
            if (--_running == 0)
                foreach (var l in Lights) l.Visible = false;
        }
    }

    private int _running;

    private void PlaceFor(int n)
    {
        float v = aveloz;
        switch (n)
        {
            case 1:
                Place(luz_abajo, Lerp(1600, -1600, v - 0.32f), -744.1f);
                Place(luz_izquierda, 472, Lerp(1000, -1600, v));
                Place(luz_centro, Lerp(1000, -1600, v - 0.2f), -52.8f);
                Place(luz_derecha, -472, Lerp(1000, -1600, v - 0.34f));
                zLast = z;
                break;
            case 2:
                Place(luz_diagonal, Lerp(700, -700, v), Lerp(1400, -2500, v) / 1.2f);
                zLast = z_2.Evaluate(a);
                break;
            case 3 or 4:
                {
                    float x = Lerp(1300, -1300, v);
                    float window = n == 3 ? 490 : 479;
                    Place(luz_diagonal, x, (n == 3 ? -1000 : -54.8f) / 1.2f);
                    zLast = z_2.Evaluate(a);
                    luz_diagonal2.Visible = x > -window && x < window;
                    Place(luz_diagonal2, Math.Clamp(x, -window, window), n == 3 ? -774 : -50);
                    break;
                }
            case 5 or 6:
                {
                    float side = n == 5 ? 1 : -1;
                    Place(luz_diagonal, -500 * side, Lerp(1400, -2500, v) / 1.2f);
                    zLast = z_2.Evaluate(a);
                    Place(luz_diagonal2, -480 * side, Lerp(1400, -2500, v));
                    break;
                }
        }
    }

    private static void Place(Image light, float x, float y) => light.Position = ToPanel(x, y);

    /// <summary>p + (q - p) t with t clamped to 0..1.</summary>
    public static float Lerp(float p, float q, float t) => p + (q - p) * Math.Clamp(t, 0f, 1f);
}
