namespace SnakeFlip.Game;

/// <summary>Mode of the in-game progress section; the game always plays <see cref="Normal"/>.</summary>
public enum GameType
{
    Normal = 0,
    Race = 1,
}
