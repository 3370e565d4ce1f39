/*
 * Drives the light, colour, rotation and bubble effects and the pay-table swipe frame by frame in
 * game time, without a screen. The tests in LightsTests mostly build one effect on a fresh
 * context, run its scheduler for a set time and compare public state with values worked out by
 * hand. SwipeTests instead needs a whole HeadlessGame: its helper writes pointer states into the
 * input between frames, and the tests read the panel flags on Balance. An effect advances only
 * while the test runs the scheduler or applies a time directly, so the order of setting fields,
 * starting and running matters.
 */
using Orovane.Game.Core;
using Orovane.Game.Effects;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Effects;

public class LightsTests
{
    private static GameContext Ctx() => GameContext.Headless(clock: new ManualClock());

    [Fact]
    public void Sweeps_come_every_8_to_15_whole_seconds_and_all_five_are_chosen()
    {
        var ctx = Ctx();
        // The fixed seed makes the sequence of waits and sweeps repeat, so the checks below that
        // both extremes and all five sweeps occur give the same result on each run.
        var luces = new CS_LUCES(ctx) { Random = new Random(7) };
        luces.Start();
        var starts = new List<double>();
        var chosen = new HashSet<int>();
        int seen = 0;
        const double Frame = 1.0 / 30;
        while (ctx.Scheduler.GameTime < 3000)
        {
            // One frame per pass, so the recorded time of a sweep is at most a frame late; a
            // longer run here would widen the measured gaps beyond the tolerance below.
            ctx.Scheduler.RunFor(Frame, Frame);
            if (luces.Sweeps == seen) continue;
            seen = luces.Sweeps;
            starts.Add(ctx.Scheduler.GameTime);
            chosen.Add(luces.LastSweep);
        }
        // The first wait runs from time 0, so the first start is itself a gap: starts of 9, 20 and
        // 28 give gaps of 9, 11 and 8.
        var gaps = starts.Zip(starts.Skip(1), (x, y) => y - x).Prepend(starts[0]).ToList();
        // With waits of at most 15 s, 3000 s holds about 200 gaps or more, so 150 leaves room
        // while still catching a loop that stops early.
        Assert.True(gaps.Count > 150);
        Assert.All(gaps, g => Assert.InRange(g, 8 - 1e-6, 15 + Frame + 1e-6));
        // Both ends of the range come up.
        Assert.Contains(gaps, g => g < 8 + Frame + 1e-6);
        Assert.Contains(gaps, g => g > 15 - 1e-6);
        Assert.Equal(new HashSet<int> { 2, 3, 4, 5, 6 }, chosen);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(24)]
    public void A_sweep_lasts_the_same_at_any_frame_rate(int fps)
    {
        var ctx = Ctx();
        var luces = new CS_LUCES(ctx);
        var sweep = ctx.Scheduler.Start(luces.LUCES_2());
        // The expected time is 0.01 + 1.667 = 1.677 s. The upper limit allows two frames on top,
        // 0.083 s at 24 fps, because the end is noticed only on a frame boundary. A sweep that
        // hangs makes RunUntil return false after 10 s.
        Assert.True(ctx.Scheduler.RunUntil(() => sweep.IsDone, 10, 1.0 / fps));
        // 0.01 s to set out, then 1 / 0.006 steps of 0.01 s.
        Assert.InRange(ctx.Scheduler.GameTime, 0.01 + 1 / 0.006 * 0.01 - 0.001, 0.01 + 1 / 0.006 * 0.01 + 2.0 / fps);
        Assert.True(luces.a >= 1f);
    }

    [Fact]
    public void The_diagonal_sweep_crosses_the_machine_and_the_row_bar_shows_only_over_the_window()
    {
        var ctx = Ctx();
        var luces = new CS_LUCES(ctx);
        // The sweep is started directly and Start is not called, so no randomly timed sweep can
        // move the lights during the measurement.
        luces.StartSweep(2);
        var xs = new List<float>();
        while (ctx.Scheduler.GameTime < 2)
        {
            ctx.Scheduler.RunFor(1.0 / 60);
            xs.Add(luces.luz_diagonal.Position.Y);
        }
        // From above the panel (its top edge is -340) to below it (+340).
        Assert.True(xs.Min() < -340 && xs.Max() > 340);

        luces.StartSweep(4);
        bool shown = false, hiddenAfter = false;
        // Game time carries on from the first part, so this limit gives the second sweep about 2 s
        // of its own.
        while (ctx.Scheduler.GameTime < 4)
        {
            ctx.Scheduler.RunFor(1.0 / 60);
            var bar = luces.luz_diagonal2;
            // The position is checked only while the bar is visible. Hidden frames before the
            // first visible one do not count as hidden afterwards, so the bar has to appear and
            // then go away again.
            if (bar.Visible) { shown = true; Assert.InRange(bar.Position.X, -479 * CS_LUCES.ScaleX - 0.01f, 479 * CS_LUCES.ScaleX + 0.01f); }
            else if (shown) hiddenAfter = true;
        }
        Assert.True(shown && hiddenAfter);
    }

