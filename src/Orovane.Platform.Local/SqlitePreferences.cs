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
    private bool _disposed;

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
                Log.Error($"PREFS STORE UNREADABLE {FilePath} ({ex.Message}); moved aside to {movedTo}; starting a fresh store");
                OpenAndLoad(create: true);
            }
        }, damaged: ex => new PlayerStoreException(FilePath, $"cannot open player store {FilePath}: {ex.Message}", ex));
    }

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

    protected override void Persist(string key, PrefType type, object value)
    {
        var upsert = WriteCommand(_upsert);
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = StoreObscurer.TypeCode(type);
        upsert.Parameters[2].Value = _obscurer!.Encode(key, type, value);
        Execute(upsert, key);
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
            WriteFailures++;
            Log.Error($"PREFS BATCH NOT STARTED: {ex.Message}");
        }
    }

    protected override void EndBatch()
    {
        if (_transaction is null) return;
        var transaction = _transaction;
        _transaction = null;
        try
        {
            transaction.Commit();
        }
        catch (SqliteException ex)
        {
            WriteFailures++;
            Log.Error($"PREFS BATCH WRITE FAILED: {ex.Message}");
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
        Execute(delete, key);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseConnection();
    }

    private SqliteCommand WriteCommand(SqliteCommand? command)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsInspectOnly || command is null) throw new InvalidOperationException($"player store {FilePath} is open for inspection only");
        return command;
    }

    // The game goes on with the value in memory; the failure is counted so a caller that must
    // report success (the support tool) can tell.
    private void Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            WriteFailures++;
            Log.Error($"PREFS WRITE FAILED {key}: {ex.Message}");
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
        var unreadable = new List<(string Key, string Failure)>();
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
        foreach (var (key, failure) in unreadable)
        {
            _unreadable.Add(key);
            Log.Warn($"PREFS VALUE UNREADABLE {key} ({failure}); it reads as absent");
        }
    }

    private void PrepareForWriting(bool fresh)
    {
        var mode = Convert.ToString(Scalar("PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture);
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new PlayerStoreException(FilePath, $"player store {FilePath} cannot use WAL journaling (got {mode})");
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
    private List<(string Key, PrefType Type, object Value)> ReadValues(List<(string Key, string Failure)> unreadable)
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
                if (reader.GetValue(1) is long typeCode && reader.GetValue(2) is byte[] blob)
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
                unreadable.Add((key, failure));
            }
        }
        return values;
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
            if (ex is SqliteException or IOException or UnauthorizedAccessException)
                throw new PlayerStoreException(FilePath, $"cannot open player store {FilePath}: {ex.Message}", ex);
            throw;
        }
    }

    // Not a store we can read: damaged pages, not a database at all, a foreign layout, or a file we may not open.
    private bool IsDamaged(Exception ex) => ex switch
    {
        StoreFormatException => true,
        SqliteException { SqliteErrorCode: 11 or 26 } => true,
        SqliteException { SqliteErrorCode: 14 } => File.Exists(FilePath),
        _ => false,
    };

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
}
