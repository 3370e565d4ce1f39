namespace Orovane.GameServer;

/// <summary>The server's settings, bound from the "GameServer" configuration section.</summary>
public sealed class GameServerOptions
{
    public const string Section = "GameServer";

    /// <summary>The shared password every client sends as its first form field. Required.</summary>
    public string Password { get; set; } = "";

    /// <summary>A SQLite file path, or a PostgreSQL connection string (it starts with "Host=").</summary>
    public string Database { get; set; } = "orovane-server.db";

    /// <summary>Largest request body accepted, in bytes. The biggest real form is well under 1 KB.</summary>
    public long MaxRequestBytes { get; set; } = 16 * 1024;

    internal bool IsPostgres => IsPostgresConnectionString(Database);

    internal static bool IsPostgresConnectionString(string database) =>
        database.TrimStart().StartsWith("Host=", StringComparison.OrdinalIgnoreCase);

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
