using System.Runtime.InteropServices;

namespace SnakeFlip.Engine;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP as requests to end the session in order: the first is held off the runtime's default
/// (which would end the process where it stands) and asks the host to quit after the frame it is in, so the recording
/// gets its end line and the log its last line; a second one, while that shutdown runs, ends the process at once.
/// Either way the exit code is the conventional 128 + the signal's number.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Lock _gate = new();
    private HostRequests? _requests;
    private volatile string? _received;

    private StopSignals()
    {
    }

    /// <summary>The name of the first signal received ("SIGTERM"), or null.</summary>
    public string? Received => _received;

    /// <summary>How the session was stopped from outside ("stopped by SIGTERM"), for the log's last line; or null.</summary>
    public string? Reason { get; private set; }

    /// <summary>Tells how the session was stopped when it was not by a signal (the window lost, say); the first reason stays.</summary>
    public void Stopped(string reason)
    {
        lock (_gate)
        {
            Reason ??= reason;
        }
    }

    /// <summary>128 + the first signal's number, as a shell reports a process the signal ended.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Starts listening; on a system without these signals, listens to nothing.</summary>
    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        if (OperatingSystem.IsWindows())
        {
            return signals;
        }
        foreach (var (signal, name, number) in new[] { (PosixSignal.SIGTERM, "SIGTERM", 15), (PosixSignal.SIGINT, "SIGINT", 2), (PosixSignal.SIGHUP, "SIGHUP", 1) })
        {
            signals._registrations.Add(PosixSignalRegistration.Create(signal, context => signals.Receive(context, name, number)));
        }
        return signals;
    }

    /// <summary>The world's host is asked to quit at the signal (at once if one came already).</summary>
    public void Attach(HostRequests requests)
    {
        lock (_gate)
        {
            _requests = requests;
            if (_received is not null)
            {
                requests.RequestQuit();
            }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
        _registrations.Clear();
    }

    private void Receive(PosixSignalContext context, string name, int number)
    {
        context.Cancel = true;
        lock (_gate)
        {
            if (_received is not null)
            {
                // Asked twice: the orderly end is taking too long for whoever sends these.
                Environment.Exit(ExitCode);
            }
            ExitCode = 128 + number;
            _received = name;
            Reason ??= $"stopped by {name}";
            _requests?.RequestQuit();
        }
    }
}
