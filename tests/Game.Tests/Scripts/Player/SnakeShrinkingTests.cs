/*
 * Checks the ways a snake loses nodes and what follows from them: tags, list entries, shrink
 * tweens, the pop and death. Grown supplies a full snake of 99 nodes in rows of three, and a test
 * then calls ShortenSnake, KillNode or KillFrontLineNodes and steps time to points just before and
 * after an expected change. The three differ in when the list changes: ShortenSnake tags nodes at
 * once and drops them later, while the other two drop them at once and destroy the objects after
 * the shrink. animatedNodeCount is a separate figure that must come down once per node.
 */
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Removing nodes: shortening from the back, hazards' single nodes, front rows, the pop and the deaths it causes.</summary>
public class SnakeShrinkingTests
{
    /// <summary>
    /// Tests that expect a death need a snake in a run, as the scene state must go from InGame to
    /// DeadStage; the others can stay on the menu, where the snake does not travel. The count is
    /// asserted here so that no test starts with nodes still growing.
    /// </summary>
    private static (GameRun Run, CharMovement Snake) Grown(bool inGame)
    {
        var run = new GameRun();
        if (inGame)
        {
            run.StartRun();
        }
        else
        {
            run.SettleMainMenu();
        }
        // Every grow tween done.
        run.Host.StepSeconds(1.3);
        var snake = run.Session.movement!;
        Assert.Equal(99, snake.animatedNodeCount);
        return (run, snake);
    }

    [Fact]
    public void Shortening_by_10_shrinks_the_back_entries_one_after_another_and_drops_them_from_the_list_at_1_1_s()
    {
        var (run, snake) = Grown(inGame: false);
        var label = run.Session.player!.Transform.Find("NodeCount")!.SceneObject.GetComponent<TextLabel3D>()!;
        // Entries 89 to 98, copied before the call because the list is sorted and later cut;
        // back[^1] is the very last node and back[0] the tenth from the end.
        var back = snake.snakeNodes.Skip(89).ToList();
        snake.ShortenSnake(10);
        Assert.All(back, static n => Assert.Equal("PassiveNode", n.Tag));
        Assert.All(snake.snakeNodes.Take(89), static n => Assert.Equal("ActiveNode", n.Tag));

        // The last entry starts at once, the tenth from the back 0.09 s later; each takes 0.2 s.
        run.Host.StepSeconds(0.08);
        // At 0.08 s the last node is shrinking, while the tenth from the back, due at 0.09 s, has
        // not begun.
        Assert.True(back[^1].Transform.LocalScale.X < 1f);
        Assert.Equal(1f, back[0].Transform.LocalScale.X);
        // Now at 0.35 s, past the last shrink's end at 0.09 + 0.2 = 0.29 s.
        run.Host.StepSeconds(0.27);
        Assert.All(back, static n => Assert.Equal(Vector3.Zero, n.Transform.LocalScale));
        Assert.Equal(89, snake.animatedNodeCount);

        // Still listed (and counted by the label) until the clean-up 1 + 10 × 0.01 s after the call.
        run.Host.StepSeconds(0.7);
        // The clock stands at 1.05 s here and at 1.15 s after the next wait, on either side of the
        // clean-up at 1.1 s.
        Assert.Equal(99, snake.snakeNodes.Count);
        Assert.Equal("99", label.Text);
        run.Host.StepSeconds(0.1);
        Assert.Equal(89, snake.snakeNodes.Count);
        Assert.Equal("89", label.Text);
        // The objects stay in the level, passive and at scale 0.
        Assert.All(back, n => Assert.False(n.IsDestroyed));
        Assert.All(back, n => Assert.Same(run.Session.world!.Transform, n.Transform.Parent));
    }

    [Fact]
    public void A_second_shortening_passes_over_the_marked_nodes_and_marks_further_ones()
    {
        var (_, snake) = Grown(inGame: false);
        snake.ShortenSnake(5);
        snake.ShortenSnake(5);
        // The first call marks entries 94 to 98; the second must skip those and mark 89 to 93, or
        // only five would be passive.
        Assert.Equal(10, snake.snakeNodes.Count(static n => n.Tag == "PassiveNode"));
        Assert.All(snake.snakeNodes.Skip(89), static n => Assert.Equal("PassiveNode", n.Tag));
    }

    [Fact]
    public void Shortening_sorts_the_list_by_row_keeping_the_order_within_a_row()
    {
        var (_, snake) = Grown(inGame: false);
        // Taking the front row and growing again appends rows 32 and 33 ... and repeats 32's names.
        snake.KillFrontLineNodes(3);
        snake.ExtendSnake(3);
        var before = snake.snakeNodes.ToList();
        // A request for 0 nodes still sorts the list, so the sort can be checked without any node
        // being marked.
        snake.ShortenSnake(0);
        var rows = snake.snakeNodes.Select(static n => SnakeChain.ParseName(n.Name).Row).ToList();
        Assert.Equal(rows.Order(), rows);
        var twins = before.Where(static n => n.Name.StartsWith("32,", StringComparison.Ordinal)).ToList();
        // Row numbers cannot tell the nodes of the repeated row apart, so the objects themselves
        // are compared with their order before the sort.
        Assert.Equal(twins, snake.snakeNodes.Where(static n => n.Name.StartsWith("32,", StringComparison.Ordinal)));
    }

