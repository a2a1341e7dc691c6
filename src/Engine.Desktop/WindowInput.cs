using System.Numerics;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Turns the window's input edges into engine events, in the order they happened: the left mouse button is the
/// primary pointer, Space presses and releases it too (at <see cref="InputEvent.NoPlace"/>, so it clicks no UI button),
/// and a gamepad's A, X or Y is Space (its d-pad and left stick, B, Select and Start come as the arrows, Esc, Tab and P,
/// whatever the keyboard's layout); the pointer belongs to the control that pressed it until that control
/// lets go, and the others' presses meanwhile are not a second press. The mapped keys go down and up; a change of the
/// window's focus is an event too.
/// Positions go from framebuffer pixels (y down) to the screen's render space (y up).
/// </summary>
public sealed class WindowInput : IInputSource
{
    private readonly IRawInput _raw;
    private readonly Screen _screen;
    private readonly List<RawEdge> _edges = [];
    private Vector2? _lastPosition;
    private RawControl? _holder;
    private bool? _focused;

    public WindowInput(IRawInput raw, Screen screen)
    {
        _raw = raw;
        _screen = screen;
    }

    /// <summary>A framebuffer pixel (origin top-left, y down) in the screen's render space (origin bottom-left, y up).</summary>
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

        _edges.Clear();
        _raw.Collect(_edges);
        for (var i = 0; i < _edges.Count; i++)
        {
            var edge = _edges[i];
            if (edge.Control == RawControl.Mouse)
            {
                Pointer(edge.Control, edge.Down, at, into);
                continue;
            }
            // A gamepad's face button is Space; its other controls name their keys.
            var key = edge.Control switch
            {
                RawControl.Pad => Key.Space,
                RawControl.PadKey => (Key)edge.NativeKey,
                _ => KeyMap.FromNative(edge.NativeKey),
            };
            if (key == Key.None)
            {
                continue;
            }
            if (edge.Down)
            {
                into.Add(InputEvent.KeyPress(key));
            }
            if (key == Key.Space)
            {
                // Space is the pointer too, inside its key's press and release, though at no place: it is not
                // a click on whatever the mouse happens to be over.
                Pointer(edge.Control, edge.Down, InputEvent.NoPlace, into);
            }
            if (!edge.Down)
            {
                into.Add(InputEvent.KeyRelease(key));
            }
        }
    }

    private void Pointer(RawControl control, bool down, Vector2 at, List<InputEvent> into)
    {
        if (down && _holder is null)
        {
            _holder = control;
            into.Add(InputEvent.Down(at));
        }
        else if (!down && _holder == control)
        {
            _holder = null;
            into.Add(InputEvent.Up(at));
        }
    }
}
