using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// M mutes and unmutes every sound; the choice is kept in the stored settings and holds at the next launch. Each
/// press says which way it went in a small note low on the screen that fades out after a moment.
/// </summary>
/// <remarks>An input system, so the key works in paused frames too; the note runs on real time for the same reason.</remarks>
public sealed class MuteSwitch : Component, IInputSystem
{
    /// <summary>The stored key: 1 when muted.</summary>
    public const string MutedKey = "sound_muted";

    /// <summary>Real seconds the note stays whole before it fades.</summary>
    public const double NoteHoldSeconds = 1.2;

    /// <summary>Real seconds of the note's fade.</summary>
    public const double NoteFadeSeconds = 0.3;

    private const double PopSeconds = 0.2;
    private static readonly Color Ink = new(0.1686f, 0.1373f, 0.251f, 1f);
    private static readonly Color Panel = new(1f, 1f, 1f, 0.92f);

    private IAudioDevice? _applied;
    private SceneObject? _note;
    private RectTransform? _noteRect;
    private UIImage? _noteBack;
    private UIText? _noteText;
    private double _noteSince;

    /// <summary>Whether sound is off.</summary>
    public bool IsMuted { get; private set; }

    /// <summary>The note's line while it shows, else empty.</summary>
    public string Note => _note is { ActiveSelf: true } ? _noteText!.Text : "";

    protected override void OnCreated()
    {
        IsMuted = World.Settings.KindOf(MutedKey) == SettingKind.Int && World.Settings.GetInt(MutedKey) != 0;
        Apply();
        World.AddInputSystem(this);
        BuildNote();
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
            ShowNote(IsMuted ? "Sound off" : "Sound on");
        }
        else if (World.Services.Find<IAudioDevice>() != _applied)
        {
            // The device was set after the scene started (or swapped): it hears the choice too.
            Apply();
        }
        FadeNote();
    }

    private void Apply()
    {
        _applied = World.Services.Find<IAudioDevice>();
        if (_applied is not null)
        {
            _applied.Muted = IsMuted;
        }
    }

    // A white pill with ink type, as the panels are, over everything: low on the screen, under the main menu's call to
    // play and below the track in a run, where neither the snake nor the HUD goes.
    private void BuildNote()
    {
        _note = World.CreateObject("MuteNote", Transform);
        _note.AddComponent<Canvas>().SortOrder = 950;
        var pill = World.CreateObject("Pill", _note.Transform);
        _noteRect = pill.AddComponent<RectTransform>();
        _noteRect.AnchorMin = _noteRect.AnchorMax = new Vector2(0.5f, 0f);
        _noteRect.Pivot = new Vector2(0.5f, 0.5f);
        _noteRect.SizeDelta = new Vector2(180, 46);
        _noteRect.AnchoredPosition = new Vector2(0, 64);
        _noteBack = pill.AddComponent<UIImage>();
        _noteBack.Sprite = World.Resources.Load<Sprite>("Canvas/panel");
        _noteBack.Border = new Vector4(110, 110, 110, 110);
        _noteBack.BorderScale = 0.16f;
        // A note, not a control: presses go through it.
        _noteBack.RaycastTarget = false;
        var line = World.CreateObject("Line", pill.Transform);
        var lineRect = line.AddComponent<RectTransform>();
        lineRect.AnchorMin = Vector2.Zero;
        lineRect.AnchorMax = Vector2.One;
        _noteText = line.AddComponent<UIText>();
        _noteText.Font = World.Resources.Load<FontFace>("Fonts/Dosis-ExtraBold");
        _noteText.FontSize = 24;
        _noteText.RichText = false;
        _note.SetActive(false);
    }

    private void ShowNote(string text)
    {
        _noteText!.Text = text;
        _noteSince = World.Time.RealTimeAsDouble;
        _note!.SetActive(true);
    }

    // A small pop in (overshooting a little), a hold, then a short fade.
    private void FadeNote()
    {
        if (_note is not { ActiveSelf: true })
        {
            return;
        }
        var t = World.Time.RealTimeAsDouble - _noteSince;
        if (t >= NoteHoldSeconds + NoteFadeSeconds)
        {
            _note.SetActive(false);
            return;
        }
        var alpha = t <= NoteHoldSeconds ? 1f : 1f - (float)((t - NoteHoldSeconds) / NoteFadeSeconds);
        var pop = 0.85f + (0.15f * BackOut((float)Math.Min(1, t / PopSeconds)));
        _noteRect!.Transform.LocalScale = new Vector3(pop, pop, 1);
        _noteBack!.Color = Panel with { A = Panel.A * alpha };
        _noteText!.Color = Ink with { A = alpha };
    }

    private static float BackOut(float t)
    {
        const float c = 1.70158f;
        var u = t - 1;
        return 1 + ((c + 1) * u * u * u) + (c * u * u);
    }
}
