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
        var inv = CultureInfo.InvariantCulture;
        var hasUv = mesh.content.HasUV0();
        var hasNormal = mesh.content.HasNormal();
        writer.WriteLine("# " + mesh.name);
        foreach (var p in mesh.positions!)
        {
            writer.WriteLine(string.Create(inv, $"v {N(p.X)} {N(p.Y)} {N(p.Z)}"));
        }
        if (hasUv)
        {
            foreach (var t in mesh.uvs0!)
            {
                writer.WriteLine(string.Create(inv, $"vt {N(t.X)} {N(t.Y)}"));
            }
        }
        if (hasNormal)
        {
            foreach (var n in mesh.normals!)
            {
                writer.WriteLine(string.Create(inv, $"vn {N(n.X)} {N(n.Y)} {N(n.Z)}"));
            }
        }
        var pi = mesh.posIndices!;
        var line = new System.Text.StringBuilder();
        foreach (var f in mesh.IterAllFaces())
        {
            line.Clear().Append('f');
            foreach (var vi in mesh.GetFaceVertexIndices(f))
            {
                line.Append(' ').Append((pi[vi] + 1).ToString(inv));
                if (hasUv || hasNormal)
                {
                    line.Append('/');
                }
                if (hasUv)
                {
                    line.Append((vi + 1).ToString(inv));
                }
                if (hasNormal)
                {
                    line.Append('/').Append(((mesh.normalPerPosition ? pi[vi] : vi) + 1).ToString(inv));
                }
            }
            writer.WriteLine(line.ToString());
        }
    }

    private static string N(float x) => x.ToString("G9", CultureInfo.InvariantCulture);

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
