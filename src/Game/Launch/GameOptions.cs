using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// What this launch asks of the game, set by the host as a world service before <see cref="GameBoot.Start"/>: the
/// debugging keys, a level to play instead of the stored one, and the node count runs start with. Nothing here is
/// stored; a world the host set none on plays as players do.
/// </summary>
public sealed class GameOptions
{
    private readonly int? _nodes;
    private int? _level;
    private int _nodeCap = CharMovement.MaxNodes;

    /// <summary>The debugging keys G (a test pop-up text) and H (jump the screens to the HUD); off for players.</summary>
    public bool DebugKeys { get; init; }

    /// <summary>
    /// The level played in this launch instead of the stored one (1 or more), or null. A win moves it on by one; the
    /// stored level is left as it is, so playing an early level never lowers it.
    /// </summary>
    public int? Level
    {
        get => _level;
        set => _level = value is < 1 ? throw new ArgumentOutOfRangeException(nameof(value), value, "a level is 1 or more") : value;
    }

    /// <summary>Nodes every run starts with (1 or more), or null for the game's own count.</summary>
    public int? Nodes
    {
        get => _nodes;
        init => _nodes = value is < 1 ? throw new ArgumentOutOfRangeException(nameof(value), value, "a snake has 1 node or more") : value;
    }

    /// <summary>
    /// The most nodes a snake of this world holds (<see cref="CharMovement.MaxNodes"/> unless a smaller cap is set):
    /// growth past it stops at it.
    /// </summary>
    public int NodeCap
    {
        get => _nodeCap;
        init => _nodeCap = value is < 1 or > CharMovement.MaxNodes ? throw new ArgumentOutOfRangeException(nameof(value), value, "a cap is 1 to CharMovement.MaxNodes") : value;
    }

    /// <summary>The options the host set on <paramref name="world"/>; the players' defaults, kept there, when it set none.</summary>
    /// <remarks>Kept rather than shared: a win moves a launch's level on, and that belongs to one world.</remarks>
    public static GameOptions Of(World world)
    {
        if (world.Services.Find<GameOptions>() is { } options)
        {
            return options;
        }
        options = new GameOptions();
        world.Services.Set(options);
        return options;
    }
}
