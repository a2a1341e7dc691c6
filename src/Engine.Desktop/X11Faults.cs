using System.Runtime.InteropServices;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// What the X client library does when the window is taken from under the game: by default an error (a window
/// destroyed by another client) or a lost connection (the server gone) prints and ends the process where it stands.
/// Here an error is kept for the frame loop to end on, in order; a lost connection, after which nothing more can be
/// drawn, runs the host's last words before the library ends the process.
/// </summary>
internal static unsafe partial class X11Faults
{
    private const string X11 = "libX11.so.6";

    // The error code's place in XErrorEvent on 64-bit systems: after type, display, resource id and serial.
    private const int ErrorCodeOffset = 32;

    private static volatile string? _fault;
    private static Action? _connectionLost;

    /// <summary>Why the window can no longer be used, or null.</summary>
    public static string? Fault => _fault;

    /// <summary>Installs the handlers (X11 only); <paramref name="connectionLost"/> runs once if the server goes.</summary>
    public static void Install(Action connectionLost)
    {
        _connectionLost = connectionLost;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || IntPtr.Size != 8)
        {
            return;
        }
        try
        {
            _ = XSetErrorHandler(&OnError);
            _ = XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not an X11 window: nothing to guard.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        _fault ??= $"the window system refused the game's window (X error {((byte*)error)[ErrorCodeOffset]})";
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        _fault ??= "the display closed";
        try
        {
            Interlocked.Exchange(ref _connectionLost, null)?.Invoke();
        }
#pragma warning disable CA1031 // Nothing may leave a native callback; the process ends right after anyway.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        return 0;
    }

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);
}
