/*
 * Exercises the set and dump commands of the prefs tool in-process, with captured output. Most
 * tests write the theme 1 store through Set or directly through SqlitePreferences, close it, and
 * then compare what Dump prints or what a reopened store returns. The exit codes checked are 0 for
 * success, 1 for a store that is missing or damaged, and 2 for a bad command line or value.
 * Several tests also look at the folder afterwards, since a refused command must leave nothing
 * behind.
 */
using System.Globalization;
using Orovane.Platform.Local;

namespace Orovane.Tools.Tests;

public sealed class PrefsToolTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Names the file that "--theme 1" leads to, so Set, Dump and direct access through
    /// SqlitePreferences meet in one store.
    /// </summary>
    private string StorePath => _dir.File("player-theme1.db");

    private (int Code, string Out, string Err) Prefs(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = ToolsCli.Run(["prefs", .. args], [new PrefsTool(output, error)], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The "--" ends the options, so values such as "-2147483648" and "--WELCOME" are taken as
    /// arguments.
    /// </summary>
    private (int Code, string Out, string Err) Set(string key, string type, string value) =>
        Prefs("set", "--theme", "1", "--data-dir", _dir.Path, "--", key, type, value);

    private (int Code, string Out, string Err) Dump() => Prefs("dump", "--theme", "1", "--data-dir", _dir.Path);

    [Fact]
    public void DumpPrintsWhatSetWroteOneTabSeparatedLinePerKeyInKeyOrder()
    {
        // Written out of key order on purpose, RAKE_WIN before RAKE_SPIN for one, so that the dump
        // has to sort. The values sit at the edges of their types: smallest int, largest long,
        // negative zero, NaN, an empty text and one that looks like an option.
        string[][] writes =
        [
            ["LEVEL", "int", "-2147483648"],
            ["BALANCE", "long", "9223372036854775807"],
            ["CUPON_ADD", "float", "200"],
            ["PUNTOS", "float", "0.1"],
            ["RAKE_WIN", "float", "-0"],
            ["RAKE_SPIN", "float", "NaN"],
            ["RATE", "bool", "true"],
            ["NOTI_DIARY_MENSAJE", "text", "Your Daily Bonus is ready, good luck! 🤞"],
            ["REMOTE_FECHA", "text", ""],
            ["CUPON_NAME", "text", "--WELCOME"],
        ];
        foreach (var w in writes) Assert.Equal(0, Set(w[0], w[1], w[2]).Code);

        var (code, output, err) = Dump();

        Assert.Equal(0, code);
        Assert.Equal("", err);
        // The columns are real tab characters, and the REMOTE_FECHA line ends in one because its
        // value is empty. An editor that trims trailing whitespace or turns tabs into spaces
        // breaks the comparison.
        Assert.Equal(
            """
            BALANCE	long	9223372036854775807
            CUPON_ADD	float	200
            CUPON_NAME	text	--WELCOME
            LEVEL	int	-2147483648
            NOTI_DIARY_MENSAJE	text	Your Daily Bonus is ready, good luck! 🤞
            PUNTOS	float	0.1
            RAKE_SPIN	float	NaN
            RAKE_WIN	float	-0
            RATE	bool	true
            REMOTE_FECHA	text	

            """.ReplaceLineEndings("\n"), output);
    }

    [Fact]
    public void DumpShowsTheGamesValuesExactlyAndKeepsEachOnOneLine()
    {
        // Values that a shortened decimal form would change: a third has no finite binary form,
        // 16777217 is already rounded to 16777216 as a float, and float.Epsilon is the smallest
        // value above zero.
        float[] floats = [1f / 3f, 16777217f, 1.17549435E-38f, float.Epsilon, float.MaxValue, -123.456f];
        using (var store = new SqlitePreferences(StorePath))
        {
            for (int i = 0; i < floats.Length; i++) store.SetFloat("F" + i, floats[i]);
            // Holds a tab, a line feed, a backslash, a carriage return and a control character,
            // each of which must come out escaped.
            store.SetString("NOTE", "a\tb\nc\\d\re\u0001");
        }

        var (code, output, _) = Dump();

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToList();
        // An unescaped tab or line break inside a value would give a line with more or fewer than
        // three fields.
        Assert.All(lines, l => Assert.Equal(3, l.Length));
        for (int i = 0; i < floats.Length; i++)
        {
            var printed = lines.Single(l => l[0] == "F" + i);
            Assert.Equal("float", printed[1]);
            Assert.Equal(floats[i], float.Parse(printed[2], CultureInfo.InvariantCulture)); // reads back to the same float
        }
        Assert.Equal(["NOTE", "text", @"a\tb\nc\\d\re\u0001"], lines.Single(l => l[0] == "NOTE"));
    }

    /// <summary>
    /// 2147483648 and 9223372036854775808 are one above the largest int and long. 1e40 lies beyond
    /// the float range, and .NET parses it to infinity without an error, so it takes a check of its
    /// own to refuse it.
    /// </summary>
    [Theory]
    [InlineData("int", "5.5")]
    [InlineData("int", "2147483648")]
    [InlineData("int", "")]
    [InlineData("int", "1,000")]
    [InlineData("long", "9223372036854775808")]
    [InlineData("long", "1e3")]
    [InlineData("float", "1,5")]
    [InlineData("float", "abc")]
    [InlineData("float", "1e40")]
    [InlineData("bool", "yes")]
    [InlineData("bool", "1")]
    public void SetRefusesAValueThatDoesNotParseAsItsType(string type, string value)
    {
        var (code, _, err) = Set("KEY", type, value);

        Assert.Equal(2, code);
        Assert.Contains($"not a valid {type}", err);
        Assert.False(File.Exists(StorePath)); // refused before the store is touched
    }

    /// <summary>
    /// The first string only labels the case in the failure message; the second must appear in the
    /// error text, and the rest is the command line.
    /// </summary>
    [Theory]
    [InlineData("refuses an unknown type", "unknown type", "set", "--theme", "0", "KEY", "double", "1")]
    [InlineData("refuses theme 3", "unknown theme", "set", "--theme", "3", "KEY", "int", "1")]
    [InlineData("refuses theme -1", "unknown theme", "dump", "--theme", "-1")]
    [InlineData("needs a theme", "--theme N is required", "dump")]
    [InlineData("needs three arguments", "KEY TYPE VALUE", "set", "--theme", "0", "KEY", "int")]
    [InlineData("refuses unknown options", "unknown option", "dump", "--theme", "0", "--verbose")]
    [InlineData("hold is only for set", "unknown option", "dump", "--theme", "0", "--hold")]
    [InlineData("refuses unknown sub-commands", "unknown sub-command", "list")]
    public void BadCommandLinesAreUsageErrors(string what, string message, params string[] args)
    {
        // The folder option goes last, after any KEY TYPE VALUE arguments, so the tool has to
        // accept options in that place too.
        var (code, _, err) = Prefs([.. args, "--data-dir", _dir.Path]);

        Assert.True(code == 2, what);
        Assert.Contains(message, err);
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
    }

    [Fact]
    public void HelpDescribesBothCommandsButNotTheTestFlag()
    {
        foreach (var args in new[] { new[] { "--help" }, ["dump", "--help"], ["set", "--help"] })
        {
            var (code, output, _) = Prefs(args);
            Assert.Equal(0, code);
            Assert.Contains("prefs dump --theme N [--data-dir DIR]", output);
            Assert.Contains("prefs set --theme N [--data-dir DIR] KEY TYPE VALUE", output);
            Assert.DoesNotContain("--hold", output);
        }
    }

    [Fact]
    public void SetReplacesAValueOfAnotherTypeAndTheGameReadsIt()
    {
        using (var store = new SqlitePreferences(StorePath)) store.SetInt("HUECO", 48);

        // The key held an int before, so the write must replace both type and value for GetString
        // to find the text.
        Assert.Equal(0, Set("HUECO", "text", "48%").Code);

        using var reopened = new SqlitePreferences(StorePath);
        Assert.Equal("48%", reopened.GetString("HUECO"));
    }

    [Fact]
    public void DumpOfAMissingStoreSaysSoAndCreatesNothing()
    {
        // A folder that does not exist yet, so that creating either the folder or a store in it
        // would show.
        var dataDir = Path.Combine(_dir.Path, "absent");

        var (code, output, err) = Prefs("dump", "--theme", "2", "--data-dir", dataDir);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("no player store", err);
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void DumpLeavesOutAValueThatDoesNotDecodeAndNamesItsKey()
    {
        using (var store = new SqlitePreferences(StorePath))
        {
            store.SetLong("BALANCE", 5000);
            store.SetInt("LEVEL", 9);
        }
        // Without pooling, disposing the connection really closes the file, so the dump that
        // follows does not meet a store still in use.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Cuts off the start of the stored value and appends a zero byte, so the row and its
            // key stay but the value no longer decodes.
            cmd.CommandText = "UPDATE prefs SET value = substr(value, 2) || x'00' WHERE key = 'BALANCE'";
            cmd.ExecuteNonQuery();
        }

        var (code, output, err) = Dump();

        Assert.Equal(0, code);
        Assert.Equal("LEVEL\tint\t9\n", output);
        Assert.Contains("PREFS VALUE UNREADABLE BALANCE", err);
        // The message may name the key but must not give away the value.
        Assert.DoesNotContain("5000", err);
    }

    [Fact]
    public void DumpOfADamagedStoreReportsItAndLeavesTheFileAlone()
    {
        File.WriteAllText(StorePath, "this is not a store");

        var (code, _, err) = Dump();

        Assert.Equal(1, code);
        Assert.Contains("damaged", err);
        Assert.Equal("this is not a store", File.ReadAllText(StorePath));
        // A single file means that no journal, backup or replacement store was left beside the
        // damaged one.
        Assert.Single(Directory.GetFiles(_dir.Path));
    }
}
