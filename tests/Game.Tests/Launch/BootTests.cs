/*
 * Checks how start-up treats its asset files by building a GameRun, whose constructor boots the
 * game, on a temporary copy of the assets. WithAssets spoils the copy first and then runs the
 * check, so failures surface as exceptions from that constructor. Other tests fill a Resources
 * store with GameBoot.Preload, hand it to GameRun and compare the outcome with a game that loads
 * for itself. The last test reads the physics layers after an ordinary start.
 */
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game.Tests;

/// <summary>Start-up against a copy of the assets with one file taken away or spoiled.</summary>
public class BootTests
{
    /// <summary>
    /// The copy is deleted when check returns or an assertion throws, so nothing may use the root
    /// afterwards.
    /// </summary>
    private static void WithAssets(Action<string> spoil, Action<string> check)
    {
        using var copy = new AssetsCopy("snakeflip-boot-");
        spoil(copy.Root);
        check(copy.Root);
    }

    /// <summary>
    /// Paths are resource names without an extension: the file deleted gets ".json" added, while
    /// the exception must carry the bare name.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Player/Player")]
    [InlineData("Prefabs/Player/SnakeNode")]
    [InlineData("Prefabs/Levels/Level4")]
    [InlineData("Prefabs/Levels/Level6")]
    public void A_missing_game_template_stops_the_start_with_the_configuration_message(string path) =>
        WithAssets(root => File.Delete(Path.Combine(root, path + ".json")), root =>
        {
            var e = Assert.Throws<FileNotFoundException>(() => new GameRun(assetsRoot: root));
            Assert.Equal("...no file found - please check the configuration", e.Message);
            Assert.Equal(path, e.FileName);
        });

    [Fact]
    public void A_missing_scene_is_file_not_found_naming_its_path() =>
        WithAssets(root => File.Delete(Path.Combine(root, "Scenes/Main.json")), root =>
        {
            var e = Assert.Throws<FileNotFoundException>(() => new GameRun(assetsRoot: root));
            Assert.Contains("Scenes/Main", e.Message, StringComparison.Ordinal);
        });

    /// <summary>
    /// The JSON stops right after a colon, so the file exists but cannot be parsed.
    /// </summary>
    [Fact]
    public void A_broken_level_template_is_an_asset_error_naming_its_file() =>
        WithAssets(root => File.WriteAllText(Path.Combine(root, "Prefabs/Levels/Level2.json"), "{ \"name\": "), root =>
        {
            var e = Assert.Throws<AssetException>(() => new GameRun(assetsRoot: root));
            Assert.EndsWith("Level2.json", e.File, StringComparison.Ordinal);
        });

    /// <summary>
    /// Each row is a resource path and the text that replaces its file; null deletes the file
    /// instead.
    /// </summary>
    public static TheoryData<string, string?> Spoiled => new()
    {
        { "Prefabs/Levels/Level2", "{ \"name\": " },
        { "Prefabs/Player/SnakeNode", null },
        { "Scenes/Main", "[" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void Templates_read_ahead_fail_the_start_as_a_fresh_store_does(string path, string? text) =>
        WithAssets(root =>
        {
            var file = Path.Combine(root, path + ".json");
            if (text is null)
            {
                File.Delete(file);
            }
            else
            {
                File.WriteAllText(file, text);
            }
        }, root =>
        {
            var fresh = Assert.ThrowsAny<Exception>(() => new GameRun(assetsRoot: root));
            var ahead = new Resources(root);
            // Preload runs outside any assertion, so it must not throw on the spoiled file; the
            // error has to wait for the game's start.
            GameBoot.Preload(ahead);
            var read = Assert.ThrowsAny<Exception>(() => new GameRun(assetsRoot: root, resources: ahead));
            Assert.Equal((fresh.GetType(), fresh.Message), (read.GetType(), read.Message));
        });

    [Fact]
    public void A_game_started_on_templates_read_ahead_reads_them_from_that_store_not_from_disk()
    {
        using var copy = new AssetsCopy("snakeflip-ahead-");
        var ahead = new Resources(copy.Root);
        GameBoot.Preload(ahead);
        // Deleting only after the preload leaves these two templates in the store but not on disk.
        File.Delete(Path.Combine(copy.Root, "Prefabs/Player/Player.json"));
        File.Delete(Path.Combine(copy.Root, "Prefabs/Levels/Level1.json"));

        // The control: a start from disk fails now, so the success below must come from the store.
        Assert.Throws<FileNotFoundException>(() => new GameRun(assetsRoot: copy.Root));
        var run = new GameRun(assetsRoot: copy.Root, resources: ahead);
        Assert.Same(ahead, run.World.Resources);
    }

    [Fact]
    public void A_game_started_on_templates_read_ahead_plays_as_one_that_reads_them_itself()
    {
        // The fixed seed and equal stepping make two runs comparable. Each run is dumped before
        // the next GameRun resets the static state they share.
        static string Play(Resources? resources)
        {
            var run = new GameRun(seed: 5, resources: resources);
            run.Host.StepSeconds(1);
            run.Session.StartGame();
            run.Host.StepSeconds(3);
            return GameDump.ToJson(run.World);
        }

        var ahead = new Resources(Path.Combine(AppContext.BaseDirectory, "assets"));
        GameBoot.Preload(ahead);
        Assert.Equal(Play(null), Play(ahead));
    }

    [Fact]
    public void Start_up_names_the_game_layers_and_keeps_nodes_off_the_player_and_the_track()
    {
        var run = new GameRun();
        var layers = PhysicsWorld.Of(run.World).Layers;
        Assert.Equal(["Default", "Player", "Track", "Hazard", "Node", "Debris"], layers.Names);
        Assert.True(layers.IsTriggerOnly(GameLayers.Node));
        // Results pair with the layers by position: nodes meet Default and Hazard, but not Node,
        // Track or Player.
        Assert.Equal(
            [true, true, false, false, false],
            new[] { GameLayers.Default, GameLayers.Hazard, GameLayers.Node, GameLayers.Track, GameLayers.Player }.Select(l => layers.Meets(GameLayers.Node, l)));
        Assert.True(layers.Meets(GameLayers.Player, GameLayers.Track));
        // A broken wall's pieces land on the track and fly past the player.
        Assert.True(layers.Meets(GameLayers.Debris, GameLayers.Track));
        Assert.False(layers.Meets(GameLayers.Debris, GameLayers.Player));
    }
}
