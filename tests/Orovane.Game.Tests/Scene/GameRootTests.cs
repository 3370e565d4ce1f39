/*
 * Plays the composed game from key presses to stored results: theme start-up, spins, auto-spin,
 * bet keys, popups, win lines and the demo. Rig holds the clock, the input and the game root, and
 * its Run loop drives them: it advances the clock, lets the root handle one frame, then drops the
 * key events. Most tests call Settle first, because the first start opens popups and keys do
 * nothing under one. Results are read from the preferences (SPINES, BET, BALANCE) and from the
 * root's own subsystems.
 */
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tests.Scene;

// The whole game as the window runs it, headless: one composition root, real subsystems, the
// in-memory store and the virtual clock. Keys come through the same input the window fills.
public class GameRootTests
{
    private sealed class Rig
    {
        public readonly ManualClock Clock = new();
        public readonly ManualInput Input = new();
        public readonly GameContext Ctx;
        public readonly GameRoot G;

        public Rig(int theme = 0, int seed = 7)
        {
            Ctx = GameContext.Headless(clock: Clock, seed: seed);
            G = GameRoot.Create(Ctx, theme, Input);
            G.Start();
        }

        public IPreferences Prefs => Ctx.Prefs;

        /// <summary>Frames of 1/60 s; key events last one frame, as the window delivers them.</summary>
        public void Run(double seconds)
        {
            double left = seconds;
            // The tolerance absorbs rounding left by repeated subtraction, which would otherwise
            // add one tiny extra frame. Run(0.25) gives 15 frames; a real remainder shorter than a
            // sixtieth still gets its own short frame.
            while (left > 1e-9)
            {
                double step = Math.Min(1.0 / 60.0, left);
                Clock.Advance(step);
                G.Frame();
                // Cleared only after the frame has read them. Left in place, a single key down
                // would be delivered again on each following frame.
                Input.Events.Clear();
                left -= step;
            }
        }

        /// <summary>
        /// Queues the event and runs the one frame that delivers it, so a tap takes two frames and
        /// a hold is a down, a Run and an up.
        /// </summary>
        public void Key(GameKey key, bool down)
        {
            Input.Events.Add(new KeyEvent(key, down));
            Run(1.0 / 60.0);
        }

        public void Tap(GameKey key)
        {
            Key(key, true);
            Key(key, false);
        }

        /// <summary>Answers the first start's popups as a player would, until the cabinet is free.</summary>
        public void Settle()
        {
            // 80 rounds of 0.25 s give popups 20 s to appear and be answered one after another.
            // The closing assert stops a test whose cabinet is still covered.
            for (int i = 0; i < 80; i++)
            {
                Run(0.25);
                G.AnswerPopup();
            }
            Run(2);
            Assert.Null(G.CARTELES.MainShown);
        }

        public int Spins => Prefs.GetInt("SPINES");
        public int Bet => Prefs.GetInt("BET");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_theme_builds_a_cabinet_that_starts_and_pays_the_welcome_gift(int theme)
    {
        var r = new Rig(theme);
        var tree = r.G.Canvas.Descendants().ToList();
        Assert.Contains(r.G.Scene.SPIN, tree);
        Assert.Contains(r.G.Scene.BET_PLUS, tree);
        Assert.Contains(r.G.Scene.TX_BALANCE, tree);
        Assert.Equal(ThemeTable.Rows[theme].Name.ToUpperInvariant(), r.G.Scene.Title.Text);
        Assert.Equal(5, r.G.Scene.WinLines.Count);

        r.Settle();
        Assert.Equal(5000, r.Prefs.GetLong("BALANCE"));
        // The stored number and the label are checked apart: the label must show the same 5000
        // with its thousands separator.
        Assert.Equal("5,000", r.G.Scene.TX_BALANCE.Text);
    }

    [Fact]
    public void Space_tapped_spins_once_and_held_starts_auto_spin()
    {
        var r = new Rig();
        r.Settle();

        r.Tap(GameKey.Spin);
        r.Run(6);
        Assert.Equal(1, r.Spins);
        Assert.False(r.G.BALANCE.AUTO);

        r.Key(GameKey.Spin, true);
        // Longer than the one-second hold that turns a press into auto-spin.
        r.Run(1.5);
        r.Key(GameKey.Spin, false);
        Assert.True(r.G.BALANCE.AUTO);
        r.Run(15);
        // The count includes the tapped spin, so 3 means at least two automatic ones, and the
        // message subtracts that first spin.
        Assert.True(r.Spins >= 3, $"auto-spin played {r.Spins - 1} spins in 15 s");
    }

