namespace Orovane.GameServer.Storage;

/// <summary>
/// Everything the server keeps, by role, over one database. The stores hold no shared state in memory:
/// several server processes on one database behave as one server.
/// </summary>
public sealed class GameStore : IAsyncDisposable
{
    private readonly SqlDatabase _database;

    private GameStore(SqlDatabase database)
    {
        _database = database;
        Players = new SqlPlayerStore(database);
        Queue = new SqlCommandQueue(database);
        Remote = new SqlRemoteConfigStore(database);
        Codes = new SqlPromoCodeStore(database);
        Tournaments = new SqlTournamentStore(database);
        Logs = new SqlLogStore(database);
        Social = new SqlSocialStore(database);
    }

    /// <summary>A PostgreSQL store for a connection string starting with "Host=", else a SQLite file.</summary>
    public static GameStore Open(string database, ILoggerFactory logs)
    {
        if (string.IsNullOrWhiteSpace(database))
            throw new InvalidOperationException("the setting GameServer:Database is empty");
        return new GameStore(GameServerOptions.IsPostgresConnectionString(database)
            ? new PostgresDatabase(database, logs.CreateLogger<PostgresDatabase>())
            : new SqliteDatabase(database, logs.CreateLogger<SqliteDatabase>()));
    }

    public IPlayerStore Players { get; }
    public ICommandQueue Queue { get; }
    public IRemoteConfigStore Remote { get; }
    public IPromoCodeStore Codes { get; }
    public ITournamentStore Tournaments { get; }
    public ILogStore Logs { get; }
    public ISocialStore Social { get; }

    /// <summary>Creates the schema or brings it up to date. Safe to run from several processes at once.</summary>
    public Task MigrateAsync(CancellationToken ct = default) => _database.MigrateAsync(ct);

    public ValueTask DisposeAsync() => _database.DisposeAsync();
}
