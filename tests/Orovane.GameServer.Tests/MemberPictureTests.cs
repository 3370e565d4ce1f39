/*
 * Decodes the generated avatars back to pixels and checks their size, opacity, repeatability and
 * variety. PngReader.Read walks the chunks, joins and inflates the image data, and undoes the row
 * filters with the help of Crc and Paeth. It reports a malformed file by a failed assertion or an
 * exception, so a test that merely reads a picture also checks its format. The tests call
 * MemberPictures.Png with an id and a side length and compare either the raw bytes or the decoded
 * pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Orovane.GameServer.Social;

namespace Orovane.GameServer.Tests;

/// <summary>A small PNG reader (8-bit RGB or RGBA, not interlaced) that checks every chunk's CRC, to read the avatars back.</summary>
internal static class PngReader
{
    /// <summary>
    /// Pixels holds the rows from top to bottom without filter bytes, so the pixel at x, y starts
    /// at (y * Width + x) * Channels.
    /// </summary>
    public sealed record Picture(int Width, int Height, int Channels, byte[] Pixels);

    public static Picture Read(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "no PNG signature");
        int at = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the data and a four-byte
            // CRC, which gives the offsets used here.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the type and the data but not the length, hence the start at + 4 and
            // the size length + 4.
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), crc);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    Assert.Equal(8, data[8]);
                    // Colour type 2 is RGB and 6 is RGBA. Palette and grey pictures end the read
                    // here, because the unfiltering below counts one byte per channel.
                    channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + data[9]) };
                    Assert.Equal(0, data[12]);
                    break;
                // One zlib stream may be split over several IDAT chunks, so the pieces are joined
                // before anything is inflated.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            at += 12 + length;
        }
        // The read position must land exactly on the end of the file, so bytes after IEND fail the
        // check.
        Assert.Equal(png.Length, at);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * channels;
        // Each row has one filter byte before its pixels. A 16 by 16 RGBA picture has a stride of
        // 64 and must inflate to 16 * 65 = 1040 bytes.
        Assert.Equal(height * (stride + 1), rows.Length);
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = rows[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int i = y * stride + x;
                // The neighbours are the bytes to the left, above and above left, taken from
                // pixels already decoded. That is why rows and bytes must be handled in ascending
                // order. Neighbours outside the picture count as 0.
                int a = x >= channels ? pixels[i - channels] : 0, b = y > 0 ? pixels[i - stride] : 0, c = x >= channels && y > 0 ? pixels[i - stride - channels] : 0;
                int v = rows[y * (stride + 1) + 1 + x];
                // The cast keeps the low eight bits, as PNG filters work modulo 256: a stored 200
                // with a left neighbour of 100 gives 300, which becomes 44.
                pixels[i] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
        }
        return new Picture(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, the distances are 5, 5 and 0, and the result is c, 15.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses bit by bit, lowest bit first. It needs no table, and speed
    /// hardly matters for small pictures.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}

/// <summary>The social network's generated member avatars.</summary>
public sealed class MemberPictureTests
{
    /// <summary>
    /// Sizes below 16 are raised to 16 and sizes above 512 lowered to 512, so -40 gives 16 and 5000
    /// gives 512. The values between come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 16)]
    [InlineData(-40, 16)]
    [InlineData(16, 16)]
    [InlineData(57, 57)]
    [InlineData(256, 256)]
    [InlineData(512, 512)]
    [InlineData(5000, 512)]
    public void An_avatar_is_an_opaque_PNG_of_the_size_asked_within_16_to_512(int asked, int side)
    {
        var picture = PngReader.Read(MemberPictures.Png(7, asked));

        Assert.Equal(side, picture.Width);
        Assert.Equal(side, picture.Height);
        var colours = new HashSet<int>();
        for (int i = 0; i < picture.Pixels.Length; i += picture.Channels)
        {
            if (picture.Channels == 4) Assert.Equal(255, picture.Pixels[i + 3]);
            // The three colour bytes are packed into one int, so the set counts distinct colours
            // regardless of alpha.
            colours.Add(picture.Pixels[i] << 16 | picture.Pixels[i + 1] << 8 | picture.Pixels[i + 2]);
        }
        // A drawn figure with smooth edges, not a flat square.
        Assert.True(colours.Count > side, $"only {colours.Count} colours at {side} px");
    }

    /// <summary>
    /// The ends of the range matter because long.MinValue has no positive counterpart, so
    /// arithmetic on an id that relies on its absolute value would break there.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void Any_id_gets_a_picture(long id) =>
        Assert.Equal(64, PngReader.Read(MemberPictures.Png(id, 64)).Width);

    [Fact]
    public void The_same_id_gets_the_same_bytes_every_time() =>
        Assert.Equal(MemberPictures.Png(123456, 128), MemberPictures.Png(123456, 128));

    [Fact]
    public void Two_hundred_consecutive_members_look_clearly_different()
    {
        var pictures = Enumerable.Range(1000, 200).Select(id => PngReader.Read(MemberPictures.Png(id, 48)).Pixels).ToList();

        // Arrays compare by reference, so Distinct on them would count 200 whatever they held. The
        // hex strings compare by content.
        Assert.Equal(200, pictures.Select(Convert.ToHexString).Distinct().Count());
        // Neighbours differ over a good part of the picture (a tenth: the face alone), not in a few pixels or a shade of the ground.
        for (int i = 1; i < pictures.Count; i++)
        {
            int differ = 0;
            // The step of four relies on RGBA pixels. The alpha byte at p + 3 is left out, and a
            // pixel counts as different when its three colour differences add up to more than 60.
            for (int p = 0; p < pictures[i].Length; p += 4)
                if (Math.Abs(pictures[i][p] - pictures[i - 1][p]) + Math.Abs(pictures[i][p + 1] - pictures[i - 1][p + 1]) + Math.Abs(pictures[i][p + 2] - pictures[i - 1][p + 2]) > 60) differ++;
            // Integer division makes the limit 230 of 2304 pixels, so at least 231 must differ.
            Assert.True(differ > 48 * 48 / 10, $"members {999 + i} and {1000 + i} differ in only {differ} pixels");
        }
    }
}
