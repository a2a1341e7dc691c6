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

    private GameChild(Process process) => Process = process;

    public Process Process { get; }

    /// <summary>Runs the launcher headless; a window is refused.</summary>
    public static int Main(string[] args) => Launcher.Run(args, static (_, _, _, _) =>
    {
        Launcher.Report("the test's game process has no window");
        return 2;
    });

    /// <summary>Starts the game with <paramref name="args"/> as a second process.</summary>
    public static GameChild Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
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
        child.Process.ErrorDataReceived += static (_, _) => { };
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
