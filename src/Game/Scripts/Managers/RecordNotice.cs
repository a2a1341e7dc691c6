using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Tells the player, once, that the record cannot be written just now (a full disk, a folder made read-only): a
/// line at the top of the screen for a few seconds. Play goes on from memory and the store writes again at the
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
        var line = World.CreateObject("Line", _panel.Transform);
        var rect = line.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-20, 40);
        rect.AnchoredPosition = new Vector2(0, -10);
        _text = line.AddComponent<UIText>();
        _text.FontSize = 20;
        _text.RichText = false;
        _text.Color = new Color(1f, 0.85f, 0.3f, 1f);
        _panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        var problem = World.Settings.WriteProblem;
        if (problem != null && !_wasFailing)
        {
            _text!.Text = $"Progress not saved ({problem}); trying again at the next change";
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
