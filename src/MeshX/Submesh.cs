namespace SnakeFlip.MeshX;

/// <summary>A group of faces; each face lists vertex indices in winding order, three or more of them.</summary>
public record struct Submesh
{
    public int[][] faces;

    public Submesh(int[][] faces)
    {
        this.faces = faces;
    }
}
