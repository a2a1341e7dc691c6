/*
 * Declares an empty internal static class that holds no state or behaviour.
 */
namespace SnakeFlip.Engine.Tweening;

internal static class TweeningInfo
{
}
