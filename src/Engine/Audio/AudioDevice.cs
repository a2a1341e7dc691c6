namespace SnakeFlip.Engine;

/// <summary>Where sound goes: the desktop's audio device, or nowhere.</summary>
public interface IAudioDevice
{
    /// <summary>Plays a clip once; overlapping plays of one clip are allowed.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);
}

/// <summary>No sound: for headless runs and tests. Remembers what would have played, last first out.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public List<(AudioClip Clip, float Volume, float Pitch)> Played { get; } = [];

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Played.Add((clip, volume, pitch));
}
