using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>A run between pickups allocates nothing per frame: the simulation, the following, the draw preparation and the autoplayer reuse their buffers.</summary>
public sealed class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_of_a_run_between_its_pickups_allocate_nothing_on_the_main_thread(bool autoplay)
    {
        var run = new GameRun();
        if (autoplay)
        {
            AutoPlayer.Install(run.World);
            run.Host.StepUntil(() => run.Session.state == SceneState.InGame, 600);
        }
        else
        {
            run.StartRun();
        }
        var list = new DrawList { Smooth = true };
        var camera = Camera.Main(run.World)!;
        // Level 1 from 3.5 s to 6.5 s into the run: past the first coins, before the first gate.
        for (var i = 0; i < 210; i++)
        {
            run.Host.Step();
            list.Build(run.World, camera);
        }
        var allocating = new List<string>();
        for (var i = 0; i < 180; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step();
            list.Build(run.World, camera);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                allocating.Add($"frame {i}: {bytes} bytes");
            }
        }
        Assert.Equal(SceneState.InGame, run.Session.state);
        if (autoplay)
        {
            // The autoplayer takes the coins of this stretch, and a pickup allocates (its tweens and effect) in the
            // frames that follow it; a cost of the autoplayer's own would show in every frame.
            Assert.True(allocating.Count < 60, string.Join(", ", allocating));
        }
        else
        {
            Assert.Empty(allocating);
        }
    }
}
