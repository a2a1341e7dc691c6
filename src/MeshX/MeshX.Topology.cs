namespace SnakeFlip.MeshX;

public partial class MeshX
{
    // The opposite of every half-edge by flat number (see FaceLayout), −1 for none. The layout, the opposites and the
    // flat runs describe the faces as they were when InitHelpers last ran.
    private int[]? neighbors;
    private FaceLayout? _layout;
    private FlatTables? _flat;

    /// <summary>The faces as a subdivision left them, one flat run, until <see cref="submeshes"/> is first read.</summary>
    internal FaceLayout? flatFaces;

    /// <summary>The place of the first occurrence of <paramref name="v"/> in <paramref name="face"/>, or −1.</summary>
    public static int GetIndexInFace(int[] face, int v) => Array.IndexOf(face, v);

    /// <summary>
    /// The vertex <paramref name="shift"/> places after the first occurrence of <paramref name="v"/>, wrapping around;
    /// a vertex not in the face counts as place −1.
    /// </summary>
    public static int GetNextInFace(int[] face, int v, int shift)
    {
        var n = face.Length;
        var i = GetIndexInFace(face, v);
        return face[(i + shift + n) % n];
    }

    /// <summary>The half-edge <paramref name="shift"/> corners further round the same face (1 next, −1 previous).</summary>
    public Edge GetNextInFace(Edge edge, int shift)
    {
        var n = GetFaceVertexIndices(edge.face).Length;
        return new Edge(edge.face, (edge.index + shift + n) % n);
    }

    /// <summary>Every face, submesh by submesh, in face order. Lazy and forward only.</summary>
    public IEnumerable<Face> IterAllFaces()
    {
        for (var s = 0; s < submeshes!.Length; s++)
        {
            var faces = submeshes[s].faces;
            for (var f = 0; f < faces.Length; f++)
            {
                yield return new Face(s, f);
            }
        }
    }

    /// <summary>Every half-edge: the corners 0 to n − 1 of each face in <see cref="IterAllFaces"/> order. Lazy and forward only.</summary>
    public IEnumerable<Edge> IterAllEdges()
    {
        foreach (var f in IterAllFaces())
        {
            var n = GetFaceVertexIndices(f).Length;
            for (var i = 0; i < n; i++)
            {
                yield return new Edge(f, i);
            }
        }
    }

    /// <summary>The face's own vertex array (shared, not a copy).</summary>
    public int[] GetFaceVertexIndices(Face f) => submeshes![f.submesh].faces[f.index];

    /// <summary>[a, b]: the vertex at the edge's corner and the vertex after a's first occurrence in the face.</summary>
    public int[] GetEdgeVertexIndices(Edge e)
    {
        EdgeEnds(e, out var a, out var b);
        return [a, b];
    }

    internal void EdgeEnds(Edge e, out int a, out int b)
    {
        var face = GetFaceVertexIndices(e.face);
        a = face[e.index];
        b = GetNextInFace(face, a, 1);
    }

    /// <summary>
    /// Builds <see cref="positionVertices"/>, <see cref="vertexEdges"/> and the opposite of every half-edge, in time
    /// linear in the mesh (with the valence of each position as a factor for the opposite search).
    /// </summary>
    public void InitHelpers() => InitHelpers(publicTables: true);

