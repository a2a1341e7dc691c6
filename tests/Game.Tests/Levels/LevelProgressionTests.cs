/*
 * Checks how a run's result moves the stored level number, which of the six level templates is
 * built for it, and what the counts and analytics hold afterwards. Each test makes its own
 * GameRun, over a fresh or pre-filled store or a real folder, and steps the host so that the first
 * level gets built. It then ends the session, reports the result to Levels and steps past the
 * wait. That order matters: the session's world is null between a result and the next build, so
 * its name can be read only once the wait is over.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Level numbers against built templates across results, the analytics values, and the stored counts.</summary>
public class LevelProgressionTests
{
    /// <summary>Ends the current run the way the end buttons do, then waits for the next level.</summary>
    private static void Finish(GameRun run, bool success)
    {
        run.Session.EndSession();
        if (success)
        {
            run.Levels.OnLevelSuccess();
        }
        else
        {
            run.Levels.OnLevelFail();
        }
        // The next level comes 0.2 s after the result, so 0.25 s is enough for its world to exist
        // when this returns.
        run.Host.StepSeconds(0.25);
    }

    [Fact]
    public void Six_successes_from_a_fresh_install_reach_level_7_on_template_1()
    {
        var run = new GameRun();
        run.Host.Step();
        // The first level is already built here, so six finishes give seven names.
        var built = new List<string> { run.Session.world!.Name };
        for (var i = 0; i < 6; i++)
        {
            Finish(run, success: true);
            built.Add(run.Session.world!.Name);
        }
        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level1"], built);
        Assert.Equal(7, run.Settings.GetInt("level"));
        Assert.Equal(7, run.Levels.currentLevel);
        Assert.Equal(1, run.Levels.realLevel);
    }

    /// <summary>
    /// Templates repeat every six levels: 9 gives ((9 - 1) mod 6) + 1 = 3 and 10 gives 4. A failure
    /// keeps the number at 9, so template 3 is built again.
    /// </summary>
    [Theory]
    [InlineData(false, 9, 3, "finish 9 completed=False score=0")]
    [InlineData(true, 10, 4, "finish 9 completed=True score=1")]
    public void A_result_on_level_9_reports_level_9_and_builds_the_next(bool success, int next, int template, string reported)
    {
        var stored = new MemorySettings();
        stored.SetInt("level", 9);
        var run = new GameRun(stored);
        run.Host.Step();
        Assert.Equal("Level3", run.Session.world!.Name);

        run.Session.EndSession();
        if (success)
        {
            run.Levels.OnLevelSuccess();
        }
        else
        {
            run.Levels.OnLevelFail();
        }
        Assert.Equal(reported, run.Analytics.Events[^1]);
        // The manager still describes the finished level until the next is built, 0.2 s of real time later.
        Assert.Equal(9, run.Levels.currentLevel);
        // The two steps bracket the wait: no world yet at 0.18 s, the next one there at 0.20 s.
        run.Host.StepSeconds(0.18);
        Assert.Null(run.Session.world);
        run.Host.StepSeconds(0.02);
        Assert.Equal($"Level{template}", run.Session.world!.Name);
        Assert.Equal(next, run.Levels.currentLevel);
        Assert.Equal(success ? 0 : 1, stored.GetInt("lose_count"));
    }

    [Fact]
    public void The_wait_before_the_next_level_is_real_time()
    {
        var run = new GameRun();
        run.Host.Step();
        // Game time stands still; real time still runs.
        run.World.Time.TimeScale = 0;
        // If the wait counted game time, no next world would be built and reading its name below
        // would throw.
        Finish(run, success: true);
        Assert.Equal("Level2", run.Session.world!.Name);
    }

    [Fact]
    public void Three_successes_and_two_failures_leave_the_stored_counts()
    {
        var run = new GameRun();
        run.Host.Step();
        foreach (var success in new[] { true, false, true, false, true })
        {
            Finish(run, success);
        }
        // Only successes advance the number: 1 + 3 = 4, whatever failures lie between them.
        Assert.Equal(4, run.Settings.GetInt("level"));
        Assert.Equal(3, run.Settings.GetInt("win_count"));
        Assert.Equal(2, run.Settings.GetInt("lose_count"));
        Assert.Equal("Level4", run.Session.world!.Name);
    }

    [Fact]
    public void Level_start_reports_the_level_number_as_text()
    {
        var stored = new MemorySettings();
        stored.SetInt("level", 12);
        var run = new GameRun(stored);
        run.StartRun();
        // Comparing the whole list also proves that the start is reported once, with nothing
        // before it.
        Assert.Equal(["start 12"], run.Analytics.Events);
        Assert.Equal("Level6", run.Session.world!.Name);
    }

    [Fact]
    public void The_record_and_the_analytics_reach_their_files_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("snakeflip-game-").FullName;
        try
        {
            var run = new GameRun(FileSettings.Open(dir));
            var analytics = JsonLinesAnalytics.InDataFolder(dir);
            // Swapped in before the run starts, or the start event would go to the service that
            // GameRun set up.
            run.World.Services.Set<IAnalytics>(analytics);
            run.StartRun();
            run.Session.GainCoin(default);
            run.Session.RunWinStage();
            run.PressEndButton("LevelSuccessSection");

            // A second store over the same folder shows what reached the disk, not what the first
            // one holds in memory.
            var reopened = FileSettings.Open(dir);
            Assert.Equal(1, reopened.GetInt("coin"));
            Assert.Equal(2, reopened.GetInt("level"));
            Assert.Equal(1, reopened.GetInt("win_count"));
            Assert.Equal(1, reopened.GetInt("launch_count"));
            var lines = File.ReadAllLines(analytics.File);
            // One line for the start and one for the finish, in that order.
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"level\":\"1\"", lines[0], StringComparison.Ordinal);
            Assert.Contains("\"completed\":true", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
