using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Orovane.GameServer.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode. SQLite admits one writer at a time, so all of this
/// process's writes go to one writer thread, which runs whatever has queued up as one transaction (each
/// write inside its own savepoint, so a failing one takes only itself back) and answers the callers once
/// that transaction is committed: one commit serves many requests. Reads run on a few kept connections
/// with their prepared statements. Other processes on the same file (the operator's command line) are
/// waited for through the busy timeout.
/// Checkpoints (copying the write-ahead log back into the database, with the only disk syncs of this
/// mode) run on a thread of their own: left to the writer, each one held every queued write for the
/// 10 to 70 ms its syncs take.
/// </summary>
internal sealed class SqliteDatabase : SqlDatabase
{
    private const int MaxBatch = 128;
    private readonly string _connectionString;
    // SQLite's calls run synchronously on the calling thread. Keeping the number of them at once below the
    // thread pool's ready threads keeps a burst of reads from starving every other request of a thread.
    private readonly SemaphoreSlim _readGate = new(Math.Max(2, Environment.ProcessorCount * 3 / 4));
    private readonly ConcurrentBag<Lease> _readers = [];
    private readonly System.Threading.Channels.Channel<WriteOp> _writes = System.Threading.Channels.Channel.CreateUnbounded<WriteOp>(new System.Threading.Channels.UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _writer;
    private readonly Thread _checkpointer;
    private readonly ManualResetEventSlim _stopping = new();
    private static readonly TimeSpan CheckpointPeriod = TimeSpan.FromMilliseconds(250);

    public SqliteDatabase(string path, ILogger<SqliteDatabase> log) : base(log)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!OperatingSystem.IsWindows()) KeepPrivate(full);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        try
        {
            using var conn = new SqliteConnection(_connectionString);
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode = WAL";
            cmd.ExecuteNonQuery();
            // SQLite opens a file it may not write read-only without a word, and a folder it may not write
            // fails only at the first write: find out here, before anything is served from it.
            if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
                throw new IOException($"the database {full} cannot be used: it is read-only for this user");
            cmd.CommandText = "BEGIN IMMEDIATE; ROLLBACK";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            throw new IOException(Unusable(full, ex), ex);
        }
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite writer" };
        _writer.Start();
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "sqlite checkpoint" };
        _checkpointer.Start();
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                             UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// The database holds players' e-mails and push ids, so only its owner may read it. A new file is made
    /// here with mode 0600 (SQLite gives its -wal and -shm files the mode of the database file); an older
    /// one that others can read, and its -wal and -shm, lose the group's and others' bits.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void KeepPrivate(string full)
    {
        try
        {
            using (new FileStream(full, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = OwnerOnly,
            }))
            {
            }
        }
        catch (IOException) when (File.Exists(full) || Directory.Exists(full))
        {
            // It is there already (a folder in its place is for SQLite to refuse).
        }
        catch (UnauthorizedAccessException)
        {
            return; // SQLite says why it cannot open it.
        }
        foreach (var file in new[] { full, full + "-wal", full + "-shm" })
        {
            if (!File.Exists(file)) continue;
            try
            {
                var mode = File.GetUnixFileMode(file);
                if ((mode & OthersBits) == 0) continue;
                File.SetUnixFileMode(file, mode & ~OthersBits);
                _log.LogWarning("{File} could be read by other users (mode {Old}); it is now {New}, its owner's only",
                    file, Octal(mode), Octal(mode & ~OthersBits));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("{File} can be read by other users and could not be made private: {Error}", file, ex.Message);
            }
        }
    }

    /// <summary>One line for the operator: which file, and what is wrong with it.</summary>
    internal static string Unusable(string file, SqliteException ex)
    {
        var why = (ex.SqliteErrorCode & 0xff) switch
        {
            8 => "it is read-only for this user (the file, or the folder it is in, which must take its -wal and -shm files)",
            14 => "it cannot be opened (no permission, a missing folder, or a folder in its place)",
            3 or 23 => "permission denied",
            5 or 6 => "another process holds it locked",
            11 or 26 => "it is damaged or not a SQLite database",
            13 => "the disk is full",
            _ => "error",
        };
        return $"the database {file} cannot be used: {why} ({ex.Message.TrimEnd('.')})";
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(4, '0');

    protected override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    private SqliteConnection Open()
    {
        var conn = new SqliteConnection(_connectionString);
        conn.Open();
        using var cmd = conn.CreateCommand();
        // NORMAL keeps every commit across a killed process (not across a power cut) without an fsync per write.
        cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000";
        cmd.ExecuteNonQuery();
        return conn;
    }

    private protected override async ValueTask<Lease> RentAsync(bool write, CancellationToken ct)
    {
        if (write) throw new InvalidOperationException("writes go through the writer thread");
        await _readGate.WaitAsync(ct);
        try
        {
            return _readers.TryTake(out var lease) ? lease : new Lease(Open(), [], ReturnReader);
        }
        catch
        {
            _readGate.Release();
            throw;
        }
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

    // ---------------------------------------------------------------- the writer

    private abstract class WriteOp
    {
        public abstract void Run(Sql db);

        /// <summary>After <see cref="Run"/>: whether its changes stay in the batch's transaction.</summary>
        public virtual bool Keep() => true;

        /// <summary>After <see cref="Run"/>: whether it waits for its reply to be written (a hand-over).</summary>
        public virtual bool Holds => false;

        public abstract void Complete();
        public abstract void Fail(Exception ex);
    }

    private sealed class WriteOp<T>(Func<Sql, Task<T>> work, CancellationToken ct) : WriteOp
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        public Task<T> Task => _done.Task;
        public bool Cancelled => ct.IsCancellationRequested;

        // SQLite's async calls complete synchronously, so this does not block on anything but the database.
        public override void Run(Sql db) => _result = work(db).GetAwaiter().GetResult();
        public override void Complete() => _done.TrySetResult(_result!);
        public override void Fail(Exception ex) => _done.TrySetException(ex);
    }

    /// <summary>
    /// A write that may hand something over: when it holds, its caller gets the result before the batch
    /// commits, and the writer waits (at most <see cref="HandOver.Limit"/>) for the reply to be written
    /// before it keeps or takes back the write's savepoint.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
        Justification = "the hand-over belongs to the request it is given to, which disposes it")]
    private sealed class HeldWriteOp<T>(Func<Sql, Task<T>> work, Func<T, bool> holds, ILogger log) : WriteOp
    {
        private readonly TaskCompletionSource<(T, HandOver)> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Held? _held;
        public Task<(T, HandOver)> Task => _done.Task;

        public override void Run(Sql db) => _result = work(db).GetAwaiter().GetResult();

        public override bool Holds => holds(_result!);

        public override bool Keep()
        {
            if (!Holds) return true;
            _held = new Held();
            _done.TrySetResult((_result!, _held));
            return _held.Keep(HandOver.Limit, log);
        }

        public override void Complete()
        {
            if (_held is null) _done.TrySetResult((_result!, HandOver.None));
            else _held.Committed.TrySetResult();
        }

        public override void Fail(Exception ex)
        {
            if (_held is null) _done.TrySetException(ex);
            else _held.Committed.TrySetException(ex);
        }
    }

    private sealed class Held : HandOver
    {
        // Continuations run where the verdict is given: the writer waits on it, and a wake-up through the
        // thread pool would stretch the moment between the reply's write and its commit.
        private readonly TaskCompletionSource<bool> _verdict = new();
        public TaskCompletionSource Committed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override Task ConfirmAsync()
        {
            _verdict.TrySetResult(true);
            return Committed.Task;
        }

        public override ValueTask DisposeAsync()
        {
            _verdict.TrySetResult(false);
            return ValueTask.CompletedTask;
        }

        /// <summary>Waits for the request's verdict; past the limit the write is kept, as delivered.</summary>
        public bool Keep(TimeSpan limit, ILogger log)
        {
            if (!_verdict.Task.Wait(limit) && _verdict.TrySetResult(true))
                log.LogWarning("a hand-over was held longer than {Limit}; committed as delivered", limit);
            return _verdict.Task.Result;
        }
    }

    public override Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct)
    {
        var op = new WriteOp<T>(work, ct);
        ObjectDisposedException.ThrowIf(!_writes.Writer.TryWrite(op), this);
        return op.Task;
    }

    public override Task<(T Value, HandOver HandOver)> WriteHeldAsync<T>(Func<Sql, Task<T>> work, Func<T, bool> holds,
        CancellationToken ct)
    {
        var op = new HeldWriteOp<T>(work, holds, _log);
        ObjectDisposedException.ThrowIf(!_writes.Writer.TryWrite(op), this);
        return op.Task;
    }

    /// <summary>Savepoint statements through the kept commands: the transaction's own methods parse them anew each time.</summary>
    private static void Exec(Sql db, string statement) => db.ExecAsync(statement, CancellationToken.None).GetAwaiter().GetResult();

    private void WriterLoop()
    {
        SqliteConnection? conn = null;
        Dictionary<string, DbCommand> commands = [];
        var batch = new List<WriteOp>(MaxBatch);
        var done = new List<WriteOp>(MaxBatch);
        while (_writes.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            done.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var op)) batch.Add(op);
            SqliteTransaction? tx = null;
            try
            {
                conn ??= OpenWriter();
                tx = conn.BeginTransaction();
                var db = new Sql(conn, tx, commands);
                foreach (var op in batch)
                {
                    Exec(db, "SAVEPOINT op");
                    try
                    {
                        op.Run(db);
                        var held = op.Holds;
                        if (op.Keep())
                        {
                            Exec(db, "RELEASE op");
                            done.Add(op);
                            // Its reply is out already: commit at once, so that a kill now hands nothing over twice.
                            if (held)
                            {
                                Commit(tx, done);
                                tx.Dispose();
                                tx = conn.BeginTransaction();
                                db = new Sql(conn, tx, commands);
                            }
                        }
                        else
                        {
                            Exec(db, "ROLLBACK TO op");
                            Exec(db, "RELEASE op");
                        }
                    }
                    catch (Exception ex)
                    {
                        Exec(db, "ROLLBACK TO op");
                        Exec(db, "RELEASE op");
                        op.Fail(ex);
                    }
                }
                Commit(tx, done);
                tx.Dispose();
                tx = null;
            }
            catch (Exception ex)
            {
                _log.LogError(ex, "a batch of {Count} writes failed", done.Count);
                // Whatever of the batch has not been answered fails with it (an answered one keeps its answer).
                foreach (var op in batch) op.Fail(ex);
                foreach (var cmd in commands.Values) cmd.Dispose();
                commands.Clear();
                conn?.Dispose();
                conn = null;
            }
            finally
            {
                tx?.Dispose();
            }
        }
        foreach (var cmd in commands.Values) cmd.Dispose();
        conn?.Dispose();
    }

    private static void Commit(SqliteTransaction tx, List<WriteOp> done)
    {
        tx.Commit();
        foreach (var op in done) op.Complete();
        done.Clear();
    }

    private SqliteConnection OpenWriter()
    {
        var conn = Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA wal_autocheckpoint = 0";
        cmd.ExecuteNonQuery();
        return conn;
    }

    /// <summary>
    /// A passive checkpoint every quarter second copies what no reader still needs and syncs it, without
    /// waiting for or blocking the writer. The log can only start again from its beginning at a moment it
    /// is wholly copied, which a busy writer never leaves; so once it is long, a restarting checkpoint
    /// holds the writer for the little the passive ones left (a millisecond or two) and rewinds it.
    /// </summary>
    private void CheckpointLoop()
    {
        SqliteConnection? conn = null;
        while (!_stopping.Wait(CheckpointPeriod))
        {
            try
            {
                conn ??= Open();
                var frames = Checkpoint(conn, "PASSIVE");
                if (frames >= RestartFrames) Checkpoint(conn, "RESTART");
            }
            catch (SqliteException ex)
            {
                // Another process's checkpoint or a busy moment: the next turn tries again.
                _log.LogDebug("checkpoint skipped: {Message}", ex.Message);
                conn?.Dispose();
                conn = null;
            }
        }
        conn?.Dispose();
    }

    /// <summary>About 16 MB of log with the default 4 KB pages.</summary>
    private const long RestartFrames = 4096;

    /// <summary>Runs a checkpoint; returns the frames in the log.</summary>
    private static long Checkpoint(SqliteConnection conn, string mode)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"PRAGMA wal_checkpoint({mode})";
        using var r = cmd.ExecuteReader();
        return r.Read() && !r.IsDBNull(1) ? r.GetInt64(1) : 0;
    }

    public override async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await Task.Run(_writer.Join);
        _stopping.Set();
        await Task.Run(_checkpointer.Join);
        _stopping.Dispose();
        while (_readers.TryTake(out var r)) await CloseAsync(r);
    }
}
