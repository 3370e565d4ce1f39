/*
 * Checks on both databases that what a lost reply carried is still owed and comes with a later
 * request. StartAsync starts a server with a startup filter in front of its pipeline. Each test
 * then creates an account, makes something owed to it, loses one or more replies through
 * PostDroppedAsync, and sends unmarked requests to see the reward come and then stop. The helper
 * and the filter are tied together by one header name: the helper sets it, and the filter aborts
 * the connection of a request that has it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>
/// What a reply hands over (a gift, a tournament prize, a code's reward, the login reward) stays with the
/// server when the reply cannot be written: the connection of a marked request is aborted the moment its
/// reply starts, as a client that resets its connection would, and the next request gets it once.
/// </summary>
public sealed class HandOverTests
{
    /// <summary>
    /// The filter looks at the presence of this header and not at its value, so the "1" that
    /// PostDroppedAsync sends has no meaning of its own.
    /// </summary>
    private const string DropHeader = "X-Test-Drop-Reply";

    public static TheoryData<Backend> Backends() => new() { Backend.Sqlite, Backend.Postgres };

    /// <summary>
    /// Aborts the connection of a marked request just before its reply goes out, and lets the server see
    /// it (it signals the abort on the thread pool), as it sees a client's reset that came in meanwhile.
    /// </summary>
    private sealed class DropMarkedReplies : IStartupFilter
    {
        /// <summary>
        /// The middleware is added before next(app), so it wraps what the application adds and has
        /// its OnStarting callback in place before an endpoint can write. Requests without the
        /// header pass straight through, which lets one server handle setup, lost replies and
        /// follow-ups.
        /// </summary>
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (ctx, inner) =>
            {
                if (ctx.Request.Headers.ContainsKey(DropHeader))
                    ctx.Response.OnStarting(async () =>
                    {
                        // RunContinuationsAsynchronously keeps the code after the await from
                        // running inside the cancellation callback that completes the source.
                        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                        // The registration must exist before Abort is called, and it is disposed
                        // once the callback ends.
                        using var registration = ctx.RequestAborted.Register(() => seen.TrySetResult());
                        ctx.Abort();
                        // Without this wait the reply could start while the server still took the
                        // client as present, and the outcome would depend on timing.
                        await seen.Task;
                    });
                await inner(ctx);
            });
            next(app);
        };
    }

    private static Task<ServerHarness> StartAsync(Backend backend) =>
        ServerHarness.StartAsync(backend, configure: b => b.Services.AddSingleton<IStartupFilter, DropMarkedReplies>());

    /// <summary>Posts with the password; the connection is aborted before any reply arrives.</summary>
    private static async Task PostDroppedAsync(ServerHarness s, string endpoint, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint)
        {
            Content = new FormUrlEncodedContent(
                new[] { ("PASW", ServerHarness.Password) }.Concat(fields).Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        request.Headers.Add(DropHeader, "1");
        // ThrowsAnyAsync also accepts types derived from HttpRequestException. If a reply did
        // arrive, the test would stop here instead of going on with a reward already delivered.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => s.Http.SendAsync(request));
    }

    private static int Count(List<KeyValuePair<string, string>> commands, string key) => commands.Count(c => c.Key == key);

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_gift_whose_report_reply_is_lost_comes_with_the_next_report_once(Backend backend)
    {
        await using var s = await StartAsync(backend);
        var user = await s.CreateAccountAsync();
        Assert.Equal(0, (await s.CliAsync("gift", user.ToString(), "--coins", "777")).Code);

        // The reply is lost twice in a row, so the gift has to go back to waiting after each loss
        // and not just after the first.
        await PostDroppedAsync(s, "REFRESCO_DATOS.php", ServerHarness.ReportFields(user));
        await PostDroppedAsync(s, "REFRESCO_DATOS.php", ServerHarness.ReportFields(user));

        var next = await s.ReportAsync(user);
        // Single fails on no match as well as on two, so this line catches both a lost gift and a
        // doubled one.
        Assert.Equal("777", Assert.Single(next, c => c.Key == "REGALO-VARIABLE").Value);
        Assert.Empty(await s.ReportAsync(user));
        // The log line shows that the server itself noticed the lost reply, so the result does not
        // rest on the client's exception alone.
        Assert.Contains(s.Logs.Lines, l => l.Contains("the client left before its reply was written", StringComparison.Ordinal));
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_tournament_prize_whose_refresh_reply_is_lost_comes_with_the_next_refresh_once(Backend backend)
    {
        await using var s = await StartAsync(backend);
        var user = await s.CreateAccountAsync();
        // The account must have entered before the tournament is ended. As the sole entrant it
        // takes position 1, which is checked below.
        await s.TournamentAsync(user, 80);
        Assert.Equal(0, (await s.CliAsync("tournament", "end")).Code);

        await PostDroppedAsync(s, "REFRESCO_TORNEO.php", ("USER_ID", user.ToString()), ("PUNTOS", "80"), ("REFRESCO", "3"));

        var next = await s.TournamentAsync(user, 80);
        Assert.Equal(1, Count(next, "TORNEOWINNER-PREMIO-0"));
        Assert.Equal("1", Assert.Single(next, c => c.Key == "TORNEOWINNER-POS-0").Value);
        var after = await s.TournamentAsync(user, 80);
        Assert.Equal(0, Count(after, "TORNEOWINNER-PREMIO-0"));
        // A report can hand over a tournament prize too, so it is also checked for a second
        // payment of the same prize.
        Assert.Empty(await s.ReportAsync(user));
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_code_whose_reply_is_lost_is_not_used_up(Backend backend)
    {
        await using var s = await StartAsync(backend);
        var user = await s.CreateAccountAsync();
        // With a limit of one use, a lost reply that still counted as a use would make the next
        // check fail.
        Assert.Equal(0, (await s.CliAsync("codes", "add", "ONCE", "--kind", "COIN", "--value", "5000", "--max-uses", "1")).Code);

        await PostDroppedAsync(s, "COMPROBAR_CODE.php", ("USER_ID", user.ToString()), ("CODE", "ONCE"));

        async Task<List<KeyValuePair<string, string>>> Check() =>
            ServerHarness.Commands(await s.PostOkAsync("COMPROBAR_CODE.php", ("USER_ID", user.ToString()), ("CODE", "ONCE")));
        Assert.Equal([new("CODE-REWARD", "COIN"), new("CODE-VALOR", "5000"), new("CODE-RESULT", "ACEPTADO")], await Check());
        // The account has now really used the code, so it gets USADO, although the code's single
        // use is spent as well.
        Assert.Equal([new("CODE-RESULT", "USADO")], await Check());
        // The count is 1 after three requests: the lost one and the repeated one did not add to
        // it. Convert.ToInt64 makes the comparison independent of the integer type the database
        // driver returns.
        Assert.Equal(1L, Convert.ToInt64(await s.Db.ScalarAsync("SELECT uses FROM codes WHERE code = 'ONCE'")));
    }

    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task The_login_reward_whose_reply_is_lost_comes_with_the_next_social_report(Backend backend)
    {
        await using var s = await StartAsync(backend);
        var user = await s.CreateAccountAsync();
        (string, string)[] fields =
            [("DINERO", "10"), ("USER_ID", user.ToString()), ("NAME_FACEBOOK", "Ana"), ("ID_FACEBOOK", "10203040"), ("EMAIL_FACEBOOK", "NULL")];

        await PostDroppedAsync(s, "REFRESCO_DATOS_FULL.php", fields);

        // The comparison is ordered, so the picture flag must come before the reward. The same
        // form is posted again below and brings the flag alone.
        Assert.Equal([SocialReplyKeys.PictureAtStart, SocialReplyKeys.Reward],
            ServerHarness.Commands(await s.PostOkAsync("REFRESCO_DATOS_FULL.php", fields)).Select(c => c.Key));
        Assert.Equal([SocialReplyKeys.PictureAtStart], ServerHarness.Commands(await s.PostOkAsync("REFRESCO_DATOS_FULL.php", fields)).Select(c => c.Key));
    }
}
