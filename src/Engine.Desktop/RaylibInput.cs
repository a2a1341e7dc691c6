using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>The native window's input state.</summary>
internal sealed class RaylibInput : IRawInput
{
    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool LeftPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);

    public bool LeftReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);

    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public int NextKeyPressed() => Raylib.GetKeyPressed();

    public bool IsKeyDown(int nativeKey) => Raylib.IsKeyDown((KeyboardKey)nativeKey);

    public bool IsKeyReleased(int nativeKey) => Raylib.IsKeyReleased((KeyboardKey)nativeKey);
}
