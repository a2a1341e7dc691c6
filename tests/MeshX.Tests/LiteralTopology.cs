namespace SnakeFlip.MeshX.Tests;

/// <summary>
/// The adjacency tables built exactly as they are defined: every vertex against every face, every position against
/// every vertex, and each opposite found by searching those tables. Quadratic; the oracle of the topology tests.
/// </summary>
internal sealed class LiteralTopology
{
    private readonly MeshX _mesh;
    private readonly Dictionary<Edge, Edge> _neighbors = [];

    public LiteralTopology(MeshX mesh)
    {
        _mesh = mesh;
        var vc = mesh.vertexCount;
        VertexEdges = new Edge[vc][];
        for (var v = 0; v < vc; v++)
        {
            var list = new List<Edge>();
            foreach (var f in mesh.IterAllFaces())
            {
                var at = MeshX.GetIndexInFace(mesh.GetFaceVertexIndices(f), v);
                if (at >= 0)
                {
                    list.Add(new Edge(f, at));
                }
            }
            VertexEdges[v] = [.. list];
        }
        var pc = mesh.positions!.Count;
        PositionVertices = new int[pc][];
        for (var p = 0; p < pc; p++)
        {
            var list = new List<int>();
            for (var v = 0; v < vc; v++)
            {
                if (mesh.posIndices![v] == p)
                {
                    list.Add(v);
                }
            }
            PositionVertices[p] = [.. list];
        }
        foreach (var e in mesh.IterAllEdges())
        {
            if (GetNeighbor(e).IsValid())
            {
                continue;
            }
            var n = FindNeighbor(e);
            if (n.IsValid())
            {
                _neighbors[e] = n;
                _neighbors[n] = e;
            }
        }
    }

    public int[][] PositionVertices { get; }

    public Edge[][] VertexEdges { get; }

    public Edge GetNeighbor(Edge e) => _neighbors.TryGetValue(e, out var n) ? n : Edge.Invalid;

    public EdgeType GetEdgeType(Edge e)
    {
        var n = GetNeighbor(e);
        if (!n.IsValid())
        {
            return EdgeType.boundary;
        }
        var ab = _mesh.GetEdgeVertexIndices(e);
        var cd = _mesh.GetEdgeVertexIndices(n);
        if (ab[0] > cd[0])
        {
            return EdgeType.back;
        }
        return (EdgeType)((ab[0] != cd[1] ? 1 : 0) + (ab[1] != cd[0] ? 2 : 0));
    }

    // The first half-edge, over the vertices at e's end position and their half-edges in table order, that ends at
    // e's start position.
    private Edge FindNeighbor(Edge e)
    {
        var ab = _mesh.GetEdgeVertexIndices(e);
        var pi = _mesh.posIndices!;
        foreach (var u in PositionVertices[pi[ab[1]]])
        {
            foreach (var g in VertexEdges[u])
            {
                if (pi[_mesh.GetEdgeVertexIndices(g)[1]] == pi[ab[0]])
                {
                    return g;
                }
            }
        }
        return Edge.Invalid;
    }
}
