/*
 * Checks loading of prefabs, materials and sounds by path, both when the asset is there and when
 * it is missing or broken. ResourceLoader is static and is given no world, so each test creates a
 * World first to set where assets come from.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class ResourceLoaderTests
{
    private const string NotFound = "...no file found - please check the configuration";

    /// <summary>
    /// The sound loader puts the path before the message; the other two do not, so for them only
    /// FileName tells which asset was missing.
    /// </summary>
    public static TheoryData<Func<string, object>, string, string> Missing => new()
    {
        { ResourceLoader.LoadPrefab, "Prefabs/Nothing", NotFound },
        { ResourceLoader.LoadMaterial, "Materials/Nothing", NotFound },
        { ResourceLoader.LoadAudioClip, "Sounds/Nothing", "Sounds/Nothing" + NotFound },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_missing_asset_is_file_not_found_with_the_configuration_message(Func<string, object> load, string path, string message)
    {
        _ = new World();
        var e = Assert.Throws<FileNotFoundException>(() => load(path));
        Assert.Equal(message, e.Message);
        Assert.Equal(path, e.FileName);
    }

    [Fact]
    public void Present_assets_load()
    {
        // A prefab names its components by type, so the types are registered before it is loaded.
        GameBoot.RegisterTypes();
        _ = new World();
        Assert.Equal("Prefabs/Player/SnakeNode", ResourceLoader.LoadPrefab("Prefabs/Player/SnakeNode").Name);
        Assert.Equal("Shaders/SnakeNode", ResourceLoader.LoadMaterial("Materials/SnakeNode").Shader);
        Assert.True(ResourceLoader.LoadAudioClip("Sounds/Pop").Length > 0);
    }

    [Fact]
    public void A_broken_template_is_an_asset_error_naming_the_file()
    {
        var root = Directory.CreateTempSubdirectory("snakeflip-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
            // The file exists and is valid JSON, but its component type is unknown. That must give
            // an AssetException, not the FileNotFoundException of a missing asset.
            File.WriteAllText(Path.Combine(root, "Prefabs", "Broken.json"), """{ "name": "Broken", "components": [ { "type": "NoSuchThing" } ] }""");
            _ = new World(new WorldOptions { AssetsRoot = root });
            var e = Assert.Throws<AssetException>(() => ResourceLoader.LoadPrefab("Prefabs/Broken"));
            Assert.EndsWith("Broken.json", e.File, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
