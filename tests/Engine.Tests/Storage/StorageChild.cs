using System.Collections.Concurrent;
using System.Diagnostics;

namespace SnakeFlip.Engine.Tests;

/// <summary>
/// The storage probe (<see cref="StorageProbe"/>, this test assembly's entry point) running as a second process,
/// with its output lines collected as they arrive.
/// </summary>
internal sealed class StorageChild : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly BlockingCollection<string> _lines = [];
    private readonly List<string> _seen = [];
    private readonly StringWriter _errors = new();

    private StorageChild(Process process) => Process = process;

    public Process Process { get; }

    /// <summary>The lines read so far by <see cref="WaitForLine"/> and <see cref="WaitForExit"/>.</summary>
    public IReadOnlyList<string> Lines => _seen;

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    public static StorageChild Start(string command, string dir)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(StorageProbe).Assembly.Location);
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(dir);
        var process = new Process { StartInfo = info };
        var child = new StorageChild(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                child._lines.CompleteAdding();
            }
            else
            {
                child._lines.Add(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (child._errors)
                {
                    child._errors.WriteLine(e.Data);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Reads lines until one starts with <paramref name="prefix"/>; fails if the probe ends first.</summary>
    public string WaitForLine(string prefix)
    {
        while (_lines.TryTake(out var line, Patience))
        {
            _seen.Add(line);
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line;
            }
        }
        throw new InvalidOperationException($"the storage probe never printed \"{prefix}\"; stderr: {Errors}");
    }

    /// <summary>Waits for the probe to end and for all its output; returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!Process.WaitForExit(Patience))
        {
            Process.Kill();
            throw new InvalidOperationException("the storage probe did not end");
        }
        Process.WaitForExit(); // Drains the redirected output.
        while (_lines.TryTake(out var line))
        {
            _seen.Add(line);
        }
        return Process.ExitCode;
    }

    /// <summary>Kills the probe at once (SIGKILL on Unix), as a crash or a power cut of the process would.</summary>
    public void Kill()
    {
        Process.Kill();
        WaitForExit();
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
            Process.WaitForExit();
        }
        Process.Dispose();
        _lines.Dispose();
    }
}
