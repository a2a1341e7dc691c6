/*
 * Selects which bounds and support-point formulas WorldShape applies to a collider.
 */
namespace SnakeFlip.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
