using System.Data.Common;

namespace Orovane.GameServer.Storage;

/// <summary>A connection (and its transaction, if any) with small helpers for parameterized statements.</summary>
internal sealed class Sql(DbConnection connection, DbTransaction? transaction)
{
    public DbConnection Connection { get; } = connection;
    public DbTransaction? Transaction { get; } = transaction;

    public DbCommand Command(string text, params (string Name, object? Value)[] parameters)
    {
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
        return cmd;
    }

    public async Task<int> ExecAsync(string text, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var cmd = Command(text, parameters);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<object?> ScalarAsync(string text, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var cmd = Command(text, parameters);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    public async Task<List<T>> QueryAsync<T>(string text, Func<DbDataReader, T> map, CancellationToken ct,
        params (string, object?)[] parameters)
    {
        await using var cmd = Command(text, parameters);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        var list = new List<T>();
        while (await reader.ReadAsync(ct)) list.Add(map(reader));
        return list;
    }

    public static long Long(DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToInt64(r.GetValue(i));
    public static double Double(DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToDouble(r.GetValue(i));
    public static string Text(DbDataReader r, int i) => r.IsDBNull(i) ? "" : Convert.ToString(r.GetValue(i)) ?? "";
}
