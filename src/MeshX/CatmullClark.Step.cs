using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnakeFlip.MeshX;

public static partial class CatmullClark
{
    /// <summary>
    /// One subdivision step over the plain arrays of both meshes, one attribute column at a time.
    /// </summary>
    /// <remarks>
    /// It computes exactly what the record-by-record step does: every output value is the same weighted sum of the
    /// same inputs, added in the same order with the same float operations, and lands where AddPosition and
    /// AddVertex would have put it. Output numbering: positions are the moved input positions, then one face point
    /// per face, then one edge point per half-edge that is not <see cref="EdgeType.back"/>; vertices are the input
    /// vertices, then one per face point, then one per boundary or solid edge and two per seam (this side first).
    /// Quad q of the result is the quad of input corner (half-edge) q. Every loop writes each output element from
    /// one place only, so the loops may run in chunks on several threads without changing a bit.
    /// Points are found again by face and half-edge numbers instead of keys; within the key limits a key names one
    /// face or half-edge, and beyond them the keys are checked for clashes, which fail as the key map would.
    /// Arrays that a step fills to the last entry are allocated without being cleared first.
    /// </remarks>
    private sealed partial class Step
    {
        private readonly MeshX _mesh;
        private readonly Options _options;
        private readonly Workers _workers;
        private readonly FaceLayout _layout;
        private readonly FlatTables _tables;
        private readonly int[] _corners;
        private readonly int[] _faceStart;
        private readonly int[] _opposite;
        private readonly int[] _posIndex;
        private readonly int _positionCount;
        private readonly int _vertexCount;
        private readonly int _faceCount;
        private readonly int _halfEdgeCount;

        // Per half-edge: its type; the output position of its edge point (−1 for back); the output vertex of the
        // edge point its side uses (−1 until claimed); and, for the next level's tables, where the half-edges
        // leaving its edge point vertices start in the child's edge runs.
        private readonly sbyte[] _type;
        private readonly int[] _edgePosition;
        private readonly int[] _edgeVertex;
        private int[]? _edgeRunOffset;
        private int _outPositionCount;
        private int _outVertexCount;
        private int[] _outPosIndex = null!;

        public Step(MeshX mesh, Options options)
        {
            _mesh = mesh;
            _options = options;
            _layout = mesh.Layout;
            _tables = mesh.Flat;
            _corners = _layout.Corners;
            _faceStart = _layout.FaceStart;
            _opposite = mesh.Opposites;
            _posIndex = AsArray(mesh.posIndices)!;
            _positionCount = mesh.positions!.Count;
            _vertexCount = _posIndex.Length;
            _faceCount = _layout.FaceCount;
            _halfEdgeCount = _corners.Length;
            _workers = new Workers(options.maxThreads, options.chunkSize);
            _type = GC.AllocateUninitializedArray<sbyte>(_halfEdgeCount);
            _edgePosition = GC.AllocateUninitializedArray<int>(_halfEdgeCount);
            _edgeVertex = GC.AllocateUninitializedArray<int>(_halfEdgeCount);
        }

        private static T[]? AsArray<T>(IList<T>? list) => list as T[] ?? list?.ToArray();

        /// <summary>Runs the step; all but the <paramref name="last"/> one also derive the result's adjacency.</summary>
        public MeshX Run(bool last)
        {
            var deriveTables = !last && IsWellFormed();
            Number(deriveTables);
            CheckKeys();
            var result = new MeshX
            {
                name = _mesh.name + "/s",
                content = _mesh.content,
                normalPerPosition = true,
                posIndices = _outPosIndex,
            };
            foreach (var column in AttributeColumn.All)
            {
                if (column.In(_mesh.content))
                {
                    column.SetListOf(result, Subdivide(column));
                }
            }
            if (!_mesh.content.HasPosition())
            {
                result.positions = PositionsWithoutContent();
            }
            var quads = MakeQuads();
            var sfb = _layout.SubmeshFaceBase;
            var childFaceBase = new int[sfb.Length];
            for (var s = 0; s < sfb.Length; s++)
            {
                childFaceBase[s] = _faceStart[sfb[s]];
            }
            var layout = FaceLayout.Quads(quads, childFaceBase);
            result.flatFaces = layout;
            if (deriveTables)
            {
                new ChildTables(this, layout).Build(result);
            }
            else if (!last)
            {
                result.InitHelpers(_workers);
            }
            return result;
        }

