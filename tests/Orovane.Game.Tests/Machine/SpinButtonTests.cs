/*
 * Checks the spin button's short and long presses, its faces and its modes. The Fixture counts the
 * two callbacks and moves a headless scheduler in steps of 0.01 s between pointer down and pointer
 * up, so a long press can fire while the finger is still down.
 */
using Orovane.Game.Core;
using Orovane.Game.Machine;

namespace Orovane.Game.Tests.Machine;

public class SpinButtonTests
{
    private sealed class Fixture
    {
        public readonly GameContext Ctx = GameContext.Headless();
        public readonly CS_SPIN_LONGPRESS Button;
        public int Shorts, Longs;

        public Fixture()
        {
            Button = new CS_SPIN_LONGPRESS(Ctx) { clic_short = () => Shorts++, clic_long = () => Longs++ };
            // Start has to run before the first press; each test gets its own started button.
            Button.Start();
        }

        public void Hold(double seconds, int pointer = 0)
        {
            Button.PointerDown(pointer);
            Ctx.Scheduler.RunFor(seconds, 0.01);
            Button.PointerUp(pointer);
        }
    }

    [Fact]
    public void A_press_of_exactly_one_second_is_short()
    {
        var f = new Fixture();
        f.Hold(1.0);
        // The long action needs more than one second, so the limit itself still counts as short.
        // The short press then leaves the button in STOP.
        Assert.Equal((1, 0), (f.Shorts, f.Longs));
        Assert.Equal("STOP", f.Button.MODO);
        Assert.Equal(f.Button.IM_STOP, f.Button.buton.Picture);
    }

    [Fact]
    public void Holding_three_seconds_fires_the_long_action_once_and_nothing_on_release()
    {
        var f = new Fixture();
        f.Button.PointerDown(0);
        f.Ctx.Scheduler.RunFor(1.1, 0.01);
        // The action fires during the hold, before any release; the rest of the three seconds and
        // the release must add nothing.
        Assert.Equal(1, f.Longs);
        Assert.Equal(f.Button.IM_AUTO, f.Button.buton.Picture);
        f.Ctx.Scheduler.RunFor(1.9, 0.01);
        f.Button.PointerUp(0);
        Assert.Equal((0, 1), (f.Shorts, f.Longs));
    }

    [Fact]
    public void Long_press_goes_by_real_time_even_when_the_game_is_paused()
    {
        var f = new Fixture();
        // At scale 0 game time stands still, so only a real-time clock can reach the limit.
        f.Ctx.Scheduler.TimeScale = 0;
        f.Button.PointerDown(0);
        f.Ctx.Scheduler.RunFor(1.2, 0.01);
        Assert.Equal(1, f.Longs);
    }

    [Fact]
    public void A_second_finger_does_nothing()
    {
        var f = new Fixture();
        f.Hold(0.2, pointer: 1);
        // Pointer 1 is ignored for a short hold and a long one alike, and the face does not change
        // either.
        f.Hold(1.5, pointer: 1);
        Assert.Equal((0, 0), (f.Shorts, f.Longs));
        Assert.Equal(f.Button.IM_NORMAL, f.Button.buton.Picture);
    }

    [Fact]
    public void Press_faces_and_mode_changes()
    {
        var f = new Fixture();
        f.Button.PointerDown(0);
        Assert.Equal(f.Button.IM_PRESS, f.Button.buton.Picture);
        f.Button.PointerUp(0);
        f.Button.PointerDown(0);
        // The first release moved the button from NORMAL to STOP, so the same press now shows the
        // pressed face of STOP.
        Assert.Equal(f.Button.IM_STOP_PRESS, f.Button.buton.Picture);
        f.Button.PointerUp(0);
        f.Button.CAMBIAR_BOTON("STOP");
        Assert.Equal("STOP", f.Button.MODO);
        f.Button.CAMBIAR_BOTON("NORMAL");
        Assert.Equal(("NORMAL", f.Button.IM_NORMAL), (f.Button.MODO, f.Button.buton.Picture));
    }
}
