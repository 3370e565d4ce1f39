/*
 * Checks that what the cabinet tells the player about pays agrees with what SlotCore pays. One
 * half compares the pay table's rows, captions and amounts with PayOf for the same symbols. The
 * other half places a grid through Rig.Evaluate, which clears the core, fills nine cells,
 * evaluates them and runs one frame, and then reads the lit lines, plates and framed tiles.
 * Amounts are pays multiplied by the current bet, so tests also raise the bet and compare again.
 */
using System.Globalization;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Scene;

namespace Orovane.Game.Tests.Scene;

// The pay table and the win lines of the real cabinet, headless, on the virtual clock.
public class PayTableTests
{
    private sealed class Rig
    {
        public readonly ManualClock Clock = new();
        public readonly GameRoot G;

        public Rig(int theme)
        {
            G = GameRoot.Create(GameContext.Headless(clock: Clock, seed: 5), theme);
            G.Start();
            Run(0.1);
        }

        public Node Info => G.Canvas.Find("INFO")!;
        public SlotCore Core => G.MAQUINA.Core!;
        public WinLineView Lines => G.Scene.WinLineView;
        public long Bet => G.BALANCE.BET_COINS;

        public void Run(double seconds)
        {
            // Time passes in whole frames, rounded up. 0.8 s gives 48 frames, and the 1e-9 keeps
            // rounding in t from adding a 49th.
            for (double t = 0; t < seconds - 1e-9; t += 1.0 / 60.0)
            {
                Clock.Advance(1.0 / 60.0);
                G.Frame();
            }
        }

        /// <summary>Puts an outcome on the grid and evaluates it as the spin does once the reels rest.</summary>
        public float Evaluate(int[] grid)
        {
            // The grid is emptied before the nine cells are placed, so nothing of an earlier
            // outcome can count in this one. The frame run after the evaluation lets the win-line
            // view follow the result before a test reads it.
            Core.BORRAR_COMBIN();
            for (int c = 0; c < 9; c++) Core.Place(c, grid[c]);
            float win = G.MAQUINA.COMPROBAR_COMBINACION();
            Run(1.0 / 60.0);
            return win;
        }
    }

