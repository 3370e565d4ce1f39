/*
 * Pins down how a SlotCore scores a grid and when it calls for suspense. The evaluation tests
 * place symbols through MachineFixtures, whose pays differ from rule to rule, so the returned
 * number shows which rule applied. Two sweeps then compare runs of COMPROBAR_COMBINACION with and
 * without highlights or logging, first on counts written straight into MI_COMBI, then on drawn
 * grids. The suspense tests fill the first two cells of a payline and read COMPROBAR_SUSPENSE.
 * Cells run from 0 to 8 by row, and Fill clears the old counts and grid before it places anything.
 */
using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using static Orovane.Game.Tests.Machine.MachineFixtures;

namespace Orovane.Game.Tests.Machine;

public class EvaluationTests
{
    /// <summary>
    /// These must be compile-time constants, because the InlineData rows below use them as
    /// attribute arguments.
    /// </summary>
    private const int W = SlotCore.WildSymbol, S = SlotCore.ScatterSymbol, B = SlotCore.BonusSymbol;

    // one payline: the middle row, cells 3, 4, 5; -1 is a gap
    [Theory]
    [InlineData(4, 4, 4, 40f, "three plain symbols pay their combination")]
    [InlineData(1, 1, W, 11f, "two of a bar and a wild: the larger of that bar's pay and the bar pay")]
    [InlineData(W, W, W, 100f, "three wilds pay the largest combination of all symbols")]
    [InlineData(W, 0, W, 10f, "two wilds and a bar: that bar's combination beats the bar pay")]
    [InlineData(0, 1, 2, 5f, "mixed bars pay the bar pay")]
    [InlineData(S, -1, -1, 1f, "one scatter with two gaps")]
    [InlineData(S, W, -1, 3f, "a scatter and a wild count two")]
    [InlineData(S, S, S, 9f, "three scatters pay the scatter pay, not their combination")]
    [InlineData(S, 4, 4, 1f, "a scatter replaces whatever else the line holds")]
    [InlineData(4, 4, -1, 0f, "a gap breaks three of a kind")]
    [InlineData(0, 4, 1, 0f, "no rule")]
    public void One_payline_rules(int a, int b, int c, float pay, string because)
    {
        var core = NewCore(1);
        float win = Evaluate(core, out bool bonus, (3, a), (4, b), (5, c));
        // The pays are small whole numbers, which a float holds exactly, so == needs no tolerance;
        // Assert.True carries the reason into the failure text.
        Assert.True(pay == win, $"{because}: expected {pay}, got {win}");
        Assert.False(bonus);
    }

    [Fact]
    public void Three_wilds_pay_the_bar_pay_when_it_is_the_largest()
    {
        var symbols = Symbols();
        // Symbols() builds new objects on each call, so this change stays in this test. At 500 the
        // bar pay passes the largest combination, the 100 of the wild.
        symbols[0].PremioPorBar = 500;
        var core = new SlotCore(1, symbols, FlatWeights());
        Assert.Equal(500f, Evaluate(core, out _, (3, W), (4, W), (5, W)));
    }

    [Fact]
    public void One_bonus_symbol_on_the_single_payline_starts_the_bonus_without_lighting_the_line()
    {
        var core = NewCore(1);
        // Two different bars and a bonus symbol match no paying rule, so the win is 0 and nothing
        // is lit, yet the bonus flag is still set.
        float win = Evaluate(core, out bool bonus, (3, 0), (4, 1), (5, B));
        Assert.True(bonus);
        Assert.Equal(0f, win);
        Assert.Equal(0, core.HighlightCount);
    }

    [Fact]
    public void Five_paylines_three_bonus_symbols_on_a_diagonal_start_the_bonus_and_pay_its_combination()
    {
        var core = NewCore(5);
        float win = Evaluate(core, out bool bonus, (0, B), (4, B), (8, B));
        Assert.True(bonus);
        // The line is lit by two rules but paid once: 7, not 14.
        Assert.Equal(7f, win);
        Assert.Equal([0, 4, 8, 0, 4, 8], core.Highlights.ToArray()); // three of a kind and three with wilds both light it
    }

