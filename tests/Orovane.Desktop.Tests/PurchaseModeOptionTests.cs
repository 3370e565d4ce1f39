/*
 * Checks how the local store's purchase mode is chosen from a command-line option and a setting.
 * CommandLine.Parse turns a bad option into an error, while GameLoader.PurchaseMode logs a bad
 * setting and falls back to Confirm.
 */
using Orovane.Desktop.App;
using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Desktop.Tests;

public class PurchaseModeOptionTests
{
    /// <summary>
    /// A null option leaves the switch out, so the setting decides, with spaces and case ignored.
    /// In the "approve" and "nonsense" row the option wins and the bad setting is not even logged,
    /// as the empty log requires.
    /// </summary>
    [Theory]
    [InlineData(null, "confirm", LocalPurchaseMode.Confirm)]
    [InlineData(null, "approve", LocalPurchaseMode.Approve)]
    [InlineData(null, " Pending ", LocalPurchaseMode.Pending)]
    [InlineData("fail", "approve", LocalPurchaseMode.Fail)]
    [InlineData("approve", "nonsense", LocalPurchaseMode.Approve)]
    [InlineData("pending", "confirm", LocalPurchaseMode.Pending)]
    public void The_option_overrides_the_setting(string? option, string setting, LocalPurchaseMode expected)
    {
        var parsed = CommandLine.Parse(option is null ? [] : ["--purchases", option]);
        Assert.Null(parsed.Error);
        var log = new MemoryLog();

        var mode = GameLoader.PurchaseMode(parsed.Options, new GameSettings { PurchaseMode = setting }, log);

        Assert.Equal(expected, mode);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_setting_the_store_does_not_know_is_logged_and_the_sheet_asks()
    {
        var log = new MemoryLog();
        Assert.Equal(LocalPurchaseMode.Confirm, GameLoader.PurchaseMode(new LaunchOptions(), new GameSettings { PurchaseMode = "free" }, log));
        Assert.Contains("PurchaseMode 'free'", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.Equal("confirm", GameSettings.Defaults().PurchaseMode);
    }

    /// <summary>
    /// An unknown word, an empty value, no value and another switch in its place must each fail and
    /// leave Purchases null.
    /// </summary>
    [Theory]
    [InlineData("--purchases", "free")]
    [InlineData("--purchases", "")]
    [InlineData("--purchases")]
    [InlineData("--purchases", "--demo")]
    public void A_bad_value_is_an_error_naming_the_option(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.StartsWith("--purchases ", r.Error);
        Assert.Null(r.Options.Purchases);
    }

    [Fact]
    public void Help_describes_the_option()
    {
        Assert.Matches(@"(?m)^\s+--purchases\b", CommandLine.Usage);
    }
}
