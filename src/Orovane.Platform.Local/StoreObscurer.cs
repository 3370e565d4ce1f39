using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Orovane.Game.Platform;

namespace Orovane.Platform.Local;

/// <summary>
/// Turns a typed value into the bytes kept on disk and back.
///
/// This is obscuring, not secrecy: it keeps values from being read or edited as plain text in a
/// file viewer and detects a damaged value. There is deliberately no built-in secret key (anyone
/// with this code and the file can decode it); the only secret-looking thing is a random salt
/// kept in the store itself, so two stores with equal values do not share bytes.
///
/// Layout of a value: (tag, payload, check) XOR keystream, where tag is the type code, payload
/// the value's bytes (little-endian numbers, UTF-8 text), check the 32-bit FNV-1a hash of
/// (salt, key, 0, tag, payload) (any one changed byte changes it) and the keystream is the blocks
/// SHA-256(salt, key, 1, block index). The key is part of both, so a value copied under another
/// key does not decode either. Keystreams are kept per key, so a write hashes nothing.
/// </summary>
internal sealed class StoreObscurer : IDisposable
{
    public const int SaltLength = 16;
    private const int CheckLength = 4;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _salt;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly Dictionary<string, (byte[] KeyBytes, byte[] Stream)> _perKey = new(StringComparer.Ordinal);
    private readonly uint _saltHash;

    public StoreObscurer(byte[] salt)
    {
        if (salt.Length != SaltLength) throw new ArgumentException($"salt must be {SaltLength} bytes", nameof(salt));
        _salt = salt;
        _saltHash = Fnv(FnvOffset, salt);
    }

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltLength);

    /// <summary>The type code kept in the row and as the first byte of the value; fixed on disk, independent of the enum's order.</summary>
    public static int TypeCode(PrefType type) => type switch
    {
        PrefType.Int => 1,
        PrefType.Long => 2,
        PrefType.Float => 3,
        PrefType.Bool => 4,
        PrefType.Text => 5,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static PrefType? TypeFromCode(long code) => code switch
    {
        1 => PrefType.Int,
        2 => PrefType.Long,
        3 => PrefType.Float,
        4 => PrefType.Bool,
        5 => PrefType.Text,
        _ => null,
    };

    public byte[] Encode(string key, PrefType type, object value)
    {
        byte[] payload = type switch
        {
            PrefType.Int => Le32((int)value),
            PrefType.Long => Le64((long)value),
            PrefType.Float => Le32(BitConverter.SingleToInt32Bits((float)value)),
            PrefType.Bool => [(bool)value ? (byte)1 : (byte)0],
            // Lone surrogates cannot be kept in UTF-8; they are written as U+FFFD rather than failing the write.
            PrefType.Text => Encoding.UTF8.GetBytes((string)value),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        var blob = new byte[1 + payload.Length + CheckLength];
        blob[0] = (byte)TypeCode(type);
        payload.CopyTo(blob, 1);
        Check(key, blob.AsSpan(0, 1 + payload.Length), blob.AsSpan(1 + payload.Length));
        ApplyKeystream(key, blob);
        return blob;
    }

    /// <summary>Decodes a stored value; on failure returns false with a short reason (never the bytes themselves).</summary>
    public bool TryDecode(string key, long typeColumn, byte[] stored, out PrefType type, out object value, out string failure)
    {
        type = default;
        value = 0;
        var rowType = TypeFromCode(typeColumn);
        if (rowType is null) { failure = $"unknown type code {typeColumn}"; return false; }
        if (stored.Length < 1 + CheckLength) { failure = "too short"; return false; }

        var plain = (byte[])stored.Clone();
        ApplyKeystream(key, plain);
        int bodyLength = plain.Length - CheckLength;
        Span<byte> expected = stackalloc byte[CheckLength];
        Check(key, plain.AsSpan(0, bodyLength), expected);
        if (!expected.SequenceEqual(plain.AsSpan(bodyLength))) { failure = "bad checksum"; return false; }
        if (TypeFromCode(plain[0]) != rowType) { failure = "wrong type tag"; return false; }

        var payload = plain.AsSpan(1, bodyLength - 1);
        type = rowType.Value;
        switch (type)
        {
            case PrefType.Int when payload.Length == 4:
                value = BinaryPrimitives.ReadInt32LittleEndian(payload);
                break;
            case PrefType.Long when payload.Length == 8:
                value = BinaryPrimitives.ReadInt64LittleEndian(payload);
                break;
            case PrefType.Float when payload.Length == 4:
                value = BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(payload));
                break;
            case PrefType.Bool when payload.Length == 1 && payload[0] <= 1:
                value = payload[0] == 1;
                break;
            case PrefType.Text:
                try { value = StrictUtf8.GetString(payload); }
                catch (DecoderFallbackException) { failure = "unparsable text"; return false; }
                break;
            default:
                failure = $"unparsable {type}";
                return false;
        }
        failure = "";
        return true;
    }

    private const uint FnvOffset = 2166136261;

    private static uint Fnv(uint hash, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) hash = (hash ^ b) * 16777619;
        return hash;
    }

    private void Check(string key, ReadOnlySpan<byte> body, Span<byte> destination)
    {
        var hash = Fnv(Fnv(_saltHash, PerKey(key, 0).KeyBytes), [0]);
        BinaryPrimitives.WriteUInt32LittleEndian(destination, Fnv(hash, body));
    }

    private void ApplyKeystream(string key, Span<byte> data)
    {
        var stream = PerKey(key, data.Length).Stream;
        for (int i = 0; i < data.Length; i++) data[i] ^= stream[i];
    }

    /// <summary>The key's bytes and a keystream at least <paramref name="length"/> long.</summary>
    private (byte[] KeyBytes, byte[] Stream) PerKey(string key, int length)
    {
        if (_perKey.TryGetValue(key, out var entry) && entry.Stream.Length >= length) return entry;
        var keyBytes = entry.KeyBytes ?? Encoding.UTF8.GetBytes(key);
        var stream = new byte[Math.Max(64, (length + 31) / 32 * 32)];
        Span<byte> index = stackalloc byte[4];
        for (int n = 0; n * 32 < stream.Length; n++)
        {
            _hash.AppendData(_salt);
            _hash.AppendData(keyBytes);
            _hash.AppendData([1]);
            BinaryPrimitives.WriteInt32LittleEndian(index, n);
            _hash.AppendData(index);
            _hash.GetHashAndReset(stream.AsSpan(n * 32, 32));
        }
        entry = (keyBytes, stream);
        _perKey[key] = entry;
        return entry;
    }

    private static byte[] Le32(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); return b; }
    private static byte[] Le64(long v) { var b = new byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, v); return b; }

    public void Dispose() => _hash.Dispose();
}
