namespace SnakeFlip.MeshX;

/// <summary>
/// A half-edge: the side of <see cref="face"/> from its corner <see cref="index"/> to the next corner (the last
/// wraps to the first), in the face's winding. Index −1 means no edge at all.
/// </summary>
public record struct Edge
{
    public Face face;
    public int index;

    public Edge(Face face, int index)
    {
        this.face = face;
        this.index = index;
    }

    /// <summary>No edge: face (0, 0), index −1.</summary>
    public static Edge Invalid => new(new Face(0, 0), -1);

    /// <summary>True unless this is <see cref="Invalid"/>.</summary>
    public readonly bool IsValid() => index != -1;
}
