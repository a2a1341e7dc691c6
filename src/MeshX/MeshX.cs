using System.Numerics;

namespace SnakeFlip.MeshX;

/// <summary>
/// A polygon mesh for topological work. A position is a distinct point; a vertex is a corner record that refers
/// to one position by index (<see cref="posIndices"/>) and carries its own attributes, so several vertices share a
/// position along a texture seam. Faces list vertex indices, never positions.
/// </summary>
/// <remarks>
/// Invariants once built: every present per-vertex list has <see cref="vertexCount"/> entries; <see cref="normals"/>
/// has one entry per position when <see cref="normalPerPosition"/> is true; every posIndices entry indexes
/// <see cref="positions"/>. The lists are growable between <see cref="StartBuilding"/> and
/// <see cref="FinishBuilding"/> and fixed-size arrays otherwise, so appending outside build mode is refused.
/// </remarks>
public partial class MeshX
{
    public IList<Vector3>? positions;

    /// <summary>One entry per vertex: its position index.</summary>
    public IList<int>? posIndices;

    /// <summary>One per vertex, or one per position when <see cref="normalPerPosition"/> is true.</summary>
    public IList<Vector3>? normals;
    public IList<Vector3>? tangents;
    public IList<Vector2>? uvs0;
    public IList<Vector2>? uvs1;
    public IList<Vector2>? uvs2;
    public IList<Vector2>? uvs3;

    /// <summary>Which of the attribute lists exist.</summary>
    public VertexContent content;
    public bool normalPerPosition;
    public string name = "";

    /// <summary>The lists are growable.</summary>
    public bool buildMode;
    public Submesh[]? submeshes;

    /// <summary>Per position, its vertices in ascending order (built by <see cref="InitHelpers()"/>).</summary>
    public int[][]? positionVertices;

    /// <summary>Per vertex, the half-edges leaving it, one per face that uses it, in face-walk order.</summary>
    public Edge[][]? vertexEdges;

    /// <summary>An empty mesh: no lists, no content.</summary>
    public MeshX()
    {
    }

    /// <summary>The number of vertices, or −1 before the mesh has any.</summary>
    public int vertexCount => posIndices?.Count ?? -1;

    /// <summary>The adjacency tables have been built.</summary>
    public bool helpersInited => positionVertices != null;

    /// <summary>Makes a new, empty growable list for every attribute in <see cref="content"/> and for the position indices.</summary>
    public void StartBuilding()
    {
        var c = content;
        if (c.HasPosition())
        {
            positions = new List<Vector3>();
        }
        if (c.HasNormal())
        {
            normals = new List<Vector3>();
        }
        if (c.HasTangent())
        {
            tangents = new List<Vector3>();
        }
        if (c.HasUV0())
        {
            uvs0 = new List<Vector2>();
        }
        if (c.HasUV1())
        {
            uvs1 = new List<Vector2>();
        }
        if (c.HasUV2())
        {
            uvs2 = new List<Vector2>();
        }
        if (c.HasUV3())
        {
            uvs3 = new List<Vector2>();
        }
        posIndices = new List<int>();
        buildMode = true;
    }

    /// <summary>Freezes every list of <see cref="content"/> and the position indices into fixed-size arrays.</summary>
    public void FinishBuilding()
    {
        var c = content;
        if (c.HasPosition())
        {
            positions = ToArray(positions!);
        }
        if (c.HasNormal())
        {
            normals = ToArray(normals!);
        }
        if (c.HasTangent())
        {
            tangents = ToArray(tangents!);
        }
        if (c.HasUV0())
        {
            uvs0 = ToArray(uvs0!);
        }
        if (c.HasUV1())
        {
            uvs1 = ToArray(uvs1!);
        }
        if (c.HasUV2())
        {
            uvs2 = ToArray(uvs2!);
        }
        if (c.HasUV3())
        {
            uvs3 = ToArray(uvs3!);
        }
        posIndices = ToArray(posIndices!);
        buildMode = false;
    }

    private static T[] ToArray<T>(IList<T> source)
    {
        var a = new T[source.Count];
        source.CopyTo(a, 0);
        return a;
    }

    /// <summary>Appends <paramref name="v"/>'s position (and its normal when normals are per position).</summary>
    /// <returns>The new position's index.</returns>
    public int AddPosition(Vertex v)
    {
        positions!.Add(v.position);
        if (normalPerPosition && content.HasNormal())
        {
            normals!.Add(v.normal);
        }
        return positions.Count - 1;
    }

