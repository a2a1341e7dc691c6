using System.Runtime.InteropServices;

namespace SnakeFlip.Engine.Desktop;

/// <summary>Whether a window can open at all: the native window layer crashes the process when there is no display.</summary>
public static partial class Display
{
    /// <summary>True when an X display is reachable; otherwise false with a reason for the user.</summary>
    public static bool IsAvailable(out string reason)
    {
        using var probe = Probe(out reason);
        return probe is not null;
    }

    /// <summary>
    /// Opens a connection to the display, or returns null with a reason. Keep it open until the window is up: an X
    /// server resets when its last client leaves, and a window opened during that reset fails.
    /// </summary>
    internal static Connection? Probe(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            return new Connection(0);
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no X display (DISPLAY is not set; the window needs X or XWayland)"
                : "no display (DISPLAY is not set)";
            return null;
        }
        try
        {
            var d = XOpenDisplay(name);
            if (d == 0)
            {
                reason = $"cannot open display '{name}'";
                return null;
            }
            return new Connection(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no X client library (libX11) is installed";
            return null;
        }
    }

    /// <summary>A connection to the X display (none off Linux), for probes that ask it more.</summary>
    internal sealed class Connection(nint display) : IDisposable
    {
        private nint _display = display;

        public nint Handle => _display;

        public void Dispose()
        {
            if (_display != 0)
            {
                _ = XCloseDisplay(_display);
                _display = 0;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
