using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Loads assets of the current world by resource path, turning a missing one into a file-not-found error.</summary>
public static class ResourceLoader
{
    private const string NotFound = "...no file found - please check the configuration";

    /// <summary>The scene-object template at <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">No template at the path.</exception>
    /// <exception cref="AssetException">The template is malformed.</exception>
    public static Template LoadPrefab(string path) => Load<Template>(path, NotFound);

    /// <summary>The material at <paramref name="path"/>.</summary>
    public static Material LoadMaterial(string path) => Load<Material>(path, NotFound);

    /// <summary>The sound clip at <paramref name="path"/>; its error message starts with the path.</summary>
    public static AudioClip LoadAudioClip(string path) => Load<AudioClip>(path, path + NotFound);

    private static T Load<T>(string path, string message) where T : class
    {
        var world = World.Current ?? throw new InvalidOperationException("Resources are loaded from a world; none has been made.");
        try
        {
            return world.Resources.Load<T>(path);
        }
        catch (FileNotFoundException e)
        {
            // The file name stays on the error, so a one-line report can still say which path was missing.
            throw new FileNotFoundException(message, path, e);
        }
    }
}
