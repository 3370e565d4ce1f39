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
        var r = CommandLine.Parse(["--theme", "2", "--data-dir", "/tmp/x", "--quit-after", "2.5", "--screenshot", "s.png", "--bench-frames", "2000", "--clock-offset", "-1.5"]);
        Assert.Null(r.Error);
        Assert.Equal(new LaunchOptions { Theme = 2, DataDir = "/tmp/x", QuitAfter = 2.5, Screenshot = "s.png", BenchFrames = 2000, ClockOffsetHours = -1.5 }, r.Options);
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
    [InlineData("9")]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("one")]
    [InlineData("1.0")]
    [InlineData("")]
    public void An_unknown_theme_is_an_error_like_any_bad_value(string theme)
    {
        var r = CommandLine.Parse(["--theme", theme, "--quit-after", "1"]);
        Assert.Equal($"--theme must be 0, 1 or 2 (got '{theme}')", r.Error);
        Assert.Empty(r.Warnings);
    }

    [Fact]
    public void A_theme_without_value_is_an_error_too()
    {
        var r = CommandLine.Parse(["--theme"]);
        Assert.Equal("--theme must be 0, 1 or 2 (got '')", r.Error);
    }

    [Theory]
    [InlineData("--data-dir", "--demo")]
    [InlineData("--data-dir", "--showcase")]
    [InlineData("--screenshot", "--theme", "1")]
    [InlineData("--open-notification", "--data-dir", "/tmp/x")]
    [InlineData("--stage", "--demo")]
    [InlineData("--theme", "--demo")]
    [InlineData("--quit-after", "--screenshot", "s.png")]
    [InlineData("--server", "--window", "720x1280")]
    [InlineData("--data-dir", "--no-such-option")]
    [InlineData("--data-dir=--demo")]
    public void A_value_that_is_an_option_is_refused_not_swallowed(params string[] args)
    {
        var r = CommandLine.Parse(args);
        string option = args[0].Split('=')[0];
        Assert.NotNull(r.Error);
        Assert.StartsWith(option + " ", r.Error);
        var o = r.Options;
        Assert.DoesNotContain(new[] { o.DataDir, o.Screenshot, o.OpenNotification, o.Stage, o.Server }, v => v?.StartsWith("--", StringComparison.Ordinal) == true);
    }

    [Theory]
    [InlineData("./--demo")]
    [InlineData("-demo")]
    [InlineData("a--b")]
    public void A_value_that_only_contains_dashes_is_a_value(string dir)
    {
        var r = CommandLine.Parse(["--data-dir", dir, "--demo"]);
        Assert.Null(r.Error);
        Assert.Equal(new LaunchOptions { DataDir = dir, Demo = true }, r.Options);
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("-x")]
    [InlineData("theme")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-2")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after")]
    [InlineData("--clock-offset", "soon")]
    [InlineData("--clock-offset", "1e9")]
    [InlineData("--clock-offset")]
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
    }

    [Theory]
    [InlineData("--theme")]
    [InlineData("--data-dir")]
    [InlineData("--quit-after")]
    [InlineData("--screenshot")]
    [InlineData("--bench-frames")]
    [InlineData("--demo")]
    [InlineData("--window")]
    [InlineData("--server")]
    [InlineData("--open-notification")]
    [InlineData("--stage")]
    [InlineData("--showcase")]
    public void Help_lists_every_option(string option)
    {
        // Each option is described at the start of a line of the usage text,
        Assert.Matches(@"(?m)^\s+" + System.Text.RegularExpressions.Regex.Escape(option) + @"\b", CommandLine.Usage);
        // and the parser knows it (alone it may lack its value, but it is never an unknown option).
        Assert.DoesNotContain("unknown option", CommandLine.Parse([option]).Error ?? "");
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/app/tamrin4/", "http://127.0.0.1:8080/app/tamrin4/")]
    [InlineData("https://games.example/app/tamrin4", "https://games.example/app/tamrin4/")] // a folder: the slash is added
    [InlineData("https://games.example", "https://games.example/")]
    [InlineData("  http://10.0.0.2/app/  ", "http://10.0.0.2/app/")]
    [InlineData("HTTP://Games.Example/app/", "http://games.example/app/")]
    public void A_server_address_is_taken_as_the_folder_of_the_endpoints(string given, string expected)
    {
        var r = CommandLine.Parse(["--server", given]);
        Assert.Null(r.Error);
        Assert.Equal(expected, r.Options.Server);
        Assert.Equal(expected, CommandLine.Parse(["--server=" + given.Trim()]).Options.Server);
    }

    [Theory]
    [InlineData("http://player:secret@games.example/app/", "user name or password")]
    [InlineData("https://player@games.example/app/", "user name or password")]
    [InlineData("https://games.example/app/?debug=1", "without '?' or '#'")]
    [InlineData("https://games.example/app/#top", "without '?' or '#'")]
    [InlineData("ftp://games.example/app/", "http:// or https://")]
    [InlineData("file:///srv/app/", "http:// or https://")]
    [InlineData("/srv/app/", "http:// or https://")]
    [InlineData("games.example/app/", "http:// or https://")]
    [InlineData("", "needs the server's address")]
    public void A_bad_server_address_is_an_error_that_says_what_is_wrong(string given, string why)
    {
        var r = CommandLine.Parse(["--server", given]);
        Assert.NotNull(r.Error);
        Assert.StartsWith("--server ", r.Error);
        Assert.Contains(why, r.Error);
        Assert.DoesNotContain("secret", r.Error); // the address is refused before it could be echoed with its password
        Assert.Null(r.Options.Server);
    }

    [Fact]
    public void A_server_option_without_its_address_is_an_error()
    {
        Assert.Contains("needs the server's address", CommandLine.Parse(["--server"]).Error);
    }

    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("100x100", 100, 100)]
    [InlineData("10000x10000", 10000, 10000)]
    [InlineData("1280x720", 1280, 720)]
    public void A_window_size_is_width_by_height(string given, int w, int h)
    {
        var r = CommandLine.Parse(["--window", given]);
        Assert.Null(r.Error);
        Assert.Equal((w, h), r.Options.WindowSize);
    }

    [Theory]
    [InlineData("99x1280")]
    [InlineData("720x10001")]
    [InlineData("720X1280")]
    [InlineData("720*1280")]
    [InlineData("720x")]
    [InlineData("x1280")]
    [InlineData("720x1280x2")]
    [InlineData("-720x1280")]
    [InlineData("720 x 1280")]
    [InlineData("0x0")]
    [InlineData("")]
    public void A_bad_window_size_is_an_error(string given)
    {
        var r = CommandLine.Parse(["--window", given]);
        Assert.Contains("--window needs WIDTHxHEIGHT", r.Error);
        Assert.Contains($"'{given}'", r.Error);
        Assert.Null(r.Options.WindowSize);
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("turning")]
    [InlineData("win")]
    [InlineData("info")]
    public void Every_stage_is_known(string stage)
    {
        var r = CommandLine.Parse(["--stage", stage]);
        Assert.Null(r.Error);
        Assert.Equal(stage, r.Options.Stage);
    }

    [Theory]
    [InlineData("WIN")]
    [InlineData("jackpot")]
    [InlineData("")]
    public void An_unknown_stage_is_an_error_that_names_the_stages(string stage)
    {
        var r = CommandLine.Parse(["--stage", stage]);
        Assert.Contains("--stage needs one of idle, turning, win, info", r.Error);
        Assert.Contains($"'{stage}'", r.Error);
    }

    [Fact]
    public void Demo_and_a_notification_file_are_read_with_the_other_options()
    {
        var r = CommandLine.Parse(["--demo", "--open-notification", "push.json", "--bench-frames", "1200", "--window", "720x1280", "--theme", "2"]);
        Assert.Null(r.Error);
        Assert.Equal(new LaunchOptions { Demo = true, OpenNotification = "push.json", BenchFrames = 1200, WindowSize = (720, 1280), Theme = 2 }, r.Options);
    }

    [Theory]
    [InlineData("--open-notification")]
    [InlineData("--open-notification", "")]
    [InlineData("--open-notification", "  ")]
    [InlineData("--stage")]
    [InlineData("--window")]
    public void An_option_without_its_value_is_an_error(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.NotNull(r.Error);
        Assert.StartsWith(args[0], r.Error);
    }

    [Theory]
    [InlineData(new[] { "--bench-frames", "60", "--bench-floor" }, 60, true, false)]
    [InlineData(new[] { "--bench-floor", "--bench-frames=600", "--no-render-cache" }, 600, true, true)]
    [InlineData(new[] { "--no-render-cache", "--screenshot", "s.png" }, null, false, true)]
    public void The_bench_floor_and_the_cache_switch_are_read(string[] args, int? frames, bool floor, bool noCache)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Error);
        Assert.Equal(frames, r.Options.BenchFrames);
        Assert.Equal(floor, r.Options.BenchFloor);
        Assert.Equal(noCache, r.Options.NoRenderCache);
    }

    [Theory]
    [InlineData("--bench-floor")]
    [InlineData("--bench-floor", "--demo")]
    public void A_floor_without_frames_to_measure_is_an_error(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.Equal("--bench-floor needs --bench-frames N", r.Error);
    }

    [Fact]
    public void The_flags_take_no_value()
    {
        var r = CommandLine.Parse(["--bench-frames", "10", "--bench-floor", "yes"]);
        Assert.NotNull(r.Error);
    }
}
