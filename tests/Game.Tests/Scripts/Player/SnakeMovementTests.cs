/*
 * Drives a whole game through simulated frames and checks how input and physics steps move the
 * snake. A test builds a GameRun, brings it to the menu or into a run, feeds presses through the
 * host and steps frames, then reads the session, the body's velocity or the label. Frames and
 * physics steps are counted separately, so a test that depends on a step either fixes the frame
 * length or steps until StepCount changes. In these tests gravityDir goes with isGravityUp: 2 is
 * down and 1 is up.
 */
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The run's input and motion through real frames and real physics: start, flips, drive, gravity and the y band.</summary>
public class SnakeMovementTests
{
    [Fact]
    public void The_press_that_starts_the_run_also_flips_gravity_on_its_release()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var snake = run.Session.movement!;
        var wind = run.World.FindWithTag("WindVfx")!.GetComponent<ParticleSystem>()!;
        run.Host.Press();
        run.Host.Step();
        Assert.Equal(SceneState.InGame, run.Session.state);
        Assert.False(snake.isGravityUp);
        Assert.Equal(2, snake.gravityDir);
        // The press alone only starts the run; the flip waits for this release, which is why
        // gravity was still down above.
        run.Host.Release();
        run.Host.Step();
        Assert.True(snake.isGravityUp);
        Assert.Equal(1, snake.gravityDir);
        // Set from the value before the flip (down), so the wind rises with the snake.
        Assert.Equal(-10f, wind.GravityModifier);

        run.Host.Tap();
        Assert.False(snake.isGravityUp);
        Assert.Equal(2, snake.gravityDir);
        Assert.Equal(10f, wind.GravityModifier);
    }

    [Fact]
    public void A_press_and_its_release_inside_one_frame_on_the_settled_menu_start_the_run_and_flip()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        // Input.Tap only queues both edges, unlike Host.Tap, which steps frames itself, so the one
        // Step below sees press and release together.
        run.Host.Input.Tap();
        run.Host.Step();
        Assert.Equal(SceneState.InGame, run.Session.state);
        Assert.True(run.Session.movement!.isGravityUp);
    }

    /// <summary>
    /// The first case has the right scene state but a menu that has not settled; the other two have
    /// a settled menu but the wrong scene state. Either condition alone must be enough to block the
    /// input.
    /// </summary>
    [Theory]
    [InlineData(SceneState.MainMenu, false)]
    [InlineData(SceneState.WinStage, true)]
    [InlineData(SceneState.DeadStage, true)]
    public void Presses_outside_the_settled_main_menu_start_nothing_and_releases_outside_a_run_flip_nothing(SceneState state, bool settled)
    {
        var run = new GameRun();
        if (settled)
        {
            run.SettleMainMenu();
        }
        else
        {
            run.Host.Step(3);
            Assert.NotEqual(UIState.MainMenu, run.Screens.guiActiveState);
        }
        run.Session.state = state;
        var snake = run.Session.movement!;
        run.Host.Tap();
        Assert.Equal(state, run.Session.state);
        Assert.False(snake.isGravityUp);
        Assert.Equal(2, snake.gravityDir);
        Assert.Empty(run.Analytics.Events);
    }

    [Fact]
    public void A_flip_zeroes_vertical_speed_which_then_grows_by_1_2_per_step_up_to_25()
    {
        var run = new GameRun();
        // One step a frame, so the release frame has its step.
        run.Host.FrameDelta = 0.02;
        run.StartRun();
        var body = run.Session.playerRigidbody!;
        // Away from the track, so nothing but the snake's own gravity acts on the body.
        run.Session.player!.Transform.Position = new Vector3(0, -40, 0);
        run.Host.Step(5);
        // StartRun leaves gravity up, so this press and release turn it back down, and the speeds
        // below are negative.
        run.Host.Press();
        run.Host.Step();
        var start = run.World.Time.StepCount;
        run.Host.Release();
        run.Host.Step();
        Assert.False(run.Session.movement!.isGravityUp);
        // The release is taken before the frame's steps: the flip zeroed the speed, and from the release frame's own
        // step on every step adds 1.2 downwards.
        var steps = run.World.Time.StepCount - start;
        Assert.Equal(1, steps);
        Assert.Equal(-1.2f, body.Velocity.Y, 4);
        while (steps < 30)
        {
            run.Host.Step();
            steps = run.World.Time.StepCount - start;
            // Twenty steps give 24 and the twenty-first would give 25.2, so from there to step 30
            // the cap of 25 holds.
            Assert.Equal(-Math.Min(1.2f * steps, 25f), body.Velocity.Y, 3);
            Assert.Equal(12.5f, body.Velocity.Z, 4);
        }
    }

    /// <summary>
    /// The limits themselves still belong to the band: 100 survives and 100.01 dies.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(100.01f, true)]
    [InlineData(-100f, false)]
    [InlineData(-100.01f, true)]
    public void Leaving_the_band_of_y_from_minus_100_to_100_kills_then_the_fail_screen_and_the_next_level_follow(float y, bool dies)
    {
        var run = new GameRun();
        run.StartRun();
        var player = run.Session.player!;
        player.Transform.Position = new Vector3(0, y, 10);
        var start = run.World.Time.StepCount;
        // A default frame is shorter than a physics step and may hold none, so frames run until
        // exactly the first step has judged the new position.
        while (run.World.Time.StepCount == start)
        {
            run.Host.Step();
        }
        Assert.Equal(dies ? SceneState.DeadStage : SceneState.InGame, run.Session.state);
        if (!dies)
        {
            return;
        }
        run.PressEndButton("LevelFailedSection");
        // The old player can still be in the session for some frames, so the wait asks for a
        // different object, and for 99 nodes to know that the new snake is built.
        run.Host.StepUntil(() => run.Session.player is { } p && p != player && run.Session.movement!.snakeNodes.Count == 99, 600);
        Assert.True(player.IsDestroyed);
        Assert.Equal(SceneState.MainMenu, run.Session.state);
    }

    [Fact]
    public void A_dead_snake_drops_under_the_world_gravity()
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.StepSeconds(0.5);
        var body = run.Session.playerRigidbody!;
        // During a run the snake applies its own gravity, so the engine's must stay off until
        // death.
        Assert.False(body.UseGravity);
        run.Session.Die();
        run.Host.Step(3);
        Assert.True(body.UseGravity);
    }

    [Fact]
    public void The_label_shows_the_number_of_list_entries_after_each_frame()
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.StepSeconds(1);
        var label = run.Session.player!.Transform.Find("NodeCount")!.SceneObject.GetComponent<TextLabel3D>()!;
        Assert.Equal("99", label.Text);
        run.Session.movement!.ExtendSnake(4);
        run.Host.Step();
        // 99 + 4 = 103 after a single frame: the label follows the list and does not wait for the
        // new nodes to finish growing.
        Assert.Equal("103", label.Text);
    }
}
