namespace SnakeFlip.Engine.Physics;

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum AxisLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    /// <summary>A body that moves only in its y-z plane and never turns: no sideways drift, no rotation.</summary>
    RotationAndPositionX = Rotation | PositionX,
    All = Position | Rotation,
}