    /// <summary>Appends a vertex, first appending its position when <paramref name="addPosition"/> is true.</summary>
    /// <returns>The new vertex's index.</returns>
    public int AddVertex(Vertex v, bool addPosition)
    {
        if (addPosition)
        {
            v.posIndex = AddPosition(v);
        }
        posIndices!.Add(v.posIndex);
        var c = content;
        if (c.HasNormal() && !normalPerPosition)
        {
            normals!.Add(v.normal);
        }
        if (c.HasTangent())
        {
            tangents!.Add(v.tangent);
        }
        if (c.HasUV0())
        {
            uvs0!.Add(v.uv0);
        }
        if (c.HasUV1())
        {
            uvs1!.Add(v.uv1);
        }
        if (c.HasUV2())
        {
            uvs2!.Add(v.uv2);
        }
        if (c.HasUV3())
        {
            uvs3!.Add(v.uv3);
        }
        return posIndices.Count - 1;
    }

    /// <summary>Overwrites position <paramref name="pi"/> (and its normal when normals are per position).</summary>
    public void SetPosition(int pi, Vertex v)
    {
        positions![pi] = v.position;
        if (normalPerPosition && content.HasNormal())
        {
            normals![pi] = v.normal;
        }
    }

    /// <summary>Overwrites vertex <paramref name="vi"/>, first its position when <paramref name="setPosition"/> is true.</summary>
    public void SetVertex(int vi, Vertex v, bool setPosition)
    {
        if (setPosition)
        {
            SetPosition(v.posIndex, v);
        }
        posIndices![vi] = v.posIndex;
        var c = content;
        if (c.HasNormal() && !normalPerPosition)
        {
            normals![vi] = v.normal;
        }
        if (c.HasTangent())
        {
            tangents![vi] = v.tangent;
        }
        if (c.HasUV0())
        {
            uvs0![vi] = v.uv0;
        }
        if (c.HasUV1())
        {
            uvs1![vi] = v.uv1;
        }
        if (c.HasUV2())
        {
            uvs2![vi] = v.uv2;
        }
        if (c.HasUV3())
        {
            uvs3![vi] = v.uv3;
        }
    }

    /// <summary>Position <paramref name="pi"/> and, when normals are per position, its normal; everything else zero, posIndex included.</summary>
    public Vertex GetPosition(int pi)
    {
        var v = new Vertex { position = positions![pi] };
        if (normalPerPosition && content.HasNormal())
        {
            v.normal = normals![pi];
        }
        return v;
    }

    /// <summary>Vertex <paramref name="vi"/> with the attributes of <paramref name="mask"/> that the mesh has; the rest zero.</summary>
    public Vertex GetVertex(int vi, VertexContent mask)
    {
        var c = content & mask;
        var v = new Vertex { posIndex = posIndices![vi] };
        if (c.HasPosition())
        {
            v.position = positions![v.posIndex];
        }
        if (c.HasNormal())
        {
            v.normal = normals![normalPerPosition ? v.posIndex : vi];
        }
        if (c.HasTangent())
        {
            v.tangent = tangents![vi];
        }
        if (c.HasUV0())
        {
            v.uv0 = uvs0![vi];
        }
        if (c.HasUV1())
        {
            v.uv1 = uvs1![vi];
        }
        if (c.HasUV2())
        {
            v.uv2 = uvs2![vi];
        }
        if (c.HasUV3())
        {
            v.uv3 = uvs3![vi];
        }
        return v;
    }

    /// <summary>Full records of the vertices <paramref name="indices"/>, in order.</summary>
    public Vertex[] GetVertices(int[] indices)
    {
        var vs = new Vertex[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            vs[i] = GetVertex(indices[i], VertexContent.full);
        }
        return vs;
    }

    /// <summary>Replaces per-vertex normals by one per position, the normalized mean of its vertices' normals.</summary>
    /// <remarks>Needs <see cref="InitHelpers()"/>. Does nothing when normals are already per position or absent.</remarks>
    public void MakeNormalPerPosition()
    {
        if (normalPerPosition || !content.HasNormal())
        {
            return;
        }
        var pv = positionVertices!;
        var perPosition = new Vector3[positions!.Count];
        var buffer = new List<Vector3>();
        for (var p = 0; p < perPosition.Length; p++)
        {
            buffer.Clear();
            foreach (var v in pv[p])
            {
                buffer.Add(normals![v]);
            }
            perPosition[p] = Normalized(AverageVectors(buffer.ToArray()));
        }
        normalPerPosition = true;
        normals = perPosition;
    }