        // Numbering and claiming ------------------------------------------------------------------------------

        private EdgeType Classify(int id)
        {
            var n = _opposite[id];
            if (n < 0)
            {
                return EdgeType.boundary;
            }
            int a = _corners[id], b = _tables.EndOf(id, _corners), c = _corners[n], d = _tables.EndOf(n, _corners);
            return a > c ? EdgeType.back : (EdgeType)((a != d ? 1 : 0) + (b != c ? 2 : 0));
        }

        private static bool IsSeam(EdgeType type) => type > EdgeType.solid;

        // Types are kept a byte each: four times less memory to walk than the enum.
        private EdgeType TypeOf(int id) => (EdgeType)_type[id];

        // Types every half-edge, then numbers the edge points in half-edge order: counts per chunk, a running total
        // over the chunks, then each chunk numbers its own half-edges from its total.
        private void Number(bool deriveTables)
        {
            var count = _halfEdgeCount;
            var chunks = _workers.ChunkCount(count);
            var positions = new int[chunks + 1];
            var vertices = new int[chunks + 1];
            var runs = new int[chunks + 1];
            _workers.ForChunks(count, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (k, start, end) =>
            {
                int p = 0, v = 0, r = 0;
                for (var id = start; id < end; id++)
                {
                    var type = Classify(id);
                    _type[id] = (sbyte)type;
                    if (type != EdgeType.back)
                    {
                        p++;
                        v += IsSeam(type) ? 2 : 1;
                        r += type == EdgeType.boundary ? 2 : 4;
                    }
                }
                positions[k + 1] = p;
                vertices[k + 1] = v;
                runs[k + 1] = r;
            });
            positions[0] = _positionCount + _faceCount;
            vertices[0] = _vertexCount + _faceCount;
            runs[0] = 2 * count;
            for (var k = 0; k < chunks; k++)
            {
                positions[k + 1] += positions[k];
                vertices[k + 1] += vertices[k];
                runs[k + 1] += runs[k];
            }
            _outPositionCount = positions[chunks];
            _outVertexCount = vertices[chunks];
            // The output's position indices: the input vertices keep theirs, each face point and edge point vertex
            // gets its point's position.
            var outPosIndex = _outPosIndex = GC.AllocateUninitializedArray<int>(_outVertexCount);
            Array.Copy(_posIndex, outPosIndex, _vertexCount);
            _workers.For(_faceCount, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
            {
                for (var g = start; g < end; g++)
                {
                    outPosIndex[_vertexCount + g] = _positionCount + g;
                }
            });
            var runOffset = _edgeRunOffset = deriveTables ? GC.AllocateUninitializedArray<int>(count) : null;
            var claimedTwice = false;
            _workers.ForChunks(count, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (k, start, end) =>
            {
                int p = positions[k], v = vertices[k], r = runs[k];
                for (var id = start; id < end; id++)
                {
                    var type = TypeOf(id);
                    if (type == EdgeType.back)
                    {
                        // Unclaimed until a seam names it.
                        _edgeVertex[id] = -1;
                        _edgePosition[id] = -1;
                        continue;
                    }
                    outPosIndex[v] = p;
                    if (IsSeam(type))
                    {
                        outPosIndex[v + 1] = p;
                    }
                    _edgePosition[id] = p++;
                    if (runOffset != null)
                    {
                        runOffset[id] = r;
                    }
                    r += type == EdgeType.boundary ? 2 : 4;
                    // Each half-edge names its own point here, and nothing else names it yet.
                    _edgeVertex[id] = v;
                    v += IsSeam(type) ? 2 : 1;
                }
            });
            // Then each seam names its second vertex for its opposite half-edge, which is taken already where pairings
            // are one-sided (three faces on an edge). Flags are only ever set, so no chunk can undo another's.
            if (_outVertexCount - _outPositionCount != _vertexCount - _positionCount)
            {
                _workers.For(count, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
                {
                    for (var id = start; id < end; id++)
                    {
                        if (IsSeam(TypeOf(id)) && !Claim(_opposite[id], _edgeVertex[id] + 1))
                        {
                            claimedTwice = true;
                        }
                    }
                });
            }
            if (claimedTwice)
            {
                throw new ArgumentException(
                    "An edge shared by three or more faces is paired one way only, and one of its half-edges got two edge points.");
            }
        }