    [Fact]
    public void A_repeated_key_down_counts_as_one_finger()
    {
        var r = new Rig();
        r.Settle();
        // a key repeat sends more downs than ups: one spin, and no auto-spin when it is let go
        r.Input.Events.Add(new KeyEvent(GameKey.Spin, true));
        // Both downs arrive in the same frame and only one up follows, so a plain count of downs
        // and ups would leave a finger on the button.
        r.Input.Events.Add(new KeyEvent(GameKey.Spin, true));
        r.Run(1.0 / 60.0);
        r.Key(GameKey.Spin, false);
        r.Run(6);
        Assert.Equal(1, r.Spins);
        Assert.False(r.G.BALANCE.AUTO);
    }

    [Fact]
    public void Bet_keys_and_the_info_key_work_the_cabinet_buttons()
    {
        var r = new Rig();
        r.Settle();
        int start = r.Bet;

        r.Tap(GameKey.BetUp);
        Assert.Equal(start + 1, r.Bet);
        r.Tap(GameKey.BetDown);
        r.Tap(GameKey.BetDown);
        // One step up and two down end one below the start. From 0 the bet goes to 1, 0 and then
        // 24.
        Assert.Equal(start == 0 ? 24 : start - 1, r.Bet); // the ladder wraps below its first step

        r.Tap(GameKey.BetMax);
        Assert.Equal(r.G.BALANCE.HighestAffordableBet(), r.Bet);

        r.Tap(GameKey.Info);
        r.Run(1);
        Assert.True(r.G.BALANCE.MODO_INFO);
        r.Tap(GameKey.Info);
        r.Run(1);
        Assert.False(r.G.BALANCE.MODO_INFO);
    }

    [Fact]
    public void Keys_do_nothing_while_a_popup_is_over_the_cabinet()
    {
        var r = new Rig();
        r.Settle();
        int bet = r.Bet;
        r.G.CARTELES.MOSTRAR("MENU");
        r.Run(0.5);
        Assert.Equal("MENU", r.G.CARTELES.MainShown);

        r.Tap(GameKey.BetUp);
        r.Tap(GameKey.Info);
        r.Key(GameKey.Spin, true);
        r.Run(2);
        r.Key(GameKey.Spin, false);
        // The extra seconds give a spin that was merely delayed by the popup time to show up in
        // the count.
        r.Run(5);

        Assert.Equal(bet, r.Bet);
        Assert.False(r.G.BALANCE.MODO_INFO);
        Assert.Equal(0, r.Spins);
        Assert.False(r.G.BALANCE.AUTO);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Win_lines_light_only_while_the_reels_rest(int theme)
    {
        var r = new Rig(theme, seed: 3);
        r.Settle();
        r.Key(GameKey.Spin, true);
        r.Run(1.5);
        r.Key(GameKey.Spin, false);

        int litFrames = 0;
        // 60 * 90 frames are 90 s of auto-spin, looked at after each frame so that a line lit for
        // a single frame is caught.
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            r.Run(1.0 / 60.0);
            var lit = r.G.Scene.WinLines.Where(l => l.Visible).ToList();
            if (lit.Count == 0) continue;
            litFrames++;
            Assert.True(r.G.REELS.PARADOS, "a win line is lit while the reels turn");
            Assert.True(theme == 1 || lit.All(l => l == r.G.Scene.WinLines[0]), "a one-line cabinet lit another line");
        }
        // Frames without a lit line are skipped above, so without this check a game that lights
        // nothing would pass.
        Assert.True(litFrames > 0, "no spin of the series lit a line");
        Assert.True(r.Spins >= 10);
    }

    [Fact]
    public void The_demo_on_a_first_start_collects_the_welcome_gift_and_spins_through_the_popups()
    {
        var r = new Rig();
        // Settle is left out on purpose of this case: the demo has to get through the first-start
        // popups by itself.
        r.G.StartDemo();
        r.Run(12);
        Assert.True(r.G.BALANCE.AUTO);
        Assert.True(r.Spins >= 2, $"{r.Spins} spins");
        Assert.True(r.Prefs.GetLong("BALANCE") > 0, "the welcome gift was not collected");
    }

    [Fact]
    public void The_demo_holds_the_spin_button_into_auto_spin_after_a_second()
    {
        var r = new Rig();
        r.Settle();
        r.G.StartDemo();
        // 0.8 s is still short of the one-second hold, and the 0.5 s that follow bring the total
        // to 1.3 s, past it.
        r.Run(0.8);
        Assert.False(r.G.BALANCE.AUTO);
        Assert.Equal(0, r.Spins);
        r.Run(0.5);
        Assert.True(r.G.BALANCE.AUTO);
        r.Run(10);
        Assert.True(r.Spins >= 2);
        Assert.False(r.G.SPIN_LONGPRESS.isDown); // the finger was lifted
    }
}