    [Fact]
    public void Shortening_past_the_active_count_kills_0_2_s_plus_0_01_s_per_marked_node_later()
    {
        var (run, snake) = Grown(inGame: true);
        // More is asked for than exists; the delay counts the 99 nodes really marked.
        snake.ShortenSnake(150);
        Assert.All(snake.snakeNodes, static n => Assert.Equal("PassiveNode", n.Tag));
        // 99 marked: death 1.19 s later, not 0.2 + 1.5.
        run.Host.StepSeconds(1.17);
        Assert.Equal(SceneState.InGame, run.Session.state);
        // The two waits reach 1.17 s and 1.21 s, just before and just after the death.
        run.Host.StepSeconds(0.04);
        Assert.Equal(SceneState.DeadStage, run.Session.state);
    }

    [Fact]
    public void Two_hazard_hits_0_05_s_apart_pop_twice_but_start_the_effect_once()
    {
        var (run, snake) = Grown(inGame: false);
        var popped = run.Played.Count(static c => c == "Pop");
        // Both nodes are picked before the first hit, since KillNode takes its node out of the
        // list and moves later indexes down by one.
        var first = snake.snakeNodes[40];
        var second = snake.snakeNodes[60];
        var vfx = snake.PopVfx!;
        snake.KillNode(first);
        Assert.Equal(first.Transform.Position, vfx.Transform.Position);
        Assert.True(vfx.IsPlaying);
        run.Host.StepSeconds(0.05);
        snake.KillNode(second);
        // The effect moves to the node it starts for, so its position shows whether it started:
        // here it must not have moved, although the sound plays again.
        Assert.NotEqual(second.Transform.Position, vfx.Transform.Position);
        Assert.Equal(popped + 2, run.Played.Count(static c => c == "Pop"));
        // The cool-down ends 0.075 s after the first start; the next hit starts the effect again.
        run.Host.StepSeconds(0.03);
        Assert.False(snake.IsPopCoolingDown);
        var third = snake.snakeNodes[70];
        snake.KillNode(third);
        Assert.Equal(third.Transform.Position, vfx.Transform.Position);
    }

    [Fact]
    public void A_hazard_takes_a_node_which_shrinks_and_is_destroyed_and_ignores_passive_nodes()
    {
        var (run, snake) = Grown(inGame: false);
        var node = snake.snakeNodes[10];
        snake.KillNode(node);
        Assert.Equal("PassiveNode", node.Tag);
        Assert.DoesNotContain(node, snake.snakeNodes);
        // The node is passive by now, so a second hit must change nothing: the count stays 98
        // instead of falling to 97.
        snake.KillNode(node);
        Assert.Equal(98, snake.snakeNodes.Count);
        run.Host.StepSeconds(0.25);
        Assert.True(node.IsDestroyed);
        Assert.Equal(98, snake.animatedNodeCount);
    }

    [Fact]
    public void A_node_shrinking_out_of_the_front_row_is_taken_again_by_a_hazard_and_counted_down_once()
    {
        var (run, snake) = Grown(inGame: false);
        var node = snake.snakeNodes[0];
        // Row 0 holds three nodes, so asking for five takes three.
        Assert.Equal(3, snake.KillFrontLineNodes(5));
        // Taken from the front row but still tagged active while it shrinks.
        Assert.Equal("ActiveNode", node.Tag);
        run.Host.StepSeconds(0.1);
        var half = node.Transform.LocalScale.X;
        Assert.InRange(half, 0.01f, 0.99f);
        snake.KillNode(node);
        Assert.Equal("PassiveNode", node.Tag);
        // This is 0.25 s after the first shrink began but only 0.15 s after the second, which ends
        // at 0.3 s. A node destroyed by now would mean that the first tween was still running.
        run.Host.StepSeconds(0.15);
        // The first shrink was stopped: a fresh 0.2 s from where it was.
        Assert.False(node.IsDestroyed);
        run.Host.StepSeconds(0.1);
        Assert.True(node.IsDestroyed);
        // 99 - 3 = 96. Counting the node for both of its shrinks would give 95.
        Assert.Equal(96, snake.animatedNodeCount);
    }

