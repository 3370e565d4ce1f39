using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Orovane.Game.Platform;

/// <summary>
/// Turns a typed value into the bytes kept on disk and back.
///
/// This is obscuring, not secrecy: it keeps values from being read or edited as plain text in a
/// file viewer and detects a damaged value. There is deliberately no built-in secret key (anyone
/// with this code and the file can decode it); the only secret-looking thing is a random salt
/// kept in the store itself, so two stores with equal values do not share bytes.
///
/// Layout of a value: (tag, payload, check) XOR keystream, where tag is the type code, payload
/// the value's bytes (little-endian numbers, UTF-8 text), check the first 4 bytes of
/// SHA-256(salt, key, 0, tag, payload) and the keystream SHA-256(salt, key, 1, block index) blocks.
/// The key is part of both, so a value copied under another key does not decode either.
/// </summary>
internal sealed class StoreObscurer : IDisposable
{
    public const int SaltLength = 16;
    private const int CheckLength = 4;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _salt;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    public StoreObscurer(byte[] salt)
    {
        if (salt.Length != SaltLength) throw new ArgumentException($"salt must be {SaltLength} bytes", nameof(salt));
        _salt = salt;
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
        if (!CryptographicOperations.FixedTimeEquals(expected, plain.AsSpan(bodyLength))) { failure = "bad checksum"; return false; }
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

    private void Check(string key, ReadOnlySpan<byte> body, Span<byte> destination)
    {
        _hash.AppendData(_salt);
        _hash.AppendData(Encoding.UTF8.GetBytes(key));
        _hash.AppendData([0]);
        _hash.AppendData(body);
        Span<byte> digest = stackalloc byte[32];
        _hash.GetHashAndReset(digest);
        digest[..CheckLength].CopyTo(destination);
    }

    private void ApplyKeystream(string key, Span<byte> data)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        Span<byte> block = stackalloc byte[32];
        Span<byte> index = stackalloc byte[4];
        for (int offset = 0, n = 0; offset < data.Length; offset += block.Length, n++)
        {
            _hash.AppendData(_salt);
            _hash.AppendData(keyBytes);
            _hash.AppendData([1]);
            BinaryPrimitives.WriteInt32LittleEndian(index, n);
            _hash.AppendData(index);
            _hash.GetHashAndReset(block);
            var chunk = data[offset..Math.Min(offset + block.Length, data.Length)];
            for (int i = 0; i < chunk.Length; i++) chunk[i] ^= block[i];
        }
    }

    private static byte[] Le32(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); return b; }
    private static byte[] Le64(long v) { var b = new byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, v); return b; }

    public void Dispose() => _hash.Dispose();
}
