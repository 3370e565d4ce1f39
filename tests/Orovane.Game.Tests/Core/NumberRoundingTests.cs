/*
 * Pins the rounding shared by the coins credited and the texts shown for them. Amounts are cut to
 * seven significant digits with halves going away from zero, first in single conversions and then
 * across the bets and multiples of a headless game. The rest covers the formatter at the edges of
 * the float range, where it must still return a text.
 */
using Orovane.Game.Core;
using Orovane.Game.Economy;
using Orovane.Game.Tests.Doubles;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Core;

/// <summary>Coin amounts and the texts of pays round alike, and any float has a text.</summary>
public class NumberRoundingTests
{
    /// <summary>
    /// In 12345665 the eighth digit is a 5, an exact tie, so the seventh goes up and the amount
    /// becomes 12345670. With 12345664 it goes down to 12345660. Values that don't fit a 64-bit
    /// amount, and NaN, give 0 coins.
    /// </summary>
    [Theory]
    [InlineData(12345665f, 12345670L)]  // an exact tie at the seventh digit: "####" gave 12,345,660
    [InlineData(-12345665f, -12345670L)]
    [InlineData(10000005f, 10000010L)]
    [InlineData(16777215f, 16777220L)]
    [InlineData(1234562.5f, 1234563L)]  // a tie at the point
    [InlineData(1234567.5f, 1234568L)]
    [InlineData(1.5f, 2L)]
    [InlineData(0.5f, 1L)]
    [InlineData(12345664f, 12345660L)]  // below the tie
    [InlineData(12345666f, 12345670L)]
    [InlineData(123456789f, 123456800L)]
    [InlineData(float.NaN, 0L)]
    [InlineData(float.PositiveInfinity, 0L)]
    [InlineData(1e19f, 0L)]             // beyond a 64-bit amount
    public void A_coin_amount_and_its_pay_text_round_halves_away_from_zero_alike(float product, long coins)
    {
        Assert.Equal(coins, CS_BALANCE.ToCoins(product));
        var master = new CS_MASTER(GameContext.Headless(), 0) { BALANCE = new BalanceStub { Bet = 1 } };
        // NaN, infinities and amounts beyond a long pay 0 coins while their text may show a huge
        // number, so the two are compared only inside the range.
        if (float.IsFinite(product) && Math.Abs(product) < 9e18f)
            Assert.Equal(Fmt.N0(coins), master.NUMBER_PAY_BET(product, 1f)); // what the pay table shows is what is paid
    }

    [Fact]
    public void Every_win_the_ladder_pays_is_shown_as_paid()
    {
        var g = new HeadlessGame();
        var multiples = new[] { 0.5f, 1f, 1.25f, 2.5f, 5f, 12.5f, 25f, 50f, 125f, 250f, 1000f, 5000f };
        for (int bet = 0; bet < 25; bet++)
        {
            // The bet is stored before either side is computed, so the amount and the text work
            // from the same stake.
            g.Prefs.SetInt("BET", bet);
            foreach (float m in multiples)
                Assert.Equal(Fmt.N0(g.Balance.DINERO_CONVER(m)), g.Master.NUMBER_PAY(m));
        }
    }

    /// <summary>
    /// Infinities show as the largest finite float of their sign, 3.402823e38 after the cut to
    /// seven digits. The sign is dropped only when the rounded result is zero: with two decimals
    /// -0.001 gives 0.00, but -0.005 gives -0.01.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0, "0")]
    [InlineData(float.NaN, 2, "0.00")]
    [InlineData(float.PositiveInfinity, 0, "340,282,300,000,000,000,000,000,000,000,000,000,000")]
    [InlineData(float.NegativeInfinity, 0, "-340,282,300,000,000,000,000,000,000,000,000,000,000")]
    [InlineData(float.MaxValue, 0, "340,282,300,000,000,000,000,000,000,000,000,000,000")]
    [InlineData(float.MinValue, 1, "-340,282,300,000,000,000,000,000,000,000,000,000,000.0")]
    [InlineData(7.9e28f, 0, "79,000,000,000,000,000,000,000,000,000")] // threw OverflowException
    [InlineData(1e30f, 2, "1,000,000,000,000,000,000,000,000,000,000.00")]
    [InlineData(-8e28f, 0, "-80,000,000,000,000,000,000,000,000,000")]
    [InlineData(7.8e27f, 0, "7,800,000,000,000,000,000,000,000,000")]
    [InlineData(1.2345675e30f, 0, "1,234,568,000,000,000,000,000,000,000,000")]
    [InlineData(1e-45f, 2, "0.00")]     // the smallest subnormal
    [InlineData(-1e-45f, 0, "0")]
    [InlineData(1.17549435e-38f, 2, "0.00")]
    [InlineData(-0f, 0, "0")]
    [InlineData(-0.001f, 2, "0.00")]    // no "-0.00"
    [InlineData(-0.005f, 2, "-0.01")]
    [InlineData(-1234.5f, 0, "-1,235")]
    [InlineData(9.995f, 2, "10.00")]    // the single is 9.99499989, whose 7 digits 9.995000 are a tie
    [InlineData(0.125f, 2, "0.13")]
    public void Any_float_is_formatted_without_throwing(float value, int decimals, string text) =>
        Assert.Equal(text, Fmt.N(value, decimals));

    /// <summary>
    /// Both values are far above 100, where NUMBER_FLOAT shows no decimals.
    /// </summary>
    [Theory]
    [InlineData("1e30", "1,000,000,000,000,000,000,000,000,000,000")]
    [InlineData("3.4028235e38", "340,282,300,000,000,000,000,000,000,000,000,000,000")]
    public void NUMBER_FLOAT_of_a_huge_text_shows_its_digits(string value, string text) =>
        Assert.Equal(text, new CS_MASTER(GameContext.Headless(), 0).NUMBER_FLOAT(value));
}
