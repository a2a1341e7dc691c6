/*
 * Plays whole sessions through a GameRun and checks what the session, screens, sounds, settings
 * and analytics hold at each stage. A session starts with a press on the settled main menu, ends
 * in a win or a death, and returns to the menu through a button on the end screen. EndSession
 * drops the old level and player, and the next level is built a moment later. Tests call GainCoin,
 * RunWinStage and Die directly to reach a stage, then step frames to just before and just after a
 * delay to pin it down.
 */
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game.Tests;

/// <summary>The road of a session through real frames: scene load, start, win or death, the end buttons, the next level.</summary>
public class SessionRoadTests
{
    [Fact]
    public void Scene_load_registers_the_managers_and_builds_level_and_player()
    {
        var run = new GameRun();
        // The managers fill in their references and build the level when they first run, so one
        // frame is needed before anything can be checked.
        run.Host.Step();

        Assert.NotNull(RootManager.levelManager);
        Assert.NotNull(RootManager.uiManager);
        Assert.NotNull(RootManager.audioManager);
        Assert.NotNull(RootManager.animManager);
        Assert.NotNull(RootManager.gameplayManager);
        // Every manager copied the full set when it first ran.
        foreach (var q in new QuillBehavior[] { run.Session, run.Levels, run.Screens, RootManager.audioManager, RootManager.animManager })
        {
            Assert.Same(RootManager.gameplayManager, q.gameplayManager);
            Assert.Same(RootManager.uiManager, q.uiManager);
            Assert.Same(RootManager.levelManager, q.levelManager);
            Assert.Same(RootManager.audioManager, q.audioManager);
            Assert.Same(RootManager.animManager, q.animManager);
        }

        var s = run.Session;
        Assert.Equal(SceneState.MainMenu, s.state);
        Assert.Equal("Level1", s.world!.Name);
        Assert.Equal(Vector3.Zero, s.world.Transform.Position);
        // Height 8 is halfway between the floor at 0 and the ceiling at 16.
        Assert.Equal(new Vector3(0, 8, 0), s.player!.Transform.Position);
        Assert.Same(s.player.Transform, run.Screens.PlayerTransform);
        Assert.NotNull(s.movement);
        Assert.NotNull(s.collecter);
        Assert.NotNull(s.coinVfx);
        Assert.Equal(["Player", "SnakeNode"], s.prefabs.Keys);
        // The camera rig has to follow the player that was just built, not a transform from the
        // prefab.
        Assert.Same(s.player.Transform, s.mainVCAM!.SceneObject.GetComponent<CamFollow>()!.playerS);
        // A copy of the player's references too, taken at its own first run.
        Assert.Same(s, s.movement.gameplayManager);
    }

    [Fact]
    public void Presses_before_the_main_menu_settles_start_nothing()
    {
        var run = new GameRun();
        run.Host.Tap();
        // Still short of the 0.5 seconds the menu needs, so the tap before and the tap after this
        // wait both fall into the intro.
        run.Host.StepSeconds(0.3);
        Assert.Equal(UIState.Preload, run.Screens.guiActiveState);
        run.Host.Tap();
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        Assert.Empty(run.Analytics.Events);

        // Settled 0.5 s after start: the next press starts the run.
        run.StartRun();
        Assert.Equal(["start 1"], run.Analytics.Events);
        var finish = run.World.FindWithTag("FinishLine")!;
        // The bar works in world units along Z: its full length is the finish line's position, and
        // its value is the player's.
        Assert.Equal(finish.Transform.Position.Z, run.Screens.LevelProgressBar.MaxValue);
    }

    [Fact]
    public void Start_game_while_the_screens_are_not_in_their_main_menu_does_nothing()
    {
        var run = new GameRun();
        run.Host.Step();
        // The session already reports MainMenu here while the screens are still on their way, so
        // StartGame has to look at the screens too.
        run.Session.StartGame();
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        Assert.Empty(run.Analytics.Events);
    }