    [Fact]
    public void The_three_phase_chase_over_seven_lamps()
    {
        var ctx = Ctx();
        var row = new Node("ROW");
        for (int i = 0; i < 7; i++) row.Add(new Image("L" + i));
        var chase = new SECUENCIAL_LUZ(ctx, row) { tiempo_pausa = 0.2f };
        chase.Start();
        Assert.Equal(2, chase.index_);
        // Lamps whose index has the same remainder modulo 3 light together: remainder 2 gives 2
        // and 5, remainder 0 gives 0, 3 and 6, remainder 1 gives 1 and 4. The list starts at 2
        // because index_ is 2 after Start, and it wraps round after three steps.
        int[][] expected = [[2, 5], [0, 3, 6], [1, 4], [2, 5], [0, 3, 6]];
        foreach (var lit in expected)
        {
            // The run is as long as tiempo_pausa, so each pass sees exactly one step of the chase.
            ctx.Scheduler.RunFor(0.2);
            Assert.Equal(lit, chase.luces.Select((l, i) => (l, i)).Where(x => x.l.Glow == 1f).Select(x => x.i));
            Assert.All(chase.luces.Where((l, i) => !lit.Contains(i)), l => Assert.Equal(0f, l.Glow));
        }
    }

    [Fact]
    public void The_one_at_a_time_pattern_runs_along_and_starts_over()
    {
        var ctx = Ctx();
        var row = new Node("ROW");
        for (int i = 0; i < 3; i++) row.Add(new Image("L" + i));
        // This pattern is launched without Start, so the lamp list and the starting index have to
        // be set by hand first.
        var chase = new SECUENCIAL_LUZ(ctx, row) { tiempo_pausa = 0.1f, luces = row.Children.OfType<Image>().ToList(), index_ = 0 };
        ctx.Scheduler.Start(chase.LUCES_UNO());
        var order = new List<int>();
        for (int s = 0; s < 5; s++)
        {
            ctx.Scheduler.RunFor(0.1);
            // Assert.Single returns the one match, so this line both proves that exactly one lamp
            // is lit and records which one it is.
            order.Add(Assert.Single(chase.luces.Select((l, i) => (l, i)), x => x.l.Glow == 1f).i);
        }
        Assert.Equal([0, 1, 2, 0, 1], order);
    }

