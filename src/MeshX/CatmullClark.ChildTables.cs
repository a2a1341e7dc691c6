using System.Runtime.CompilerServices;

namespace SnakeFlip.MeshX;

public static partial class CatmullClark
{
    private sealed partial class Step
    {
        // True when every pairing is two-sided (and no half-edge is its own opposite) and no face visits a position
        // twice. Then every child half-edge has exactly one candidate opposite, so the child's tables follow from the
        // parent's by the rules in ChildTables, and the child is well formed again.
        private bool IsWellFormed()
        {
            var wellFormed = true;
            _workers.For(_halfEdgeCount, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
            {
                for (var id = start; id < end; id++)
                {
                    var n = _opposite[id];
                    if (n >= 0 && (n == id || _opposite[n] != id))
                    {
                        wellFormed = false;
                        return;
                    }
                }
            });
            if (!wellFormed)
            {
                return false;
            }
            _workers.For(_faceCount, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
            {
                for (var g = start; g < end; g++)
                {
                    var first = _faceStart[g];
                    var last = _faceStart[g + 1];
                    for (var c = first; c < last; c++)
                    {
                        var p = _posIndex[_corners[c]];
                        for (var d = c + 1; d < last; d++)
                        {
                            if (_posIndex[_corners[d]] == p)
                            {
                                wellFormed = false;
                                return;
                            }
                        }
                    }
                }
            });
            return wellFormed;
        }

        /// <summary>
        /// The adjacency of a step's result, worked out from the input's instead of searched for: child quad c comes
        /// from input corner c, and each of its corners is that corner's vertex, an edge point or the face point, so
        /// every child run and opposite is named by input half-edges. Only for a well-formed input; the result is
        /// what <see cref="MeshX.InitHelpers()"/> would build, entry for entry.
        /// </summary>
        /// <remarks>
        /// In quad c the slots hold, from slot r on (r = the corner's place in a quad, else 0): the corner (S0), the
        /// edge point of half-edge c (S1), the face point (S2), the edge point of the half-edge before c (S3); the
        /// child half-edge 4c + k starts at slot k. Child edge runs: the input vertices' runs first (in the input's
        /// order), then the face points' (one per corner), then the edge points' (two per boundary side, four per
        /// shared edge), each sorted by child face as the face walk meets them.
        /// </remarks>
        private sealed class ChildTables(Step step, FaceLayout layout)
        {
            private readonly int[] _faceStart = step._faceStart;
            private readonly FlatTables _parentTables = step._tables;
            private readonly int[] _opposite = step._opposite;
            private readonly int[] _quads = layout.Corners;

            // After the first step every input is all quads, where a corner's face and place are plain arithmetic.
            private readonly bool _inputIsQuads = step._layout.IsAllQuads;

            public void Build(MeshX child)
            {
                var halfEdges = step._halfEdgeCount;
                var childHalfEdges = 4 * halfEdges;
                var (positionStart, positionVertices) = PositionRuns();
                var edgeStart = GC.AllocateUninitializedArray<int>(step._outVertexCount + 1);
                var edgeIds = GC.AllocateUninitializedArray<int>(childHalfEdges);
                var opposites = GC.AllocateUninitializedArray<int>(childHalfEdges);
                var parent = step._tables;
                Array.Copy(parent.EdgeStart, edgeStart, step._vertexCount + 1);
                step._workers.For(halfEdges, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
                {
                    // Run entry j of an input vertex becomes run entry j of the same vertex, now leaving the corner
                    // slot of that half-edge's quad; the face points' entries follow corner by corner (one each).
                    for (var j = start; j < end; j++)
                    {
                        var corner = parent.EdgeIds[j];
                        Entry(j, corner, Slot(corner, 0));
                        Entry(halfEdges + j, j, Slot(j, 2));
                        Opposites(j);
                    }
                });
                for (var g = 0; g < step._faceCount; g++)
                {
                    edgeStart[step._vertexCount + g] = halfEdges + _faceStart[g];
                }
                step._workers.For(halfEdges, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
                {
                    Span<int> quads = stackalloc int[4];
                    for (var id = start; id < end; id++)
                    {
                        var type = step.TypeOf(id);
                        if (type == EdgeType.back)
                        {
                            continue;
                        }
                        var run = step._edgeRunOffset![id];
                        var vertex = step._edgeVertex[id];
                        edgeStart[vertex] = run;
                        var side = Sorted(quads, id, Next(id));
                        if (type != EdgeType.boundary)
                        {
                            var other = _opposite[id];
                            if (IsSeam(type))
                            {
                                EdgePointRun(run, vertex, side);
                                vertex++;
                                run += 2;
                                edgeStart[vertex] = run;
                                side = Sorted(quads, other, Next(other));
                            }
                            else
                            {
                                side = Sorted(quads, id, Next(id), other, Next(other));
                            }
                        }
                        EdgePointRun(run, vertex, side);
                    }
                });
                edgeStart[step._outVertexCount] = childHalfEdges;

                void Entry(int at, int quad, int slot)
                {
                    edgeIds[at] = (4 * quad) + slot;
                }

                // An edge point sits in the quad of its half-edge (slot S1) and in that of the corner after it (slot S3).
                void EdgePointRun(int at, int vertex, ReadOnlySpan<int> quads)
                {
                    foreach (var quad in quads)
                    {
                        var slot = Slot(quad, 1);
                        Entry(at++, quad, _quads[(4 * quad) + slot] == vertex ? slot : Slot(quad, 3));
                    }
                }

                void Opposites(int c)
                {
                    var q = 4 * c;
                    int next = Next(c), prev = Previous(c);
                    var across = _opposite[c];
                    var acrossPrev = _opposite[prev];
                    // Corner to edge point pairs with the opposite face's edge point to its next corner; the edges
                    // inside the face pair with the neighbouring quads of the same face.
                    opposites[q + Slot(c, 0)] = across < 0 ? -1 : (4 * Next(across)) + Slot(Next(across), 3);
                    opposites[q + Slot(c, 1)] = (4 * next) + Slot(next, 2);
                    opposites[q + Slot(c, 2)] = (4 * prev) + Slot(prev, 1);
                    opposites[q + Slot(c, 3)] = acrossPrev < 0 ? -1 : (4 * acrossPrev) + Slot(acrossPrev, 0);
                }

                child.UseTables(
                    layout,
                    FlatTables.OfUniformFaces(4, positionStart, positionVertices, edgeStart, edgeIds),
                    opposites);
            }

