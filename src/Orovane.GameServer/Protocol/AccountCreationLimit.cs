using System.Net;
using System.Net.Sockets;

namespace Orovane.GameServer.Protocol;

/// <summary>
/// How many accounts one client address may create: a token bucket per address, GameServer:AccountBurst
/// deep and refilled at GameServer:AccountsPerMinute, on the server's clock. Both ways to a new account
/// (CREAR_CUENTA_NUEVA.php and a report from an unknown account) take a token here; a report only knows
/// it will create one after reading its form, so this is asked from the handlers rather than set as an
/// endpoint policy.
/// The buckets are kept here rather than in System.Threading.RateLimiting's limiters because those
/// measure time with the stopwatch and refill from timers of their own, which the server's TimeProvider
/// (and so a test's virtual clock) cannot move.
/// An IPv6 client is counted by its /64 network, since one host is handed a whole /64 to pick from.
/// </summary>
internal sealed class AccountCreationLimit
{
    /// <summary>Buckets kept at most: a flood from more addresses than this forgets the quietest ones.</summary>
    public const int DefaultMaxAddresses = 100_000;

    private readonly Lock _lock = new();
    private readonly Dictionary<IPAddress, Bucket> _buckets = [];
    private readonly HashSet<IPAddress> _proxies;
    private readonly double _perMinute;
    private readonly double _burst;
    private readonly int _maxAddresses;
    private readonly TimeProvider _time;
    private readonly ILogger _log;

    public AccountCreationLimit(GameServerOptions options, TimeProvider time, ILogger<AccountCreationLimit> log,
        int maxAddresses = DefaultMaxAddresses)
    {
        if (GameServerHosting.AccountLimitProblem(options) is { } problem) throw new InvalidOperationException(problem);
        _perMinute = options.AccountsPerMinute;
        _burst = options.AccountBurst;
        _proxies = [.. (options.TrustedProxies ?? []).Select(p => Normal(IPAddress.Parse(p.Trim())))];
        _maxAddresses = Math.Max(2, maxAddresses);
        _time = time;
        _log = log;
    }

    private sealed class Bucket
    {
        public double Tokens;
        public long Updated;
        public long Seen;
        public long LastWarning;
        public bool Warned;
        public int Refused;
    }

    /// <summary>The reply to a creation the limit refuses.</summary>
    public static IResult Refused() =>
        Results.Text("TOO MANY NEW ACCOUNTS FROM THIS ADDRESS, TRY AGAIN LATER", "text/plain",
            statusCode: StatusCodes.Status429TooManyRequests);

    /// <summary>Takes a token for the request's client; false (and a log line now and then) when it has none left.</summary>
    public bool TryTake(HttpContext request, string endpoint) => TryTake(ClientAddress(request), endpoint);

    public bool TryTake(IPAddress? client, string endpoint)
    {
        var key = Key(client);
        var now = _time.GetUtcNow().UtcTicks;
        int refused;
        lock (_lock)
        {
            if (!_buckets.TryGetValue(key, out var bucket))
            {
                if (_buckets.Count >= _maxAddresses) Evict(now);
                bucket = new Bucket { Tokens = _burst, Updated = now };
                _buckets.Add(key, bucket);
            }
            Refill(bucket, now);
            bucket.Seen = now;
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                return true;
            }
            bucket.Refused++;
            // One line per address and minute at most, however hard it pushes.
            if (bucket.Warned && now - bucket.LastWarning < TimeSpan.TicksPerMinute) return false;
            bucket.Warned = true;
            bucket.LastWarning = now;
            refused = bucket.Refused;
            bucket.Refused = 0;
        }
        _log.LogWarning(
            "{Endpoint} refused: {Address} is over its new-account limit ({Burst} at once, then {Rate} a minute); {Refused} refused since the last line",
            endpoint, key, _burst, _perMinute, refused);
        return false;
    }

    /// <summary>Addresses with a bucket (tests: the memory stays bounded).</summary>
    internal int TrackedAddresses
    {
        get { lock (_lock) return _buckets.Count; }
    }

    private void Refill(Bucket bucket, long now)
    {
        // A clock set back refills nothing rather than taking tokens away.
        var elapsed = Math.Max(0, now - bucket.Updated);
        bucket.Tokens = Math.Min(_burst, bucket.Tokens + elapsed * _perMinute / TimeSpan.TicksPerMinute);
        bucket.Updated = Math.Max(bucket.Updated, now);
    }

    /// <summary>
    /// Forgets the buckets that have refilled (the same as having none); if a flood from many addresses
    /// leaves most of them drained, forgets the half seen longest ago as well, so an insert pays this
    /// scan only once per many new addresses.
    /// </summary>
    private void Evict(long now)
    {
        foreach (var (key, bucket) in _buckets)
        {
            Refill(bucket, now);
            if (bucket.Tokens >= _burst) _buckets.Remove(key);
        }
        if (_buckets.Count <= _maxAddresses * 3 / 4) return;
        var cut = _buckets.Values.Select(b => b.Seen).Order().ElementAt(_buckets.Count / 2);
        foreach (var (key, bucket) in _buckets)
            if (bucket.Seen <= cut) _buckets.Remove(key);
        _log.LogWarning("new accounts come from more than {Max} addresses at once; the limit forgot the quietest half of them",
            _maxAddresses);
    }

    /// <summary>
    /// The client: the connection's address, or, when that is a trusted reverse proxy (the loopback
    /// addresses and GameServer:TrustedProxies), the last address in X-Forwarded-For that is not one.
    /// </summary>
    internal IPAddress? ClientAddress(HttpContext ctx)
    {
        var client = ctx.Connection.RemoteIpAddress;
        if (client is null || !IsProxy(client)) return client;
        var forwarded = ctx.Request.Headers["X-Forwarded-For"];
        if (forwarded.Count == 0) return client;
        var hops = string.Join(',', forwarded.ToArray())
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (var i = hops.Length - 1; i >= 0; i--)
        {
            if (!IPAddress.TryParse(hops[i], out var hop)) break;
            client = hop;
            if (!IsProxy(hop)) break;
        }
        return client;
    }

    private bool IsProxy(IPAddress address) => IPAddress.IsLoopback(address) || _proxies.Contains(Normal(address));

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private static IPAddress Key(IPAddress? client)
    {
        if (client is null) return IPAddress.None;
        client = Normal(client);
        if (client.AddressFamily != AddressFamily.InterNetworkV6) return client;
        var bytes = client.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }
}
