/*
 * Holds a decoded sound and converts it from and to 16-bit PCM WAV. FromWav walks the chunks in
 * file order, remembers the format from "fmt " and returns at the first "data" chunk, so the
 * format must come before the samples and anything after them is not read. SaveWav writes the
 * plain 44-byte header followed by the samples. The sample array is kept and handed out without
 * copying, so a change to it is seen by every holder of the clip.
 */
using System.Buffers.Binary;

namespace SnakeFlip.Engine;

/// <summary>A sound from a 16-bit PCM WAV file, decoded to floats in [-1, 1] interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        // Length divides by the product of rate and channels, where a zero would give infinity or
        // NaN.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Reads a 16-bit PCM WAV file; every size in it is checked against the file before it is used.</summary>
    public static AudioClip FromWav(string name, string file)
    {
        var b = File.ReadAllBytes(file);
        // The length test comes first so that the slices cannot run past a shorter file.
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new AssetException(file, "$", "not a RIFF/WAVE file");
        }
        // Zero channels doubles as "no format chunk seen yet", since an accepted one has at least
        // 1.
        int channels = 0, rate = 0;
        long at = 12;
        // A chunk header takes 8 bytes, so up to 7 stray bytes at the end are ignored.
        while (at + 8 <= b.Length)
        {
            var id = ChunkName(b.AsSpan((int)at, 4));
            // Sizes are unsigned 32-bit in the file: read as such and added in 64 bits, so none can wrap around.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)at + 4));
            var body = at + 8;
            if (body + size > b.Length)
            {
                throw new AssetException(file, id, $"chunk of {size} bytes runs past the end of the file");
            }
            // Both casts fit, as the check above keeps body + size within the array's length.
            var chunk = b.AsSpan((int)body, (int)size);
            if (id == "fmt ")
            {
                if (size < 16)
                {
                    throw new AssetException(file, "fmt", $"format chunk of {size} bytes, expected 16 or more");
                }
                // Field offsets in the chunk are 0 for format, 2 for channels, 4 for sample rate
                // and 14 for bits per sample; the byte rate and block size between them are not
                // read.
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format != 1 || bits != 16)
                {
                    throw new AssetException(file, "fmt", $"only 16-bit PCM is supported (format {format}, {bits} bits)");
                }
                if (channels is < 1 or > 8 || rate is < 1000 or > 384_000)
                {
                    throw new AssetException(file, "fmt", $"{channels} channels at {rate} Hz is not a playable sound");
                }
            }
            else if (id == "data")
            {
                if (channels == 0)
                {
                    throw new AssetException(file, "data", "data before fmt");
                }
                // Two bytes make one sample, and an odd last byte is dropped: 5 bytes give 2
                // samples.
                var s = new float[size / 2];
                for (var i = 0; i < s.Length; i++)
                {
                    // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
                    s[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk[(i * 2)..]) / 32768f;
                }
                return new AudioClip(name, s, rate, channels);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte that the size
            // leaves out: a body at 20 with 5 bytes puts the next chunk at 26. Without this the
            // next name would be read one byte off.
            at = body + size + (size & 1);
        }
        throw new AssetException(file, "$", "no data chunk");
    }

    // Chunk names are four ASCII letters; anything else is shown as hex rather than as control characters.
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        foreach (var c in id)
        {
            if (c is < 0x20 or > 0x7E)
            {
                return $"chunk 0x{Convert.ToHexString(id)}";
            }
        }
        return System.Text.Encoding.ASCII.GetString(id);
    }

    /// <summary>Writes 16-bit PCM WAV.</summary>
    public void SaveWav(string file)
    {
        var dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        // Describes a 16-byte format chunk, then format 1, which is PCM and the only one FromWav
        // accepts.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), SampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz in stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (var i = 0; i < Samples.Length; i++)
        {
            // Clamped before narrowing because the cast to short would wrap: a sample of 1.5
            // scales to 49150, which would turn into -16386 instead of stopping at 32767.
            var v = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + (i * 2)), v);
        }
        File.WriteAllBytes(file, b);
    }

    public override string ToString() => Name;
}
