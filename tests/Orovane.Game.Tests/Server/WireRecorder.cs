using System.Collections.Concurrent;
using System.Net;

namespace Orovane.Game.Tests.Server;

/// <summary>
/// A loopback HTTP endpoint that keeps every request's path and raw body as it came over the wire,
/// and answers by path: it shows exactly what the game sends (field order, number texts, encoding).
/// </summary>
public sealed class WireRecorder : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<string, string> _answer;

    public WireRecorder(Func<string, string> answer)
    {
        _answer = answer;
        Port = LoopbackPort.Free();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/app/tamrin4/";
    public string ProbeUrl => $"http://127.0.0.1:{Port}/probe.html";
    public ConcurrentQueue<(string Path, string Body)> Requests { get; } = new();

    public IEnumerable<string> Bodies(string file) => Requests.Where(r => r.Path.EndsWith("/" + file, StringComparison.Ordinal)).Select(r => r.Body);

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream)) body = await reader.ReadToEndAsync();
            string path = ctx.Request.Url!.AbsolutePath;
            Requests.Enqueue((path, body));
            var bytes = System.Text.Encoding.UTF8.GetBytes(_answer(path));
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // Close alone: after a Stop, Close looks the port's endpoint up again and binds it anew to do
        // so, which fails when another test has taken the freed port in between.
        _listener.Close();
    }
}