            // The input positions keep their vertices; every face point and edge point position has its own vertex
            // (two for a seam), numbered in the same order as the positions.
            private (int[] Start, int[] Vertices) PositionRuns()
            {
                var parent = step._tables;
                var start = GC.AllocateUninitializedArray<int>(step._outPositionCount + 1);
                var vertices = GC.AllocateUninitializedArray<int>(step._outVertexCount);
                Array.Copy(parent.PositionStart, start, step._positionCount + 1);
                Array.Copy(parent.PositionVertices, vertices, step._vertexCount);
                for (var g = 0; g <= step._faceCount; g++)
                {
                    start[step._positionCount + g] = step._vertexCount + g;
                }
                step._workers.For(vertices.Length - step._vertexCount, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (first, end) =>
                {
                    for (var v = first; v < end; v++)
                    {
                        vertices[step._vertexCount + v] = step._vertexCount + v;
                    }
                });
                step._workers.For(step._halfEdgeCount, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (first, end) =>
                {
                    for (var id = first; id < end; id++)
                    {
                        var p = step._edgePosition[id];
                        if (p >= 0)
                        {
                            start[p] = step._edgeVertex[id];
                        }
                    }
                });
                start[step._outPositionCount] = step._outVertexCount;
                return (start, vertices);
            }

            // The slot of quad c that holds its k-th corner kind (0 corner, 1 edge point, 2 face point, 3 previous
            // edge point).
            private int Slot(int c, int k)
            {
                if (_inputIsQuads)
                {
                    return (c + k) & 3;
                }
                var g = _parentTables.FaceOf(c);
                var first = _faceStart[g];
                var r = _faceStart[g + 1] - first == 4 ? c - first : 0;
                return (r + k) & 3;
            }

            private int Next(int c)
            {
                if (_inputIsQuads)
                {
                    return (c & ~3) | ((c + 1) & 3);
                }
                var g = _parentTables.FaceOf(c);
                return c + 1 == _faceStart[g + 1] ? _faceStart[g] : c + 1;
            }

            private int Previous(int c)
            {
                if (_inputIsQuads)
                {
                    return (c & ~3) | ((c + 3) & 3);
                }
                var g = _parentTables.FaceOf(c);
                return c == _faceStart[g] ? _faceStart[g + 1] - 1 : c - 1;
            }

            private static ReadOnlySpan<int> Sorted(Span<int> buffer, int a, int b)
            {
                buffer[0] = Math.Min(a, b);
                buffer[1] = Math.Max(a, b);
                return buffer[..2];
            }

            private static ReadOnlySpan<int> Sorted(Span<int> buffer, int a, int b, int c, int d)
            {
                buffer[0] = a;
                buffer[1] = b;
                buffer[2] = c;
                buffer[3] = d;
                buffer.Sort();
                return buffer;
            }
        }
    }
}
