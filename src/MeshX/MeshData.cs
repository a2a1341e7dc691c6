namespace SnakeFlip.MeshX;

/// <summary>A placeholder mesh holder whose subdivision leaves it as it is.</summary>
public class MeshData
{
    /// <summary>Returns <paramref name="meshData"/> itself, whatever <paramref name="iterations"/> is.</summary>
    public static MeshData Subdivide(MeshData meshData, int iterations) => meshData;
}
