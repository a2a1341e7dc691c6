using System.Runtime.CompilerServices;

namespace SnakeFlip.MeshX;

/// <summary>
/// <see cref="MeshX.positionVertices"/> and <see cref="MeshX.vertexEdges"/> as flat runs: position p's vertices are
/// entries PositionStart[p] to PositionStart[p + 1] of PositionVertices; vertex v's half-edges are entries
/// EdgeStart[v] to EdgeStart[v + 1] of the edge runs, each with its flat half-edge number, the number of the
/// half-edge before it in its face, and the flat number of its face (submesh by submesh). Per half-edge, by flat
/// number: EndVertex, the vertex after the first occurrence of its start vertex in its face, and CornerFace, its face.
/// Tables of faces all of one size, quads or triangles, in which no face lists a vertex twice (all those a
/// subdivision derives) leave the last four null: half-edge n·g + k belongs to face g and is followed by
/// n·g + (k + 1) mod n, so they follow from the numbering. Read them through <see cref="EndOf"/>,
/// <see cref="PrevOf"/>, <see cref="FaceOfRun"/> and <see cref="FaceOf"/>.
/// </summary>
internal sealed record FlatTables(
    int[] PositionStart, int[] PositionVertices, int[] EdgeStart, int[] EdgeIds, int[]? EdgePrev, int[]? EdgeFace, int[]? EndVertex, int[]? CornerFace)
{
    /// <summary>The corner count of every face when the per-half-edge runs are left to the numbering (3 or 4), else 0.</summary>
    public int UniformFaceSize { get; private init; }

    /// <summary>Tables of faces of <paramref name="faceSize"/> corners each (3 or 4), the per-half-edge runs left to the numbering.</summary>
    public static FlatTables OfUniformFaces(int faceSize, int[] positionStart, int[] positionVertices, int[] edgeStart, int[] edgeIds) =>
        new(positionStart, positionVertices, edgeStart, edgeIds, null, null, null, null) { UniformFaceSize = faceSize };

    /// <summary>The vertex half-edge <paramref name="id"/> ends at (<paramref name="corners"/> are the layout's).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int EndOf(int id, int[] corners) => EndVertex != null ? EndVertex[id] : corners[Next(id)];

    /// <summary>The half-edge before the one in run entry <paramref name="j"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int PrevOf(int j) => EdgePrev != null ? EdgePrev[j] : Previous(EdgeIds[j]);

    /// <summary>The face of the half-edge in run entry <paramref name="j"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FaceOfRun(int j) => EdgeFace != null ? EdgeFace[j] : FaceOf(EdgeIds[j]);

    /// <summary>The face of half-edge <paramref name="id"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FaceOf(int id) => CornerFace != null ? CornerFace[id] : UniformFaceSize == 4 ? id >> 2 : id / 3;

    // The next and previous half-edge in the face, for uniform faces.
    private int Next(int id) => UniformFaceSize == 4 ? (id & ~3) | ((id + 1) & 3) : id % 3 == 2 ? id - 2 : id + 1;

    private int Previous(int id) => UniformFaceSize == 4 ? (id & ~3) | ((id + 3) & 3) : id % 3 == 0 ? id + 2 : id - 1;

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
