/*
 * Checks how SlotCore.Draw fills the nine cells of COMB and keeps the symbol counts per payline in
 * step with them. Cells are numbered row by row, so a cell is row x 3 + reel, and -1 marks an
 * empty one. Scripted generators feed exact draws to pin down one layout at a time, and seeded
 * generators run many draws to check rates, counts and reel weights. The number of paylines, one
 * or five, selects different drawing rules, so most cases are written for one of them.
 */
using Orovane.Game.Core;
using Orovane.Game.Machine;
using static Orovane.Game.Tests.Machine.MachineFixtures;

namespace Orovane.Game.Tests.Machine;

public class DrawTests
{
    private const int B = SlotCore.BonusSymbol;

    [Fact]
    public void One_payline_gap_rate_99_always_shows_the_ends_layout()
    {
        var core = NewCore(1);
        var rng = new SystemUniform(new Random(7));
        for (int i = 0; i < 2000; i++)
        {
            core.Draw(ref rng, hueco: 99, bonus2: 0);
            // The range 3..6 excludes its end and covers cells 3, 4 and 5, the middle row. That is
            // the single payline, so with it empty no symbol may count, whatever the top and
            // bottom rows show.
            Assert.Equal([-1, -1, -1], core.COMB[3..6]);
            for (int s = 0; s < 7; s++) Assert.Equal(0, core.Count(0, s));
        }
    }

    [Fact]
    public void One_payline_gap_rate_0_shows_a_gap_only_on_a_draw_of_0()
    {
        var core = NewCore(1);
        // reel 0 draws 0 (gap: top and bottom symbols), reels 1 and 2 draw 1 (middle symbol)
        var rng = new ScriptedUniform(0, 2, 3, 1, 4, 1, 5);
        // The script is used up reel by reel: 0, 2, 3 give reel 0 a gap with symbol 2 on top and 3
        // below, then 1, 4 and 1, 5 put one symbol each in the middle of the others. A value of 7
        // for Used shows that nothing more was drawn.
        core.Draw(ref rng, hueco: 0, bonus2: 0);
        Assert.Equal([2, 4, 5], new[] { core.COMB[0], core.COMB[4], core.COMB[5] });
        Assert.Equal(-1, core.COMB[3]);
        Assert.Equal(3, core.COMB[6]);
        Assert.Equal(1, core.Count(0, 4));
        Assert.Equal(1, core.Count(0, 5));
        Assert.Equal(7, rng.Used);
    }

    [Fact]
    public void Five_paylines_forced_middle_line_counts_the_bonus_symbol_on_three_lines()
    {
        var core = NewCore(5);
        var rng = new ScriptedUniform(0, 0); // forced line drawn, layout "LINE MINDLE"
        // The first 0 is below bonus2 = 1 and forces a bonus line; the second picks the middle
        // row. The centre cell also lies on the diagonals, paylines 3 and 4, which is why each of
        // them counts one bonus symbol.
        core.Draw(ref rng, hueco: 30, bonus2: 1);
        Assert.Equal([-1, -1, -1, B, B, B, -1, -1, -1], core.COMB);
        Assert.Equal(3, core.Count(0, B));
        Assert.Equal(1, core.Count(3, B));
        Assert.Equal(1, core.Count(4, B));
        Assert.Equal(0, core.Count(1, B));
    }

