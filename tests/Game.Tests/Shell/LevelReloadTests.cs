using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>F5: the current level read afresh from disk; a faulty one is reported on screen and the last good one stays.</summary>
public sealed class LevelReloadTests : IDisposable
{
    private readonly AssetsCopy _copy = new("snakeflip-reload-");

    public void Dispose() => _copy.Dispose();

    private string Level1 => Path.Combine(_copy.Root, "Prefabs", "Levels", "Level1.json");

    private static void F5(GameRun run)
    {
        run.Host.Input.Next(InputEvent.KeyPress(Key.F5));
        run.Host.Input.Next(InputEvent.KeyRelease(Key.F5));
        run.Host.Step();
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { "broken JSON", "{ \"name\": \"Level1\", \"children\": [ ", "Level1.json: line 1: not valid JSON" },
        { "a bad value", "{ \"name\": \"Level1\", \"children\": [ { \"name\": \"A\", \"position\": [0, \"up\", 0] } ] }", "Level1.json: $.children[0].position" },
        { "no finish line", "{ \"name\": \"Level1\", \"components\": [ { \"type\": \"LevelMood\" } ], \"children\": [ { \"name\": \"Floor\" } ] }", "Level1.json: Level1: a level needs exactly one \"FinishLine\", this one has 0" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_level_is_reported_on_screen_and_the_last_good_one_stays(string what, string json, string expected)
    {
        var run = new GameRun(assetsRoot: _copy.Root);
        run.SettleMainMenu();
        var level = run.Session.world;
        File.WriteAllText(Level1, json);
        F5(run);
        var reloader = run.World.FindFirst<LevelReloader>()!;
        Assert.True(reloader.IsShowingFault, what);
        Assert.Contains(expected, reloader.Fault);
        Assert.Contains("kept the last good level", reloader.Fault);
        // The check's scratch world leaves the game's own world current.
        Assert.Same(run.World, World.Current);
        run.Host.Step(30);
        Assert.Same(level, run.Session.world);
        Assert.False(level!.IsDestroyed);
        // The next session still builds the good level, from the cache.
        Assert.Equal("Level1", ResourceLoader.LoadPrefab("Prefabs/Levels/Level1").Name.Split('/')[^1]);
    }

    [Fact]
    public void An_edited_level_is_built_afresh_on_the_main_menu_even_from_a_run()
    {
        var run = new GameRun(assetsRoot: _copy.Root);
        run.StartRun();
        run.Host.StepUntil(() => run.Screens.IsSettledIn(UIState.InGame), 600);
        Assert.Null(run.Session.world!.Transform.Find("ReloadMarker"));
        var text = File.ReadAllText(Level1);
        var at = text.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
        File.WriteAllText(Level1, text.Insert(at, " { \"name\": \"ReloadMarker\" },"));
        F5(run);
        Assert.False(run.World.FindFirst<LevelReloader>()!.IsShowingFault, run.World.FindFirst<LevelReloader>()!.Fault);
        run.SettleMainMenu();
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        Assert.NotNull(run.Session.world!.Transform.Find("ReloadMarker"));
    }

    [Fact]
    public void The_build_check_walks_a_level_once_per_content_read_and_again_after_a_reload()
    {
        var run = new GameRun(assetsRoot: _copy.Root);
        var read = ResourceLoader.LoadPrefab("Prefabs/Levels/Level1");
        Assert.False(Passed(read));
        run.SettleMainMenu();
        var first = run.Session.world;
        Assert.True(Passed(read));

        // A lost run builds the same level again: the same content, which has passed.
        run.StartRun();
        run.Session.Die();
        run.PressEndButton("LevelFailedSection");
        run.SettleMainMenu();
        Assert.NotSame(first, run.Session.world);
        Assert.Same(read, ResourceLoader.LoadPrefab("Prefabs/Levels/Level1"));

        // F5 reads new content: its own check passes it, and its first build is checked too.
        var text = File.ReadAllText(Level1);
        var at = text.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
        File.WriteAllText(Level1, text.Insert(at, " { \"name\": \"ReloadMarker\" },"));
        F5(run);
        var reread = ResourceLoader.LoadPrefab("Prefabs/Levels/Level1");
        Assert.NotSame(read, reread);
        run.SettleMainMenu();
        Assert.NotNull(run.Session.world!.Transform.Find("ReloadMarker"));
        Assert.True(Passed(reread));
    }

    // Whether a build of the template has passed the check: then the check is not walked for it again, so even an
    // empty level passes for it.
    private static bool Passed(Template template)
    {
        var empty = new World(new WorldOptions { Seed = 1, BecomesCurrent = false }).CreateObject("Empty");
        return Record.Exception(() => LevelValidator.ThrowIfBrokenOnce(template, empty, "probe")) is null;
    }

    // Moments when the session or the screens are on their way somewhere: F5 waits for them to settle.
    [Theory]
    [InlineData("the run's first frame")]
    [InlineData("the HUD coming in")]
    [InlineData("the wait after a death")]
    [InlineData("the fail screen's dimming")]
    [InlineData("the fail screen's intro")]
    [InlineData("the wait after the finish")]
    [InlineData("the success screen's intro")]
    [InlineData("a settled end screen")]
    [InlineData("the main menu's intro")]
    public void F5_on_the_way_between_screens_never_strands_the_game(string moment)
    {
        var run = new GameRun(assetsRoot: _copy.Root);
        run.StartRun();
        switch (moment)
        {
            case "the run's first frame":
                break;
            case "the HUD coming in":
                run.Host.StepSeconds(0.4);
                break;
            case "the main menu's intro":
                run.Session.Die();
                run.PressEndButton("LevelFailedSection");
                run.Host.StepSeconds(0.2);
                break;
            default:
                run.Host.StepUntil(() => run.Screens.IsSettledIn(UIState.InGame), 600);
                var win = moment.Contains("finish", StringComparison.Ordinal) || moment.Contains("success", StringComparison.Ordinal);
                if (win)
                {
                    run.Session.RunWinStage();
                }
                else
                {
                    run.Session.Die();
                }
                run.Host.StepSeconds(moment switch
                {
                    "the wait after a death" => 0.5,
                    "the fail screen's dimming" => 1.1,
                    "the fail screen's intro" => 1.4,
                    "the wait after the finish" => 1,
                    "the success screen's intro" => 2.4,
                    _ => 4,
                });
                break;
        }
        F5(run);
        // Whatever stands now leads back to the menu: a run ends by itself, an end screen takes its button.
        for (var frame = 0; !(run.Session.state == SceneState.MainMenu && run.Session.world is not null && run.Screens.IsSettledIn(UIState.MainMenu)); frame++)
        {
            Assert.True(frame < 60 * 60, $"session {run.Session.state}, screens {run.Screens.guiActiveState} a minute after F5 in {moment}");
            if (run.Screens.IsSettledIn(UIState.SuccessLevel) || run.Screens.IsSettledIn(UIState.FailLevel))
            {
                Ui.Tap(run, (run.Screens.guiActiveState == UIState.SuccessLevel ? "LevelSuccessSection" : "LevelFailedSection") + "/ButtonRewarded");
            }
            run.Host.Step();
        }
        // And it stays: no late request from before F5 takes the menu away.
        run.Host.StepSeconds(2);
        Assert.True(run.Screens.IsSettledIn(UIState.MainMenu), $"screens {run.Screens.guiActiveState} on the menu after F5 in {moment}");
        run.Host.Tap();
        run.Host.StepSeconds(1);
        Assert.Equal(SceneState.InGame, run.Session.state);
        Assert.True(run.Screens.IsSettledIn(UIState.InGame), $"screens {run.Screens.guiActiveState} in the next run");
    }
}
