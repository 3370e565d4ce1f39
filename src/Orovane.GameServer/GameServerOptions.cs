using System.Globalization;

namespace Orovane.GameServer;

/// <summary>The server's settings, bound from the "GameServer" configuration section.</summary>
public sealed class GameServerOptions
{
    public const string Section = "GameServer";

    /// <summary>The automatic connection cap where the file-descriptor limit allows it.</summary>
    /// <remarks>
    /// 2,000 players hold one keep-alive connection each and briefly a second while a post is in flight,
    /// so 4,000 is generous for them and still far below the 20,000 or so descriptors a flood needs to
    /// exhaust a process with a common limit.
    /// </remarks>
    public const int DefaultMaxConnections = 4000;

    /// <summary>The shared password every client sends as its first form field. Required.</summary>
    public string Password { get; set; } = "";

    /// <summary>A SQLite file path, or a PostgreSQL connection string (it starts with "Host=").</summary>
    public string Database { get; set; } = "orovane-server.db";

    /// <summary>Largest request body accepted, in bytes. The biggest real form is well under 1 KB.</summary>
    public long MaxRequestBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// Most client connections open at once; those over it are closed as soon as they are accepted. 0 picks
    /// <see cref="DefaultMaxConnections"/>, or less where the process's file-descriptor limit is lower.
    /// </summary>
    public int MaxConnections { get; set; }

    /// <summary>How long a connection may sit idle between requests. The game posts every 3 to 5 s.</summary>
    public double KeepAliveSeconds { get; set; } = 20;

    /// <summary>How long a client may take to send a request's head, the first one included.</summary>
    public double RequestHeadersSeconds { get; set; } = 10;

    /// <summary>A body arriving slower than this (after the grace below) is ended with 408.</summary>
    public double MinBodyBytesPerSecond { get; set; } = 240;

    /// <summary>How long a body may take before its rate is checked; more than 1 s (the server's tick).</summary>
    public double BodyGraceSeconds { get; set; } = 5;

    internal bool IsPostgres => IsPostgresConnectionString(Database);

    internal static bool IsPostgresConnectionString(string database) =>
        database.TrimStart().StartsWith("Host=", StringComparison.OrdinalIgnoreCase);

    /// <summary>What is wrong with these settings, in words for the operator, or null.</summary>
    public string? Problem() => Problem(OpenFileLimit());

    internal string? Problem(long? fileLimit)
    {
        static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
        if (MaxRequestBytes is < 1024 or > 16 * 1024 * 1024)
            return $"GameServer:MaxRequestBytes must be from 1024 to 16777216 (it is {MaxRequestBytes})";
        if (MaxConnections < 0)
            return $"GameServer:MaxConnections must be 0 (automatic) or more (it is {MaxConnections})";
        if (MaxConnections > 0 && fileLimit is { } limit && MaxConnections > limit - Headroom(limit))
            return $"GameServer:MaxConnections {MaxConnections} is more than the file-descriptor limit of this process " +
                   $"({limit}) leaves room for ({limit - Headroom(limit)}): each connection holds one and the server needs " +
                   "some of its own. Raise the limit (ulimit -n, LimitNOFILE in a systemd unit) or lower MaxConnections, " +
                   "or give 0 to pick one that fits.";
        if (!(KeepAliveSeconds is > 0 and <= 3600))
            return $"GameServer:KeepAliveSeconds must be more than 0 and at most 3600 (it is {Show(KeepAliveSeconds)})";
        if (!(RequestHeadersSeconds is > 0 and <= 600))
            return $"GameServer:RequestHeadersSeconds must be more than 0 and at most 600 (it is {Show(RequestHeadersSeconds)})";
        if (!(MinBodyBytesPerSecond is >= 1 and <= 1_000_000))
            return $"GameServer:MinBodyBytesPerSecond must be from 1 to 1000000 (it is {Show(MinBodyBytesPerSecond)})";
        if (!(BodyGraceSeconds is > 1 and <= 600))
            return $"GameServer:BodyGraceSeconds must be more than 1 and at most 600 (it is {Show(BodyGraceSeconds)})";
        return null;
    }

    /// <summary>The connection cap in force: the setting, or the automatic one below the descriptor limit.</summary>
    internal int ConnectionCap(long? fileLimit)
    {
        if (MaxConnections > 0) return MaxConnections;
        if (fileLimit is not { } limit) return DefaultMaxConnections;
        return (int)Math.Clamp(limit - Headroom(limit), 16, DefaultMaxConnections);
    }

    /// <summary>
    /// Descriptors kept for the process itself: the runtime holds about 200 at rest, and the database
    /// pool, log files and the rest need some more.
    /// </summary>
    private static long Headroom(long limit) => Math.Clamp(limit / 4, 256, 1024);

    /// <summary>
    /// The soft limit on open files of this process (the runtime raises it to the hard limit at start),
    /// or null where there is none to read (not Linux, or unlimited).
    /// </summary>
    internal static long? OpenFileLimit()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft)
                    ? soft
                    : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    // ---------------------------------------------------------------- new accounts per client address

    /// <summary>
    /// New accounts one client address may create per minute, once its burst is spent (CREAR_CUENTA_NUEVA.php
    /// and a report from an account this server does not know). Reports from known accounts are never limited.
    /// </summary>
    public int AccountsPerMinute { get; set; } = 30;

    /// <summary>New accounts one address may create at once before <see cref="AccountsPerMinute"/> applies.</summary>
    public int AccountBurst { get; set; } = 60;

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For names the client for the account limit. The
    /// loopback addresses are always trusted (a proxy on the same machine).
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];
}
