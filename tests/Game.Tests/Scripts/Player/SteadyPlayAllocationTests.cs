using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>A run between its events allocates nothing per frame: the simulation, the following, the draw preparation and the autoplayer reuse their buffers.</summary>
public sealed class SteadyPlayAllocationTests
{
    /// <summary>What a stretch may allocate: nothing, a few pickups' worth of frames, or a bounded amount per node a hazard takes.</summary>
    public enum Allowance
    {
        Nothing,
        Pickups,
        PerNodeTaken,
    }

    public static TheoryData<string, int?, int?, bool, int, int, Allowance> Stretches => new()
    {
        // Level 1 from 3.5 s to 6.5 s into the run: past the first coins, before the first gate.
        { "level 1 by hand", null, null, false, 210, 180, Allowance.Nothing },
        { "level 1 autoplayed", null, null, true, 210, 180, Allowance.Pickups },
        // Level 3 past its x2 gate (6,000 nodes) through the blades, before the bend wall: the count drops every few frames.
        { "level 3 at 3,000 nodes under the blades", 3, 3000, true, 566, 134, Allowance.PerNodeTaken },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void Frames_of_a_steady_stretch_allocate_nothing_on_the_main_thread_beyond_what_its_events_cost(
        string what, int? level, int? nodes, bool autoplay, int warmUp, int frames, Allowance allowance)
    {
        var run = new GameRun(boot: false);
        run.World.Services.Set(new GameOptions { Level = level, Nodes = nodes });
        GameBoot.Start(run.World);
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
        var snake = run.World.FindFirst<CharMovement>()!;
        for (var i = 0; i < warmUp; i++)
        {
            run.Host.Step();
            list.Build(run.World, camera);
        }
        var allocating = new List<string>();
        var total = 0L;
        var taken = 0;
        var changes = 0;
        for (var i = 0; i < frames; i++)
        {
            var count = snake.snakeNodes.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step();
            list.Build(run.World, camera);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            taken += Math.Max(0, count - snake.snakeNodes.Count);
            changes += count != snake.snakeNodes.Count ? 1 : 0;
            total += bytes;
            if (bytes != 0)
            {
                allocating.Add($"frame {i}: {bytes} bytes");
            }
        }
        Assert.Equal(SceneState.InGame, run.Session.state);
        switch (allowance)
        {
            case Allowance.Nothing:
                Assert.Empty(allocating);
                break;
            case Allowance.Pickups:
                // The autoplayer takes the coins of this stretch, and a pickup allocates (its tweens and effect) in the
                // frames that follow it; a cost of the autoplayer's own would show in every frame.
                Assert.True(allocating.Count < 60, $"{what}: {string.Join(", ", allocating)}");
                break;
            default:
                // A taken node allocates its shrink tween, its timed calls and its effect; a cost of the snake's size
                // (a copy of the node list is 48 KB here) or of the frame would break the bound at once.
                Assert.True(changes >= 30, $"{what}: the count changed in only {changes} frames");
                Assert.True(total <= taken * 1024L, $"{what}: {total} bytes for {taken} nodes taken; {string.Join(", ", allocating)}");
                break;
        }
    }
}
