using System.Runtime.CompilerServices;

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
    /// Builds the adjacency: the vertices of each position, the half-edges leaving each vertex and the opposite of
    /// every half-edge, in time linear in the mesh (with the valence of each position as a factor for the opposite
    /// search). <see cref="positionVertices"/> and <see cref="vertexEdges"/> are cut from the flat runs when first read.
    /// </summary>
    public void InitHelpers() => InitHelpers(new Workers(1));

    /// <summary>The same tables, the opposite search spread over <paramref name="workers"/>.</summary>
    // Runs once per mesh over every half-edge: compiled fully at once rather than tier by tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void InitHelpers(Workers workers)
    {
        var vertexPosition = posIndices as int[] ?? [.. posIndices!];
        var vertexTotal = vertexPosition.Length;
        var positionTotal = positions!.Count;
        var layout = flatFaces ?? FaceLayout.From(submeshes!);
        var corners = layout.Corners;
        var faceStart = layout.FaceStart;
        var faceTotal = layout.FaceCount;

        // Vertices by position: a counting sort keeps them ascending.
        var positionStart = new int[positionTotal + 1];
        foreach (var p in vertexPosition)
        {
            positionStart[p + 1]++;
        }
        for (var p = 0; p < positionTotal; p++)
        {
            positionStart[p + 1] += positionStart[p];
        }
        var verticesByPosition = new int[vertexTotal];
        var filled = new int[positionTotal];
        for (var v = 0; v < vertexTotal; v++)
        {
            var p = vertexPosition[v];
            verticesByPosition[positionStart[p] + filled[p]++] = v;
        }

        // Half-edges by start vertex, in face-walk order. A vertex listed twice in one face counts at its first
        // corner only; lastFace marks the face each vertex was last seen in.
        var edgeStart = new int[vertexTotal + 1];
        var lastFace = new int[vertexTotal];
        Array.Fill(lastFace, -1);
        for (var g = 0; g < faceTotal; g++)
        {
            for (var c = faceStart[g]; c < faceStart[g + 1]; c++)
            {
                var v = corners[c];
                if (lastFace[v] != g)
                {
                    lastFace[v] = g;
                    edgeStart[v + 1]++;
                }
            }
        }
        for (var v = 0; v < vertexTotal; v++)
        {
            edgeStart[v + 1] += edgeStart[v];
        }
        var edgeTotal = edgeStart[vertexTotal];
        // Plain quads or triangles need no per-half-edge runs: each half-edge's face, end and predecessor follow
        // from its number.
        var noRepeats = edgeTotal == corners.Length;
        var uniformSize = !noRepeats ? 0 : layout.IsAllQuads ? 4 : layout.IsAllTriangles ? 3 : 0;
        var implicitRuns = uniformSize > 0;
        // Every entry of these is written below.
        var edgeIds = GC.AllocateUninitializedArray<int>(edgeTotal);
        var edgePrev = implicitRuns ? null : GC.AllocateUninitializedArray<int>(edgeTotal);
        var edgeFace = implicitRuns ? null : GC.AllocateUninitializedArray<int>(edgeTotal);
        var endVertex = implicitRuns ? null : GC.AllocateUninitializedArray<int>(corners.Length);
        var cornerFace = implicitRuns ? null : GC.AllocateUninitializedArray<int>(corners.Length);
        var edgesFilled = new int[vertexTotal];
        Array.Fill(lastFace, -1);
        for (var g = 0; g < faceTotal; g++)
        {
            var first = faceStart[g];
            var n = faceStart[g + 1] - first;
            for (var i = 0; i < n; i++)
            {
                var id = first + i;
                var v = corners[id];
                if (implicitRuns)
                {
                    edgeIds[edgeStart[v] + edgesFilled[v]++] = id;
                    continue;
                }
                cornerFace![id] = g;
                if (noRepeats || lastFace[v] != g)
                {
                    lastFace[v] = g;
                    var at = edgeStart[v] + edgesFilled[v]++;
                    edgeIds[at] = id;
                    edgePrev![at] = first + (i == 0 ? n - 1 : i - 1);
                    edgeFace![at] = g;
                    endVertex![id] = corners[i + 1 == n ? first : id + 1];
                }
                else
                {
                    endVertex![id] = endVertex[Array.IndexOf(corners, v, first, i)];
                }
            }
        }
        _layout = layout;
        _flat = implicitRuns
            ? FlatTables.OfUniformFaces(uniformSize, positionStart, verticesByPosition, edgeStart, edgeIds)
            : new FlatTables(positionStart, verticesByPosition, edgeStart, edgeIds, edgePrev, edgeFace, endVertex, cornerFace);
        _positionVertices = null;
        _vertexEdges = null;
        TablesDerived = false;

        // Opposites, in the order and with the first-match rule of the search as defined: the first half-edge, over
        // the vertices at e's end position and their half-edges in table order, that ends at e's start position.
        var runs = _flat;
        // The end position of every run entry's half-edge, so that a search reads one run in a row.
        var runEndPosition = GC.AllocateUninitializedArray<int>(edgeTotal);
        workers.For(edgeTotal, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
        {
            for (var j = start; j < end; j++)
            {
                runEndPosition[j] = vertexPosition[runs.EndOf(edgeIds[j], corners)];
            }
        });

        // The first half-edge, over the vertices at id's end position and their half-edges in table order, that ends
        // at id's start position; −1 if none. It reads the tables only, so any number of searches may run at once.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int FindOpposite(int id)
        {
            var startPosition = vertexPosition[corners[id]];
            var atEnd = vertexPosition[runs.EndOf(id, corners)];
            for (var k = positionStart[atEnd]; k < positionStart[atEnd + 1]; k++)
            {
                var u = verticesByPosition[k];
                for (var j = edgeStart[u]; j < edgeStart[u + 1]; j++)
                {
                    if (runEndPosition[j] == startPosition)
                    {
                        return edgeIds[j];
                    }
                }
            }
            return -1;
        }

        // Pairs in walk order: a half-edge already paired is passed over, and a later one that finds a paired
        // half-edge takes it over, which leaves that one's earlier partner pointing one way.
        var opposite = new int[corners.Length];
        Array.Fill(opposite, -1);
        neighbors = opposite;
        int[]? found = null;
        if (workers.Spreads(corners.Length))
        {
            found = GC.AllocateUninitializedArray<int>(corners.Length);
            workers.For(corners.Length, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
            {
                for (var id = start; id < end; id++)
                {
                    found[id] = FindOpposite(id);
                }
            });
        }
        for (var id = 0; id < corners.Length; id++)
        {
            if (opposite[id] >= 0)
            {
                continue;
            }
            var other = found != null ? found[id] : FindOpposite(id);
            if (other >= 0)
            {
                opposite[id] = other;
                opposite[other] = id;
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
        _positionVertices = null;
        _vertexEdges = null;
        _layout = layout;
        _flat = flat;
        neighbors = opposites;
    }
}
