namespace SnakeFlip.Engine;

/// <summary>A sound emitter on a scene object: a clip, a volume and a pitch, played through the world's audio device.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool PlayOnCreate { get; set; }

    public void Play()
    {
        if (Clip is not null)
        {
            PlayOneShot(Clip, 1f);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume × <paramref name="volumeScale"/> and pitch.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        AudioOut.Of(World).PlayOneShot(clip, Volume * volumeScale, Pitch);

    protected internal override void OnCreated()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }
}

/// <summary>The world's audio device (silent until a host sets one).</summary>
public static class AudioOut
{
    public static IAudioDevice Of(World world) => world.Services.GetOrAdd<IAudioDevice>(static () => new SilentAudio());
}
