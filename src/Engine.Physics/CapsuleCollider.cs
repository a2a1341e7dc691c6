using System.Numerics;

namespace SnakeFlip.Engine.Physics;

/// <summary>A capsule collider standing along the object's local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius of the rounded ends and the waist, in local units. Default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _radius = value;
            Changed();
        }
    }

    /// <summary>Full height from tip to tip, ends included, in local units; never less than twice the radius. Default 2.</summary>
    public float Height
    {
        get => _height;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _height = value;
            Changed();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override Vector3 Dimensions => new(_radius, MathF.Max(0f, (_height * 0.5f) - _radius), 0);
}
