using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game.Tests;

public class CameraFollowTests
{
    // Where the scene authors the rig: 6 to the side of the track, at a height of 8.
    private const float RigX = 6;
    private const float RigY = 8f;
    // The run's view: 9 behind and 1.5 above the rig.
    private static readonly Vector3 RunOffset = new(0, 1.5f, -9);

    [Fact]
    public void Setup_places_the_rig_at_the_player_z_keeping_its_x_and_y()
    {
        var run = new GameRun();
        run.Host.Step();
        var rig = run.Session.mainVCAM!.Transform;
        Assert.Equal(new Vector3(RigX, RigY, 0), rig.Position);
    }

    [Fact]
    public void In_game_the_rig_closes_a_sixth_of_the_way_per_frame_and_the_main_camera_takes_its_pose()
    {
        var run = new GameRun();
        run.StartRun();
        var rig = run.Session.mainVCAM!.Transform;
        var player = run.Session.player!.Transform;
        player.Position = new Vector3(0, 8, 30);
        var before = rig.Position;
        run.Host.Step();
        // Target z is 3.5 behind where the player ended the frame; x heads for the authored x + one unit per 25 grown nodes; y keeps.
        var extra = run.Session.movement!.animatedNodeCount / 25f;
        Assert.Equal(before.Z + ((player.Position.Z - 3.5f - before.Z) / 6), rig.Position.Z, 4);
        Assert.Equal(before.X + ((RigX + extra - before.X) / 6), rig.Position.X, 4);
        Assert.Equal(before.Y, rig.Position.Y, 4);
        // The view stands at the rig's authored offset and aims ahead of the player at a fixed height.
        var vcam = run.Session.mainVCAM!;
        var cam = Camera.Main(run.World)!.Transform;
        Assert.Equal(rig.Position + vcam.Offset, cam.Position);
        var aim = new Vector3(player.Position.X, 0, player.Position.Z) + vcam.LookOffset - cam.Position;
        Assert.Equal(Vector3.Normalize(aim), Vector3.Transform(Vector3.UnitZ, cam.Rotation), new VectorNear(1e-4f));
    }

    [Fact]
    public void The_rig_never_moves_back_and_stands_still_outside_a_run()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var rig = run.Session.mainVCAM!.Transform;
        var player = run.Session.player!.Transform;
        player.Position = new Vector3(0, 8, 50);
        run.Host.Step(5);
        Assert.Equal(0, rig.Position.Z);

        // The run starts at the press (the body is not driven yet in that frame's step): the rig moves at once.
        run.Host.Press();
        run.Host.Step();
        Assert.Equal(46.5f / 6, rig.Position.Z, 4);
        // Then it moves only in frames in which the player advanced.
        run.Host.Release();
        run.Host.Step();
        var reached = rig.Position.Z;
        player.Position = new Vector3(0, 8, 20);
        run.Host.Step(10);
        Assert.Equal(reached, rig.Position.Z);

