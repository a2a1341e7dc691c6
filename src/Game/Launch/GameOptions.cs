using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>How the host asks the game to run; set as a world service before <see cref="GameBoot.Start"/>.</summary>
public sealed class GameOptions
{
    private static readonly GameOptions Default = new();

    /// <summary>The debugging keys G (a test pop-up text) and H (jump the screens to the HUD); off for players.</summary>
    public bool DebugKeys { get; init; }

    /// <summary>The options the host set on <paramref name="world"/>, or the players' defaults.</summary>
    public static GameOptions Of(World world) => world.Services.Find<GameOptions>() ?? Default;
}
