/*
 * Checks how the spin button turns a press into a short or a long spin order, and which face it
 * shows along the way. The constructor wires the button to a stub balance that notes each order
 * with its real time, and to a recorder for its sounds. A test sends pointer events to buton, runs
 * the scheduler so that press time passes, then reads the noted orders, Face and MODO. xUnit
 * builds a new instance per test case, so neither orders nor clock carry over.
 */
using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Reels;

public class SpinButtonTests
{
    private readonly ManualClock _clock = new();
    private readonly GameContext _ctx;
    private readonly CS_SPIN_LONGPRESS _button;
    private readonly SoundRecorder _sound;
    private readonly List<(string What, double At)> _fired = new();

    public SpinButtonTests()
    {
        _ctx = GameContext.Headless(clock: _clock);
        _sound = new SoundRecorder(_ctx.Scheduler);
        // The flag tells the two orders apart: true is noted as long, false as short. Real time is
        // stored because one case sets TimeScale to 0, where game time could not show the wait.
        _button = new CS_SPIN_LONGPRESS(_ctx)
        {
            SOUND = _sound,
            BALANCE = new BalanceStub { OnSpin = auto => _fired.Add((auto ? "long" : "short", _ctx.Scheduler.RealTime)) },
        };
        _ctx.Scheduler.RunFor(5, 0.25); // well into the run, so press times are not near zero
    }

    private Scheduler S => _ctx.Scheduler;

    [Theory]
    [InlineData(1.0, 0.25)] // frames that add up to exactly one second
    [InlineData(1.0, 1.0 / 60)] // sixty frames of a sixtieth, whose sum is a hair off
    [InlineData(0.1, 1.0 / 60)]
    public void A_press_of_at_most_one_second_is_short_and_shows_the_stop_face(double hold, double frame)
    {
        S.RunFor(1, 0.25);
        _button.buton.SendPointerDown(0);
        Assert.Equal(_button.IM_PRESS, _button.Face);
        S.RunFor(hold, frame);
        _button.buton.SendPointerUp(0);

        // The release fires the order before SendPointerUp returns: no frame runs in between, so
        // the noted time equals RealTime exactly.
        Assert.Equal([("short", S.RealTime)], _fired);
        Assert.Equal(_button.IM_STOP, _button.Face);
        Assert.Equal("STOP", _button.MODO);
        Assert.Equal(1, _sound.Count("clic_down"));

        // Pressed again in the stop face, it shows the stop-pressed face; the spin's end returns it to idle.
        _button.buton.SendPointerDown(0);
        Assert.Equal(_button.IM_STOP_PRESS, _button.Face);
        _button.buton.SendPointerUp(0);
        _button.CAMBIAR_BOTON("STOP");
        Assert.Equal(_button.IM_STOP, _button.Face);
        _button.CAMBIAR_BOTON("NORMAL");
        Assert.Equal(_button.IM_NORMAL, _button.Face);
        Assert.Equal("NORMAL", _button.MODO);
    }

    /// <summary>Press timing runs on real time: a slowed or paused game clock does not stretch it.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_three_second_hold_fires_the_long_action_once_after_a_second_and_nothing_on_release(float timeScale)
    {
        S.TimeScale = timeScale;
        _button.buton.SendPointerDown(0);
        double down = S.RealTime;
        S.RunFor(3);
        Assert.Equal(_button.IM_AUTO, _button.Face);
        _button.buton.SendPointerUp(0);
        S.RunFor(1);

        var only = Assert.Single(_fired);
        Assert.Equal("long", only.What);
        // The order comes on a frame, not at the exact second, so it may be late by up to 1.5 / 60
        // = 0.025 s.
        Assert.InRange(only.At - down, 1.0, 1.0 + 1.5 / 60);
        Assert.Equal(_button.IM_AUTO, _button.Face);
        Assert.Equal("NORMAL", _button.MODO);
    }

    [Fact]
    public void A_second_finger_does_nothing()
    {
        // Pointer 1 tries both a hold well past the second and a quick tap, so neither path may
        // react to it.
        _button.buton.SendPointerDown(1);
        S.RunFor(3);
        _button.buton.SendPointerUp(1);
        _button.buton.SendPointerDown(1);
        S.RunFor(0.2);
        _button.buton.SendPointerUp(1);

        Assert.Empty(_fired);
        Assert.Empty(_sound.Played);
        Assert.Equal(_button.IM_NORMAL, _button.Face);
        Assert.False(_button.isDown);
    }

    [Fact]
    public void A_scene_button_put_in_place_of_the_default_one_takes_the_presses_and_the_face()
    {
        var old = _button.buton;
        var scene = new Button("SPIN", "anything");
        _button.buton = scene;
        // No frame has run since the assignment, so setting buton must itself hand over the
        // current face.
        Assert.Equal(_button.IM_NORMAL, scene.Picture);

        old.SendPointerDown(0);
        old.SendPointerUp(0);
        Assert.Empty(_fired);

        scene.SendPointerDown(0);
        S.RunFor(0.2);
        scene.SendPointerUp(0);
        Assert.Equal("short", Assert.Single(_fired).What);
        Assert.Equal(_button.IM_STOP, scene.Picture);
    }
}
