/*
 * Declares a static class with no members, so it holds no state.
 */
namespace SnakeFlip.Engine.Physics;

internal static class PhysicsInfo
{
}
