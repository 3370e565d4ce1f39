/*
 * Runs the operator's send and remote set commands against a SQLite server with values that must
 * be refused, then with refresh periods that must pass. Both refusal tests draw on the same table,
 * so the two commands are held to the same rules and the same wording. The send tests also ask for
 * the account's next report, which shows whether anything was queued.
 */
using System.Globalization;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>The operator's send and remote set refuse values the game would refuse or be harmed by, and queue nothing for them.</summary>
public class OperatorValueTests
{
    /// <summary>
    /// Each row holds type, key, value and the message without its command prefix. The first three
    /// values lie just outside 1 to 86400 or below zero. The others are numbers that their type
    /// could hold, so it is the key's own type that rules them out.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused() => new()
    {
        { "INT", "TIEMPO_DE_REFRESCO", "0", "TIEMPO_DE_REFRESCO is a refresh period and must be 1 to 86400 seconds" },
        { "INT", "TIEMPO_DE_REFRESCO", "-5", "TIEMPO_DE_REFRESCO is a refresh period and must be 1 to 86400 seconds" },
        { "INT", "TIEMPO_DE_REFRESCO", "86401", "TIEMPO_DE_REFRESCO is a refresh period and must be 1 to 86400 seconds" },
        { "LONG", "TIEMPO_DE_REFRESCO", "10", "TIEMPO_DE_REFRESCO is an INT key; --type LONG would change its type" },
        { "INT", "BALANCE", "5000", "BALANCE is a LONG key; --type INT would change its type" },
        { "STRING", "EXP", "1", "EXP is a LONG key; --type STRING would change its type" },
        { "FLOAT", "LEVEL", "3", "LEVEL is an INT key; --type FLOAT would change its type" },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task Send_refuses_a_value_out_of_range_or_of_another_type_and_queues_nothing(string type, string key, string value, string message)
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        var user = await s.CreateAccountAsync(1);
        var (code, output) = await s.CliAsync("send", user.ToString(CultureInfo.InvariantCulture), "--type", type, "--key", key, "--value", value);
        Assert.Equal(2, code);
        // The whole output is compared after trimming, so the refusal must be the one thing the
        // command prints.
        Assert.Equal("send: " + message, output.Trim());
        Assert.Empty(await s.ReportAsync(user));
    }

    [Theory, MemberData(nameof(Refused))]
    public async Task Remote_set_refuses_the_same_values(string type, string key, string value, string message)
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        var (code, output) = await s.CliAsync("remote", "set", "--type", type, "--key", key, "--value", value);
        Assert.Equal(2, code);
        Assert.Equal("remote set: " + message, output.Trim());
        Assert.DoesNotContain("theme", (await s.CliAsync("remote", "list")).Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// These are the two ends of the allowed range, the neighbours of the refused 0 and 86401.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("86400")]
    public async Task Periods_in_range_are_queued(string value)
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        var user = await s.CreateAccountAsync(1);
        Assert.Equal(0, (await s.CliAsync("send", user.ToString(CultureInfo.InvariantCulture), "--type", "INT", "--key", "TIEMPO_DE_REFRESCO", "--value", value)).Code);
        // A queued value reaches the game under a key built from PRE, the type and the key name.
        Assert.Equal([new("PRE-INT-TIEMPO_DE_REFRESCO", value)], await s.ReportAsync(user));
    }
}
