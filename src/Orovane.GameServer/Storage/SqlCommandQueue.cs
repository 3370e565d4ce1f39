using System.Data.Common;
using System.Globalization;
using System.Text.Json;

namespace Orovane.GameServer.Storage;

internal sealed class SqlCommandQueue(SqlDatabase database) : ICommandQueue
{
    public Task<bool> EnqueueAsync(long playerId, Channel channel, QueuedKind kind, IReadOnlyList<Command> commands,
        DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async db => await QueueSql.InsertAsync(db, playerId, channel, kind, commands, now, ct) == 1, ct);

    public Task<IReadOnlyList<QueuedGroup>> PendingAsync(long playerId, CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<QueuedGroup>>(async db => await db.QueryAsync(
            "SELECT id, kind, body FROM queue WHERE player_id = @p ORDER BY id", QueueSql.MapQueued, ct,
            ("@p", playerId)), ct);
}

/// <summary>The queue's statements, shared by every store whose transaction queues or hands over commands.</summary>
internal static class QueueSql
{
    private static string Encode(IReadOnlyList<Command> commands) =>
        JsonSerializer.Serialize(commands.SelectMany(c => new[] { c.Key, c.Value }).ToArray());

    private static List<Command> Decode(string body)
    {
        var flat = JsonSerializer.Deserialize<string[]>(body) ?? [];
        var list = new List<Command>(flat.Length / 2);
        for (var i = 0; i + 1 < flat.Length; i += 2) list.Add(new Command(flat[i], flat[i + 1]));
        return list;
    }

    public static QueuedGroup MapQueued(DbDataReader r) =>
        new(Sql.Long(r, 0), (QueuedKind)Sql.Long(r, 1), Decode(Sql.Text(r, 2)));

    /// <summary>Queues a group for a known player; returns 0 (nothing queued) for an unknown one or a simulated rival (it has no device).</summary>
    public static Task<int> InsertAsync(Sql db, long playerId, Channel channel, QueuedKind kind,
        IReadOnlyList<Command> commands, DateTimeOffset now, CancellationToken ct) =>
        db.ExecAsync(
            "INSERT INTO queue (player_id, channel, kind, body, created_at) " +
            "SELECT @p, @ch, @kind, @body, @now WHERE EXISTS (SELECT 1 FROM players WHERE id = @p AND simulated = 0)", ct,
            ("@p", playerId), ("@ch", (long)channel), ("@kind", (long)kind), ("@body", Encode(commands)),
            ("@now", Sql.Unix(now)));

    private const string QueuedSelect =
        "SELECT id, kind, body FROM queue WHERE player_id = @p AND channel <= @ch ORDER BY id";

    /// <summary>Takes the player's queued groups of the allowed channels for this reply (see <see cref="TakeAsync"/>).</summary>
    public static async Task<IReadOnlyList<QueuedGroup>> DequeueAsync(SqlDatabase database, Sql db, long playerId,
        Channel upTo, CancellationToken ct) =>
        await TakeAsync(database, db, await db.QueryAsync(QueuedSelect, MapQueued, ct, ("@p", playerId), ("@ch", (long)upTo)), ct);

    /// <summary>
    /// Takes the queued groups just read for this reply: all of them except that a second gift waits (the
    /// client keeps one pending gift at a time). A group is handed over only by the transaction whose
    /// DELETE removed it, so concurrent servers never deliver it twice; that transaction commits durably.
    /// </summary>
    private static async Task<IReadOnlyList<QueuedGroup>> TakeAsync(SqlDatabase database, Sql db, List<QueuedGroup> queued,
        CancellationToken ct)
    {
        if (queued.Count == 0) return [];

        var picked = new List<QueuedGroup>();
        var gift = false;
        foreach (var g in queued)
        {
            if (g.Kind == QueuedKind.Gift)
            {
                if (gift) continue;
                gift = true;
            }
            picked.Add(g);
        }

        var names = picked.Select((_, i) => "@i" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var parameters = picked.Select((g, i) => (names[i], (object?)g.Id)).ToArray();
        var deleted = (await db.QueryAsync(
            database.DurableCommit + $"DELETE FROM queue WHERE id IN ({string.Join(", ", names)}) RETURNING id",
            r => Sql.Long(r, 0), ct, parameters)).ToHashSet();
        return picked.Where(g => deleted.Contains(g.Id)).ToList();
    }
}
