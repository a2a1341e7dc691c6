namespace SnakeFlip.Engine;

/// <summary>The keys the game and its host read.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    G,
    H,
    F11,
    F12,
    P,
    M,
    F3,
    F5,
    Up,
    Down,
    Tab,
    Left,
    Right,
}