    [Fact]
    public void A_win_plays_its_sound_asks_for_the_success_screen_after_2s_and_the_button_builds_the_next_level()
    {
        var run = new GameRun();
        run.StartRun();
        run.Session.GainCoin(Vector3.Zero);
        run.Session.GainCoin(Vector3.Zero);
        // Called directly, so the test does not depend on the player surviving the way to the
        // finish line.
        run.Session.RunWinStage();
        Assert.Equal(SceneState.WinStage, run.Session.state);
        Assert.Equal("LevelSuccess", run.Played[^1]);
        // Confetti from the line's middle, in more than one colour, gone before the screen comes.
        var confetti = Effects.Of(run.World).Particles.ToArray();
        Assert.True(confetti.Select(static p => p.Color).Distinct().Count() > 2);
        // No frame has run since the burst, so each particle is still at the height where it was
        // created.
        Assert.All(confetti, static p => Assert.Equal(8f, p.Position.Y, 2));

        var dim = run.World.FindFirst<GUIManager>()!.Transform.Find("SafeArea")!.Find("DIMBg")!.SceneObject;
        // 1.95 and then 0.1 more seconds put the checks on both sides of the 2 second delay. The
        // dimming turning active is the sign that the success screen was asked for.
        run.Host.StepSeconds(1.95);
        Assert.Equal(0, Effects.Of(run.World).Particles.Length);
        Assert.False(dim.ActiveSelf);
        run.Host.StepSeconds(0.1);
        Assert.True(dim.ActiveSelf);

        // A press before the screen has settled is ignored.
        run.Host.StepSeconds(0.3);
        run.Button("LevelSuccessSection", "ButtonRewarded").Click();
        // An accepted click would have ended the session and cleared the world at once, as the
        // settled press below does.
        Assert.NotNull(run.Session.world);

        // Kept here because the session lets go of both references when it ends, while their
        // destruction is checked a frame later.
        var oldLevel = run.Session.world;
        var oldPlayer = run.Session.player!;
        run.PressEndButton("LevelSuccessSection");
        Assert.Equal("Button", run.Played[^1]);
        // The session is back in its menu state before the next level exists, so code that runs in
        // this gap must cope with a null world.
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        Assert.Null(run.Session.world);
        Assert.Equal(2, run.Settings.GetInt("coin"));
        Assert.Equal(2, run.Settings.GetInt("level"));
        Assert.Equal(1, run.Settings.GetInt("win_count"));
        Assert.Equal("finish 1 completed=True score=1", run.Analytics.Events[^1]);
        // Destroyed objects count as destroyed only after a frame has run.
        run.Host.Step();
        Assert.True(oldLevel.IsDestroyed);
        Assert.True(oldPlayer.IsDestroyed);

        // A second press on the same screen is ignored.
        run.Button("LevelSuccessSection", "ButtonNormal").Click();
        // A second finish event would mean that the run was ended twice, with its coins and win
        // counted again.
        Assert.Single(run.Analytics.Events, static e => e.StartsWith("finish", StringComparison.Ordinal));

        // 0.2 s of real time later the next level stands with a new player; the HUD shows the new total.
        run.Host.StepSeconds(0.15);
        // One frame and 0.15 seconds make about 0.17 since the press, still under 0.2; the next
        // 0.1 goes past it.
        Assert.Null(run.Session.world);
        run.Host.StepSeconds(0.1);
        Assert.Equal("Level2", run.Session.world!.Name);
        Assert.False(run.Session.player!.IsDestroyed);
        Assert.NotSame(oldPlayer, run.Session.player);
        Assert.Equal(2, run.Levels.currentLevel);
        run.SettleMainMenu();
        // On the menu the counter shows the stored total; during a run it shows that run's own
        // coins.
        Assert.Equal(2, run.Screens.CoinCounter);
        Assert.Equal(2, run.Screens.ShownLevel);
    }

    [Fact]
    public void A_death_plays_its_sound_then_the_fail_sound_1s_later_and_later_requests_are_ignored()
    {
        var run = new GameRun();
        run.StartRun();
        for (var i = 0; i < 7; i++)
        {
            run.Session.GainCoin(Vector3.Zero);
        }
        run.Session.Die();
        Assert.Equal(SceneState.DeadStage, run.Session.state);
        // The camera lets go in the same call as the death, before any frame runs.
        Assert.Null(run.Session.mainVCAM!.Follow);
        Assert.Equal("Death", run.Played[^1]);

        // A second death and a finish after the death change nothing.
        run.Session.Die();
        run.Session.RunWinStage();
        Assert.Single(run.Played, static n => n == "Death");
        Assert.DoesNotContain("LevelSuccess", run.Played);

        // 0.95 and then 1.05 seconds after the death: the fail sound must fall between the two.
        run.Host.StepSeconds(0.95);
        Assert.DoesNotContain("LevelFail", run.Played);
        run.Host.StepSeconds(0.1);
        Assert.Equal("LevelFail", run.Played[^1]);

        run.PressEndButton("LevelFailedSection");
        // The coins of a failed run are awarded too; the same level comes back.
        Assert.Equal(7, run.Settings.GetInt("coin"));
        Assert.Equal(1, run.Settings.GetInt("lose_count"));
        // A loss does not advance the level. The 1 also serves as the fallback where no level has
        // been stored yet.
        Assert.Equal(1, run.Settings.GetInt("level", 1));
        run.Host.StepSeconds(0.25);
        Assert.Equal("Level1", run.Session.world!.Name);
    }

