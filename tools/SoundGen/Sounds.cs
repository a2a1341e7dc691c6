namespace SnakeFlip.Tools.SoundGen;

/// <summary>The game's nine sounds, each a short recipe.</summary>
internal static class Sounds
{
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        // Two bright notes a fourth apart: the classic pick-up chirp.
        yield return ("CoinCollect", new Synth(0.22f)
            .Tone(0, 0.07f, 988, 988, 0.6f, Wave.Square, 2)
            .Tone(0.06f, 0.16f, 1319, 1319, 0.6f, Wave.Square, 4)
            .Normalized(0.8f));
        // A quick downward blip with a puff of air.
        yield return ("Pop", new Synth(0.09f)
            .Tone(0, 0.09f, 900, 220, 0.8f, Wave.Sine, 5)
            .Noise(0, 0.03f, 0.3f, 0.5f, 10)
            .Normalized(0.8f));
        // A falling, buzzy tone: something was lost.
        yield return ("WallBad", new Synth(0.35f)
            .Tone(0, 0.35f, 330, 150, 0.6f, Wave.Saw, 3)
            .Tone(0, 0.35f, 334, 152, 0.4f, Wave.Square, 3)
            .Normalized(0.75f));
        // A rising three-note arpeggio: something was gained.
        yield return ("WallGood", new Synth(0.33f)
            .Tone(0, 0.1f, 523, 523, 0.6f, Wave.Square, 2)
            .Tone(0.09f, 0.1f, 659, 659, 0.6f, Wave.Square, 2)
            .Tone(0.18f, 0.15f, 784, 784, 0.6f, Wave.Square, 3)
            .Normalized(0.75f));
        // A crunchy burst over a low thump.
        yield return ("WallBreak", new Synth(0.45f)
            .Noise(0, 0.45f, 0.9f, 0.3f, 5)
            .Tone(0, 0.25f, 120, 45, 0.9f, Wave.Sine, 4)
            .Normalized(0.9f));
        // A major fanfare: C E G and a held high C.
        yield return ("LevelSuccess", new Synth(1.0f)
            .Tone(0, 0.15f, 523, 523, 0.5f, Wave.Square, 2)
            .Tone(0.13f, 0.15f, 659, 659, 0.5f, Wave.Square, 2)
            .Tone(0.26f, 0.15f, 784, 784, 0.5f, Wave.Square, 2)
            .Tone(0.39f, 0.6f, 1047, 1047, 0.5f, Wave.Square, 3)
            .Tone(0.39f, 0.6f, 523, 523, 0.3f, Wave.Sine, 3)
            .Normalized(0.8f));
        // A low saw sliding down with a thud.
        yield return ("Death", new Synth(0.6f)
            .Tone(0, 0.6f, 220, 55, 0.7f, Wave.Saw, 3)
            .Noise(0, 0.15f, 0.5f, 0.8f, 6)
            .Normalized(0.85f));
        // Three slow falling minor notes.
        yield return ("LevelFail", new Synth(1.0f)
            .Tone(0, 0.3f, 392, 392, 0.5f, Wave.Saw, 2)
            .Tone(0.28f, 0.3f, 370, 370, 0.5f, Wave.Saw, 2)
            .Tone(0.56f, 0.44f, 311, 294, 0.5f, Wave.Saw, 3)
            .Normalized(0.75f));
        // A short soft tick.
        yield return ("Button", new Synth(0.06f)
            .Tone(0, 0.06f, 1500, 1200, 0.7f, Wave.Sine, 8)
            .Noise(0, 0.01f, 0.2f, 0.2f, 10)
            .Normalized(0.7f));
    }
}
