namespace SnakeFlip.MeshX;

public partial class MeshX
{
    /// <summary>
    /// The half-edges that lie on an edge of three or more faces (counted by the positions at its ends, whatever
    /// the direction), in <see cref="IterAllEdges"/> order; empty for a manifold mesh.
    /// </summary>
    /// <remarks>
    /// Such an edge pairs one way only (<see cref="InitHelpers()"/>), so a subdivision can give it two edge points
    /// and tear the surface open along it, depending on the vertex numbering.
    /// </remarks>
    public Edge[] GetNonManifoldEdges()
    {
        var ids = NonManifoldHalfEdges();
        var edges = new Edge[ids.Count];
        for (var i = 0; i < edges.Length; i++)
        {
            edges[i] = EdgeAt(ids[i]);
        }
        return edges;
    }

    /// <summary>
    /// The boundary half-edges (those without an opposite) chained into loops: each goes on with the first unused
    /// boundary half-edge, in <see cref="IterAllEdges"/> order, that leaves the position where the last one ends.
    /// Chains that cannot close (a boundary that runs into an edge of three faces) come first, each from its open
    /// end; then the closed loops, each from its first half-edge in walk order. Builds the adjacency tables if the
    /// mesh has none.
    /// </summary>
    public Edge[][] GetBoundaryLoops()
    {
        if (!helpersInited)
        {
            InitHelpers();
        }
        var corners = Layout.Corners;
        var flat = Flat;
        var pi = posIndices!;
        var unused = new bool[neighbors!.Length];
        var arriving = new int[positions!.Count];
        for (var id = 0; id < unused.Length; id++)
        {
            unused[id] = neighbors[id] < 0;
            arriving[pi[flat.EndOf(id, corners)]] += unused[id] ? 1 : 0;
        }
        var loops = new List<Edge[]>();
        foreach (var openEndsOnly in (ReadOnlySpan<bool>)[true, false])
        {
            for (var first = 0; first < unused.Length; first++)
            {
                if (!unused[first] || (openEndsOnly && arriving[pi[corners[first]]] > 0))
                {
                    continue;
                }
                var loop = new List<Edge>();
                var startPosition = pi[corners[first]];
                for (var id = first; id >= 0;)
                {
                    unused[id] = false;
                    loop.Add(EdgeAt(id));
                    var end = pi[flat.EndOf(id, corners)];
                    id = end == startPosition ? -1 : NextBoundaryFrom(end, unused);
                }
                loops.Add([.. loop]);
            }
        }
        return [.. loops];
    }

    // The first unused boundary half-edge leaving a vertex at position p, or −1.
    private int NextBoundaryFrom(int p, bool[] unused)
    {
        var flat = Flat;
        var next = -1;
        for (var a = flat.PositionStart[p]; a < flat.PositionStart[p + 1]; a++)
        {
            var u = flat.PositionVertices[a];
            for (var j = flat.EdgeStart[u]; j < flat.EdgeStart[u + 1]; j++)
            {
                var id = flat.EdgeIds[j];
                if (unused[id] && (next < 0 || id < next))
                {
                    next = id;
                }
            }
        }
        return next;
    }

    // Half-edges by flat number whose position pair is used by three or more half-edges.
    private List<int> NonManifoldHalfEdges()
    {
        if (!helpersInited)
        {
            InitHelpers();
        }
        var corners = Layout.Corners;
        var flat = Flat;
        var pi = posIndices!;
        var uses = new Dictionary<(int, int), int>();
        for (var id = 0; id < corners.Length; id++)
        {
            var key = EdgeKey(pi[corners[id]], pi[flat.EndOf(id, corners)]);
            uses[key] = uses.GetValueOrDefault(key) + 1;
        }
        var result = new List<int>();
        for (var id = 0; id < corners.Length; id++)
        {
            if (uses[EdgeKey(pi[corners[id]], pi[flat.EndOf(id, corners)])] >= 3)
            {
                result.Add(id);
            }
        }
        return result;
    }

    private static (int, int) EdgeKey(int a, int b) => a < b ? (a, b) : (b, a);

    /// <summary>Refuses a mesh with an edge of three or more faces, naming the first one, in one line.</summary>
    internal void RefuseNonManifold()
    {
        var ids = NonManifoldHalfEdges();
        if (ids.Count == 0)
        {
            return;
        }
        var first = EdgeAt(ids[0]);
        var ends = GetEdgeVertexIndices(first);
        throw new ArgumentException(
            $"Mesh \"{name}\" has {ids.Count} half-edges on edges shared by three or more faces, the first in submesh {first.face.submesh}, " +
            $"face {first.face.index}, between positions {posIndices![ends[0]]} and {posIndices[ends[1]]}; subdividing it would tear the surface open there.",
            "mesh");
    }
}
