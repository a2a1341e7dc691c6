/*
 * Drives a booted game frame by frame and checks when a requested screen takes over, when further
 * requests are dropped, and what the authored layout must hold. Request brings a game to the
 * moment of a request and returns its game time; Ui.StepTo then runs frames to offsets from that
 * time, so the offsets within a test have to rise. Accepts probes the transition lock at such an
 * offset, while guiActiveState tells which screen has settled. The later tests read the layout and
 * the render settings around GameBoot.Start, some of them before any frame has run.
 */
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The screen-state machine through real frames: settle times, the delay flag, the transition lock and lost requests.</summary>
public class ScreenStateTests
{
    /// <summary>Asks for an impossible state: an accepted request reads the record and then refuses it; a dropped one returns quietly.</summary>
    private static bool Accepts(GameRun run) =>
        Record.Exception(() => run.Screens.SetUIState(UIState.Preload, true, 0, 1)) is ArgumentOutOfRangeException { ParamName: "uiState" };

    /// <summary>Brings the game to the moment of the request and returns its game time.</summary>
    private static double Request(GameRun run, string change)
    {
        // The cases differ in who asks: the screens themselves for the menu, the session after a
        // press for the HUD, and the test directly for the two end screens.
        switch (change)
        {
            case "menu":
                // The first run of the screens asks for the main menu in the first frame.
                run.Host.Step();
                return Ui.Now(run);
            case "hud":
                // The press counts only once the menu has settled. The session then asks for the
                // HUD within the one frame stepped here, so the time read afterwards is the time
                // of the request.
                run.SettleMainMenu();
                run.Host.Press();
                run.Host.Step();
                Assert.Equal(SceneState.InGame, run.Session.state);
                return Ui.Now(run);
            default:
                run.StartRun();
                run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.InGame, 600);
                // Read before the call, but no frame runs in between, so it is still the request's
                // own time. Every name other than "fail" asks for the success screen.
                var at = Ui.Now(run);
                run.Screens.SetUIState(change == "fail" ? UIState.FailLevel : UIState.SuccessLevel, true, 3, 1);
                return at;
        }
    }

    /// <summary>
    /// settleAt counts seconds from the request. For the menu row the probes fall at 0.2, 0.3, 0.45
    /// and 0.52, so the lock is seen open, closed, still closed and open again.
    /// </summary>
    [Theory]
    [InlineData("menu", UIState.MainMenu, 0.5)]
    [InlineData("hud", UIState.InGame, 0.8)]
    [InlineData("fail", UIState.FailLevel, 0.75)]
    [InlineData("success", UIState.SuccessLevel, 0.75)]
    public void Requests_are_dropped_from_a_quarter_second_until_the_screen_settles(string change, UIState settles, double settleAt)
    {
        var run = new GameRun();
        var at = Request(run, change);

        // The probe leaves the pending transition alone: its request is refused with an exception,
        // and the screen asked for first still settles on time below.
        Ui.StepTo(run, at, 0.2);
        Assert.True(Accepts(run), "before the intro starts, requests are taken");
        Ui.StepTo(run, at, 0.3);
        Assert.False(Accepts(run));
        Ui.StepTo(run, at, settleAt - 0.05);
        Assert.False(Accepts(run));
        // guiActiveState keeps the previous screen during the intro and changes only when the new
        // one has settled, so it can't be used to tell that a transition is running.
        Assert.NotEqual(settles, run.Screens.guiActiveState);
        Ui.StepTo(run, at, settleAt + 0.02);
        Assert.Equal(settles, run.Screens.guiActiveState);
        Assert.True(Accepts(run));
    }

    /// <summary>
    /// The flag moves only the start: 0.25 + 0.55 = 0.8 with the delay and 0.1 + 0.55 = 0.65
    /// without it, so the intro itself takes 0.55 seconds either way.
    /// </summary>
    [Theory]
    [InlineData(true, 0.8)]
    [InlineData(false, 0.65)]
    public void The_hud_sets_up_a_quarter_second_after_the_request_or_a_tenth_without_the_delay(bool delay, double settleAt)
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var at = Ui.Now(run);
        // Asking the screens directly leaves the session out, so the delay flag is the test's own
        // choice.
        run.Screens.SetUIState(UIState.InGame, delay, 0, 1);

        // The margin of 0.02 is a little more than one frame at 60 a second. With the delay the
        // checks fall at 0.23 and 0.27, without it at 0.08 and 0.12.
        Ui.StepTo(run, at, (delay ? 0.25 : 0.1) - 0.02);
        Assert.False(Ui.Active(run, "SafeArea/CurrentLevelProgress"));
        Ui.StepTo(run, at, (delay ? 0.25 : 0.1) + 0.02);
        Assert.True(Ui.Active(run, "SafeArea/CurrentLevelProgress"));
        Ui.StepTo(run, at, settleAt - 0.02);
        // The HUD's parts are already active by now, yet the menu stays the active state until the
        // intro ends.
        Assert.Equal(UIState.MainMenu, run.Screens.guiActiveState);
        Ui.StepTo(run, at, settleAt + 0.02);
        Assert.Equal(UIState.InGame, run.Screens.guiActiveState);
    }

    [Fact]
    public void An_end_screen_asked_for_while_the_dimming_is_still_up_is_lost()
    {
        var run = new GameRun();
        run.StartRun();
        run.Session.Die();
        run.Host.StepUntil(() => run.Screens.guiActiveState == UIState.FailLevel, 600);
        // The button sends the game back to the menu, which starts the fade of the dimming. No
        // frame may run before the request below, or the fade could be over.
        Ui.Tap(run, "LevelFailedSection/ButtonRewarded");
        Assert.True(Ui.Active(run, "SafeArea/DIMBg"), "the dimming fades out for a quarter second");

        run.Screens.SetUIState(UIState.SuccessLevel, true, 5, 1);
        run.SettleMainMenu();
        // The extra second gives a request that was merely held back time to show up; the success
        // section staying inactive proves that it was dropped, not queued.
        run.Host.StepSeconds(1);
        Assert.Equal(UIState.MainMenu, run.Screens.guiActiveState);
        Assert.False(Ui.Active(run, "LevelSuccessSection"));
        Assert.False(Ui.Active(run, "SafeArea/DIMBg"));
    }

    [Fact]
    public void Asking_for_the_main_menu_while_it_is_up_changes_nothing_visible()
    {
        var run = new GameRun(new MemorySettings());
        run.SettleMainMenu();
        run.Host.StepSeconds(0.3);
        // Sampled before the repeated request and compared a second later: a different scale shows
        // that the level box is still being animated.
        var scale = Ui.Scale(run, "SafeArea/LevelsSection/LevelBox1");
        run.Screens.SetUIState(UIState.MainMenu, true, 0, 1);
        run.Host.StepSeconds(1);
        Assert.Equal(UIState.MainMenu, run.Screens.guiActiveState);
        Assert.True(Ui.Active(run, "SafeArea/LevelsSection"));
        // The shine is authored transparent, so full alpha here means that the repeated request
        // did not put it back to its starting look.
        Assert.Equal(1, Ui.Alpha(run, "SafeArea/LevelsSection/ShineEffect"));
        Assert.NotEqual(scale, Ui.Scale(run, "SafeArea/LevelsSection/LevelBox1"));
        Assert.Equal("0", Ui.Text(run, "SafeArea/CollectibleSection/CollectibleText"));
    }

    [Fact]
    public void Every_section_starts_inactive_and_the_faded_parts_transparent()
    {
        // No frame is stepped, so the checks see the layout before the screens have asked for the
        // main menu.
        var run = new GameRun();
        foreach (var section in new[]
        {
            "SafeArea/LevelsSection", "SafeArea/DIMBg", "SafeArea/ControllerSection", "SafeArea/CollectibleSection",
            "SafeArea/CurrentLevelProgress", "LevelSuccessSection", "LevelFailedSection",
        })
        {
            Assert.False(Ui.Active(run, section), $"{section} is authored active");
        }
        // Alpha is checked apart from the active flag, because a section that is switched on with
        // opaque parts would show them before their fade-in.
        foreach (var faded in new[]
        {
            "SafeArea/DIMBg", "LevelSuccessSection/TitleBg", "LevelSuccessSection/TitleText", "LevelSuccessSection/ButtonBg",
            "LevelSuccessSection/CollectibleIcon", "LevelSuccessSection/EarnedAmountText", "LevelSuccessSection/RewardedIcon",
            "LevelFailedSection/SadFace", "LevelFailedSection/TitleText", "SafeArea/LevelsSection/ShineEffect",
            "SafeArea/LevelsSection/Level2KeyIcon", "SafeArea/ControllerSection/Finger", "SafeArea/CollectibleSection/CollectedAmountText",
            "PopUpText",
        })
        {
            Assert.Equal(0, Ui.Alpha(run, faded));
        }
        // These parts grow from nothing, so they must start at zero scale. PopUpText is in both
        // lists: it starts transparent and without size.
        foreach (var button in new[] { "LevelSuccessSection/ButtonRewarded", "LevelSuccessSection/ButtonNormal", "LevelFailedSection/ButtonRewarded", "LevelFailedSection/ButtonNormal", "PopUpText" })
        {
            Assert.Equal(Vector3.Zero, Ui.Find(run, button).Transform.LocalScale);
        }
    }

    /// <summary>
    /// The height follows from the width of 480: 480 * 960 / 540 = 853.3, cut to 853, and 480 * 960
    /// / 480 = 960.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 853)]
    [InlineData(1080, 1920, 853)]
    [InlineData(480, 960, 960)]
    public void The_screens_render_480_wide_at_the_screen_aspect_at_60_frames(int width, int height, int renderHeight)
    {
        // Booting is put off so that the window already has its size when GameBoot.Start works out
        // the render size.
        var run = new GameRun(boot: false);
        run.World.Screen.SetWindowSize(width, height);
        GameBoot.Start(run.World);
        Assert.Equal((480, renderHeight), (run.World.Screen.Width, run.World.Screen.Height));
        // The screens' set-up switches vertical sync off, as on a phone; the desktop's settings then switch it on
        // unless the player turned it off, and 60 frames a second is the pace where it is off.
        Assert.True(run.World.Time.VSync);
        Assert.Equal(60, run.World.Time.TargetFrameRate);
    }

    /// <summary>
    /// The authored name keeps its JSON quotes, so a longer name that merely begins or ends with it
    /// does not match.
    /// </summary>
    [Theory]
    [InlineData("\"DIMBg\"", "DIMBg")]
    [InlineData("\"ButtonNormal\"", "ButtonNormal")]
    [InlineData("\"CollectibleText\"", "CollectibleText")]
    public void A_missing_part_of_the_layout_stops_the_start_naming_it(string authored, string missing)
    {
        // The scene file is rewritten below, so the test works on a copy of the assets that is
        // disposed of at the end.
        using var copy = new AssetsCopy("snakeflip-layout-");
        var assets = copy.Root;
        var scene = Path.Combine(assets, "Scenes", "Main.json");
        var text = File.ReadAllText(scene);
        var at = text.IndexOf("\"name\": " + authored, StringComparison.Ordinal);
        // The 8 is the length of the text "name": with its trailing space. For "DIMBg", 7
        // characters with quotes, the rest of the file resumes at + 15. Only the first match is
        // renamed, so one missing part is enough to stop the start.
        File.WriteAllText(scene, text[..at] + "\"name\": \"Renamed\"" + text[(at + 8 + authored.Length)..]);

        var run = new GameRun(assetsRoot: assets, boot: false);
        var e = Assert.Throws<AssetException>(() => GameBoot.Start(run.World));
        Assert.Equal(scene, e.File);
        Assert.Contains($"'{missing}'", e.Problem, StringComparison.Ordinal);
    }
}
