using System.Runtime.InteropServices;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The monitors' work areas (each monitor less the task bars and docks on it), in desktop coordinates, by the window
/// library's monitor number. From the window manager's work area on X11 and the system's monitor figures on Windows;
/// elsewhere, or when the system says nothing, the whole monitor less a menu bar's and a dock's room.
/// </summary>
internal static unsafe partial class WorkAreas
{
    // Room for a menu bar at the top and a dock at the bottom where the system gives no work area (macOS).
    private const int MenuBar = 28;
    private const int Dock = 72;

    public static List<DesktopRect> Read()
    {
        var count = Raylib.GetMonitorCount();
        var areas = new List<DesktopRect>(count);
        var desktop = OperatingSystem.IsLinux() ? X11WorkArea() : null;
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new DesktopRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (monitor.Width <= 0 || monitor.Height <= 0)
            {
                continue;
            }
            DesktopRect? work = OperatingSystem.IsWindows() ? WindowsWorkArea(monitor)
                : desktop is { } d ? monitor.Intersect(d)
                : OperatingSystem.IsLinux() ? monitor
                : monitor with { Y = monitor.Y + MenuBar, Height = Math.Max(1, monitor.Height - MenuBar - Dock) };
            areas.Add(work is { Width: > 0, Height: > 0 } w ? w : monitor);
        }
        return areas;
    }

    // The window manager's work area: one rectangle over the whole desktop, so it is cut to each monitor. None without a
    // window manager (a bare virtual display): the monitors are all work area then.
    private static DesktopRect? X11WorkArea()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }
            try
            {
                var atom = XInternAtom(display, "_NET_WORKAREA", 1);
                if (atom == 0)
                {
                    return null;
                }
                var status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, 0,
                    out _, out var format, out var items, out _, out var data);
                try
                {
                    if (status != 0 || format != 32 || items < 4 || data == 0)
                    {
                        return null;
                    }
                    // Format 32 comes as C longs.
                    var v = (nint*)data;
                    return new DesktopRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
                }
                finally
                {
                    if (data != 0)
                    {
                        _ = XFree(data);
                    }
                }
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static DesktopRect? WindowsWorkArea(DesktopRect monitor)
    {
        try
        {
            var centre = new Point { X = monitor.X + (monitor.Width / 2), Y = monitor.Y + (monitor.Height / 2) };
            var handle = MonitorFromPoint(centre, 2);
            var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
            if (handle == 0 || GetMonitorInfoW(handle, ref info) == 0)
            {
                return null;
            }
            var r = info.Work;
            return new DesktopRect(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X;
        public int Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Box
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Box Monitor;
        public Box Work;
        public int Flags;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("user32.dll")]
    private static partial nint MonitorFromPoint(Point point, uint flags);

    [LibraryImport("user32.dll")]
    private static partial int GetMonitorInfoW(nint monitor, ref MonitorInfo info);
}
