using System.Data.Common;

namespace Orovane.GameServer.Storage;

/// <summary>
/// A write that hands something to a client (queued commands, a reward, a code's use), kept open until
/// the reply that carries it has been written to the connection. Confirmed, it commits; disposed
/// unconfirmed (the reply could not be written, the request failed), it rolls back, and what it handed
/// over waits for a later reply. The protocol has no acknowledgement, so a reply that reached the
/// connection and was lost after that is not seen: a hand-over happens at most once. For the same
/// reason one held past <see cref="Limit"/> commits rather than risk handing the same thing over twice.
/// </summary>
public abstract class HandOver : IAsyncDisposable
{
    /// <summary>Nothing held: the write committed already.</summary>
    public static HandOver None { get; } = new Committed();

    /// <summary>How long a hand-over may be held; a small reply is written in far less.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    /// <summary>Commits (the reply is out).</summary>
    public abstract Task ConfirmAsync();

    /// <summary>Rolls back unless confirmed or held past the limit. Safe to call more than once.</summary>
    public abstract ValueTask DisposeAsync();

    private sealed class Committed : HandOver
    {
        public override Task ConfirmAsync() => Task.CompletedTask;
        public override ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}

/// <summary>An open transaction on a connection of its own, ended by its request or by the limit.</summary>
internal sealed class HeldTransaction : HandOver
{
    private readonly Lease _lease;
    private readonly DbTransaction _tx;
    private readonly ILogger _log;
    private readonly Timer _limit;
    private int _ended;

    public HeldTransaction(Lease lease, DbTransaction tx, ILogger log)
    {
        _lease = lease;
        _tx = tx;
        _log = log;
        // A request that never comes back must not keep a connection and its row locks.
        _limit = new Timer(_ =>
        {
            _log.LogWarning("a hand-over was held longer than {Limit}; committed as delivered", Limit);
            _ = EndAsync(true).ContinueWith(t => _log.LogError(t.Exception, "a hand-over's late commit failed"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }, null, Limit, Timeout.InfiniteTimeSpan);
    }

    public override Task ConfirmAsync() => EndAsync(true);

    public override ValueTask DisposeAsync() => new(EndAsync(false));

    private async Task EndAsync(bool commit)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0) return;
        _limit.Dispose();
        try
        {
            if (commit) await _tx.CommitAsync(CancellationToken.None);
            else await _tx.RollbackAsync(CancellationToken.None);
        }
        catch (DbException)
        {
            _lease.Broken = true;
            if (commit) throw;
        }
        finally
        {
            await _tx.DisposeAsync();
            await _lease.DisposeAsync();
        }
    }
}