    /// <summary>
    /// Zero and negative limits take nothing, and a limit above three stops at the row's end
    /// instead of going on into row 1. The pop plays even when no node is taken.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 3)]
    public void The_front_row_gives_up_at_most_its_own_active_nodes_and_always_pops(int max, int taken)
    {
        var (run, snake) = Grown(inGame: false);
        var pops = run.Played.Count(static c => c == "Pop");
        Assert.Equal(taken, snake.KillFrontLineNodes(max));
        Assert.Equal(99 - taken, snake.snakeNodes.Count);
        Assert.Equal(pops + 1, run.Played.Count(static c => c == "Pop"));
        Assert.All(snake.snakeNodes.Take(3 - taken), static n => Assert.StartsWith("0,", n.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void The_front_row_passes_over_its_node_marked_passive_and_destroys_the_ones_it_takes()
    {
        var (run, snake) = Grown(inGame: false);
        // Shortening by 97 marks every row down to the last of row 0's three.
        snake.ShortenSnake(97);
        var front = snake.snakeNodes.Take(3).ToList();
        Assert.Equal(["ActiveNode", "ActiveNode", "PassiveNode"], front.Select(static n => n.Tag));

        // The passive third node is neither taken nor counted, so a limit of 3 yields 2.
        Assert.Equal(2, snake.KillFrontLineNodes(3));

        // With the two active nodes gone from the list, the passive one moves up to index 0. It is
        // not destroyed, because shortening leaves its objects in the level.
        Assert.Equal(front[2], snake.snakeNodes[0]);
        run.Host.StepSeconds(0.25);
        Assert.Equal([true, true, false], front.Select(static n => n.IsDestroyed));
    }

    [Fact]
    public void Removals_that_leave_no_active_node_kill_at_once()
    {
        var (run, snake) = Grown(inGame: true);
        // Whole rows go one at a time until the last three nodes are left, and the next call
        // leaves a single active one.
        while (snake.snakeNodes.Count > 3)
        {
            snake.KillFrontLineNodes(3);
        }
        snake.KillFrontLineNodes(2);
        Assert.Equal(SceneState.InGame, run.Session.state);
        snake.KillNode(snake.snakeNodes[0]);
        // No frame is stepped before this check: death here comes inside the call, unlike the
        // delayed death after ShortenSnake. The last call then finds an empty list and returns 0.
        Assert.Equal(SceneState.DeadStage, run.Session.state);
        Assert.Equal(0, snake.KillFrontLineNodes(3));
    }

    /// <summary>
    /// The node is 6 behind and the step is distance × frame time × 10. At 1/60 s that is 6 / 6 =
    /// 1, so the player goes from 40 to 39, or from -13 to -14.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(40f, true)]
    [InlineData(-13f, true)]
    public void The_pull_towards_a_far_front_node_is_a_tenth_of_the_way_per_tenth_of_a_second_of_the_frame(float playerZ, bool inStep)
    {
        var (run, snake) = Grown(inGame: false);
        var player = run.Session.player!.Transform;
        player.Position = player.Position with { Z = playerZ };
        var front = snake.snakeNodes[0].Transform;
        front.Position = front.Position with { Z = playerZ - 6 };
        var frame = 0f;
        void Kill()
        {
            frame = run.World.Time.FrameDelta;
            // Index 3 is the first node of row 1, so the front node placed above stays at the
            // front.
            snake.KillNode(snake.snakeNodes[3]);
        }
        if (inStep)
        {
            // A hazard's contact: inside the physics step, whose own length is not the frame's.
            var probe = run.World.CreateObject("Probe").AddComponent<StepProbe>();
            probe.Step = () =>
            {
                // Cleared first so that it runs in one step only; the wait below also uses the
                // null as its sign that the kill happened.
                probe.Step = null;
                Kill();
            };
            run.Host.StepUntil(() => probe.Step is null, 10);
        }
        else
        {
            Kill();
        }
        // Even inside the physics step the value read must be the frame's 1/60 s.
        Assert.Equal(1 / 60f, frame, 5);
        Assert.Equal(playerZ - (6 * frame * 10), player.Position.Z, 4);
    }


    [Theory]
    [InlineData(-2.4f, false)]
    [InlineData(-2.5f, true)]
    public void A_front_node_left_more_than_2_4_away_pulls_the_player_one_step_towards_it(float frontZ, bool moves)
    {
        var (run, snake) = Grown(inGame: false);
        var player = run.Session.player!.Transform;
        // With the player at 0, frontZ is also the signed distance to the front node.
        Assert.Equal(0f, player.Position.Z);
        // The hazard takes a node of row 1; row 0 is the front, placed as the test needs.
        var front = snake.snakeNodes[0].Transform;
        front.Position = new Vector3(front.Position.X, front.Position.Y, frontZ);
        snake.KillNode(snake.snakeNodes[3]);
        // Frame time × 10 is 1/6 at 60 frames per second, so -2.5 moves the player to about
        // -0.417; at exactly 2.4 away it stays put.
        var expected = moves ? frontZ / 6f : 0f;
        Assert.Equal(expected, player.Position.Z, 5);
    }
}
