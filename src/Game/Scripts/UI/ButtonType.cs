namespace SnakeFlip.Game;

/// <summary>The two buttons of an end-of-level screen; both end the session the same way.</summary>
public enum ButtonType
{
    Rewarded = 0,
    Normal = 1,
}
