namespace SnakeFlip.Game;

/// <summary>Kind of controls hint on the main menu; the game always shows <see cref="DragSideWays"/>.</summary>
public enum ControllerType
{
    /// <summary>A finger sliding left and right beside an arrow.</summary>
    DragSideWays = 0,

    /// <summary>A finger tracing a figure eight over an infinity sign.</summary>
    DragFourWays = 1,

    /// <summary>No animation: the section only shows.</summary>
    TapToStart = 2,

    /// <summary>A finger pressing and lifting over a growing ring, with a pulsing caption.</summary>
    HoldToPlay = 3,
}