    /// <summary>The weighted mean of <paramref name="ps"/>; every weight is 1 without <paramref name="weights"/>. Empty input gives NaN.</summary>
    public static Vector3 AverageVectors(Vector3[] ps, float[]? weights = null)
    {
        float sx = 0, sy = 0, sz = 0, w = 0;
        for (var i = 0; i < ps.Length; i++)
        {
            var wi = weights == null ? 1f : weights[i];
            sx += wi * ps[i].X;
            sy += wi * ps[i].Y;
            sz += wi * ps[i].Z;
            w += wi;
        }
        return new Vector3(sx / w, sy / w, sz / w);
    }

    /// <summary>The weighted combination of the attributes in <paramref name="mask"/> that the mesh has.</summary>
    public Vertex Average(Vertex[] vs, VertexContent mask, float[]? weights = null) =>
        AverageVertices(vs, mask & content, weights);

    private static Vertex AverageVertices(Vertex[] vs, VertexContent c, float[]? weights) =>
        weights == null ? AverageSpan(vs, c) : AverageSpan(vs, c, weights);

    /// <summary>The unweighted average of <paramref name="vs"/>: every weight is 1.</summary>
    internal static Vertex AverageSpan(ReadOnlySpan<Vertex> vs, VertexContent c) => AverageSpan(vs, c, default, weighted: false);

    /// <summary>
    /// Positions and texture coordinates become weighted means; normals and tangents normalized weighted sums.
    /// Each product is rounded to float before it is added, in vertex order.
    /// </summary>
    internal static Vertex AverageSpan(ReadOnlySpan<Vertex> vs, VertexContent c, ReadOnlySpan<float> weights) =>
        AverageSpan(vs, c, weights, weighted: true);

    private static Vertex AverageSpan(ReadOnlySpan<Vertex> vs, VertexContent c, ReadOnlySpan<float> weights, bool weighted)
    {
        Vector3 sp = default, sn = default, st = default;
        Vector2 s0 = default, s1 = default, s2 = default, s3 = default;
        float total = 0;
        for (var i = 0; i < vs.Length; i++)
        {
            var w = weighted ? weights[i] : 1f;
            ref readonly var v = ref vs[i];
            total += w;
            if (c.HasPosition())
            {
                sp = Add(sp, w, v.position);
            }
            if (c.HasNormal())
            {
                sn = Add(sn, w, v.normal);
            }
            if (c.HasTangent())
            {
                st = Add(st, w, v.tangent);
            }
            if (c.HasUV0())
            {
                s0 = Add(s0, w, v.uv0);
            }
            if (c.HasUV1())
            {
                s1 = Add(s1, w, v.uv1);
            }
            if (c.HasUV2())
            {
                s2 = Add(s2, w, v.uv2);
            }
            if (c.HasUV3())
            {
                s3 = Add(s3, w, v.uv3);
            }
        }
        var r = new Vertex { posIndex = -1 };
        if (c.HasPosition())
        {
            r.position = new Vector3(sp.X / total, sp.Y / total, sp.Z / total);
        }
        if (c.HasNormal())
        {
            r.normal = Normalized(sn);
        }
        if (c.HasTangent())
        {
            r.tangent = Normalized(st);
        }
        if (c.HasUV0())
        {
            r.uv0 = new Vector2(s0.X / total, s0.Y / total);
        }
        if (c.HasUV1())
        {
            r.uv1 = new Vector2(s1.X / total, s1.Y / total);
        }
        if (c.HasUV2())
        {
            r.uv2 = new Vector2(s2.X / total, s2.Y / total);
        }
        if (c.HasUV3())
        {
            r.uv3 = new Vector2(s3.X / total, s3.Y / total);
        }
        return r;
    }

    internal static Vector3 Add(Vector3 s, float w, Vector3 v) => new(s.X + (w * v.X), s.Y + (w * v.Y), s.Z + (w * v.Z));

    private static Vector2 Add(Vector2 s, float w, Vector2 v) => new(s.X + (w * v.X), s.Y + (w * v.Y));

    /// <summary>Divides by the length; a length of 0.00001 or less gives the zero vector.</summary>
    internal static Vector3 Normalized(Vector3 v)
    {
        var len = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z));
        return len <= 0.00001f ? Vector3.Zero : new Vector3(v.X / len, v.Y / len, v.Z / len);
    }
}
