using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Orovane.GameServer.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode. SQLite admits one writer at a time, so this process
/// keeps one writing connection behind an async gate (writers queue instead of spinning on the file
/// lock) and a few reading connections; all stay open with their prepared statements. Other processes
/// on the same file (the operator's command line) are waited for through the busy timeout.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly SemaphoreSlim _readGate = new(Math.Max(4, Environment.ProcessorCount * 2));
    private readonly ConcurrentBag<Lease> _readers = [];
    private Lease? _writer;

    public SqliteGameStore(string path, ILogger<SqliteGameStore> log) : base(log)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        using var conn = new SqliteConnection(_connectionString);
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        cmd.ExecuteNonQuery();
    }

    protected override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct);
        await using var cmd = conn.CreateCommand();
        // NORMAL keeps every commit across a killed process (not across a power cut) without an fsync per write.
        cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000";
        await cmd.ExecuteNonQueryAsync(ct);
        return conn;
    }

    private protected override async ValueTask<Lease> RentAsync(bool write, CancellationToken ct)
    {
        if (write)
        {
            await _writeGate.WaitAsync(ct);
            try
            {
                return _writer ??= new Lease(await OpenAsync(ct), [], ReturnWriter);
            }
            catch
            {
                _writeGate.Release();
                throw;
            }
        }
        await _readGate.WaitAsync(ct);
        try
        {
            return _readers.TryTake(out var lease) ? lease : new Lease(await OpenAsync(ct), [], ReturnReader);
        }
        catch
        {
            _readGate.Release();
            throw;
        }
    }

    private async ValueTask ReturnWriter(Lease lease)
    {
        if (lease.Broken)
        {
            _writer = null;
            await CloseAsync(lease);
        }
        _writeGate.Release();
    }

    private async ValueTask ReturnReader(Lease lease)
    {
        if (lease.Broken) await CloseAsync(lease);
        else _readers.Add(lease);
        _readGate.Release();
    }

    private static async ValueTask CloseAsync(Lease lease)
    {
        foreach (var cmd in lease.Commands!.Values) await cmd.DisposeAsync();
        lease.Commands.Clear();
        await lease.Connection.DisposeAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        await _writeGate.WaitAsync();
        if (_writer is not null) await CloseAsync(_writer);
        _writer = null;
        while (_readers.TryTake(out var r)) await CloseAsync(r);
    }
}
