/*
 * Declares an internal static class with no members, holding no state.
 */
namespace SnakeFlip.MeshX;

internal static class MeshXInfo
{
}
