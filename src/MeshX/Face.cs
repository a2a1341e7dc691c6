namespace SnakeFlip.MeshX;

/// <summary>Names a face: the submesh it belongs to and its place in that submesh's face array.</summary>
public record struct Face
{
    public int submesh;
    public int index;

    public Face(int submesh, int index)
    {
        this.submesh = submesh;
        this.index = index;
    }
}
