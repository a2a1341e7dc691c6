using System.Numerics;

namespace SnakeFlip.Engine.Physics;

/// <summary>A box collider, <see cref="Size"/> wide along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units, before the object's scale. Default 1 × 1 × 1.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X < 0 || value.Y < 0 || value.Z < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size cannot be negative.");
            }
            _size = value;
            Changed();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override Vector3 Dimensions => _size * 0.5f;
}
