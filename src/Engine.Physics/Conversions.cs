using System.Numerics;
using Jitter2.LinearMath;

namespace SnakeFlip.Engine.Physics;

/// <summary>Between our System.Numerics values and the physics library's own.</summary>
internal static class Conversions
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Our matrices act on row vectors (v' = v * M); the library's act on column vectors (v' = M v),
    /// so the linear part goes over transposed.
    /// </summary>
    public static JMatrix LinearToJ(in Matrix4x4 m) =>
        new(m.M11, m.M21, m.M31,
            m.M12, m.M22, m.M32,
            m.M13, m.M23, m.M33);
}
