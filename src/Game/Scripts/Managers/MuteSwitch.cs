using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>M mutes and unmutes every sound; the choice is kept in the stored settings and holds at the next launch.</summary>
/// <remarks>An input system, so the key works in paused frames too.</remarks>
public sealed class MuteSwitch : Component, IInputSystem
{
    /// <summary>The stored key: 1 when muted.</summary>
    public const string MutedKey = "sound_muted";

    private IAudioDevice? _applied;

    /// <summary>Whether sound is off.</summary>
    public bool IsMuted { get; private set; }

    protected override void OnCreated()
    {
        IsMuted = World.Settings.KindOf(MutedKey) == SettingKind.Int && World.Settings.GetInt(MutedKey) != 0;
        Apply();
        World.AddInputSystem(this);
    }

    /// <summary>Turns sound off or on, and stores the choice.</summary>
    public void SetMuted(bool muted)
    {
        IsMuted = muted;
        World.Settings.SetInt(MutedKey, muted ? 1 : 0);
        Apply();
    }

    public void ProcessInput(Input input)
    {
        if (input.GetKeyDown(Key.M))
        {
            SetMuted(!IsMuted);
        }
        else if (World.Services.Find<IAudioDevice>() != _applied)
        {
            // The device was set after the scene started (or swapped): it hears the choice too.
            Apply();
        }
    }

    private void Apply()
    {
        _applied = World.Services.Find<IAudioDevice>();
        if (_applied is not null)
        {
            _applied.Muted = IsMuted;
        }
    }
}
