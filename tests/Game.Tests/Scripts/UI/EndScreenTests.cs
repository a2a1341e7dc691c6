/*
 * Takes runs to a win or a loss and checks the end screen that follows: its figures, the timing of
 * its animations, its layout and what its buttons store. Win, or Session.Die, asks for the screen;
 * the dimming comes first, and guiActiveState changes to SuccessLevel or FailLevel once the screen
 * has settled. Presses before that state are ignored, so most tests wait for it before they tap.
 * One accepted press unloads the level, writes the settings and leads back to the main menu, where
 * the stored values are shown.
 */
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game.Tests;

/// <summary>The success and fail screens: their figures, their timeline, and their buttons pressed through the UI event system.</summary>
public class EndScreenTests
{
    private const string Success = "LevelSuccessSection";
    private const string Fail = "LevelFailedSection";

    /// <summary>A run that collected <paramref name="coins"/> and crossed the finish; returns the game time the success screen was asked for.</summary>
    private static double Win(GameRun run, int coins)
    {
        run.StartRun();
        // The coins and the win come only after the in-game UI has settled, so its opening does
        // not overlap the end screen's request.
        run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.InGame, 600);
        for (var i = 0; i < coins; i++)
        {
            run.Session.GainCoin(Vector3.Zero);
        }
        run.Session.RunWinStage();
        // The dimming becoming active marks the moment of the request, from which callers measure
        // their times.
        run.Host.StepUntil(() => Ui.Active(run, "SafeArea/DIMBg"), 600);
        return Ui.Now(run);
    }

    [Fact]
    public void Twelve_coins_show_1x_and_12_on_the_normal_button_4x_and_48_on_the_rewarded_one_and_store_12()
    {
        var run = new GameRun();
        Win(run, 12);
        run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.SuccessLevel, 600);
        // The title may be any of these four words.
        Assert.Contains(Ui.Text(run, $"{Success}/TitleText"), new[] { "Great!", "Awesome!", "Perfect!", "Success!" });
        Assert.Equal("1x", Ui.Text(run, $"{Success}/MultiplierAmountText"));
        Assert.Equal("4x", Ui.Text(run, $"{Success}/ButtonRewarded/RewardedMultiplierAmountText"));
        Assert.Equal("48", Ui.Text(run, $"{Success}/ButtonRewarded/EarnedAmountTextButtonRewarded"));
        Assert.Equal("1x", Ui.Text(run, $"{Success}/ButtonNormal/NormalMultiplierAmountText"));
        Assert.Equal("12", Ui.Text(run, $"{Success}/ButtonNormal/EarnedAmountTextButtonNormal"));
        // The HUD still shows only the 12 coins picked up in the run; the earned ones are added
        // later.
        Assert.Equal("12", Ui.Text(run, "SafeArea/CollectibleSection/CollectibleText"));

        run.Host.StepSeconds(2);
        Assert.Equal("12", Ui.Text(run, $"{Success}/EarnedAmountText"));
        // The 12 collected coins plus the 12 earned ones that were counted on top of them.
        Assert.Equal(24, run.Screens.CoinCounter);

        Ui.Tap(run, $"{Success}/ButtonNormal");
        // The normal button stores the 1x amount: 12, and neither the counter's 24 nor the
        // rewarded 48.
        Assert.Equal(12, run.Settings.GetInt("coin"));
        run.SettleMainMenu();
        Assert.Equal("12", Ui.Text(run, "SafeArea/CollectibleSection/CollectibleText"));
        var box2 = Ui.Find(run, "SafeArea/LevelsSection/LevelBox2").GetComponent<UIImage>()!;
        // The win moved the player on, so the second level box is now the current one.
        Assert.Equal("Canvas/levelCurrent", box2.Sprite!.Name);
    }

    [Fact]
    public void No_coins_count_nothing_play_the_coin_sound_once_and_fly_no_coin()
    {
        var run = new GameRun();
        var at = Win(run, 0);
        var before = run.Played.Count(static n => n == "CoinCollect");
        // 0.25 s of dimming, 0.25 s for the icon to fade in and a margin of 0.05 s: the moment
        // when a coin would be in flight if there were any.
        Ui.StepTo(run, at, 0.25 + 0.25 + 0.05);
        Assert.Equal(before + 1, run.Played.Count(static n => n == "CoinCollect"));
        Assert.Equal(0, Ui.FlyingCoins(run));
        run.Host.StepSeconds(2);
        Assert.Equal("0", Ui.Text(run, $"{Success}/EarnedAmountText"));
        Assert.Equal(0, run.Screens.CoinCounter);
    }

    [Fact]
    public void The_success_screen_fades_counts_flies_a_coin_and_grows_its_buttons_on_time()
    {
        var run = new GameRun();
        var at = Win(run, 20);
        // The screen opens when the dimming is in, 0.25 s after the request; times below are from then.
        var open = at + 0.25;
        Ui.StepTo(run, open, 0.26);
        Assert.Equal(1, Ui.Alpha(run, $"{Success}/CollectibleIcon"));
        Assert.Equal(0.75f, Ui.Scale(run, $"{Success}/ButtonRewarded"), 2);
        Assert.Equal(1, Ui.FlyingCoins(run));
        // Just after the icon is in, the count must be under way: above 0 but not yet at 20.
        var counting = int.Parse(Ui.Text(run, $"{Success}/EarnedAmountText"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(counting, 1, 19);

        Ui.StepTo(run, open, 0.25 + 0.73);
        // At 0.98 s the HUD counter has not begun to add the earned coins; it starts at 0.25 +
        // 0.75 = 1.0 s.
        Assert.Equal(20, run.Screens.CoinCounter);
        Ui.StepTo(run, open, 1.0);
        Assert.Equal("20", Ui.Text(run, $"{Success}/EarnedAmountText"));
        var pulse = Ui.Scale(run, $"{Success}/ButtonRewarded");
        // The rewarded button pulses between 0.75 and 0.8, so being off 0.75 shows that the pulse
        // has begun.
        Assert.InRange(pulse, 0.75f, 0.8f);
        Assert.NotEqual(0.75f, pulse);

        Ui.StepTo(run, open, 1.49);
        // The normal button comes in later than the rewarded one: it has no size at 1.49 s and its
        // full 0.65 by 2.0 s.
        Assert.Equal(0, Ui.Scale(run, $"{Success}/ButtonNormal"));
        Ui.StepTo(run, open, 2.0);
        Assert.Equal(0.65f, Ui.Scale(run, $"{Success}/ButtonNormal"), 3);

        // The counter counts the earned coins from 0.75 s to 1.5 s after the icon was in, on top of the run's 20.
        Assert.Equal(40, run.Screens.CoinCounter);
    }

    [Fact]
    public void An_end_screen_takes_one_press_after_it_settles_and_the_buttons_keep_their_order()
    {
        var run = new GameRun();
        run.StartRun();
        run.Session.GainCoin(Vector3.Zero);
        run.Session.Die();
        run.Host.StepUntil(() => Ui.Active(run, "SafeArea/DIMBg"), 600);
        var at = Ui.Now(run);
        Ui.StepTo(run, at, 0.6);
        // At 0.6 s the fail screen is showing but not settled, so this tap must be lost and the
        // level stay loaded.
        Ui.Tap(run, $"{Fail}/ButtonRewarded");
        Assert.NotNull(run.Session.world);

        run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.FailLevel, 600);
        Ui.Tap(run, $"{Fail}/ButtonRewarded");
        Assert.Null(run.Session.world);
        // A lost run still pays out its collected coin.
        Assert.Equal(1, run.Settings.GetInt("coin"));
        Assert.Equal(1, run.Settings.GetInt("lose_count"));
        Assert.Equal("Button", run.Played[^1]);
        // The level is already gone, so a second press must not record another loss.
        Ui.Tap(run, $"{Fail}/ButtonRewarded");
        Assert.Equal(1, run.Settings.GetInt("lose_count"));

        // The main menu read the record after the session stored it: the new total, the same level.
        run.SettleMainMenu();
        Assert.Equal(1, run.Screens.CoinCounter);
        Assert.Equal(1, run.Screens.ShownLevel);
    }

    // Portrait windows as authored; a landscape monitor's fullscreen (the picture is 3:4, 480 × 640) is short.
    [Theory]
    [InlineData(540, 960, true, true)]
    [InlineData(1080, 1920, false, true)]
    [InlineData(1920, 1080, true, false)]
    [InlineData(1920, 1080, false, false)]
    [InlineData(1200, 1600, true, false)]
    public void An_end_screen_stays_below_the_hud_and_inside_the_picture(int width, int height, bool success, bool asAuthored)
    {
        // The game is not booted by the constructor because the window size has to be set before
        // GameBoot.Start.
        var run = new GameRun(boot: false);
        run.World.Screen.SetWindowSize(width, height);
        GameBoot.Start(run.World);
        var section = success ? Success : Fail;
        if (success)
        {
            Win(run, 3);
        }
        else
        {
            run.StartRun();
            run.Session.Die();
        }
        run.Host.StepUntil(() => run.Screens.guiActiveState is UIState.SuccessLevel or UIState.FailLevel, 600);
        AssertClearOfTheHud(run, section);
        // As authored means scale 1 at local position zero. In the short pictures the section must
        // differ in at least one of them, or it would not have been fitted under the HUD.
        Assert.Equal(asAuthored, Ui.Scale(run, section) == 1 && Ui.Find(run, section).Transform.LocalPosition == Vector3.Zero);

        // Made short while it shows, then tall again: it follows, and its buttons still take the press.
        run.World.Screen.SetWindowSize(1920, 1080);
        run.Host.Step();
        AssertClearOfTheHud(run, section);
        run.World.Screen.SetWindowSize(540, 960);
        run.Host.Step();
        Assert.Equal(1, Ui.Scale(run, section));
        // The tap goes through the event system, so it lands only if the button's hit area
        // followed the two size changes.
        Ui.Tap(run, $"{section}/ButtonRewarded");
        Assert.Equal(SceneState.MainMenu, run.Session.state);
    }

    /// <summary>
    /// Screen Y grows upwards, so the lower of the two HUD elements' bottom edges is the ceiling
    /// that the title and buttons may touch but not cross. The other edges are checked against the
    /// picture itself.
    /// </summary>
    private static void AssertClearOfTheHud(GameRun run, string section)
    {
        var hud = MathF.Min(UILayout.ScreenRect(Ui.Find(run, "SafeArea/CurrentLevelProgress")).Y, UILayout.ScreenRect(Ui.Find(run, "SafeArea/CollectibleSection")).Y);
        foreach (var part in new[] { "TitleBg", "ButtonBg", "ButtonRewarded", "ButtonNormal" })
        {
            var r = UILayout.ScreenRect(Ui.Find(run, $"{section}/{part}"));
            Assert.True(r.YMax <= hud, $"{part} reaches up to {r.YMax}, into the HUD from {hud}");
            Assert.True(r.Y >= 0 && r.X >= 0 && r.XMax <= run.World.Screen.Width, $"{part} at {r} leaves the picture");
        }
    }

    [Fact]
    public void The_sad_face_fades_in_with_the_title_every_time()
    {
        var run = new GameRun();
        // The second round shows that closing put the face back to alpha 0, from which it can fade
        // in again.
        for (var round = 0; round < 2; round++)
        {
            run.StartRun();
            run.Session.Die();
            run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.FailLevel, 600);
            Assert.Equal(1, Ui.Alpha(run, $"{Fail}/SadFace"));
            Ui.Tap(run, $"{Fail}/ButtonRewarded");
            run.Host.StepSeconds(0.5);
            Assert.False(Ui.Active(run, Fail));
            Assert.Equal(0, Ui.Alpha(run, $"{Fail}/SadFace"));
        }
    }

    /// <summary>
    /// The parts that fade, for the success screen (true) and the fail screen (false). The two
    /// buttons are missing because they come and go by scale, which the test checks separately.
    /// </summary>
    public static TheoryData<bool, string[]> FadedIn => new()
    {
        { true, ["TitleBg", "TitleText", "MultiplierAmountText", "EarnedAmountText", "CollectibleIcon", "ButtonBg", "RewardedIcon"] },
        { false, ["TitleBg", "TitleText", "SadFace", "ButtonBg"] },
    };

    [Theory]
    [MemberData(nameof(FadedIn))]
    public void A_settled_end_screen_shows_every_part_whole_fades_them_out_on_closing_and_pulses_once_when_reopened(bool success, string[] parts)
    {
        var run = new GameRun();
        var section = success ? Success : Fail;
        // The first round opens and closes the screen; the second opens it again to find anything
        // the closing left behind, such as a pulse still running or a part stuck at a low alpha.
        for (var round = 1; round <= 2; round++)
        {
            if (success)
            {
                Win(run, 4);
            }
            else
            {
                run.StartRun();
                run.Session.Die();
            }
            run.Host.StepUntil(() => run.Screens.guiActiveState == (success ? UIState.SuccessLevel : UIState.FailLevel), 600);
            run.Host.StepSeconds(1);
            foreach (var part in parts)
            {
                Assert.True(Ui.Alpha(run, $"{section}/{part}") == 1, $"round {round}: {part} at alpha {Ui.Alpha(run, $"{section}/{part}")}");
            }
            // Sampled over 20 frames because a second pulse on the same button could push the
            // scale out of the range for only part of the time.
            for (var i = 0; i < 20; i++)
            {
                run.Host.Step();
                Assert.InRange(Ui.Scale(run, $"{section}/ButtonRewarded"), 0.75f, 0.8f);
            }
            if (round == 2)
            {
                // Closing the first screen stopped its pulse: the second has only its own.
                Assert.Equal(1, run.World.Tweens().Kill(Ui.Find(run, $"{section}/ButtonRewarded").Transform));
                return;
            }
            Ui.Tap(run, $"{section}/ButtonNormal");
            // Closing fades every part out and shrinks both buttons, so the next opening starts from nothing.
            run.Host.StepSeconds(0.12);
            foreach (var part in parts)
            {
                // 0.12 s after the tap the closing is half done, so alphas lie strictly between 0
                // and 1. A part that jumped, or was left out of the fade, would fail here.
                Assert.InRange(Ui.Alpha(run, $"{section}/{part}"), 0.01f, 0.99f);
            }
            // The upper bounds lie just under the resting scales of 0.75 and 0.65, so a button
            // that has not begun to shrink fails.
            Assert.InRange(Ui.Scale(run, $"{section}/ButtonRewarded"), 0.01f, 0.74f);
            Assert.InRange(Ui.Scale(run, $"{section}/ButtonNormal"), 0.01f, 0.64f);
            run.Host.StepSeconds(0.4);
            Assert.False(Ui.Active(run, section));
        }
    }

    [Theory]
    [InlineData(Key.Space, true)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Enter, false)]
    public void Space_and_enter_press_the_main_button_of_a_settled_end_screen(Key key, bool success)
    {
        var run = new GameRun();
        if (success)
        {
            Win(run, 3);
        }
        else
        {
            run.StartRun();
            run.Session.Die();
            run.Host.StepUntil(() => Ui.Active(run, "SafeArea/DIMBg"), 600);
        }
        // Pressed while the screen is still opening, the key must do nothing; the same key is
        // accepted once the screen has settled.
        run.Host.Input.Next(InputEvent.KeyPress(key));
        run.Host.Step();
        Assert.NotNull(run.Session.world);

        run.Host.StepUntil(() => run.Screens.guiActiveState == (success ? UIState.SuccessLevel : UIState.FailLevel), 600);
        run.Host.Input.Next(InputEvent.KeyPress(key));
        run.Host.Step();
        Assert.Null(run.Session.world);
        // A loss leaves the stored level unwritten.
        Assert.Equal((success ? 2 : 0, success ? 1 : 0, success ? 0 : 1),
            (run.Settings.GetInt("level"), run.Settings.GetInt("win_count"), run.Settings.GetInt("lose_count")));
    }

    [Theory]
    [InlineData(1f, "1")]
    [InlineData(2.5f, "2.5")]
    [InlineData(48f, "48")]
    [InlineData(0.1f, "0.1")]
    [InlineData(4936f, "4936")]
    public void Figures_are_written_in_their_shortest_form_whatever_the_culture(float value, string shown)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes "2,5" and "1.234", as many players' machines do.
            var commas = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            // The invariant culture is read-only, so its separators can be changed only on the
            // clone.
            commas.NumberFormat.NumberDecimalSeparator = ",";
            commas.NumberFormat.NumberGroupSeparator = ".";
            System.Globalization.CultureInfo.CurrentCulture = commas;
            Assert.Equal(shown, GUIManager.Number(value));
        }
        finally
        {
            // The culture outlives the test on its thread, so it is put back even when the
            // assertion throws.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_earned_count_has_thousands_separators_and_the_counter_none()
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.InGame, 600);
        // The player stops at the finish; the screen is asked for at once with made-up figures.
        run.Session.RunWinStage();
        // Coins picked up on the way to this point vary with the run, so they are read here and
        // added to the expected total below.
        var collected = run.Session.numCoins;
        run.Screens.SetUIState(UIState.SuccessLevel, true, 1234, 2.5f);
        run.Host.StepSeconds(3);
        // 1234 × 2.5 = 3085. The rewarded button multiplies by four more: 2.5 × 4 = 10, and 1234 ×
        // 10 = 12340. Only the animated earned count is written with a separator.
        Assert.Equal("3,085", Ui.Text(run, $"{Success}/EarnedAmountText"));
        Assert.Equal("2.5x", Ui.Text(run, $"{Success}/MultiplierAmountText"));
        Assert.Equal("10x", Ui.Text(run, $"{Success}/ButtonRewarded/RewardedMultiplierAmountText"));
        Assert.Equal("12340", Ui.Text(run, $"{Success}/ButtonRewarded/EarnedAmountTextButtonRewarded"));
        Assert.Equal("3085", Ui.Text(run, $"{Success}/ButtonNormal/EarnedAmountTextButtonNormal"));
        Assert.Equal((collected + 3085).ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Text(run, "SafeArea/CollectibleSection/CollectibleText"));
    }
}
