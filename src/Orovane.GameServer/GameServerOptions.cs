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
}
