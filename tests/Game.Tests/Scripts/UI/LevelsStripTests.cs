/*
 * Checks the main menu's level strip and control hint against a stored level, then through leaving
 * the menu and coming back to it. A test stores the level before the game boots, settles the menu,
 * and reads sprites, scales, alphas and angles at chosen moments. The take-down tests matter most
 * for timing: animations may still be running when the menu goes, and they must end in a state
 * from which the next menu can start afresh. The last test checks the block-of-five arithmetic on
 * its own, without a running game.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The main menu's levels strip and controls hint: the block of the stored level, and the take-down timeline.</summary>
public class LevelsStripTests
{
    private const string Strip = "SafeArea/LevelsSection";
    private const string Hint = "SafeArea/ControllerSection";

    /// <summary>
    /// The level has to be in the settings before GameRun is constructed, because the constructor
    /// boots the game here.
    /// </summary>
    private static GameRun MainMenuAt(int level)
    {
        var settings = new MemorySettings();
        settings.SetInt("level", level);
        var run = new GameRun(settings);
        run.SettleMainMenu();
        return run;
    }

    // Boxes as C (completed), X (current), N (next); keys shown on which boxes; slider value; skull pulsing.
    [Theory]
    [InlineData(1, "1 2 3 4 5", "XNNNN", "2 4", 0, false)]
    [InlineData(4, "1 2 3 4 5", "CCCXN", "4", 60, false)]
    [InlineData(5, "1 2 3 4 5", "CCCCX", "", 80, true)]
    [InlineData(6, "6 7 8 9 10", "XNNNN", "2 4", 0, false)]
    [InlineData(10, "6 7 8 9 10", "CCCCX", "", 80, true)]
    public void The_strip_shows_the_block_of_the_stored_level(int level, string numbers, string kinds, string keys, float slider, bool skullPulses)
    {
        var run = MainMenuAt(level);
        run.Host.StepSeconds(0.5);
        var sprites = new Dictionary<char, string> { ['C'] = "Canvas/levelCompleted", ['X'] = "Canvas/levelCurrent", ['N'] = "Canvas/levelNext" };
        var shownKeys = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        for (var i = 1; i <= 5; i++)
        {
            var box = $"{Strip}/LevelBox{i}";
            Assert.Equal(numbers.Split(' ')[i - 1], Ui.Text(run, box));
            Assert.Equal(sprites[kinds[i - 1]], Ui.Find(run, box).GetComponent<UIImage>()!.Sprite!.Name);
            var scale = Ui.Scale(run, box);
            switch (kinds[i - 1])
            {
                case 'C':
                    Assert.Equal(0.85f, scale, 4);
                    break;
                case 'X':
                    // The current box is animated, so its scale is checked as a range above 1,
                    // unlike the fixed scales of the other kinds.
                    Assert.InRange(scale, 1.01f, 1.15f);
                    break;
                default:
                    Assert.Equal(1f, scale, 4);
                    break;
            }
            // The fifth box carries the skull instead of a key, so there is no key icon to look up
            // for it.
            if (i < 5)
            {
                Assert.Equal(shownKeys.Contains(i) ? 1 : 0, Ui.Alpha(run, $"{Strip}/Level{i}KeyIcon"));
            }
        }
        Assert.Equal(slider, Ui.Find(run, $"{Strip}/LevelProgress").GetComponent<Slider>()!.Value);
        Assert.Equal(1, Ui.Alpha(run, $"{Strip}/Level5SkullIcon"));
        // A pulsing skull is caught below full size at this moment; one at rest stays at 1. Only
        // the last level of a block, such as 5 or 10, makes it pulse.
        Assert.Equal(skullPulses, Ui.Scale(run, $"{Strip}/Level5SkullIcon") < 0.99f);
    }

    [Fact]
    public void Taking_the_menu_down_switches_the_hint_off_at_the_skull_fade_and_rewinds_finger_and_shine()
    {
        var settings = new MemorySettings();
        // Level 5 is the one whose skull pulses, so finding its scale back at 1 later shows that
        // the pulse was really reset.
        settings.SetInt("level", 5);
        var run = new GameRun(settings);
        var finger = Ui.Find(run, "SafeArea/ControllerSection/Finger").Transform;
        // Read before the menu settles, while the finger has not yet begun to slide.
        var authoredX = finger.LocalPosition.X;
        run.SettleMainMenu();
        run.Host.StepSeconds(1.7);
        // Makes sure finger and shine have both moved, as otherwise the rewind checks below would
        // pass without any rewind.
        Assert.NotEqual(authoredX, finger.LocalPosition.X);
        Assert.NotEqual(0, Ui.Find(run, $"{Strip}/ShineEffect").Transform.LocalEulerAngles.Z);

        var at = Ui.Now(run);
        run.Session.StartGame();
        Ui.StepTo(run, at, 0.14);
        Assert.False(Ui.Active(run, "SafeArea/ControllerSection"));
        Assert.False(Ui.Active(run, Strip));
        Assert.Equal(1, Ui.Scale(run, $"{Strip}/Level5SkullIcon"), 4);
        Assert.Equal(0, Ui.Find(run, $"{Strip}/ShineEffect").Transform.LocalEulerAngles.Z, 3);
        // The finger's fade runs on while its section is off, and its end rewinds the slide.
        Assert.InRange(Ui.Alpha(run, "SafeArea/ControllerSection/Finger"), 0.01f, 0.99f);
        Ui.StepTo(run, at, 0.27);
        Assert.Equal(authoredX, finger.LocalPosition.X, 3);
        Assert.Equal(0, Ui.Alpha(run, "SafeArea/ControllerSection/Finger"));
        // A further second shows that no leftover slide moves the finger again.
        run.Host.StepSeconds(1);
        Assert.Equal(authoredX, finger.LocalPosition.X, 3);
    }

    [Fact]
    public void A_run_started_while_the_hint_fades_in_leaves_it_faded_out_for_the_next_menu()
    {
        var run = MainMenuAt(1);
        // Settled at 0.5 s: the arrow is still fading in and the finger has not begun (it would end at 1.25 s).
        run.StartRun();
        // Long enough to pass the 1.25 s at which the finger's fade in would have ended, so a fade
        // left running would show up as a non-zero alpha.
        run.Host.StepSeconds(1.5);
        Assert.False(Ui.Active(run, Hint));
        Assert.Equal(0, Ui.Alpha(run, $"{Hint}/Arrow"));
        Assert.Equal(0, Ui.Alpha(run, $"{Hint}/Finger"));

        run.Session.Die();
        run.PressEndButton("LevelFailedSection");
        run.Host.StepUntil(() => Ui.Active(run, Hint), 600);
        // The hint has only just become active again, so both parts must start invisible; a second
        // later the finger must have faded in completely, which shows the interrupted fade did not
        // block the new one.
        Assert.Equal(0, Ui.Alpha(run, $"{Hint}/Arrow"));
        Assert.Equal(0, Ui.Alpha(run, $"{Hint}/Finger"));
        var at = Ui.Now(run);
        Ui.StepTo(run, at, 1.0);
        Assert.Equal(1, Ui.Alpha(run, $"{Hint}/Finger"));
    }

    [Fact]
    public void The_shine_turns_a_whole_turn_in_5_s_on_every_main_menu()
    {
        var run = MainMenuAt(1);
        var shine = Ui.Find(run, $"{Strip}/ShineEffect").Transform;
        // The turn starts with the strip, 0.25 s before the menu settles.
        var start = Ui.Now(run) - 0.25;
        for (var menu = 0; menu < 2; menu++)
        {
            Ui.StepTo(run, start, 1.25);
            // At 72 degrees a second, 1.25 s is a quarter turn. The angle falls from 360, so it
            // reads 270 here and 90 after 3.75 s, both compared to the whole degree.
            Assert.Equal(360 - 90, shine.LocalEulerAngles.Z, 0);
            Ui.StepTo(run, start, 3.75);
            Assert.Equal(90, shine.LocalEulerAngles.Z, 0);

            // Leave and come back, stopping the turn a third of the way round.
            Ui.StepTo(run, start, 6.65);
            // At 6.65 s the second turn is 1.65 s old, about 119 degrees in. The next pass expects
            // the same angles counted from the strip's return, so a turn that resumed from here
            // would fail.
            run.StartRun();
            run.Session.Die();
            run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.FailLevel, 600);
            Ui.Tap(run, "LevelFailedSection/ButtonNormal");
            run.Host.StepUntil(() => Ui.Active(run, Strip), 600);
            start = Ui.Now(run);
        }
    }

    /// <summary>
    /// A multiple of five belongs at the end of its block, so 10 gives 5 and not 0. Level 13 sits
    /// third in the block that starts at 13 - 3 + 1 = 11.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 1)]
    [InlineData(10, 5)]
    [InlineData(13, 3)]
    public void A_level_sits_at_its_place_in_its_block_of_five(int level, int position)
    {
        Assert.Equal(position, GUIManager.BlockPosition(level));
        // BoxNumber has to undo BlockPosition: the box at the level's own position carries the
        // level's number.
        Assert.Equal(level, GUIManager.BoxNumber(level, position));
        Assert.Equal(level - position + 1, GUIManager.BoxNumber(level, 1));
    }
}
