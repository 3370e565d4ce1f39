using System.Text;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Platform.Local;

/// <summary>
/// <see cref="IHttp"/> over <see cref="HttpClient"/>. Certificates are validated as the platform does
/// by default. Completions are handed to <see cref="Scheduler.Post"/>; <see cref="WaitIdle"/> lets a
/// driver of a virtual clock hold time still until every started exchange has been posted back.
/// A reply is read only up to <see cref="MaxReplyBytes"/>: a larger one (by its Content-Length, or
/// by streaming past the cap without one) is refused and answered as a failed exchange, so a
/// misbehaving server cannot make the game hold its whole reply in memory.
/// </summary>
public sealed class NetHttp : IHttp, IDisposable
{
    private readonly HttpClient _client;
    private readonly Scheduler _scheduler;
    private readonly object _gate = new();
    private int _pending;

    /// <summary>The default cap on one reply: every reply the game expects is a few kilobytes.</summary>
    public const long DefaultMaxReplyBytes = 4L * 1024 * 1024;

    /// <summary>The largest reply body read, in bytes.</summary>
    public long MaxReplyBytes { get; }

    public NetHttp(Scheduler scheduler, TimeSpan? timeout = null, long maxReplyBytes = DefaultMaxReplyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxReplyBytes);
        _scheduler = scheduler;
        MaxReplyBytes = maxReplyBytes;
        _client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
        };
    }

    /// <summary>Exchanges started whose completion has not been posted to the scheduler yet.</summary>
    public int Pending { get { lock (_gate) return _pending; } }

    public void PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpReply> done)
    {
        // Copy now: the caller's list may change after the call, and the order is part of the protocol.
        var body = fields.ToArray();
        Run(() =>
        {
            var req = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(body) };
            return req;
        }, done);
    }

    public void GetText(string url, Action<HttpReply> done) =>
        Run(() => new HttpRequestMessage(HttpMethod.Get, url), done);

    public void GetBytes(string url, Action<HttpBytes> done) =>
        Exchange(() => new HttpRequestMessage(HttpMethod.Get, url), async resp =>
        {
            int status = (int)resp.StatusCode;
            var bytes = await ReadBytesCapped(resp.Content).ConfigureAwait(false);
            if (bytes is null) return HttpBytes.Failed(TooLarge(resp), status);
            return resp.IsSuccessStatusCode ? new HttpBytes(true, status, bytes, "") : HttpBytes.Failed("HTTP " + status, status);
        }, error => HttpBytes.Failed(error), done);

    public void Send(HttpCall request, Action<HttpReply> done)
    {
        // Copy now, as PostForm does: the caller's lists may change after the call.
        var headers = request.Headers.ToArray();
        var form = request.Form?.ToArray();
        var parts = request.Parts?.ToArray();
        Run(() =>
        {
            var req = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
            foreach (var (name, value) in headers) req.Headers.TryAddWithoutValidation(name, value);
            if (parts is not null)
            {
                var content = new MultipartFormDataContent();
                foreach (var part in parts)
                {
                    if (part.Bytes is { } bytes)
                    {
                        var file = new ByteArrayContent(bytes);
                        file.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(part.ContentType);
                        content.Add(file, part.Name, part.FileName ?? part.Name);
                    }
                    else content.Add(new StringContent(part.Text ?? "", Encoding.UTF8), part.Name);
                }
                req.Content = content;
            }
            else if (form is not null) req.Content = new FormUrlEncodedContent(form);
            return req;
        }, done);
    }

    private void Run(Func<HttpRequestMessage> make, Action<HttpReply> done) =>
        Exchange(make, async resp =>
        {
            int status = (int)resp.StatusCode;
            string? text = await ReadCapped(resp.Content).ConfigureAwait(false);
            if (text is null) return HttpReply.Failed(TooLarge(resp), status);
            return resp.IsSuccessStatusCode
                ? new HttpReply(true, status, text, "")
                : HttpReply.Failed("HTTP " + status, status, text);
        }, error => HttpReply.Failed(error), done);

    private string TooLarge(HttpResponseMessage resp)
    {
        string size = resp.Content.Headers.ContentLength is { } length ? " (Content-Length " + length + ")" : "";
        return "HTTP " + (int)resp.StatusCode + " reply refused: larger than the limit of " + MaxReplyBytes + " bytes" + size;
    }

    private void Exchange<T>(Func<HttpRequestMessage> make, Func<HttpResponseMessage, Task<T>> read, Func<string, T> failed, Action<T> done)
    {
        lock (_gate) _pending++;
        _ = Task.Run(async () =>
        {
            T reply;
            try
            {
                using var req = make();
                using var resp = await _client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                reply = await read(resp).ConfigureAwait(false);
            }
            catch (Exception ex) // any failure of the exchange is an answer of its own: the caller must hear back
            {
                reply = failed(ex.GetType().Name + ": " + ex.Message);
            }
            _scheduler.Post(() => done(reply));
            lock (_gate)
            {
                _pending--;
                Monitor.PulseAll(_gate);
            }
        });
    }

    /// <summary>The body's bytes, or null when it is larger than the cap.</summary>
    private async Task<byte[]?> ReadBytesCapped(HttpContent content)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return null;
        await using var body = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var kept = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > MaxReplyBytes) return null;
            kept.Write(chunk, 0, n);
        }
        return kept.ToArray();
    }

    /// <summary>The body as text, or null when it is larger than the cap (read no further than one byte past it).</summary>
    private async Task<string?> ReadCapped(HttpContent content)
    {
        if (await ReadBytesCapped(content).ConfigureAwait(false) is not { } bytes) return null;
        using var kept = new MemoryStream(bytes);
        // As HttpContent reads text: the charset the server names, else a byte-order mark, else UTF-8.
        var encoding = Encoding.UTF8;
        if (content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { /* an unknown charset reads as UTF-8 */ }
        }
        using var reader = new StreamReader(kept, encoding, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync().ConfigureAwait(false);
    }

    /// <summary>Blocks until every started exchange has posted its completion, or the real timeout passes.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    public void Dispose() => _client.Dispose();
}
