/*
 * Runs the launcher inside the test process with options that bring two outputs, or an output and
 * a file already in use, to one path by different routes. The constructor builds a temporary
 * folder holding a data folder, a replay file and symbolic links; Launch fills in the paths, adds
 * the common arguments and returns the exit code with the lines written to the error stream. A
 * refusal must exit with 2, print one line and leave the settings as they were.
 */
namespace SnakeFlip.Game.Tests;

/// <summary>Two outputs on one file, an output on the replay it reads or on the game's own files: refused before anything runs.</summary>
public sealed class OutputClashTests : IDisposable
{
    /// <summary>
    /// Compared as exact text after a refused launch, so even a rewrite that keeps the same value
    /// would show.
    /// </summary>
    private const string Record = "{\n  \"coin\": 5\n}\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-clash-").FullName;

    public OutputClashTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "settings.json"), Record);
        File.WriteAllText(Path.Combine(_dir, "run.txt"), "snakeflip-replay 1\n");
        File.CreateSymbolicLink(Path.Combine(_dir, "link.json"), Path.Combine(Data, "settings.json"));
        // out.txt does not exist at this point, so the link dangles: the clash shows only by
        // following the link to its target, not by comparing existing files.
        File.CreateSymbolicLink(Path.Combine(_dir, "new-link.txt"), Path.Combine(_dir, "out.txt"));
        // Points back at its own parent, so {dir}/here/out.txt and {dir}/out.txt are two spellings
        // of one file.
        Directory.CreateSymbolicLink(Path.Combine(_dir, "here"), _dir);
    }

    private string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// The recursive delete removes links without following them, so "here" cannot send it round in
    /// a loop.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The options ("{dir}" for the test's folder, "{data}" for the data folder) and what the line says.</summary>
    public static TheoryData<string, string> Clashes => new()
    {
        { "--replay {dir}/run.txt --dump {dir}/run.txt", "--dump and --replay lead to the same file" },
        { "--record {dir}/out.txt --dump {dir}/out.txt", "--record and --dump lead to the same file" },
        { "--record {dir}/out.txt --screenshot {dir}/out.txt", "--record and --screenshot lead to the same file" },
        { "--record {dir}/out.txt --dump {dir}/here/out.txt", "--record and --dump lead to the same file" },
        { "--record {dir}/new-link.txt --dump {dir}/out.txt", "--record and --dump lead to the same file" },
        { "--dump {data}/settings.json", "--dump leads to '{data}/settings.json', a file the game keeps in its data folder" },
        { "--record {data}/settings.json", "--record leads to '{data}/settings.json', a file the game keeps" },
        { "--dump {dir}/link.json", "--dump leads to '{data}/settings.json', a file the game keeps" },
        { "--record {data}/../data/snakeflip.log", "--record leads to '{data}/snakeflip.log', a file the game keeps" },
        { "--dump {data}/analytics.jsonl", "a file the game keeps" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void Outputs_that_lead_to_one_file_are_refused_in_one_line_before_anything_is_written(string options, string says)
    {
        var (code, err) = Launch(options);
        Assert.Equal(2, code);
        var line = Assert.Single(err);
        Assert.Contains(Fill(says), line, StringComparison.Ordinal);
        Assert.Equal(Record, File.ReadAllText(Path.Combine(Data, "settings.json")));
        // A refusal must come before the log is opened.
        Assert.False(File.Exists(Path.Combine(Data, Launcher.LogFileName)));
    }

    /// <summary>
    /// run-2.txt sits in the data folder under a name the game does not use, so refusing the whole
    /// folder would fail here.
    /// </summary>
    [Fact]
    public void Outputs_of_their_own_beside_the_data_files_are_taken()
    {
        var (code, err) = Launch("--record {data}/run-2.txt --dump {dir}/dump.json");
        Assert.Equal(0, code);
        Assert.Empty(err);
        Assert.True(File.Exists(Path.Combine(_dir, "dump.json")));
    }

    private string Fill(string text) => text.Replace("{dir}", _dir, StringComparison.Ordinal).Replace("{data}", Data, StringComparison.Ordinal);

    /// <summary>
    /// Splits on single spaces after the placeholders are filled, so no value or path may contain
    /// one.
    /// </summary>
    private (int Code, string[] Err) Launch(string options)
    {
        var args = Fill(options).Split(' ').Concat(["--headless", "--frames", "5", "--data-dir", Data]).ToList();
        if (args.Contains("--screenshot"))
        {
            args.Remove("--headless");
        }
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // The launcher shares this process's static state, which must not carry over from an
            // earlier launch.
            RootManager.ResetForTests();
            PlayerPreferences.ResetForTests();
            var code = Launcher.Run(args, static (_, _, _, _) => throw new InvalidOperationException("no window in this test"));
            return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            // Console.Error is process-wide, so it is put back even when the launch throws.
            Console.SetError(old);
        }
    }
}
