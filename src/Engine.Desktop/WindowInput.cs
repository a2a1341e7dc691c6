using System.Numerics;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Turns the window's per-frame input into engine events: the left mouse button is the primary pointer, Space
/// presses and releases it too (at the mouse position), and so does any face button of a gamepad; the mapped keys go
/// down and up, and a change of the window's focus is an event too. Positions go from window pixels (y down) to the
/// screen's render space (y up). Keys pressed and released between two frames are still seen, from the native press
/// queue.
/// </summary>
public sealed class WindowInput : IInputSource
{
    private readonly IRawInput _raw;
    private readonly Screen _screen;
    private readonly List<Key> _pressedNow = [];
    private Vector2? _lastPosition;
    private bool _mouseHolds;
    private bool _spaceHolds;
    private bool _padHolds;
    private bool? _focused;

    public WindowInput(IRawInput raw, Screen screen)
    {
        _raw = raw;
        _screen = screen;
    }

    /// <summary>A window pixel (origin top-left, y down) in the screen's render space (origin bottom-left, y up).</summary>
    public static Vector2 ToScreen(Vector2 window, Screen screen)
    {
        var k = 1f / screen.WindowScale;
        var vp = screen.Viewport;
        return new Vector2((window.X - vp.X) * k, (vp.Y + vp.Height - window.Y) * k);
    }

    public void Poll(List<InputEvent> into)
    {
        var focused = _raw.Focused;
        if (_focused is { } was && was != focused)
        {
            into.Add(InputEvent.Focus(focused));
        }
        _focused = focused;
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

        if (_raw.FaceButtonPressed && !_mouseHolds && !_spaceHolds && !_padHolds)
        {
            _padHolds = true;
            into.Add(InputEvent.Down(at));
        }
        if (_padHolds && !_raw.FaceButtonDown && !_raw.FaceButtonPressed)
        {
            _padHolds = false;
            into.Add(InputEvent.Up(at));
        }

        if (_raw.LeftPressed && !_mouseHolds && !_spaceHolds && !_padHolds)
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
        if (pressed && !_mouseHolds && !_spaceHolds && !_padHolds)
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
