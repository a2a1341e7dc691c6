using System.Globalization;
using System.Text;
using SnakeFlip.Engine;
using SnakeFlip.MeshX;

namespace SnakeFlip.Game;

/// <summary>
/// The snake node's mesh: a softly rounded cube from the mesh library, scaled back to unit bounds. tools/NodeMeshGen
/// writes it to assets/Meshes/SnakeNode.obj, which the node template names, so any reader of the template finds it.
/// </summary>
public static class NodeMesh
{
    /// <summary>The resource path the node template names.</summary>
    public const string Path = "Meshes/SnakeNode";

    /// <summary>A cube with rounded edges and corners, scaled to a box of exactly 1 on every axis about the origin.</summary>
    /// <remarks>Subdivision pulls the surface inside the control cage; the node size (and every spacing of the snake) is the mesh's height, so it must be 1.</remarks>
    public static Mesh Build()
    {
        var mesh = MeshShapes.RoundedCube(1f, 0.18f, 2);
        var size = mesh.Bounds.Size;
        var centre = mesh.Bounds.Center;
        var positions = mesh.Positions;
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = (positions[i] - centre) / size;
        }
        mesh.Positions = positions;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.Name = "SnakeNode";
        return mesh;
    }

    /// <summary>The mesh as OBJ text: positions, normals and triangles in the mesh's own winding.</summary>
    public static string ToObj(Mesh mesh)
    {
        var s = new StringBuilder("# Snake node: a rounded cube of unit bounds, written by tools/NodeMeshGen.\n");
        foreach (var p in mesh.Positions)
        {
            s.Append(CultureInfo.InvariantCulture, $"v {p.X:R} {p.Y:R} {p.Z:R}\n");
        }
        foreach (var n in mesh.Normals)
        {
            s.Append(CultureInfo.InvariantCulture, $"vn {n.X:R} {n.Y:R} {n.Z:R}\n");
        }
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            int a = tris[i] + 1, b = tris[i + 1] + 1, c = tris[i + 2] + 1;
            s.Append(CultureInfo.InvariantCulture, $"f {a}//{a} {b}//{b} {c}//{c}\n");
        }
        return s.ToString();
    }
}
