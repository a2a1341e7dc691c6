using System.Runtime.InteropServices;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>What the log keeps of the open window: the GL behind it, its sizes, its monitor, the frame pacing.</summary>
public static partial class WindowReport
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>Lines describing the window <paramref name="world"/> runs in (call once it is open and attached).</summary>
    public static IEnumerable<string> Describe(World world, DesktopWindow window)
    {
        yield return $"GL: {GlString(GlVendor)}; {GlString(GlRenderer)}; {GlString(GlVersion)}";
        // The window's own figures: the library's screen size mixes units and pixels on a scaled screen.
        var (w, h) = window.WindowSize;
        var (fw, fh) = window.FramebufferSize;
        yield return $"window: {w}x{h} units, framebuffer {fw}x{fh} pixels, scale {window.PixelScale:0.##}{(window.IsFullscreen ? ", fullscreen" : "")}";
        var monitor = Raylib.GetCurrentMonitor();
        yield return $"monitor {monitor + 1} of {Raylib.GetMonitorCount()}: {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} " +
            (Raylib.GetMonitorRefreshRate(monitor) is > 0 and var hz ? $"at {hz} Hz" : "at an unknown refresh rate");
        yield return world.Time.VSync && window.AllowVSync ? "frames: vsync on, following the display's refresh"
            : $"frames: vsync off, paced to {(world.Time.TargetFrameRate > 0 ? $"{world.Time.TargetFrameRate} per second" : "none")}";
    }

    // The GL's own strings, read on the thread whose context is current; "unknown" where the system's GL library is not found.
    private static string GlString(uint name)
    {
        try
        {
            var p = OperatingSystem.IsWindows() ? GetStringWindows(name) : OperatingSystem.IsMacOS() ? GetStringMac(name) : GetStringLinux(name);
            return Marshal.PtrToStringUTF8(p) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint GetStringWindows(uint name);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")]
    private static partial nint GetStringMac(uint name);
}
