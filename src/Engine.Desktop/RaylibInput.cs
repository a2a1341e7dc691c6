using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The native window's input as edges. Keys come from the native press queue, so a key pressed and let go between two
/// frames is a press and then a release; the mouse button from the X server's own button events where there are
/// some (<see cref="X11ButtonEvents"/>), else from its state at each poll; the gamepads only have their state.
/// </summary>
internal sealed class RaylibInput(WindowMetrics metrics) : IRawInput, IDisposable
{
    // The face buttons that press the pointer: all but the right one, which is the pad's way back (Esc).
    private static readonly GamepadButton[] Faces = [GamepadButton.RightFaceDown, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp];

    // The pad's other buttons, as the keys a card reads: the d-pad (and the left stick, below) as arrows, B back, Select
    // to the settings, Start to pause. They are the engine's keys, not the keyboard's, so no layout moves them.
    private static readonly (GamepadButton Button, Key Key)[] PadKeys =
    [
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleLeft, Key.Tab),
        (GamepadButton.MiddleRight, Key.P),
    ];

    // How far the stick must go to count as pushed, and how far back to count as let go.
    private const float StickPushed = 0.6f;
    private const float StickBack = 0.3f;

    private readonly bool[] _padKeysDown = new bool[PadKeys.Length];
    private bool _stickUp;
    private bool _stickDown;

    private readonly X11ButtonEvents? _buttons = X11ButtonEvents.TryOpen();
    private readonly List<int> _keysHeld = [];
    private readonly List<bool> _buttonEdges = [];
    private bool _mouseDown;
    private bool _focused;
    private bool _padDown;

    public Vector2 MousePosition => metrics.Pointer();

    public bool Focused => Raylib.IsWindowFocused();

    public void Collect(List<RawEdge> into)
    {
        // The player may have switched the keyboard's layout while away: the letter shortcuts follow it.
        var focused = Raylib.IsWindowFocused();
        if (focused && !_focused)
        {
            KeyMap.ReadLayout();
        }
        _focused = focused;
        for (var native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
        {
            if (_keysHeld.Contains(native))
            {
                // Let go and pressed again since the last frame.
                into.Add(RawEdge.Key(native, false));
            }
            else
            {
                _keysHeld.Add(native);
            }
            into.Add(RawEdge.Key(native, true));
        }
        for (var i = _keysHeld.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsKeyDown((KeyboardKey)_keysHeld[i]))
            {
                into.Add(RawEdge.Key(_keysHeld[i], false));
                _keysHeld.RemoveAt(i);
            }
        }

        if (_buttons is not null)
        {
            _buttonEdges.Clear();
            _buttons.Drain(_buttonEdges);
            foreach (var down in _buttonEdges)
            {
                // The server's events are the whole desktop's: a press counts over the window's own area only (focused
                // or not: the click that brings the window back, onto a paused run, is the player's).
                if (down != _mouseDown && (!down || Raylib.IsCursorOnScreen()))
                {
                    _mouseDown = down;
                    into.Add(new RawEdge(RawControl.Mouse, down));
                }
            }
        }
        else
        {
            Follow(RawControl.Mouse, Raylib.IsMouseButtonDown(MouseButton.Left), ref _mouseDown, into);
        }
        Follow(RawControl.Pad, AnyFaceDown(), ref _padDown, into);
        ReadStick();
        for (var i = 0; i < PadKeys.Length; i++)
        {
            var (button, key) = PadKeys[i];
            var down = AnyPadDown(button) || (key == Key.Up && _stickUp) || (key == Key.Down && _stickDown);
            if (down != _padKeysDown[i])
            {
                _padKeysDown[i] = down;
                into.Add(RawEdge.PadKey(key, down));
            }
        }
    }

    // The left stick pushed up or down, with some play between pushed and let go so a stick near the line does not chatter.
    private void ReadStick()
    {
        var y = 0f;
        for (var pad = 0; pad < 4; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad))
            {
                var v = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
                if (MathF.Abs(v) > MathF.Abs(y))
                {
                    y = v;
                }
            }
        }
        // The stick's y grows downwards.
        _stickUp = _stickUp ? y < -StickBack : y < -StickPushed;
        _stickDown = _stickDown ? y > StickBack : y > StickPushed;
    }

    private static bool AnyPadDown(GamepadButton button)
    {
        for (var pad = 0; pad < 4; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, button))
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => _buttons?.Dispose();

    private static void Follow(RawControl control, bool down, ref bool was, List<RawEdge> into)
    {
        if (down != was)
        {
            was = down;
            into.Add(new RawEdge(control, down));
        }
    }

    private static bool AnyFaceDown()
    {
        for (var pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            foreach (var b in Faces)
            {
                if (Raylib.IsGamepadButtonDown(pad, b))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
