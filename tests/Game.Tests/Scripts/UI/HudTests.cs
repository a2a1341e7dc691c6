/*
 * Checks the HUD by running a whole game in stepped time and reading back texts, alphas, scales
 * and counters through the Ui helpers. Tests that need a run in progress get one from a shared
 * helper, which boots the game, starts the run and clears the track's coins; the stored-coin and
 * debug-key tests build their own GameRun, because they look at the main menu first. A test then
 * calls the screens or queues input, steps time, and asserts on both sides of a moment, so that a
 * change coming too early fails as well as one coming too late.
 */
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The in-game HUD: the coin counter and its flying coins, the floating and pop-up texts, the debug keys.</summary>
public class HudTests
{
    /// <summary>
    /// Hands back a run whose HUD is already up, so a test can take its baselines at once. Booting
    /// is held back until GameOptions is registered, so the debug flag is in place when
    /// GameBoot.Start runs.
    /// </summary>
    private static GameRun InGame(bool debug = false)
    {
        var run = new GameRun(boot: false);
        run.World.Services.Set(new GameOptions { DebugKeys = debug });
        GameBoot.Start(run.World);
        run.StartRun();
        // Only the test's own coins count: the track's would fly in as the snake runs through them.
        foreach (var coin in run.World.FindAllWithTag("Coin"))
        {
            run.World.Destroy(coin);
        }
        // The UI state can trail the start of the run, so this steps until the screens report
        // InGame, with 600 as the limit.
        run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.InGame, 600);
        return run;
    }

    [Fact]
    public void Three_coins_in_half_a_second_fly_three_coins_and_add_exactly_three()
    {
        var run = InGame();
        // Baselines, so that the assertions below measure only what these three calls add.
        var before = run.Screens.CoinCounter;
        var sounds = run.Played.Count;
        for (var i = 0; i < 3; i++)
        {
            run.Screens.AddCollectibleToUI(1, -200, 1.5f, false, true, Vector3.Zero);
            // With calls 0.25 s apart, the third check comes 0.5 s after the first launch and
            // still expects three coins in flight, so an earlier coin must neither land nor be
            // reused by then.
            Assert.Equal(i + 1, Ui.FlyingCoins(run));
            run.Host.StepSeconds(0.25);
        }
        Assert.Equal(["CoinCollect", "CoinCollect", "CoinCollect"], run.Played.Skip(sounds));
        // The last coin was launched 0.25 s before this wait, so it has had 1.75 s to land when
        // the counter is read.
        run.Host.StepSeconds(1.5);
        Assert.Equal(before + 3, run.Screens.CoinCounter);
        Assert.Equal(0, Ui.FlyingCoins(run));
    }

    /// <summary>
    /// An amount of 0 flies no coin yet still plays the sound, while 5 flies a single coin that
    /// stands for the whole amount.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    public void Adding_coins_counts_them_after_half_the_time_and_flies_at_most_one(int amount, int flying)
    {
        var run = InGame();
        var before = run.Screens.CoinCounter;
        run.Screens.AddCollectibleToUI(amount, 100, 1, false, false, new Vector3(240, 400, 0));
        Assert.Equal(flying, Ui.FlyingCoins(run));
        Assert.Equal("CoinCollect", run.Played[^1]);
        // The two waits bracket the count: nothing is added by 0.7 s, and the full amount is in by
        // 1.55 s.
        run.Host.StepSeconds(0.7);
        Assert.Equal(before, run.Screens.CoinCounter);
        run.Host.StepSeconds(0.85);
        Assert.Equal(before + amount, run.Screens.CoinCounter);
    }

    /// <summary>
    /// The 50 coins are stored before the GameRun is built, so the menu has them to show; the same
    /// counter must then read 0 once the run's HUD is up, not 50 plus the run's coins.
    /// </summary>
    [Fact]
    public void The_menu_counter_shows_the_stored_coins_and_a_run_counts_from_zero()
    {
        var stored = new MemorySettings();
        stored.SetInt(PlayerPreferences.COIN, 50);
        var run = new GameRun(stored);
        run.SettleMainMenu();
        run.Host.StepSeconds(1);
        Assert.Equal(50, run.Screens.CoinCounter);
        run.StartRun();
        run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.InGame, 600);
        Assert.Equal(0, run.Screens.CoinCounter);
    }

    [Fact]
    public void A_second_floating_text_adds_to_the_first_and_pushes_its_outro_back()
    {
        var run = InGame();
        const string label = "SafeArea/CollectibleSection/CollectedAmountText";
        // Later moments are measured from this one start time, so the 1.0, 2.7 and 3.2 s marks
        // don't add up stepping errors.
        var at = Ui.Now(run);
        run.Screens.AddFloatingText(5, 0.3f, Vector3.Zero);
        Assert.Equal("+5", Ui.Text(run, label));
        Ui.StepTo(run, at, 1.0);
        // Added while the first text is still up, so the amounts sum: 5 + 3 shows "+8".
        run.Screens.AddFloatingText(3, 0.3f, Vector3.Zero);
        Assert.Equal("+8", Ui.Text(run, label));
        // The outro counts from the second call: the text is still opaque 1.7 s after it and gone
        // by 2.2 s after it, with no completion call left pending.
        Ui.StepTo(run, at, 2.7);
        Assert.Equal(1, Ui.Alpha(run, label));
        Ui.StepTo(run, at, 3.2);
        Assert.Equal(0, Ui.Alpha(run, label));
        Assert.False(run.Screens.IsCallPending(nameof(GUIManager.FloatingTextComplete)));
    }

    [Fact]
    public void A_second_pop_text_changes_the_text_and_pushes_its_outro_back()
    {
        var run = InGame();
        var at = Ui.Now(run);
        run.Screens.PopText("Nice!", false, "#FFFFFF");
        Ui.StepTo(run, at, 0.6);
        Assert.Equal(1, Ui.Alpha(run, "PopUpText"));
        // Comes 0.6 s into the first text. The new words replace the old ones at full alpha,
        // without a second fade in.
        run.Screens.PopText("Again!", false, "#FFC83D");
        Assert.Equal("Again!", Ui.Text(run, "PopUpText"));
        Assert.Equal(1, Ui.Alpha(run, "PopUpText"));
        // This is 0.95 s after the second call and the text must still be fully shown; by 2.2 s,
        // 1.6 s after that call, it has faded and shrunk to nothing.
        Ui.StepTo(run, at, 1.55);
        Assert.Equal(1, Ui.Alpha(run, "PopUpText"));
        Ui.StepTo(run, at, 2.2);
        Assert.Equal(0, Ui.Alpha(run, "PopUpText"));
        Assert.Equal(0, Ui.Scale(run, "PopUpText"));
    }

    [Fact]
    public void A_repeated_pop_text_starts_again_from_its_start()
    {
        var run = InGame();
        run.Screens.PopText(null, true, "#FFFFFF");
        run.Host.StepSeconds(0.8);
        // No step follows this call, so the scale of 1.5 and alpha of 0 are the values PopText
        // itself sets, whatever the earlier text had reached after 0.8 s.
        run.Screens.PopText("Again!", true, "#FFFFFF");
        Assert.Equal(1.5f, Ui.Scale(run, "PopUpText"));
        Assert.Equal(0, Ui.Alpha(run, "PopUpText"));
    }

    /// <summary>
    /// Both keys are queued before time moves, and the same input is tried with the flag on and
    /// off, so the false case proves that the keys are ignored.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_keys_work_only_with_the_debug_flag(bool debug)
    {
        var run = new GameRun(boot: false);
        run.World.Services.Set(new GameOptions { DebugKeys = debug });
        GameBoot.Start(run.World);
        run.SettleMainMenu();
        run.Host.Input.Next(InputEvent.KeyPress(Key.G));
        run.Host.Input.Next(InputEvent.KeyPress(Key.H));
        run.Host.StepSeconds(1);
        Assert.Equal(debug, Ui.Text(run, "PopUpText").StartsWith("asd", StringComparison.Ordinal));
        // H starts the run the way a press does, so the session and the screens move together.
        Assert.Equal(debug ? UIState.InGame : UIState.MainMenu, run.Screens.guiActiveState);
        Assert.Equal(debug ? SceneState.InGame : SceneState.MainMenu, run.Session.state);
    }

    [Fact]
    public void The_progress_bar_runs_from_its_minimum_to_the_finish_line()
    {
        var run = InGame();
        Assert.Equal(0, run.Screens.LevelProgressBar.MinValue);
        Assert.Equal("1", Ui.Text(run, "SafeArea/CurrentLevelProgress/CurrentLevelBox"));
        run.Host.StepSeconds(1);
        var bar = run.Screens.LevelProgressBar;
        // Fed at every physics step: at most one step behind the player.
        var z = run.Session.movement!.Transform.Position.Z;
        // The bar may trail the snake by up to one unit of z but must not run ahead of it; the
        // next check rules out a bar stuck at 0.
        Assert.InRange(bar.Value, z - 1, z);
        Assert.True(bar.Value > 0);
    }

    [Fact]
    public void The_race_position_shows_nothing_in_the_normal_game_and_the_counter_can_be_taken_down()
    {
        var run = InGame();
        run.Screens.UpdateRacingPos(1);
        run.Host.Step();
        Assert.Equal("", Ui.Text(run, "SafeArea/CurrentLevelProgress/RaceTypeLevelText"));

        // The take-down is timed: the section is still active at 0.45 s and switched off by 0.55
        // s, with its background faded out.
        run.Screens.KillCollectibleSection();
        run.Host.StepSeconds(0.45);
        Assert.True(Ui.Active(run, "SafeArea/CollectibleSection"));
        run.Host.StepSeconds(0.1);
        Assert.False(Ui.Active(run, "SafeArea/CollectibleSection"));
        Assert.Equal(0, Ui.Alpha(run, "SafeArea/CollectibleSection/CollectibleBG"));
    }
}
