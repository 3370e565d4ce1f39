using Npgsql;

namespace Orovane.GameServer.Tests.Support;

public enum Backend { Sqlite, Postgres }

/// <summary>
/// A fresh, empty database for one test: a SQLite file in a temp folder, or a PostgreSQL schema of its
/// own on the server named by OROVANE_TEST_PG.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PgVariable = "OROVANE_TEST_PG";
    public const string SkipVariable = "OROVANE_SKIP_PG";

    private readonly string? _folder;
    private readonly string? _schema;
    private readonly string? _admin;

    public string ConnectionString { get; }
    public Backend Backend { get; }

    private TestDatabase(Backend backend, string connectionString, string? folder, string? schema, string? admin)
    {
        Backend = backend;
        ConnectionString = connectionString;
        _folder = folder;
        _schema = schema;
        _admin = admin;
    }

    /// <summary>
    /// PostgreSQL tests need the server; without OROVANE_TEST_PG they fail, unless OROVANE_SKIP_PG=1 says
    /// that this run is meant to go without it, in which case they are reported as skipped.
    /// </summary>
    public static string? PostgresOrSkip()
    {
        var cs = Environment.GetEnvironmentVariable(PgVariable);
        if (!string.IsNullOrWhiteSpace(cs)) return cs;
        Skip.If(Environment.GetEnvironmentVariable(SkipVariable) == "1", $"{SkipVariable}=1: PostgreSQL tests skipped");
        throw new InvalidOperationException(
            $"The PostgreSQL tests need a server: set {PgVariable} to a connection string such as " +
            "\"Host=127.0.0.1;Port=5432;Username=orovane;Password=orovane;Database=orovane_test\", " +
            $"or set {SkipVariable}=1 to skip them.");
    }

    public static async Task<TestDatabase> CreateAsync(Backend backend)
    {
        if (backend == Backend.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "orovane-server-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return new TestDatabase(backend, Path.Combine(folder, "server.db"), folder, null, null);
        }
        var admin = PostgresOrSkip()!;
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var conn = new NpgsqlConnection(admin))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        var cs = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        return new TestDatabase(backend, cs, null, schema, admin);
    }

    /// <summary>Runs one statement against the test database (to look at what the server stored).</summary>
    public async Task<object?> ScalarAsync(string sql)
    {
        if (Backend == Backend.Sqlite)
        {
            await using var conn = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + ConnectionString);
            await conn.OpenAsync();
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            return await cmd.ExecuteScalarAsync();
        }
        await using var pg = new NpgsqlConnection(ConnectionString);
        await pg.OpenAsync();
        await using var pgCmd = new NpgsqlCommand(sql, pg);
        return await pgCmd.ExecuteScalarAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (_folder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(_folder, true); } catch (IOException) { }
        }
        if (_schema is not null && _admin is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var conn = new NpgsqlConnection(_admin);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", conn);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
