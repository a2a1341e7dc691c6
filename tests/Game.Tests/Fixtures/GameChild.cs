using System.Collections.Concurrent;
using System.Diagnostics;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// This test assembly's entry point: the game's launcher with no window, so a test can run the real game as a
/// second process (headless) and kill it. <see cref="Start"/> runs it with its stdout lines collected.
/// </summary>
public sealed class GameChild : IDisposable
{
    private readonly BlockingCollection<string> _lines = [];
    private readonly ConcurrentQueue<string> _errors = new();

    private GameChild(Process process) => Process = process;

    public Process Process { get; }

    /// <summary>Runs the launcher headless; a window is refused.</summary>
    public static int Main(string[] args) => Launcher.Run(args, static (_, _, _, _) =>
    {
        Launcher.Report("the test's game process has no window");
        return 2;
    });

    /// <summary>The lines of stderr so far.</summary>
    public IReadOnlyList<string> ErrorLines => [.. _errors];

    /// <summary>Starts the game with <paramref name="args"/> as a second process.</summary>
    public static GameChild Start(params string[] args) => StartUnder([], args);

    /// <summary>
    /// Starts the game as the last arguments of <paramref name="wrapper"/> (a shell that sets limits, say, then runs
    /// what follows it), or directly when it is empty.
    /// </summary>
    public static GameChild StartUnder(IReadOnlyList<string> wrapper, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(wrapper.Count > 0 ? wrapper[0] : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var w in wrapper.Skip(1))
        {
            info.ArgumentList.Add(w);
        }
        if (wrapper.Count > 0)
        {
            info.ArgumentList.Add(dotnet);
        }
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }
        info.ArgumentList.Add(typeof(GameChild).Assembly.Location);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var child = new GameChild(new Process { StartInfo = info });
        child.Process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                child._lines.CompleteAdding();
            }
            else
            {
                child._lines.Add(e.Data);
            }
        };
        child.Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                child._errors.Enqueue(e.Data);
            }
        };
        child.Process.Start();
        child.Process.BeginOutputReadLine();
        child.Process.BeginErrorReadLine();
        return child;
    }

    /// <summary>The next line of stdout, or null if the process ended or nothing came within <paramref name="patience"/>.</summary>
    public string? NextLine(TimeSpan patience) => _lines.TryTake(out var line, patience) ? line : null;

    /// <summary>Waits for the process to end by itself; its exit code, or null (killed) if it takes longer than <paramref name="patience"/>.</summary>
    public int? WaitForExit(TimeSpan patience)
    {
        if (!Process.WaitForExit(patience))
        {
            Kill();
            return null;
        }
        // Drains the redirected output.
        Process.WaitForExit();
        return Process.ExitCode;
    }

    /// <summary>Kills the process at once (SIGKILL on Unix), as a crash or a power cut would.</summary>
    public void Kill()
    {
        Process.Kill();
        Process.WaitForExit();
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Kill();
        }
        Process.Dispose();
        _lines.Dispose();
    }
}
