namespace SnakeFlip.Engine;

/// <summary>A pressable rectangle: a click is a press and a release both inside it.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = [];

    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer now (pressed on it and not yet released).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>How far, in UI pixels, the button and everything on it is drawn lower while pressed; 0 keeps it still.</summary>
    public float PressDepth { get; set; }

    public void AddListener(Action onClick) => _listeners.Add(onClick);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners, in the order they were added, as a click does. A failing one is reported to <see cref="World.Faults"/>.</summary>
    public void Click()
    {
        if (!Interactable || !IsRunning)
        {
            return;
        }
        foreach (var l in _listeners.ToArray())
        {
            // A failing listener is reported; the ones after it still hear the click.
            try
            {
                l();
            }
            catch (Exception e)
            {
                World.Faults.Report(this, "click listener " + Faults.NameOf(l), e);
            }
        }
    }
}
