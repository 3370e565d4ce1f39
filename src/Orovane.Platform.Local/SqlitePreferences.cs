using System.Globalization;
using Microsoft.Data.Sqlite;
using Orovane.Game.Platform;

namespace Orovane.Platform.Local;

/// <summary>
/// The durable player store: one SQLite file, one row per key with its type and its obscured value
/// (see <see cref="StoreObscurer"/>). Reads come from the in-memory copy; every set is one
/// autocommitted statement, so a value is on disk the moment the setter returns. WAL with
/// synchronous=NORMAL keeps every committed write across a killed process (not across a power cut)
/// at about 20 microseconds per write, which the game thread can afford; FULL would fsync each one.
/// (SQLite's automatic checkpoint, about once per thousand writes, does fsync: that write takes
/// tens of milliseconds.)
///
/// One process owns a store at a time: the file is opened with an exclusive lock held until
/// <see cref="Dispose"/>, and a second opener gets a <see cref="PlayerStoreLockedException"/>.
/// A file that is not a readable store is renamed with a ".corrupt-&lt;time&gt;" suffix (never deleted
/// or overwritten) and a fresh store takes its place, with a log line saying where the old one went.
/// </summary>
public sealed class SqlitePreferences : MemoryPreferences, IDisposable
{
    private const int FormatVersion = 1;
    private static readonly string[] Sidecars = ["-wal", "-shm", "-journal"];

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteTransaction? _transaction;
    private StoreObscurer? _obscurer;
    private readonly List<string> _unreadable = new();
    private readonly List<string> _notices = new();
    private readonly List<string> _uncommitted = new();
    private bool _disposed;

    /// <summary>The keys of each write once it is on the medium (one key, or a whole batch's), in write order.</summary>
    public event Action<IReadOnlyList<string>>? Committed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>, creating its folder as needed.</summary>
    public SqlitePreferences(string path, ILog? log = null) : this(path, log, inspectOnly: false) { }

