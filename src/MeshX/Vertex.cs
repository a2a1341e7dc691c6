using System.Numerics;

namespace SnakeFlip.MeshX;

/// <summary>
/// A corner record copied in and out of a <see cref="MeshX"/>: the index of its position and its own attributes.
/// Attributes the mesh lacks read as zero; an averaged vertex has <see cref="posIndex"/> −1 until it is added.
/// </summary>
public record struct Vertex
{
    public int posIndex;
    public Vector3 position;
    public Vector3 normal;

    /// <summary>Tangent without its handedness component.</summary>
    public Vector3 tangent;
    public Vector2 uv0;
    public Vector2 uv1;
    public Vector2 uv2;
    public Vector2 uv3;
}
