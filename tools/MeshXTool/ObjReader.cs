using SnakeFlip.Engine;
using SnakeFlip.MeshX;
using PolyMesh = SnakeFlip.MeshX.MeshX;

namespace SnakeFlip.Tools.MeshXTool;

/// <summary>
/// Reads a Wavefront OBJ (<see cref="ObjPolygons"/>) into a polygon mesh: each position is a position, each corner
/// a vertex (so a texture seam gives two vertices at one position), and every face, of any size, goes into one submesh.
/// </summary>
public static class ObjReader
{
    public static PolyMesh Read(TextReader reader, string name)
    {
        var obj = ObjPolygons.Read(reader, name);
        var corners = obj.Corners;
        var mesh = new PolyMesh
        {
            name = name,
            content = VertexContent.pos
                | (corners.Any(c => c.T >= 0) ? VertexContent.uv0 : 0)
                | (corners.Any(c => c.N >= 0) ? VertexContent.normal : 0),
        };
        mesh.StartBuilding();
        foreach (var p in obj.Positions)
        {
            mesh.AddPosition(new Vertex { position = p });
        }
        foreach (var (pi, ti, ni) in corners)
        {
            mesh.AddVertex(new Vertex
            {
                posIndex = pi,
                uv0 = ti >= 0 ? obj.TexCoords[ti] : default,
                normal = ni >= 0 ? obj.Normals[ni] : default,
            }, addPosition: false);
        }
        mesh.submeshes = [new Submesh([.. obj.Faces])];
        mesh.FinishBuilding();
        return mesh;
    }
}
