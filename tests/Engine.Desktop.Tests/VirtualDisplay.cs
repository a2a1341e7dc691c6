using System.Diagnostics;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The display the window tests use: the session's own, or a virtual X server started for the tests and stopped after.</summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            return new VirtualDisplay(current, null);
        }
        return StartPrivate();
    }

    /// <summary>
    /// A virtual X server of this test's own, even when a display is set: for tests that put input into the display, or
    /// want a screen of <paramref name="size"/> ("1366x768") scaled for <paramref name="dpi"/> dots per inch (96 is
    /// scale 1; the desktop's scale is read from the server's resources, which outlive their writer under -noreset).
    /// </summary>
    public static VirtualDisplay StartPrivate(string size = "1280x1024", int dpi = 96)
    {
        Process server;
        try
        {
            // The server picks a free display itself and writes its number once it accepts clients: no race with other test runs.
            server = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -noreset -screen 0 {size}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The window tests need an X server: install xvfb (bash .ci/run does) or set DISPLAY.", e);
        }
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var n))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }
            server.Dispose();
            throw new InvalidOperationException("The virtual X server (Xvfb) did not start.");
        }
        var display = new VirtualDisplay($":{n}", server);
        if (dpi != 96 && !display.SetResources($"Xft.dpi:\t{dpi}\n"))
        {
            display.Dispose();
            throw new InvalidOperationException("Cannot set the virtual X server's resources.");
        }
        return display;
    }

    // What a resource loader writes: the root window's resource property, read by every client that connects after.
    private bool SetResources(string resources)
    {
        var d = XOpenDisplay(Name);
        if (d == 0)
        {
            return false;
        }
        var bytes = System.Text.Encoding.ASCII.GetBytes(resources);
        var atom = XInternAtom(d, "RESOURCE_MANAGER", 0);
        // Type STRING (31), 8-bit items, replacing what was there.
        _ = XChangeProperty(d, XDefaultRootWindow(d), atom, 31, 8, 0, bytes, bytes.Length);
        _ = XSync(d, 0);
        _ = XCloseDisplay(d);
        return true;
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            // A polite stop lets the server remove its socket and lock file.
            _ = SendSignal(_server.Id, 15);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
            }
        }
        _server?.Dispose();
    }

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int items);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);
}
