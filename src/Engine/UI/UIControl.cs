using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A UI control the pointer works other than by a plain click (<see cref="Slider"/>, <see cref="Toggle"/>,
/// <see cref="Choice"/>): the event system hands it the press, every move while it holds the pointer, and the release,
/// each with the point and the control's rectangle on the screen. Keys reach it through its own stepping methods,
/// which whoever owns the focus calls.
/// </summary>
public abstract class UIControl : Component
{
    private protected UIControl()
    {
    }

    /// <summary>Whether the pointer works it; a control that is not interactable lets presses through.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The pointer went down on the control.</summary>
    internal virtual void Press(Vector2 point, Rect rect)
    {
    }

    /// <summary>The pointer moved while the control held it (pressed on it and not yet released).</summary>
    internal virtual void Drag(Vector2 point, Rect rect)
    {
    }

    /// <summary>The pointer let go; <paramref name="inside"/> when the release was on the control again (a click).</summary>
    internal virtual void Release(Vector2 point, Rect rect, bool inside)
    {
    }

    /// <summary>Runs the listeners with the new value; a failing one is reported to <see cref="World.Faults"/>.</summary>
    private protected void Notify<T>(List<Action<T>> listeners, T value)
    {
        foreach (var l in listeners.ToArray())
        {
            // A failing listener is reported; the ones after it still hear the change.
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                World.Faults.Report(this, "change listener " + Faults.NameOf(l), e);
            }
        }
    }
}
