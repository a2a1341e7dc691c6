using System.Numerics;

namespace SnakeFlip.Engine.Physics;

/// <summary>A sphere collider. Under uneven scale it stretches into an ellipsoid.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units, before the object's scale. Default 0.5.</summary>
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

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override Vector3 Dimensions => new(_radius, 0, 0);
}
