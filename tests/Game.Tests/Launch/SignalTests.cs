/*
 * Starts the real game as a child process, signals it through the kill command and checks how it
 * ends. Each test first polls for a file the child writes, so that the signal meets a running game
 * and not one still starting. The first test then reads the recording, log and settings left
 * behind; the second checks only the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Real signals to a recorded game: each ends the session in order, the recording whole and the log saying how.</summary>
public sealed class SignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The signal's number (0: none, the run ends by its frame count), how many are sent, the exit code and the log's last line.</summary>
    public static TheoryData<int, int, int, string> Cases => new()
    {
        { 15, 1, 143, "stopped by SIGTERM" },
        { 2, 1, 130, "stopped by SIGINT" },
        { 1, 1, 129, "stopped by SIGHUP" },
        { 0, 0, 0, "closed" },
    };

    /// <summary>
    /// A signalled run exits with 128 plus the signal's number, so 15 gives 143 and 2 gives 130.
    /// Signal 0 skips the sending and lets the run finish its 400 frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_signal_ends_a_recorded_run_in_order_and_the_log_says_how_it_ended(int signal, int times, int code, string lastLine)
    {
        var record = Path.Combine(_dir, "run.txt");
        var data = Path.Combine(_dir, "data");
        using var game = GameChild.Start("--headless", "--autoplay", "--frames", signal == 0 ? "400" : "100000000", "--record", record, "--data-dir", data);
        if (signal != 0)
        {
            // Some frames in: the recording has written its first block.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Running out of time does not fail here; the signal is still sent and the checks
            // below decide.
            while (!(File.Exists(record) && new FileInfo(record).Length > 0) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }
            for (var i = 0; i < times; i++)
            {
                Assert.Equal(0, Kill(game.Process.Id, signal));
            }
        }
        Assert.Equal(code, game.WaitForExit(TimeSpan.FromSeconds(60)));
        // Loading throws on a truncated recording, so getting past this line shows that its end
        // was written.
        var played = SessionRecording.Load(record, Launcher.Product);
        Assert.True(played.Frames.Count >= 100, $"{played.Frames.Count} frames recorded");
        Assert.Equal(lastLine, File.ReadAllLines(Path.Combine(data, Launcher.LogFileName))[^1]);
        Assert.True(FileSettings.Open(data).SetAsideFile is null);
    }

    [Fact]
    public void A_second_signal_during_the_orderly_end_ends_the_game_at_once_with_the_same_code()
    {
        using var game = GameChild.Start("--headless", "--autoplay", "--frames", "100000000", "--data-dir", _dir);
        var log = Path.Combine(_dir, Launcher.LogFileName);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(log) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }
        // The log's existence alone does not show that frames are running, hence the extra pause.
        Thread.Sleep(300);
        Assert.Equal(0, Kill(game.Process.Id, 15));
        Assert.Equal(0, Kill(game.Process.Id, 15));
        Assert.Equal(143, game.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    /// <summary>
    /// Returns the exit code of the kill command, which is non-zero when the signal could not be
    /// sent, for example because the process has gone.
    /// </summary>
    private static int Kill(int pid, int signal)
    {
        using var kill = Process.Start("kill", ["-" + signal.ToString(CultureInfo.InvariantCulture), pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
