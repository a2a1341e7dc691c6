namespace SnakeFlip.MeshX;

/// <summary>
/// <see cref="MeshX.positionVertices"/> and <see cref="MeshX.vertexEdges"/> as flat runs: position p's vertices are
/// entries PositionStart[p] to PositionStart[p + 1] of PositionVertices; vertex v's half-edges are entries
/// EdgeStart[v] to EdgeStart[v + 1] of the edge runs, each with its flat half-edge number, the number of the
/// half-edge before it in its face, and the flat number of its face (submesh by submesh). Per half-edge, by flat
/// number: EndVertex, the vertex after the first occurrence of its start vertex in its face, and CornerFace, its face.
/// </summary>
internal sealed record FlatTables(
    int[] PositionStart, int[] PositionVertices, int[] EdgeStart, int[] EdgeIds, int[] EdgePrev, int[] EdgeFace, int[] EndVertex, int[] CornerFace)
{
    /// <summary>Derives the runs from the mesh's tables.</summary>
    public static FlatTables From(MeshX mesh)
    {
        var pv = mesh.positionVertices!;
        var ve = mesh.vertexEdges!;
        var positionStart = new int[pv.Length + 1];
        for (var p = 0; p < pv.Length; p++)
        {
            positionStart[p + 1] = positionStart[p] + pv[p].Length;
        }
        var positionVertices = pv.SelectMany(static a => a).ToArray();
        var faceBase = new int[mesh.submeshes!.Length + 1];
        for (var s = 0; s < mesh.submeshes.Length; s++)
        {
            faceBase[s + 1] = faceBase[s] + mesh.submeshes[s].faces.Length;
        }
        var edgeStart = new int[ve.Length + 1];
        for (var v = 0; v < ve.Length; v++)
        {
            edgeStart[v + 1] = edgeStart[v] + ve[v].Length;
        }
        var total = edgeStart[ve.Length];
        var ids = new int[total];
        var prev = new int[total];
        var faces = new int[total];
        var k = 0;
        foreach (var edges in ve)
        {
            foreach (var g in edges)
            {
                ids[k] = mesh.HalfEdgeId(g);
                prev[k] = mesh.HalfEdgeId(mesh.GetNextInFace(g, -1));
                faces[k] = faceBase[g.face.submesh] + g.face.index;
                k++;
            }
        }
        var endVertex = new int[mesh.HalfEdgeCount];
        var cornerFace = new int[mesh.HalfEdgeCount];
        foreach (var e in mesh.IterAllEdges())
        {
            var id = mesh.HalfEdgeId(e);
            mesh.EdgeEnds(e, out _, out endVertex[id]);
            cornerFace[id] = faceBase[e.face.submesh] + e.face.index;
        }
        return new FlatTables(positionStart, positionVertices, edgeStart, ids, prev, faces, endVertex, cornerFace);
    }
}
