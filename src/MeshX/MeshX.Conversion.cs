using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.MeshX;

public partial class MeshX
{
    /// <summary>The nine ways two triangles can share an edge; made at the first conversion.</summary>
    internal static QuadVariant[]? quadVariants;

    /// <summary>
    /// Reads an engine mesh: corners at exactly equal points share a position (numbered in the order first met), and
    /// each submesh becomes quads when every consecutive pair of its triangles shares an edge, triangles otherwise.
    /// </summary>
    public MeshX(Mesh mesh)
    {
        content = GetMeshVertexContent(mesh);
        var corners = mesh.Positions;
        var positionOf = new int[mesh.VertexCount];
        var indexOf = new Dictionary<Vector3, int>(corners.Length, ExactVector3.Instance);
        var distinct = new List<Vector3>();
        for (var v = 0; v < positionOf.Length; v++)
        {
            var point = corners[v];
            if (!indexOf.TryGetValue(point, out var at))
            {
                at = distinct.Count;
                distinct.Add(point);
                indexOf.TryAdd(point, at);
            }
            positionOf[v] = at;
        }
        posIndices = positionOf;
        positions = distinct.ToArray();
        if (content.HasNormal())
        {
            normals = (Vector3[])mesh.Normals.Clone();
            normalPerPosition = false;
        }
        if (content.HasTangent())
        {
            var withoutSign = new Vector3[positionOf.Length];
            for (var v = 0; v < withoutSign.Length; v++)
            {
                var tangent = mesh.Tangents[v];
                withoutSign[v] = new Vector3(tangent.X, tangent.Y, tangent.Z);
            }
            tangents = withoutSign;
        }
        for (var set = 0; set < AttributeColumn.Uvs.Length; set++)
        {
            var column = AttributeColumn.Uvs[set];
            if (column.In(content))
            {
                column.SetListOf(this, (Vector2[])mesh.GetUVs(set).Clone());
            }
        }
        var groups = new Submesh[mesh.SubmeshCount];
        for (var s = 0; s < groups.Length; s++)
        {
            groups[s] = new Submesh(TrianglesToFaces(mesh.GetTriangles(s)));
        }
        submeshes = groups;
        name = mesh.Name;
    }

    private static VertexContent GetMeshVertexContent(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var c = VertexContent.pos;
        if (mesh.Normals.Length == n)
        {
            c |= VertexContent.normal;
        }
        if (mesh.Tangents.Length == n)
        {
            c |= VertexContent.tangent;
        }
        for (var set = 0; set < AttributeColumn.Uvs.Length; set++)
        {
            if (mesh.GetUVs(set).Length == n)
            {
                c |= AttributeColumn.Uvs[set].Bit;
            }
        }
        return c;
    }

    /// <summary>A new engine mesh with one engine vertex per vertex and every face fanned into triangles.</summary>
    public Mesh ConvertToMesh()
    {
        var count = vertexCount;
        var positionOf = posIndices!;
        var mesh = new Mesh { Name = name };
        var points = new Vector3[count];
        for (var v = 0; v < count; v++)
        {
            points[v] = positions![positionOf[v]];
        }
        mesh.Positions = points;
        if (content.HasNormal())
        {
            var perVertex = new Vector3[count];
            for (var v = 0; v < count; v++)
            {
                perVertex[v] = normals![normalPerPosition ? positionOf[v] : v];
            }
            mesh.Normals = perVertex;
        }
        if (content.HasTangent())
        {
            // The handedness is not kept, so every tangent goes out with 1.
            var withSign = new Vector4[count];
            for (var v = 0; v < count; v++)
            {
                withSign[v] = new Vector4(tangents![v], 1f);
            }
            mesh.Tangents = withSign;
        }
        for (var set = 0; set < AttributeColumn.Uvs.Length; set++)
        {
            var column = AttributeColumn.Uvs[set];
            if (column.In(content))
            {
                mesh.SetUVs(set, (Vector2[])column.ToArray(column.ListOf(this)!));
            }
        }
        if (flatFaces is { } flat)
        {
            // Faces a subdivision left flat go out without being cut into one array each.
            mesh.SubmeshCount = flat.SubmeshFaceBase.Length - 1;
            for (var s = 0; s < mesh.SubmeshCount; s++)
            {
                mesh.SetTriangles(flat.Triangles(s), s);
            }
            return mesh;
        }
        var subs = submeshes ?? [];
        mesh.SubmeshCount = subs.Length;
        for (var s = 0; s < subs.Length; s++)
        {
            mesh.SetTriangles(FacesToTriangles(subs[s].faces), s);
        }
        return mesh;
    }

    private static int[][] TrianglesToFaces(int[] triangles) => MakeQuadFaces(triangles) ?? MakeTriangleFaces(triangles);

