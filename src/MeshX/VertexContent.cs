namespace SnakeFlip.MeshX;

/// <summary>Bit flags saying which vertex attributes a mesh carries.</summary>
[Flags]
#pragma warning disable CA1714 // The flag names are part of the mesh model.
public enum VertexContent
#pragma warning restore CA1714
{
    none = 0,
    pos = 1,
    normal = 2,
    tangent = 4,
    uv0 = 8,
    uv1 = 16,
    uv2 = 32,
    uv3 = 64,
    full = 127,
}