    /// <summary>
    /// Turns "5,000" into 5000. Only digits and thousands separators are accepted, so a label with
    /// other text in it throws and fails the test.
    /// </summary>
    private static long Coins(string text) => long.Parse(text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    [Theory]
    // theme, mixed bars pay, bonus symbols shown, bonus caption, its note
    [InlineData(0, true, 1, "ONE ON THE LINE STARTS THE BONUS GAME", "It lands on reel 3 only")]
    [InlineData(1, false, 3, "3 ON A LINE START THE BONUS GAME", "A wild does not stand in for it")]
    [InlineData(2, true, 1, "ONE ON THE LINE STARTS THE BONUS GAME", "It lands on reel 3 only")]
    public void Each_theme_shows_the_rows_its_evaluation_pays(int theme, bool anyBars, int bonusCount, string caption, string note)
    {
        var r = new Rig(theme);
        var bars = r.Info.Find("PAY_ANY_BARS");
        Assert.Equal(anyBars, bars is not null);
        if (bars is not null) Assert.Equal("ANY 3 BARS", bars.Find<Label>("PAY_ANY_BARS_TX")!.Text);

        var row = r.Info.Find("INFO_BONUS_ROW")!;
        Assert.Equal(bonusCount, row.Children.OfType<Image>().Count(i => i.Name.StartsWith("INFO_BONUS_", StringComparison.Ordinal)));
        Assert.Equal(caption, row.Find<Label>("INFO_BONUS_TX")!.Text);
        Assert.Equal(note, row.Find<Label>("INFO_BONUS_NOTE")!.Text);

        // What the caption says is what a spin does: the bonus symbols shown, on a payline, start the game.
        var b = Enumerable.Repeat(SlotCore.BonusSymbol, bonusCount).Concat(Enumerable.Repeat(SlotCore.Gap, 3 - bonusCount)).ToArray();
        // The array is passed in reverse so that a lone bonus symbol falls on reel 3, as the note
        // says: with a count of 1 the call gets gap, gap, bonus. With 3 the order makes no
        // difference.
        r.Core.PayOf(b[2], b[1], b[0], out bool starts);
        Assert.True(starts);
        if (bonusCount > 1)
        {
            // Where three are needed, two must not be enough, or the caption would promise less
            // than the game gives.
            r.Core.PayOf(SlotCore.BonusSymbol, SlotCore.BonusSymbol, SlotCore.Gap, out bool fewer);
            Assert.False(fewer);
        }
        Assert.Equal(theme == 1, r.Info.Find("INFO_LINE_4") is not null);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_amount_is_what_its_row_pays_at_the_current_bet(int theme)
    {
        var r = new Rig(theme);
        var facts = PayTable.Describe(theme);
        // The first pass checks the starting bet and the second the bet one step up. No frame runs
        // in between, so the amounts must be up to date as soon as BET_MAS returns.
        for (int step = 0; step < 2; step++)
        {
            foreach (var row in facts.Rows)
            {
                // A row that names fewer than three symbols is filled up with gaps, so PayOf
                // judges those symbols alone: one symbol becomes symbol, gap, gap.
                var s = row.Symbols.Concat(Enumerable.Repeat(SlotCore.Gap, 3 - row.Symbols.Length)).ToArray();
                float pay = r.Core.PayOf(s[0], s[1], s[2], out _);
                var label = r.Info.Find(row.Name)!.Find<Label>("TX_PAY_" + row.Pay)!;
                // The cast applies to the pay before the multiplication, so the product is exact
                // in long and not rounded in float.
                Assert.Equal((long)pay * r.Bet, Coins(label.Text));
            }
            long before = r.Bet;
            r.G.BALANCE.BET_MAS();
            Assert.NotEqual(before, r.Bet);
        }
    }

    [Fact]
    public void Mixed_bars_appear_where_they_pay_and_the_rules_follow_the_symbols()
    {
        var symbols = ThemeSymbols.For(1);
        // Theme 1 has no mixed-bar row of its own, so this premium alone must bring the row in:
        // the table follows the symbols it is given, not the theme number.
        symbols[0].PremioPorBar = 3;
        var facts = PayTable.Describe(5, symbols, SlotCore.ParseFreq(ThemeTable.FreqCoralind));
        Assert.Contains(facts.Rows, r => r.Caption == "ANY 3 BARS");
        Assert.Equal("WILD: any symbol, counts as PEARL, not BONUS · no multiplier", facts.WildRule);
        Assert.Equal("PEARL pays anywhere on a line, by count; that line pays only it", facts.ScatterRule);

        // The contrast case: a single-line theme, whose texts say "the line" and leave out the
        // bonus exception for the wild.
        var amber = PayTable.Describe(0);
        Assert.Equal("WILD: any symbol, counts as ACORN · no multiplier", amber.WildRule);
        Assert.Equal("ACORN pays anywhere on the line, by count; that line pays only it", amber.ScatterRule);
    }

    [Fact]
    public void Each_band_runs_through_the_centres_of_exactly_the_cells_its_payline_reads()
    {
        var r = new Rig(1);
        var reelX = Enumerable.Range(0, 3).Select(i => r.G.Canvas.Find("REEL_" + i)!.Position.X).ToArray();
        float[] rowY = [-GameScene.RowStep, 0, GameScene.RowStep];
        for (int l = 0; l < SlotCore.PaylineCells.Length; l++)
        {
            // The band's joints, read off its drawn segments (each one's ends lie half its height inside).
            var points = new List<Vec2>();
            foreach (var seg in r.G.Scene.WinLines[l].Children.OfType<Image>())
            {
                // A joint lies half the segment's height in from its end. A segment 100 long and
                // 20 high has its joints (100 - 20) / 2 = 40 from its centre, turned by its
                // rotation, which is in degrees.
                float a = seg.Rotation * MathF.PI / 180f, half = (seg.Size.X - seg.Size.Y) / 2;
                var d = new Vec2(MathF.Cos(a) * half, MathF.Sin(a) * half);
                // Only the first segment adds its start. The later ones must begin where the one
                // before ended, so four segments give five points and a break in the band fails
                // here.
                if (points.Count == 0) points.Add(seg.Position - d);
                else AssertNear(points[^1], seg.Position - d);
                points.Add(seg.Position + d);
            }
            Assert.Equal(5, points.Count); // lamp, three cells, lamp
            // A cell number holds its reel as the remainder by 3 and its row as the quotient: cell
            // 5 is reel 2, row 1. Row 0 is the top one, at negative Y.
            var cells = SlotCore.PaylineCells[l];
            for (int k = 0; k < 3; k++)
                AssertNear(new Vec2(reelX[cells[k] % 3], rowY[cells[k] / 3]), points[k + 1]);
            Assert.True(MathF.Abs(points[0].X) > GameScene.ReelPitch * 1.5f && MathF.Abs(points[4].X) > GameScene.ReelPitch * 1.5f);
        }
    }

    private static void AssertNear(Vec2 expected, Vec2 actual) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f, $"expected {expected}, drawn {actual}");

    /// <summary>
    /// Nine cells, row by row from the top, then the zero-based lines expected to light. The lines
    /// are in ascending order because the test compares them with Won in sequence.
    /// </summary>
    public static TheoryData<int[], int[]> Grids => new()
    {
        // nine wilds: every line
        { [5, 5, 5, 5, 5, 5, 5, 5, 5], [0, 1, 2, 3, 4] },
        // every reel in the ends layout: the top and bottom rows only
        { [5, 5, 5, -1, -1, -1, 5, 5, 5], [1, 2] },
        // the middle reel alone in the middle: the two diagonals
        { [5, -1, 5, -1, 5, -1, 5, -1, 5], [3, 4] },
        // mixed bars are highlighted by the rules but pay nothing here: no line lights
        { [-1, -1, -1, 0, 1, 2, -1, -1, -1], [] },
        // a lone scatter on the middle row pays its line
        { [-1, -1, -1, 3, -1, 4, -1, -1, -1], [0] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void The_lines_lit_are_the_lines_paid_and_their_amounts_add_up_to_the_win(int[] grid, int[] paid)
    {
        var r = new Rig(1);
        float win = r.Evaluate(grid);
        Assert.Equal(paid, r.Lines.Won);
        Assert.Equal(paid, Enumerable.Range(0, 5).Where(l => r.G.Scene.WinLines[l].Visible));
        // The total is converted from the win as a whole and compared with the sum over the paid
        // lines, so a line missed or counted twice shows up. With no paid line both sides must be
        // 0.
        Assert.Equal(r.G.BALANCE.DINERO_CONVER_BET(win, r.Bet), paid.Sum(r.Lines.Amount));
        foreach (int l in paid)
        {
            Assert.Equal((long)r.Core.LinePays[l] * r.Bet, r.Lines.Amount(l));
            Assert.True(r.Core.LinePays[l] > 0);
        }
        // Each winning cell is framed, with the symbol it holds.
        for (int c = 0; c < 9; c++)
        {
            // LineCells is a bit mask with bit c for cell c, so cell 4 is 16. Only paid lines are
            // asked, so cells highlighted on a line that pays nothing must stay unframed.
            bool framed = paid.Any(l => (r.Core.LineCells(l) & (1 << c)) != 0);
            Assert.Equal(framed, r.Lines.Tiles[c].Visible);
        }
    }

    [Fact]
    public void A_multi_line_win_shows_all_lines_then_each_with_its_plate_in_turn_until_the_reels_turn()
    {
        var r = new Rig(1);
        r.Evaluate([5, 5, 5, -1, -1, -1, 5, 5, 5]); // lines 2 and 3
        r.Evaluate([5, 5, 5, 5, 5, 5, 5, 5, 5]);    // a new outcome starts its own cycle
        string amount = Fmt.N0((long)r.Core.LinePays[0] * r.Bet);

        // Null stands for the opening phase, with all lines lit and no plate. A number means that
        // line alone, with its plate.
        void Expect(int? alone)
        {
            for (int l = 0; l < 5; l++)
            {
                Assert.Equal(alone is null || alone == l, r.G.Scene.WinLines[l].Visible);
                Assert.Equal(alone == l, r.Lines.Plates[l].Visible);
            }
            if (alone is { } a) Assert.Equal("LINE " + (a + 1) + " · " + amount + " " + Label.CoinTag, r.Lines.PlateTexts[a].Text);
        }

        Expect(null);
        r.Run(0.9);
        Expect(null);
        for (int turn = 0; turn < 7; turn++)
        {
            r.Run(0.8);
            Expect(turn % 5);
        }
        Assert.Equal(-1, WinLineView.ShownAt(0.99, 5));
        Assert.Equal(0, WinLineView.ShownAt(1.0, 5));
        Assert.Equal(1, WinLineView.ShownAt(1.8, 5));
        Assert.Equal(0, WinLineView.ShownAt(1.0 + 5 * 0.8, 5));
        // With one winning line there is nothing to take turns, so the answer stays -1 however
        // late it is asked.
        Assert.Equal(-1, WinLineView.ShownAt(30, 1));
    }

    [Fact]
    public void A_single_line_shows_its_plate_and_amounts_follow_the_bet_of_the_spin()
    {
        var r = new Rig(0);
        int[] bars = [-1, -1, -1, 0, 1, 2, -1, -1, -1];
        r.Evaluate(bars);
        long first = r.Bet;
        Assert.Equal([0], r.Lines.Won);
        // A lone line has its plate after the first frame, where several lines show theirs only
        // once they take turns.
        Assert.True(r.Lines.Plates[0].Visible);
        Assert.Equal((long)ThemeSymbols.For(0)[0].PremioPorBar * first, r.Lines.Amount(0));

        r.G.BALANCE.BET_MAS();
        r.G.BALANCE.BET_MAS();
        r.Evaluate(bars);
        // Guards the next check: if the raises had left the bet unchanged, an amount stuck at the
        // first bet would pass.
        Assert.NotEqual(first, r.Bet);
        Assert.Equal((long)ThemeSymbols.For(0)[0].PremioPorBar * r.Bet, r.Lines.Amount(0));
        Assert.Equal("LINE 1 · " + Fmt.N0(r.Lines.Amount(0)) + " " + Label.CoinTag, r.Lines.PlateTexts[0].Text);
    }
}
