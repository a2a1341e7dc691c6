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

    public bool FaceButtonPressed => AnyFace(Raylib.IsGamepadButtonPressed);

    public bool FaceButtonDown => AnyFace(Raylib.IsGamepadButtonDown);

    public bool Focused => Raylib.IsWindowFocused();

    private static readonly GamepadButton[] Faces =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
    ];

    private static bool AnyFace(Func<int, GamepadButton, CBool> test)
    {
        for (var pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            foreach (var b in Faces)
            {
                if (test(pad, b))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
