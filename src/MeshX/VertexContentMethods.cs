namespace SnakeFlip.MeshX;

/// <summary>Tests for single bits of a <see cref="VertexContent"/>.</summary>
public static class VertexContentMethods
{
    /// <summary>True when the position bit is set.</summary>
    public static bool HasPosition(this VertexContent c) => (c & VertexContent.pos) != 0;

    /// <summary>True when the normal bit is set.</summary>
    public static bool HasNormal(this VertexContent c) => (c & VertexContent.normal) != 0;

    /// <summary>True when the tangent bit is set.</summary>
    public static bool HasTangent(this VertexContent c) => (c & VertexContent.tangent) != 0;

    /// <summary>True when texture set 0 is present.</summary>
    public static bool HasUV0(this VertexContent c) => (c & VertexContent.uv0) != 0;

    /// <summary>True when texture set 1 is present.</summary>
    public static bool HasUV1(this VertexContent c) => (c & VertexContent.uv1) != 0;

    /// <summary>True when texture set 2 is present.</summary>
    public static bool HasUV2(this VertexContent c) => (c & VertexContent.uv2) != 0;

    /// <summary>True when texture set 3 is present.</summary>
    public static bool HasUV3(this VertexContent c) => (c & VertexContent.uv3) != 0;
}
