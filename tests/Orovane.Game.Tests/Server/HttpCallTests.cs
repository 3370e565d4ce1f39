/*
 * Runs NetHttp against a real HTTP listener on loopback and checks both ends of each exchange: the
 * reply the caller gets and the request that went over the wire. RecordingServer stores a request
 * and then answers by its path. NetHttp works in the background and posts its completion to the
 * scheduler of a headless GameContext, so a test starts a call, waits for the client to go idle,
 * runs the scheduler and only then reads the result. Multipart takes a recorded body apart so that
 * its fields can be compared byte for byte.
 */
using System.Net;
using System.Text;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Server;

/// <summary>A real loopback HTTP server that keeps every request it gets and answers by path.</summary>
internal sealed class RecordingServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, string? ContentType, byte[] Body);

    private readonly HttpListener _listener = new();
    /// <summary>
    /// Guarded by locking the list itself, since answers run on pool threads while the test thread
    /// reads.
    /// </summary>
    private readonly List<Request> _requests = new();

    public RecordingServer()
    {
        Port = LoopbackPort.Free();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // Started after the listener, because the loop ends at once when IsListening is false.
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The bytes /picture answers with: every byte value, so nothing may be read as text on the way.</summary>
    public static readonly byte[] Picture = [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 7 % 256))];

    public int Count
    {
        get { lock (_requests) return _requests.Count; }
    }

    public Request Single()
    {
        lock (_requests) return Assert.Single(_requests);
    }

    /// <summary>
    /// Accepts requests until the listener is closed; closing it makes the pending GetContextAsync
    /// throw, and the catch turns that into a normal end of the loop.
    /// </summary>
    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so the loop can accept the next request while this one is still being
            // read or answered.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    /// <summary>
    /// Records the request before writing any reply, so a client that has its reply can count on
    /// the request being in the list.
    /// </summary>
    private async Task Answer(HttpListenerContext ctx)
    {
        using var body = new MemoryStream();
        await ctx.Request.InputStream.CopyToAsync(body);
        // Header names are case-insensitive in HTTP, so tests can look one up whatever casing it
        // arrived with.
        var headers = ctx.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => ctx.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
        lock (_requests) _requests.Add(new Request(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, headers, ctx.Request.ContentType, body.ToArray()));
        // The path alone picks the reply; any path not listed echoes the method, for example "OK
        // DELETE", which shows the caller received the answer to its own request.
        byte[] reply = ctx.Request.Url.AbsolutePath switch
        {
            "/picture" => Picture,
            "/big" => new byte[5000],
            "/missing" => Encoding.UTF8.GetBytes("no such thing"),
            _ => Encoding.UTF8.GetBytes("OK " + ctx.Request.HttpMethod),
        };
        ctx.Response.StatusCode = ctx.Request.Url.AbsolutePath == "/missing" ? 404 : 200;
        ctx.Response.ContentType = ctx.Request.Url.AbsolutePath is "/picture" or "/big" ? "image/png" : "text/plain; charset=utf-8";
        // Declares the length up front; the /big test expects the client's error to quote this
        // Content-Length of 5000.
        ctx.Response.ContentLength64 = reply.Length;
        await ctx.Response.OutputStream.WriteAsync(reply);
        ctx.Response.Close();
    }

    public void Dispose() => _listener.Close();
}

/// <summary>Downloads, requests with headers and methods, and multipart posts over real HTTP on loopback.</summary>
public sealed class HttpCallTests : IDisposable
{
    private readonly RecordingServer _server = new();
    private readonly GameContext _ctx = GameContext.Headless();
    private readonly NetHttp _http;

    /// <summary>
    /// The limit of 4000 lies between the 3000 bytes of /picture, which must pass, and the 5000 of
    /// /big, which must be refused.
    /// </summary>
    public HttpCallTests() => _http = new NetHttp(_ctx.Scheduler, maxReplyBytes: 4000);

    /// <summary>The client as the game holds it (multipart posts are the interface's own).</summary>
    private IHttp Game => _http;

