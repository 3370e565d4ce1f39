/*
 * Checks three parts of the desktop platform layer: which links may be opened, how a locale string
 * becomes a SystemLanguage, and how the device id lasts between runs. The device tests build
 * DesktopDevice from a data directory, a log, a lookup that finds nothing and, for links, a
 * launcher that only records what it is given. TempDir hands out a new directory on each call, so
 * an id written by one test cannot reach another.
 */
using Orovane.Desktop.Platform;
using Orovane.Game.Platform;

namespace Orovane.Desktop.Tests;

public class UrlPolicyTests
{
    /// <summary>
    /// The refused rows cover other schemes, bare paths, text that would read as a command-line
    /// switch, a missing scheme, a scheme with no host, an embedded newline, and empty or null
    /// input. The HTTPS row requires the scheme to match whatever its case.
    /// </summary>
    [Theory]
    [InlineData("https://orovane.example/privacy", true)]
    [InlineData("http://orovane.example/?a=1&b=2", true)]
    [InlineData("HTTPS://orovane.example", true)]
    [InlineData("mailto:support@orovane.example?subject=Hi%20there", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://orovane.example/x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--version", false)]
    [InlineData("-https://x.example", false)]
    [InlineData("orovane.example", false)]
    [InlineData("https://", false)]
    [InlineData("https://x.example/\nrm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_links_open(string? url, bool allowed) => Assert.Equal(allowed, UrlPolicy.IsAllowed(url));

    [Fact]
    public void The_link_goes_to_the_opener_as_one_argument_and_refused_ones_go_nowhere()
    {
        var dir = TempDir.Make();
        var log = new MemoryLog();
        var launched = new List<(string Program, IReadOnlyList<string> Args)>();
        var device = new DesktopDevice(dir, log, _ => null, (p, a) => { launched.Add((p, a)); return true; });

        // A shell would split this at the space and semicolon and run the $(...) part, so an
        // unchanged last argument shows the link was passed on whole.
        const string url = "https://orovane.example/a b;$(touch x)&c=\"d\"";
        device.OpenUrl(url);
        device.OpenUrl("file:///etc/shadow");

        // Single covers both calls: the web link was launched and the file link was not.
        var (program, args) = Assert.Single(launched);
        Assert.Equal(url, args[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal(("xdg-open", 1), (program, args.Count));
        Assert.True(log.Contains("OPEN URL REFUSED"));
    }
}

public class DesktopDeviceTests
{
    /// <summary>
    /// Encoding and modifier suffixes do not change the result, but the region does for Chinese,
    /// where TW and CN give different scripts.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("es_MX", SystemLanguage.Spanish)]
    [InlineData("pt_BR.utf8", SystemLanguage.Portuguese)]
    [InlineData("nb_NO.UTF-8", SystemLanguage.Norwegian)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("hi_IN", SystemLanguage.Hindi)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("sw_KE", SystemLanguage.Unknown)]
    public void The_locale_names_the_language(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, LanguageFromEnvironment.FromLocale(locale));

    [Fact]
    public void LC_ALL_wins_over_LANG_and_nothing_set_is_unknown()
    {
        var env = new Dictionary<string, string> { ["LANG"] = "fr_FR.UTF-8", ["LC_ALL"] = "it_IT.UTF-8" };
        // The lambda reads the dictionary at each call, so removing LC_ALL below changes the next
        // answer.
        Assert.Equal(SystemLanguage.Italian, LanguageFromEnvironment.Detect(k => env.GetValueOrDefault(k)));
        env.Remove("LC_ALL");
        Assert.Equal(SystemLanguage.French, LanguageFromEnvironment.Detect(k => env.GetValueOrDefault(k)));
        Assert.Equal(SystemLanguage.Unknown, LanguageFromEnvironment.Detect(_ => null));
    }

    [Fact]
    public void The_unique_id_is_made_once_and_kept()
    {
        var dir = TempDir.Make();
        var first = new DesktopDevice(dir, new MemoryLog(), _ => null).UniqueIdentifier;
        // A second device over the same directory acts as a restart and must read back the stored
        // id.
        var second = new DesktopDevice(dir, new MemoryLog(), _ => null).UniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.NotEqual(first, new DesktopDevice(TempDir.Make(), new MemoryLog(), _ => null).UniqueIdentifier);
    }

    [Fact]
    public void A_damaged_id_file_is_logged_and_replaced()
    {
        var dir = TempDir.Make();
        File.WriteAllText(Path.Combine(dir, DesktopDevice.IdFileName), "not an id");
        var log = new MemoryLog();
        var id = new DesktopDevice(dir, log, _ => null).UniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(log.Contains("MALFORMED"));
        // The replacement must have been written to the file, or this new device would make yet
        // another id.
        Assert.Equal(id, new DesktopDevice(dir, new MemoryLog(), _ => null).UniqueIdentifier);
    }
}

internal static class TempDir
{
    public static string Make()
    {
        var d = Path.Combine(Path.GetTempPath(), "orovane-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
