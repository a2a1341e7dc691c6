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

    /// <summary>A virtual X server of this test's own, even when a display is set: for tests that put input into the display.</summary>
    public static VirtualDisplay StartPrivate()
    {
        Process server;
        try
        {
            // The server picks a free display itself and writes its number once it accepts clients: no race with other test runs.
            server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -noreset -screen 0 1280x1024x24 -nolisten tcp")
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
        return new VirtualDisplay($":{n}", server);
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

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);
}
