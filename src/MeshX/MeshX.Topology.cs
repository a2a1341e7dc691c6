namespace SnakeFlip.MeshX;

public partial class MeshX
{
    // The opposite of every half-edge, or Edge.Invalid, flat over all faces: corner i of face f of submesh s sits at
    // _cornerBase[s][f] + i, and _cornerBase[s][f + 1] ends that face. Both describe the faces as they were when
    // InitHelpers last ran.
    private Edge[]? neighbors;
    private int[][]? _cornerBase;
    private FlatTables? _flat;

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
        var subs = submeshes!;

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
        var cornerBase = new int[subs.Length][];
        int faceNo = 0, corners = 0;
        for (var s = 0; s < subs.Length; s++)
        {
            var faces = subs[s].faces;
            var bases = new int[faces.Length + 1];
            for (var f = 0; f < faces.Length; f++, faceNo++)
            {
                var face = faces[f];
                bases[f] = corners;
                corners += face.Length;
                foreach (var v in face)
                {
                    if (stamp[v] != faceNo)
                    {
                        stamp[v] = faceNo;
                        veStart[v + 1]++;
                    }
                }
            }
            bases[faces.Length] = corners;
            cornerBase[s] = bases;
        }
        for (var v = 0; v < vc; v++)
        {
            veStart[v + 1] += veStart[v];
        }
        var total = veStart[vc];
        var veEdges = new Edge[total];
        var veIds = new int[total];
        var vePrev = new int[total];
        var veFace = new int[total];
        // The end position of every half-edge: that of the vertex after the first occurrence of its start vertex.
        var endPosition = new int[corners];
        var edgeFill = new int[vc];
        Array.Fill(stamp, -1);
        faceNo = 0;
        var id = 0;
        for (var s = 0; s < subs.Length; s++)
        {
            var faces = subs[s].faces;
            for (var f = 0; f < faces.Length; f++, faceNo++)
            {
                var face = faces[f];
                var n = face.Length;
                var first = id;
                for (var i = 0; i < n; i++, id++)
                {
                    var v = face[i];
                    if (stamp[v] != faceNo)
                    {
                        stamp[v] = faceNo;
                        var at = veStart[v] + edgeFill[v]++;
                        veEdges[at] = new Edge(new Face(s, f), i);
                        veIds[at] = id;
                        vePrev[at] = first + (i == 0 ? n - 1 : i - 1);
                        veFace[at] = faceNo;
                        endPosition[id] = pi[face[i + 1 == n ? 0 : i + 1]];
                    }
                    else
                    {
                        endPosition[id] = endPosition[first + Array.IndexOf(face, v)];
                    }
                }
            }
        }
        if (publicTables)
        {
            var ve = new Edge[vc][];
            for (var v = 0; v < vc; v++)
            {
                ve[v] = veEdges.AsSpan(veStart[v], veStart[v + 1] - veStart[v]).ToArray();
            }
            vertexEdges = ve;
        }
        _cornerBase = cornerBase;
        _flat = new FlatTables(pvStart, pvFlat, veStart, veIds, vePrev, veFace);

