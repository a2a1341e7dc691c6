/*
 * Declares a static class with no members: it holds no state or behaviour.
 */
namespace SnakeFlip.Engine.Desktop;

internal static class DesktopInfo
{
}