    [Fact]
    public void A_death_during_the_win_stage_changes_nothing()
    {
        var run = new GameRun();
        run.StartRun();
        run.Session.RunWinStage();
        run.Session.Die();
        // Long enough for each possible outcome: a fail sound would come after 1 second, and the
        // success screen settles at about 2 + 0.75 = 2.75.
        run.Host.StepSeconds(3);
        Assert.Equal(SceneState.WinStage, run.Session.state);
        Assert.DoesNotContain("Death", run.Played);
        Assert.DoesNotContain("LevelFail", run.Played);
        Assert.Equal(UIState.SuccessLevel, run.Screens.guiActiveState);
    }

    [Fact]
    public void End_session_with_no_coins_adds_nothing_and_still_removes_level_player_and_nodes()
    {
        var stored = new MemorySettings();
        // A stored total other than zero shows that a run without coins neither adds to it nor
        // resets it.
        stored.SetInt("coin", 20);
        var run = new GameRun(stored);
        run.StartRun();
        var level = run.Session.world!;
        var player = run.Session.player!;
        // Placed under the level, the way a node of the running game hangs in the scene, so that
        // it has to go when the session does.
        var node = run.World.Instantiate(run.Session.prefabs["SnakeNode"], Vector3.Zero, Quaternion.Identity, level.Transform);
        // Ends the session in the middle of a run, with no win or death before it.
        run.Session.EndSession();
        run.Host.Step();
        Assert.Equal(20, run.Settings.GetInt("coin"));
        Assert.True(level.IsDestroyed);
        Assert.True(player.IsDestroyed);
        Assert.True(node.IsDestroyed);
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        Assert.Equal(0, run.Session.numCoins);
    }

    [Fact]
    public void The_progress_bar_follows_the_player_only_in_game()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var bar = run.Screens.LevelProgressBar;
        // Moved by hand while on the menu: the bar has to ignore it.
        run.Session.player!.Transform.Position = new Vector3(0, 8, 5);
        run.Host.Step();
        Assert.Equal(0, bar.Value);

        run.Host.Tap();
        run.Session.player.Transform.Position = new Vector3(0, 8, 40);
        run.Host.Step();
        Assert.Equal(40, bar.Value);

