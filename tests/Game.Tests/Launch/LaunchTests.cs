/*
 * Exercises launch options at two levels: GameRun plays inside a world the test controls, while
 * Launch and LaunchWith go through Launcher.Run and collect its exit code and console lines. The
 * launcher path works on process-wide state, so LaunchWith swaps the console writers, resets the
 * game's statics before each run and puts the writers back afterwards. Tests that launch twice use
 * the files left in the temporary folder to compare the runs.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The desktop's launch options: a level or a node count for this launch, recordings, replays and dumps through the launcher.</summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// For launches that should open no window. If one did, the exception would end the launch with
    /// exit code 3, as the crash test shows, and the caller's check of the code would fail.
    /// </summary>
    private static (int Code, string[] Out, string[] Err) Launch(params string[] args) =>
        LaunchWith(static (_, _, _, _) => throw new InvalidOperationException("no window in this test"), args);

    private static (int Code, string[] Out, string[] Err) LaunchWith(Launcher.WindowRun window, params string[] args)
    {
        var err = new StringWriter();
        var outWriter = new StringWriter();
        var (oldErr, oldOut) = (Console.Error, Console.Out);
        Console.SetError(err);
        Console.SetOut(outWriter);
        try
        {
            // Clears what an earlier launch left in statics, so that a second launch in the same
            // test starts as a new process would.
            RootManager.ResetForTests();
            PlayerPreferences.ResetForTests();
            var code = Launcher.Run(args, window);
            return (code, Lines(outWriter), Lines(err));
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }

        // Dropping empty entries removes the one after the final line break, so Assert.Single
        // counts printed lines.
        static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void A_level_played_by_option_keeps_its_coins_and_never_touches_the_stored_level()
    {
        var settings = new MemorySettings();
        // The stored level 5 differs from the option's 2, so the checks can tell which one was
        // used and which was written.
        settings.SetInt(PlayerPreferences.LEVEL, 5);
        var run = new GameRun(settings, boot: false);
        run.World.Services.Set(new GameOptions { Level = 2 });
        GameBoot.Start(run.World);
        run.Host.Step();
        Assert.Equal(2, run.Levels.realLevel);
        run.StartRun();
        run.Session.GainCoin(default);
        run.Session.RunWinStage();
        run.PressEndButton("LevelSuccessSection");
        run.SettleMainMenu();
        // Winning level 2 moves this session on to level 3 while the store still says 5; the coin,
        // by contrast, is stored.
        Assert.Equal(5, settings.GetInt(PlayerPreferences.LEVEL));
        Assert.Equal(3, run.Levels.currentLevel);
        Assert.Equal(1, settings.GetInt(PlayerPreferences.COIN));
    }

    [Fact]
    public void A_node_count_by_option_builds_the_snake_that_long()
    {
        var run = new GameRun(boot: false);
        run.World.Services.Set(new GameOptions { Nodes = 500 });
        GameBoot.Start(run.World);
        run.SettleMainMenu();
        Assert.Equal(500, run.Session.movement!.snakeNodes.Count);
    }

    [Fact]
    public void A_headless_session_recorded_through_the_launcher_replays_to_the_same_dump_on_a_copy_of_the_record()
    {
        var data = Path.Combine(_dir, "data");
        var rec = Path.Combine(_dir, "run.txt");
        var first = Path.Combine(_dir, "first.json");
        var again = Path.Combine(_dir, "again.json");
        Assert.Equal(0, Launch("--headless", "--data-dir", data, "--frames", "200", "--level", "4", "--nodes", "300", "--record", rec, "--dump", first).Code);
        // Read between the two launches, so the comparison further down shows that the replay left
        // the player's settings alone.
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        // No level or node count is given here; both come from the recording, which is why the
        // second dump must also show 300 nodes.
        Assert.Equal(0, Launch("--headless", "--data-dir", data, "--replay", rec, "--dump", again).Code);
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(again));
        Assert.Contains("\"nodes\": 300", File.ReadAllText(again));
        Assert.Equal(settings, File.ReadAllText(Path.Combine(data, "settings.json")));

        // Cutting the last five lines imitates a recording whose end was lost. It is refused with
        // exit code 2, not played up to the cut.
        File.WriteAllLines(rec, File.ReadAllLines(rec)[..^5]);
        var (code, _, err) = Launch("--headless", "--data-dir", data, "--replay", rec);
        Assert.Equal(2, code);
        Assert.Contains("truncated", Assert.Single(err));
    }

    [Fact]
    public void An_error_that_reaches_the_launcher_leaves_a_crash_file_and_one_line_naming_it()
    {
        var data = Path.Combine(_dir, "data");
        // The window delegate stands in for a failure inside the running game: what it throws must
        // come out as exit code 3 and a crash file, not as an exception in the test.
        var (code, _, err) = LaunchWith(static (_, _, _, _) => throw new InvalidOperationException("the GPU caught fire"), "--data-dir", data);
        Assert.Equal(3, code);
        var line = Assert.Single(err);
        Assert.Contains("crashed: the GPU caught fire (details in ", line);
        var crash = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Contains(crash, line);
        Assert.Contains("InvalidOperationException", File.ReadAllText(crash));
        Assert.Contains("crashed:", File.ReadAllText(Path.Combine(data, Launcher.LogFileName)));
    }

    [Fact]
    public void The_log_starts_with_the_build_and_the_machine_and_keeps_every_start_up_trouble_which_a_player_without_a_console_is_shown()
    {
        var data = Path.Combine(_dir, "data");
        var shown = new List<string>();
        // A static hook, cleared in the finally below so that later tests do not report into this
        // list.
        Launcher.ShowTrouble = shown.Add;
        try
        {
            // A trouble met once the launch has its log: the window host's (no GL, a missing asset) are reported so.
            var (code, _, err) = LaunchWith(static (_, _, _, _) =>
            {
                // Report has to put this one text in three places: stderr with the product prefix,
                // the log with "error: ", and the hook as it stands.
                Launcher.Report("cannot start: no OpenGL 3.3 here");
                return 1;
            }, "--data-dir", data);
            Assert.Equal(1, code);
            Assert.Equal("snakeflip: cannot start: no OpenGL 3.3 here", Assert.Single(err));
            var log = File.ReadAllLines(Path.Combine(data, Launcher.LogFileName));
            Assert.Equal($"SnakeFlip {GameReplay.Version}", log[0]);
            foreach (var start in new[] { "system: ", "runtime: .NET ", $"data folder: {data}", "command line: --data-dir " })
            {
                Assert.Contains(log, l => l.StartsWith(start, StringComparison.Ordinal));
            }
            // The order counts: the trouble comes first, and the exit code closes the log.
            Assert.Equal(["error: cannot start: no OpenGL 3.3 here", "ended with exit code 1"], log[^2..]);
            Assert.Equal(["cannot start: no OpenGL 3.3 here"], shown);

            // A second launch on a folder in use has no log of its own: its line goes to the early log.
            using (DataFolderLock.Acquire(data, Launcher.Product))
            {
                (code, _, err) = Launch("--headless", "--data-dir", data);
            }
            Assert.Equal(1, code);
            // Cuts the "snakeflip: " prefix, leaving the bare text that the hook and the early log
            // are checked against.
            var refused = Assert.Single(err)["snakeflip: ".Length..];
            Assert.Equal(refused, shown[^1]);
            // The early log lies outside this test's folder and may hold other launches' lines, so
            // the refusal is searched for, and by its ending, as more text may stand before it.
            Assert.Contains(File.ReadAllLines(Launcher.EarlyLogPath), l => l.EndsWith($"SnakeFlip {GameReplay.Version}: {refused}", StringComparison.Ordinal));
            // The log in the data folder belongs to whoever holds the lock, so the refused launch
            // must leave it alone.
            Assert.DoesNotContain(refused, File.ReadAllText(Path.Combine(data, Launcher.LogFileName)));
        }
        finally
        {
            Launcher.ShowTrouble = null;
        }
    }

    [Fact]
    public void Version_prints_one_line_with_the_version()
    {
        var (code, output, _) = Launch("--version");
        Assert.Equal(0, code);
        Assert.Equal($"snakeflip {GameReplay.Version}", Assert.Single(output));
    }
}
