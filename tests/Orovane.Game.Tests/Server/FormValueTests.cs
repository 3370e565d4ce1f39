/*
 * Pins down the text CS_SERVER.Txt writes for numbers and the shape of the passwords
 * SharedPassword makes, by plain calls with no server running.
 */
using Orovane.Game.Server;

namespace Orovane.Game.Tests.Server;

public class FormValueTests
{
    /// <summary>
    /// Plain digits stop at seven: 9999999 stays as it is, 10000000 becomes 1E+07, and 123456789 is
    /// rounded to 1.234568E+08.
    /// </summary>
    [Theory]
    [InlineData(25000000f, "2.5E+07")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(9999999f, "9999999")]
    [InlineData(2500f, "2500")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0f, "0")]
    [InlineData(-12.25f, "-12.25")]
    [InlineData(123456789f, "1.234568E+08")]
    [InlineData(0.1f, "0.1")]
    public void Single_precision_values_are_written_with_seven_significant_digits(float value, string text) =>
        Assert.Equal(text, CS_SERVER.Txt(value));

    [Theory]
    [InlineData(-5L, "-5")]
    [InlineData(9000000000L, "9000000000")]
    public void Whole_numbers_are_plain_decimal(long value, string text) => Assert.Equal(text, CS_SERVER.Txt(value));
}

public class SharedPasswordTests
{
    [Fact]
    public void A_fresh_password_is_30_letters_and_digits_and_differs_each_time()
    {
        var a = SharedPassword.Create();
        Assert.True(SharedPassword.IsWellFormed(a), a);
        Assert.NotEqual(a, SharedPassword.Create());
        // Swapping the last character keeps the length at 30, so only the character set can cause
        // the rejection.
        Assert.False(SharedPassword.IsWellFormed(a[..29] + "-"));
        Assert.False(SharedPassword.IsWellFormed(""));
    }
}
