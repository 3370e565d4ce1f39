using Orovane.Desktop.App;

namespace Orovane.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_options_is_theme_0_until_closed()
    {
        var r = CommandLine.Parse([]);
        Assert.Null(r.Error);
        Assert.Empty(r.Warnings);
        Assert.Equal(new LaunchOptions(), r.Options);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var r = CommandLine.Parse(["--theme", "2", "--data-dir", "/tmp/x", "--quit-after", "2.5", "--screenshot", "s.png", "--bench-frames", "2000"]);
        Assert.Null(r.Error);
        Assert.Equal(new LaunchOptions { Theme = 2, DataDir = "/tmp/x", QuitAfter = 2.5, Screenshot = "s.png", BenchFrames = 2000 }, r.Options);
    }

    [Theory]
    [InlineData("--theme=1", 1)]
    [InlineData("--quit-after=0", 0)]
    public void Options_take_their_value_after_an_equals_sign(string arg, int expected)
    {
        var r = CommandLine.Parse([arg]);
        Assert.Null(r.Error);
        Assert.True(r.Options.Theme == expected || r.Options.QuitAfter == expected);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("one")]
    [InlineData("1.0")]
    public void An_unknown_theme_warns_and_plays_theme_0(string theme)
    {
        var r = CommandLine.Parse(["--theme", theme, "--quit-after", "1"]);
        Assert.Null(r.Error);
        Assert.Equal(0, r.Options.Theme);
        Assert.Equal(1, r.Options.QuitAfter);
        Assert.Contains(r.Warnings, w => w.Contains("--theme", StringComparison.Ordinal) && w.Contains(theme, StringComparison.Ordinal));
    }

    [Fact]
    public void A_theme_without_value_warns_too()
    {
        var r = CommandLine.Parse(["--theme"]);
        Assert.Null(r.Error);
        Assert.Equal(0, r.Options.Theme);
        Assert.Single(r.Warnings);
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("-x")]
    [InlineData("theme")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-2")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--bench-frames", "1e3")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir", " ")]
    public void Bad_options_are_errors_with_a_clear_message(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.NotNull(r.Error);
        Assert.Contains(args[0], r.Error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for(string arg)
    {
        Assert.True(CommandLine.Parse(["--theme", "1", arg]).Options.Help);
        Assert.Contains("--bench-frames", CommandLine.Usage);
    }
}
