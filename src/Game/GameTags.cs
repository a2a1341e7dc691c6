namespace SnakeFlip.Game;

/// <summary>The tags the game reads (by <c>SceneObject.Tag</c>), as the scene and the level templates write them.</summary>
public static class GameTags
{
    /// <summary>The player's root: the snake's head.</summary>
    public const string Player = "Player";

    public const string MainCamera = "MainCamera";

    /// <summary>The virtual camera the session drives.</summary>
    public const string MainVirtualCamera = "MainVCAM";

    /// <summary>The particle effect a node pops with.</summary>
    public const string PopVfx = "PopVfx";

    /// <summary>The wind that falls the way gravity flips.</summary>
    public const string WindVfx = "WindVfx";

    /// <summary>A node that belongs to the snake.</summary>
    public const string ActiveNode = "ActiveNode";

    /// <summary>A node whose removal has begun.</summary>
    public const string PassiveNode = "PassiveNode";

    public const string Coin = "Coin";

    /// <summary>A gate, carrying a <see cref="Multiplier"/>.</summary>
    public const string Gate = "MultipGate";

    public const string FinishLine = "FinishLine";

    /// <summary>A pad that turns the snake's gravity up.</summary>
    public const string PadUp = "PlatformUp";

    /// <summary>A pad that turns the snake's gravity down.</summary>
    public const string PadDown = "PlatformDown";

    public const string Trap = "Trap";

    public const string BendWall = "BendWall";
}
