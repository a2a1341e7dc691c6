using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnakeFlip.MeshX;

/// <summary>
/// The float operations of the record average (<see cref="MeshX.Average"/>) for one attribute value: a running sum
/// of weighted values, each product rounded before it is added, then the mean or, for directions, the normalized sum.
/// The step runs its loops through these so that a column reproduces the record average bit for bit.
/// </summary>
internal interface IColumnMath<T>
    where T : unmanaged
{
    /// <summary><paramref name="sum"/> + <paramref name="w"/> × <paramref name="v"/>, component by component.</summary>
    static abstract T Add(T sum, float w, T v);

    /// <summary>The sum divided by the weight total, component by component.</summary>
    static abstract T Mean(T sum, float total);

    /// <summary>The sum divided by its length; a length of 0.00001 or less gives zero.</summary>
    static abstract T Direction(T sum);
}

/// <summary>Positions, normals and tangents.</summary>
internal readonly struct Vector3Math : IColumnMath<Vector3>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Add(Vector3 sum, float w, Vector3 v) => MeshX.Add(sum, w, v);

    public static Vector3 Mean(Vector3 sum, float total) => new(sum.X / total, sum.Y / total, sum.Z / total);

    public static Vector3 Direction(Vector3 sum) => MeshX.Normalized(sum);
}

/// <summary>Texture coordinates.</summary>
internal readonly struct Vector2Math : IColumnMath<Vector2>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Add(Vector2 sum, float w, Vector2 v) => MeshX.Add(sum, w, v);

    public static Vector2 Mean(Vector2 sum, float total) => new(sum.X / total, sum.Y / total);

    public static Vector2 Direction(Vector2 sum) => throw new InvalidOperationException("Texture coordinates have no direction.");
}