        run.Session.Die();
        // Past the 40 reached in the run, so a bar that still followed after the death would show
        // 90.
        run.Session.player.Transform.Position = new Vector3(0, 8, 90);
        run.Host.Step();
        Assert.Equal(40, bar.Value);
    }

    [Fact]
    public void The_win_stage_turns_the_player_to_the_camera_about_the_vertical_axis_only()
    {
        var run = new GameRun();
        run.StartRun();
        run.Session.RunWinStage();
        var e = run.Session.player!.Transform.LocalEulerAngles;
        Assert.Equal(0, e.X, 3);
        Assert.Equal(0, e.Z, 3);
        var cam = Camera.Main(run.World)!.Transform.Position;
        var forward = run.Session.player.Transform.Forward;
        // Both points are flattened to height 0, so only the turn about the vertical counts. The
        // player's X is taken as 0, which the lock on that axis keeps during a run.
        var toCam = Vector3.Normalize(new Vector3(cam.X, 0, cam.Z) - new Vector3(0, 0, run.Session.player.Transform.Position.Z));
        // A dot product of 0.999 allows about 2.6 degrees between the two directions.
        Assert.True(Vector3.Dot(forward, toCam) > 0.999f, $"{forward} vs {toCam}");
    }

    [Fact]
    public void The_player_rests_on_the_level_floor_and_ceiling()
    {
        var run = new GameRun();
        run.Host.Step();
        var body = run.Session.playerRigidbody!;
        // The stack of three spans 1.3 below the head to 1.3 above it; the floor's top is at 0, the ceiling's bottom at 16.
        foreach (var (push, low, high) in new[] { (-30f, 1.2f, 1.5f), (30f, 14.5f, 14.8f) })
        {
            body.Velocity = new Vector3(0, push, 0);
            // At 30 units a second the way from floor to ceiling takes under half a second, so the
            // body is at rest when checked. The expected heights are 0 + 1.3 = 1.3 and 16 - 1.3 =
            // 14.7.
            run.Host.StepSeconds(1);
            Assert.InRange(run.Session.player!.Transform.Position.Y, low, high);
        }
    }

    [Fact]
    public void The_win_stage_stops_the_body_and_a_death_frees_its_axes()
    {
        var run = new GameRun();
        run.StartRun();
        var body = run.Session.playerRigidbody!;
        Assert.Equal(AxisLocks.RotationAndPositionX, body.Locks);
        // Both velocities are set to something other than zero, so that the stop is visible.
        body.Velocity = new Vector3(0, -3, 12.5f);
        body.AngularVelocity = new Vector3(1, 0, 0);
        run.Session.RunWinStage();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        // A second game is needed because a death during the win stage is ignored, so the first
        // one can no longer die.
        var other = new GameRun();
        other.StartRun();
        other.Session.Die();
        Assert.Equal(AxisLocks.None, other.Session.playerRigidbody!.Locks);
    }

    /// <summary>
    /// The texts double as the switch labels below and must match them exactly. The last one has no
    /// label of its own and runs the default branch.
    /// </summary>
    public static TheoryData<string> Sessions =>
    [
        "the coin counter counts the run's coins",
        "a death lets the camera and the collector go",
        "a success screen closes on the way back to the menu",
        "a fail screen closes on the way back to the menu",
        "a second session feeds its own progress bar",
    ];

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_session_keeps_the_hud_camera_and_screens_in_step(string road)
    {
        var run = new GameRun();
        run.StartRun();
        switch (road)
        {
            case "the coin counter counts the run's coins":
                run.Host.StepSeconds(0.5);
                Assert.Equal(0, run.Screens.CoinCounter);
                for (var i = 0; i < 3; i++)
                {
                    run.Session.GainCoin(Vector3.Zero);
                    // The coins come a tenth of a second apart, so the counter has to take new
                    // ones while it may still be counting.
                    run.Host.StepSeconds(0.1);
                }
                run.Host.StepSeconds(2);
                // The level's own coins on the way count too.
                Assert.True(run.Session.numCoins >= 3);
                Assert.Equal(run.Session.numCoins, run.Screens.CoinCounter);
                // Coins reach the settings only when the session ends, so the stored total is
                // still 0 during the run.
                Assert.Equal(0, run.Settings.GetInt("coin"));
                break;
            case "a death lets the camera and the collector go":
            {
                // Switched on by hand, so that the death has something to clear.
                run.Session.collecter!.bending = true;
                var rig = run.Session.mainVCAM!.Transform;
                run.Session.Die();
                Assert.False(run.Session.collecter.bending);
                // The head and the body fly apart in their own colours, outside the scene.
                var body = run.Session.prefabs["SnakeNode"].FindAsset<Material>()!.Color.WithAlpha(1);
                Assert.Contains(Effects.Of(run.World).Particles.ToArray(), p => p.Color == body);
                Assert.Null(run.Session.mainVCAM.Follow);
                // Taken before the player jumps 40 units ahead; a rig that still followed would
                // leave this spot within the ten frames.
                var at = rig.Position;
                run.Session.player!.Transform.Position += new Vector3(0, 0, 40);
                run.Host.Step(10);
                // The rig stays where it was; the main camera keeps taking its pose.
                Assert.Equal(at, rig.Position);
                Assert.Equal(rig.Position + run.Session.mainVCAM.Offset, Camera.Main(run.World)!.Transform.Position);
                break;
            }
            case "a success screen closes on the way back to the menu":
            case "a fail screen closes on the way back to the menu":
            {
                // Both end screens share this block; the name picks the section and the way the
                // run ends.
                var success = road.StartsWith("a success", StringComparison.Ordinal);
                var section = success ? "LevelSuccessSection" : "LevelFailedSection";
                if (success)
                {
                    run.Session.RunWinStage();
                }
                else
                {
                    run.Session.Die();
                }
                run.PressEndButton(section);
                run.SettleMainMenu();
                var screens = run.World.FindFirst<GUIManager>()!.Transform;
                Assert.False(screens.Find(section)!.SceneObject.ActiveSelf);
                // The dimming is shared by both end screens, so it has to be gone as well as the
                // section itself.
                Assert.False(screens.Find("SafeArea")!.Find("DIMBg")!.SceneObject.ActiveSelf);
                Assert.Equal(UIState.MainMenu, run.Screens.guiActiveState);
                break;
            }
            default:
            {
                run.Session.RunWinStage();
                run.PressEndButton("LevelSuccessSection");
                run.SettleMainMenu();
                run.Host.Tap();
                // The tap works only because the next level already stands and the menu has
                // settled again.
                Assert.Equal(SceneState.InGame, run.Session.state);
                Assert.Equal("Level2", run.Session.world!.Name);
                Assert.False(run.Session.isBonusStageActive);
                // The maximum must come from the new level's finish line; the old level has been
                // destroyed, so the tag search finds the new one.
                Assert.Equal(run.World.FindWithTag("FinishLine")!.Transform.Position.Z, run.Screens.LevelProgressBar.MaxValue);
                run.Session.player!.Transform.Position = new Vector3(0, 8, 30);
                run.Host.Step();
                Assert.Equal(30, run.Screens.LevelProgressBar.Value, 3);
                break;
            }
        }
    }
}
