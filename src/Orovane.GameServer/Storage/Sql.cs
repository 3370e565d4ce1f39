using System.Data.Common;
using System.Globalization;

namespace Orovane.GameServer.Storage;

/// <summary>A connection on loan from a store; giving it back (dispose) returns it to its pool or closes it.</summary>
internal sealed class Lease(DbConnection connection, Dictionary<string, DbCommand>? commands, Func<Lease, ValueTask> release)
    : IAsyncDisposable
{
    public DbConnection Connection { get; } = connection;

    /// <summary>Prepared commands kept with a long-lived connection, by statement text; null when not kept.</summary>
    public Dictionary<string, DbCommand>? Commands { get; } = commands;

    /// <summary>Set when the connection failed mid-use: it is closed instead of being reused.</summary>
    public bool Broken { get; set; }

    public ValueTask DisposeAsync() => release(this);
}

/// <summary>A connection (and its transaction, if any) with small helpers for parameterized statements.</summary>
internal sealed class Sql(DbConnection connection, DbTransaction? transaction, Dictionary<string, DbCommand>? cache = null)
{
    public DbConnection Connection { get; } = connection;
    public DbTransaction? Transaction { get; } = transaction;

    private (DbCommand Command, bool Owned) Command(string text, (string Name, object? Value)[] parameters)
    {
        if (cache is not null && cache.TryGetValue(text, out var cached))
        {
            foreach (var (name, value) in parameters) cached.Parameters[name].Value = value ?? DBNull.Value;
            cached.Transaction = Transaction;
            return (cached, false);
        }
        var cmd = Connection.CreateCommand();
        cmd.CommandText = text;
        cmd.Transaction = Transaction;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        if (cache is null) return (cmd, true);
        cache[text] = cmd;
        return (cmd, false);
    }

    public async Task<int> ExecAsync(string text, CancellationToken ct, params (string, object?)[] parameters)
    {
        var (cmd, owned) = Command(text, parameters);
        try
        {
            return await cmd.ExecuteNonQueryAsync(ct);
        }
        finally
        {
            if (owned) await cmd.DisposeAsync();
        }
    }

    public async Task<object?> ScalarAsync(string text, CancellationToken ct, params (string, object?)[] parameters)
    {
        var (cmd, owned) = Command(text, parameters);
        try
        {
            var v = await cmd.ExecuteScalarAsync(ct);
            return v is DBNull ? null : v;
        }
        finally
        {
            if (owned) await cmd.DisposeAsync();
        }
    }

    public async Task<List<T>> QueryAsync<T>(string text, Func<DbDataReader, T> map, CancellationToken ct,
        params (string, object?)[] parameters)
    {
        var (cmd, owned) = Command(text, parameters);
        try
        {
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            var list = new List<T>();
            while (await reader.ReadAsync(ct)) list.Add(map(reader));
            return list;
        }
        finally
        {
            if (owned) await cmd.DisposeAsync();
        }
    }

    /// <summary>
    /// Runs a text of statements of which two return rows, in one round trip; statements that return no
    /// rows (a SET) are passed over.
    /// </summary>
    public async Task<(List<T1> First, List<T2> Second)> QueryTwoAsync<T1, T2>(string text, Func<DbDataReader, T1> map1,
        Func<DbDataReader, T2> map2, CancellationToken ct, params (string, object?)[] parameters)
    {
        var (cmd, owned) = Command(text, parameters);
        try
        {
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            var first = new List<T1>();
            while (await reader.ReadAsync(ct)) first.Add(map1(reader));
            var second = new List<T2>();
            if (await reader.NextResultAsync(ct))
                while (await reader.ReadAsync(ct)) second.Add(map2(reader));
            return (first, second);
        }
        finally
        {
            if (owned) await cmd.DisposeAsync();
        }
    }

    /// <summary>Times are kept as Unix seconds.</summary>
    public static long Unix(DateTimeOffset t) => t.ToUnixTimeSeconds();
    public static DateTimeOffset FromUnix(long s) => DateTimeOffset.FromUnixTimeSeconds(s);

    public static long Long(DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
    public static double Double(DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToDouble(r.GetValue(i), CultureInfo.InvariantCulture);
    public static string Text(DbDataReader r, int i) => r.IsDBNull(i) ? "" : Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture) ?? "";
}
