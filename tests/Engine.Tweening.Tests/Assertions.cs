/*
 * Compares floats, vectors and rotations within a tolerance and fails the running test with both
 * values when they differ by more.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

internal static class Near
{
    public static void Equal(float expected, float actual, float tolerance = 1e-3f, string what = "")
    {
        if (MathF.Abs(expected - actual) > tolerance)
        {
            Assert.Fail($"{what}: expected {expected}, got {actual}");
        }
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string what = "")
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"{what}: expected {expected}, got {actual}");
        }
    }

    /// <summary>Same rotation (q and −q are the same turn).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-3f, string what = "")
    {
        // For unit quaternions the dot product is the cosine of half the angle between them, so 1
        // - |dot| grows with the angle squared, hence the squared tolerance.
        if (1f - MathF.Abs(Quaternion.Dot(expected, actual)) > tolerance * tolerance)
        {
            Assert.Fail($"{what}: expected {expected}, got {actual}");
        }
    }
}