    public void Dispose()
    {
        // The client goes first, so it is finished with the connections before the listener
        // closes.
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>Waits for the exchange and lets the scheduler run what it posted; the completion must not arrive before.</summary>
    private T Complete<T>(Func<T?> got) where T : struct
    {
        // Waits in real time for the network side only; the callback has still not run when this
        // returns. The result comes through a function, not a value, because the callback fills
        // the caller's local variable later.
        Assert.True(_http.WaitIdle(TimeSpan.FromSeconds(30)), "the exchange did not end");
        Assert.Null(got()); // posted to the main thread, not run on the network's
        // Runs the callback here on the test's thread, which sets the variable that got() reads
        // next.
        _ctx.Scheduler.RunFor(0.02);
        return Assert.NotNull(got());
    }

    [Fact]
    public void A_download_gives_the_exact_bytes()
    {
        HttpBytes? got = null;
        _http.GetBytes(_server.Url("/picture"), r => got = r);
        var reply = Complete(() => got);

        Assert.True(reply.Ok, reply.Error);
        Assert.Equal(200, reply.Status);
        Assert.Equal(RecordingServer.Picture, reply.Body);
        Assert.Equal("GET", _server.Single().Method);
    }

    /// <summary>
    /// Status and success are separate: /big keeps the server's 200 and still fails, because the
    /// client refuses its size.
    /// </summary>
    [Theory]
    [InlineData("/big", 200, "larger than the limit of 4000 bytes (Content-Length 5000)")]
    [InlineData("/missing", 404, "HTTP 404")]
    public void A_download_too_large_or_missing_fails_with_no_bytes(string path, int status, string error)
    {
        HttpBytes? got = null;
        _http.GetBytes(_server.Url(path), r => got = r);
        var reply = Complete(() => got);

        Assert.False(reply.Ok);
        Assert.Equal(status, reply.Status);
        // The server does send a text with its 404, yet the caller must get an empty body.
        Assert.Empty(reply.Body);
        Assert.Contains(error, reply.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("DELETE")]
    [InlineData("PUT")]
    [InlineData("GET")]
    public void A_request_arrives_with_its_method_and_headers(string method)
    {
        HttpReply? got = null;
        _http.Send(new HttpCall(method, _server.Url("/me/permissions"))
        {
            Headers = [new("Authorization", "Bearer t0k3n.A-b_c~d"), new("X-Client", "orovane")],
        }, r => got = r);
        var reply = Complete(() => got);

        Assert.True(reply.Ok, reply.Error);
        Assert.Equal("OK " + method, reply.Text);
        var req = _server.Single();
        Assert.Equal(method, req.Method);
        Assert.Equal("/me/permissions", req.Path);
        Assert.Equal("orovane", req.Headers["X-Client"]);
        Assert.Equal("Bearer t0k3n.A-b_c~d", req.Headers["Authorization"]);
    }

    [Fact]
    public void A_header_that_cannot_be_sent_fails_the_call_and_nothing_leaves()
    {
        HttpReply? got = null;
        // The é lies outside ASCII, so the call must fail while the request is being built.
        _http.Send(new HttpCall("GET", _server.Url("/me")) { Headers = [new("Authorization", "Bearer é")] }, r => got = r);
        var reply = Complete(() => got);

        Assert.False(reply.Ok);
        // Status 0 means that no HTTP answer was received, as opposed to an error status from a
        // server.
        Assert.Equal(0, reply.Status);
        Assert.Contains("ASCII", reply.Error, StringComparison.Ordinal);
        Assert.Equal(0, _server.Count);
    }

    [Fact]
    public void A_form_sent_as_a_call_arrives_in_order()
    {
        HttpReply? got = null;
        _http.Send(new HttpCall("POST", _server.Url("/feed")) { Form = [new("b", "2 & 3"), new("a", "ü")] }, r => got = r);
        Assert.True(Complete(() => got).Ok);

        var req = _server.Single();
        Assert.StartsWith("application/x-www-form-urlencoded", req.ContentType, StringComparison.Ordinal);
        // The fields keep the order given, b before a. A space becomes +, the & inside a value
        // becomes %26 so it can't split the field, and ü is written as its two UTF-8 bytes,
        // %C3%BC.
        Assert.Equal("b=2+%26+3&a=%C3%BC", Encoding.ASCII.GetString(req.Body));
    }

    [Fact]
    public void A_multipart_post_arrives_with_its_file_name_type_bytes_and_text_field()
    {
        var png = RecordingServer.Picture;
        HttpReply? got = null;
        // Called through the interface because PostMultipart belongs to IHttp and isn't reached
        // through the NetHttp type.
        Game.PostMultipart(_server.Url("/me/photos"),
            [HttpPart.Field("message", "My big win: 1,000 coins! ¡Olé!"), HttpPart.File("source", png, "win.png", "image/png")], r => got = r);
        var reply = Complete(() => got);

        Assert.True(reply.Ok, reply.Error);
        var req = _server.Single();
        Assert.Equal("POST", req.Method);
        var parts = Multipart.Parse(req.ContentType!, req.Body);
        Assert.Equal(2, parts.Count);
        var message = parts[0];
        // The match is on an unquoted name, so a client that wrote name="message" would fail here.
        Assert.Contains("name=message", message.Disposition, StringComparison.Ordinal);
        // The non-ASCII characters show that the text field travels as UTF-8.
        Assert.Equal("My big win: 1,000 coins! ¡Olé!", Encoding.UTF8.GetString(message.Body));
        var file = parts[1];
        Assert.Contains("name=source", file.Disposition, StringComparison.Ordinal);
        Assert.Contains("filename=win.png", file.Disposition, StringComparison.Ordinal);
        Assert.Equal("image/png", file.ContentType);
        Assert.Equal(png, file.Body);
    }

    [Fact]
    public void A_refused_connection_is_a_failed_reply_not_an_exception()
    {
        // Free() has already stopped its probe listener, so nothing is listening on this port and
        // the connection is refused.
        string nobody = $"http://127.0.0.1:{LoopbackPort.Free()}/x";
        HttpReply? sent = null;
        HttpBytes? fetched = null;
        HttpReply? posted = null;
        _http.Send(new HttpCall("DELETE", nobody), r => sent = r);
        _http.GetBytes(nobody, r => fetched = r);
        Game.PostMultipart(nobody, [HttpPart.File("f", [1, 2, 3], "a.png", "image/png")], r => posted = r);
        // One wait covers all three calls, which were started without waiting for each other.
        Assert.True(_http.WaitIdle(TimeSpan.FromSeconds(30)));
        _ctx.Scheduler.RunFor(0.02);

        // The three replies have different types, so their common values are put in tuples and
        // held to the same rules. Reading Value throws if a callback never ran.
        foreach (var (ok, status, error) in new[] { (sent!.Value.Ok, sent.Value.Status, sent.Value.Error), (fetched!.Value.Ok, fetched.Value.Status, fetched.Value.Error), (posted!.Value.Ok, posted.Value.Status, posted.Value.Error) })
        {
            Assert.False(ok);
            Assert.Equal(0, status);
            Assert.StartsWith("HttpRequestException", error, StringComparison.Ordinal);
        }
    }
}

/// <summary>Splits a multipart/form-data body into its parts, as a server reads it.</summary>
internal static class Multipart
{
    /// <summary>
    /// ContentType is null when the part has no such header; Disposition must be present, or Parse
    /// throws on the lookup.
    /// </summary>
    public sealed record Part(string Disposition, string? ContentType, byte[] Body);

    public static List<Part> Parse(string contentType, byte[] body)
    {
        Assert.StartsWith("multipart/form-data", contentType, StringComparison.Ordinal);
        // Takes what follows "boundary=" and drops optional quotes, so boundary="abc" and
        // boundary=abc both give abc. The boundary has to be the last parameter of the header.
        string boundary = contentType.Split("boundary=")[1].Trim('"');
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var parts = new List<Part>();
        int at = IndexOf(body, delimiter, 0);
        Assert.True(at >= 0, "no boundary in the body");
        // At the top of each pass, at stands on the first byte of a delimiter; what follows it
        // tells whether another part begins or the body ends.
        while (true)
        {
            at += delimiter.Length;
            if (body.AsSpan(at).StartsWith("--"u8)) break; // the closing delimiter
            at += 2; // CRLF
            int headersEnd = IndexOf(body, "\r\n\r\n"u8.ToArray(), at);
            // Each header line is cut at its first colon only, so a value may contain colons
            // itself.
            var headers = Encoding.UTF8.GetString(body, at, headersEnd - at).Split("\r\n")
                .Select(h => h.Split(':', 2)).ToDictionary(h => h[0].Trim(), h => h[1].Trim(), StringComparer.OrdinalIgnoreCase);
            // Skips the four bytes of the blank line (CRLF CRLF) that ends the headers.
            int start = headersEnd + 4;
            int next = IndexOf(body, delimiter, start);
            // The CRLF before a delimiter belongs to the delimiter, not to the content: with start
            // 100 and next 105 the body is the three bytes 100 to 102. Keeping it would make the
            // picture comparison fail by two bytes.
            parts.Add(new Part(headers["Content-Disposition"], headers.GetValueOrDefault("Content-Type"), body[start..(next - 2)]));
            at = next;
        }
        return parts;
    }

    /// <summary>
    /// Searches from an offset but returns a position in the whole array: from 40 with a hit 5
    /// bytes further on gives 45, and no hit gives -1.
    /// </summary>
    private static int IndexOf(byte[] data, byte[] what, int from)
    {
        int i = data.AsSpan(from).IndexOf(what);
        return i < 0 ? -1 : from + i;
    }
}
