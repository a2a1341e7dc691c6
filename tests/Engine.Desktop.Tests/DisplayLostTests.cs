/*
 * Starts a window child on a private virtual display, closes that display once the child reports
 * it is running, and checks that the child ends within a minute and leaves its last words in a
 * temp file.
 */
using System.Diagnostics;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The display taken from under a running window: the host's last words are said before the process ends.</summary>
public sealed class DisplayLostTests
{
    [Fact]
    public async Task A_display_that_closes_under_the_window_lets_the_host_end_its_session_first()
    {
        var words = Path.Combine(Path.GetTempPath(), $"snakeflip-lost-{Environment.ProcessId}.txt");
        // A file left by an earlier process with the same id would pass the existence check below.
        File.Delete(words);
        var display = VirtualDisplay.StartPrivate();
        var psi = ChildProcess.OfAssembly(typeof(WindowChild).Assembly, display.Name, ["lost", words]);
        (psi.RedirectStandardOutput, psi.RedirectStandardError, psi.UseShellExecute) = (true, true, false);
        using var child = Process.Start(psi)!;
        // Reading begins before the waits, so the child cannot stall on a full error pipe.
        var stderr = child.StandardError.ReadToEndAsync();
        try
        {
            Assert.Equal("running", child.StandardOutput.ReadLine());
            Thread.Sleep(300);
        }
        finally
        {
            // Closes the display even when the start-up check fails.
            display.Dispose();
        }
        Assert.True(child.WaitForExit(60_000), "the window child did not end when its display closed");
        var errors = await stderr;
        Assert.True(File.Exists(words), $"no last words (exit {child.ExitCode}): {errors}");
        Assert.StartsWith("last words: the display closed", File.ReadAllText(words), StringComparison.Ordinal);
        File.Delete(words);
    }
}
