using System.Runtime.CompilerServices;

namespace SnakeFlip.MeshX;

/// <summary>
/// <see cref="MeshX.positionVertices"/> and <see cref="MeshX.vertexEdges"/> as flat runs: position p's vertices are
/// entries PositionStart[p] to PositionStart[p + 1] of PositionVertices; vertex v's half-edges are entries
/// EdgeStart[v] to EdgeStart[v + 1] of the edge runs, each with its flat half-edge number, the number of the
/// half-edge before it in its face, and the flat number of its face (submesh by submesh). Per half-edge, by flat
/// number: EndVertex, the vertex after the first occurrence of its start vertex in its face, and CornerFace, its face.
/// Tables of quads in which no face lists a vertex twice (those a subdivision derives) leave the last four null:
/// half-edge 4g + k belongs to face g and is followed by 4g + (k + 1) mod 4, so they follow from the numbering. Read
/// them through <see cref="EndOf"/>, <see cref="PrevOf"/>, <see cref="FaceOfRun"/> and <see cref="FaceOf"/>.
/// </summary>
internal sealed record FlatTables(
    int[] PositionStart, int[] PositionVertices, int[] EdgeStart, int[] EdgeIds, int[]? EdgePrev, int[]? EdgeFace, int[]? EndVertex, int[]? CornerFace)
{
    /// <summary>Tables of plain quads, the per-half-edge runs left to the numbering.</summary>
    public static FlatTables OfQuads(int[] positionStart, int[] positionVertices, int[] edgeStart, int[] edgeIds) =>
        new(positionStart, positionVertices, edgeStart, edgeIds, null, null, null, null);

    /// <summary>The vertex half-edge <paramref name="id"/> ends at (<paramref name="corners"/> are the layout's).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int EndOf(int id, int[] corners) => EndVertex != null ? EndVertex[id] : corners[(id & ~3) | ((id + 1) & 3)];

    /// <summary>The half-edge before the one in run entry <paramref name="j"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int PrevOf(int j) => EdgePrev != null ? EdgePrev[j] : (EdgeIds[j] & ~3) | ((EdgeIds[j] + 3) & 3);

    /// <summary>The face of the half-edge in run entry <paramref name="j"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FaceOfRun(int j) => EdgeFace != null ? EdgeFace[j] : EdgeIds[j] >> 2;

    /// <summary>The face of half-edge <paramref name="id"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FaceOf(int id) => CornerFace != null ? CornerFace[id] : id >> 2;

    /// <summary>The vertex runs as one array per position.</summary>
    public int[][] VerticesByPosition()
    {
        var runs = new int[PositionStart.Length - 1][];
        for (var p = 0; p < runs.Length; p++)
        {
            runs[p] = PositionVertices.AsSpan(PositionStart[p], PositionStart[p + 1] - PositionStart[p]).ToArray();
        }
        return runs;
    }

    /// <summary>The half-edge runs as one array of <see cref="Edge"/> per vertex of <paramref name="mesh"/>.</summary>
    public Edge[][] EdgesByVertex(MeshX mesh)
    {
        var runs = new Edge[EdgeStart.Length - 1][];
        for (var v = 0; v < runs.Length; v++)
        {
            var run = new Edge[EdgeStart[v + 1] - EdgeStart[v]];
            for (var k = 0; k < run.Length; k++)
            {
                run[k] = mesh.EdgeAt(EdgeIds[EdgeStart[v] + k]);
            }
            runs[v] = run;
        }
        return runs;
    }
}
