/*
 * Plays the game headless on a manual clock, feeding made-up pointer positions through the same
 * two receivers on each frame: the router, which presses controls, and the input state, which the
 * game reads. Rig starts the game and clears its opening popups, and Drag turns a gesture into
 * single frames. The tests then check that a still press clicks, while a swipe opens the pay table
 * and cancels the press beneath it.
 */
using Orovane.Desktop.App;
using Orovane.Desktop.Input;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Desktop.Tests;

/// <summary>The whole game with the window's pointer path: the router for controls, the pointer state for the swipe.</summary>
public class SwipeInputTests
{
    private sealed class Rig
    {
        public readonly GameRoot Game;
        public readonly DesktopInput Input = new();
        public readonly PointerRouter Router;
        /// <summary>
        /// Last frame's button state; comparing it with the current one tells a press from a move
        /// and a release.
        /// </summary>
        private bool _held;

        public Rig()
        {
            var ctx = GameContext.Headless(clock: new ManualClock());
            Game = GameRoot.Create(ctx, 0, new GameServices { Input = Input });
            Router = new PointerRouter(Game.Canvas);
            Game.Start();
            // The first start's popups, answered like a player.
            var spin = Game.Scene.SPIN;
            // Needs 60 quiet frames in a row, one second of game time, because another popup may
            // follow the last; anything open resets the count. The 3000-frame cap (50 seconds)
            // ends the loop without failing, so the tests check for themselves that their button
            // is on top.
            for (int quiet = 0, i = 0; quiet < 60 && i < 3000; i++)
            {
                bool open = Game.AnswerPopup() || !ReferenceEquals(HitTest.TopControlAt(Game.Canvas, spin.WorldPosition), spin);
                quiet = open ? 0 : quiet + 1;
                Frame();
            }
        }

        // One window frame: a pending cancel first, then the pointer to the router and the game.
        public void Frame(Vec2? pointer = null, bool held = false)
        {
            if (Input.TakeCancel()) Router.Cancel(0);
            Input.BeginFrame();
            if (pointer is { } p)
            {
                if (held && !_held) Router.Down(0, p);
                else if (held) Router.Move(0, p);
                else if (_held) Router.Up(0, p);
                Input.SetPointer(p, held && !_held, held);
            }
            // Updated only after the router and the input have used the old value, or no press or
            // release would be seen.
            _held = held;
            Game.Context.Scheduler.RunFor(1.0 / 60);
        }

        public void Drag(Vec2 from, Vec2 to)
        {
            // One press, twelve moves and a release make 14 frames, about 0.23 seconds; a 220-unit
            // swipe advances some 18 units per move.
            Frame(from, held: true);
            for (int i = 1; i <= 12; i++) Frame(Vec2.Lerp(from, to, i / 12f), held: true);
            Frame(to, held: false);
        }

        public static Vec2 Canvas(Button b) => b.WorldPosition;
    }

    [Fact]
    public void A_press_that_does_not_move_still_clicks_its_button()
    {
        var rig = new Rig();
        int bet = rig.Game.BALANCE.BET;
        var plus = Rig.Canvas(rig.Game.Scene.BET_PLUS);
        Assert.Same(rig.Game.Scene.BET_PLUS, HitTest.TopControlAt(rig.Game.Canvas, plus));
        rig.Drag(plus, plus);
        rig.Frame();
        Assert.Equal(bet + 1, rig.Game.BALANCE.BET);
        Assert.False(rig.Game.BALANCE.MODO_INFO);
    }

    [Fact]
    public void A_swipe_up_from_the_spin_button_opens_the_pay_table_without_spinning()
    {
        var rig = new Rig();
        long balance = rig.Game.Context.Prefs.GetLong(StoreKeys.BALANCE);
        var spin = Rig.Canvas(rig.Game.Scene.SPIN);
        Assert.Same(rig.Game.Scene.SPIN, HitTest.TopControlAt(rig.Game.Canvas, spin));
        // Y grows downwards, so subtracting 220 moves the pointer up.
        rig.Drag(spin, spin - new Vec2(0, 220));
        Assert.True(rig.Game.Context.Scheduler.RunUntil(() => rig.Game.BALANCE.MODO_INFO && !rig.Game.BALANCE.CAMBIAR_INFO, 5));
        Assert.False(rig.Game.MAQUINA.ENJUEGO);
        Assert.False(rig.Game.Scene.SPIN.Pressed);
        Assert.False(rig.Game.SPIN_LONGPRESS.isDown);
        // An unchanged stored balance shows that no bet was taken.
        Assert.Equal(balance, rig.Game.Context.Prefs.GetLong(StoreKeys.BALANCE));
        rig.Game.Context.Scheduler.RunFor(2);
        Assert.False(rig.Game.MAQUINA.ENJUEGO); // no long press fired later either
    }
}
