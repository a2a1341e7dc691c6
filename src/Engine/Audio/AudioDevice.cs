namespace SnakeFlip.Engine;

/// <summary>Where sound goes: the desktop's audio device, or nowhere.</summary>
public interface IAudioDevice
{
    /// <summary>Plays a clip once; overlapping plays of one clip are allowed. Muted or paused, nothing is heard.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Silences everything, playing sounds included, until cleared.</summary>
    bool Muted { get; set; }

    /// <summary>The loudness of everything, 0 (silent) to 1 (as played); muting silences it whatever it is.</summary>
    float Volume { get; set; }

    /// <summary>Holds every playing sound where it is (a paused game) and drops new plays; clearing it resumes them.</summary>
    bool Paused { get; set; }
}

/// <summary>No sound: for headless runs and tests. Remembers what would have been heard, last first out.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public List<(AudioClip Clip, float Volume, float Pitch)> Played { get; } = [];

    public bool Muted { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Paused { get; set; }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!Muted && !Paused)
        {
            Played.Add((clip, volume, pitch));
        }
    }
}
