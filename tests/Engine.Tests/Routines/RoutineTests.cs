/*
 * Checks when routines resume, by ticking a World by hand and reading what the Steps iterator
 * logged. Steps writes one entry as it starts, yields the wait under test, and writes the frame
 * number once it is resumed, so the log shows both whether and when a wait ended.
 */
namespace SnakeFlip.Engine.Tests;

public class RoutineTests
{
    private sealed class Owner : Component
    {
    }

    private static (World, Owner) Make()
    {
        var w = new World(new WorldOptions { Seed = 1, AssetsRoot = Path.GetTempPath() });
        return (w, w.CreateObject("owner").AddComponent<Owner>());
    }

    /// <summary>
    /// The world comes as a delegate and is asked for its frame count only after the yield, so the
    /// logged number is that of the resuming frame.
    /// </summary>
    private static IEnumerator<Wait?> Steps(List<string> log, Wait? wait, Func<World> world)
    {
        log.Add("start");
        yield return wait;
        log.Add($"resumed at frame {world().Time.FrameCount}");
    }

    [Fact]
    public void First_steps_run_before_start_returns_and_a_zero_wait_resumes_at_the_next_routine_pass()
    {
        var (w, o) = Make();
        var log = new List<string>();
        o.StartRoutine(Steps(log, Wait.Seconds(0), () => w));
        Assert.Equal(["start"], log);
        w.Tick(1.0 / 60);
        Assert.Equal(["start", "resumed at frame 1"], log);
    }

    /// <summary>
    /// With 0.03 s frames, three frames make 0.09 s, which is too short, so the fourth at 0.12 s
    /// resumes it. With 1/60 s the sixth frame lands on 0.1 s and must count, although 0.1f is
    /// slightly above 0.1 as a double.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 6)]
    [InlineData(0.02, 5)]
    [InlineData(0.03, 4)]
    [InlineData(0.1, 1)]
    public void A_game_time_wait_resumes_at_the_first_frame_at_least_that_long_after(double frame, int expectedFrame)
    {
        var (w, o) = Make();
        var log = new List<string>();
        o.StartRoutine(Steps(log, Wait.Seconds(0.1f), () => w));
        for (var i = 0; i < 10; i++)
        {
            w.Tick(frame);
        }
        Assert.Equal(["start", $"resumed at frame {expectedFrame}"], log);
    }

    [Fact]
    public void A_real_time_wait_ignores_the_time_scale()
    {
        var (w, o) = Make();
        w.Time.TimeScale = 0.5f;
        var game = new List<string>();
        var real = new List<string>();
        o.StartRoutine(Steps(game, Wait.Seconds(0.2), () => w));
        o.StartRoutine(Steps(real, Wait.RealSeconds(0.2), () => w));
        for (var i = 0; i < 30; i++)
        {
            w.Tick(0.02);
        }
        // Real time gains 0.02 s a tick and reaches 0.2 s at frame 10; game time at half scale
        // gains 0.01 s and needs 20.
        Assert.Equal("resumed at frame 10", real[1]);
        Assert.Equal("resumed at frame 20", game[1]);
    }

    [Fact]
    public void A_null_yield_waits_exactly_one_frame()
    {
        var (w, o) = Make();
        var log = new List<string>();
        // This tick makes the routine start at frame 1, so one frame of waiting ends at frame 2.
        w.Tick(0.02);
        o.StartRoutine(Steps(log, Wait.NextFrame, () => w));
        w.Tick(0.02);
        Assert.Equal("resumed at frame 2", log[1]);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        var (w, o) = Make();
        var log = new List<string>();
        var r = o.StartRoutine(Steps(log, Wait.Seconds(0.05), () => w));
        o.SceneObject.Destroy();
        // Destruction takes effect during this tick; the ten that follow run well past the 0.05 s
        // wait, so a surviving routine would have logged again.
        w.Tick(0.02);
        for (var i = 0; i < 10; i++)
        {
            w.Tick(0.02);
        }
        Assert.Equal(["start"], log);
        Assert.True(r.IsDone);
        // A destroyed owner refuses new routines by throwing.
        Assert.Throws<InvalidOperationException>(() => o.StartRoutine(Steps(log, null, () => w)));
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_waiting_for_it_ends()
    {
        var (w, o) = Make();
        var log = new List<string>();
        // Ten seconds is far longer than the two ticks, so only the stop can end the outer
        // routine's wait.
        var inner = o.StartRoutine(Steps(log, Wait.Seconds(10), () => w));
        var outer = new List<string>();
        o.StartRoutine(Steps(outer, Wait.For(inner), () => w));
        w.Tick(0.02);
        o.StopRoutine(inner);
        w.Tick(0.02);
        Assert.Equal(["start"], log);
        Assert.Equal(["start", "resumed at frame 2"], outer);
    }
}
