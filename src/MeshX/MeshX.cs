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
    private Submesh[]? _submeshes;

    /// <summary>
    /// The faces. A subdivision leaves them as one flat run; they are cut into one array per face when first read,
    /// and the flat run is dropped then, so that writes through the arrays are what the mesh holds.
    /// </summary>
    public Submesh[]? submeshes
    {
        get
        {
            if (_submeshes == null && flatFaces != null)
            {
                _submeshes = flatFaces.ToSubmeshes();
                flatFaces = null;
            }
            return _submeshes;
        }
        set
        {
            _submeshes = value;
            flatFaces = null;
        }
    }

    private int[][]? _positionVertices;
    private Edge[][]? _vertexEdges;

    /// <summary>
    /// Per position, its vertices in ascending order (built by <see cref="InitHelpers()"/>, cut from its flat runs
    /// when first read).
    /// </summary>
    public int[][]? positionVertices
    {
        get => _positionVertices ??= _flat?.VerticesByPosition();
        set => _positionVertices = value;
    }

    /// <summary>Per vertex, the half-edges leaving it, one per face that uses it, in face-walk order (as above).</summary>
    public Edge[][]? vertexEdges
    {
        get => _vertexEdges ??= _flat?.EdgesByVertex(this);
        set => _vertexEdges = value;
    }

    /// <summary>An empty mesh: no lists, no content.</summary>
    public MeshX()
    {
    }

    /// <summary>The number of vertices, or −1 before the mesh has any.</summary>
    public int vertexCount => posIndices?.Count ?? -1;

    /// <summary>The adjacency tables have been built.</summary>
    public bool helpersInited => _flat != null || _positionVertices != null;

    /// <summary>Makes a new, empty growable list for every attribute in <see cref="content"/> and for the position indices.</summary>
    public void StartBuilding()
    {
        foreach (var column in AttributeColumn.All)
        {
            if (column.In(content))
            {
                column.SetListOf(this, column.NewList());
            }
        }
        posIndices = new List<int>();
        buildMode = true;
    }

    /// <summary>Freezes every list of <see cref="content"/> and the position indices into fixed-size arrays.</summary>
    public void FinishBuilding()
    {
        foreach (var column in AttributeColumn.All)
        {
            if (column.In(content))
            {
                column.SetListOf(this, column.ToArray(column.ListOf(this)!));
            }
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
        foreach (var column in AttributeColumn.All)
        {
            if (IsStoredPerVertex(column))
            {
                column.Append(column.ListOf(this)!, ref v);
            }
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
        foreach (var column in AttributeColumn.All)
        {
            if (IsStoredPerVertex(column))
            {
                column.Write(column.ListOf(this)!, vi, ref v);
            }
        }
    }

    // The attributes kept one per vertex: all that the content has but the position, and the normal unless it is per position.
    private bool IsStoredPerVertex(AttributeColumn column) => column.In(content) && !column.IsPerPosition(this);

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
        foreach (var column in AttributeColumn.All)
        {
            if (column.In(c))
            {
                column.Read(column.ListOf(this)!, column.IsPerPosition(this) ? v.posIndex : vi, ref v);
            }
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
        var runs = Flat;
        var perPosition = new Vector3[positions!.Count];
        var buffer = new List<Vector3>();
        for (var p = 0; p < perPosition.Length; p++)
        {
            buffer.Clear();
            for (var k = runs.PositionStart[p]; k < runs.PositionStart[p + 1]; k++)
            {
                buffer.Add(normals![runs.PositionVertices[k]]);
            }
            perPosition[p] = Normalized(AverageVectors([.. buffer]));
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
        float total = 0;
        for (var i = 0; i < vs.Length; i++)
        {
            total += weighted ? weights[i] : 1f;
        }
        var r = new Vertex { posIndex = -1 };
        // Each attribute's sum runs over the vertices in order, so summing one column at a time changes no bit.
        foreach (var column in AttributeColumn.All)
        {
            if (!column.In(c))
            {
                continue;
            }
            if (column.Width == 3)
            {
                Vector3 sum = default;
                for (var i = 0; i < vs.Length; i++)
                {
                    var v = vs[i];
                    sum = Add(sum, weighted ? weights[i] : 1f, column.Vector3Of(ref v));
                }
                column.Vector3Of(ref r) = column.IsDirection ? Normalized(sum) : new Vector3(sum.X / total, sum.Y / total, sum.Z / total);
            }
            else
            {
                Vector2 sum = default;
                for (var i = 0; i < vs.Length; i++)
                {
                    var v = vs[i];
                    sum = Add(sum, weighted ? weights[i] : 1f, column.Vector2Of(ref v));
                }
                column.Vector2Of(ref r) = new Vector2(sum.X / total, sum.Y / total);
            }
        }
        return r;
    }

    internal static Vector3 Add(Vector3 s, float w, Vector3 v) => new(s.X + (w * v.X), s.Y + (w * v.Y), s.Z + (w * v.Z));

    internal static Vector2 Add(Vector2 s, float w, Vector2 v) => new(s.X + (w * v.X), s.Y + (w * v.Y));

    /// <summary>Divides by the length; a length of 0.00001 or less gives the zero vector.</summary>
    internal static Vector3 Normalized(Vector3 v)
    {
        var len = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z));
        return len <= 0.00001f ? Vector3.Zero : new Vector3(v.X / len, v.Y / len, v.Z / len);
    }
}
