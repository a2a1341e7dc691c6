using System.Numerics;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Turns the window's per-frame input into engine events: the left mouse button is the primary pointer, Space
/// presses and releases it too (at the mouse position), and the mapped keys go down and up. Positions go from
/// window pixels (y down) to the screen's render space (y up). Keys pressed and released between two frames are
/// still seen, from the native press queue.
/// </summary>
public sealed class WindowInput : IInputSource
{
    private readonly IRawInput _raw;
    private readonly Screen _screen;
    private readonly List<Key> _pressedNow = [];
    private Vector2? _lastPosition;
    private bool _mouseHolds;
    private bool _spaceHolds;

    public WindowInput(IRawInput raw, Screen screen)
    {
        _raw = raw;
        _screen = screen;
    }

    /// <summary>A window pixel (origin top-left, y down) in the screen's render space (origin bottom-left, y up).</summary>
    public static Vector2 ToScreen(Vector2 window, Screen screen)
    {
        var k = 1f / screen.WindowScale;
        return new Vector2(window.X * k, (screen.WindowHeight - window.Y) * k);
    }

    public void Poll(List<InputEvent> into)
    {
        var at = ToScreen(_raw.MousePosition, _screen);
        if (_lastPosition != at)
        {
            into.Add(new InputEvent(InputEventKind.PointerMove, at));
            _lastPosition = at;
        }

        _pressedNow.Clear();
        for (var native = _raw.NextKeyPressed(); native != 0; native = _raw.NextKeyPressed())
        {
            var key = KeyMap.FromNative(native);
            if (key != Key.None && !_pressedNow.Contains(key))
            {
                _pressedNow.Add(key);
            }
        }
        foreach (var (native, key) in KeyMap.Keys)
        {
            var pressed = _pressedNow.Contains(key);
            // Pressed and already let go inside one frame: both halves, in order.
            var released = _raw.IsKeyReleased(native) || (pressed && !_raw.IsKeyDown(native));
            if (pressed)
            {
                into.Add(InputEvent.KeyPress(key));
            }
            if (key == Key.Space)
            {
                SpaceAsPointer(pressed, released, at, into);
            }
            if (released)
            {
                into.Add(InputEvent.KeyRelease(key));
            }
        }

        if (_raw.LeftPressed && !_mouseHolds && !_spaceHolds)
        {
            _mouseHolds = true;
            into.Add(InputEvent.Down(at));
        }
        if ((_raw.LeftReleased || !_raw.LeftDown) && _mouseHolds)
        {
            _mouseHolds = false;
            into.Add(InputEvent.Up(at));
        }
    }

    private void SpaceAsPointer(bool pressed, bool released, Vector2 at, List<InputEvent> into)
    {
        if (pressed && !_mouseHolds && !_spaceHolds)
        {
            _spaceHolds = true;
            into.Add(InputEvent.Down(at));
        }
        if (released && _spaceHolds)
        {
            _spaceHolds = false;
            into.Add(InputEvent.Up(at));
        }
    }
}