    /// <summary>
    /// Each row pairs a mode name with the property it should write and the value at an emission of
    /// 0.25. The lower-case row shows that mode names are case-sensitive.
    /// </summary>
    public static TheoryData<string, string> Modes => new()
    {
        { "SIMBOLOS", "_Color=0.25" },
        { "NEON", "_Color=0.25" },
        { "FONT", "_GlowPower=0.25" },
        { "HUE_MOTHER", "_HSVAAdjust=0.45,-0.025" },
        { "HUE", "_HSVAAdjust=0.3,-0.025" },
        { "SUSPENSE", "_TintColor=0.25" },
        { "LUCES", "" },
        { "neon", "" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_named_mode_pulses_its_property_and_any_other_name_leaves_the_material_alone(string name, string expected)
    {
        var game = new HeadlessGame(theme: 1);
        var m = new Material("m");
        var fx = new CS_COLORMATERIAL(game.Ctx, name, m)
        {
            MASTER = game.Master,
            CURVA = Curve.Linear(0, 0, 1, 1),
            VELOCIDAD = 0.5f,
            COLOR1 = 0.3f,
            c_COLOR1 = new Rgba(0, 0, 0, 1),
            c_COLOR2 = new Rgba(1, 1, 1, 1),
        };
        // Apply is given the time directly, so no frame has to run and the result does not depend
        // on frame length.
        fx.Start();
        // 3.5 s at half speed is 1.75, which ping-pongs back down to 0.25.
        fx.Apply(3.5f);
        // The linear curve from 0 to 1 leaves the ping-pong value unchanged, and blending from
        // black to white makes each colour channel equal to it, which is why 0.25 turns up in most
        // of the expected texts.
        Assert.Equal(0.25f, fx.emission, 4);
        // Floats and vectors are read with a default that no mode writes, -1 or 9, to tell an
        // absent property from a written one. The first property found wins.
        string got =
            m.HasColor("_Color") ? "_Color=" + F(m.GetColor("_Color", default).R) :
            m.HasColor("_TintColor") ? "_TintColor=" + F(m.GetColor("_TintColor", default).G) :
            m.GetFloat("_GlowPower", -1) >= 0 ? "_GlowPower=" + F(m.GetFloat("_GlowPower")) :
            m.GetVector("_HSVAAdjust", new Vec4(9, 9, 9, 9)).X != 9 ? "_HSVAAdjust=" + F(m.GetVector("_HSVAAdjust").X) + "," + F(m.GetVector("_HSVAAdjust").Y) :
            "";
        Assert.Equal(expected, got);
        if (name is "SIMBOLOS" or "NEON") Assert.Equal(1f, m.GetColor("_Color", default).A);
    }

    /// <summary>
    /// Rounding hides float noise, and the invariant culture keeps the decimal point, so the text
    /// matches the rows of Modes under any regional setting.
    /// </summary>
    private static string F(float v) => MathF.Round(v, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1.0, 6f)]   // 0.5 + 0.1 -> 0.6 -> -30 + 60 x 0.6
    [InlineData(3.0, -6f)]  // 1.6 ping-pongs to 0.4
    [InlineData(0.0, -24f)] // the phase offset alone
    public void The_spotlight_follows_its_curve_over_ping_pong_time(double time, float angle)
    {
        var ctx = Ctx();
        var node = new Node("FOCO");
        var foco = new FOCO_GIRO(ctx, node) { CURVA = Curve.Linear(0, -30, 1, 30), VELOCIDAD = 0.5f, lapsus = 0.1f };
        foco.Start();
        // At time 0 a single Tick gives the effect one update with no time elapsed, leaving -30 +
        // 60 x 0.1 = -24.
        if (time > 0) ctx.Scheduler.RunFor(time);
        else ctx.Scheduler.Tick();
        Assert.Equal(angle, node.Rotation, 3);
    }

    /// <summary>
    /// A full turn is taken off, 450 becoming 90, but a negative angle keeps its sign: -20 x 1.5
    /// stays -30 and does not become 330.
    /// </summary>
    [Theory]
    [InlineData(50f, 2.0, 100f)]
    [InlineData(50f, 9.0, 90f)]   // 450 degrees, once round and a quarter
    [InlineData(-20f, 1.5, -30f)]
    public void The_ornament_turns_at_its_speed(float speed, double seconds, float expected)
    {
        var ctx = Ctx();
        var node = new Node("STAR");
        var turn = new CS_GIRAR(ctx, node) { turnSpeed = speed };
        turn.Start();
        ctx.Scheduler.RunFor(seconds, 1.0 / 30);
        Assert.Equal(expected, node.Rotation, 2);
        // A second, unconfigured instance shows that the default speed is 50.
        Assert.Equal(50f, new CS_GIRAR(ctx, node).turnSpeed);
    }

    [Fact]
    public void The_bubble_cycle_emits_its_bursts_in_range_from_its_places()
    {
        var ctx = Ctx();
        var root = new Node("pompas");
        var places = new[] { new Vec2(-100, 200), new Vec2(100, 250), new Vec2(0, 300) };
        foreach (var p in places) root.Add(new Node("SITIO")).Position = p;
        var emitter = root.Add(new ParticleEmitter("EMISOR"));
        var bursts = new List<(double At, int Count, Vec2 From)>();
        // Time and position are read at the moment of each burst, since the emitter moves between
        // cycles.
        emitter.Emitting += n => bursts.Add((ctx.Scheduler.GameTime, n, emitter.Position));
        new CS_POMPAS(ctx, root, emitter) { Random = new Random(3) }.Start();
        ctx.Scheduler.RunFor(400, 1.0 / 60);

        // Cycles are apart by a whole second or more; bursts within one by half a second at most.
        var cycles = new List<List<(double At, int Count, Vec2 From)>>();
        for (int i = 0; i < bursts.Count; i++)
        {
            // The limit of 0.9 s lies between the longest pause inside a cycle, 0.5 s, and the
            // shortest between cycles, 1 s. Bursts at 5.0, 5.4 and 6.4 form two cycles, the second
            // starting at 6.4.
            if (i == 0 || bursts[i].At - bursts[i - 1].At > 0.9) cycles.Add(new());
            cycles[^1].Add(bursts[i]);
        }
        Assert.True(cycles.Count > 60);
        // The last cycle is left out because the end of the run may have cut it short.
        foreach (var c in cycles.Take(cycles.Count - 1))
        {
            Assert.True(c.Count >= 5);
            Assert.All(c.Take(4), b => Assert.InRange(b.Count, 2, 5));
            // What lies between the four opening bursts and the closing one are the extras; in a
            // cycle of five there are none and this check passes on an empty list.
            Assert.All(c.Skip(4).SkipLast(1), b => Assert.InRange(b.Count, 1, 3));
            Assert.InRange(c[^1].Count, 2, 3);
            Assert.Single(c.Select(b => b.From).Distinct());
            Assert.Contains(c[0].From, places);
        }
        Assert.Equal(places.Length, cycles.Select(c => c[0].From).Distinct().Count());
        // Extra bursts happen (r mod 3 is not 0 two times in three), and so do cycles with none.
        Assert.Contains(cycles, c => c.Count == 5);
        Assert.Contains(cycles, c => c.Count > 6);
    }
}

public class SwipeTests
{
    private const double Frame = 1.0 / 60;

