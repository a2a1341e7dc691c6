/*
 * Checks that pausing a world freezes its hooks, routines, delayed destruction and game clock
 * while input systems and the real clock go on. The test runs three steps first, notes the
 * counters, pauses for sixty seconds, compares, then resumes and expects movement again. The probe
 * writes into the test's own list, so clearing that list marks where the watched stretch begins.
 */
namespace SnakeFlip.Engine.Tests;

/// <summary>A paused world: input and the input systems run, nothing else moves.</summary>
public sealed class PausedWorldTests
{
    private sealed class KeyWatch : IInputSystem
    {
        public int Presses { get; private set; }

        public void ProcessInput(Input input)
        {
            if (input.GetKeyDown(Key.P))
            {
                Presses++;
            }
        }
    }

    [Fact]
    public void A_paused_minute_runs_no_hook_routine_destruction_or_game_time_but_the_input_systems_still_hear_keys()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var journal = new List<string>();
        var probe = world.CreateObject("P").AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "p";
        var doomed = world.CreateObject("Doomed");
        // The delay must outlast the three steps before the pause, or the object would be gone too
        // early to prove anything.
        world.Destroy(doomed, 0.5f);
        var routineSteps = 0;
        probe.StartRoutine(Count());
        var keys = new KeyWatch();
        world.AddInputSystem(keys);
        host.Step(3);
        journal.Clear();
        var gameTime = world.Time.GameTimeAsDouble;
        var steps = world.Time.StepCount;
        var realTime = world.Time.RealTimeAsDouble;
        var counted = routineSteps;

        world.IsPaused = true;
        // Queued once for the whole minute, so a count of exactly 1 also shows that a paused world
        // doesn't repeat the press.
        host.Input.Next(InputEvent.KeyPress(Key.P));
        host.StepSeconds(60);

        Assert.Empty(journal);
        Assert.Equal(gameTime, world.Time.GameTimeAsDouble);
        Assert.Equal(steps, world.Time.StepCount);
        Assert.Equal(counted, routineSteps);
        Assert.False(doomed.IsDestroyed);
        Assert.Equal(1, keys.Presses);
        Assert.True(world.Time.RealTimeAsDouble > realTime + 59);

        world.IsPaused = false;
        // Forty steps are enough to use up what is left of the 0.5 s delay.
        host.Step(40);
        Assert.Contains("p:step", journal);
        Assert.True(doomed.IsDestroyed);
        Assert.True(routineSteps > counted);

        IEnumerator<Wait?> Count()
        {
            while (true)
            {
                routineSteps++;
                yield return null;
            }
        }
    }
}
