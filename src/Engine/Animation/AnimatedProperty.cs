namespace SnakeFlip.Engine;

/// <summary>
/// A transform value an animation track drives, relative to the pose the object had when its animator started:
/// positions and rotations (Euler degrees) are added to it, scales multiply it.
/// </summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}
