using System.Buffers.Binary;
using System.Text;
using Microsoft.Data.Sqlite;
using Orovane.Game.Platform;

namespace Orovane.Platform.Local;

/// <summary>
/// Reads what can still be read from a damaged store file, before a fresh store replaces it.
///
/// Two passes: first SQLite itself on a private copy (with the file's journal, so committed writes
/// not yet checkpointed count), row by row from both ends of the table, stopping at the first
/// damaged page on each side; then the file's pages themselves, for rows the first pass could not
/// reach (an interior page lost, the file cut short). Only a row whose checksum holds is kept, so a
/// torn or stale byte never becomes a value; a key found twice with different values is dropped.
/// The damaged file itself is only read.
/// </summary>
internal static class StoreSalvage
{
    public sealed class Result
    {
        public List<(string Key, PrefType Type, object Value)> Values { get; } = new();

        /// <summary>Rows found whose value did not decode: their raw bytes, to keep aside.</summary>
        public List<DamagedRow> Damaged { get; } = new();

        /// <summary>True when the table could not be read whole (a page lost or unreadable).</summary>
        public bool Incomplete { get; set; }
    }

    public readonly record struct DamagedRow(string Key, long TypeCode, byte[] Bytes, string Failure);

    private sealed class Found
    {
        public readonly Dictionary<string, (long Type, byte[] Blob)> Rows = new(StringComparer.Ordinal);
        public readonly HashSet<string> Conflicting = new(StringComparer.Ordinal);
        public byte[]? Salt;

        public void Add(string key, long type, byte[] blob)
        {
            if (Rows.TryGetValue(key, out var seen))
            {
                if (seen.Type != type || !seen.Blob.AsSpan().SequenceEqual(blob)) Conflicting.Add(key);
                return;
            }
            Rows[key] = (type, blob);
        }
    }

    /// <param name="file">The damaged store (already moved aside).</param>
    /// <param name="wal">Its write-ahead journal, moved aside with it, or null.</param>
    public static Result Read(string file, string? wal)
    {
        var result = new Result();
        var sql = new Found();
        var raw = new Found();
        ReadWithSqlite(file, wal, sql, result);
        try
        {
            ReadPages(file, wal, raw);
        }
        catch (IOException)
        {
            result.Incomplete = true;
        }
        catch (UnauthorizedAccessException)
        {
            result.Incomplete = true;
        }

        var salt = sql.Salt ?? raw.Salt;
        if (salt is null) return result;
        using var obscurer = new StoreObscurer(salt);
        var rows = new Dictionary<string, (long Type, byte[] Blob)>(sql.Rows, StringComparer.Ordinal);
        foreach (var (key, row) in raw.Rows)
            if (!rows.ContainsKey(key) && !raw.Conflicting.Contains(key)) rows[key] = row;
        foreach (var (key, (type, blob)) in rows.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            if (obscurer.TryDecode(key, type, blob, out var t, out var value, out var failure)) result.Values.Add((key, t, value));
            else result.Damaged.Add(new DamagedRow(key, type, blob, failure));
        }
        return result;
    }

    // ---- pass 1: SQLite on a copy ----

    private static void ReadWithSqlite(string file, string? wal, Found found, Result result)
    {
        var folder = Path.Combine(Path.GetTempPath(), "orovane-salvage-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, "store.db");
            File.Copy(file, copy);
            if (wal is not null && File.Exists(wal)) File.Copy(wal, copy + "-wal");
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = copy,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            connection.Open();
            found.Salt = TrySalt(connection);
            bool forwardWhole = Scan(connection, "SELECT key, type, value FROM prefs ORDER BY key", found);
            if (!forwardWhole)
            {
                result.Incomplete = true;
                Scan(connection, "SELECT key, type, value FROM prefs ORDER BY key DESC", found);
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            result.Incomplete = true;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static byte[]? TrySalt(SqliteConnection connection)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM meta WHERE name = 'salt'";
            return command.ExecuteScalar() is byte[] { Length: StoreObscurer.SaltLength } salt ? salt : null;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>Reads rows until the end (true) or the first error (false); what was read before it is kept.</summary>
    private static bool Scan(SqliteConnection connection, string sql, Found found)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
                if (reader.GetValue(0) is string key && reader.GetValue(1) is long type && reader.GetValue(2) is byte[] blob)
                    found.Add(key, type, blob);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    // ---- pass 2: the pages themselves ----

    private const int IndexInterior = 0x02, IndexLeaf = 0x0A;

    private static void ReadPages(string file, string? wal, Found found)
    {
        var bytes = File.ReadAllBytes(file);
        int pageSize = PageSize(bytes);
        int reserved = bytes.Length > 20 ? bytes[20] : 0;
        if (reserved >= pageSize - 480) reserved = 0;

        // Page number → its newest content: the file's, then the journal's frames in order.
        var pages = new Dictionary<uint, byte[]>();
        for (uint n = 1; (long)n * pageSize <= bytes.Length; n++) pages[n] = bytes.AsSpan((int)((n - 1) * pageSize), pageSize).ToArray();
        if (wal is not null && File.Exists(wal)) ReadJournalFrames(File.ReadAllBytes(wal), pageSize, pages);

        var free = FreePages(pages, bytes);
        var reader = new PageReader(pages, pageSize - reserved);
        foreach (var (number, page) in pages)
        {
            if (free.Contains(number)) continue; // a freed page may still hold stale rows
            int header = number == 1 ? 100 : 0;
            if (page.Length < header + 12) continue;
            int kind = page[header];
            if (kind is not (IndexInterior or IndexLeaf)) continue;
            int cells = BinaryPrimitives.ReadUInt16BigEndian(page.AsSpan(header + 3));
            int pointers = header + (kind == IndexLeaf ? 8 : 12);
            for (int i = 0; i < cells && pointers + 2 * i + 2 <= page.Length; i++)
            {
                int cell = BinaryPrimitives.ReadUInt16BigEndian(page.AsSpan(pointers + 2 * i));
                if (kind == IndexInterior) cell += 4;
                var record = reader.Payload(page, cell);
                if (record is null || !TryColumns(record, out var columns)) continue;
                if (columns is [string key, long type, byte[] blob]) found.Add(key, type, blob);
                else if (columns is ["salt", byte[] { Length: StoreObscurer.SaltLength } salt] && found.Salt is null) found.Salt = salt;
            }
        }
    }

    private static int PageSize(byte[] file)
    {
        if (file.Length >= 18)
        {
            int size = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
            if (size == 1) size = 65536;
            if (size >= 512 && (size & (size - 1)) == 0) return size;
        }
        return 4096;
    }

    private static void ReadJournalFrames(byte[] wal, int pageSize, Dictionary<uint, byte[]> pages)
    {
        if (wal.Length < 32 || BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8)) != pageSize) return;
        for (long at = 32; at + 24 + pageSize <= wal.Length; at += 24 + pageSize)
        {
            uint number = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan((int)at));
            if (number == 0) break;
            pages[number] = wal.AsSpan((int)at + 24, pageSize).ToArray();
        }
    }

