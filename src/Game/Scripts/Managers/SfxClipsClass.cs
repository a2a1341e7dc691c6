using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>One named sound of <see cref="AudioManager"/>, authored in the scene: its clip, volume and pitch policy.</summary>
public sealed class SfxClipsClass
{
    /// <summary>The name the game asks for.</summary>
    public string clipName = "SFX Name";

    /// <summary>What is played.</summary>
    public AudioClip? audioClip;

    /// <summary>Volume, 0 to 1.</summary>
    public float clipVolume = 1f;

    /// <summary>Play at a random pitch within <see cref="randomizeRange"/> of 1 (wins over <see cref="usingPitch"/>).</summary>
    public bool randomizePitch;

    /// <summary>Play at the pitch the caller gives.</summary>
    public bool usingPitch;

    /// <summary>Half the width of the random pitch band, 0 to 0.5.</summary>
    public float randomizeRange = 0.15f;

    /// <summary>The source that plays this entry; set by the manager, not authored.</summary>
    internal AudioSource? mySource;
}
