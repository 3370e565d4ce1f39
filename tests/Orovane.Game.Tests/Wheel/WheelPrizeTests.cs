/*
 * Pins down the wheel's arithmetic without running a game: how a level turns into eighteen prizes,
 * how those prizes are labelled and added up, where a spin stops, how fairly a segment is drawn,
 * and how an opening is written as text. Most tests build a WheelPrizes for one level and compare
 * it with literal values or with a formula worked out independently. The other tests call the
 * static FinalAngle and Draw, or parse a WheelOpening. Segment indexes run from 0 to 17 and wrap
 * around.
 */
using Orovane.Game.Core;
using Orovane.Game.Wheel;

namespace Orovane.Game.Tests.Wheel;

public class WheelPrizeTests
{
    private const string Base = "1250 1000 3000 1250 2000 7500 1500 3000 20000 1000 2000 3000 1500 2000 1000 1500 2000 15000";
    /// <summary>
    /// Attribute arguments must be compile-time constants, which this joined string is not, so the
    /// rows that expect it pass null and the test puts it in.
    /// </summary>
    private static readonly string All5M = string.Join(" ", Enumerable.Repeat("5000000", 18));

    /// <summary>
    /// Each level lifts one more segment by a rung, going round from segment 0. Level 19 is one
    /// full round plus one, so segment 0 has climbed twice (1250, 1500, 2000) and the rest once. At
    /// level 482 only segment 14 is still a rung short of the top, and level 483 fills it.
    /// </summary>
    [Theory]
    [InlineData(0, Base)]
    [InlineData(-7, Base)]
    [InlineData(1, "1500 1000 3000 1250 2000 7500 1500 3000 20000 1000 2000 3000 1500 2000 1000 1500 2000 15000")]
    [InlineData(18, "1500 1250 5000 1500 2500 10000 2000 5000 25000 1250 2500 5000 2000 2500 1250 2000 2500 20000")]
    [InlineData(19, "2000 1250 5000 1500 2500 10000 2000 5000 25000 1250 2500 5000 2000 2500 1250 2000 2500 20000")]
    [InlineData(100, "7500 5000 25000 7500 15000 40000 10000 25000 80000 5000 10000 20000 7500 10000 3000 7500 10000 50000")]
    [InlineData(482, "5000000 5000000 5000000 5000000 5000000 5000000 5000000 5000000 5000000 5000000 5000000 5000000 5000000 5000000 1500000 5000000 5000000 5000000")]
    [InlineData(483, null)]
    [InlineData(500, null)]
    public void The_segments_grow_with_the_level(int level, string? prizes)
    {
        var w = new WheelPrizes(level);
        Assert.Equal(prizes ?? All5M, string.Join(" ", Enumerable.Range(0, 18).Select(w.LabelText)));
    }

    [Fact]
    public void The_growth_loop_is_the_closed_form_at_every_level()
    {
        // The range starts below zero, where levels count as 0, and runs well past 483, where the
        // cap of 27 holds all the segments.
        for (int level = -3; level <= 600; level++)
        {
            var w = new WheelPrizes(level);
            int l = Math.Max(0, level);
            // At level 100, 100 / 18 is 5 and the remainder 10, so segments 0 to 9 gain six rungs
            // and the others five.
            for (int i = 0; i < 18; i++)
                Assert.Equal(Math.Min(27, WheelPrizes.BaseRungs[i] + l / 18 + (i < l % 18 ? 1 : 0)), w.PREMIOS[i]);
            Assert.Equal(WheelPrizes.BaseColours, w.COLOR);
        }
    }

    [Fact]
    public void Seven_digit_prizes_and_only_they_take_the_small_label()
    {
        for (int level = 0; level <= 500; level += 7)
        {
            var w = new WheelPrizes(level);
            for (int i = 0; i < 18; i++) Assert.Equal(w.LabelText(i).Length == 7, w.SmallLabel(i));
        }
        // Rung 23 reads "750000" at the template's size, rung 24 "1000000" at the small one.
        var edge = new WheelPrizes(0);
        // Rungs are overwritten after construction, so this also requires both label methods to
        // read PREMIOS when called.
        edge.PREMIOS[3] = 23;
        edge.PREMIOS[4] = 24;
        Assert.Equal(("750000", false), (edge.LabelText(3), edge.SmallLabel(3)));
        Assert.Equal(("1000000", true), (edge.LabelText(4), edge.SmallLabel(4)));
    }