    private static HashSet<uint> FreePages(Dictionary<uint, byte[]> pages, byte[] file)
    {
        var free = new HashSet<uint>();
        if (file.Length < 40 || !pages.TryGetValue(1, out var first)) return free;
        uint trunk = BinaryPrimitives.ReadUInt32BigEndian(first.AsSpan(32));
        for (int guard = 0; trunk != 0 && guard < pages.Count && free.Add(trunk); guard++)
        {
            if (!pages.TryGetValue(trunk, out var page)) break;
            uint count = BinaryPrimitives.ReadUInt32BigEndian(page.AsSpan(4));
            for (int i = 0; i < count && 8 + 4 * i + 4 <= page.Length; i++) free.Add(BinaryPrimitives.ReadUInt32BigEndian(page.AsSpan(8 + 4 * i)));
            trunk = BinaryPrimitives.ReadUInt32BigEndian(page);
        }
        return free;
    }

    /// <summary>A cell's payload, following its overflow pages; null when any part is out of bounds.</summary>
    private sealed class PageReader(Dictionary<uint, byte[]> pages, int usable)
    {
        public byte[]? Payload(byte[] page, int cell)
        {
            if (cell <= 0 || cell >= page.Length) return null;
            if (!Varint(page, ref cell, out long size) || size <= 0 || size > 1 << 24) return null;
            int maxLocal = (usable - 12) * 64 / 255 - 23;
            int local = (int)size;
            if (size > maxLocal)
            {
                int minLocal = (usable - 12) * 32 / 255 - 23;
                int k = minLocal + (int)((size - minLocal) % (usable - 4));
                local = k <= maxLocal ? k : minLocal;
            }
            if (cell + local > page.Length) return null;
            var payload = new byte[size];
            page.AsSpan(cell, local).CopyTo(payload);
            int filled = local;
            if (filled == size) return payload;
            if (cell + local + 4 > page.Length) return null;
            uint next = BinaryPrimitives.ReadUInt32BigEndian(page.AsSpan(cell + local));
            for (int guard = 0; filled < size; guard++)
            {
                if (guard > pages.Count || !pages.TryGetValue(next, out var overflow)) return null;
                int take = (int)Math.Min(size - filled, usable - 4);
                if (4 + take > overflow.Length) return null;
                overflow.AsSpan(4, take).CopyTo(payload.AsSpan(filled));
                filled += take;
                next = BinaryPrimitives.ReadUInt32BigEndian(overflow);
            }
            return payload;
        }
    }

    private static bool TryColumns(byte[] record, out object?[] columns)
    {
        columns = [];
        int at = 0;
        if (!Varint(record, ref at, out long headerSize) || headerSize < 1 || headerSize > record.Length) return false;
        var types = new List<long>();
        while (at < headerSize)
        {
            if (!Varint(record, ref at, out long serial)) return false;
            types.Add(serial);
        }
        int body = (int)headerSize;
        var values = new object?[types.Count];
        for (int i = 0; i < types.Count; i++)
        {
            long t = types[i];
            int length = t switch
            {
                0 or 8 or 9 => 0,
                >= 1 and <= 4 => (int)t,
                5 => 6,
                6 or 7 => 8,
                >= 12 => (int)((t - 12) / 2),
                _ => -1,
            };
            if (length < 0 || body + length > record.Length) return false;
            var span = record.AsSpan(body, length);
            values[i] = t switch
            {
                0 => null,
                8 => 0L,
                9 => 1L,
                7 => null,
                >= 12 when t % 2 == 0 => span.ToArray(),
                >= 13 => Encoding.UTF8.GetString(span),
                _ => BigEndianInteger(span),
            };
            body += length;
        }
        columns = values;
        return true;
    }

    private static long BigEndianInteger(ReadOnlySpan<byte> bytes)
    {
        long v = (sbyte)bytes[0];
        for (int i = 1; i < bytes.Length; i++) v = (v << 8) | bytes[i];
        return v;
    }

    private static bool Varint(byte[] data, ref int at, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (at >= data.Length) return false;
            byte b = data[at++];
            if (i == 8) { value = (value << 8) | b; return true; }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }
}
