/*
 * Checks AnimationManager.CallAfter, which runs an action after a delay in game time. Make gives a
 * headless host whose frames the tests step by hand, so the moment of each call is exact. A
 * delayed call lives as a routine of the world, and the count of routines shows when it has ended.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class TimedCallTests
{
    private static (HeadlessHost Host, AnimationManager Anim) Make()
    {
        RootManager.ResetForTests();
        var host = new HeadlessHost();
        var anim = host.World.CreateObject("Anim").AddComponent<AnimationManager>();
        return (host, anim);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_runs_before_returning(float delay)
    {
        var (_, anim) = Make();
        var ran = 0;
        // No frame is stepped, so the action must run inside CallAfter itself.
        anim.CallAfter(() => ran++, delay);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_delay_runs_at_the_first_frame_at_least_that_late_in_game_time()
    {
        var (host, anim) = Make();
        var ranAt = new List<double>();
        anim.CallAfter(() => ranAt.Add(host.World.Time.GameTimeAsDouble), 0.1f);
        // The minus sign marks this call, so one list shows both the time and which call ran.
        anim.CallAfter(() => ranAt.Add(-host.World.Time.GameTimeAsDouble), 0.05f);
        // Five frames are 0.083 s: past 0.05 but short of 0.1.
        host.Step(5);
        Assert.Single(ranAt);
        host.Step();
        // 6 frames of 1/60 s reach 0.1 s; each call ran once, the shorter first.
        Assert.Equal(2, ranAt.Count);
        Assert.Equal(-0.05, ranAt[0], 3);
        Assert.Equal(0.1, ranAt[1], 3);
        host.Step(30);
        Assert.Equal(2, ranAt.Count);
    }

    [Fact]
    public void A_call_without_action_waits_and_ends()
    {
        var (host, anim) = Make();
        anim.CallAfter(null, 0.05f);
        host.Step(10);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void A_failing_call_is_logged_by_name_and_the_call_due_in_the_same_frame_still_runs()
    {
        RootManager.ResetForTests();
        var errors = new List<string>();
        var host = new HeadlessHost(new WorldOptions { Log = new Log { Sink = (_, line) => errors.Add(line) } });
        var anim = host.World.CreateObject("Anim").AddComponent<AnimationManager>();
        var ran = 0;
        anim.CallAfter(Explode, 0.05f);
        anim.CallAfter(() => ran++, 0.05f);
        // This one fails inside CallAfter, and the error must not reach the test. With the delayed
        // one that makes two faults, but the same failure is logged only once.
        anim.CallAfter(Explode, 0f);
        host.Step(10);

        Assert.Equal(1, ran);
        Assert.Equal(2, host.World.Faults.Count);
        var error = Assert.Single(errors);
        Assert.StartsWith("'Anim' AnimationManager.timed call TimedCallTests.Explode failed: InvalidOperationException: boom", error);
        Assert.Equal(0, host.World.Routines.Count);
    }

    /// <summary>
    /// A named method, because its name is expected in the logged line.
    /// </summary>
    private static void Explode() => throw new InvalidOperationException("boom");
}
