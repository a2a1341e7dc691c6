using System.Diagnostics;
using System.Reflection;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>Runs a test's child process to its end with both outputs read alongside, so a hung child is stopped at the limit.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// Where a window child normally takes well under a minute: generous for a loaded machine, and still far inside a CI
    /// run's time, so a hang fails one test instead of the whole run.
    /// </summary>
    public static readonly TimeSpan WindowLimit = TimeSpan.FromMinutes(10);

    /// <summary>
    /// How to start <paramref name="assembly"/>'s own entry point with <paramref name="args"/> on <paramref name="display"/>
    /// (none when empty), through the dotnet host running the tests.
    /// </summary>
    public static ProcessStartInfo OfAssembly(Assembly assembly, string display, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        psi.ArgumentList.Add(assembly.Location);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (display.Length > 0)
        {
            psi.Environment["DISPLAY"] = display;
        }
        else
        {
            psi.Environment.Remove("DISPLAY");
        }
        return psi;
    }

    /// <summary>Starts <paramref name="psi"/> (its outputs redirected here), lets <paramref name="started"/> adjust the process, and waits.</summary>
    public static (int ExitCode, string Output) Run(ProcessStartInfo psi, TimeSpan limit, Action<Process>? started = null)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        started?.Invoke(p);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The child '{string.Join(' ', psi.ArgumentList)}' did not finish in {limit.TotalMinutes:0} minutes; its output so far:\n{stdout.Result}{stderr.Result}");
        }
        // The streams close with the process; wait for the readers too.
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
