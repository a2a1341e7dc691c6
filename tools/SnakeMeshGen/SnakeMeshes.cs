using System.Globalization;
using System.Numerics;
using System.Text;
using SnakeFlip.Engine;
using SnakeFlip.MeshX;

namespace SnakeFlip.Tools.SnakeMeshGen;

/// <summary>
/// The snake's meshes, made by the mesh library: the node, a slightly rounded and tapered cube of unit height, and the head, a round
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

    /// <summary>How much narrower a node is at its front than at its back, and at its top than at its bottom, as a fraction of its size.</summary>
    public const float NodeTaper = 0.06f;

    /// <summary>
    /// A cube with slightly rounded edges and corners, 1 tall about the origin, tapering a little towards its front (+z)
    /// and, across, towards its top.
    /// </summary>
    /// <remarks>
    /// Subdivision pulls the surface inside the control cage; the node size (and every spacing of the snake) is the mesh's
    /// height, so it must be 1. Nodes of a snake overlap: its rows stand closer than a node is deep and its slots closer
    /// than one is tall, so their faces meet in one plane. The taper makes the block behind stand out of it by a hair
    /// wherever the two overlap, so each node shows its back and its bottom cleanly and its shader can draw its edges
    /// there without the two surfaces fighting.
    /// </remarks>
    public static Mesh Node()
    {
        // One subdivision step (432 triangles) is enough for a small bevel at a node's size on screen; a second quadruples
        // the triangles of every instance, and with thousands of nodes that is most of a frame on a software GL.
        var mesh = MeshShapes.RoundedCube(1f, 0.08f, 1);
        var size = mesh.Bounds.Size;
        var centre = mesh.Bounds.Center;
        var positions = mesh.Positions;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = (positions[i] - centre) / size;
            var front = 1f - (NodeTaper * (p.Z + 0.5f));
            var top = 1f - (NodeTaper * (p.Y + 0.5f));
            positions[i] = new Vector3(p.X * front * top, p.Y * front, p.Z);
        }
        // The taper took a little off the height; it is put back exactly.
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var p in positions)
        {
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
        }
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i].Y = (positions[i].Y - ((low + high) * 0.5f)) / (high - low);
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
