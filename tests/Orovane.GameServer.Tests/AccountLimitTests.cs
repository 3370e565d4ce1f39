/*
 * Checks the limit on new accounts per client address, mostly by posting to a running server whose
 * clock the tests move by hand. The limit acts as a bucket: it starts full at AccountBurst, each
 * new account takes one, and time refills it at AccountsPerMinute up to the burst. StartAsync sets
 * those two numbers, and Form builds the request for either endpoint that can create an account.
 * The last test skips HTTP and calls AccountCreationLimit directly to check how many addresses it
 * remembers.
 */
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>New accounts per client address are limited over real HTTP, on the server's virtual clock; known accounts never are.</summary>
public class AccountLimitTests
{
    private const string Refusal = "TOO MANY NEW ACCOUNTS FROM THIS ADDRESS, TRY AGAIN LATER";

    /// <summary>Three at once, then one every 10 s.</summary>
    private static Task<ServerHarness> StartAsync(int burst = 3, int perMinute = 6) =>
        ServerHarness.StartAsync(Backend.Sqlite, o =>
        {
            // With the defaults, 6 a minute means one account back every 10 seconds, which the
            // tests' clock steps rely on.
            o.AccountBurst = burst;
            o.AccountsPerMinute = perMinute;
        });

    /// <summary>Each way a game is given a new account.</summary>
    public static TheoryData<string, string> Creations => new()
    {
        { "CREAR_CUENTA_NUEVA.php", "ID_APP=1" },
        { "REFRESCO_DATOS.php", "USER_ID=0" },
        { "REFRESCO_DATOS.php", "USER_ID=987654" },
    };

    /// <summary>
    /// For a report, the id is cut out of the field text and put into a full set of report fields.
    /// The creation endpoint ignores the field argument, so callers may pass an empty one.
    /// </summary>
    private static (string, string)[] Form(string endpoint, string field)
    {
        if (endpoint == "CREAR_CUENTA_NUEVA.php") return [("PASW", ServerHarness.Password), ("ID_APP", "1")];
        return [("PASW", ServerHarness.Password), .. ServerHarness.ReportFields(long.Parse(field["USER_ID=".Length..]))];
    }

    private static async Task<long> Players(ServerHarness s) => Convert.ToInt64(await s.Db.ScalarAsync("SELECT COUNT(*) FROM players"));

    private static int Warnings(ServerHarness s) => s.Logs.Lines.Count(l => l.Contains("new-account limit", StringComparison.Ordinal));

