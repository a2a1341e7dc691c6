/*
 * Turns row-packed RGBA bytes, top row first, into a complete PNG in memory, to be embedded
 * elsewhere or saved to disk. Encode emits the signature, then header, compressed pixels and an
 * empty end chunk, an order the format requires. Chunk frames each one with its length and a
 * table-driven checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SnakeFlip.Tools.UiArt;

/// <summary>Writes 8-bit RGBA PNG files: one IDAT chunk, no filtering, zlib from the standard library.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string file, int width, int height, byte[] rgba) => File.WriteAllBytes(file, Encode(width, height, rgba));

    /// <summary>The PNG file's bytes, for containers that hold PNG pictures (icon files).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var fs = new MemoryStream();
        fs.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(fs, "IHDR", header);
        using var raw = new MemoryStream();
        // Disposing the compressor before raw is read flushes its last block and trailer;
        // leaveOpen keeps raw readable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter on this row
                // Throws if rgba is shorter than width * height * 4 bytes; extra bytes are
                // ignored.
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", []);
        return fs.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts data alone, not type or checksum, so IEND stores 0.
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type, then data, as one run, so inversion happens here and not
        // inside Crc.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Bits leave from the low end: 128 shifts down to 1 in seven steps, and the eighth
                // gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
