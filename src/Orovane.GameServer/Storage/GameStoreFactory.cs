using Microsoft.Extensions.Logging;

namespace Orovane.GameServer.Storage;

public static class GameStoreFactory
{
    /// <summary>A PostgreSQL store for a connection string starting with "Host=", else a SQLite file.</summary>
    public static SqlGameStore Create(string database, ILoggerFactory logs)
    {
        if (string.IsNullOrWhiteSpace(database))
            throw new InvalidOperationException("the setting GameServer:Database is empty");
        return GameServerOptions.IsPostgresConnectionString(database)
            ? new PostgresGameStore(database, logs.CreateLogger<PostgresGameStore>())
            : new SqliteGameStore(database, logs.CreateLogger<SqliteGameStore>());
    }
}