    [Theory]
    [InlineData(1, new[] { 6, 4, 2 }, new[] { 0, 8 })]
    [InlineData(2, new[] { 0, 4, 8 }, new[] { 2, 6 })]
    [InlineData(3, new[] { 6, 7, 8 }, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2 }, new[] { 6, 7, 8 })]
    public void Five_paylines_forced_lines_put_the_bonus_symbol_on_their_cells(int draw, int[] bonusCells, int[] randomCells)
    {
        var core = NewCore(5);
        // The script holds the draw that forces the line, the layout number and one value for each
        // random cell. With layout 1 that is 0, 1, 0, 0: bonus symbols on 6, 4 and 2, symbol 0 on
        // 0 and 8, the rest empty.
        var rng = new ScriptedUniform([0, draw, .. Enumerable.Repeat(0, randomCells.Length)]); // random cells draw symbol 0
        core.Draw(ref rng, hueco: 30, bonus2: 1);
        for (int c = 0; c < 9; c++)
        {
            int expected = bonusCells.Contains(c) ? B : randomCells.Contains(c) ? 0 : -1;
            Assert.Equal(expected, core.COMB[c]);
        }
        core.COMPROBAR_COMBINACION(out bool bonus);
        Assert.True(bonus);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1000, true)]
    public void Five_paylines_forced_bonus_line_never_or_always(int bonus2, bool always)
    {
        var core = NewCore(5);
        var rng = new SystemUniform(new Random(3));
        int forced = 0;
        for (int i = 0; i < 500; i++)
        {
            core.Draw(ref rng, hueco: 30, bonus2: bonus2);
            // Any makes this count draws, not lines, so a draw with two full bonus lines adds one.
            if (Enumerable.Range(0, 5).Any(l => core.Count(l, B) == 3 && SlotCore.PaylineCells[l].All(c => core.COMB[c] == B))) forced++;
        }
        // At a rate of 0 three bonus symbols can still line up by ordinary chance, so up to 24 of
        // the 500 draws are accepted.
        if (always) Assert.Equal(500, forced);
        else Assert.True(forced < 25, $"three bonus symbols on a line {forced} times without the forced line");
    }

    [Fact]
    public void Five_paylines_gap_layout_counts_cell_3_on_payline_0_only()
    {
        var core = NewCore(5);
        var rng = new ScriptedUniform(999, 10, SlotCore.ScatterSymbol, 0, 0, 0); // no forced line; 10 < 30: gap layout
        // 999 is not below 20, so no line is forced, and 10 is below 30, so the gap layout fills
        // cells 1, 3, 5 and 7. The scatter, drawn first, goes to cell 3, which lies on payline 0
        // alone.
        core.Draw(ref rng, hueco: 30, bonus2: 20);
        Assert.Equal([-1, 0, -1, SlotCore.ScatterSymbol, -1, 0, -1, 0, -1], core.COMB);
        Assert.Equal(1, core.Count(0, SlotCore.ScatterSymbol));
        for (int l = 1; l < 5; l++) Assert.Equal(0, core.Count(l, SlotCore.ScatterSymbol));
        Assert.Equal(1f, core.COMPROBAR_COMBINACION(out _)); // a scatter on a line with gaps still pays
    }

    [Fact]
    public void Five_paylines_gap_rate_test_is_strict()
    {
        var core = NewCore(5);
        var rng = new ScriptedUniform(999, 30, 0, 0, 0, 0, 0, 0); // 30 is not below 30: per-reel layouts
        // The comparison differs from the one-payline rule, where a draw equal to the rate still
        // gives a gap, as the test with rate 0 shows.
        core.Draw(ref rng, hueco: 30, bonus2: 0);
        Assert.Equal([-1, -1, -1, 0, 0, 0, -1, -1, -1], core.COMB);
        Assert.Equal(3, core.Count(0, 0));
    }

    /// <summary>Each cell counts on exactly the paylines through it, and on one-payline themes only the middle row counts.</summary>
    [Theory]
    [InlineData(0, new[] { 1, 3 }, new int[0])]
    [InlineData(1, new[] { 1 }, new int[0])]
    [InlineData(2, new[] { 1, 4 }, new int[0])]
    [InlineData(3, new[] { 0 }, new[] { 0 })]
    [InlineData(4, new[] { 0, 3, 4 }, new[] { 0 })]
    [InlineData(5, new[] { 0 }, new[] { 0 })]
    [InlineData(6, new[] { 2, 4 }, new int[0])]
    [InlineData(7, new[] { 2 }, new int[0])]
    [InlineData(8, new[] { 2, 3 }, new int[0])]
    public void A_cell_counts_on_the_paylines_through_it(int cell, int[] fiveLines, int[] oneLine)
    {
        foreach (var (lines, expected) in new[] { (5, fiveLines), (1, oneLine) })
        {
            var core = NewCore(lines);
            core.BORRAR_COMBIN();
            // The arguments are reel and row: cell 5 becomes reel 2, row 1. The counts are cleared
            // first, so a 1 below can come only from this call.
            core.ADD_MICOMBO(cell % 3, cell / 3, 4);
            // Looking at all symbols on all lines also catches a count added in the wrong place.
            for (int l = 0; l < lines; l++)
                for (int s = 0; s < 7; s++)
                    Assert.Equal(s == 4 && expected.Contains(l) ? 1 : 0, core.Count(l, s));
        }
    }

    /// <summary>Every draw path leaves line counts that are exactly the symbols on each payline's cells.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Drawn_line_counts_match_the_cells(int theme)
    {
        var mt = MachineTheme.For(theme);
        var core = mt.CreateCore();
        var rng = new FastUniform(11);
        var expected = new int[mt.Lines * 7];
        for (int i = 0; i < 20_000; i++)
        {
            // The gap rate runs through 0 to 100 again and again, and bonus2 lets forced lines
            // occur with five paylines, so the different layouts get mixed.
            core.Draw(ref rng, hueco: i % 101, bonus2: 100);
            Array.Clear(expected);
            // The counts are rebuilt from the cells, at index line x 7 + symbol: symbol 4 on
            // payline 3 is entry 25. With one payline only cells 3 to 5 are read, so symbols left
            // from earlier draws in the other rows do no harm.
            for (int l = 0; l < mt.Lines; l++)
                foreach (int c in SlotCore.PaylineCells[l])
                    if (core.COMB[c] >= 0) expected[l * 7 + core.COMB[c]]++;
            Assert.Equal(expected, core.MI_COMBI);
        }
    }

    [Fact]
    public void A_symbol_in_the_centre_cell_counts_on_paylines_0_3_and_4()
    {
        var core = NewCore(5);
        core.BORRAR_COMBIN();
        core.ADD_MICOMBO(1, 1, 4);
        int[] expected = [1, 0, 0, 1, 1];
        for (int l = 0; l < 5; l++) Assert.Equal(expected[l], core.Count(l, 4));
    }

    [Fact]
    public void Last_symbol_is_the_highest_with_a_weight()
    {
        var w = SlotCore.ParseFreq(Orovane.Game.Core.ThemeTable.FreqShared);
        var core = new SlotCore(1, Symbols(), w);
        // Symbol 6 has no weight on reels 0 and 1, so their last symbol is 5. The totals agree
        // with the valid text in the next test, read as three reel weights per symbol: reel 0 adds
        // up 550 + 450 + 550 + 120 + 80 + 50 + 0 = 1800.
        Assert.Equal([5, 5, 6], new[] { core.ULTIMO_SYMBOL_INT(0), core.ULTIMO_SYMBOL_INT(1), core.ULTIMO_SYMBOL_INT(2) });
        Assert.Equal([1800, 1620, 1695], core.MAXIMO);
    }

    /// <summary>
    /// Seven symbols on three reels need 21 weights. The rejected rows have 20 numbers, 22 numbers,
    /// a letter and a doubled dash.
    /// </summary>
    [Theory]
    [InlineData("550-550-400-450-450-550-550-350-350-120-120-150-80-80-130-50-70-100-0-0", false)]
    [InlineData("550-550-400-450-450-550-550-350-350-120-120-150-80-80-130-50-70-100-0-0-15-1", false)]
    [InlineData("550-550-400-450-450-550-550-350-350-120-120-150-80-80-130-50-70-100-0-0-x", false)]
    [InlineData("550-550-400-450-450-550-550-350-350-120-120-150-80-80-130-50-70-100-0-0--15", false)]
    [InlineData("550-550-400-450-450-550-550-350-350-120-120-150-80-80-130-50-70-100-0-0-15", true)]
    public void Frequency_table_needs_21_whole_numbers(string text, bool ok) => Assert.Equal(ok, SlotCore.TryParseFreq(text, new int[21]));

    /// <summary>Observed symbols per reel against the weights: chi-square at the 0.1 % level, seeded.</summary>
    /// <remarks>Run with the game's generator and with the simulator's, since the par sheet checks rest on the latter.</remarks>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void Drawn_symbols_follow_the_reel_weights(int theme, bool simulatorGenerator)
    {
        var mt = MachineTheme.For(theme);
        var core = mt.CreateCore();
        var observed = simulatorGenerator
            ? Observe(mt, core, new FastUniform(20260306UL + (ulong)theme))
            : Observe(mt, core, new SystemUniform(new Random(20260306 + theme)));
        // critical values of chi-square at 0.1 % by degrees of freedom
        double[] critical = [0, 10.83, 13.82, 16.27, 18.47, 20.52, 22.46];
        for (int r = 0; r < 3; r++)
        {
            // The total is taken per reel from what was seen, because a reel can show one symbol
            // or two in a draw, so it is not the number of spins.
            long n = 0;
            for (int s = 0; s < 7; s++) n += observed[s, r];
            double chi = 0;
            int categories = 0;
            for (int s = 0; s < 7; s++)
            {
                // A weight of 50 out of 1800 over 180,000 symbols gives 5000 expected. A weight of
                // 0 must give no symbols at all, and it is skipped since the division below would
                // be by zero.
                double expected = (double)n * core.Weight(s, r) / core.MAXIMO[r];
                if (expected == 0)
                {
                    Assert.Equal(0, observed[s, r]);
                    continue;
                }
                categories++;
                chi += (observed[s, r] - expected) * (observed[s, r] - expected) / expected;
            }
            // Degrees of freedom are one less than the symbols with a weight: six such symbols
            // give 5, and a limit of 20.52.
            Assert.True(chi < critical[categories - 1], $"reel {r}: chi-square {chi:F2} with {categories - 1} degrees of freedom");
        }
    }

    /// <summary>
    /// R is a struct, so this method works on its own copy of the generator, and passing it by ref
    /// to Draw keeps that copy advancing from spin to spin.
    /// </summary>
    private static long[,] Observe<R>(MachineTheme mt, SlotCore core, R rng) where R : struct, IUniform
    {
        var observed = new long[7, 3];
        const int spins = 200_000;
        for (int i = 0; i < spins; i++)
        {
            // With bonus2 at 0 no bonus line is forced; forced symbols bypass the reel weights and
            // would distort the comparison.
            core.Draw(ref rng, hueco: 40, bonus2: 0);
            // With five paylines each filled cell counts. With one, a top or bottom cell counts
            // only if the middle cell of its reel is empty: cells 0 and 6 count when cell 3 is -1
            // and are passed over otherwise.
            for (int c = 0; c < 9; c++)
                if (core.COMB[c] >= 0 && (mt.Lines == 5 || c / 3 == 1 || core.COMB[3 + c % 3] < 0)) observed[core.COMB[c], c % 3]++;
            if (mt.Lines == 1) Array.Fill(core.COMB, -1); // one-line draws leave older cells in place
        }
        return observed;
    }
}