        // Opposites, in the order and with the first-match rule of FindNeighbor: search the vertices at e's end
        // position and their half-edges for one that ends at e's start position.
        var nb = new Edge[corners];
        Array.Fill(nb, Edge.Invalid);
        neighbors = nb;
        id = 0;
        for (var s = 0; s < subs.Length; s++)
        {
            var faces = subs[s].faces;
            for (var f = 0; f < faces.Length; f++)
            {
                var face = faces[f];
                for (var i = 0; i < face.Length; i++, id++)
                {
                    if (nb[id].IsValid())
                    {
                        continue;
                    }
                    var pa = pi[face[i]];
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
                            nb[id] = veEdges[j];
                            nb[veIds[j]] = new Edge(new Face(s, f), i);
                            break;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// The tables built exactly as they are defined: every vertex against every face, every position against every
    /// vertex. Quadratic; kept as the reference that <see cref="InitHelpers()"/> must reproduce.
    /// </summary>
    internal void InitHelpersLiteral()
    {
        var vc = vertexCount;
        var ve = new Edge[vc][];
        for (var v = 0; v < vc; v++)
        {
            var list = new List<Edge>();
            foreach (var f in IterAllFaces())
            {
                var at = GetIndexInFace(GetFaceVertexIndices(f), v);
                if (at >= 0)
                {
                    list.Add(new Edge(f, at));
                }
            }
            ve[v] = [.. list];
        }
        vertexEdges = ve;

        var pc = positions!.Count;
        var pv = new int[pc][];
        for (var p = 0; p < pc; p++)
        {
            var list = new List<int>();
            for (var v = 0; v < vc; v++)
            {
                if (posIndices![v] == p)
                {
                    list.Add(v);
                }
            }
            pv[p] = [.. list];
        }
        positionVertices = pv;

        var subs = submeshes!;
        var cornerBase = new int[subs.Length][];
        var corners = 0;
        for (var s = 0; s < subs.Length; s++)
        {
            var faces = subs[s].faces;
            var bases = new int[faces.Length + 1];
            for (var f = 0; f < faces.Length; f++)
            {
                bases[f] = corners;
                corners += faces[f].Length;
            }
            bases[faces.Length] = corners;
            cornerBase[s] = bases;
        }
        _cornerBase = cornerBase;
        neighbors = new Edge[corners];
        Array.Fill(neighbors, Edge.Invalid);

        foreach (var e in IterAllEdges())
        {
            if (GetNeighbor(e).IsValid())
            {
                continue;
            }
            var n = FindNeighbor(e);
            if (!n.IsValid())
            {
                continue;
            }
            SetNeighbor(e, n);
            SetNeighbor(n, e);
        }
        _flat = FlatTables.From(this);
    }

    /// <summary>The opposite half-edge of <paramref name="e"/>, or <see cref="Edge.Invalid"/>; needs <see cref="InitHelpers()"/>.</summary>
    public Edge GetNeighbor(Edge e) => neighbors![HalfEdgeId(e)];

    private void SetNeighbor(Edge e, Edge n) => neighbors![HalfEdgeId(e)] = n;

    // The first half-edge, searching the vertices at e's end position and their outgoing half-edges in table order,
    // that ends at e's start position. Positions are compared, so faces meeting along a seam still pair.
    private Edge FindNeighbor(Edge e)
    {
        var ab = GetEdgeVertexIndices(e);
        var pa = posIndices![ab[0]];
        var pb = posIndices[ab[1]];
        foreach (var u in positionVertices![pb])
        {
            foreach (var g in vertexEdges![u])
            {
                var xy = GetEdgeVertexIndices(g);
                if (posIndices[xy[1]] == pa)
                {
                    return g;
                }
            }
        }
        return Edge.Invalid;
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

    /// <summary>The flat number of a half-edge over all faces, as the adjacency tables count them.</summary>
    internal int HalfEdgeId(Edge e)
    {
        var bases = _cornerBase![e.face.submesh];
        var start = bases[e.face.index];
        if ((uint)e.index >= (uint)(bases[e.face.index + 1] - start))
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.index, "The corner is outside its face.");
        }
        return start + e.index;
    }

    /// <summary>The flat number of corner 0 of every face of submesh <paramref name="s"/>, plus the total at the end.</summary>
    internal int[] CornerBase(int s) => _cornerBase![s];

    /// <summary>The number of half-edges the tables know.</summary>
    internal int HalfEdgeCount => neighbors!.Length;

    /// <summary>The adjacency tables again as flat runs, for walks that must not chase one small array per entry.</summary>
    internal FlatTables Flat => _flat!;

    /// <summary>The opposite half-edge by flat number.</summary>
    internal Edge NeighborAt(int id) => neighbors![id];
}
