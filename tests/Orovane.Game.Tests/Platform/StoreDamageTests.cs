/*
 * Writes a known store, harms the closed file with Damage or FlipOneByte, and reopens it to
 * compare what was kept, moved aside, logged and told to the player. A further open checks that
 * the kept values last and that a notice isn't repeated. Paths that can't be opened must be
 * refused and left untouched. For the full disk, SmallDisk mounts a tiny file system and skips the
 * test where that isn't possible.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Platform;

/// <summary>What the store does with a damaged file, a damaged row, a file it may not open and a full disk.</summary>
public sealed class StoreDamageTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly string _path;

    public StoreDamageTests() => _path = _dir.File("player-theme0.db");

    public void Dispose() => _dir.Dispose();

    // ---- a damaged file: what can be read is kept ----

    /// <summary>2,000 keys of every type, written in a shuffled order as a long game would; a few text values span overflow pages.</summary>
    private Dictionary<string, object> WriteManyKeys()
    {
        // The fixed seed repeats the same values and write order on each run, so the number of
        // keys kept doesn't vary through the data.
        var random = new Random(7);
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < 2000; i++)
        {
            var key = "KEY_" + i.ToString("D4", CultureInfo.InvariantCulture);
            // The remainder of i by 5 picks the type: Int, Long, Float, Bool or text. Keys 4, 104,
            // 204 and so on, 20 in all, get the texts of over 3,000 characters.
            values[key] = (i % 5) switch
            {
                0 => (object)random.Next(),
                1 => random.NextInt64(),
                2 => (float)random.NextDouble(),
                3 => random.Next(2) == 1,
                _ => i % 100 == 4 ? new string('t', 3000) + i : "text " + i,
            };
        }
        using var store = new SqlitePreferences(_path);
        foreach (var (key, value) in values.OrderBy(_ => random.Next()))
            Set(store, key, value);
        return values;
    }

    private static void Set(SqlitePreferences store, string key, object value)
    {
        store.SetValue(key, value);
    }

    /// <summary>
    /// The type of the written value picks the getter, since reading as another type would give a
    /// default. Null stands for an absent key, so a lost entry can't pass as a stored 0 or false.
    /// </summary>
    private static object? Get(SqlitePreferences store, string key, object like) => !store.HasKey(key) ? null : like switch
    {
        int => store.GetInt(key),
        long => store.GetLong(key),
        float => store.GetFloat(key),
        bool => store.GetBool(key),
        _ => store.GetString(key),
    };

    private void Damage(string kind)
    {
        Assert.False(File.Exists(_path + "-wal")); // closed cleanly: everything is in the file
        var bytes = File.ReadAllBytes(_path);
        const int page = 4096;
        int pages = bytes.Length / page;
        switch (kind)
        {
            case "cut to half its size":
                File.WriteAllBytes(_path, bytes[..(bytes.Length / 2)]);
                return;
            case "three pages overwritten":
                // Page indexes count from 0: in a file of 100 pages, 25, 50 and 75 are
                // overwritten, while page 0 with the database header stays intact.
                foreach (var n in new[] { pages / 4, pages / 2, 3 * pages / 4 })
                    Array.Fill(bytes, (byte)0x5A, n * page, page);
                break;
            case "its first page overwritten":
                // SQLite keeps its header and the root of its schema on the first page, so the
                // tables can no longer be looked up by name; the pages after it remain whole.
                Array.Fill(bytes, (byte)0, 0, page);
                break;
        }
        File.WriteAllBytes(_path, bytes);
    }

    /// <summary>
    /// The number is the least share of the 2,000 keys that must survive: 800, 1,700 and 1,900.
    /// </summary>
    public static TheoryData<string, double> FileDamage => new()
    {
        { "cut to half its size", 0.40 },
        { "three pages overwritten", 0.85 },
        { "its first page overwritten", 0.95 },
    };

    [Theory]
    [MemberData(nameof(FileDamage))]
    public void ADamagedFileIsMovedAsideAndEveryReadableValueIsKeptInTheFreshStore(string damage, double atLeast)
    {
        var written = WriteManyKeys();
        Damage(damage);
        var damagedBytes = File.ReadAllBytes(_path);

        var log = new MemoryLog();
        int kept;
        using (var store = new SqlitePreferences(_path, log))
        {
            Assert.NotNull(store.MovedAsidePath);
            Assert.Equal(damagedBytes, File.ReadAllBytes(store.MovedAsidePath)); // the damaged file as it was
            var entries = store.Entries();
            kept = entries.Count;
            Assert.True(kept >= atLeast * written.Count, $"{damage}: kept {kept} of {written.Count}");
            // Losing values is allowed down to the threshold, but a changed one isn't, and a key
            // that was never written would throw in the dictionary lookup.
            foreach (var e in entries) Assert.Equal(written[e.Key], Get(store, e.Key, written[e.Key])); // never a wrong value
            var notice = Assert.Single(store.PlayerNotices);
            Assert.Contains("damaged", notice);
            Assert.Contains(kept.ToString(CultureInfo.InvariantCulture), notice);
            Assert.Contains(log.Lines, l => l.Contains("UNREADABLE", StringComparison.Ordinal) && l.Contains($"salvaged {kept}", StringComparison.Ordinal));
        }

        // Kept for good, and the player is told once.
        using var reopened = new SqlitePreferences(_path);
        Assert.Equal(kept, reopened.Entries().Count);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Empty(reopened.PlayerNotices);
    }

    [Fact]
    public void ADamagedFileWithNothingReadableStartsOverAndSaysSo()
    {
        File.WriteAllText(_path, "BALANCE=1000000\n");
        using var store = new SqlitePreferences(_path);
        Assert.Empty(store.Entries());
        var notice = Assert.Single(store.PlayerNotices);
        Assert.Contains("starts over", notice);
    }

    // ---- a damaged row: its bytes are kept before anything overwrites them ----

    [Fact]
    public void ADamagedRowIsKeptAsideBeforeTheNextWriteAndThePlayerIsToldOnce()
    {
        using (var store = new SqlitePreferences(_path))
        {
            store.SetLong("BALANCE", 123_456);
            store.SetInt("LEVEL", 4);
        }
        byte[] damaged = FlipOneByte("BALANCE");

        using (var store = new SqlitePreferences(_path))
        {
            Assert.False(store.HasKey("BALANCE"));
            var notice = Assert.Single(store.PlayerNotices);
            Assert.Contains("BALANCE", notice);
            Assert.Contains(Path.GetFileName(store.DamagedRowsPath), notice);
            var line = Assert.Single(File.ReadAllLines(store.DamagedRowsPath));
            // The line holds the key, the type code and the raw bytes in hex, enough to rebuild
            // the row by hand; the space in the reason is escaped as %20.
            Assert.Contains("key=BALANCE type=2 bytes=" + Convert.ToHexString(damaged), line);
            Assert.Contains("bad%20checksum", line);
        }

        // Opened again before anything was written: the row is not kept twice nor told again.
        using (var store = new SqlitePreferences(_path))
        {
            Assert.Empty(store.PlayerNotices);
            Assert.Single(File.ReadAllLines(store.DamagedRowsPath));
            // This replaces the damaged row in the database, so from here on the old bytes have to
            // be found in the side file.
            store.SetLong("BALANCE", 4_980); // the next spin
        }
        using (var store = new SqlitePreferences(_path))
        {
            Assert.Equal(4_980, store.GetLong("BALANCE"));
            Assert.Contains(Convert.ToHexString(damaged), File.ReadAllText(store.DamagedRowsPath)); // still there to recover by hand
        }
    }

    /// <summary>
    /// Inverts the lowest bit of the fourth byte, so 0x05 becomes 0x04, and returns the damaged
    /// blob for the test to look up in hex.
    /// </summary>
    private byte[] FlipOneByte(string key)
    {
        using var c = new SqliteConnection($"Data Source={_path};Pooling=False");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = $k";
        read.Parameters.AddWithValue("$k", key);
        var blob = (byte[])read.ExecuteScalar()!;
        blob[3] ^= 0x01;
        using var write = c.CreateCommand();
        write.CommandText = "UPDATE prefs SET value = $v WHERE key = $k";
        write.Parameters.AddWithValue("$k", key);
        write.Parameters.AddWithValue("$v", blob);
        write.ExecuteNonQuery();
        return blob;
    }

    // ---- a store that may not be opened is left alone ----

    public static TheoryData<string, string> CannotOpen => new()
    {
        { "a folder in its place", "folder" },
        { "a link into a folder that is gone", "a link to a place that does not exist" },
    };

    [Theory]
    [MemberData(nameof(CannotOpen))]
    public void AStoreThatCannotBeOpenedIsNotMovedAsideNorReplaced(string kind, string reason)
    {
        // The link's target folder is never created, so SQLite can neither open nor create a file
        // through it.
        if (kind == "a folder in its place") Directory.CreateDirectory(_path);
        else File.CreateSymbolicLink(_path, _dir.File("gone/player.db"));

        var ex = Assert.Throws<PlayerStoreUnavailableException>(() => new SqlitePreferences(_path));
        Assert.Contains(reason, ex.Reason);
        Assert.Contains(_path, ex.Message);
        // Lists folders and links as well as files, since either may be what stands at the store's
        // path.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*.corrupt-*"));
        Assert.True(kind == "a folder in its place" ? Directory.Exists(_path) : new FileInfo(_path).LinkTarget is not null, kind);
    }

    [Fact]
    public void AnEmptyFileIsAFreshStartThatIsLogged()
    {
        // SQLite accepts a zero-length file as an empty database, so this doesn't count as damage
        // and nothing is moved aside.
        File.WriteAllBytes(_path, []);
        var log = new MemoryLog();
        using (var store = new SqlitePreferences(_path, log))
        {
            Assert.Empty(store.Entries());
            Assert.Null(store.MovedAsidePath);
            Assert.Contains(log.Lines, l => l.Contains("EMPTY", StringComparison.Ordinal) && l.Contains(_path, StringComparison.Ordinal));
            store.SetLong("BALANCE", 5);
        }
        using var reopened = new SqlitePreferences(_path);
        Assert.Equal(5, reopened.GetLong("BALANCE"));
    }

    // ---- a full disk: the game plays on from memory and says so once ----

    [SkippableFact]
    public void OnAFullDiskWritesFailPlayGoesOnFromMemoryAndTheFirstFailureIsReportedOnce()
    {
        // Declared first and so disposed last, after both stores have closed their files; a mount
        // with open files can't be unmounted.
        using var disk = SmallDisk.Mount(_dir.File("disk"), "256k");
        var path = Path.Combine(disk.Path, "player-theme0.db");
        var reasons = new List<string>();
        using (var store = new SqlitePreferences(path))
        {
            store.FirstWriteFailure += reasons.Add;
            store.SetLong("BALANCE", 1000);
            disk.Fill();
            // The notes come to 200 × 500 = 100,000 characters, more than the filled disk can
            // take. A failed write mustn't throw, or the loop would end early.
            for (int i = 0; i < 200; i++)
            {
                store.SetLong("BALANCE", 1000 + i);
                store.SetString("NOTE_" + i, new string('n', 500));
            }
            Assert.True(store.WriteFailures > 0);
            Assert.Equal(["the disk is full"], reasons);
            Assert.Equal("the disk is full", store.WriteFailureReason);
            // 1000 + 199, the loop's last value, must be read back whether or not it reached the
            // disk.
            Assert.Equal(1199, store.GetLong("BALANCE")); // the game reads what it set
            Assert.Equal(200, store.Entries().Count(e => e.Key.StartsWith("NOTE_", StringComparison.Ordinal)));
            disk.Free();
        }
        using var reopened = new SqlitePreferences(path);
        // Anything from 1000 to 1199 is right, depending on which write was the last to reach the
        // disk.
        Assert.True(reopened.GetLong("BALANCE") >= 1000); // what reached the disk is still readable
    }
}

/// <summary>A small tmpfs mounted for one test (root only; the test is skipped where mounting is not allowed).</summary>
internal sealed class SmallDisk : IDisposable
{
    /// <summary>
    /// Private, so that an instance exists only once Mount has succeeded and Dispose has a mount to
    /// remove.
    /// </summary>
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk Mount(string path, string size)
    {
        // Skip works by throwing, so the calling test must be a SkippableFact; a plain Fact would
        // report a failure.
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "mounting a small disk needs root on Linux");
        Directory.CreateDirectory(path);
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", path);
        Skip.If(code != 0, "mount refused: " + error);
        return new SmallDisk(path);
    }

    /// <summary>Fills what is left with one file, as another program filling the disk would.</summary>
    public void Fill()
    {
        // The endless loop ends only when a write throws IOException for lack of space; the using
        // then closes the file, which goes on taking up the space until Free deletes it.
        try
        {
            using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose() => Run("umount", Path);

    private static (int Code, string Error) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        // ArgumentList passes each argument whole, so a path with spaces needs no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read to the end before waiting, or a child that fills the error pipe would block and
        // never exit.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, error);
    }
}