        // Names the vertex of half-edge id's edge point unless it has one; the key map refuses a second one, and so
        // does this.
        private bool Claim(int id, int vertex) => Interlocked.CompareExchange(ref _edgeVertex[id], vertex, -1) == -1;

        // Beyond the key limits two faces or two half-edges can share a key: the record step fails on the first
        // duplicate, so this does as well.
        private void CheckKeys()
        {
            if (!BeyondKeyLimits())
            {
                return;
            }
            var faceKeys = new HashSet<int>();
            for (var g = 0; g < _faceCount; g++)
            {
                var s = _layout.SubmeshOfFace(g);
                RefuseClash(faceKeys, GetFacePointKey(s, g - _layout.SubmeshFaceBase[s]));
            }
            var edgeKeys = new HashSet<int>();
            for (var id = 0; id < _halfEdgeCount; id++)
            {
                if (TypeOf(id) == EdgeType.back)
                {
                    continue;
                }
                RefuseClash(edgeKeys, GetEdgePointKey(_mesh.EdgeAt(id)));
                if (IsSeam(TypeOf(id)))
                {
                    RefuseClash(edgeKeys, GetEdgePointKey(_mesh.EdgeAt(_opposite[id])));
                }
            }
        }

        private static void RefuseClash(HashSet<int> keys, int key)
        {
            if (!keys.Add(key))
            {
                throw new ArgumentException(
                    $"Two points of the subdivision share the key {key}: the mesh is beyond the key limits of {keyMaxSubmeshes} submeshes, {keyMaxSubmeshFaces} faces per submesh and four corners per face.");
            }
        }

        // Whether two points can share a key at all. Face keys are unique below 64 submeshes and 2^23 faces per
        // submesh. An edge key holds the corner number in its low two bits and the submesh in the six above, so a
        // corner number of 4 or more reaches into the submesh bits: harmless in a single submesh while below 256,
        // where the face bits start.
        private bool BeyondKeyLimits()
        {
            var sfb = _layout.SubmeshFaceBase;
            var submeshCount = sfb.Length - 1;
            if (submeshCount > keyMaxSubmeshes)
            {
                return true;
            }
            for (var s = 0; s < submeshCount; s++)
            {
                if (sfb[s + 1] - sfb[s] >= keyMaxSubmeshFaces)
                {
                    return true;
                }
            }
            if (_layout.IsAllQuads)
            {
                return false;
            }
            var largest = _layout.LargestFace();
            return largest > 4 && (submeshCount > 1 || largest > 1 << (2 + keyBitsSubmeshes));
        }

        // The edge point vertex a face corner uses: a solid edge has one, found through the half that carries the
        // type; a seam one per side. −1 when none was made.
        private int EdgePointVertex(int id)
        {
            if (TypeOf(id) == EdgeType.back)
            {
                var other = _opposite[id];
                if (TypeOf(other) == EdgeType.solid)
                {
                    id = other;
                }
            }
            return _edgeVertex[id];
        }

        // Vertices and faces ------------------------------------------------------------------------------------

        // Corner i of an n-gon gives the quad (corner, edge point of half-edge i, face point, edge point of half-edge
        // i − 1); a quad's children turn with the corner (corner i in slot i), other faces' start at slot 0.
        private int[] MakeQuads()
        {
            var quads = GC.AllocateUninitializedArray<int>(4 * _halfEdgeCount);
            var missing = false;
            _workers.For(_faceCount, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (start, end) =>
            {
                var edgePoints = new int[8];
                for (var g = start; g < end; g++)
                {
                    var first = _faceStart[g];
                    var n = _faceStart[g + 1] - first;
                    if (edgePoints.Length < n)
                    {
                        edgePoints = new int[n * 2];
                    }
                    for (var i = 0; i < n; i++)
                    {
                        edgePoints[i] = EdgePointVertex(first + i);
                        if (edgePoints[i] < 0)
                        {
                            missing = true;
                        }
                    }
                    var facePoint = _vertexCount + g;
                    for (var i = 0; i < n; i++)
                    {
                        var q = 4 * (first + i);
                        var r = n == 4 ? i : 0;
                        quads[q + r] = _corners[first + i];
                        quads[q + ((r + 1) & 3)] = edgePoints[i];
                        quads[q + ((r + 2) & 3)] = facePoint;
                        quads[q + ((r + 3) & 3)] = edgePoints[i == 0 ? n - 1 : i - 1];
                    }
                }
            });
            if (missing)
            {
                throw new KeyNotFoundException(
                    "A face corner has no edge point: its half-edge is the back of an edge whose pairing is one-sided.");
            }
            return quads;
        }

