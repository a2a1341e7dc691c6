using System.Globalization;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game;

/// <summary>The one entry from a host into the game: registers its types, layers and services and loads the scene.</summary>
public static class GameBoot
{
    /// <summary>The one scene; it is loaded once and never reloaded.</summary>
    public const string ScenePath = "Scenes/Main";

    /// <summary>The pause card and the question before quitting.</summary>
    public const string PauseCardPath = "Prefabs/UI/PauseCard";

    /// <summary>Called once by the host after the world is made and before the first frame.</summary>
    /// <exception cref="FileNotFoundException">The scene or a template the game needs is missing.</exception>
    /// <exception cref="AssetException">A template is malformed.</exception>
    public static SceneObject Start(World world)
    {
        RegisterTypes();
        GameLayers.Apply(PhysicsWorld.Of(world).Layers);
        // A portrait game: a wider window gets bars at the sides, a much taller one bars above and below.
        world.Screen.SetAspectRange(9f / 21f, 3f / 4f);
        var sceneTemplate = world.Resources.Load<Template>(ScenePath);
        SceneObject scene;
        try
        {
            scene = world.Instantiate(sceneTemplate);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or NullReferenceException or ArgumentException or IndexOutOfRangeException)
        {
            // A manager that cannot find what it needs as the scene comes to life: the scene file lacks it.
            throw new AssetException(sceneTemplate.File, "$", e.Message, e);
        }
        // Play goes on when the record cannot be written; the player is told so on screen.
        scene.AddComponent<RecordNotice>();
        // The desktop's pause card and the mute key, each its own piece beside the screens.
        world.Instantiate(world.Resources.Load<Template>(PauseCardPath), scene.Transform);
        scene.AddComponent<MuteSwitch>();
        scene.AddComponent<SettingsCard>();
        scene.AddComponent<LevelReloader>();
        // Every level template is checked now, so a broken one stops the game at start-up, not levels later.
        for (var i = 1; i <= LevelTemplateCount; i++)
        {
            ResourceLoader.LoadPrefab(LevelPath(i));
        }
        return scene;
    }

    /// <summary>
    /// Reads the templates the start and its first frame load (the scene, the pause card, every level, the player and
    /// its node) into <paramref name="resources"/>, for a host to run on another thread before the world exists.
    /// </summary>
    /// <remarks>Nothing but the store is touched. A file that fails here is left out: the start reads it again and reports it.</remarks>
    public static void Preload(Resources resources)
    {
        RegisterTypes();
        foreach (var path in (ReadOnlySpan<string>)[ScenePath, PauseCardPath, GamePlayManager.PlayerTemplatePath, GamePlayManager.NodeTemplatePath])
        {
            TryRead(resources, path);
        }
        for (var i = 1; i <= LevelTemplateCount; i++)
        {
            TryRead(resources, LevelPath(i));
        }

        static void TryRead(Resources resources, string path)
        {
            try
            {
                resources.Load<Template>(path);
            }
            catch (Exception e) when (e is IOException or AssetException or ArgumentException or InvalidOperationException or UnauthorizedAccessException)
            {
                // Read again, and reported, by the start.
            }
        }
    }

    /// <summary>The resource path of level template <paramref name="level"/> (1 to <see cref="LevelTemplateCount"/>).</summary>
    public static string LevelPath(int level) => "Prefabs/Levels/Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Teaches templates the component types of the game and of the physics; safe to call again.</summary>
    public static void RegisterTypes()
    {
        ComponentTypes.Register(typeof(GameBoot).Assembly);
        ComponentTypes.Register(typeof(RigidBody).Assembly);
    }

    /// <summary>The authored level templates, <see cref="LevelPath"/> 1 to this.</summary>
    public const int LevelTemplateCount = 6;
}