    [Theory]
    [InlineData(B, W)]
    [InlineData(W, W)]
    public void Five_paylines_bonus_symbols_filled_with_wilds_pay_without_the_bonus(int second, int third)
    {
        var core = NewCore(5);
        // One bonus symbol and two others or wilds earn the 7 of the bonus combination, but wilds
        // do not count towards the three bonus symbols needed to start the bonus.
        float win = Evaluate(core, out bool bonus, (6, B), (7, second), (8, third));
        Assert.False(bonus);
        Assert.Equal(7f, win);
    }

    [Fact]
    public void Five_paylines_one_bonus_symbol_does_not_start_the_bonus()
    {
        Evaluate(NewCore(5), out bool bonus, (3, B));
        Assert.False(bonus);
    }

    [Fact]
    public void A_win_on_two_lines_adds_both_pays()
    {
        // The bottom row stays empty, so a payline that reaches into it holds a gap and adds
        // nothing to 40 + 5.
        var core = NewCore(5);
        // top row three plain symbols (40), middle row mixed bars (5)
        float win = Evaluate(core, out _, (0, 4), (1, 4), (2, 4), (3, 0), (4, 1), (5, 2));
        Assert.Equal(45f, win);
    }

    [Fact]
    public void Scatter_lights_only_its_scatter_and_wild_cells()
    {
        var core = NewCore(1);
        // The wild at 5 counts as a second scatter and is lit with it; the bar at 4 takes no part
        // and stays dark.
        Evaluate(core, out _, (3, S), (4, 0), (5, W));
        Assert.Equal([3, 5], core.Highlights.ToArray());
    }

    [Fact]
    public void Diagnostic_lines_are_written_only_when_debug_is_shown()
    {
        var log = new MemoryLog(LogLevel.Info);
        var core = NewCore(1);
        core.Log = log;
        Evaluate(core, out _, (3, 4), (4, 4), (5, 4));
        Assert.Empty(log.Lines);
        // The same log object stays attached, so the core has to ask for the level at evaluation
        // time and not only when Log is set.
        log.MinimumLevel = LogLevel.Debug;
        Evaluate(core, out _, (3, 4), (4, 4), (5, 4));
        Assert.Contains("line0 MI_COMBI4 =3", log.Lines);
        Assert.Contains("TRES IGUALES DE [SEVEN]", log.Lines);
        // Three real sevens satisfy the plain rule and the wild rule, so both lines are written,
        // while the pay logged below is 40 only once.
        Assert.Contains("TRES IGUALES CON WILD DE [SEVEN]", log.Lines);
        Assert.Contains("GANAS 40 en line:0", log.Lines);
    }

