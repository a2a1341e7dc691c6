using System.Numerics;

namespace SnakeFlip.Engine;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    KeyDown,
    KeyUp,

    /// <summary>The window lost the keyboard focus (another window came to the front).</summary>
    FocusLost,

    /// <summary>The window has the keyboard focus again.</summary>
    FocusGained,
}

/// <summary>One thing the player did since the last frame. Pointer positions are in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None)
{
    /// <summary>
    /// Where a press made by a key or a button that stands in for the pointer happens: at no point of the screen, so it
    /// holds and lets go like the pointer but presses no UI button (what such a key does on a screen is that screen's to say).
    /// </summary>
    public static readonly Vector2 NoPlace = new(float.MinValue, float.MinValue);

    public static InputEvent Down(Vector2 at) => new(InputEventKind.PointerDown, at);
    public static InputEvent Up(Vector2 at) => new(InputEventKind.PointerUp, at);
    public static InputEvent KeyPress(Key key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Focus(bool gained) => new(gained ? InputEventKind.FocusGained : InputEventKind.FocusLost);
}

/// <summary>Where input comes from: the window, or a script in tests and the headless host.</summary>
public interface IInputSource
{
    /// <summary>Appends what happened since the previous call, in order.</summary>
    void Poll(List<InputEvent> into);
}
