using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Tells the player, once, that the record cannot be written just now (a full disk, a folder made read-only): a
/// line at the foot of the screen for a few seconds. Play goes on from memory and the store writes again at the
/// next change; the notice comes back only if writing fails again after it has worked.
/// </summary>
public sealed class RecordNotice : Component
{
    /// <summary>Seconds of game time the notice stays up.</summary>
    public const float ShowSeconds = 5f;

    private SceneObject? _panel;
    private UIText? _text;
    private bool _wasFailing;
    private double _hideAt;

    /// <summary>Whether the notice is up.</summary>
    public bool IsShown => _panel is { ActiveSelf: true };

    /// <summary>The line shown, or empty.</summary>
    public string Shown => IsShown ? _text!.Text : "";

    protected override void OnCreated()
    {
        _panel = World.CreateObject("RecordNotice", Transform);
        _panel.AddComponent<Canvas>().SortOrder = 1000;
        // At the foot of the screen, where neither the menu nor the HUD puts anything, on a dark band.
        var band = World.CreateObject("Band", _panel.Transform);
        var rect = band.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, 40);
        rect.AnchoredPosition = new Vector2(0, 12);
        var shade = band.AddComponent<UIImage>();
        shade.Color = new Color(0.08f, 0.08f, 0.12f, 0.75f);
        // A notice, not a control: presses go through it.
        shade.RaycastTarget = false;
        var line = World.CreateObject("Line", band.Transform);
        var lineRect = line.AddComponent<RectTransform>();
        lineRect.AnchorMin = Vector2.Zero;
        lineRect.AnchorMax = Vector2.One;
        lineRect.SizeDelta = new Vector2(-16, 0);
        _text = line.AddComponent<UIText>();
        _text.FontSize = 18;
        _text.RichText = false;
        _text.Color = new Color(1f, 0.85f, 0.3f, 1f);
        _panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        var problem = World.Settings.WriteProblem;
        if (problem != null && !_wasFailing)
        {
            _text!.Text = $"Progress not saved ({problem}); retrying at the next change";
            _panel!.SetActive(true);
            _hideAt = World.Time.GameTimeAsDouble + ShowSeconds;
        }
        _wasFailing = problem != null;
        if (IsShown && World.Time.GameTimeAsDouble >= _hideAt)
        {
            _panel!.SetActive(false);
        }
    }
}