    private SqlitePreferences(string path, ILog? log, bool inspectOnly) : base(log)
    {
        FilePath = Path.GetFullPath(path);
        IsInspectOnly = inspectOnly;
        if (inspectOnly)
        {
            if (!File.Exists(FilePath)) throw new PlayerStoreException(FilePath, $"no player store at {FilePath}");
            Guard(() => OpenAndLoad(create: false), damaged: ex =>
                new PlayerStoreException(FilePath, $"player store {FilePath} is damaged ({ex.Message}); the game will move it aside at its next start", ex));
            return;
        }

        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length == 0 && !File.Exists(FilePath + "-wal"))
            Log.Warn($"PREFS STORE EMPTY {FilePath} (0 bytes); starting a fresh store in it");
        Guard(() =>
        {
            try
            {
                OpenAndLoad(create: true);
            }
            catch (Exception ex) when (IsDamaged(ex))
            {
                CloseConnection();
                var movedTo = MoveAside();
                MovedAsidePath = movedTo;
                var salvage = StoreSalvage.Read(movedTo, File.Exists(WalBeside(movedTo)) ? WalBeside(movedTo) : null);
                Log.Error($"PREFS STORE UNREADABLE {FilePath} ({ex.Message}); moved aside to {movedTo}; " +
                          $"salvaged {salvage.Values.Count} readable values; starting a fresh store");
                OpenAndLoad(create: true);
                Restore(salvage);
            }
        }, damaged: ex => new PlayerStoreException(FilePath, $"cannot open player store {FilePath}: {ex.Message}", ex));
    }

    /// <summary>Where the journal of a moved-aside file went (its name carries the same suffix).</summary>
    private string WalBeside(string movedTo) => FilePath + "-wal" + movedTo[FilePath.Length..];

    /// <summary>Writes what was salvaged from a damaged file into the fresh store, and tells the player what happened.</summary>
    private void Restore(StoreSalvage.Result salvage)
    {
        Batch(() =>
        {
            foreach (var (key, _, value) in salvage.Values)
            {
                this.SetValue(key, value);
            }
        });
        var kept = KeepAside(salvage.Damaged.Select(d => (d.Key, d.TypeCode, d.Bytes, d.Failure))) ?? salvage.Damaged.Select(d => d.Key).ToList();
        string copy = Path.GetFileName(MovedAsidePath!);
        if (salvage.Values.Count == 0)
            _notices.Add($"Your saved game was damaged and nothing in it could be read, so this game starts over. The damaged file is kept as {copy}.");
        else
            _notices.Add($"Your saved game was damaged. {salvage.Values.Count} saved values were recovered; " +
                         $"anything else in it{(kept.Count > 0 ? " (" + string.Join(", ", kept) + ")" : "")} may be lost. The damaged file is kept as {copy}.");
    }

    /// <summary>Notes for the player about this store (a damaged file, a damaged value), in plain words; each is given once.</summary>
    public IReadOnlyList<string> PlayerNotices => _notices;

    /// <summary>The file beside the store where the raw bytes of damaged rows are kept before anything can overwrite them.</summary>
    public string DamagedRowsPath => FilePath + ".damaged-rows";

    /// <summary>Raised once, at the first write that does not reach the disk, with the reason in plain words.</summary>
    public event Action<string>? FirstWriteFailure;

    /// <summary>
    /// Opens an existing store to read it (the support tool's dump): nothing is created, moved aside
    /// or written, and a damaged file is reported instead of replaced.
    /// </summary>
    public static SqlitePreferences OpenForInspection(string path, ILog? log = null) => new(path, log, inspectOnly: true);

    public string FilePath { get; }

    public bool IsInspectOnly { get; }

    /// <summary>Where a damaged file was moved at this open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Keys whose stored value did not decode; they read as absent.</summary>
    public IReadOnlyList<string> UnreadableKeys => _unreadable;

    /// <summary>Writes that failed (disk full, I/O error) since the store was opened; each one was logged.</summary>
    public int WriteFailures { get; private set; }

    /// <summary>Why the first failed write failed, in plain words ("the disk is full"), or null.</summary>
    public string? WriteFailureReason { get; private set; }

    protected override void Persist(string key, PrefType type, object value)
    {
        var upsert = WriteCommand(_upsert);
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = StoreObscurer.TypeCode(type);
        upsert.Parameters[2].Value = _obscurer!.Encode(key, type, value);
        if (Execute(upsert, key)) Written(key);
    }

    private void Written(string key)
    {
        if (_transaction is not null) _uncommitted.Add(key);
        else Committed?.Invoke([key]);
    }

    protected override void BeginBatch()
    {
        if (IsInspectOnly || _connection is null) return;
        try
        {
            _transaction = _connection.BeginTransaction(deferred: false);
            _upsert!.Transaction = _delete!.Transaction = _transaction;
        }
        catch (SqliteException ex)
        {
            // Without a transaction each write still commits on its own.
            _transaction = null;
            Log.Error($"PREFS BATCH NOT STARTED: {ex.Message}");
            CountWriteFailure(ex);
        }
    }

    protected override void EndBatch()
    {
        if (_transaction is null) return;
        var transaction = _transaction;
        _transaction = null;
        var keys = _uncommitted.ToArray();
        _uncommitted.Clear();
        try
        {
            transaction.Commit();
            if (keys.Length > 0) Committed?.Invoke(keys);
        }
        catch (SqliteException ex)
        {
            Log.Error($"PREFS BATCH WRITE FAILED: {ex.Message}");
            CountWriteFailure(ex);
        }
        finally
        {
            _upsert!.Transaction = _delete!.Transaction = null;
            transaction.Dispose();
        }
    }

    protected override void PersistDelete(string key)
    {
        var delete = WriteCommand(_delete);
        delete.Parameters[0].Value = key;
        if (Execute(delete, key)) Written(key);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            CloseConnection();
        }
        catch (SqliteException ex)
        {
            // The last checkpoint can fail on a full disk; what was committed stays in the journal.
            Log.Error($"PREFS CLOSE FAILED {FilePath}: {ex.Message}");
        }
    }

    private SqliteCommand WriteCommand(SqliteCommand? command)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsInspectOnly || command is null) throw new InvalidOperationException($"player store {FilePath} is open for inspection only");
        return command;
    }

    // The game goes on with the value in memory; the failure is counted so a caller that must
    // report success (the support tool) can tell.
    private bool Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException ex)
        {
            Log.Error($"PREFS WRITE FAILED {key}: {ex.Message}");
            CountWriteFailure(ex);
            return false;
        }
    }

    private void CountWriteFailure(SqliteException ex)
    {
        if (WriteFailures++ > 0) return;
        var reason = ex.SqliteErrorCode switch
        {
            13 => "the disk is full",
            8 => "the saved game has become read-only",
            10 => "the disk reported an error",
            _ => "the saved game cannot be written",
        };
        WriteFailureReason = reason;
        try
        {
            FirstWriteFailure?.Invoke(reason);
        }
        catch (Exception handlerFault) when (handlerFault is InvalidOperationException or IOException)
        {
            Log.Error($"PREFS WRITE FAILURE NOTICE FAILED: {handlerFault.Message}");
        }
    }

    private void OpenAndLoad(bool create)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            Pooling = false,   // Dispose must release the file and its lock
            DefaultTimeout = 1, // seconds to wait for another process's lock before calling the store in use
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        // Set before the first access so the lock is taken by it and kept (and no shared-memory file is used).
        Exec("PRAGMA locking_mode=EXCLUSIVE");

        // Look before changing anything, so a file that is not a player store is moved aside untouched.
        bool fresh;
        var values = new List<(string Key, PrefType Type, object Value)>();
        var unreadable = new List<(string Key, long Type, byte[] Bytes, string Failure)>();
        using (_transaction = _connection.BeginTransaction(deferred: true))
        {
            var check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (check != "ok") throw new StoreFormatException($"integrity check failed: {check}");
            var tables = new HashSet<string>(StringComparer.Ordinal);
            using (var command = Command("SELECT name FROM sqlite_master WHERE name NOT LIKE 'sqlite_%'"))
            using (var reader = command.ExecuteReader())
                while (reader.Read()) tables.Add(reader.GetString(0));
            fresh = tables.Count == 0;
            if (fresh && !create) throw new StoreFormatException("not a player store (empty)");
            if (!fresh)
            {
                if (!tables.SetEquals(["meta", "prefs"])) throw new StoreFormatException("not a player store");
                _obscurer = new StoreObscurer(ReadSalt());
                values = ReadValues(unreadable);
            }
            _transaction = null;
        }
        if (create) PrepareForWriting(fresh);

        // Only a store that opened completely fills the in-memory copy.
        foreach (var (key, type, value) in values) Load(key, type, value);
        foreach (var (key, _, _, failure) in unreadable) _unreadable.Add(key);
        // Kept aside before anything can overwrite them (the support tool only reads).
        var newlyKept = create && unreadable.Count > 0 ? KeepAside(unreadable) : [];
        if (newlyKept is null)
        {
            // Not kept (the disk refused): say so at every start, since nothing records that it was said.
            newlyKept = [];
            _notices.Add($"Part of your saved game could not be read ({string.Join(", ", unreadable.Select(u => u.Key))}) and starts again from its default value.");
        }
        foreach (var (key, _, _, failure) in unreadable)
            Log.Warn($"PREFS VALUE UNREADABLE {key} ({failure}); it reads as absent" +
                     (newlyKept.Contains(key) ? $"; its stored bytes are kept in {DamagedRowsPath}" : ""));
        if (newlyKept.Count > 0)
            _notices.Add($"Part of your saved game could not be read ({string.Join(", ", newlyKept)}) and starts again from its default value. " +
                         $"A copy of the damaged data is kept in {Path.GetFileName(DamagedRowsPath)}.");
    }

    private void PrepareForWriting(bool fresh)
    {
        var mode = Convert.ToString(Scalar("PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture);
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new WalRefusedException($"player store {FilePath} cannot use WAL journaling (got {mode})");
        Exec("PRAGMA synchronous=NORMAL");

        if (fresh)
        {
            var salt = StoreObscurer.NewSalt();
            using (var transaction = _transaction = _connection!.BeginTransaction(deferred: false))
            {
                Exec("CREATE TABLE meta (name TEXT PRIMARY KEY, value BLOB NOT NULL) WITHOUT ROWID");
                Exec("CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER NOT NULL, value BLOB NOT NULL) WITHOUT ROWID");
                using var insert = Command("INSERT INTO meta (name, value) VALUES ('salt', $salt), ('format', $format)");
                insert.Parameters.Add("$salt", SqliteType.Blob).Value = salt;
                insert.Parameters.Add("$format", SqliteType.Integer).Value = FormatVersion;
                insert.ExecuteNonQuery();
                transaction.Commit();
                _transaction = null;
            }
            _obscurer = new StoreObscurer(salt);
        }

        _upsert = Prepare(
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value",
            ("$key", SqliteType.Text), ("$type", SqliteType.Integer), ("$value", SqliteType.Blob));
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", ("$key", SqliteType.Text));
    }

    private byte[] ReadSalt()
    {
        var meta = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var command = Command("SELECT name, value FROM meta");
            using var reader = command.ExecuteReader();
            while (reader.Read())
                if (reader.GetValue(0) is string name) meta[name] = reader.GetValue(1);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 1)
        {
            throw new StoreFormatException($"not a player store ({ex.Message})");
        }

        if (!meta.TryGetValue("format", out var format) || format is not long version) throw new StoreFormatException("its format is missing or damaged");
        if (version > FormatVersion)
            throw new PlayerStoreException(FilePath, $"player store {FilePath} has format {version}, newer than this build's {FormatVersion}; it is left as it is");
        if (meta.TryGetValue("salt", out var stored) && stored is byte[] { Length: StoreObscurer.SaltLength } salt) return salt;
        throw new StoreFormatException("its salt is missing or damaged");
    }

    /// <summary>Reads every row; nothing reaches the in-memory copy until the whole file has been read.</summary>
    private List<(string Key, PrefType Type, object Value)> ReadValues(List<(string Key, long Type, byte[] Bytes, string Failure)> unreadable)
    {
        var values = new List<(string, PrefType, object)>();
        using var command = Command("SELECT key, type, value FROM prefs");
        SqliteDataReader reader;
        try { reader = command.ExecuteReader(); }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 1) { throw new StoreFormatException($"not a player store ({ex.Message})"); }

        using (reader)
        {
            while (reader.Read())
            {
                if (reader.GetValue(0) is not string key) continue;
                string failure;
                var typeColumn = reader.GetValue(1);
                var valueColumn = reader.GetValue(2);
                if (typeColumn is long typeCode && valueColumn is byte[] blob)
                {
                    if (_obscurer!.TryDecode(key, typeCode, blob, out var type, out var value, out failure))
                    {
                        values.Add((key, type, value));
                        continue;
                    }
                }
                else
                {
                    failure = "not a stored value";
                }
                unreadable.Add((key, typeColumn as long? ?? -1, RawBytes(valueColumn), failure));
            }
        }
        return values;
    }

    private static byte[] RawBytes(object? column) => column switch
    {
        byte[] b => b,
        string t => System.Text.Encoding.UTF8.GetBytes(t),
        null or DBNull => [],
        _ => System.Text.Encoding.UTF8.GetBytes(Convert.ToString(column, CultureInfo.InvariantCulture) ?? ""),
    };

    /// <summary>
    /// Appends damaged rows to <see cref="DamagedRowsPath"/>, one line each (time, key, type code,
    /// reason, the bytes in hex); a row already kept with the same bytes is not added again.
    /// Returns the keys newly kept, or null when the file could not be written (logged; the game goes on).
    /// </summary>
    private List<string>? KeepAside(IEnumerable<(string Key, long Type, byte[] Bytes, string Failure)> rows)
    {
        var added = new List<string>();
        try
        {
            var existing = File.Exists(DamagedRowsPath) ? File.ReadAllText(DamagedRowsPath) : "";
            var text = new System.Text.StringBuilder();
            foreach (var (key, type, bytes, failure) in rows)
            {
                var identity = $"key={Uri.EscapeDataString(key)} type={type.ToString(CultureInfo.InvariantCulture)} bytes={Convert.ToHexString(bytes)}";
                if (existing.Contains(identity, StringComparison.Ordinal)) continue;
                var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
                text.Append(CultureInfo.InvariantCulture, $"{stamp} reason={Uri.EscapeDataString(failure)} {identity}\n");
                added.Add(key);
            }
            if (text.Length > 0) File.AppendAllText(DamagedRowsPath, text.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PREFS DAMAGED ROWS NOT KEPT in {DamagedRowsPath}: {ex.Message}");
            return null;
        }
        return added;
    }

    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var suffix = ".corrupt-" + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            var target = FilePath + suffix;
            if (File.Exists(target) || Sidecars.Any(s => File.Exists(FilePath + s + suffix))) continue;
            try
            {
                File.Move(FilePath, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target))
            {
                continue;
            }
            // A journal left beside the damaged file belongs to it; a fresh store must not replay it.
            foreach (var sidecar in Sidecars)
                if (File.Exists(FilePath + sidecar)) File.Move(FilePath + sidecar, FilePath + sidecar + suffix, overwrite: false);
            return target;
        }
    }

    private void Guard(Action open, Func<Exception, PlayerStoreException> damaged)
    {
        try
        {
            open();
        }
        catch (Exception ex)
        {
            CloseConnection();
            if (ex is PlayerStoreException) throw;
            if (ex is SqliteException { SqliteErrorCode: 5 or 6 }) throw new PlayerStoreLockedException(FilePath, ex);
            if (IsDamaged(ex)) throw damaged(ex);
            if (ex is SqliteException or IOException or UnauthorizedAccessException or WalRefusedException)
                throw new PlayerStoreUnavailableException(FilePath, WhyNotOpened(ex), ex);
            throw;
        }
    }

    // Only a file that opens and reads as something other than a store is damaged. A file we may
    // not open, or not write, is not: moving it aside would start the player over.
    private static bool IsDamaged(Exception ex) => ex switch
    {
        StoreFormatException => true,
        SqliteException { SqliteErrorCode: 11 or 26 } => true,
        _ => false,
    };

    /// <summary>Why the store could not be opened, in plain words.</summary>
    private string WhyNotOpened(Exception ex)
    {
        if (ex is SqliteException { SqliteErrorCode: 13 }) return "the disk is full";
        if (Directory.Exists(FilePath)) return "there is a folder where the file should be";
        // SQLite's own codes say little here (a read-only file often shows as an I/O error), so look.
        if (File.Exists(FilePath))
        {
            try
            {
                using (File.Open(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
            }
            catch (UnauthorizedAccessException)
            {
                return CanRead(FilePath) ? "the file is read-only" : "permission denied";
            }
            catch (Exception e) when (e is DirectoryNotFoundException or FileNotFoundException)
            {
                return "it is a link to a place that does not exist";
            }
            catch (IOException io)
            {
                return io.Message;
            }
        }
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder) && Directory.Exists(folder) && !CanWriteIn(folder)) return "its folder is read-only or may not be written (permission denied)";
        return ex switch
        {
            UnauthorizedAccessException => "permission denied",
            WalRefusedException or SqliteException { SqliteErrorCode: 8 } => "the file is read-only",
            SqliteException { SqliteErrorCode: 23 } => "permission denied",
            SqliteException { SqliteErrorCode: 10 } => "the disk reported an error",
            _ => "the system refused to open it",
        };
    }

    private static bool CanRead(string file)
    {
        try
        {
            using (File.OpenRead(file)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, ".orovane-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = Command(sql);
        foreach (var (name, type) in parameters) command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.Transaction = _transaction;
        return command;
    }

    private void Exec(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = Command(sql);
        return command.ExecuteScalar();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = _delete = null;
        _transaction = null;
        _connection?.Dispose();
        _connection = null;
        _obscurer?.Dispose();
        _obscurer = null;
    }

    private sealed class StoreFormatException(string message) : Exception(message);

    // SQLite keeps a file it may only read in its old journal mode.
    private sealed class WalRefusedException(string message) : Exception(message);
}

/// <summary>The store exists but this process may not open or write it (permissions, read-only, a full disk): it is left as it is.</summary>
public sealed class PlayerStoreUnavailableException : PlayerStoreException
{
    public PlayerStoreUnavailableException(string path, string reason, Exception? inner = null)
        : base(path, $"cannot open player store {path}: {reason}" + (inner is null ? "" : $" ({inner.Message})"), inner) => Reason = reason;

    /// <summary>Why, in plain words ("permission denied", "the file is read-only").</summary>
    public string Reason { get; }
}
