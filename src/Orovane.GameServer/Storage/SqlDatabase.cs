using System.Data.Common;
using System.Globalization;

namespace Orovane.GameServer.Storage;

/// <summary>
/// The database behind every store, in portable SQL. Subclasses supply connections, the identity column
/// and how writers are serialized. Every rule that several processes could race on is a single
/// conditional statement inside a transaction (an UPDATE ... WHERE state, an INSERT ... ON CONFLICT DO
/// NOTHING, a DELETE ... RETURNING), so the database decides who wins.
/// </summary>
internal abstract class SqlDatabase : IAsyncDisposable
{
    private protected readonly ILogger _log;

    protected SqlDatabase(ILogger log) => _log = log;

    /// <summary>A connection for reading, or for one write transaction (the store may serialize writers here).</summary>
    private protected abstract ValueTask<Lease> RentAsync(bool write, CancellationToken ct);

    /// <summary>The column definition of an auto-numbered primary key.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>Runs inside the migration transaction before anything else, to keep concurrent migrations apart.</summary>
    private protected virtual Task LockMigrationAsync(Sql db, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Put in front of an explicit transaction's first statement, lets it commit without waiting for
    /// the disk. Used only for the frequent reports that hand nothing over (latest balance, rake, points):
    /// a crash may lose the last fraction of a second of them, which the next report restores, and never
    /// a delivered command or a payment. Empty where a commit does not wait for the disk anyway.
    /// </summary>
    public virtual string RelaxedCommit => "";

    /// <summary>Put in front of a statement, takes <see cref="RelaxedCommit"/> back for this transaction.</summary>
    public virtual string DurableCommit => "";

    public abstract ValueTask DisposeAsync();

    public async Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct)
    {
        await using var lease = await RentAsync(false, ct);
        try
        {
            return await work(new Sql(lease.Connection, null, lease.Commands));
        }
        catch (DbException)
        {
            lease.Broken = true;
            throw;
        }
    }

    /// <summary>
    /// Runs one transaction. A transaction the database aborted to break a deadlock or a conflict is run
    /// again from the start (it changed nothing). Transactions that touch a player's queue lock the
    /// player's row first, so they meet in one order.
    /// </summary>
    public virtual async Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct) =>
        (await WriteHeldAsync(work, static _ => false, ct)).Value;

    /// <summary>
    /// Runs one transaction that may hand something to the client: when <paramref name="holds"/> says so
    /// of its result, the transaction stays open as the returned <see cref="HandOver"/> until the reply
    /// is out; otherwise it commits here and the hand-over is <see cref="HandOver.None"/>. While holding
    /// one, the caller must not wait for another write.
    /// </summary>
    public virtual async Task<(T Value, HandOver HandOver)> WriteHeldAsync<T>(Func<Sql, Task<T>> work, Func<T, bool> holds,
        CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var lease = await RentAsync(true, ct);
                DbTransaction? tx = null;
                var kept = false;
                try
                {
                    tx = await lease.Connection.BeginTransactionAsync(ct);
                    var result = await work(new Sql(lease.Connection, tx, lease.Commands));
                    if (holds(result))
                    {
                        kept = true;
                        return (result, new HeldTransaction(lease, tx, _log));
                    }
                    await tx.CommitAsync(ct);
                    return (result, HandOver.None);
                }
                catch (DbException)
                {
                    lease.Broken = true;
                    throw;
                }
                finally
                {
                    if (!kept)
                    {
                        if (tx is not null) await tx.DisposeAsync();
                        await lease.DisposeAsync();
                    }
                }
            }
            catch (DbException ex) when (ex.IsTransient && attempt < 4 && !ct.IsCancellationRequested)
            {
                _log.LogWarning("transaction retried after a transient database error: {Message}", ex.Message);
            }
        }
    }

    /// <summary>
    /// Runs work that sends a single command (one batch of statements) as a transaction of its own, in
    /// one round trip where the database allows it, committed without waiting for the disk (see
    /// <see cref="RelaxedCommit"/> for what may use that); by default an ordinary write transaction.
    /// </summary>
    public virtual Task<T> WriteRelaxedAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct) =>
        WriteAsync(work, ct);

    /// <summary>Creates the schema or brings it up to date. Safe to run from several processes at once.</summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await WriteAsync(async db =>
        {
            await LockMigrationAsync(db, ct);
            await db.ExecAsync("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", ct);
            var current = Convert.ToInt64(await db.ScalarAsync("SELECT COALESCE(MAX(version), 0) FROM schema_version", ct),
                CultureInfo.InvariantCulture);
            if (current > SqlSchema.Version)
                throw new InvalidOperationException(
                    $"the database has schema version {current}, newer than this server's {SqlSchema.Version}");
            for (var version = (int)current + 1; version <= SqlSchema.Version; version++)
            {
                foreach (var statement in SqlSchema.Statements(version, IdentityColumn))
                    await db.ExecAsync(statement, ct);
                await db.ExecAsync("INSERT INTO schema_version (version) VALUES (@v)", ct, ("@v", (long)version));
            }
            if (current == 0)
                _log.LogInformation("database schema created (version {Version})", SqlSchema.Version);
            else if (current < SqlSchema.Version)
                _log.LogInformation("database schema upgraded from version {From} to {To}", current, SqlSchema.Version);
            return 0;
        }, ct);
    }
}
