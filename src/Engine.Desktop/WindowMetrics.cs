using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The one place where window units meet framebuffer pixels. Everything the game sees (the screen's size, the picture's
/// viewport, pointer positions) and everything drawn is in framebuffer pixels; only the window's own size is kept in
/// window units, so a window keeps its size on a screen of another density. <see cref="Scale"/> is the framebuffer
/// pixels per window unit: 1 on an ordinary screen, 2 on one scaled to 200 %.
/// </summary>
/// <remarks>
/// The window library's own figures cannot be taken at face value on a scaled screen: the size it reports for the
/// window switches between units and pixels after a resize or fullscreen, and the size it takes is in desktop
/// coordinates (pixels on X11 and Windows, units on macOS). Only the framebuffer's size and the content scale are
/// reliable, so this class works from those and converts at the edges.
/// </remarks>
internal sealed class WindowMetrics
{
    /// <summary>Framebuffer pixels per window unit, as read at the last <see cref="Refresh"/>.</summary>
    public float Scale { get; private set; } = 1;

    public int FramebufferWidth { get; private set; } = 1;

    public int FramebufferHeight { get; private set; } = 1;

    /// <summary>Desktop coordinates (window positions, monitor areas, the sizes the window library takes) per window unit.</summary>
    public float CoordinatesPerUnit => DesktopInPixels ? Scale : 1;

    /// <summary>The framebuffer's size in window units.</summary>
    public (int Width, int Height) WindowUnits => (ToUnits(FramebufferWidth), ToUnits(FramebufferHeight));

    /// <summary>Reads the scale and the framebuffer's size; returns whether either changed.</summary>
    public bool Refresh()
    {
        var scale = ReadScale();
        var w = Math.Max(1, Raylib.GetRenderWidth());
        var h = Math.Max(1, Raylib.GetRenderHeight());
        var changed = scale != Scale || w != FramebufferWidth || h != FramebufferHeight;
        (Scale, FramebufferWidth, FramebufferHeight) = (scale, w, h);
        // The library may scale the pointer by its own idea of the density: take it raw and convert here.
        Raylib.SetMouseScale(1, 1);
        Raylib.SetMouseOffset(0, 0);
        return changed;
    }

    /// <summary>The pointer in framebuffer pixels (origin top-left, y down).</summary>
    public Vector2 Pointer() => Raylib.GetMousePosition() * (DesktopInPixels ? 1 : Scale);

    /// <summary>Sizes the window to <paramref name="width"/> by <paramref name="height"/> window units.</summary>
    public void SetWindowSize(int width, int height)
    {
        var k = CoordinatesPerUnit;
        Raylib.SetWindowSize((int)MathF.Round(width * k), (int)MathF.Round(height * k));
    }

    public int ToUnits(int pixels) => Math.Max(1, (int)MathF.Round(pixels / Scale));

    // X11 and Windows (with per-monitor scaling) place and size windows in pixels; macOS in units.
    private static bool DesktopInPixels => !OperatingSystem.IsMacOS();

    private static float ReadScale()
    {
        var s = Raylib.GetWindowScaleDPI().X;
        // A scale the system cannot mean (none reported, or nonsense) is taken as an ordinary screen.
        return float.IsFinite(s) && s is >= 0.5f and <= 8f ? s : 1f;
    }
}
