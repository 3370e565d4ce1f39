/*
 * Plays the daily wheel through a WheelGame harness, from opening and idle turning to the spin,
 * the payment and the two paid cursors. Time moves only when the scheduler is run, so a test can
 * stop between the draw, the wheel coming to rest and the credit, and look at the state there.
 * Open, Press, Pay and Spin drive the game as a player would, while a few tests call the wheel's
 * own methods directly. Amounts are checked against the wheel's Prizes, using the offsets of two
 * segments either side of the winner.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Wheel;

namespace Orovane.Game.Tests.Wheel;

public class WheelSpinTests
{
    [Fact]
    public void The_opening_ends_with_the_wheel_turning_and_waiting_for_the_spin()
    {
        var g = new WheelGame();
        var w = g.Wheel;
        // The asserts that follow come before the scheduler runs, so they describe what the
        // routine's very first step must already have done.
        var opening = g.Scheduler.Start(w.JUGAR_DIARIO(), "JUGAR_DIARIO");
        Assert.True(w.EN_RULETA);
        Assert.True(w.PENDIENTE, "an opened wheel is kept from its first step");
        Assert.False(w.ESPERANDO_SPIN);
        Assert.True(g.Scheduler.RunUntil(() => opening.IsDone, 10));

        Assert.True(w.ESPERANDO_SPIN);
        Assert.True(w.SPIN.Interactable);
        Assert.False(w.Spinning);
        Assert.Equal(WheelOpening.NotDrawn, w.Ganador);
        Assert.Equal([true], g.Sound.Music);
        Assert.Contains(("whoosh", 0.75f), g.Sound.Played);
        // The side cursors rest on the rim, at 130 and 50 degrees from the wheel's centre.
        foreach (var (cursor, degrees) in new[] { (w.MY_CURSOR[0], 130.0), (w.MY_CURSOR[2], 50.0) })
        {
            // Y grows downwards on the canvas, so it is negated below to get the usual
            // counter-clockwise angle.
            var d = cursor.WorldPosition - w.RULETA_ALL.WorldPosition;
            Assert.Equal(degrees, Math.Atan2(-d.Y, d.X) * 180 / Math.PI, 0.5);
        }

        // A second opening while one is up leaves it as it stands.
        var again = g.Scheduler.Start(w.JUGAR_DIARIO(), "JUGAR_DIARIO");
        // The second routine ends at once, without a wait, and must not reset the first one's
        // state.
        Assert.True(again.IsDone);
        Assert.True(w.ESPERANDO_SPIN);

        // It turns a degree clockwise per step while it waits.
        float before = w.Grados;
        g.Scheduler.RunFor(1);
        // One degree a step at 60 steps a second makes about 60 degrees. The clockwise turn lowers
        // Grados, and Rotation carries the opposite sign.
        Assert.InRange(before - w.Grados, 55, 65);
        Assert.Equal(-w.Grados, w.RULETA_ALL.Rotation);
    }

    [Fact]
    public void Whole_spins_rest_on_the_drawn_segment_with_the_cursors_on_theirs()
    {
        var g = new WheelGame(seed: 5);
        var w = g.Wheel;
        var seen = new HashSet<int>();
        for (int run = 0; run < 6; run++)
        {
            long before = g.Balance;
            g.Open();
            g.Scheduler.RunFor(0.37 * run); // a different idle angle each time
            g.Press(w.SPIN);
            // Read before the scheduler moves again, since the resting angle depends on where the
            // spin starts.
            float start = w.Grados;
            // The winning segment takes the lit material once the wheel has stopped, which is
            // before the prize is paid.
            Assert.True(g.Scheduler.RunUntil(() => w.ASPAS[w.Ganador].Material == w.ILUMINADO, 10));

            int won = w.Ganador;
            seen.Add(won);
            float rest = w.RULETA_ALL.Rotation;
            // FinalAngle gives the same result for the same start and segment, so calling it here
            // reproduces the angle the spin aimed for.
            Assert.Equal(WheelPrizes.FinalAngle(start, won), -rest);
            Assert.Equal(((20f * won) % 360f + 360f) % 360f, ((rest % 360f) + 360f) % 360f, 3);
            Assert.Equal(won, g.SegmentAt(90));
            // Segments are 20 degrees wide and the main cursor is at 90, so the cursor at 130
            // reads two segments on. The one at 50 reads two back, written as + 16 to avoid a
            // negative remainder.
            Assert.Equal((won + 2) % 18, g.SegmentAt(130));
            Assert.Equal((won + 16) % 18, g.SegmentAt(50));

            Assert.True(g.Scheduler.RunUntil(() => !w.Spinning, 20));
            long prize = w.Prizes.P(won);
            Assert.Equal(before + prize, g.Balance);
            Assert.Equal(Label.CoinTag + CS_DIARIO.NUMBER(prize), w.Text_win_x1.Text);
            Assert.True(g.Log.Contains("GANAS CURSOR " + CS_DIARIO.NUMBER(prize)));
            Assert.False(w.BONUS_DIARIO.Visible);
            Assert.False(w.PENDIENTE);
        }
        // A wheel stuck on one segment would pass the checks in the loop, so the runs must land on
        // at least two.
        Assert.True(seen.Count > 1);
        Assert.Equal(Enumerable.Repeat("DIARY", 6), g.Server.Reminders);
        Assert.Equal(6, g.Winner.Shown.Count(s => s.Kind == "BONUS_WIN"));
        // Music starts with each opening and stops again before the next.
        Assert.Equal([true, false, true, false, true, false, true, false, true, false, true, false], g.Sound.Music);
    }

    [Fact]
    public void The_spin_eases_out_ticking_every_fifteen_degrees_louder_as_it_goes()
    {
        var g = new WheelGame();
        var w = g.Wheel;
        g.Open();
        // Sounds from the opening are counted here and skipped later, leaving only those of the
        // spin.
        int heard = g.Sound.Played.Count;
        g.Press(w.SPIN);
        float start = w.Grados;
        var angles = new List<float>();
        // Ganador can be negative before a draw, so the index is clamped to keep the lookup in
        // range.
        while (w.ASPAS[Math.Max(0, w.Ganador)].Material != w.ILUMINADO)
        {
            angles.Add(-w.RULETA_ALL.Rotation);
            // One scheduler step per sample, which lets the sample count divided by 60 stand for
            // seconds below.
            g.Scheduler.RunFor(1.0 / 60);
        }
        float final = -w.RULETA_ALL.Rotation;
        var played = g.Sound.Played.Skip(heard).ToList();
        Assert.Equal(["ruleta_spin", "suspense", "ruleta"], played.Take(3).Select(p => p.Id));
        Assert.Equal(0.6f, played[1].Volume);

        // About 4.4 seconds, never backwards, fastest at the start and crawling at the end.
        Assert.InRange(angles.Count / 60.0, 4.2, 4.6);
        var steps = angles.Zip(angles.Skip(1), (a, b) => a - b).ToList();
        Assert.All(steps, s => Assert.True(s >= 0));
        // The mean of the first ten steps must be over ten times that of the last thirty, which a
        // constant or gently slowing spin would fail.
        Assert.True(steps.Take(10).Average() > 10 * steps.TakeLast(30).Average());

        // The three sounds checked above are left out. A travel of 1080 degrees has room for 72
        // ticks, of which at least 51 must be heard.
        var ticks = played.Skip(3).Where(p => p.Id == "ruleta").ToList();
        // At most one tick a step, so the fast first turns tick a little less often.
        Assert.InRange(ticks.Count, (start - final) / 15 * 0.7, (start - final) / 15 + 1);
        Assert.True(ticks[^1].Volume > ticks[0].Volume);
        Assert.InRange(ticks[^1].Volume, 0.3f, 0.61f);
    }

    [Fact]
    public void The_prize_is_credited_only_once_the_centre_piece_has_left()
    {
        var g = new WheelGame();
        var w = g.Wheel;
        g.Open();
        long before = g.Balance;
        g.Press(w.SPIN);
        // The win is announced while the balance is still untouched, and the credit follows only
        // after the centre piece has slid away.
        Assert.True(g.Scheduler.RunUntil(() => g.Winner.Shown.Count > 0, 10));
        Assert.Equal(("BONUS_WIN", w.premio_ganado), g.Winner.Shown[0]);
        Assert.True(w.EN_RULETA);
        Assert.Equal(before, g.Balance);
        Assert.Equal(0f, w.CENTRO.Position.X, 1);

        int steps = 0;
        while (w.EN_RULETA)
        {
            // Checked before each step, so a credit made while the wheel is still up fails at
            // once.
            Assert.Equal(before, g.Balance);
            g.Scheduler.RunFor(1.0 / 60);
            steps++;
        }
        // About a third of a second at 60 steps a second.
        Assert.InRange(steps, 19, 23);
        Assert.Equal(before + w.premio_ganado, g.Balance);
        // The position is the piece's centre, so half its width is added to bring its left edge
        // past 720 as well.
        Assert.True(w.CENTRO.WorldPosition.X > 720 + w.CENTRO.Size.X / 2, "the centre piece is off the canvas");
    }

    [Fact]
    public void Presses_while_a_cell_swings_in_or_a_spin_runs_do_nothing()
    {
        var g = new WheelGame();
        var w = g.Wheel;
        g.Open();
        // The x10 bought, its cell swings in.
        g.Press(w.COMPRA_X10);
        g.Pay();
        Assert.True(w.ANIMANDO);
        // Calling the method directly tests its own guard, whatever state the button is in.
        w.GIRO_SPIN_BOTON();
        Assert.False(w.Spinning);
        Assert.True(w.GIROCONTINUO);

        Assert.True(g.Scheduler.RunUntil(() => !w.ANIMANDO, 5));
        w.GIRO_SPIN_BOTON();
        Assert.True(w.Spinning);
        int won = w.Ganador;
        g.Scheduler.RunFor(1);
        w.GIRO_SPIN_BOTON();
        g.Press(w.SPIN);
        Assert.True(g.Scheduler.RunUntil(() => !w.Spinning, 20));
        Assert.Equal(won, w.Ganador);
        // One segment line and one paid line show that the extra presses neither drew again nor
        // paid again.
        Assert.Single(g.Log.Lines, l => l.Contains("DAILY WHEEL SEGMENT", StringComparison.Ordinal));
        Assert.Single(g.Log.Lines, l => l.Contains("DAILY WHEEL PAID", StringComparison.Ordinal));
    }

    [Fact]
    public void The_x2_is_reported_once_raises_the_purchases_by_ten_and_pays_at_every_later_opening()
    {
        var g = new WheelGame();
        var w = g.Wheel;
        g.Open();
        Assert.Equal("x2 $9.99", w.COMPRA_X2_TX.Text);
        int buy = g.Prefs.GetInt(StoreKeys.BUY);
        g.Press(w.COMPRA_X2);
        Assert.True(g.Store.SheetOpen);
        Assert.Equal("tamrin4_roulette_x2", w.ProductX2);
        Assert.Equal(w.ProductX2, g.Pay().ProductId);
        Assert.True(w.CELDA_X2.Visible);
        Assert.False(w.BOTON_X2.Visible);
        Assert.True(g.Prefs.GetBool(StoreKeys.SPIN_X2));
        Assert.Equal(buy + 10, g.Prefs.GetInt(StoreKeys.BUY));
        Assert.True(g.Log.Contains("COMPRA CON TIENDA_roulette_x2"));
        Assert.True(g.Scheduler.RunUntil(() => !w.ANIMANDO, 5));
        Assert.Equal(0f, w.CELDA_X2.Rotation, 3);

        // Delivered again (a second transaction): counted again, not reported again.
        w.TIENDA_roulette_x2();
        Assert.Equal(buy + 20, g.Prefs.GetInt(StoreKeys.BUY));
        Assert.Equal(["RULETA_X2 10 0 nada 0"], g.Server.Reports);

        for (int run = 0; run < 2; run++)
        {
            // The first round uses the wheel already open. The second opens a new one to show that
            // the x2 was kept.
            if (run > 0)
            {
                g.Open();
                Assert.True(w.CELDA_X2.Visible);
                Assert.False(w.BOTON_X2.Visible);
            }
            g.Scheduler.RunUntil(() => !w.ANIMANDO, 5);
            long before = g.Balance;
            g.Spin();
            // The x2 was delivered twice, yet its segment is still paid at twice its value and not
            // four times.
            long total = w.Prizes.P(w.Ganador) + 2 * w.Prizes.P((w.Ganador + 2) % 18);
            Assert.Equal(before + total, g.Balance);
            // The label shows the main cursor's prize alone, and the cursor's extra appears in the
            // log line.
            Assert.Equal(Label.CoinTag + CS_DIARIO.NUMBER(w.Prizes.P(w.Ganador)), w.Text_win_x1.Text);
            Assert.True(g.Log.Contains("GANAS CURSOR X2 " + CS_DIARIO.NUMBER(total - w.Prizes.P(w.Ganador))));
        }
    }

    [Fact]
    public void The_x10_pays_on_the_opening_it_was_bought_in_only()
    {
        var g = new WheelGame();
        var w = g.Wheel;
        g.Open();
        int buy = g.Prefs.GetInt(StoreKeys.BUY);
        g.Press(w.COMPRA_X10);
        g.Pay();
        Assert.True(w.SPIN_X10);
        Assert.False(w.BOTON_X10.Visible);
        Assert.Equal(buy + 2, g.Prefs.GetInt(StoreKeys.BUY));
        Assert.Equal(["RULETA_X10 2 0 nada 0"], g.Server.Reports);
        g.Scheduler.RunUntil(() => !w.ANIMANDO, 5);

        long before = g.Balance;
        g.Spin();
        int won = w.Ganador;
        Assert.Equal(before + w.Prizes.P(won) + 10 * w.Prizes.P((won + 16) % 18), g.Balance);
        // The record goes with the payment, and with it the x10, so the next opening has neither
        // the cursor nor its cell.
        Assert.False(g.Prefs.HasKey(StoreKeys.DIARIO_ABIERTO));

        g.Open();
        Assert.False(w.SPIN_X10);
        Assert.False(w.CELDA_X10.Visible);
        Assert.False(w.BOTON_X10.Visible);
        before = g.Balance;
        g.Spin();
        Assert.Equal(before + w.Prizes.P(w.Ganador), g.Balance);
    }

    [Fact]
    public void An_x10_delivered_while_no_wheel_is_open_waits_for_the_next_opening()
    {
        var g = new WheelGame();
        var w = g.Wheel;
        // With no wheel open there is nothing to apply the x10 to, so it is kept without making a
        // wheel pending.
        w.TIENDA_roulette_x10();
        Assert.False(w.PENDIENTE, "a kept x10 is no wheel waiting to be spun");
        Assert.False(w.SPIN_X10);

        g.Open();
        Assert.True(w.SPIN_X10);
        g.Scheduler.RunUntil(() => !w.ANIMANDO, 5);
        Assert.True(w.CELDA_X10.Visible);
        long before = g.Balance;
        g.Spin();
        Assert.Equal(before + w.Prizes.P(w.Ganador) + 10 * w.Prizes.P((w.Ganador + 16) % 18), g.Balance);

        // The kept x10 was used by the spin above and must not carry over to a second opening.
        g.Open();
        Assert.False(w.SPIN_X10);
    }

    [Fact]
    public void The_segments_are_built_once_per_run_even_after_a_level_up()
    {
        // Level 500 is past 483, so all eighteen prizes are 5000000 and take the small label.
        var g = new WheelGame(beforeStart: g => g.Prefs.SetInt(StoreKeys.LEVEL, 500));
        var w = g.Wheel;
        g.Open();
        var built = w.ASPAS;
        Assert.All(built, a => Assert.Equal(CS_DIARIO.SmallLabelSize, ((Orovane.Game.Platform.SceneModel.Label)a.Children[0]).FontSize));
        Assert.Equal(Enumerable.Range(0, 18).Select(i => "aspa_" + i), built.Select(a => a.Name));
        g.Spin();

        // The level is lowered so that a rebuild would show: at level 0 segment 14 would read
        // 1000, not 5000000.
        g.Prefs.SetInt(StoreKeys.LEVEL, 0);
        g.Open();
        Assert.Same(built, w.ASPAS);
        // Eighteen children and not thirty-six, so the second opening added no segments on top of
        // the first.
        Assert.Equal(18, w.PARENT_RULETA.Children.Count);
        Assert.Equal("5000000", w.Prizes.LabelText(14));
    }

    [Fact]
    public void Without_a_store_the_buy_buttons_name_their_cursor_and_buy_nothing()
    {
        var g = new WheelGame();
        var w = g.Wheel;
        // Replaced before the opening, which is when the buttons get their text. With no price to
        // show, they say BUY.
        w.COMPRAS = new PurchaseDesk(g.Ctx, null);
        g.Open();
        Assert.Equal(("BUY x2", "BUY x10"), (w.COMPRA_X2_TX.Text, w.COMPRA_X10_TX.Text));
        int buy = g.Prefs.GetInt(StoreKeys.BUY);
        g.Press(w.COMPRA_X2);
        Assert.Equal(buy, g.Prefs.GetInt(StoreKeys.BUY));
        Assert.True(g.Log.Contains("no store on this device"));
    }
}
