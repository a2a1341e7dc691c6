namespace SnakeFlip.Tools.SoundGen;

/// <summary>Tiny additive synthesizer: tones with a decay envelope mixed into a float buffer.</summary>
internal sealed class Synth(float seconds)
{
    public const int SampleRate = 22050;

    // Seeded, so the generated files are the same on every run.
    private readonly Random _noise = new(20261222);

    public float[] Buffer { get; } = new float[(int)(seconds * SampleRate)];

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, its frequency gliding from f0 to f1.</summary>
    public Synth Tone(float start, float length, float f0, float f1, float gain, Wave wave = Wave.Sine, float decay = 6f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = i / (float)n;
            var f = f0 + ((f1 - f0) * t);
            phase += f / SampleRate;
            var x = wave switch
            {
                Wave.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                Wave.Square => MathF.Sign(MathF.Sin((float)(phase * 2 * Math.PI))) * 0.6f,
                Wave.Saw => (float)(2 * (phase - Math.Floor(phase + 0.5))) * 0.7f,
                _ => (float)((_noise.NextDouble() * 2) - 1),
            };
            Buffer[s0 + i] += x * gain * Envelope(i, n, decay);
        }
        return this;
    }

    /// <summary>Adds noise, low-passed by <paramref name="smooth"/> (0 raw, near 1 dull).</summary>
    public Synth Noise(float start, float length, float gain, float smooth, float decay = 8f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var y = 0f;
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var x = (float)((_noise.NextDouble() * 2) - 1);
            y = (smooth * y) + ((1 - smooth) * x);
            Buffer[s0 + i] += y * gain * Envelope(i, n, decay);
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak = 0.9f)
    {
        var max = Buffer.Max(MathF.Abs);
        if (max > 0)
        {
            for (var i = 0; i < Buffer.Length; i++)
            {
                Buffer[i] *= peak / max;
            }
        }
        return Buffer;
    }

    // A 4 ms attack against clicks, then an exponential decay that reaches silence at the end.
    private static float Envelope(int i, int n, float decay)
    {
        var attack = Math.Min(1f, i / (0.004f * SampleRate));
        var t = i / (float)n;
        return attack * MathF.Exp(-decay * t) * (1 - t);
    }
}

internal enum Wave
{
    Sine,
    Square,
    Saw,
    Noise,
}
