using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>Small float helpers the engine and game share.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Rotation from Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        // The yaw-pitch-roll product written out on our own sines, so a rotation is the same bits on every platform.
        var (sy, cy) = SinCos(degrees.Y * Deg2Rad * 0.5f);
        var (sp, cp) = SinCos(degrees.X * Deg2Rad * 0.5f);
        var (sr, cr) = SinCos(degrees.Z * Deg2Rad * 0.5f);
        return new Quaternion(
            (cy * sp * cr) + (sy * cp * sr),
            (sy * cp * cr) - (cy * sp * sr),
            (cy * cp * sr) - (sy * sp * cr),
            (cy * cp * cr) + (sy * sp * sr));
    }

    /// <summary>
    /// Sine of <paramref name="radians"/>, the same bits on every platform. The runtime's own sine is the C library's,
    /// which differs in the last bit between Linux, Windows and macOS: a recording replayed elsewhere would drift.
    /// Written with additions and products of doubles only (exact in IEEE arithmetic), within a float's rounding.
    /// </summary>
    public static float Sin(float radians) => (float)SinOf(radians);

    /// <summary>Cosine, as portable as <see cref="Sin"/>.</summary>
    public static float Cos(float radians) => (float)SinOf(radians + (Math.PI / 2));

    /// <summary>Sine and cosine at once, as <see cref="Sin"/> and <see cref="Cos"/>.</summary>
    public static (float Sin, float Cos) SinCos(float radians) => (Sin(radians), Cos(radians));

    /// <summary>Tangent, the portable sine over the portable cosine.</summary>
    public static float Tan(float radians) => (float)(SinOf(radians) / SinOf(radians + (Math.PI / 2)));

    private static double SinOf(double x)
    {
        // x = k·π + r with |r| ≤ π/2; the series to r¹³ is within 1e-9 there, far below a float's step.
        var k = Math.Round(x * (1 / Math.PI));
        var r = x - (k * Math.PI);
        var r2 = r * r;
        // Horner's rule from the highest term: 1/13!, -1/11!, ... 1.
        var p = 1.0 / 6227020800;
        p = (p * r2) - (1.0 / 39916800);
        p = (p * r2) + (1.0 / 362880);
        p = (p * r2) - (1.0 / 5040);
        p = (p * r2) + (1.0 / 120);
        p = (p * r2) - (1.0 / 6);
        var s = r + (r * r2 * p);
        return ((long)k & 1) == 0 ? s : -s;
    }

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation, inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix rows for v' = v * M (System.Numerics convention).
        var m = Matrix4x4.CreateFromQuaternion(q);
        // For R = Rz * Rx * Ry (row-vector order), M32 = -sin(pitch).
        var sinX = -m.M32;
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Gimbal lock: fold roll into yaw.
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        else
        {
            x = MathF.Asin(Math.Clamp(sinX, -1f, 1f));
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        var r = deg % 360f;
        if (r < 0)
        {
            r += 360f;
        }
        return r >= 360f ? 0f : r;
    }
}
