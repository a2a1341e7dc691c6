using System.Globalization;
using System.Numerics;
using System.Text;
using SnakeFlip.Engine;
using SnakeFlip.MeshX;

namespace SnakeFlip.Tools.SnakeMeshGen;

/// <summary>
/// The snake's meshes, made by the mesh library: the node, a softly rounded cube of unit bounds, and the head, a round
/// ball. tools/SnakeMeshGen writes them to assets/Meshes, where the templates name them, so any reader of the
/// templates finds them.
/// </summary>
public static class SnakeMeshes
{
    /// <summary>The resource path the node template names.</summary>
    public const string NodePath = "Meshes/SnakeNode";

    /// <summary>The resource path the player template names.</summary>
    public const string HeadPath = "Meshes/SnakeHead";

    /// <summary>The head's radius: a little bigger than a node, so it shows in front of the stack it leads.</summary>
    public const float HeadRadius = 0.72f;

    /// <summary>A cube with rounded edges and corners, scaled to a box of exactly 1 on every axis about the origin.</summary>
    /// <remarks>Subdivision pulls the surface inside the control cage; the node size (and every spacing of the snake) is the mesh's height, so it must be 1.</remarks>
    public static Mesh Node()
    {
        // One subdivision step (432 triangles) already reads as soft at a node's size on screen; a second quadruples the
        // triangles of every instance, and with thousands of nodes that is most of a frame on a software GL.
        var mesh = MeshShapes.RoundedCube(1f, 0.18f, 1);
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

    /// <summary>A ball of <see cref="HeadRadius"/>: an evenly gridded cube, subdivided and pushed out onto the sphere.</summary>
    public static Mesh Head()
    {
        var mesh = CatmullClark.Subdivide(MeshShapes.BevelledCube(1f, 1f / 3), 2, default).ConvertToMesh();
        var positions = mesh.Positions;
        var normals = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            normals[i] = Vector3.Normalize(positions[i]);
            positions[i] = normals[i] * HeadRadius;
        }
        mesh.Positions = positions;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        mesh.Name = "SnakeHead";
        return mesh;
    }

    /// <summary>The mesh as OBJ text: positions, normals and triangles in the mesh's own winding.</summary>
    public static string ToObj(Mesh mesh)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"# {mesh.Name}, written by tools/SnakeMeshGen.\n");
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
