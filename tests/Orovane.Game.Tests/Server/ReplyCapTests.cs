using System.Net;
using System.Text;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Server;

/// <summary>
/// A real loopback HTTP server that answers every request with a body of a given size, either with
/// a Content-Length or chunked, and counts the bytes it managed to send before the client hung up.
/// </summary>
internal sealed class BigReplyServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly long _size;
    private readonly bool _chunked;
    private long _sent;

    public BigReplyServer(long size, bool chunked)
    {
        (_size, _chunked) = (size, chunked);
        Port = LoopbackPort.Free();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/app/tamrin4/REFRESCO_DATOS.php";
    public long Sent => Interlocked.Read(ref _sent);
    public TaskCompletionSource Finished { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            if (_chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = _size;
            var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            for (long left = _size; left > 0; left -= chunk.Length)
            {
                int n = (int)Math.Min(chunk.Length, left);
                await ctx.Response.OutputStream.WriteAsync(chunk.AsMemory(0, n));
                Interlocked.Add(ref _sent, n);
            }
            ctx.Response.Close();
        }
        catch (Exception) // the client hung up: what was sent so far is the figure
        {
            try { ctx.Response.Abort(); } catch (ObjectDisposedException) { }
        }
        Finished.TrySetResult();
    }

    public void Dispose()
    {
        // Close alone: after a Stop, Close looks the port's endpoint up again and binds it anew to do
        // so, which fails when another test has taken the freed port in between.
        _listener.Close();
    }
}

/// <summary>The HTTP client reads a reply only up to its cap and answers a larger one as a failed exchange.</summary>
public class ReplyCapTests
{
    private const long MiB = 1024 * 1024;

    private static HttpReply Fetch(NetHttp http, Orovane.Game.Platform.Timing.Scheduler scheduler, string url, bool post)
    {
        HttpReply? got = null;
        if (post) http.PostForm(url, [new("PASW", "x")], r => got = r);
        else http.GetText(url, r => got = r);
        Assert.True(http.WaitIdle(TimeSpan.FromSeconds(60)), "the exchange did not end");
        scheduler.RunFor(0.02);
        Assert.NotNull(got);
        return got.Value;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public async Task A_100_MiB_reply_is_refused_without_being_read_whole(bool chunked, bool post)
    {
        using var server = new BigReplyServer(100 * MiB, chunked);
        var ctx = GameContext.Headless();
        using var http = new NetHttp(ctx.Scheduler);
        var reply = Fetch(http, ctx.Scheduler, server.Url, post);

        Assert.False(reply.Ok);
        Assert.Equal("", reply.Text);
        Assert.Equal(200, reply.Status);
        Assert.StartsWith("HTTP 200 reply refused: larger than the limit of 4194304 bytes", reply.Error, StringComparison.Ordinal);
        if (!chunked) Assert.EndsWith("(Content-Length 104857600)", reply.Error, StringComparison.Ordinal);
        await server.Finished.Task.WaitAsync(TimeSpan.FromSeconds(30));
        // The client hung up near the cap: the rest never crossed the wire (socket buffers hold a few MiB).
        Assert.True(server.Sent < 24 * MiB, $"{server.Sent / MiB} MiB were sent before the client hung up");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_at_the_cap_is_read_whole(bool chunked)
    {
        using var server = new BigReplyServer(4 * MiB, chunked);
        var ctx = GameContext.Headless();
        using var http = new NetHttp(ctx.Scheduler);
        var reply = Fetch(http, ctx.Scheduler, server.Url, post: true);
        Assert.True(reply.Ok, reply.Error);
        Assert.Equal(4 * MiB, reply.Text.Length);
    }

    [Fact]
    public void The_cap_is_a_setting_and_a_refused_reply_reaches_the_log_as_a_failed_request()
    {
        using var server = new BigReplyServer(2000, chunked: true);
        var log = new MemoryLog();
        var rig = new DecoderRig(log: log);
        using var http = new NetHttp(rig.Ctx.Scheduler, maxReplyBytes: 1000);
        Assert.Equal(1000, http.MaxReplyBytes);
        rig.Server.HTTP = http;
        rig.Master.URL = $"http://127.0.0.1:{server.Port}/app/tamrin4/";
        rig.Server.CONECTION_INTERNET_V2 = rig.Server.CONECTION_SERVIDOR_V2 = true;
        rig.Ctx.Scheduler.Start(rig.Server.REMOTE_DATA());
        rig.Ctx.Scheduler.RunFor(0.05);
        Assert.True(http.WaitIdle(TimeSpan.FromSeconds(30)));
        rig.Ctx.Scheduler.RunFor(0.05);
        Assert.Contains("ERROR REMOTE_DATA_2.php: HTTP 200 reply refused: larger than the limit of 1000 bytes", log.Lines);
    }
}
