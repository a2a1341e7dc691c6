/*
 * Lets assertions compare positions axis by axis, with the tolerance itself still counting as
 * equal.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace SnakeFlip.Game.Tests;

/// <summary>Vectors equal within a tolerance on every axis.</summary>
internal sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, which only a constant guarantees here.
    /// </summary>
    public int GetHashCode([DisallowNull] Vector3 obj) => 0;
}
