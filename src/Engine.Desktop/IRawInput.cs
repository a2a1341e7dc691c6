using System.Numerics;

namespace SnakeFlip.Engine.Desktop;

/// <summary>The window's input as the native layer reports it once per frame (window pixels, origin top-left, y down).</summary>
public interface IRawInput
{
    Vector2 MousePosition { get; }

    bool LeftPressed { get; }

    bool LeftReleased { get; }

    bool LeftDown { get; }

    /// <summary>The next key pressed since the last frame (native key code), or 0 when none is left.</summary>
    int NextKeyPressed();

    bool IsKeyDown(int nativeKey);

    bool IsKeyReleased(int nativeKey);

    /// <summary>A face button of any gamepad went down since the last frame.</summary>
    bool FaceButtonPressed { get; }

    /// <summary>A face button of any gamepad is held.</summary>
    bool FaceButtonDown { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool Focused { get; }
}