        player.Position = new Vector3(0, 8, 80);
        run.Session.Die();
        run.Host.Step(10);
        Assert.Equal(reached, rig.Position.Z);
    }

    [Fact]
    public void The_first_frame_of_each_new_level_moves_the_rig_even_behind_its_last_target()
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.StepSeconds(2);
        run.Session.Die();
        run.PressEndButton("LevelFailedSection");
        run.Host.StepUntil(() => run.Session.movement is { } m && m.snakeNodes.Count == 99 && run.Screens.guiActiveState == UIState.MainMenu, 600);
        var rig = run.Session.mainVCAM!.Transform;
        // Set up again at the new player's z (0), far behind the last run's target.
        Assert.Equal(0f, rig.Position.Z);
        run.StartRun();
        Assert.True(rig.Position.Z < 0);
    }

    [Fact]
    public void The_menu_frames_the_whole_snake_and_its_count_and_the_run_glides_to_its_own_view()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var camera = Camera.Main(run.World)!;
        var player = run.Session.player!.Transform;
        var screen = run.World.Screen;
        // Every corner of every cube, the head's and the count's: in front of the camera and inside the portrait frame.
        var points = run.Session.movement!.snakeNodes.Select(static n => n.Transform.Position).Append(player.Position).Append(player.Find("NodeCount")!.Position);
        foreach (var p in points)
        {
            for (var corner = 0; corner < 8; corner++)
            {
                var c = p + new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var at = camera.WorldToScreenPoint(c);
                Assert.True(at.Z > camera.NearClip && at.X > 0 && at.X < screen.Width && at.Y > 0 && at.Y < screen.Height, $"{c} is drawn at {at}");
            }
        }
        var vcam = run.Session.mainVCAM!;
        var menuOffset = vcam.Offset;
        Assert.NotEqual(RunOffset, menuOffset);

        // The start glides: no frame jumps more than a few percent of the way; then the run's own view holds.
        run.StartRun();
        var last = menuOffset;
        for (var i = 0; i < 60; i++)
        {
            run.Host.Step();
            Assert.True(Vector3.Distance(last, vcam.Offset) < 0.05f * Vector3.Distance(menuOffset, RunOffset), $"frame {i}: {last} to {vcam.Offset}");
            last = vcam.Offset;
        }
        Assert.Equal(RunOffset, vcam.Offset);
        Assert.Equal(vcam.Transform.Position + RunOffset, camera.Transform.Position);

        // And the next menu is framed as the first.
        run.Session.Die();
        run.PressEndButton("LevelFailedSection");
        run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.MainMenu && run.Session.movement is { } m && m.snakeNodes.Count == 99, 600);
        run.Host.StepSeconds(1);
        Assert.Equal(menuOffset, vcam.Offset);
    }

    // One unit per 25 nodes up to 30 units (750 nodes), then 7 more per natural-log step, at most 60: every snake of the
    // table stands farther out than the one before, up to the cap.
    [Theory]
    [InlineData(1, 4f)]
    [InlineData(10, 32.014f)]
    [InlineData(100, 48.131f)]
    [InlineData(500, 59.397f)]
    [InlineData(600, 60f)]
    public void The_rig_heads_aside_one_unit_per_25_grown_nodes_then_by_steps_up_to_the_cap(int hundreds, float extra)
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var snake = run.Session.movement!;
        snake.ExtendSnake((hundreds * 100) - 99);
        // Every node fully grown at once: the count the camera reads is the node count.
        foreach (var node in snake.snakeNodes)
        {
            run.World.Tweens().Complete(node.Transform);
        }
        Assert.Equal(hundreds * 100, snake.animatedNodeCount);
        run.StartRun();
        var rig = run.Session.mainVCAM!.Transform;
        for (var i = 0; i < 120; i++)
        {
            run.Host.Step();
        }
        Assert.Equal(RigX + extra, rig.Position.X, 2);
    }

    [Fact]
    public void The_drawn_camera_follows_the_drawn_player_evenly_while_the_rig_itself_stays_as_simulated()
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.StepSeconds(1);
        var list = new DrawList { Smooth = true };
        var camera = Camera.Main(run.World)!;
        var rig = run.Session.mainVCAM!.Transform;
        var drawn = new List<float>();
        var simulated = new List<float>();
        var player = run.Session.player!.Transform;
        var smoothing = MotionSmoothing.Of(run.World);
        var gaps = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            run.Host.Step();
            list.Build(run.World, camera);
            drawn.Add(list.ViewPosition.Z);
            simulated.Add(rig.Position.Z);
            gaps.Add(smoothing.DrawPoint(player, player.Position, run.World.Time.StepCount, run.World.Time.StepFraction).Z - list.ViewPosition.Z);
            // Nothing simulated moves with the drawing: the main camera still stands on the rig.
            Assert.Equal(rig.Position + run.Session.mainVCAM!.Offset, camera.Transform.Position);
        }
        static float Spread(List<float> z)
        {
            var steps = z.Zip(z.Skip(1), static (a, b) => b - a).ToList();
            return (steps.Max() - steps.Min()) / steps.Average();
        }
        // Steps come at 50 Hz, frames at 60: the simulated rig closes on a target that stands still one frame in six.
        Assert.True(Spread(simulated) > 0.1f, $"simulated spread {Spread(simulated)}");
        Assert.True(Spread(drawn) < 0.02f, $"drawn spread {Spread(drawn)}");
        // And the drawn player keeps its distance ahead of the drawn camera.
        Assert.True(gaps.Max() - gaps.Min() < 0.01f, $"gap from {gaps.Min()} to {gaps.Max()}");
    }
}
