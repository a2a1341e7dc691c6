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

    /// <summary>The axis-aligned world box around the collider as its object stands now (turns and scales included).</summary>
    public Bounds WorldBounds()
    {
        var m = Transform.LocalToWorld;
        var half = _size / 2;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override Vector3 Dimensions => _size * 0.5f;
}
