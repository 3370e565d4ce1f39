/*
 * Builds the whole file in memory: a fixed 44-byte little-endian header sized from the sample
 * count, then the samples as signed shorts.
 */
using System.Buffers.Binary;

namespace Orovane.Game.Effects;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file (for the window's audio and the tools).</summary>
public static class SoundWav
{
    public static byte[] Encode(SoundClip clip)
    {
        int n = clip.Samples.Length;
        var b = new byte[44 + n * 2];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Leaves out the eight bytes of the RIFF tag and this field, so 100 samples give 236 in a
        // 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + n * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        // Bytes per second, at two bytes a sample.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], n * 2);
        for (int i = 0; i < n; i++)
        {
            // Without the clamp, a sample past full scale would overflow the short; 1.5 is written
            // as 32767 and -1 as -32767.
            float v = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(v * 32767f));
        }
        return b;
    }
}
