using System.Diagnostics;
using System.Globalization;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the game's window tests, run as a child process of the test run (one native window per process,
/// and a native crash cannot take the test run down): each case plays the real game in a real window and prints what
/// the test checks.
/// </summary>
public static class GameWindowChild
{
    public static int Main(string[] args) => args switch
    {
        ["screens", var width, var height, var prefix] =>
            GameScreens.Run(int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture), prefix),
        ["draw-allocations", var frames] => GameDrawAllocations.Run(int.Parse(frames, CultureInfo.InvariantCulture)),
        ["taps"] => GameTaps.Run(),
        _ => Usage(),
    };

    /// <summary>Runs this assembly as a window child on <paramref name="display"/>; its exit code and everything it wrote.</summary>
    internal static (int ExitCode, string Output) Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(GameWindowChild).Assembly.Location);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(180_000))
        {
            p.Kill();
            throw new TimeoutException("The window child did not finish in three minutes.");
        }
        return (p.ExitCode, stdout + stderr.Result);
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: screens WIDTH HEIGHT PREFIX | draw-allocations FRAMES | taps");
        return 2;
    }
}
