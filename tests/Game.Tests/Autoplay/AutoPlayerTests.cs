/*
 * Checks the autoplayer from its label arithmetic up to whole games of several levels. Tests that
 * need a game build their own GameRun, install the player on its world before stepping, and then
 * step the host until a condition holds or a step limit runs out. The conditions read the
 * session's state or count "start" and "finish" entries in the analytics log, so a test can tell
 * how many runs have begun or ended. The results are then read from the stored settings, the log
 * or the session.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The autoplayer reads the track as a player does and acts only through the pointer.</summary>
public class AutoPlayerTests
{
    /// <summary>
    /// The gain is the change in node count, not the new count: x2 on 30 nodes makes 60, so 30; ÷2
    /// leaves 15, so -15. Spaces around the label are ignored, and a division by zero or an
    /// unreadable or empty label gives null.
    /// </summary>
    [Theory]
    [InlineData("x2", 30, 30f)]
    [InlineData("÷2", 30, -15f)]
    [InlineData("+10", 30, 10f)]
    [InlineData("-5", 30, -5f)]
    [InlineData(" x3 ", 10, 20f)]
    [InlineData("÷0", 10, null)]
    [InlineData("?", 10, null)]
    [InlineData("", 10, null)]
    public void A_gate_label_reads_as_the_nodes_it_gains(string label, int nodes, float? gain) =>
        Assert.Equal(gain, TrackLookahead.GateValue(label, nodes));

    [Fact]
    public void It_passes_the_wrapped_sources_keys_and_drops_its_pointer()
    {
        var run = new GameRun();
        var player = AutoPlayer.Install(run.World);
        run.Host.Input.Next(InputEvent.KeyPress(Key.F12));
        run.Host.Input.Next(InputEvent.Down(new System.Numerics.Vector2(10, 10)));
        var seen = new List<InputEvent>();

        player.Poll(seen);

        Assert.Contains(InputEvent.KeyPress(Key.F12), seen);
        // The position singles out the press queued above, so pointer events of the player's own
        // elsewhere would not fail this.
        Assert.DoesNotContain(seen, static e => e.Position == new System.Numerics.Vector2(10, 10));
        // Passed once: the next poll has nothing of it left.
        seen.Clear();
        player.Poll(seen);
        Assert.DoesNotContain(InputEvent.KeyPress(Key.F12), seen);
    }

    [Fact]
    public void It_looks_at_a_settled_main_menu_for_a_second_and_a_half_before_it_starts()
    {
        var run = new GameRun();
        AutoPlayer.Install(run.World);
        run.SettleMainMenu();
        var settled = run.World.Time.GameTimeAsDouble;
        run.Host.StepUntil(() => run.Session.state == SceneState.InGame, 60 * 5);
        // The wait is counted from the settled menu, with 0.05 s of slack above the second and a
        // half.
        Assert.InRange(run.World.Time.GameTimeAsDouble - settled, 1.5, 1.55);
    }

    [Fact]
    public void From_a_fresh_start_it_plays_the_first_six_levels_through_the_screens_and_wins_them()
    {
        var run = new GameRun();
        AutoPlayer.Install(run.World);

        run.Host.StepUntil(() => run.Analytics.Events.Count(static e => e.StartsWith("finish", StringComparison.Ordinal)) == 6, 60 * 60 * 6);

        // A lost run logs a "finish" too, so six of them prove nothing alone: level 7 (1 + 6), six
        // wins and no losses do.
        Assert.Equal(7, run.Settings.GetInt("level"));
        Assert.Equal(6, run.Settings.GetInt("win_count"));
        Assert.Equal(0, run.Settings.GetInt("lose_count"));
        Assert.True(run.Settings.GetInt("coin") > 0);
    }

    [Fact]
    public void A_lost_run_it_presses_through_the_fail_screen_and_plays_the_same_level_again()
    {
        var run = new GameRun();
        AutoPlayer.Install(run.World);
        run.Host.StepUntil(() => run.Session.state == SceneState.InGame, 60 * 20);
        // A trap filling the track just ahead: no play survives it.
        var trap = run.World.Instantiate(run.World.Resources.Load<Template>("Prefabs/Track/Trap"),
            run.Session.player!.Transform.Position + new System.Numerics.Vector3(0, 0, 3), System.Numerics.Quaternion.Identity, run.Session.world!.Transform);
        var box = trap.GetComponent<SnakeFlip.Engine.Physics.BoxCollider>()!;
        // Centred on the trap, the wide and tall box blocks floor and ceiling alike, so a flip
        // cannot avoid it.
        box.Center = default;
        box.Size = new System.Numerics.Vector3(30, 200, 1.4f);

        run.Host.StepUntil(() => run.Analytics.Events.Count(static e => e.StartsWith("start", StringComparison.Ordinal)) == 2, 60 * 30);

        Assert.Equal(["start 1", "finish 1 completed=False score=0", "start 1"], run.Analytics.Events);
        Assert.Equal(1, run.Settings.GetInt("lose_count"));
        Assert.Equal(SceneState.InGame, run.Session.state);
    }

    [Fact]
    public void The_track_it_gathers_once_per_level_reads_as_a_fresh_walk_of_the_level_every_frame()
    {
        var run = new GameRun();
        AutoPlayer.Install(run.World);
        var kept = new TrackLookahead();
        var fresh = new TrackLookahead();
        var compared = 0;

        // Three levels, with their gates, coins taken and bend walls destroyed on the way.
        run.Host.StepUntil(() =>
        {
            // The stop condition doubles as a per-step hook; steps without a running level and
            // snake are not compared.
            if (run.Session is { state: SceneState.InGame, world: { } level, movement: { } snake })
            {
                kept.Read(run.World, level, snake.snakeNodes.Count);
                // Forgetting before each read forces a new walk, while the kept one must notice
                // level changes by itself.
                fresh.Forget();
                fresh.Read(run.World, level, snake.snakeNodes.Count);
                for (var lane = 0; lane < 2; lane++)
                {
                    Assert.Equal(fresh.Surfaces(lane), kept.Surfaces(lane));
                }
                Assert.Equal(fresh.Items(), kept.Items());
                compared++;
            }
            return run.Analytics.Events.Count(static e => e.StartsWith("finish", StringComparison.Ordinal)) == 3;
        }, 60 * 60 * 3);

        // Guards against a pass in which hardly any frame reached the comparison.
        Assert.True(compared > 1000, $"{compared} frames compared");
    }
}
