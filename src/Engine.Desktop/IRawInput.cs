using System.Numerics;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The window's input as the native layer reports it: where the mouse is (framebuffer pixels, origin top-left, y down),
/// the focus, and every press and release since the last frame in the order they happened, so a tap that goes
/// down and up inside one frame is still two edges.
/// </summary>
public interface IRawInput
{
    Vector2 MousePosition { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool Focused { get; }

    /// <summary>Appends the edges gathered since the previous call, oldest first.</summary>
    void Collect(List<RawEdge> into);
}
