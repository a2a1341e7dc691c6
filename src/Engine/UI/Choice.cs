using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// One of a few named options, stepped through in a ring: <see cref="Step"/> goes forward or back (the left and right
/// keys of whoever has the focus), and a click on the left half steps back, on the right half forward. Its child named
/// "Label" (a <see cref="UIText"/>) shows the chosen option's name.
/// </summary>
public sealed class Choice : UIControl
{
    private readonly List<Action<int>> _listeners = [];
    private string[] _options = [];
    private int _index;

    /// <summary>The options' names, in order; setting them keeps the index within them.</summary>
    public IReadOnlyList<string> Options
    {
        get => _options;
        set
        {
            _options = [.. value];
            Index = _index;
        }
    }

    /// <summary>The chosen option, kept within the list (0 when it is empty). Setting it tells no listener.</summary>
    public int Index
    {
        get => _index;
        set
        {
            _index = _options.Length == 0 ? 0 : Math.Clamp(value, 0, _options.Length - 1);
            ShowLabel();
        }
    }

    /// <summary>The chosen option's name, or empty.</summary>
    public string Chosen => _options.Length == 0 ? "" : _options[_index];

    /// <summary>Hears every change the player makes, with the new index.</summary>
    public void AddListener(Action<int> onChange) => _listeners.Add(onChange);

    /// <summary>Moves <paramref name="steps"/> options on (negative: back), round the ring, and tells the listeners.</summary>
    public void Step(int steps)
    {
        if (!Interactable || !IsRunning || _options.Length < 2)
        {
            return;
        }
        var n = _options.Length;
        Index = (((_index + steps) % n) + n) % n;
        Notify(_listeners, _index);
    }

    protected internal override void OnCreated() => ShowLabel();

    internal override void Release(Vector2 point, Rect rect, bool inside)
    {
        if (inside)
        {
            Step(point.X < rect.X + (rect.Width / 2) ? -1 : 1);
        }
    }

    private void ShowLabel()
    {
        if (SceneObject is { } o && o.Transform.Find("Label")?.SceneObject.GetComponent<UIText>() is { } label)
        {
            label.Text = Chosen;
        }
    }
}
