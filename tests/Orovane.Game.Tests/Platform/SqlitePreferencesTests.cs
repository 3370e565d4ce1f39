/*
 * Exercises SqlitePreferences, a typed key-value store in one SQLite file, against reopening,
 * damage, locking, inspection and batches. The usual path is to write through one instance,
 * dispose it, change the closed file with Tamper, FlipBit or plain file calls, and open it again
 * to see what survived and what was logged. Disposal has to come first because an open store locks
 * out a second opener, and closing moves the write-ahead log into the database file. xUnit builds
 * a new test object for each test, so no two tests share a folder.
 */
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// The property hides System.IO.Path, hence the full names. The GUID keeps tests that run in
    /// parallel out of each other's folders.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orovane-store-" + Guid.NewGuid().ToString("N")));
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// A file still held open can make the delete throw IOException; swallowing it leaves the
    /// folder behind instead of failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly string _path;

    public SqlitePreferencesTests() => _path = _dir.File("player-theme0.db");

    public void Dispose() => _dir.Dispose();

    private SqlitePreferences Open(ILog? log = null) => new(_path, log);

    /// <summary>Runs SQL on the closed store file, as a damaged disk or a hand edit would change it.</summary>
    private void Tamper(string sql)
    {
        // With pooling off, disposing the connection really closes the file; a pooled handle would
        // stay open and get in the way of the store's next open.
        using var c = new SqliteConnection($"Data Source={_path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void FlipBit(string key, int byteIndex)
    {
        using var c = new SqliteConnection($"Data Source={_path};Pooling=False");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = $k";
        read.Parameters.AddWithValue("$k", key);
        var blob = (byte[])read.ExecuteScalar()!;
        // XOR with 0x10 inverts a single bit of the chosen byte, so 0x03 becomes 0x13, and the
        // length stays the same.
        blob[byteIndex] ^= 0x10;
        using var write = c.CreateCommand();
        write.CommandText = "UPDATE prefs SET value = $v WHERE key = $k";
        write.Parameters.AddWithValue("$k", key);
        write.Parameters.AddWithValue("$v", blob);
        write.ExecuteNonQuery();
    }

    /// <summary>
    /// Joins the database file with its write-ahead log and shared-memory file, whichever exist, so
    /// that a value can't escape the search by sitting in a side file.
    /// </summary>
    private byte[] FileBytes() =>
        new[] { "", "-wal", "-shm" }.Where(s => File.Exists(_path + s)).SelectMany(s => File.ReadAllBytes(_path + s)).ToArray();

    /// <summary>
    /// Holds values that a careless encoding would change: integer limits, NaN, negative zero and
    /// the smallest subnormal float, and a text whose embedded NUL would cut it short if it were
    /// handled as a C string.
    /// </summary>
    public static TheoryData<PrefType, object> Values => new()
    {
        { PrefType.Int, 0 }, { PrefType.Int, int.MinValue }, { PrefType.Int, int.MaxValue },
        { PrefType.Long, long.MinValue }, { PrefType.Long, long.MaxValue }, { PrefType.Long, 1_000_000_000_000L },
        { PrefType.Float, float.NaN }, { PrefType.Float, -0f }, { PrefType.Float, 0.1f }, { PrefType.Float, float.Epsilon },
        { PrefType.Float, float.MaxValue }, { PrefType.Float, float.NegativeInfinity },
        { PrefType.Bool, true }, { PrefType.Bool, false },
        { PrefType.Text, "" }, { PrefType.Text, "Your Hourly Bonus is ready, collect now!🤑" },
        { PrefType.Text, "3/7/2024 5:04:09 PM" }, { PrefType.Text, "línea\tdos\nñ \u0000 日本語 " + new string('x', 5000) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryTypeReadsBackTheSameValueAfterReopening(PrefType type, object value)
    {
        using (var store = Open())
        {
            store.SetValue("KEY", value);
        }

        var log = new MemoryLog();
        using var reopened = Open(log);
        var entry = Assert.Single(reopened.Entries());
        Assert.Equal(("KEY", type), (entry.Key, entry.Type));
        // Each fallback differs from the stored values of its type, a Bool's by negation, so a
        // lost key can't pass for a successful read.
        object read = type switch
        {
            PrefType.Int => reopened.GetInt("KEY", 42),
            PrefType.Long => reopened.GetLong("KEY", 42),
            PrefType.Float => reopened.GetFloat("KEY", 42),
            PrefType.Bool => reopened.GetBool("KEY", !(bool)value),
            _ => reopened.GetString("KEY", "fallback"),
        };
        // Float equality treats -0 and 0 as equal, so a lost sign would go unnoticed; comparing
        // the bits catches it.
        if (value is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)read)); // NaN, -0
        else Assert.Equal(value, read);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheLastWriteOfEachKeyAndDeletionsSurviveReopening()
    {
        using (var store = Open())
        {
            store.SetLong("BALANCE", 100);
            store.SetLong("BALANCE", 250);
            store.SetInt("LEVEL", 3);
            store.SetString("LEVEL", "now text");      // a key holds one value; the type may change
            store.SetInt("TORNEOWINNER_POS", 2);
            store.SetInt("TORNEOWINNER_PREMIO", 500);
            store.DeleteKey("TORNEOWINNER_POS");
            store.DeleteKey("NEVER_SET");
        }
        using (var store = Open())
        {
            Assert.Equal(250, store.GetLong("BALANCE"));
            Assert.Equal("now text", store.GetString("LEVEL"));
            Assert.False(store.HasKey("TORNEOWINNER_POS"));
            Assert.Equal(500, store.GetInt("TORNEOWINNER_PREMIO"));
            // Both keys changed in this session were loaded from disk, so the third open shows
            // that changes to loaded entries persist too.
            store.DeleteKey("TORNEOWINNER_PREMIO");
            store.SetLong("BALANCE", 0);
        }
        using (var store = Open())
        {
            Assert.Equal(["BALANCE", "LEVEL"], store.Entries().Select(e => e.Key));
            // The fallback of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, store.GetLong("BALANCE", -1));
        }
    }

    /// <summary>
    /// No conversion takes place, not even from Int to Long: the stored 7 read as Long gives 0. The
    /// three mismatched reads leave a single log line, and the entry stays readable as Int.
    /// </summary>
    [Fact]
    public void AReadOfAnotherTypeGivesTheDefaultAndIsLoggedOnce()
    {
        using (var store = Open()) store.SetInt("LEVEL", 7);

        var log = new MemoryLog();
        using var reopened = Open(log);
        Assert.Equal("", reopened.GetString("LEVEL"));
        Assert.Equal(0L, reopened.GetLong("LEVEL"));
        Assert.Equal(1.5f, reopened.GetFloat("LEVEL", 1.5f));
        Assert.Equal(7, reopened.GetInt("LEVEL"));
        Assert.Single(log.Lines, l => l.Contains("LEVEL", StringComparison.Ordinal));
    }

    [Fact]
    public void ValuesAreNotReadableAsPlainTextInTheFiles()
    {
        const string text = "Spin the Wheel and Win! 🤞";
        const long balance = 987_654_321_012L;
        // These are the forms the values would take if they were stored as they are: UTF-8 and
        // UTF-16 text, decimal digits, and the eight raw bytes of the long.
        byte[][] forbidden =
        [
            Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes("Spin the Wheel"), Encoding.Unicode.GetBytes("Spin the Wheel"),
            Encoding.UTF8.GetBytes(balance.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            BitConverter.GetBytes(balance),
            Encoding.UTF8.GetBytes("0-0-1-1-2-2-3-3-4-9"),
        ];
        void AssertHidden(byte[] bytes)
        {
            Assert.True(bytes.Length > 0);
            foreach (var f in forbidden) Assert.True(bytes.AsSpan().IndexOf(f) < 0, $"found '{Encoding.UTF8.GetString(f)}' in the store files");
            // Finding the key proves that the search covers the store's real data; without it, the
            // checks above could pass on unrelated bytes.
            Assert.True(bytes.AsSpan().IndexOf("NOTI_DIARY_TITULO"u8) >= 0, "keys are kept as they are");
        }

        using (var store = Open())
        {
            store.SetString("NOTI_DIARY_TITULO", text);
            store.SetLong("BALANCE", balance);
            store.SetString("MAQ_BONUS", "0-0-1-1-2-2-3-3-4-9");
            AssertHidden(FileBytes()); // while open the values sit in the write-ahead log
        }
        AssertHidden(FileBytes());     // after closing they are in the database file
    }

    /// <summary>
    /// Pairs a label with the SQL that does the damage; where there is no SQL to run, the test
    /// calls FlipBit. The row copied from OTHER is intact in itself, so rejecting it requires a
    /// value to be bound to its key.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "one flipped bit", "" },
        { "type changed in the row", "UPDATE prefs SET type = 3 WHERE key = 'BALANCE'" },
        { "unknown type code", "UPDATE prefs SET type = 9 WHERE key = 'BALANCE'" },
        { "truncated", "UPDATE prefs SET value = substr(value, 1, 3) WHERE key = 'BALANCE'" },
        { "empty", "UPDATE prefs SET value = x'' WHERE key = 'BALANCE'" },
        { "copied from another key", "UPDATE prefs SET (type, value) = (SELECT type, value FROM prefs WHERE key = 'OTHER') WHERE key = 'BALANCE'" },
        { "text instead of bytes", "UPDATE prefs SET value = '123456' WHERE key = 'BALANCE'" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedValueReadsAsAbsentIsLoggedOnceAndCanBeWrittenAgain(string damage, string sql)
    {
        using (var store = Open())
        {
            store.SetLong("BALANCE", 123_456);
            store.SetLong("OTHER", 77);
            store.SetInt("LEVEL", 4);
        }
        if (sql.Length > 0) Tamper(sql);
        else FlipBit("BALANCE", byteIndex: 3);

        var log = new MemoryLog();
        using (var store = Open(log))
        {
            Assert.False(store.HasKey("BALANCE"), damage);
            Assert.Equal(0, store.GetLong("BALANCE"));
            Assert.Equal(5, store.GetLong("BALANCE", 5));
            Assert.Equal(77, store.GetLong("OTHER"));
            Assert.Equal(4, store.GetInt("LEVEL"));
            Assert.Equal(["BALANCE"], store.UnreadableKeys);
            // HasKey and both reads meet the bad row, yet one line is logged, and it names the key
            // without giving away the value.
            var line = Assert.Single(log.Lines);
            Assert.Contains("BALANCE", line);
            Assert.DoesNotContain("123456", line);
            store.SetLong("BALANCE", 9);
        }
        // The write of 9 replaced the damaged row, so this open has nothing to log.
        var after = new MemoryLog();
        using (var store = Open(after))
        {
            Assert.Equal(9, store.GetLong("BALANCE"));
            Assert.Empty(after.Lines);
        }
    }

    public static TheoryData<string> BadFiles => ["text", "random bytes", "torn store", "foreign database"];

    private void WriteBadFile(string kind)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(_path, "BALANCE=1000000\nLEVEL=12\n");
                break;
            case "random bytes":
                // A fixed formula gives the same 8,192 bytes on each run. The first is 0, so the
                // file can't begin with SQLite's header text.
                File.WriteAllBytes(_path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
                break;
            case "torn store":
                // A real store whose pages after the header were overwritten.
                using (var store = Open())
                    for (int i = 0; i < 400; i++) store.SetString("KEY_" + i, new string('v', 100));
                // The store is disposed by now, so its rows are in the database file, beyond the
                // first 4,096 bytes that the loop leaves alone.
                var bytes = File.ReadAllBytes(_path);
                for (int i = 4096; i < bytes.Length; i++) bytes[i] = 0x5A;
                File.WriteAllBytes(_path, bytes);
                break;
            case "foreign database":
                // Tamper's connection creates the missing file. The result is a valid SQLite
                // database whose prefs table lacks the key, type and value columns.
                Tamper("CREATE TABLE prefs (name TEXT, amount REAL); INSERT INTO prefs VALUES ('coins', 12.5)");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAReadableStoreIsMovedAsideIntactAndAFreshStoreOpens(string kind)
    {
        WriteBadFile(kind);
        // Read before opening, since opening moves the file; the copy must match it byte for byte.
        var original = File.ReadAllBytes(_path);

        var log = new MemoryLog();
        using (var store = Open(log))
        {
            Assert.Empty(store.Entries());
            Assert.NotNull(store.MovedAsidePath);
            Assert.Matches(new Regex(@"player-theme0\.db\.corrupt-\d{8}T\d{6}Z$"), store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath));
            var line = Assert.Single(log.Lines);
            Assert.Contains("UNREADABLE", line);
            Assert.Contains(store.MovedAsidePath, line);
            store.SetLong("BALANCE", 42);
        }
        using (var store = Open())
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(42, store.GetLong("BALANCE"));
        }
        Assert.Single(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// The stamp in the copy's name counts whole seconds, and the three opens can fall within the
    /// same one, so the stamp alone can't keep the names apart. Each round's store is disposed at
    /// the end of the loop body, before the next text overwrites its file.
    /// </summary>
    [Fact]
    public void MovingAsideNeverOverwritesAnEarlierCopy()
    {
        var copies = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(_path, "not a store " + i);
            using var store = Open();
            copies.Add(store.MovedAsidePath!);
        }
        Assert.Equal(3, copies.Distinct().Count());
        for (int i = 0; i < 3; i++) Assert.Equal("not a store " + i, File.ReadAllText(copies[i]));
    }

    [Fact]
    public void AStoreOfANewerFormatIsRefusedAndLeftAsItIs()
    {
        using (var store = Open()) store.SetLong("BALANCE", 1);
        Tamper("UPDATE meta SET value = 2 WHERE name = 'format'");
        // Taken after the format change, so the comparison shows that the refused open wrote
        // nothing.
        var before = File.ReadAllBytes(_path);

        var ex = Assert.Throws<PlayerStoreException>(() => Open());
        Assert.Contains("newer", ex.Message);
        Assert.Equal(before, File.ReadAllBytes(_path));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void ASecondOpenerOfTheSameStoreGetsAClearErrorAndTheFirstGoesOn()
    {
        using var first = Open();
        first.SetInt("LEVEL", 2);

        var ex = Assert.Throws<PlayerStoreLockedException>(() => Open());
        Assert.Contains(_path, ex.Message);
        Assert.Contains("in use", ex.Message);
        Assert.Throws<PlayerStoreLockedException>(() => SqlitePreferences.OpenForInspection(_path));

        first.SetInt("LEVEL", 3);
        // Releases the file for the second open. The using declaration disposes first again at the
        // end of the method, so a repeated Dispose must do no harm.
        first.Dispose();
        using var second = Open();
        Assert.Equal(3, second.GetInt("LEVEL"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void InspectionReadsWithoutCreatingMovingOrWriting()
    {
        // A missing file is an error for inspection, whereas Open would create it.
        Assert.Throws<PlayerStoreException>(() => SqlitePreferences.OpenForInspection(_path));
        Assert.False(File.Exists(_path));

        using (var store = Open()) store.SetFloat("PUNTOS", 12.5f);
        using (var inspect = SqlitePreferences.OpenForInspection(_path))
        {
            Assert.Equal(12.5f, inspect.GetFloat("PUNTOS"));
            Assert.Throws<InvalidOperationException>(() => inspect.SetFloat("PUNTOS", 1));
        }
        using (var store = Open()) Assert.Equal(12.5f, store.GetFloat("PUNTOS"));

        // Open would move such a file aside and start afresh; inspection reports the damage and
        // leaves the file in place.
        File.WriteAllText(_path, "garbage");
        var ex = Assert.Throws<PlayerStoreException>(() => SqlitePreferences.OpenForInspection(_path));
        Assert.Contains("damaged", ex.Message);
        Assert.Equal("garbage", File.ReadAllText(_path));
    }

    /// <summary>Copies the store's files as a kill at this moment would leave them on disk.</summary>
    private string SnapshotOnDisk()
    {
        var copy = _dir.File("snapshot-" + Guid.NewGuid().ToString("N") + ".db");
        // The -shm file is left out because SQLite rebuilds that index from the write-ahead log on
        // the next open.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(_path + suffix)) File.Copy(_path + suffix, copy + suffix);
        return copy;
    }

    [Fact]
    public void ABatchReachesTheDiskWholeOrNotAtAll()
    {
        // The compiler can't see that the lambda assigns during, so it needs a starting value;
        // after is assigned on the direct path.
        string during = "", after;
        using (var store = Open())
        {
            store.SetLong("BALANCE", 1000);
            store.Batch(() =>
            {
                store.SetLong("BALANCE", 975);
                store.Batch(() => store.SetString("SPIN", "owed 80")); // nested: committed with the outer one
                store.DeleteKey("GONE");
                // Taken after the nested batch has ended but before the outer one commits, so this
                // copy must still hold 1000 and no SPIN.
                during = SnapshotOnDisk();
            });
            after = SnapshotOnDisk();
            Assert.Equal(975, store.GetLong("BALANCE"));
        }

        using (var killedMidBatch = Open(during, null))
        {
            Assert.Equal(1000, killedMidBatch.GetLong("BALANCE"));
            Assert.False(killedMidBatch.HasKey("SPIN"));
        }
        // Once the outer batch has returned, both writes must be on disk even without a clean
        // close.
        using var killedAfter = Open(after, null);
        Assert.Equal((975L, "owed 80"), (killedAfter.GetLong("BALANCE"), killedAfter.GetString("SPIN")));
    }

    /// <summary>
    /// A throw doesn't roll the batch back: the exception reaches the caller and the writes made
    /// before it stay. Reopening finds both the 5 and the later 1, so a failed batch doesn't hold
    /// back the commits that follow.
    /// </summary>
    [Fact]
    public void WritesBeforeAThrowInsideABatchAreKeptInMemoryAndOnDisk()
    {
        using (var store = Open())
        {
            Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
            {
                store.SetLong("BALANCE", 5);
                throw new InvalidOperationException("a fault in the caller");
            }));
            Assert.Equal(5, store.GetLong("BALANCE"));
            store.SetLong("AFTER", 1); // the store is usable after it
        }
        using var reopened = Open();
        Assert.Equal((5L, 1L), (reopened.GetLong("BALANCE"), reopened.GetLong("AFTER")));
    }

    private static SqlitePreferences Open(string path, ILog? log) => new(path, log);
}
