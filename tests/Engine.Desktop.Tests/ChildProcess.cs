using System.Diagnostics;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>Runs a test's child process to its end with both outputs read alongside, so a hung child is stopped at the limit.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// Where a window child normally takes well under a minute: generous for a loaded machine, and still far inside a CI
    /// run's time, so a hang fails one test instead of the whole run.
    /// </summary>
    public static readonly TimeSpan WindowLimit = TimeSpan.FromMinutes(10);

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
