namespace SnakeFlip.Game;

/// <summary>Where the game session is.</summary>
public enum SceneState
{
    /// <summary>A level and a player are built and wait for the first touch; also the state after a session ends.</summary>
    MainMenu = 0,

    /// <summary>The snake runs.</summary>
    InGame = 1,

    /// <summary>The player died; the fail screen follows.</summary>
    DeadStage = 2,

    /// <summary>The player crossed the finish line; the success screen follows.</summary>
    WinStage = 3,
}