    /// <summary>
    /// Builds the tables; without <paramref name="publicTables"/> only the flat runs and the opposites, for a mesh
    /// that is subdivided again at once and never handed out.
    /// </summary>
    internal void InitHelpers(bool publicTables)
    {
        var pi = posIndices as int[] ?? [.. posIndices!];
        var vc = pi.Length;
        var pc = positions!.Count;
        var layout = flatFaces ?? FaceLayout.From(submeshes!);
        var corners = layout.Corners;
        var fs = layout.FaceStart;
        var faceCount = layout.FaceCount;

        // Vertices by position: a counting sort keeps them ascending.
        var pvStart = new int[pc + 1];
        foreach (var p in pi)
        {
            pvStart[p + 1]++;
        }
        for (var p = 0; p < pc; p++)
        {
            pvStart[p + 1] += pvStart[p];
        }
        var pvFlat = new int[vc];
        var fill = new int[pc];
        for (var v = 0; v < vc; v++)
        {
            var p = pi[v];
            pvFlat[pvStart[p] + fill[p]++] = v;
        }
        if (publicTables)
        {
            var pv = new int[pc][];
            for (var p = 0; p < pc; p++)
            {
                pv[p] = pvFlat.AsSpan(pvStart[p], pvStart[p + 1] - pvStart[p]).ToArray();
            }
            positionVertices = pv;
        }

        // Half-edges by start vertex, in face-walk order. A vertex listed twice in one face counts at its first
        // corner only; the stamp marks the face it was last seen in.
        var veStart = new int[vc + 1];
        var stamp = new int[vc];
        Array.Fill(stamp, -1);
        for (var g = 0; g < faceCount; g++)
        {
            for (var c = fs[g]; c < fs[g + 1]; c++)
            {
                var v = corners[c];
                if (stamp[v] != g)
                {
                    stamp[v] = g;
                    veStart[v + 1]++;
                }
            }
        }
        for (var v = 0; v < vc; v++)
        {
            veStart[v + 1] += veStart[v];
        }
        var total = veStart[vc];
        var veEdges = publicTables ? new Edge[total] : null;
        var veIds = new int[total];
        var vePrev = new int[total];
        var veFace = new int[total];
        var endVertex = new int[corners.Length];
        var cornerFace = new int[corners.Length];
        var edgeFill = new int[vc];
        Array.Fill(stamp, -1);
        var sfb = layout.SubmeshFaceBase;
        for (var s = 0; s < sfb.Length - 1; s++)
        {
            for (var g = sfb[s]; g < sfb[s + 1]; g++)
            {
                var start = fs[g];
                var n = fs[g + 1] - start;
                for (var i = 0; i < n; i++)
                {
                    var id = start + i;
                    var v = corners[id];
                    cornerFace[id] = g;
                    if (stamp[v] != g)
                    {
                        stamp[v] = g;
                        var at = veStart[v] + edgeFill[v]++;
                        if (veEdges != null)
                        {
                            veEdges[at] = new Edge(new Face(s, g - sfb[s]), i);
                        }
                        veIds[at] = id;
                        vePrev[at] = start + (i == 0 ? n - 1 : i - 1);
                        veFace[at] = g;
                        endVertex[id] = corners[i + 1 == n ? start : id + 1];
                    }
                    else
                    {
                        endVertex[id] = endVertex[Array.IndexOf(corners, v, start, i)];
                    }
                }
            }
        }
        if (veEdges != null)
        {
            var ve = new Edge[vc][];
            for (var v = 0; v < vc; v++)
            {
                ve[v] = veEdges.AsSpan(veStart[v], veStart[v + 1] - veStart[v]).ToArray();
            }
            vertexEdges = ve;
        }
        _layout = layout;
        _flat = new FlatTables(pvStart, pvFlat, veStart, veIds, vePrev, veFace, endVertex, cornerFace);

        // Opposites, in the order and with the first-match rule of FindNeighbor: search the vertices at e's end
        // position and their half-edges for one that ends at e's start position.
        var endPosition = new int[corners.Length];
        for (var id = 0; id < corners.Length; id++)
        {
            endPosition[id] = pi[endVertex[id]];
        }
        var nb = new int[corners.Length];
        Array.Fill(nb, -1);
        neighbors = nb;
        for (var id = 0; id < corners.Length; id++)
        {
            if (nb[id] >= 0)
            {
                continue;
            }
            var pa = pi[corners[id]];
            var pb = endPosition[id];
            for (var k = pvStart[pb]; k < pvStart[pb + 1]; k++)
            {
                var u = pvFlat[k];
                var j = veStart[u];
                var end = veStart[u + 1];
                while (j < end && endPosition[veIds[j]] != pa)
                {
                    j++;
                }
                if (j < end)
                {
                    var other = veIds[j];
                    nb[id] = other;
                    nb[other] = id;
                    break;
                }
            }
        }
    }

    /// <summary>The opposite half-edge of <paramref name="e"/>, or <see cref="Edge.Invalid"/>; needs <see cref="InitHelpers()"/>.</summary>
    public Edge GetNeighbor(Edge e)
    {
        var n = neighbors![HalfEdgeId(e)];
        return n < 0 ? Edge.Invalid : EdgeAt(n);
    }

    /// <summary>
    /// Boundary without an opposite; back for the half of a shared edge whose start vertex index is the larger;
    /// otherwise solid, plus 1 when the faces split the start position and 2 when they split the end position.
    /// </summary>
    public EdgeType GetEdgeType(Edge e)
    {
        var n = GetNeighbor(e);
        if (!n.IsValid())
        {
            return EdgeType.boundary;
        }
        EdgeEnds(e, out var a, out var b);
        EdgeEnds(n, out var c, out var d);
        if (a > c)
        {
            return EdgeType.back;
        }
        return (EdgeType)((a != d ? 1 : 0) + (b != c ? 2 : 0));
    }

    /// <summary>The flat number of a half-edge, as the adjacency tables count them.</summary>
    internal int HalfEdgeId(Edge e)
    {
        var layout = _layout!;
        var sfb = layout.SubmeshFaceBase;
        if ((uint)e.face.index >= (uint)(sfb[e.face.submesh + 1] - sfb[e.face.submesh]))
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.face.index, "The face is outside its submesh.");
        }
        var g = sfb[e.face.submesh] + e.face.index;
        var start = layout.FaceStart[g];
        if ((uint)e.index >= (uint)(layout.FaceStart[g + 1] - start))
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.index, "The corner is outside its face.");
        }
        return start + e.index;
    }

    /// <summary>The half-edge with flat number <paramref name="id"/>.</summary>
    internal Edge EdgeAt(int id)
    {
        var layout = _layout!;
        var g = layout.FaceOfCorner(id);
        var s = layout.SubmeshOfFace(g);
        return new Edge(new Face(s, g - layout.SubmeshFaceBase[s]), id - layout.FaceStart[g]);
    }

    /// <summary>The faces as the tables saw them.</summary>
    internal FaceLayout Layout => _layout!;

    /// <summary>The adjacency tables again as flat runs, for walks that must not chase one small array per entry.</summary>
    internal FlatTables Flat => _flat!;

    /// <summary>The number of half-edges the tables know.</summary>
    internal int HalfEdgeCount => neighbors!.Length;

    /// <summary>The flat number of each half-edge's opposite, or −1.</summary>
    internal int[] Opposites => neighbors!;

    /// <summary>The tables were derived from a parent mesh's rather than built from the faces.</summary>
    internal bool TablesDerived { get; private set; }

    /// <summary>Takes tables derived elsewhere (from the mesh this one was subdivided from) as its own.</summary>
    internal void UseTables(FaceLayout layout, FlatTables flat, int[] opposites)
    {
        TablesDerived = true;
        _layout = layout;
        _flat = flat;
        neighbors = opposites;
    }
}