    // Canvas y of a world height: the machine's middle (y 526) is 0, one unit is 194 pixels, y up.
    private static float Y(float world) => 526 - world * CS_Gesture.PixelsPerUnit;

    /// <summary>
    /// The gesture takes 12 frames, 0.2 s in all: one for the press, ten equal steps of movement
    /// and one for the release. The last step lands exactly on toWorld.
    /// </summary>
    private static void Swipe(HeadlessGame g, float fromWorld, float toWorld)
    {
        var input = g.Input;
        input.PointerPosition = new Vec2(360, Y(fromWorld));
        input.PointerDown = true;
        input.PointerHeld = true;
        g.Scheduler.RunFor(Frame);
        // PointerDown marks only the frame of the press, while PointerHeld stays set; leaving it
        // set would look like a new press on each frame.
        input.PointerDown = false;
        for (int i = 1; i <= 10; i++)
        {
            input.PointerPosition = new Vec2(360, Y(fromWorld + (toWorld - fromWorld) * i / 10f));
            g.Scheduler.RunFor(Frame);
        }
        input.PointerHeld = false;
        g.Scheduler.RunFor(Frame);
    }

    [Fact]
    public void A_swipe_up_from_below_the_middle_opens_the_pay_table_and_a_swipe_down_closes_it()
    {
        var g = new HeadlessGame();
        Swipe(g, -0.9f, 0.1f);
        // Both flags are needed: MODO_INFO tells that the panel is open, and CAMBIAR_INFO clears
        // once it has stopped moving. The second swipe would be ignored during the slide.
        Assert.True(g.Scheduler.RunUntil(() => g.Balance.MODO_INFO && !g.Balance.CAMBIAR_INFO, 5));
        Assert.Equal("ABRIR", g.Root.LIGHTS.Gesture.info);
        Assert.Equal(1, g.Input.PressesCancelled);

        // This swipe starts well above the middle, so the rule that an opening swipe begins below
        // it does not apply to closing.
        Swipe(g, 2f, 1f);
        Assert.True(g.Scheduler.RunUntil(() => !g.Balance.MODO_INFO && !g.Balance.CAMBIAR_INFO, 5));
        Assert.Equal("CERRAR", g.Root.LIGHTS.Gesture.info);
    }

    [Theory]
    [InlineData(0.2f, 1.5f)]    // starts above the middle
    [InlineData(-0.9f, -0.3f)]  // too short
    [InlineData(-0.3f, -1.3f)]  // downwards while closed
    public void Swipes_that_do_not_qualify_leave_the_panel_closed(float from, float to)
    {
        var g = new HeadlessGame();
        Swipe(g, from, to);
        // Two seconds leave time for a wrongly accepted swipe to show up in the flags.
        g.Scheduler.RunFor(2);
        Assert.False(g.Balance.MODO_INFO);
        Assert.False(g.Balance.CAMBIAR_INFO);
        Assert.Equal(0, g.Input.PressesCancelled);
    }

    [Fact]
    public void Nothing_happens_while_the_panel_is_moving()
    {
        var g = new HeadlessGame();
        // This call opens the panel, so MODO_INFO becomes true without the gesture; the count of
        // zero cancelled presses is what shows that the swipe was ignored.
        g.Balance.INFO();
        Assert.True(g.Balance.CAMBIAR_INFO);
        Swipe(g, -0.9f, 0.5f); // the slide takes longer than the swipe
        Assert.True(g.Scheduler.RunUntil(() => !g.Balance.CAMBIAR_INFO, 5));
        Assert.True(g.Balance.MODO_INFO);
        Assert.Equal("", g.Root.LIGHTS.Gesture.info);
        Assert.Equal(0, g.Input.PressesCancelled);
    }
}