    /// <summary>
    /// The simulator's quick evaluation (no highlights, log hidden), the game's (highlights) and the
    /// logged one agree on every line count a draw can leave: up to three symbols on each payline.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void Quick_highlighted_and_logged_evaluations_agree_on_every_line_content(int theme)
    {
        foreach (int lines in new[] { 1, 5 })
        {
            // A negative theme stands for the fixture's own pays; the others take their symbols
            // and weights from the theme tables.
            var core = theme < 0 ? NewCore(lines) : new SlotCore(lines, ThemeSymbols.For(theme), SlotCore.ParseFreq(MachineTheme.For(theme).Freq));
            var log = new MemoryLog(LogLevel.Debug);
            int checkedLines = 0;
            for (int line = 0; line < lines; line++)
                for (int key = 0; key < 1 << 14; key++)
                {
                    int cells = 0;
                    // The key packs seven counts of two bits each, symbol 0 lowest. Key
                    // 0b01_00_10, for example, means two of symbol 0 and one of symbol 2, so cells
                    // is 3.
                    for (int s = 0; s < 7; s++) cells += (key >> (2 * s)) & 3;
                    if (cells > 3) continue;
                    var results = new (float Win, bool Bonus)[3];
                    for (int way = 0; way < 3; way++)
                    {
                        // The counts are cleared and written anew for each of the three runs, so
                        // no run can lean on what the one before left behind. Only this line's
                        // counts are set; the other paylines stay empty.
                        core.BORRAR_COMBIN();
                        for (int s = 0; s < 7; s++) core.MI_COMBI[line * 7 + s] = (key >> (2 * s)) & 3;
                        core.Log = way == 2 ? log : NullLog.Instance;
                        // Way 0 is quick, way 1 lights the cells and way 2 writes the log without
                        // lighting.
                        float win = core.COMPROBAR_COMBINACION(out bool bonus, highlight: way == 1);
                        results[way] = (win, bonus);
                    }
                    Assert.True(results[0] == results[1] && results[1] == results[2],
                        $"{lines} line(s), line {line}, counts key {key}: quick {results[0]}, highlighted {results[1]}, logged {results[2]}");
                    checkedLines++;
                }
            Assert.Equal(120 * lines, checkedLines); // every way to put at most three of seven symbols on a line
        }
    }

    [Fact]
    public void Quick_and_highlighted_evaluations_agree_on_drawn_spins()
    {
        var mt = MachineTheme.For(1);
        var core = mt.CreateCore();
        var rng = new FastUniform(5);
        for (int i = 0; i < 20_000; i++)
        {
            // A drawn grid fills several crossing paylines at once, which the sweep over single
            // lines does not do. Both evaluations read the same draw, and the fixed seed makes a
            // failure repeatable.
            core.Draw(ref rng, hueco: 25, bonus2: 100);
            float quick = core.COMPROBAR_COMBINACION(out bool quickBonus, highlight: false);
            float lit = core.COMPROBAR_COMBINACION(out bool litBonus, highlight: true);
            Assert.Equal((lit, litBonus), (quick, quickBonus));
        }
    }
}

public class SuspenseTests
{
    /// <summary>
    /// Indexed by symbol: bars 0 and 1 are off, the rest on. The wild's own flag is on, so the row
    /// (0, 5) giving false shows that the bar's flag decides, not the wild's.
    /// </summary>
    private static readonly bool[] Flags = [false, false, true, true, true, true, true];

    [Theory]
    [InlineData(2, 2, true, "a pair decides by its flag")]
    [InlineData(0, 0, false, "a pair whose flag is off gives no suspense")]
    [InlineData(5, 4, true, "a wild pairs with the other symbol")]
    [InlineData(0, 5, false, "a wild pairs with a bar whose flag is off")]
    [InlineData(0, 1, false, "no pair")]
    [InlineData(-1, 4, false, "a gap cannot pair")]
    public void One_payline(int a, int b, bool expected, string because)
    {
        var core = NewCore(1, Flags);
        // The third cell stays a gap, since suspense is about what the last reel may still bring.
        Fill(core, (3, a), (4, b));
        Assert.True(expected == core.COMPROBAR_SUSPENSE(), because);
    }

    [Fact]
    public void Wild_and_bonus_skip_the_line_and_the_next_line_decides()
    {
        var core = NewCore(5, Flags);
        Fill(core, (3, SlotCore.WildSymbol), (4, SlotCore.BonusSymbol), (0, 4), (1, 4));
        Assert.True(core.COMPROBAR_SUSPENSE());
    }

    [Fact]
    public void The_first_pair_decides_even_when_its_flag_is_off()
    {
        var core = NewCore(5, Flags);
        Fill(core, (3, 0), (4, 0), (0, 4), (1, 4)); // payline 0 bars (off) before payline 1 sevens (on)
        // If the search went on past a pair whose flag is off, it would reach the sevens and
        // return true.
        Assert.False(core.COMPROBAR_SUSPENSE());
    }
}
