/*
 * Keys CharAnimator's table of animator parameters, one per value.
 */
namespace SnakeFlip.Game;

/// <summary>The character's animations.</summary>
public enum Animation
{
    Idle = 0,
    /// <summary>
    /// Registered there as "Walking".
    /// </summary>
    Move = 1,
    Win = 2,
    Fall = 3,
    Dead = 4,
}