    /// <summary>
    /// The x2 cursor sits two segments after the winner and the x10 two before it, which is 16
    /// after, modulo 18. For w = 0 at level 0 that gives 1250 + 2 * 3000 + 10 * 2000 = 27250.
    /// </summary>
    [Theory]
    // Level 0: P = 1250 1000 3000 1250 2000 7500 1500 3000 20000 1000 2000 3000 1500 2000 1000 1500 2000 15000.
    [InlineData(0, 0, true, true, 1250 + 2 * 3000 + 10 * 2000)]      // x10 wraps to 16
    [InlineData(0, 17, true, true, 15000 + 2 * 1000 + 10 * 1500)]    // x2 wraps to 1, x10 reads 15
    [InlineData(0, 1, false, true, 1000 + 10 * 15000)]               // x10 wraps to 17
    [InlineData(0, 16, true, false, 2000 + 2 * 1250)]                // x2 wraps to 0
    [InlineData(0, 5, true, false, 7500 + 2 * 3000)]
    [InlineData(0, 8, false, false, 20000)]
    [InlineData(500, 9, true, true, 65_000_000)]
    public void The_cursors_add_their_segments(int level, int w, bool x2, bool x10, long total) =>
        Assert.Equal(total, new WheelPrizes(level).Total(w, x2, x10));

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 17)]
    [InlineData(-359f, 3)]
    [InlineData(-360f, 9)]
    [InlineData(-12345f, 11)]
    public void A_spin_travels_three_to_five_turns_and_rests_on_the_winner(float start, int w)
    {
        float f = WheelPrizes.FinalAngle(start, w);
        float travel = start - f;
        // The lower bound is three full turns and the upper one is four turns plus 340 degrees,
        // the furthest a multiple of 20 can lie short of a fifth.
        Assert.InRange(travel, 1080f, 1780f);
        // The angle is negative, and the C# remainder keeps the sign, hence the second modulo.
        // Whole degrees of this size are exact in a float, so no tolerance is needed.
        Assert.Equal(0f, ((f + 20f * w) % 360f + 360f) % 360f);
    }

    [Fact]
    public void The_draw_is_uniform_over_the_eighteen_segments()
    {
        // Critical value of chi-square with 17 degrees of freedom at p = 0.001.
        const double Critical = 40.79;
        // This gives 20,000 expected draws per segment, enough for the biased run below to stand
        // clear of the noise. The fixed seeds make both results repeatable.
        const int Draws = 360_000;
        var fair = new SystemUniform(new Random(20261224));
        Assert.True(ChiSquare(() => WheelPrizes.Draw(ref fair), Draws) < Critical);

        // The same count catches one segment drawn 5 % more often than the others.
        var bent = new Random(7);
        var inner = new SystemUniform(bent);
        // About 1,000 of the 360,000 draws are forced to segment 0, which alone adds roughly 45 to
        // the statistic.
        double biased = ChiSquare(() => bent.NextDouble() < 0.05 / 18 ? 0 : WheelPrizes.Draw(ref inner), Draws);
        Assert.True(biased > Critical, $"a 5 % bias went unseen (chi-square {biased:F1})");
    }

    private static double ChiSquare(Func<int> draw, int n)
    {
        // A draw outside 0 to 17 would throw here, so the range is checked too.
        var counts = new int[18];
        for (int i = 0; i < n; i++) counts[draw()]++;
        double expected = n / 18.0;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    [Theory]
    [InlineData("v1;open=1;drawn=-1;x10=0", true, -1, false)]
    [InlineData("v1;open=1;drawn=17;x10=1", true, 17, true)]
    [InlineData("v1;open=0;drawn=-1;x10=1", false, -1, true)]
    public void An_opening_record_reads_back(string text, bool open, int drawn, bool x10)
    {
        Assert.True(WheelOpening.TryParse(text, out var o));
        Assert.Equal(new WheelOpening(open, drawn, x10), o);
        Assert.Equal(text, o!.Format());
    }

    /// <summary>
    /// The rows break one rule each: a known version, a segment from -1 to 17, flags written as 0
    /// or 1, and exactly the expected fields.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("v2;open=1;drawn=-1;x10=0")]
    [InlineData("v1;open=1;drawn=18;x10=0")]
    [InlineData("v1;open=1;drawn=-2;x10=0")]
    [InlineData("v1;open=yes;drawn=3;x10=0")]
    [InlineData("v1;open=1;drawn=3")]
    [InlineData("v1;open=1;drawn=3;x10=0;extra=1")]
    public void A_damaged_opening_record_does_not_parse(string text) => Assert.False(WheelOpening.TryParse(text, out _));
}