        // Attribute columns -------------------------------------------------------------------------------------

        private System.Collections.IList Subdivide(AttributeColumn column)
        {
            var perPosition = column.IsPerPosition(_mesh);
            var source = column.ListOf(_mesh)!;
            var size = perPosition ? _outPositionCount : _outVertexCount;
            if (column.Width == 3)
            {
                var output = GC.AllocateUninitializedArray<Vector3>(size);
                new ColumnStep<Vector3, Vector3Math>(this, AsArray((IList<Vector3>)source)!, output, perPosition, column.IsDirection).Run();
                return output;
            }
            else
            {
                var output = GC.AllocateUninitializedArray<Vector2>(size);
                new ColumnStep<Vector2, Vector2Math>(this, AsArray((IList<Vector2>)source)!, output, perPosition, false).Run();
                return output;
            }
        }

        private bool StaysFixed(int valence) =>
            _options.boundaryInterpolation == BoundaryInterpolation.fixBoundaries
            || (_options.boundaryInterpolation == BoundaryInterpolation.fixCorners && valence == 1);

        // A mesh whose content has no position still has positions: points that stay keep theirs, the rest are zero,
        // as the record step leaves them.
        private Vector3[] PositionsWithoutContent()
        {
            var old = AsArray(_mesh.positions)!;
            var output = new Vector3[_outPositionCount];
            var pvStart = _tables.PositionStart;
            var edgeStart = _tables.EdgeStart;
            for (var p = 0; p < _positionCount; p++)
            {
                int valence = 0, boundaryEdges = 0;
                for (var a = pvStart[p]; a < pvStart[p + 1]; a++)
                {
                    var u = _tables.PositionVertices[a];
                    for (var j = edgeStart[u]; j < edgeStart[u + 1]; j++)
                    {
                        valence++;
                        boundaryEdges += TypeOf(_tables.EdgeIds[j]) == EdgeType.boundary ? 1 : 0;
                        boundaryEdges += TypeOf(_tables.PrevOf(j)) == EdgeType.boundary ? 1 : 0;
                    }
                }
                if (boundaryEdges > 0 && StaysFixed(valence))
                {
                    output[p] = old[p];
                }
            }
            return output;
        }

