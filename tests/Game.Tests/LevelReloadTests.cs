/*
 * Changes a level file while a game runs in the test process, presses F5 and checks which level
 * stands afterwards. Each test gets its own copy of the assets, so its edits cannot reach the
 * shared files or another test. One test expects a fault message and the same level object as
 * before; the other expects a child added to the file to appear in the rebuilt level.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>F5: the current level read afresh from disk; a faulty one is reported on screen and the last good one stays.</summary>
public sealed class LevelReloadTests : IDisposable
{
    private readonly string _assets;

    public LevelReloadTests()
    {
        _assets = Directory.CreateTempSubdirectory("snakeflip-reload-").FullName;
        var from = Path.Combine(AppContext.BaseDirectory, "assets");
        // Only files are listed, so each one's folder is created first; creating a folder that
        // already exists does nothing.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_assets, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    private string Level1 => Path.Combine(_assets, "Prefabs", "Levels", "Level1.json");

    /// <summary>
    /// Press and release are both handed over before the single step, so the key is not left held
    /// down.
    /// </summary>
    private static void F5(GameRun run)
    {
        run.Host.Input.Next(InputEvent.KeyPress(Key.F5));
        run.Host.Input.Next(InputEvent.KeyRelease(Key.F5));
        run.Host.Step();
    }

    /// <summary>
    /// Each case gets further than the one before: the first does not parse, the second parses but
    /// has "up" where a number belongs, and the third is well formed but lacks the finish line a
    /// level needs.
    /// </summary>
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
        var run = new GameRun(assetsRoot: _assets);
        run.SettleMainMenu();
        // Taken before the file is broken, so the later check compares the object itself and not
        // merely an equal level.
        var level = run.Session.world;
        File.WriteAllText(Level1, json);
        F5(run);
        var reloader = run.World.FindFirst<LevelReloader>()!;
        Assert.True(reloader.IsShowingFault, what);
        Assert.Contains(expected, reloader.Fault);
        Assert.Contains("kept the last good level", reloader.Fault);
        // The check's scratch world leaves the game's own world current.
        Assert.Same(run.World, World.Current);
        // More frames give a delayed swap or destruction time to show.
        run.Host.Step(30);
        Assert.Same(level, run.Session.world);
        Assert.False(level!.IsDestroyed);
        // The next session still builds the good level, from the cache.
        Assert.Equal("Level1", ResourceLoader.LoadPrefab("Prefabs/Levels/Level1").Name.Split('/')[^1]);
    }

    [Fact]
    public void An_edited_level_is_built_afresh_on_the_main_menu_even_from_a_run()
    {
        var run = new GameRun(assetsRoot: _assets);
        run.StartRun();
        // The marker must be missing first, or finding it at the end would prove nothing about the
        // reload.
        Assert.Null(run.Session.world!.Transform.Find("ReloadMarker"));
        var text = File.ReadAllText(Level1);
        // The position just after the first children bracket. The inserted text ends in a comma,
        // so the marker becomes the first child and the list must already hold another.
        var at = text.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
        File.WriteAllText(Level1, text.Insert(at, " { \"name\": \"ReloadMarker\" },"));
        F5(run);
        Assert.False(run.World.FindFirst<LevelReloader>()!.IsShowingFault, run.World.FindFirst<LevelReloader>()!.Fault);
        run.SettleMainMenu();
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        Assert.NotNull(run.Session.world!.Transform.Find("ReloadMarker"));
    }
}
