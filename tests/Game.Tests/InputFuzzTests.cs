using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// Random presses, releases and keys from a fixed seed through menus, runs and end screens: nothing throws, the
/// session and the screens never disagree for longer than a transition takes, and a press always does something
/// once the game has been left alone for a few seconds.
/// </summary>
public class InputFuzzTests
{
    private const int Frames = 50_000;

    // The longest the session and the screens may disagree: the screens follow the session after their fades.
    private const int TransitionFrames = 60;

    // How long the game is left alone before a press must do something.
    private const int IdleFrames = 60 * 4;

    private static readonly Key[] Keys = [Key.G, Key.H, Key.Space, Key.Enter, Key.Escape, Key.F5, Key.F11, Key.F12];

    [Theory]
    [InlineData(false, 20261224)]
    [InlineData(true, 20261225)]
    public void Random_input_for_50000_frames_keeps_session_and_screens_consistent_and_the_game_answering(bool debugKeys, int seed)
    {
        var run = new GameRun(boot: false);
        run.World.Services.Set(new GameOptions { DebugKeys = debugKeys });
        GameBoot.Start(run.World);
        var random = new Random(seed);
        var input = run.Host.Input;
        var size = new Vector2(run.World.Screen.WindowWidth, run.World.Screen.WindowHeight);
        var held = false;
        var inGameOnMenu = 0;
        var hudWithNoRun = 0;
        var probes = 0;

        for (var frame = 1; frame <= Frames; frame++)
        {
            var roll = random.NextDouble();
            if (roll < 0.04)
            {
                var at = random.NextDouble() < 0.5 && EndButton(run) is { } button ? button : new Vector2(random.NextSingle() * size.X, random.NextSingle() * size.Y);
                input.Next(held ? InputEvent.Up(at) : InputEvent.Down(at));
                held = !held;
            }
            else if (roll < 0.05)
            {
                var key = Keys[random.Next(Keys.Length)];
                input.Next(InputEvent.KeyPress(key));
                input.Next(InputEvent.KeyRelease(key));
            }
            run.Host.Step();

            var session = run.Session.state;
            var screens = run.Screens.guiActiveState;
            // While Esc has the run paused (or asks before quitting) nothing moves: those frames do not count.
            var paused = run.World.IsPaused ? 0 : 1;
            inGameOnMenu = session == SceneState.InGame && screens == UIState.MainMenu ? inGameOnMenu + paused : 0;
            hudWithNoRun = screens == UIState.InGame && session == SceneState.MainMenu ? hudWithNoRun + paused : 0;
            Assert.True(inGameOnMenu <= TransitionFrames, $"frame {frame}: the session runs while the screens sit on the main menu");
            Assert.True(hudWithNoRun <= TransitionFrames, $"frame {frame}: the screens sit on the HUD while the session is on the main menu");

            if (frame % 2500 == 0)
            {
                if (held)
                {
                    input.Next(InputEvent.Up(size / 2));
                    held = false;
                    run.Host.Step();
                }
                frame += LeftAlone(run, frame);
                probes++;
            }
        }

        Assert.Equal(0, run.World.Faults.Count);
        Assert.Equal(Frames / 2500, probes);
        // The input reached every screen: many runs started and many sessions ended from their end screens.
        Assert.True(run.Analytics.Events.Count(static e => e.StartsWith("finish", StringComparison.Ordinal)) >= 8, $"{run.Analytics.Events.Count} events: {string.Join(", ", run.Analytics.Events.TakeLast(4))}");
    }

    /// <summary>Leaves the game alone until a press has something to do, then checks that it does it; returns the frames used.</summary>
    private static int LeftAlone(GameRun run, int frame)
    {
        var used = 0;
        // A pause card or the question before quitting waits for the player; take it down first.
        run.World.FindFirst<PauseCard>()!.Resume();
        while (used < IdleFrames && !Answerable(run))
        {
            run.Host.Step();
            used++;
        }
        var s = run.Session;
        var state = (s.state, run.Screens.guiActiveState);
        Assert.True(Answerable(run), $"frame {frame}: after {IdleFrames / 60} s alone the game sits in {state}, where no press does anything");
        if (s.state == SceneState.InGame)
        {
            var up = s.movement!.isGravityUp;
            run.Host.Tap();
            // A snake that meets a trap in those two frames has nothing left to flip.
            Assert.True(up != s.movement.isGravityUp || s.state == SceneState.DeadStage, $"frame {frame}: a tap in a run did not flip the snake");
            return used + 2;
        }
        if (s.state == SceneState.MainMenu)
        {
            run.Host.Tap(new Vector2(run.World.Screen.WindowWidth / 2f, run.World.Screen.WindowHeight * 0.3f));
            Assert.Equal(SceneState.InGame, s.state);
            return used + 2;
        }
        run.Host.Tap(EndButton(run));
        Assert.Equal(SceneState.MainMenu, s.state);
        return used + 2;
    }

    // A press has an effect: a run to flip, a settled main menu to start from, or a settled end screen's button.
    private static bool Answerable(GameRun run)
    {
        var s = run.Session;
        var ui = run.Screens.guiActiveState;
        return (s.state == SceneState.InGame && ui == UIState.InGame)
            || (s.state == SceneState.MainMenu && ui == UIState.MainMenu && s.world is not null)
            || (s.state is SceneState.WinStage or SceneState.DeadStage && ui is UIState.SuccessLevel or UIState.FailLevel && EndButton(run) is not null);
    }

    // The centre of the showing end screen's normal or rewarded button, if one is up.
    private static Vector2? EndButton(GameRun run)
    {
        var section = run.Screens.guiActiveState switch
        {
            UIState.SuccessLevel => "LevelSuccessSection",
            UIState.FailLevel => "LevelFailedSection",
            _ => null,
        };
        if (section is null)
        {
            return null;
        }
        foreach (var name in new[] { "ButtonRewarded", "ButtonNormal" })
        {
            if (run.Screens.Transform.Find(section)?.Find(name)?.SceneObject is { ActiveInHierarchy: true } b
                && UILayout.ScreenRect(b) is { Width: > 1, Height: > 1 } r)
            {
                return r.Center;
            }
        }
        return null;
    }
}
