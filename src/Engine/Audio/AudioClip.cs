using System.Buffers.Binary;

namespace SnakeFlip.Engine;

/// <summary>A sound from a 16-bit PCM WAV file, decoded to floats in [-1, 1] interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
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

    public static AudioClip FromWav(string name, string file)
    {
        var b = File.ReadAllBytes(file);
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E')
        {
            throw new AssetException(file, "$", "not a RIFF/WAVE file");
        }
        int channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            var body = at + 8;
            if (size < 0 || body + size > b.Length)
            {
                throw new AssetException(file, id, "chunk runs past the end of the file");
            }
            if (id == "fmt ")
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 14));
                if (format != 1 || bits != 16)
                {
                    throw new AssetException(file, "fmt", $"only 16-bit PCM is supported (format {format}, {bits} bits)");
                }
            }
            else if (id == "data")
            {
                if (channels == 0)
                {
                    throw new AssetException(file, "data", "data before fmt");
                }
                var n = size / 2;
                var s = new float[n];
                for (var i = 0; i < n; i++)
                {
                    s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + (i * 2))) / 32768f;
                }
                return new AudioClip(name, s, rate, channels);
            }
            at = body + size + (size & 1);
        }
        throw new AssetException(file, "$", "no data chunk");
    }

    /// <summary>Writes 16-bit PCM WAV.</summary>
    public void SaveWav(string file)
    {
        var dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (var i = 0; i < Samples.Length; i++)
        {
            var v = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + (i * 2)), v);
        }
        File.WriteAllBytes(file, b);
    }

    public override string ToString() => Name;
}
