using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Plays short named sounds. The entries are authored in the scene; entries that change pitch get a source of
/// their own, the others share one, so a pitch change never leaks into another sound.
/// </summary>
public sealed class AudioManager : QuillBehavior
{
    /// <summary>The sound entries, authored in the scene.</summary>
    public SfxClipsClass[] sfxClips = [];

    /// <summary>The entries by name; a later entry of a name replaces an earlier one.</summary>
    public Dictionary<string, SfxClipsClass> SfxSources = [];

    private AudioSource? _mainSfxSource;

    /// <summary>Plays the entry named <paramref name="clipName"/> once; an unknown name is silent.</summary>
    /// <remarks><paramref name="pitch"/> is used only by entries with <c>usingPitch</c> and without <c>randomizePitch</c>.</remarks>
    public void PlaySfx(string clipName, float pitch)
    {
        if (!SfxSources.TryGetValue(clipName, out var e) || e.audioClip is null || e.mySource is null)
        {
            return;
        }
        if (e.randomizePitch)
        {
            var r = e.randomizeRange;
            e.mySource.Pitch = (float)(1 - r + (World.Random.NextDouble() * 2 * r));
            e.mySource.PlayOneShot(e.audioClip);
        }
        else if (e.usingPitch)
        {
            e.mySource.Pitch = pitch;
            e.mySource.PlayOneShot(e.audioClip);
        }
        else
        {
            e.mySource.PlayOneShot(e.audioClip, e.clipVolume);
        }
    }

    protected override void OnCreated()
    {
        RootManager.audioManager = this;
        SetupSources();
    }

    protected override void OnFirstRun() => LoadManagers();

    private void SetupSources()
    {
        _mainSfxSource = sfxClips.Length > 0 ? SceneObject.AddComponent<AudioSource>() : null;
        foreach (var e in sfxClips)
        {
            SfxSources[e.clipName] = e;
            if (e.randomizePitch || e.usingPitch)
            {
                var source = SceneObject.AddComponent<AudioSource>();
                source.PlayOnCreate = false;
                source.Clip = e.audioClip;
                source.Volume = e.clipVolume;
                e.mySource = source;
            }
            else
            {
                e.mySource = _mainSfxSource;
            }
        }
    }
}
