using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SnakeFlip.Engine.Physics;

/// <summary>
/// A collider's shape placed in world space straight from its transform, for the overlap pass.
/// <see cref="ToWorld"/> maps local points to world points (row vectors, scale and turn included).
/// </summary>
internal struct WorldShape : ISupportMappable
{
    public ShapeKind Kind;
    public Vector3 Dimensions;
    public Matrix4x4 ToWorld;
    public Vector3 Origin;
    /// <summary>An unturned box: its bounds are the shape itself.</summary>
    public bool IsAxisAlignedBox;

    public static void Of(Collider c, out WorldShape s, out Vector3 min, out Vector3 max)
    {
        var m = c.Transform.LocalToWorld;
        Bounds(m, c.Kind, c.Dimensions, c.Center, out min, out max);
        s = Place(m, c.Kind, c.Dimensions, c.Center);
    }

    /// <summary>The shape placed by <paramref name="m"/> (its transform's local-to-world matrix).</summary>
    public static WorldShape Place(in Matrix4x4 m, ShapeKind kind, Vector3 dimensions, Vector3 center) => new()
    {
        Kind = kind,
        Dimensions = dimensions,
        ToWorld = m,
        Origin = Vector3.Transform(center, m),
        IsAxisAlignedBox = kind == ShapeKind.Box && IsUnturned(m),
    };

    public static bool IsUnturned(in Matrix4x4 m) => m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0;

    /// <summary>World bounds of the shape; cheap enough to run for every probe every step.</summary>
    public static void Bounds(in Matrix4x4 m, ShapeKind kind, Vector3 d, Vector3 center, out Vector3 min, out Vector3 max)
    {
        var o = Vector3.Transform(center, m);
        Vector3 e;
        if (kind == ShapeKind.Box)
        {
            e = new Vector3(
                MathF.Abs(d.X * m.M11) + MathF.Abs(d.Y * m.M21) + MathF.Abs(d.Z * m.M31),
                MathF.Abs(d.X * m.M12) + MathF.Abs(d.Y * m.M22) + MathF.Abs(d.Z * m.M32),
                MathF.Abs(d.X * m.M13) + MathF.Abs(d.Y * m.M23) + MathF.Abs(d.Z * m.M33));
        }
        else if (kind == ShapeKind.Sphere)
        {
            e = d.X * ColumnLengths(m);
        }
        else
        {
            e = new Vector3(MathF.Abs(d.Y * m.M21), MathF.Abs(d.Y * m.M22), MathF.Abs(d.Y * m.M23)) + (d.X * ColumnLengths(m));
        }
        min = o - e;
        max = o + e;
    }

    // How far a unit ball reaches along each world axis once mapped.
    private static Vector3 ColumnLengths(in Matrix4x4 m) => new(
        MathF.Sqrt((m.M11 * m.M11) + (m.M21 * m.M21) + (m.M31 * m.M31)),
        MathF.Sqrt((m.M12 * m.M12) + (m.M22 * m.M22) + (m.M32 * m.M32)),
        MathF.Sqrt((m.M13 * m.M13) + (m.M23 * m.M23) + (m.M33 * m.M33)));

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        var m = ToWorld;
        // The furthest world point along d is the image of the furthest local point along (m d).
        var dl = new Vector3(
            (m.M11 * direction.X) + (m.M12 * direction.Y) + (m.M13 * direction.Z),
            (m.M21 * direction.X) + (m.M22 * direction.Y) + (m.M23 * direction.Z),
            (m.M31 * direction.X) + (m.M32 * direction.Y) + (m.M33 * direction.Z));
        var d = Dimensions;
        Vector3 s;
        switch (Kind)
        {
            case ShapeKind.Box:
                s = new Vector3(dl.X >= 0 ? d.X : -d.X, dl.Y >= 0 ? d.Y : -d.Y, dl.Z >= 0 ? d.Z : -d.Z);
                break;
            case ShapeKind.Sphere:
                s = Ball(dl, d.X);
                break;
            default:
                s = Ball(dl, d.X) + new Vector3(0, dl.Y >= 0 ? d.Y : -d.Y, 0);
                break;
        }
        result = (Vector3.TransformNormal(s, m) + Origin).ToJ();
    }

    public readonly void GetCenter(out JVector point) => point = Origin.ToJ();

    private static Vector3 Ball(Vector3 dir, float r)
    {
        var len = dir.Length();
        return len > 1e-12f ? dir * (r / len) : new Vector3(r, 0, 0);
    }

    public static bool BoundsOverlap(in Vector3 aMin, in Vector3 aMax, in Vector3 bMin, in Vector3 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y && aMin.Z < bMax.Z && bMin.Z < aMax.Z;

    /// <summary>Whether two shapes whose bounds overlap overlap themselves (two unturned boxes always do).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsAxisAlignedBox && b.IsAxisAlignedBox)
        {
            return true;
        }
        var q = JQuaternion.Identity;
        var zero = JVector.Zero;
        return NarrowPhase.Overlap(in a, in b, in q, in q, in zero, in zero);
    }
}
