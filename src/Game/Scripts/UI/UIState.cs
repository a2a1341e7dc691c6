namespace SnakeFlip.Game;

/// <summary>The screens' states; the screens settle in one after its intro has played.</summary>
public enum UIState
{
    Preload = 0,
    MainMenu = 1,
    InGame = 2,
    FailLevel = 3,
    SuccessLevel = 4,
}
