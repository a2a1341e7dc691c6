using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>The native keys the game reads, and their engine names.</summary>
public static class KeyMap
{
    /// <summary>Every mapped key, in a fixed order.</summary>
    public static readonly (int Native, Key Key)[] Keys =
    [
        ((int)KeyboardKey.Space, Key.Space),
        ((int)KeyboardKey.Escape, Key.Escape),
        ((int)KeyboardKey.Enter, Key.Enter),
        ((int)KeyboardKey.G, Key.G),
        ((int)KeyboardKey.H, Key.H),
        ((int)KeyboardKey.F11, Key.F11),
        ((int)KeyboardKey.F12, Key.F12),
        ((int)KeyboardKey.P, Key.P),
        ((int)KeyboardKey.M, Key.M),
        ((int)KeyboardKey.F3, Key.F3),
        ((int)KeyboardKey.F5, Key.F5),
        ((int)KeyboardKey.Up, Key.Up),
        ((int)KeyboardKey.Down, Key.Down),
        ((int)KeyboardKey.Tab, Key.Tab),
        ((int)KeyboardKey.Left, Key.Left),
        ((int)KeyboardKey.Right, Key.Right),
    ];

    public static Key FromNative(int native)
    {
        foreach (var (n, k) in Keys)
        {
            if (n == native)
            {
                return k;
            }
        }
        return Key.None;
    }
}
