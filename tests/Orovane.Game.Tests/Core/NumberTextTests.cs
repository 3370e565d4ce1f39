/*
 * Tests the number, pay and link texts of CS_MASTER and the labels that count up or down to an
 * amount. The counting runs as sequences on the context's scheduler, and game time moves only when
 * a test ticks or runs it, so the delays are exact and need no real waiting. NewMaster hands back
 * the context along with the master because the tests read its log, stored values and scheduler.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Core;

public class NumberTextTests
{
    private static (CS_MASTER Master, GameContext Ctx) NewMaster()
    {
        var ctx = GameContext.Headless();
        return (new CS_MASTER(ctx, 0), ctx);
    }

    /// <summary>
    /// The long overload must not pass through a float, which would lose the digits of
    /// long.MaxValue after about the seventh.
    /// </summary>
    [Theory]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(0L, "0")]
    [InlineData(-5000L, "-5,000")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    public void NUMBER_INT_of_a_64_bit_amount_is_exact(long value, string text) =>
        Assert.Equal(text, NewMaster().Master.NUMBER_INT(value));

    /// <summary>
    /// Rounding to even would turn 2.5 into 2; here it gives 3.
    /// </summary>
    [Theory]
    [InlineData(123456789f, "123,456,800")]
    [InlineData(2.5f, "3")]
    [InlineData(3.5f, "4")]
    [InlineData(-2.5f, "-3")]
    [InlineData(0.5f, "1")]
    [InlineData(1234567.5f, "1,234,568")]
    [InlineData(25000000f, "25,000,000")]
    public void NUMBER_INT_of_a_float_keeps_seven_digits_and_rounds_halves_away_from_zero(float value, string text) =>
        Assert.Equal(text, NewMaster().Master.NUMBER_INT(value));

    /// <summary>
    /// Values below 10 get two decimals, below 100 one, and others none. The choice is made before
    /// rounding, so 99.95 keeps one decimal and shows as 100.0.
    /// </summary>
    [Theory]
    [InlineData("9.5", "9.50")]
    [InlineData("12.345", "12.3")]
    [InlineData("250", "250")]
    [InlineData("0.125", "0.13")]
    [InlineData("99.95", "100.0")]
    [InlineData("1234.5", "1,235")]
    public void NUMBER_FLOAT_picks_decimals_by_size(string value, string text) =>
        Assert.Equal(text, NewMaster().Master.NUMBER_FLOAT(value));

    [Fact]
    public void Unparsable_number_texts_show_zero_and_are_logged()
    {
        var (m, ctx) = NewMaster();
        // A text with a number at its start is refused whole, not read as 12.
        Assert.Equal("0", m.NUMBER_INT("12abc"));
        Assert.Equal("0.00", m.NUMBER_FLOAT("x"));
        Assert.True(((MemoryLog)ctx.Log).Contains("NUMBER_INT not a whole number"));
        Assert.Equal("1,234", m.NUMBER_INT("1234"));
    }

    [Fact]
    public void Pay_texts_multiply_in_single_precision()
    {
        var (m, _) = NewMaster();
        m.BALANCE = new BalanceStub { Bet = 250 };
        Assert.Equal("625", m.NUMBER_PAY(2.5f));
        // NUMBER_PAY_BET multiplies by the bet it is given, not by the balance's 250: 0.5 times 30
        // is 15.
        Assert.Equal("123,456,800", m.NUMBER_PAY_BET(123456789f, 1f));
        Assert.Equal("15", m.NUMBER_PAY_BET(0.5f, 30f));
    }

    /// <summary>
    /// A plus sign has to be escaped itself, or it would be read as a blank.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1", "1%2b1")]
    [InlineData("Orovane Ambergrove - Support", "Orovane%20Ambergrove%20-%20Support")]
    [InlineData("[12]&\n", "%5b12%5d%26%0a")]
    public void MyEscapeURL_escapes_blanks_as_percent_20(string input, string expected) =>
        Assert.Equal(expected, CS_MASTER.MyEscapeURL(input), ignoreCase: true);

    [Fact]
    public void INCLEM_TEXT_is_empty_during_the_delay_then_counts_in_steps_and_ends_exact()
    {
        var (m, ctx) = NewMaster();
        var label = new Label("L", "old");
        var seen = new List<string>();
        // Runs on every tick and records a text only when it differs from the last, so seen lists
        // the distinct steps in order.
        ctx.Scheduler.AddUpdate(() => { if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text); });
        // Start runs the sequence up to its first wait, so the label is already empty before any
        // tick. A step is 0.05 of the distance, here 50.
        var seq = ctx.Scheduler.Start(m.INCLEM_TEXT(label, 0, 1000, 0.05f, 0.3f));

        Assert.Equal("", label.Text);
        ctx.Scheduler.RunFor(0.29);
        Assert.Equal("", label.Text);
        ctx.Scheduler.RunUntil(() => seq.IsDone, 5);
        ctx.Scheduler.Tick(); // let the recorder see the last text

        Assert.Equal("1,000", label.Text);
        Assert.Equal(["", "0", "50", "100", "150"], seen.Take(5));
        Assert.Equal(22, seen.Count); // "", 0, 50 ... 1,000: 21 counts plus the empty label
    }

    [Fact]
    public void INCLEM_TEXT_from_a_non_zero_start_keeps_the_label_during_the_delay()
    {
        var (m, ctx) = NewMaster();
        var label = new Label("L", "500");
        var seq = ctx.Scheduler.Start(m.INCLEM_TEXT(label, 500, 100, 0.5f, 0.2f));
        Assert.Equal("500", label.Text);
        ctx.Scheduler.RunUntil(() => seq.IsDone, 2);
        Assert.Equal("100", label.Text);
    }

    [Fact]
    public void INCLEM_TEXT_BALANCE_overtaken_by_a_newer_balance_ends_on_its_next_step_showing_the_stored_balance()
    {
        var (m, ctx) = NewMaster();
        var label = new Label("TX_BALANCE");
        // The stored balance has to match the target before counting starts, since a count gives
        // up once the two differ.
        ctx.Prefs.SetLong("BALANCE", 10_000);
        var first = ctx.Scheduler.Start(m.INCLEM_TEXT_BALANCE(label, 0, 10_000, 0.01f, 0f));
        ctx.Scheduler.RunFor(0.1);
        Assert.False(first.IsDone);

        ctx.Prefs.SetLong("BALANCE", 25_000);
        var second = ctx.Scheduler.Start(m.INCLEM_TEXT_BALANCE(label, 10_000, 25_000, 0.01f, 0f));
        // Two frames are enough for the first count to notice the new balance, while the second
        // has most of its way to go.
        ctx.Scheduler.RunFor(2 / 60.0);
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        ctx.Scheduler.RunUntil(() => second.IsDone, 5);
        Assert.Equal("25,000", label.Text);
    }
}
