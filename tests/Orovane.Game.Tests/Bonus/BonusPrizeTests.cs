/*
 * Checks the offers a bonus board makes, the exact prize distribution built from them, and the
 * stored text of the board's levels. The tests build their own BaleBoard, so a raised or loaded
 * level stays within one test. Where a test draws at random, the generator has a fixed seed and a
 * failure repeats.
 */
using Orovane.Game.Bonus;
using Orovane.Game.Core;
using Orovane.Game.Simulation;

namespace Orovane.Game.Tests.Bonus;

public class BonusPrizeTests
{
    /// <summary>
    /// The prize doubles only when x2 is 1 and the lamp is lit: bales 2, 3 and 6 pay 16, or 32 with
    /// both. The picks are a limit, not a promise, as a budget of 3 with four picks yields two
    /// bales.
    /// </summary>
    [Theory]
    [InlineData(3, 75, 9, false, 16f, new[] { 2, 3, 6 })]
    [InlineData(3, 75, 1, true, 32f, new[] { 2, 3, 6 })]
    [InlineData(3, 75, 1, false, 16f, new[] { 2, 3, 6 })]
    [InlineData(2, 100, 5, false, 202f, new[] { 9, 1 })]
    [InlineData(4, 3, 2, false, 4f, new[] { 1, 0 })]
    [InlineData(2, 200, 1, true, 450f, new[] { 9, 8 })]
    public void Offer_takes_the_highest_bale_that_fits_the_budget(int picks, int d, int x2, bool lamp, float prize, int[] bales)
    {
        var offer = new BaleBoard().Offer(picks, d, x2);
        Assert.Equal(prize, offer.Prize(lamp));
        // Range runs upwards, so the expected bales are sorted first and their order in the data
        // has no meaning.
        Assert.Equal(bales.OrderBy(b => b), Enumerable.Range(0, 10).Where(offer.IsSelected));
    }

    [Fact]
    public void Every_offer_on_a_fresh_board_is_at_least_four_and_the_top_bale_needs_a_budget_of_100()
    {
        var board = new BaleBoard();
        for (int picks = 2; picks <= 4; picks++)
            for (int d = 3; d <= 200; d++)
            {
                var o = board.Offer(picks, d, 2);
                Assert.True(o.Sum >= 4, $"picks {picks} d {d}: {o.Sum}");
                // Selected is a bit mask with one bit per bale, so the bit count is the number of
                // bales offered.
                Assert.True(System.Numerics.BitOperations.PopCount((uint)o.Selected) >= 2);
                Assert.Equal(d >= 100, o.IsSelected(9));
            }
    }

    [Fact]
    public void Exact_offer_distribution_matches_the_draw()
    {
        var board = new BaleBoard();
        var exact = new BonusPrizeMath(board, x2Lamp: true);
        Assert.Equal(1.0, exact.Offers.Sum(o => o.P), 9);
        var rng = new SystemUniform(new Random(11));
        const int n = 400_000;
        double sum = 0, sq = 0;
        for (int i = 0; i < n; i++)
        {
            double v = board.DrawOffer(ref rng).Prize(true);
            sum += v;
            sq += v * v;
        }
        // The standard error is the root of the variance over n, the variance being the mean
        // square less the squared mean.
        double mean = sum / n, se = Math.Sqrt((sq / n - mean * mean) / n);
        Assert.InRange(exact.Mean, mean - 4 * se, mean + 4 * se);
    }

    [Fact]
    public void Strategies_take_first_and_take_last_are_worth_the_same_and_the_best_play_more()
    {
        var exact = new BonusPrizeMath(new BaleBoard(), x2Lamp: false);
        double first = exact.Value(BonusStrategy.TakeFirst);
        Assert.Equal(first, exact.Value(new BonusStrategy(BonusStrategyKind.TakeLast)));
        double best = exact.Value(new BonusStrategy(BonusStrategyKind.Optimal));
        Assert.True(best > first);
        Assert.True(best >= exact.Value(new BonusStrategy(BonusStrategyKind.Threshold, 20)));
    }

    [Fact]
    public void Upgrade_never_draws_a_bale_at_the_top_level_and_has_nothing_to_draw_on_a_full_board()
    {
        var board = new BaleBoard();
        var rng = new SystemUniform(new Random(5));
        for (int i = 0; i < 1000; i++)
        {
            int pos = board.DrawUpgradePosition(ref rng);
            // The draw returns a position, which ORDEN turns into a bale number.
            Assert.NotEqual(9, BaleBoard.ORDEN[pos]); // bale 9 starts at the top level
        }
        Assert.True(board.TryLoadLevels("9-9-9-9-9-9-9-9-9-9"));
        Assert.Equal(-1, board.DrawUpgradePosition(ref rng));
    }

    [Theory]
    [InlineData("0-0-1-1-2-2-3-3-4-9", true)]
    [InlineData("0-0-1-1-2-2-3-3-4", false)]
    [InlineData("0-0-1-1-2-2-3-3-4-x", false)]
    [InlineData("0-0-1-1-2-2-3-3-4-13", false)]
    [InlineData("", false)]
    public void Stored_levels_are_read_only_when_well_formed(string text, bool ok)
    {
        var board = new BaleBoard();
        // Raising moves the sixth level from 2 to 3, so a refused text must leave that 3 in place
        // and an accepted one must overwrite it.
        board.Raise(5);
        Assert.Equal(ok, board.TryLoadLevels(text));
        Assert.Equal(ok ? "0-0-1-1-2-2-3-3-4-9" : "0-0-1-1-2-3-3-3-4-9", board.LevelsText());
    }
}
