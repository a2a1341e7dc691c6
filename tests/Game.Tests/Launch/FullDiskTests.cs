/*
 * Runs the game headless with one of its outputs on a full disk, then checks the exit code and the
 * error lines. Each case picks what goes on that disk: the data folder, the recording or the dump.
 */
using Xunit.Abstractions;

namespace SnakeFlip.Game.Tests;

/// <summary>The game's files on a full disk: each failing file is told once in one line and the run goes on.</summary>
public sealed class FullDiskTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-full-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>What goes on the full disk, the exit code, and the lines stderr must hold once each.</summary>
    public static TheoryData<string, int, string[]> Cases => new()
    {
        { "data folder", 0, ["cannot write the settings file", "the log"] },
        { "record", 0, ["cannot record to"] },
        { "dump", 1, ["cannot write the dump"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_full_disk_is_told_once_per_file_in_one_line_and_never_stops_the_run(string onDisk, int code, string[] lines)
    {
        var disk = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(disk);
        // In the record and dump cases the data folder stays off the full disk, so its settings
        // and log add no error lines of their own.
        var data = onDisk == "data folder" ? Path.Combine(disk, "data") : Path.Combine(_dir, "data");
        List<string> args = ["--headless", "--autoplay", "--frames", "700", "--data-dir", data];
        if (onDisk == "record")
        {
            args.AddRange(["--record", Path.Combine(disk, "run.txt")]);
        }
        if (onDisk == "dump")
        {
            args.AddRange(["--dump", Path.Combine(disk, "dump.json")]);
        }
        using var game = FullDisk.Start(disk, [.. args]);
        var exit = game.WaitForExit(TimeSpan.FromSeconds(120));
        // Printed before the asserts, so a failing case shows what the game said.
        output.WriteLine($"on {FullDisk.Kind}:");
        foreach (var line in game.ErrorLines)
        {
            output.WriteLine(line);
        }
        // A lost settings file, log or recording leaves the exit code at 0, while a dump that
        // cannot be written makes it 1.
        Assert.Equal(code, exit);
        foreach (var expected in lines)
        {
            // Single fails on no match as well as on two, which is what holds each file to one
            // report.
            Assert.Single(game.ErrorLines, l => l.Contains(expected, StringComparison.Ordinal));
        }
        // Three spaces and "at" open a .NET stack frame, and "Unhandled" opens the runtime's own
        // report of an uncaught exception.
        Assert.DoesNotContain(game.ErrorLines, static l => l.StartsWith("   at ", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
    }
}