    /// <summary>
    /// An id of 0 and an id the new database does not hold both make a report create an account, so
    /// both count against the limit.
    /// </summary>
    [Theory, MemberData(nameof(Creations))]
    public async Task Past_the_burst_a_creation_is_refused_with_429_and_creates_nothing_until_the_clock_refills_it(string endpoint, string field)
    {
        await using var s = await StartAsync();
        var form = Form(endpoint, field);
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await s.PostAsync(endpoint, form)).Status);

        for (var i = 0; i < 5; i++)
        {
            var (status, body) = await s.PostAsync(endpoint, form);
            Assert.Equal(HttpStatusCode.TooManyRequests, status);
            Assert.Equal(Refusal, body);
        }
        // The three accepted requests are the only rows, so a refusal happens before anything is
        // stored.
        Assert.Equal(3, await Players(s));
        Assert.Equal(1, Warnings(s)); // one line for the address, not one per refusal

        // Ten seconds return exactly one account: the next request passes and the one after it is
        // refused.
        s.Time.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, (await s.PostAsync(endpoint, form)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.PostAsync(endpoint, form)).Status);

        // An hour refills the burst, no more.
        s.Time.Advance(TimeSpan.FromHours(1));
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await s.PostAsync(endpoint, form)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.PostAsync(endpoint, form)).Status);
        // Three from the first burst, one after ten seconds and three after the hour. That hour
        // would have refilled 360 without the cap.
        Assert.Equal(7, await Players(s));
        Assert.Equal(2, Warnings(s)); // a minute and more after the first line
        Assert.Contains(s.Logs.Lines, l => l.Contains("1 refused since the last line", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Both_ways_to_an_account_share_the_limit_and_reports_from_known_accounts_are_never_limited()
    {
        await using var s = await StartAsync(burst: 2);
        var a = await s.CreateAccountAsync();
        // A report that creates an account returns the new id under this key. Replies to known
        // accounts lack it, which the loop below uses to show that no account was made.
        var b = long.Parse(Assert.Single(await s.ReportAsync(0), c => c.Key == "PRE-INT-ID_SERVER").Value);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.PostAsync("CREAR_CUENTA_NUEVA.php", Form("CREAR_CUENTA_NUEVA.php", ""))).Status);

        // The bucket is already empty and the clock stands still, so these forty reports pass only
        // because known accounts do not draw on it.
        for (var i = 0; i < 40; i++)
        {
            var reply = await s.ReportAsync(i % 2 == 0 ? a : b, 1000 + i);
            Assert.DoesNotContain(reply, c => c.Key == "PRE-INT-ID_SERVER");
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.PostAsync("REFRESCO_DATOS.php", Form("REFRESCO_DATOS.php", "USER_ID=0"))).Status);
        Assert.Equal(2, await Players(s));
        // The last report for b is i = 39, giving 1000 + 39. It shows the reports were stored and
        // not merely answered.
        Assert.Equal(1039L, await s.Db.ScalarAsync($"SELECT balance FROM players WHERE id = {b}"));
    }

    /// <summary>
    /// Behind a reverse proxy on the machine (a loopback peer), the client is the last address the proxies
    /// name; an IPv6 client counts by its /64. With a burst of one: whether each client, in this order, gets an account.
    /// </summary>
    public static TheoryData<string[], bool[]> Forwarded => new()
    {
        { ["203.0.113.5", "203.0.113.5", "203.0.113.6"], [true, false, true] },
        { ["203.0.113.5", "198.51.100.7, 203.0.113.5", "203.0.113.5, 127.0.0.1"], [true, false, false] },
        { ["2001:db8::1", "2001:db8::2", "2001:db8:0:1::1", "::ffff:203.0.113.9", "203.0.113.9"], [true, false, true, true, false] },
        { ["", "not an address", "203.0.113.5"], [true, false, true] },
    };

    [Theory, MemberData(nameof(Forwarded))]
    public async Task Behind_a_local_proxy_each_forwarded_client_has_a_limit_of_its_own(string[] clients, bool[] created)
    {
        await using var s = await StartAsync(burst: 1);
        var got = new List<bool>();
        foreach (var client in clients)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "CREAR_CUENTA_NUEVA.php")
            {
                Content = new FormUrlEncodedContent([new("PASW", ServerHarness.Password), new("ID_APP", "0")]),
            };
            // Added without validation so that the text which is not an address reaches the server
            // unchanged. An empty entry sends no header at all.
            if (client.Length > 0) request.Headers.TryAddWithoutValidation("X-Forwarded-For", client);
            using var response = await s.Http.SendAsync(request);
            got.Add(response.StatusCode == HttpStatusCode.OK);
        }
        Assert.Equal(created, got);
    }

    [Fact]
    public void A_flood_of_addresses_keeps_a_bounded_number_of_buckets_and_still_refuses_a_drained_one()
    {
        // The clock is never advanced, so no bucket refills and a second success could only come
        // from a forgotten address.
        var time = new ManualTime();
        var limit = new AccountCreationLimit(new GameServerOptions { Password = ServerHarness.Password, AccountBurst = 1, AccountsPerMinute = 1 },
            time, NullLogger<AccountCreationLimit>.Instance, maxAddresses: 100);
        for (var i = 0; i < 5_000; i++)
        {
            // The loop index fills the last three bytes, which makes each address distinct: 4999
            // becomes 10.0.19.135.
            var address = new IPAddress([10, (byte)(i >> 16), (byte)(i >> 8), (byte)i]);
            Assert.True(limit.TryTake(address, "test"));
            Assert.True(limit.TrackedAddresses <= 100);
            // From the 101st address on, room has to be made for the newcomer. This second call
            // shows that the address just drained is not the one dropped.
            Assert.False(limit.TryTake(address, "test"));
        }
    }
}
