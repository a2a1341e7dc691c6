namespace SnakeFlip.MeshX;

/// <summary>
/// <see cref="MeshX.positionVertices"/> and <see cref="MeshX.vertexEdges"/> as flat runs: position p's vertices are
/// entries PositionStart[p] to PositionStart[p + 1] of PositionVertices; vertex v's half-edges are entries
/// EdgeStart[v] to EdgeStart[v + 1] of the edge runs, each with its flat half-edge number, the number of the
/// half-edge before it in its face, and the flat number of its face (submesh by submesh). Per half-edge, by flat
/// number: EndVertex, the vertex after the first occurrence of its start vertex in its face, and CornerFace, its face.
/// </summary>
internal sealed record FlatTables(
    int[] PositionStart, int[] PositionVertices, int[] EdgeStart, int[] EdgeIds, int[] EdgePrev, int[] EdgeFace, int[] EndVertex, int[] CornerFace);
