using System.Runtime.InteropServices;

namespace SnakeFlip.Engine.Desktop;

/// <summary>Whether a window can open at all: the native window layer crashes the process when there is no display.</summary>
public static partial class Display
{
    /// <summary>True when an X display is reachable; otherwise false with a reason for the user.</summary>
    public static bool IsAvailable(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "";
            return true;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no X display (DISPLAY is not set; the window needs X or XWayland)"
                : "no display (DISPLAY is not set)";
            return false;
        }
        try
        {
            var d = XOpenDisplay(name);
            if (d == 0)
            {
                reason = $"cannot open display '{name}'";
                return false;
            }
            _ = XCloseDisplay(d);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no X client library (libX11) is installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
