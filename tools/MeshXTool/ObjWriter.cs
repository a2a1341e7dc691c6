using System.Globalization;
using System.Numerics;
using SnakeFlip.MeshX;
using PolyMesh = SnakeFlip.MeshX.MeshX;

namespace SnakeFlip.Tools.MeshXTool;

/// <summary>
/// Writes a polygon mesh as Wavefront OBJ: one "v" per position, one "vt" per vertex when it has texture
/// coordinates, one "vn" per position or per vertex (as the mesh stores them), then every face of every submesh.
/// Numbers are written so they read back exactly.
/// </summary>
public static class ObjWriter
{
    public static void Write(PolyMesh mesh, TextWriter writer)
    {
        var hasUv = mesh.content.HasUV0();
        var hasNormal = mesh.content.HasNormal();
        // Numbers are formatted into one buffer and written from it: a string per number or line would cost more
        // than the subdivision itself on a big mesh.
        Span<char> buffer = stackalloc char[32];
        writer.WriteLine("# " + mesh.name);
        foreach (var p in mesh.positions!)
        {
            Line(writer, "v", p.X, p.Y, p.Z, 3, buffer);
        }
        if (hasUv)
        {
            foreach (var t in mesh.uvs0!)
            {
                Line(writer, "vt", t.X, t.Y, 0, 2, buffer);
            }
        }
        if (hasNormal)
        {
            foreach (var n in mesh.normals!)
            {
                Line(writer, "vn", n.X, n.Y, n.Z, 3, buffer);
            }
        }
        var pi = mesh.posIndices!;
        foreach (var f in mesh.IterAllFaces())
        {
            writer.Write('f');
            foreach (var vi in mesh.GetFaceVertexIndices(f))
            {
                writer.Write(' ');
                Index(writer, pi[vi] + 1, buffer);
                if (hasUv || hasNormal)
                {
                    writer.Write('/');
                }
                if (hasUv)
                {
                    Index(writer, vi + 1, buffer);
                }
                if (hasNormal)
                {
                    writer.Write('/');
                    Index(writer, (mesh.normalPerPosition ? pi[vi] : vi) + 1, buffer);
                }
            }
            writer.WriteLine();
        }
    }

    private static void Line(TextWriter writer, string kind, float x, float y, float z, int count, Span<char> buffer)
    {
        writer.Write(kind);
        Number(writer, x, buffer);
        Number(writer, y, buffer);
        if (count == 3)
        {
            Number(writer, z, buffer);
        }
        writer.WriteLine();
    }

    // "G9" reads back as the same float.
    private static void Number(TextWriter writer, float x, Span<char> buffer)
    {
        writer.Write(' ');
        x.TryFormat(buffer, out var n, "G9", CultureInfo.InvariantCulture);
        writer.Write(buffer[..n]);
    }

    private static void Index(TextWriter writer, int i, Span<char> buffer)
    {
        i.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
        writer.Write(buffer[..n]);
    }

    /// <summary>The points of a face's corners, for comparing meshes whatever their vertex numbering.</summary>
    public static IEnumerable<(Vector3 Position, Vector2 Uv, Vector3 Normal)> Corners(PolyMesh mesh)
    {
        foreach (var f in mesh.IterAllFaces())
        {
            foreach (var vi in mesh.GetFaceVertexIndices(f))
            {
                var v = mesh.GetVertex(vi, VertexContent.full);
                yield return (v.position, v.uv0, v.normal);
            }
        }
    }
}
