/*
 * Plays the controls hints one at a time and samples the finger, ring and text at chosen moments
 * of their animations. HintGone first lets the menu's own hint finish and close, so that no
 * leftover tween moves the same objects. A test then notes the time, calls InitControlsSection and
 * uses Ui.StepTo with offsets from that time. KillControlsSection has to hide the section again,
 * and for the hold hint also to end its named tweens.
 */
using System.Numerics;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game.Tests;

/// <summary>The four kinds of controls hint, shown on their own after the game's hint has been taken down.</summary>
public class ControlsHintTests
{
    private const string Hint = "SafeArea/ControllerSection";

    /// <summary>A game in its run, the main menu's hint gone; returns the game and the finger's authored local position.</summary>
    private static (GameRun Run, Vector3 Authored) HintGone()
    {
        var run = new GameRun();
        // Read before any frame is stepped, while no animation has moved the finger yet.
        var authored = Ui.Find(run, $"{Hint}/Finger").Transform.LocalPosition;
        // The menu's own intro is over (its finger fades in until 1.25 s), so nothing of it runs on.
        run.SettleMainMenu();
        run.Host.StepSeconds(1);
        run.StartRun();
        run.Host.StepSeconds(0.5);
        Assert.False(Ui.Active(run, Hint));
        return (run, authored);
    }

    [Fact]
    public void Hold_to_play_presses_and_lifts_the_finger_over_a_growing_ring_every_3_125_seconds()
    {
        var (run, authored) = HintGone();
        var finger = Ui.Find(run, $"{Hint}/Finger").Transform;
        // Taken just before the hint starts, so the offsets below are times on the hint's own
        // timeline and frame rounding does not add up from wait to wait.
        var at = Ui.Now(run);
        run.Screens.InitControlsSection(ControllerType.HoldToPlay);
        Assert.Equal("DRAG TO MOVE", Ui.Text(run, $"{Hint}/Text"));
        // The hint sets only X and keeps the authored Y and Z.
        Assert.Equal(new Vector3(35, authored.Y, authored.Z), finger.LocalPosition);

        Ui.StepTo(run, at, 0.5);
        Assert.Equal(authored.Y, finger.LocalPosition.Y, 2);
        Assert.Equal(1, Ui.Alpha(run, $"{Hint}/Finger"));
        Ui.StepTo(run, at, 1.0);
        Assert.Equal(-60, finger.LocalPosition.Y, 1);
        Assert.Equal(1.15f, finger.LocalScale.X, 2);
        Ui.StepTo(run, at, 2.0);
        Assert.Equal(0.75f, Ui.Alpha(run, $"{Hint}/Area"), 2);
        Assert.Equal(1f, Ui.Scale(run, $"{Hint}/Area"), 2);
        // The finger is still down at 2.35 s; by 2.875 s it has risen to -40 and grown from 1.15
        // to 1.25.
        Ui.StepTo(run, at, 2.35);
        Assert.Equal(-60, finger.LocalPosition.Y, 1);
        Ui.StepTo(run, at, 2.875);
        Assert.Equal(-40, finger.LocalPosition.Y, 1);
        Assert.Equal(1.25f, finger.LocalScale.X, 2);
        Ui.StepTo(run, at, 3.1);
        // One second into the second round the finger is pressed again, as it was at 1.0 s, which
        // shows the 3.125 s loop.
        Ui.StepTo(run, at, 3.125 + 1.0);
        Assert.Equal(-60, finger.LocalPosition.Y, 1);

        run.Screens.KillControlsSection(ControllerType.HoldToPlay);
        run.Host.StepSeconds(0.3);
        Assert.False(Ui.Active(run, Hint));
        Assert.False(run.World.Tweens().IsPlaying("HoldToPlayAnimSeq"));
        Assert.False(run.World.Tweens().IsPlaying("TextAnimFade"));
    }

    [Fact]
    public void Four_ways_traces_a_figure_eight_that_ends_where_it_starts()
    {
        var (run, _) = HintGone();
        var finger = Ui.Find(run, $"{Hint}/Finger").Transform;
        var at = Ui.Now(run);
        run.Screens.InitControlsSection(ControllerType.DragFourWays);
        Assert.Equal(new Vector2(140, -90), new Vector2(finger.LocalPosition.X, finger.LocalPosition.Y));
        Assert.Equal(1.25f, finger.LocalScale.X);
        Ui.StepTo(run, at, 0.5);
        Assert.Equal(1, Ui.Alpha(run, $"{Hint}/Infinity"));
        var visited = new List<Vector2>();
        // The path is recorded frame by frame up to just before its end at 2 s.
        while (Ui.Now(run) < at + 1.99)
        {
            run.Host.Step();
            visited.Add(new Vector2(finger.LocalPosition.X, finger.LocalPosition.Y));
        }
        foreach (var corner in new Vector2[] { new(-50, -40), new(185, -40), new(-10, 5) })
        {
            // Frames seldom land exactly on a corner, so the nearest recorded point may be up to 8
            // units off.
            Assert.True(visited.Min(v => Vector2.Distance(v, corner)) < 8, $"the path passes {corner}");
        }
        Ui.StepTo(run, at, 2.0);
        Assert.True(Vector2.Distance(new Vector2(140, -90), new Vector2(finger.LocalPosition.X, finger.LocalPosition.Y)) < 8);
    }

    [Fact]
    public void Tap_to_start_only_shows_the_section_and_an_unknown_kind_is_refused()
    {
        var (run, _) = HintGone();
        run.Screens.InitControlsSection(ControllerType.TapToStart);
        run.Host.StepSeconds(1);
        Assert.True(Ui.Active(run, Hint));
        // After a full second the finger is still invisible, so this kind runs no finger
        // animation.
        Assert.Equal(0, Ui.Alpha(run, $"{Hint}/Finger"));
        run.Screens.KillControlsSection(ControllerType.TapToStart);
        run.Host.StepSeconds(0.3);
        Assert.False(Ui.Active(run, Hint));

        // A cast lets an enum hold any number, so 9 compiles and must be rejected by the method
        // itself.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => run.Screens.InitControlsSection((ControllerType)9));
        Assert.Equal("cType", e.ParamName);
    }
}
