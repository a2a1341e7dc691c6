using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>The one entry from a host into the game: registers its types and services and loads the scene.</summary>
public static class GameBoot
{
    /// <summary>Called once by the host after the world is made and before the first frame.</summary>
    public static void Start(World world)
    {
        ComponentTypes.Register(typeof(GameBoot).Assembly);
        _ = world;
    }
}
