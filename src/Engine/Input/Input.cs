using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The state of the primary pointer (left mouse button or first touch) and the keys, for this frame.
/// Built from events, so a press and a release inside one frame are both seen.
/// </summary>
public sealed class Input
{
    private readonly List<InputEvent> _events = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];

    public IInputSource? Source { get; set; }

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerReleased { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Last known pointer position, screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer went down this frame (valid when <see cref="PointerWentDown"/>; <see cref="InputEvent.NoPlace"/> for a key's press).</summary>
    public Vector2 PointerDownPosition { get; private set; }

    /// <summary>Where the pointer was released this frame (valid when <see cref="PointerReleased"/>; <see cref="InputEvent.NoPlace"/> for a key's release).</summary>
    public Vector2 PointerUpPosition { get; private set; }

    /// <summary>Whether the window has the keyboard focus (always true without a window).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window lost the focus this frame.</summary>
    public bool FocusWentAway { get; private set; }

    /// <summary>This frame's events in order, for consumers such as UI buttons.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>Reads the source; runs first in every frame.</summary>
    internal void BeginFrame()
    {
        _events.Clear();
        _down.Clear();
        _up.Clear();
        PointerWentDown = false;
        PointerReleased = false;
        FocusWentAway = false;
        Source?.Poll(_events);
        foreach (var e in _events)
        {
            Apply(e);
        }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerWentDown = true;
                PointerHeld = true;
                PointerPosition = e.Position == InputEvent.NoPlace ? PointerPosition : e.Position;
                PointerDownPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerReleased = true;
                PointerHeld = false;
                PointerPosition = e.Position == InputEvent.NoPlace ? PointerPosition : e.Position;
                PointerUpPosition = e.Position;
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.KeyDown:
                _down.Add(e.Key);
                _held.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                _up.Add(e.Key);
                _held.Remove(e.Key);
                break;
            case InputEventKind.FocusLost:
                HasFocus = false;
                FocusWentAway = true;
                break;
            case InputEventKind.FocusGained:
                HasFocus = true;
                break;
        }
    }
}
