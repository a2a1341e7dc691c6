using System.Diagnostics;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// What a hostile or unlucky file given to <c>--replay</c> does to the real game: whatever stands there, and whatever
/// its header or frames ask for, the game refuses it at once in one line and exits with 2, never waiting on it,
/// filling memory with it or handing its sizes to the window system.
/// </summary>
public sealed class ReplayFileTests : IDisposable
{
    private static readonly Lazy<string[]> Recorded = new(RecordOnce);

    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-replay-file-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>How the file is made (from a real recording's lines), and what the refusal says.</summary>
    private static readonly Dictionary<string, (Func<string, string[], string> Make, string Says)> Cases = new()
    {
        ["a device"] = (static (_, _) => "/dev/zero", "is a device"),
        ["a named pipe"] = (static (dir, _) => Fifo(Path.Combine(dir, "fifo")), "is a pipe"),
        ["a folder"] = (static (dir, _) => dir, "is a folder"),
        ["over the size cap"] = (static (dir, _) => Sparse(Path.Combine(dir, "huge.txt"), 40 << 20), "more than a recording ever needs"),
        ["one huge line"] = (static (dir, l) => Write(dir, "line", [l[0], "h level " + new string('1', 3 << 20), .. l[1..]]), "has a line of"),
        ["nodes past the cap"] = (static (dir, l) => Write(dir, "nodes", Header(l, "nodes", "100000000")), "'nodes' 100000000"),
        ["a window too wide"] = (static (dir, l) => Write(dir, "window", Header(l, "window", "2147483647 960")), "'window' 2147483647"),
        ["a window too small"] = (static (dir, l) => Write(dir, "tiny", Header(l, "window", "540 10")), "'window' 10"),
        ["a resize past 16384"] = (static (dir, l) => Write(dir, "resize", [.. l[..^2], l[^2] + " w 8000 3C0", l[^1]]), "a window size of 32768"),
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_replay_file_the_game_cannot_trust_is_refused_at_once_in_one_line(string name)
    {
        var (make, says) = Cases[name];
        var file = make(_dir, Recorded.Value);
        using var game = GameChild.Start("--headless", "--replay", file, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var line = Assert.Single(game.ErrorLines);
        Assert.StartsWith("snakeflip: cannot replay: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
    }

    // A short real recording, made once by the game itself.
    private static string[] RecordOnce()
    {
        var dir = Directory.CreateTempSubdirectory("snakeflip-replay-source-").FullName;
        try
        {
            var file = Path.Combine(dir, "run.txt");
            using var game = GameChild.Start("--headless", "--frames", "30", "--record", file, "--data-dir", dir);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
            return File.ReadAllLines(file);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string[] Header(string[] lines, string key, string value) =>
        [.. lines.Select(l => l.StartsWith($"h {key} ", StringComparison.Ordinal) ? $"h {key} {value}" : l)];

    private static string Write(string dir, string name, string[] lines)
    {
        var file = Path.Combine(dir, name + ".txt");
        File.WriteAllLines(file, lines);
        return file;
    }

    private static string Sparse(string file, long length)
    {
        using var stream = File.Create(file);
        stream.SetLength(length);
        return file;
    }

    private static string Fifo(string file)
    {
        using var mkfifo = Process.Start("mkfifo", [file]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return file;
    }
}
