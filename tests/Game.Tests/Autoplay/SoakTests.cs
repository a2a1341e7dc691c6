using Xunit.Abstractions;

namespace SnakeFlip.Game.Tests;

/// <summary>Long autoplayed runs: every session leaves the scene as it found it, and memory does not climb.</summary>
public class SoakTests(ITestOutputHelper output)
{
    private const int Levels = 50;

    [Fact]
    public void Fifty_autoplayed_levels_leave_objects_tweens_bodies_and_routines_at_their_baseline_and_memory_flat()
    {
        var run = new GameRun();
        AutoPlayer.Install(run.World);
        var watch = new SoakWatch(run.World);
        // What stands on each level template's settled menu (boss level or not) the first time it is built after a session.
        var baselines = new Dictionary<string, SoakLevel>();
        var memory = new List<double>();

        while (watch.Levels.Count < Levels)
        {
            run.Host.Step();
            Assert.True(watch.FramesSinceLast < 60 * 120, $"no level finished in 120 s after level {watch.Levels.Count}");
            if (watch.Observe() is not { } done)
            {
                continue;
            }
            output.WriteLine(done.ToString());
            memory.Add(done.MemoryMB);
            // The boss level of each block of five pulses its skull: one tween more on its menu.
            var track = $"{run.Session.world!.Name}, boss {run.Screens.ShownLevel % 5 == 0}";
            if (!baselines.TryGetValue(track, out var first))
            {
                baselines[track] = done;
                continue;
            }
            Assert.Equal((first.Objects, first.Tweens, first.Bodies, first.Routines), (done.Objects, done.Tweens, done.Bodies, done.Routines));
        }

        Assert.Equal(0, run.World.Faults.Count);
        // Past the warm-up, the trend across the run stays under a small bound.
        var slope = Slope(memory.Skip(10).ToList());
        output.WriteLine($"memory trend {slope * Levels:F2} MB per {Levels} levels; won {watch.Levels.Count(static l => l.Won)} of {Levels}");
        Assert.True(slope * Levels < 4, $"managed memory grows {slope:F3} MB per level");
    }

    // Least-squares slope of the values against their index.
    private static double Slope(IReadOnlyList<double> y)
    {
        var n = y.Count;
        var meanX = (n - 1) / 2.0;
        var meanY = y.Average();
        double num = 0, den = 0;
        for (var i = 0; i < n; i++)
        {
            num += (i - meanX) * (y[i] - meanY);
            den += (i - meanX) * (i - meanX);
        }
        return num / den;
    }
}
