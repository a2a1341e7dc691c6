namespace SnakeFlip.Game;

/// <summary>
/// What the command line asks of this launch only, set by the host before the game starts: a level to play instead
/// of the stored one, and the node count runs start with. Nothing here is stored.
/// </summary>
public static class LaunchOptions
{
    private static int? _level;
    private static int? _nodes;

    /// <summary>
    /// The level played in this launch instead of the stored one (1 or more), or null. A win moves it on by one; the
    /// stored level is left as it is, so playing an early level never lowers it.
    /// </summary>
    public static int? Level
    {
        get => _level;
        set => _level = value is < 1 ? throw new ArgumentOutOfRangeException(nameof(value), value, "a level is 1 or more") : value;
    }

    /// <summary>Nodes every run starts with (1 or more), or null for the game's own count.</summary>
    public static int? Nodes
    {
        get => _nodes;
        set => _nodes = value is < 1 ? throw new ArgumentOutOfRangeException(nameof(value), value, "a snake has 1 node or more") : value;
    }

    /// <summary>Back to a plain launch: for tests.</summary>
    internal static void Reset()
    {
        _level = null;
        _nodes = null;
    }
}
