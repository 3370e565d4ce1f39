using System.Net;
using System.Net.Sockets;
using System.Text;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>
/// What a hostile client costs the server: refused requests are counted rather than logged one by one,
/// a too slow body is a plain refusal, and connections over the cap are closed while those under it are
/// served. The real server on loopback (SQLite: none of this touches the database).
/// </summary>
public class FloodTests
{
    private static Task<ServerHarness> StartAsync(Action<GameServerOptions>? configure = null) =>
        ServerHarness.StartAsync(Backend.Sqlite, configure);

    /// <summary>Posts the fields as they are (no password added) and gives the status.</summary>
    private static async Task<HttpStatusCode> PostAsync(ServerHarness s, string endpoint, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        };
        // A body the server refuses unread is then not sent at all, so the refusal reaches the client.
        request.Headers.ExpectContinue = true;
        using var response = await s.Http.SendAsync(request);
        return response.StatusCode;
    }

    private static string[] Refusals(ServerHarness s) => [.. s.Logs.Lines.Where(l => l.Contains("refused", StringComparison.Ordinal))];

    private static Uri Root(ServerHarness s) => new(s.Server.ProbeUrl);

    private static readonly (string, string) RightPassword = ("PASW", ServerHarness.Password);

    [Fact]
    public async Task A_flood_of_refused_requests_logs_the_first_few_and_then_one_summary_per_interval()
    {
        await using var s = await StartAsync();
        var wrong = ("PASW", "not-the-password-at-all-000000");
        var sent = new List<(string Endpoint, (string, string)[] Fields, HttpStatusCode Status)>();
        for (var i = 0; i < 300; i++) sent.Add(("BALIZA.php", [wrong], HttpStatusCode.Forbidden));
        for (var i = 0; i < 150; i++) sent.Add(("REFRESCO_TORNEO.php", [RightPassword, ("USER_ID", "x")], HttpStatusCode.BadRequest));
        for (var i = 0; i < 50; i++) sent.Add(("BALIZA.php", [RightPassword, ("X", new string('9', 20_000))], HttpStatusCode.RequestEntityTooLarge));
        await Parallel.ForEachAsync(sent, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (r, _) =>
            Assert.Equal(r.Status, await PostAsync(s, r.Endpoint, r.Fields)));

        var inFull = Refusals(s);
        Assert.Equal(5, inFull.Length);
        Assert.All(inFull, l => Assert.DoesNotContain("requests refused in the last", l, StringComparison.Ordinal));

        // Nine seconds on, the interval is not over: still nothing more.
        s.Time.Advance(TimeSpan.FromSeconds(9));
        Assert.Equal(HttpStatusCode.OK, await PostAsync(s, "BALIZA.php", RightPassword));
        Assert.Equal(5, Refusals(s).Length);

        // Once it is, the next request of any kind writes the summary, and a new interval starts in full.
        s.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(HttpStatusCode.OK, await PostAsync(s, "BALIZA.php", RightPassword));
        var summary = Assert.Single(Refusals(s), l => l.Contains("requests refused in the last", StringComparison.Ordinal));
        Assert.Contains("500 requests refused in the last 11 s, 495 of them not logged one by one " +
                        "(wrong password: 300, bad form: 150, too large: 50, too slow: 0, connections over the cap: 0)", summary);
        Assert.Equal(HttpStatusCode.Forbidden, await PostAsync(s, "BALIZA.php", wrong));
        Assert.Equal(7, Refusals(s).Length);

        // An interval with no more refusals than the lines in full needs no summary.
        s.Time.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, await PostAsync(s, "BALIZA.php", RightPassword));
        Assert.Equal(7, Refusals(s).Length);
    }

    [Fact]
    public async Task Client_text_in_a_log_line_cannot_forge_lines_of_its_own()
    {
        await using var s = await StartAsync();
        const string forged = "X\r\nwarn: forged\u2028";
        Assert.Equal(HttpStatusCode.BadRequest, await PostAsync(s, "BALIZA.php", RightPassword, (forged, "1"), (forged, "2")));
        var line = Assert.Single(Refusals(s));
        Assert.Contains(@"field X\u000d\u000awarn: forged\u2028 is repeated", line);
        Assert.DoesNotContain(s.Logs.Lines, l => l.Any(c => char.IsControl(c) || c == '\u2028'));
    }

    [Fact]
    public async Task A_body_slower_than_the_minimum_rate_is_refused_with_408_and_no_stack_trace()
    {
        // Kestrel checks the rate on its own one-second tick, on the real clock: a short grace keeps this to a few seconds.
        await using var s = await StartAsync(o => (o.MinBodyBytesPerSecond, o.BodyGraceSeconds) = (100, 1.1));
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, Root(s).Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"POST {new Uri(s.Server.BaseUrl).AbsolutePath}BALIZA.php HTTP/1.1\r\nHost: {Root(s).Authority}\r\n" +
            "Content-Type: application/x-www-form-urlencoded\r\nContent-Length: 100\r\n\r\nPASW="));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        Assert.StartsWith("HTTP/1.1 408", await reader.ReadLineAsync(timeout.Token));

        Assert.Equal(HttpStatusCode.OK, await PostAsync(s, "BALIZA.php", RightPassword));
        Assert.Contains(Refusals(s), l => l.Contains("BALIZA.php refused from 127.0.0.1: the body arrived slower than 100 bytes a second",
            StringComparison.Ordinal));
        // At the levels a server logs by default (Kestrel's own note of the timeout is a debug line).
        var shown = s.Logs.Lines.Where(l => !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Trace", StringComparison.Ordinal)).ToArray();
        Assert.DoesNotContain(shown, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal));
        Assert.DoesNotContain(shown, l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        Assert.DoesNotContain(shown, l => l.StartsWith("Warning Microsoft.AspNetCore", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Connections_over_the_cap_are_closed_and_once_the_idle_ones_go_the_server_answers_again()
    {
        await using var s = await StartAsync(o => o.MaxConnections = 5);
        var held = new List<TcpClient>();
        try
        {
            // Five kept-alive connections, each known to the server because it answered a request on it.
            for (var i = 0; i < 5; i++)
            {
                var tcp = new TcpClient();
                held.Add(tcp);
                await tcp.ConnectAsync(IPAddress.Loopback, Root(s).Port);
                Assert.StartsWith("HTTP/1.1 200", await ProbeAsync(tcp));
            }

            using (var sixth = new TcpClient())
            {
                string? answer;
                try
                {
                    await sixth.ConnectAsync(IPAddress.Loopback, Root(s).Port);
                    answer = await ProbeAsync(sixth);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
                {
                    // The server's close can reach the client before its connect has completed: refused all the same.
                    answer = null;
                }
                Assert.Null(answer);
            }
            Assert.Contains(Refusals(s), l => l.Contains("a connection refused from 127.0.0.1: 5 connections are open, the most allowed",
                StringComparison.Ordinal));
            // The held ones are still served.
            Assert.StartsWith("HTTP/1.1 200", await ProbeAsync(held[0]));
        }
        finally
        {
            foreach (var tcp in held) tcp.Dispose();
        }

        // The server notices the closes as it reads them, a moment after; a new client is then served as ever.
        HttpStatusCode? status = null;
        for (var attempt = 0; attempt < 100 && status != HttpStatusCode.OK; attempt++)
        {
            try
            {
                status = await PostAsync(s, "BALIZA.php", RightPassword);
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }
        Assert.Equal(HttpStatusCode.OK, status);
    }

    /// <summary>GET of the probe page on a kept-alive connection; the status line, or null when the server closed it.</summary>
    private static async Task<string?> ProbeAsync(TcpClient tcp)
    {
        try
        {
            var stream = tcp.GetStream();
            await stream.WriteAsync("GET /probe.html HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
            var buffer = new byte[4096];
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            var read = await stream.ReadAsync(buffer, timeout.Token);
            if (read == 0) return null;
            var text = Encoding.ASCII.GetString(buffer, 0, read);
            // Read the rest of the reply (its body is short) so the next request starts clean.
            while (!text.Contains("</html>", StringComparison.Ordinal) && (read = await stream.ReadAsync(buffer, timeout.Token)) > 0)
                text += Encoding.ASCII.GetString(buffer, 0, read);
            return text.Split("\r\n")[0];
        }
        catch (IOException)
        {
            return null;
        }
    }

    public static TheoryData<string, Action<GameServerOptions>> BadSettings() => new()
    {
        { "GameServer:MaxConnections must be 0 (automatic) or more (it is -1)", o => o.MaxConnections = -1 },
        { "GameServer:KeepAliveSeconds must be more than 0", o => o.KeepAliveSeconds = 0 },
        { "GameServer:RequestHeadersSeconds must be more than 0", o => o.RequestHeadersSeconds = -5 },
        { "GameServer:MinBodyBytesPerSecond must be from 1", o => o.MinBodyBytesPerSecond = 0 },
        { "GameServer:BodyGraceSeconds must be more than 1", o => o.BodyGraceSeconds = 0.5 },
        { "GameServer:BodyGraceSeconds must be more than 1", o => o.BodyGraceSeconds = double.NaN },
        { "GameServer:MaxRequestBytes must be from 1024", o => o.MaxRequestBytes = 0 },
    };

    [Theory, MemberData(nameof(BadSettings))]
    public async Task A_nonsensical_setting_stops_the_start_with_a_message_that_names_it(string message, Action<GameServerOptions> bad)
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(bad));
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public async Task Serve_refuses_a_connection_cap_the_file_descriptor_limit_cannot_hold()
    {
        await using var db = await TestDatabase.CreateAsync(Backend.Sqlite);
        var error = new StringWriter();
        var code = await Cli.GameServerCli.RunAsync(["serve", "--urls", "http://127.0.0.1:0"], TextWriter.Null, error,
            new Dictionary<string, string?>
            {
                ["GameServer:Database"] = db.ConnectionString,
                ["GameServer:Password"] = ServerHarness.Password,
                ["GameServer:MaxConnections"] = "2147483647",
            });
        Assert.Equal(2, code);
        Assert.Contains("GameServer:MaxConnections 2147483647 is more than the file-descriptor limit", error.ToString());
        Assert.Contains("ulimit -n", error.ToString());
    }

    [Theory]
    [InlineData(null, 4000, null)]
    [InlineData(20_000L, 4000, 18_976)]
    [InlineData(4096L, 3072, 3072)]
    [InlineData(1024L, 768, 768)]
    public void The_automatic_connection_cap_stays_below_the_file_descriptor_limit(long? limit, int cap, int? most)
    {
        Assert.Equal(cap, new GameServerOptions().ConnectionCap(limit));
        if (most is not { } m) return;
        Assert.Null(new GameServerOptions { MaxConnections = m }.Problem(limit));
        Assert.Contains("is more than the file-descriptor limit", new GameServerOptions { MaxConnections = m + 1 }.Problem(limit));
    }
}
