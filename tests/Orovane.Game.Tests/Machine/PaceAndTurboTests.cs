/*
 * Checks that timed steps take the same time at different frame rates, and that turbo and a tapped
 * celebration change the pace but not the outcome. The reel tests go through Turn, which plays one
 * turn on a ReelRig and records when each reel began to stop and came to rest. The rest run a
 * GameContext or a whole HeadlessGame on a simulated scheduler and compare its GameTime. Turbo
 * lives in the preferences under TURBO, so tests set it there or work the switch and read it back.
 */
using Orovane.Game.Core;
using Orovane.Game.Economy;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Tests.Core;
using Orovane.Game.Tests.Economy;
using Orovane.Game.Tests.Reels;

namespace Orovane.Game.Tests.Machine;

/// <summary>Timed steps that keep their length at any frame rate, the celebration's tap, and turbo.</summary>
public class PaceAndTurboTests
{
    /// <summary>
    /// Rates below, at and above 60, the rate the step sizes are written for.
    /// </summary>
    public static TheoryData<double> FrameRates => new() { 20, 30, 60, 144 };

    /// <summary>Runs a turn at a frame rate; returns when each reel's stop began and when it rested.</summary>
    private static (double[] StopBegan, double[] Rested, double Ended) Turn(double fps, bool suspense, bool turbo = false)
    {
        var rig = new ReelRig();
        if (turbo) rig.Ctx.Prefs.SetBool("TURBO", true);
        var began = new double[3];
        // NaN marks a stop not yet seen, because 0 would be a valid time.
        Array.Fill(began, double.NaN);
        rig.Spin(suspense);
        rig.RunTurn(each: () =>
        {
            // The first frame on which a reel has its stop order, no longer spins and is not yet
            // at rest counts as the start of its stop; the NaN test keeps later frames from
            // overwriting it.
            for (int r = 0; r < 3; r++)
                if (double.IsNaN(began[r]) && rig[r].listo_stop && !rig[r].Girando && !rig[r].EnParada) began[r] = rig.Now;
        }, frame: 1 / fps);
        // Each turn, turbo or not, must end with the drawn middle row (cells 3 to 5) at the front
        // of the reels.
        for (int r = 0; r < 3; r++)
            Assert.Equal(FixedMachine.Picture(rig.Machine.Cells[r + 3]), rig[r].RT_REEL.Pictures[ReelRig.FrontSlot(rig[r].RT_REEL)!.Value]);
        return (began, rig.RestAt.Select(t => t!.Value).ToArray(), rig.Now);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_suspense_stop_and_the_normal_stop_last_as_long_as_at_60_frames_a_second(double fps)
    {
        var (began, rested, _) = Turn(fps, suspense: true);
        // Past the curve's end (1.1) by 0.078 (normal) or 0.006 (suspense) a sixtieth of a second,
        // on the first frame after it: 0.25 s and 3.07 s at 60 frames a second.
        double late = Math.Max(1 / fps, 1 / 60.0) + 1e-6;
        // 1.1 / 0.078 is 14.1 steps, or 0.235 s, and 1.1 / 0.006 is 183.3 steps, or 3.056 s. A
        // reel rests on the first whole step after that, hence 15 and 184 frames at 60. The
        // allowance never drops below a sixtieth, even at 144 frames a second.
        double normal = 1.1 / (0.06 * 1.3) / 60, suspenseStop = 1.1 / 0.006 / 60;
        Assert.InRange(rested[0] - began[0], normal, normal + late);
        Assert.InRange(rested[2] - began[2], suspenseStop, suspenseStop + late);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_pay_table_slide_lasts_0_7_seconds_and_ends_in_place_at_any_frame_rate(double fps)
    {
        var ctx = GameContext.Headless();
        var maquina = new CS_MAQUINA(ctx);
        var slide = ctx.Scheduler.Start(maquina.MOSTRARINFO());
        Assert.True(ctx.Scheduler.RunUntil(() => slide.IsDone, 3, 1 / fps));
        // 42 steps of a sixtieth make 0.7 s, and the slide may end up to one frame later: at 20
        // frames a second, by 0.75 s. The position is compared exactly, so the last step has to
        // land on the target and not past it.
        Assert.InRange(ctx.Scheduler.GameTime, 42 / 60.0 - 1e-6, 42 / 60.0 + 1 / fps + 1e-6);
        Assert.Equal(new Vec2(0, 740), maquina.GO_MAQUINA.Position);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Turbo_stops_the_reels_at_once_on_the_drawn_cells(double fps)
    {
        var (_, normal, normalEnd) = Turn(fps, suspense: false);
        var (_, quick, quickEnd) = Turn(fps, suspense: false, turbo: true);
        Assert.InRange(normal[2], 1.9, 2.15);
        // the quarter second before the orders, the spin-up, then a stop at the next mark
        Assert.InRange(quick[2], 0.5, 0.75);
        Assert.True(quickEnd < normalEnd - 1);
    }

    // The first start greets the player; the cabinet's keys wait until the greeting is closed.
    private static void CloseWelcome(HeadlessGame g)
    {
        // One notice may follow another, so this closes whatever is shown and lets half a second
        // pass, up to ten times.
        for (int i = 0; i < 10 && g.Carteles.MainShown is not null; i++)
        {
            g.Carteles.CERRAR();
            g.Scheduler.RunFor(0.5);
        }
        Assert.Null(g.Carteles.MainShown);
    }

    /// <summary>A game with the real celebrations; every spin wins the line at the given multiple.</summary>
    private static HeadlessGame CelebratingGame(float multiple, IPreferences? prefs = null)
    {
        // Setting Celebrations to null removes the recording double, so the game builds its own
        // winner screen, which these tests need for its timing and its tap.
        var g = new HeadlessGame(0, beforeStart: x => x.Maquina.Children = HeadlessGame.SymbolsPaying(multiple), prefs: prefs,
            services: (_, s) => s with { Celebrations = null });
        g.Prefs.SetLong("BALANCE", 100_000);
        g.ForceLine(4);
        return g;
    }

    [Theory]
    [InlineData(false, 0.5)]
    [InlineData(true, 0.25)]
    public void The_next_auto_spin_is_charged_only_once_the_backdrop_has_gone_and_the_pause_has_passed(bool turbo, double pause)
    {
        var g = CelebratingGame(5); // a big win each spin
        if (turbo) g.Prefs.SetBool("TURBO", true);
        var winner = g.Root.WINNER;
        double hidden = double.NaN, charged = double.NaN;
        bool wasShowing = false;
        // Both moments are sampled in the same late update, so their difference is off by one
        // frame at most. wasShowing is renewed only after the comparison, or the change from shown
        // to hidden would be missed.
        g.Scheduler.AddLateUpdate(() =>
        {
            if (wasShowing && !winner.Showing && double.IsNaN(hidden)) hidden = g.Scheduler.GameTime;
            wasShowing = winner.Showing;
            if (double.IsNaN(charged) && g.Prefs.GetInt("SPINES") == 2) charged = g.Scheduler.GameTime;
        });
        g.Balance.SPIN(true);
        Assert.True(g.Scheduler.RunUntil(() => !double.IsNaN(charged), 20));
        // Without this the series would go on charging spins.
        g.Balance.AUTO = false;

        // NaN would mean that the second spin was charged while the backdrop was still up, or that
        // it never showed.
        Assert.False(double.IsNaN(hidden));
        Assert.InRange(charged - hidden, pause - 1e-6, pause + 1 / 60.0 + 1e-6);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("space")]
    [InlineData("enter")]
    public void A_tap_on_a_mega_win_shows_the_total_at_once_and_the_win_is_paid_exactly_once(string how)
    {
        // A game left alone gives the balance to match, so the test needs no pay arithmetic of its
        // own.
        var untapped = CelebratingGame(12);
        untapped.Balance.SPIN(false);
        Assert.True(untapped.RunUntilIdle());
        long expected = untapped.Prefs.GetLong("BALANCE");

        var g = CelebratingGame(12);
        // Closing the greeting moves the clock, so the times below are compared as differences.
        CloseWelcome(g);
        var winner = g.Root.WINNER;
        g.Balance.SPIN(false);
        Assert.True(g.Scheduler.RunUntil(() => winner.Celebrating, 5));
        g.Scheduler.RunFor(0.3);
        long coins = 12 * g.Balance.BET_COINS;
        // The counter must still be running here; otherwise the tap would have nothing left to
        // skip.
        Assert.NotEqual(g.Master.NUMBER_INT(coins), winner.tx_MEGAWIN.Text);
        double tapped = g.Scheduler.GameTime;
        if (how == "click")
        {
            winner.TAP.SendPointerDown(0);
            winner.TAP.SendPointerUp(0);
        }
        else
        {
            var key = how == "space" ? GameKey.Spin : GameKey.BonusTake;
            // Events are cleared by hand after a frame, so that the press and the release are each
            // delivered once.
            g.Input.Events.Add(new KeyEvent(key, true));
            g.Scheduler.RunFor(1 / 60.0);
            g.Input.Events.Clear();
            g.Input.Events.Add(new KeyEvent(key, false));
            g.Scheduler.RunFor(1 / 60.0);
            g.Input.Events.Clear();
        }
        Assert.Equal(g.Master.NUMBER_INT(coins), winner.tx_MEGAWIN.Text);

        Assert.True(g.RunUntilIdle());
        // The 0.1 s of slack also covers the two frames that the key press and release take after
        // the time was noted.
        Assert.InRange(g.Scheduler.GameTime - tapped, CS_WINNER.SkipHold - 1e-6, CS_WINNER.SkipHold + 0.1);
        // The extra second lets the backdrop go, and a second payment arriving late would show in
        // the checks below.
        g.Scheduler.RunFor(1);
        Assert.False(winner.Showing);
        Assert.Equal(expected, g.Prefs.GetLong("BALANCE"));
        Assert.Equal(1, g.Log.Lines.Count(l => l.StartsWith("SPIN 1 PAID ", StringComparison.Ordinal)));
        Assert.Equal(1, g.Prefs.GetInt("SPINES")); // the key skipped; it started no spin
    }

    [Fact]
    public void Turbo_is_off_at_first_lit_by_its_button_or_the_F_key_and_remembered_across_a_restart()
    {
        using var file = new PlayerStoreFile();
        var first = new HeadlessGame(0, prefs: file.Open(new MemoryLog()));
        var turbo = first.Root.Scene.TURBO;
        Assert.False(turbo.On);
        Assert.Equal(0.5, first.Maquina.AutoPause);
        Assert.Equal(TurboSwitch.UnlitBolt, turbo.BOLT.Color);

        CloseWelcome(first);
        first.Input.Events.Add(new KeyEvent(GameKey.Turbo, true));
        first.Scheduler.RunFor(1 / 60.0);
        first.Input.Events.Clear();
        Assert.True(turbo.On);
        Assert.Equal(TurboSwitch.LitBolt, turbo.BOLT.Color);

        // Nothing shuts the first game down before the second opens the same store, so the choice
        // has to be saved when the switch changes.
        var second = new HeadlessGame(0, prefs: file.Open(new MemoryLog()));
        Assert.True(second.Root.Scene.TURBO.On);
        Assert.Equal(TurboSwitch.LitBolt, second.Root.Scene.TURBO.BOLT.Color);
        Assert.Equal(0.25, second.Maquina.AutoPause);

        // The second game switches turbo off with the button, so the third shows that off is
        // remembered as well as on.
        second.Root.Scene.TURBO.BUTTON.SendPointerDown(0);
        second.Root.Scene.TURBO.BUTTON.SendPointerUp(0);
        var third = new HeadlessGame(0, prefs: file.Open(new MemoryLog()));
        Assert.False(third.Root.Scene.TURBO.On);
    }
}
