namespace SnakeFlip.Engine;

/// <summary>
/// A switch that is on or off: a click (press and release on it) or <see cref="Flip"/> turns it over. Its child named
/// "On" is shown only while it is on, so a picture of the on state can lie over the off one.
/// </summary>
public sealed class Toggle : UIControl
{
    private readonly List<Action<bool>> _listeners = [];
    private bool _isOn;

    /// <summary>Setting it shows or hides the "On" child and tells no listener.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            // Authored values are set before the object is made; OnCreated shows them.
            if (SceneObject is not null)
            {
                Transform.Find("On")?.SceneObject.SetActive(value);
            }
        }
    }

    /// <summary>Hears every change the player makes, with the new state.</summary>
    public void AddListener(Action<bool> onChange) => _listeners.Add(onChange);

    /// <summary>Turns the switch over, as a click does, and tells the listeners.</summary>
    public void Flip()
    {
        if (!Interactable || !IsRunning)
        {
            return;
        }
        IsOn = !IsOn;
        Notify(_listeners, IsOn);
    }

    protected internal override void OnCreated() => IsOn = _isOn;

    internal override void Release(System.Numerics.Vector2 point, Rect rect, bool inside)
    {
        if (inside)
        {
            Flip();
        }
    }
}
