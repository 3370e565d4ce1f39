using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Platform.Local;

/// <summary>
/// <see cref="IHttp"/> over <see cref="HttpClient"/>. Certificates are validated as the platform does
/// by default. Completions are handed to <see cref="Scheduler.Post"/>; <see cref="WaitIdle"/> lets a
/// driver of a virtual clock hold time still until every started exchange has been posted back.
/// </summary>
public sealed class NetHttp : IHttp, IDisposable
{
    private readonly HttpClient _client;
    private readonly Scheduler _scheduler;
    private readonly object _gate = new();
    private int _pending;

    public NetHttp(Scheduler scheduler, TimeSpan? timeout = null)
    {
        _scheduler = scheduler;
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

    private void Run(Func<HttpRequestMessage> make, Action<HttpReply> done)
    {
        lock (_gate) _pending++;
        _ = Task.Run(async () =>
        {
            HttpReply reply;
            try
            {
                using var req = make();
                using var resp = await _client.SendAsync(req).ConfigureAwait(false);
                string text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
                int status = (int)resp.StatusCode;
                reply = resp.IsSuccessStatusCode
                    ? new HttpReply(true, status, text, "")
                    : HttpReply.Failed("HTTP " + status, status, text);
            }
            catch (Exception ex) // any failure of the exchange is an answer of its own: the caller must hear back
            {
                reply = HttpReply.Failed(ex.GetType().Name + ": " + ex.Message);
            }
            _scheduler.Post(() => done(reply));
            lock (_gate)
            {
                _pending--;
                Monitor.PulseAll(_gate);
            }
        });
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
