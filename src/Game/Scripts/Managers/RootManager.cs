namespace SnakeFlip.Game;

/// <summary>
/// The registry of the five managers. Each manager writes its own entry when it is created; nothing clears them
/// (the one scene lives as long as the game).
/// </summary>
#pragma warning disable CA2211 // The registry is a set of plain static references by design.
public abstract class RootManager
{
    /// <summary>The level progression manager.</summary>
    public static LevelManager levelManager = null!;

    /// <summary>The screens.</summary>
    public static GUIManager uiManager = null!;

    /// <summary>The named sound effects.</summary>
    public static AudioManager audioManager = null!;

    /// <summary>The game session.</summary>
    public static GamePlayManager gameplayManager = null!;

    /// <summary>The timed calls.</summary>
    public static AnimationManager animManager = null!;

    private protected RootManager()
    {
    }

    /// <summary>Forgets every manager, for tests that build one scene after another in one process.</summary>
    internal static void ResetForTests()
    {
        levelManager = null!;
        uiManager = null!;
        audioManager = null!;
        gameplayManager = null!;
        animManager = null!;
        UISafeArea.ResetForTests();
    }
}
#pragma warning restore CA2211
