namespace Orovane.GameServer.Storage;

/// <summary>Commands waiting for a player's next reply; each group is delivered once, by whichever server gets there.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "it is a queue")]
public interface ICommandQueue
{
    /// <summary>Queues a group for the player's next reply; false when there is no such player.</summary>
    Task<bool> EnqueueAsync(long playerId, Channel channel, QueuedKind kind, IReadOnlyList<Command> commands,
        DateTimeOffset now, CancellationToken ct = default);

    Task<IReadOnlyList<QueuedGroup>> PendingAsync(long playerId, CancellationToken ct = default);
}
