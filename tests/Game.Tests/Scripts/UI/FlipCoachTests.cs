using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The first runs' "Release to flip!" prompt: when it shows, how long it stays, and when it never shows.</summary>
public class FlipCoachTests
{
    // Level 1's first gap opens in the ceiling at z 165; the prompt shows FlipCoach.Lead before it.
    private const float ShowsAt = 165 - FlipCoach.Lead;

    public static TheoryData<string, int, bool, double[], bool> Runs() => new()
    {
        // case, levels won, whether the start press is held, taps after the start (game seconds), whether the prompt
        // shows before the snake's lane ends
        { "a fresh record that only tapped to start", 0, false, [], true },
        { "a fresh record whose player flipped on their own", 0, false, [2.0, 3.5], false },
        { "a record that has won a level", 1, false, [], false },
        // Still on the floor, whose first gap opens at z 230: nothing before the ceiling's gap.
        { "a fresh record holding the start press", 0, true, [], false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_prompt_shows_before_the_first_gap_only_to_a_player_who_has_not_flipped_or_won(string name, int won, bool held, double[] taps, bool shows)
    {
        var settings = new MemorySettings();
        settings.SetInt(PlayerPreferences.WIN_COUNT, won);
        var run = new GameRun(settings);
        run.SettleMainMenu();
        run.Host.Press();
        run.Host.Step();
        if (!held)
        {
            run.Host.Release();
            run.Host.Step();
        }
        Assert.Equal(SceneState.InGame, run.Session.state);
        var start = run.World.Time.GameTimeAsDouble;
        foreach (var t in taps)
        {
            run.Host.PressAt(start + t);
            run.Host.ReleaseAt(start + t + 0.1);
        }
        var coach = run.World.FindFirst<FlipCoach>()!;
        var snake = run.Session.movement!;
        var seen = false;
        run.Host.StepUntil(() =>
        {
            seen |= coach.IsShowing;
            return snake.Transform.Position.Z > ShowsAt + 5;
        }, 1200);
        Assert.Equal(SceneState.InGame, run.Session.state);
        Assert.True(seen == shows, name);
        Assert.Equal(shows ? 1f : 0f, Ui.Alpha(run, "CoachPrompt"));
    }

    [Fact]
    public void A_snake_kept_on_the_floor_is_coached_before_the_floors_gap()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        run.Host.Press();
        var coach = run.World.FindFirst<FlipCoach>()!;
        var snake = run.Session.movement!;
        run.Host.StepUntil(() => coach.IsShowing, 2400);
        Assert.False(snake.isGravityUp);
        Assert.InRange(snake.Transform.Position.Z, 230 - FlipCoach.Lead, 231 - FlipCoach.Lead);
        // Letting go of the start press is the flip it asks for.
        run.Host.Release();
        run.Host.Step();
        Assert.False(coach.IsShowing);
    }

    [Fact]
    public void The_prompt_stays_until_the_player_flips_and_then_goes_for_the_run()
    {
        var run = new GameRun();
        run.StartRun();
        var coach = run.World.FindFirst<FlipCoach>()!;
        var snake = run.Session.movement!;
        run.Host.StepUntil(() => coach.IsShowing, 1200);
        Assert.InRange(snake.Transform.Position.Z, ShowsAt, ShowsAt + 1);
        Assert.Equal("Release to flip!", Ui.Text(run, "CoachPrompt"));

        // A second without a flip: still up, fully shown.
        run.Host.Step(60);
        Assert.True(coach.IsShowing);
        Assert.Equal(1f, Ui.Alpha(run, "CoachPrompt"));

        run.Host.Tap();
        Assert.False(coach.IsShowing);
        run.Host.Step(30);
        Assert.Equal(0f, Ui.Alpha(run, "CoachPrompt"));

        // Back on the ceiling, nothing brings it back this run.
        run.Host.Tap();
        run.Host.Step(30);
        Assert.False(coach.IsShowing);
        Assert.Equal(0f, Ui.Alpha(run, "CoachPrompt"));
    }
}
