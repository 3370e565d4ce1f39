using System.Net;
using Microsoft.Extensions.Logging;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>What the social network leaves in the logs, and the game's login reward beside it.</summary>
public class SocialLogTests
{
    public static TheoryData<Backend> Backends => [Backend.Sqlite, Backend.Postgres];

    [Fact]
    public async Task No_token_member_key_or_graph_query_reaches_the_log_even_where_the_settings_ask_for_request_lines()
    {
        // At debug level, and a rule of this log's own asking for the framework's request lines.
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite, configure: b =>
            b.Logging.AddFilter<CapturedLogs>("Microsoft.AspNetCore", LogLevel.Trace));
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana");
        var b = await g.LoginAsync("Bo");
        var sent = await g.PostFormAsync("me/apprequests", a.Token, ("message", "hi"), ("to", b.Id));
        var id = (string)sent.Json["request"]!;

        var deleted = await g.SendAsync(HttpMethod.Delete, $"{id}?access_token={b.Token}");
        Assert.Equal(HttpStatusCode.OK, deleted.Status);
        Assert.Equal(HttpStatusCode.OK, (await g.GetAsync($"me?fields=id&access_token={a.Token}")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await g.GetAsync("me?access_token=WRONG-TOKEN-0123456789")).Status);
        await g.SendAsync(HttpMethod.Post, "me/photos", a.Token, GraphClient.Photo(GraphClient.Png()));
        await s.Server.DisposeAsync(); // flushes whatever the server still had to write

        var log = string.Join('\n', s.Logs.Lines);
        Assert.Contains("social member " + a.Id + " joined", log); // the capture is live
        foreach (var secret in new[] { a.Token, b.Token, a.Key, b.Key, "WRONG-TOKEN-0123456789", "access_token" })
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task The_login_reward_is_sent_once_per_account_whichever_server_the_reports_reach(Backend backend)
    {
        await using var first = await ServerHarness.StartAsync(backend);
        await using var second = await ServerHarness.StartBesideAsync(first);
        var user = await first.CreateAccountAsync();
        (string, string)[] fields =
            [("DINERO", "10"), ("USER_ID", user.ToString()), ("NAME_FACEBOOK", "Ana"), ("ID_FACEBOOK", "100000000000001"), ("EMAIL_FACEBOOK", "NULL")];

        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            (i % 2 == 0 ? first : second).PostOkAsync("REFRESCO_DATOS_FULL.php", fields)));
        Assert.Single(replies, r => r.Contains("METODO-REGALO_FACEBOOK", StringComparison.Ordinal));
        Assert.DoesNotContain(SocialReplyKeys.Reward, ServerHarness.Commands(await second.PostOkAsync("REFRESCO_DATOS_FULL.php", fields)).Select(c => c.Key));
        Assert.DoesNotContain(SocialReplyKeys.Reward, ServerHarness.Commands(await first.PostOkAsync("REFRESCO_DATOS_FULL.php", fields)).Select(c => c.Key));
    }
}

/// <summary>The commands an identity report's reply carries: the reward once, and for a real identity the picture-at-start flag every time.</summary>
internal static class SocialReplyKeys
{
    public const string Reward = "METODO-REGALO_FACEBOOK-0";
    public const string PictureAtStart = "PRE-INT-USER_CONECTADO";
}