        /// <summary>
        /// The face, edge and vertex points of one attribute column. A column of positions or per-position normals
        /// is read and written by position, the others by vertex.
        /// </summary>
        private sealed class ColumnStep<T, TMath>(Step step, T[] input, T[] output, bool perPosition, bool direction)
            where T : unmanaged
            where TMath : IColumnMath<T>
        {
            private readonly int[] _corners = step._corners;
            private readonly FlatTables _tables = step._tables;
            private readonly int[] _edgePosition = step._edgePosition;
            private readonly sbyte[] _types = step._type;
            private readonly int[] _posIndex = step._posIndex;

            // Face point g sits at output position (input positions + g) and output vertex (input vertices + g).
            private readonly int _firstFacePoint = perPosition ? step._positionCount : step._vertexCount;

            // The vertex points read each edge's midpoint again, by its edge point's place among the edge points.
            private readonly int _firstEdgePoint = step._positionCount + step._faceCount;
            private readonly T[]? _midpoints = perPosition ? GC.AllocateUninitializedArray<T>(step._outPositionCount - step._positionCount - step._faceCount) : null;

            public void Run()
            {
                if (!perPosition)
                {
                    Array.Copy(input, output, step._vertexCount);
                }
                step._workers.For(step._faceCount, FacePoints);
                step._workers.For(step._halfEdgeCount, EdgePoints);
                if (perPosition)
                {
                    step._workers.For(step._positionCount, VertexPoints);
                }
            }

            private T Finish(T sum, float total) => direction ? TMath.Direction(sum) : TMath.Mean(sum, total);

            private T At(int vertex) => input[perPosition ? _posIndex[vertex] : vertex];

            // The mean of the half-edge's two ends, as every edge point and vertex point reads it.
            private T Midpoint(int id) => Finish(TMath.Add(TMath.Add(default, 1f, At(_corners[id])), 1f, At(_tables.EndOf(id, _corners))), 2f);

            // 2 × midpoint + both face points, over 4.
            private T Smoothed(T midpoint, int here, int there) =>
                Finish(TMath.Add(TMath.Add(TMath.Add(default, 2f, midpoint), 1f, output[_firstFacePoint + here]), 1f, output[_firstFacePoint + there]), 4f);

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            private void FacePoints(int start, int end)
            {
                var faceStart = step._faceStart;
                for (var g = start; g < end; g++)
                {
                    T sum = default;
                    for (var c = faceStart[g]; c < faceStart[g + 1]; c++)
                    {
                        sum = TMath.Add(sum, 1f, At(_corners[c]));
                    }
                    output[_firstFacePoint + g] = Finish(sum, faceStart[g + 1] - faceStart[g]);
                }
            }

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            private void EdgePoints(int start, int end)
            {
                var types = step._type;
                var opposite = step._opposite;
                for (var id = start; id < end; id++)
                {
                    var type = (EdgeType)types[id];
                    if (type == EdgeType.back)
                    {
                        continue;
                    }
                    var midpoint = Midpoint(id);
                    var at = perPosition ? step._edgePosition[id] : step._edgeVertex[id];
                    if (_midpoints != null)
                    {
                        _midpoints[at - _firstEdgePoint] = midpoint;
                    }
                    if (type == EdgeType.boundary)
                    {
                        output[at] = midpoint;
                        continue;
                    }
                    var other = opposite[id];
                    if (perPosition || type == EdgeType.solid)
                    {
                        // One point for the edge, smoothed with both face points; a seam's position is smoothed too.
                        output[at] = Smoothed(midpoint, _tables.FaceOf(id), _tables.FaceOf(other));
                    }
                    else
                    {
                        // A seam's two vertices keep their own side's midpoint.
                        output[at] = midpoint;
                        output[at + 1] = Midpoint(other);
                    }
                }
            }

            // Adds the midpoint of half-edge id to the boundary or the interior sum; a back half-edge adds nothing
            // (its other half is met as well).
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            private void Collect(int id, ref T interior, ref int interiorEdges, ref T boundary, ref int boundaryEdges)
            {
                var at = _edgePosition[id];
                if (at < 0)
                {
                    return;
                }
                var midpoint = _midpoints![at - _firstEdgePoint];
                if (_types[id] == (sbyte)EdgeType.boundary)
                {
                    boundary = TMath.Add(boundary, 1f, midpoint);
                    boundaryEdges++;
                }
                else
                {
                    interior = TMath.Add(interior, 1f, midpoint);
                    interiorEdges++;
                }
            }

            // Interior points: (F + 2R + (k − 3)P) / k over the k faces round the point, F the mean of their face
            // points and R of the midpoints of the edges that are not boundaries. Boundary points either stay or move
            // to the mean of themselves and their boundary edges' midpoints.
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            private void VertexPoints(int start, int end)
            {
                var tables = step._tables;
                var pvStart = tables.PositionStart;
                var pvFlat = tables.PositionVertices;
                var edgeStart = tables.EdgeStart;
                var edgeIds = tables.EdgeIds;
                for (var p = start; p < end; p++)
                {
                    var old = input[p];
                    T faces = default, interior = default, boundary = TMath.Add(default, 1f, old);
                    int valence = 0, interiorEdges = 0, boundaryEdges = 0;
                    for (var a = pvStart[p]; a < pvStart[p + 1]; a++)
                    {
                        var u = pvFlat[a];
                        for (var j = edgeStart[u]; j < edgeStart[u + 1]; j++)
                        {
                            valence++;
                            faces = TMath.Add(faces, 1f, output[_firstFacePoint + tables.FaceOfRun(j)]);
                            // The half-edge leaving the point, then the one arriving at it.
                            Collect(edgeIds[j], ref interior, ref interiorEdges, ref boundary, ref boundaryEdges);
                            Collect(tables.PrevOf(j), ref interior, ref interiorEdges, ref boundary, ref boundaryEdges);
                        }
                    }
                    if (boundaryEdges == 0)
                    {
                        float oldWeight = valence - 3;
                        var weighted = TMath.Add(TMath.Add(TMath.Add(default, 1f, Finish(faces, valence)), 2f, Finish(interior, interiorEdges)), oldWeight, old);
                        output[p] = Finish(weighted, 1f + 2f + oldWeight);
                    }
                    else
                    {
                        output[p] = step.StaysFixed(valence) ? old : Finish(boundary, 1f + boundaryEdges);
                    }
                }
            }
        }
    }
}