    // All quads or nothing: a group of six indices that shares no edge, or a lone triangle at the end, gives null.
    private static int[][]? MakeQuadFaces(int[] ts)
    {
        quadVariants ??= GetQuadVariants();
        if (ts.Length % 6 != 0)
        {
            return null;
        }
        var faces = new int[ts.Length / 6][];
        for (var i = 0; i < ts.Length; i += 6)
        {
            int[]? quad = null;
            foreach (var q in quadVariants)
            {
                if (ts[i + q.v0[0]] == ts[i + q.v0[1]] && ts[i + q.v1[0]] == ts[i + q.v1[1]])
                {
                    quad = [ts[i + q.vs[0]], ts[i + q.vs[1]], ts[i + q.vs[2]], ts[i + q.vs[3]]];
                    break;
                }
            }
            if (quad == null)
            {
                return null;
            }
            faces[i / 6] = quad;
        }
        return faces;
    }

    private static int[][] MakeTriangleFaces(int[] ts)
    {
        var faces = new int[ts.Length / 3][];
        for (var k = 0; k < faces.Length; k++)
        {
            faces[k] = [ts[3 * k], ts[(3 * k) + 1], ts[(3 * k) + 2]];
        }
        return faces;
    }

    // Variant a * 3 + b: a is the first triangle's corner off the shared edge, b the second's.
    private static QuadVariant[] GetQuadVariants()
    {
        var variants = new QuadVariant[9];
        for (var a = 0; a < 3; a++)
        {
            for (var b = 0; b < 3; b++)
            {
                variants[(a * 3) + b] = new QuadVariant(
                    [(a + 1) % 3, ((b + 2) % 3) + 3],
                    [(a + 2) % 3, ((b + 1) % 3) + 3],
                    [(a + 2) % 3, a, (a + 1) % 3, b + 3]);
            }
        }
        return variants;
    }

    /// <summary>Fans every face around its first corner into one flat triangle index list.</summary>
    public static int[] FacesToTriangles(int[][] faces)
    {
        var count = 0;
        foreach (var f in faces)
        {
            count += f.Length >= 3 ? 3 * (f.Length - 2) : 0;
        }
        var ts = new int[count];
        var k = 0;
        foreach (var f in faces)
        {
            for (var j = 0; j + 2 < f.Length; j++)
            {
                ts[k++] = f[0];
                ts[k++] = f[j + 1];
                ts[k++] = f[j + 2];
            }
        }
        return ts;
    }

    /// <summary>Writes the positions, vertices and faces to the current world's log, one line per entry.</summary>
    public void Trace() => Trace(World.Current?.Log ?? new Log());

    /// <summary>Writes the positions, vertices and faces to <paramref name="log"/>, one line per entry.</summary>
    public void Trace(Log log)
    {
        foreach (var line in TraceLines())
        {
            log.Info(line);
        }
    }

    internal IEnumerable<string> TraceLines()
    {
        var inv = CultureInfo.InvariantCulture;
        yield return "Positions:";
        var ps = positions ?? [];
        for (var i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            var text = string.Format(inv, "({0}, {1}, {2})", p.X.ToString("0.0000", inv), p.Y.ToString("0.0000", inv), p.Z.ToString("0.0000", inv));
            yield return string.Format(inv, "  {0,3}: {1}", i, text);
        }
        yield return "Vertices:";
        var pi = posIndices ?? [];
        for (var i = 0; i < pi.Count; i++)
        {
            yield return string.Format(inv, "  {0,3}: pos {1}", i, pi[i]);
        }
        yield return "Faces:";
        var subs = submeshes ?? [];
        for (var s = 0; s < subs.Length; s++)
        {
            yield return " Submesh: " + s.ToString(inv);
            var faces = subs[s].faces;
            for (var j = 0; j < faces.Length; j++)
            {
                var sb = new System.Text.StringBuilder(string.Format(inv, "  {0,3}:", j));
                foreach (var v in faces[j])
                {
                    sb.Append(' ').Append(v.ToString(inv));
                }
                yield return sb.ToString();
            }
        }
    }

    /// <summary>How two triangles of a group of six indices share an edge, and the quad they make.</summary>
    internal readonly record struct QuadVariant(int[] v0, int[] v1, int[] vs);

    // Exact component equality, as a quick lookup; NaN never matches, so each NaN point stays its own position.
    private sealed class ExactVector3 : IEqualityComparer<Vector3>
    {
        public static readonly ExactVector3 Instance = new();

        public bool Equals(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

        public int GetHashCode(Vector3 v) => HashCode.Combine(v.X == 0 ? 0f : v.X, v.Y == 0 ? 0f : v.Y, v.Z == 0 ? 0f : v.Z);
    }
}
