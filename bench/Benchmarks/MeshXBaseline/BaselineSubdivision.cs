/*
 * Applies Catmull-Clark subdivision to a polygon mesh, turning each corner of an input face into
 * one quad made of the moved corner, two edge points and the face point. Subdivide loops over the
 * levels: Tables.Build derives the adjacency, then a fresh Step makes the next mesh, handing its
 * faces on as a FaceLayout until the last level gives submeshes. Within a Step the order is fixed,
 * because edge points read face points, and vertex points read face points and edge midpoints.
 * Half-edges go by the flat number of the corner they start at, and Records supplies the averages
 * behind the points.
 */
using System.Numerics;
using SnakeFlip.MeshX;
using static SnakeFlip.MeshX.CatmullClark;
using PolyMesh = SnakeFlip.MeshX.MeshX;

namespace SnakeFlip.Benchmarks.MeshXBaseline;

/// <summary>
/// The subdivision as it stood before the column rewrite, kept whole as the benchmarks' baseline: a step over the
/// plain arrays that still copies whole vertex records, searches each level's opposites again and gives the last
/// level one small array per face. Meshes beyond the key limits are not covered.
/// </summary>
internal static class BaselineSubdivision
{
    /// <summary>
    /// Attributes stored once per position and reached through posIndex; MaskVertex lists those
    /// stored per vertex. The two sides of a seam share the first group and keep their own values
    /// of the second.
    /// </summary>
    private static readonly VertexContent MaskPosition = VertexContent.pos | VertexContent.normal;
    private static readonly VertexContent MaskVertex =
        VertexContent.tangent | VertexContent.uv0 | VertexContent.uv1 | VertexContent.uv2 | VertexContent.uv3;

    /// <summary>Subdivides <paramref name="mesh"/> <paramref name="iterations"/> times, building its tables first.</summary>
    public static PolyMesh Subdivide(PolyMesh mesh, int iterations, Options options)
    {
        // The input mesh has submeshes, so no flat layout is passed. Asking for public tables also
        // writes positionVertices and vertexEdges onto the caller's mesh.
        var tables = Tables.Build(mesh, null, publicTables: true);
        // Step reads normals by position index, so they must be per position before it is
        // constructed. The first step is taken ahead of the loop, which expects iterations to be 1
        // or more.
        mesh.MakeNormalPerPosition();
        var (result, flat) = new Step(mesh, tables, options).Run(last: iterations == 1);
        // With iterations 3, the last flag goes false, false, true over the three steps.
        for (var i = 1; i < iterations; i++)
        {
            // A step that is not the last leaves submeshes null, so the layout it returned has to
            // be handed on for the tables.
            tables = Tables.Build(result, flat, publicTables: false);
            (result, flat) = new Step(result, tables, options).Run(last: i == iterations - 1);
        }
        // Each step appended its own "/s"; this replaces that chain, so a mesh named body taken
        // through 3 levels ends as body/s3.
        result.name = mesh.name + "/s" + iterations.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return result;
    }

    /// <summary>
    /// One level of subdivision, good for a single Run: the output counters move forward and
    /// _vertexCount is not set back.
    /// </summary>
    private sealed class Step
    {
        private readonly PolyMesh _mesh;
        private readonly Tables _tables;
        private readonly Options _options;
        private readonly FaceLayout _layout;
        private readonly int[] _corners;
        private readonly int[] _faceStart;
        private readonly int[] _endVertex;
        private readonly int[] _cornerFace;
        private readonly VertexContent _content;
        private readonly int[] _pi;
        private readonly Vector3[] _pos;
        private readonly Vector3[]? _nrm;
        private readonly Vector3[]? _tan;
        private readonly Vector2[]? _uv0;
        private readonly Vector2[]? _uv1;
        private readonly Vector2[]? _uv2;
        private readonly Vector2[]? _uv3;

        /// <summary>
        /// Positions and vertices are laid out alike: the input entries first, then one per face,
        /// then the edge points. Their counts differ, since a seam edge adds one position but two
        /// vertices.
        /// </summary>
        private Vector3[] _outPos = null!;
        private Vector3[]? _outNrm;
        private int[] _outPi = null!;
        private Vector3[]? _outTan;
        private Vector2[]? _outUv0;
        private Vector2[]? _outUv1;
        private Vector2[]? _outUv2;
        private Vector2[]? _outUv3;
        /// <summary>
        /// The next free slots of the position arrays and the vertex arrays.
        /// </summary>
        private int _positionCount;
        private int _vertexCount;

        /// <summary>
        /// These four are indexed by half-edge. Midpoints of back halves stay zero and go unread,
        /// and _edgeVertex holds -1 for a half with no edge point recorded under its own number.
        /// </summary>
        private EdgeType[] _types = null!;
        private Vector3[] _midpoint = null!;
        private Vector3[]? _midpointNormal;
        private int[] _edgeVertex = null!;
        /// <summary>
        /// Null while the level fits the key limits; duplicates are then caught through _edgeVertex
        /// instead.
        /// </summary>
        private MeshVertices? _keys;

        public Step(PolyMesh mesh, Tables tables, Options options)
        {
            _mesh = mesh;
            _tables = tables;
            _options = options;
            _layout = tables.Layout;
            _corners = _layout.Corners;
            _faceStart = _layout.FaceStart;
            _endVertex = tables.Flat.EndVertex;
            _cornerFace = tables.Flat.CornerFace;
            _content = mesh.content;
            _pi = AsArray(mesh.posIndices)!;
            _pos = AsArray(mesh.positions)!;
            var c = _content;
            _nrm = c.HasNormal() ? AsArray(mesh.normals) : null;
            _tan = c.HasTangent() ? AsArray(mesh.tangents) : null;
            _uv0 = c.HasUV0() ? AsArray(mesh.uvs0) : null;
            _uv1 = c.HasUV1() ? AsArray(mesh.uvs1) : null;
            _uv2 = c.HasUV2() ? AsArray(mesh.uvs2) : null;
            _uv3 = c.HasUV3() ? AsArray(mesh.uvs3) : null;
        }

        /// <summary>
        /// A list that is already an array is used in place rather than copied, which works because
        /// the step only reads its inputs. Null stays null.
        /// </summary>
        private static T[]? AsArray<T>(IList<T>? list) => list as T[] ?? list?.ToArray();

        /// <summary>Runs the step; only the <paramref name="last"/> one gives its faces as submeshes.</summary>
        public (PolyMesh Mesh, FaceLayout? Flat) Run(bool last)
        {
            var faceCount = _layout.FaceCount;
            // Classifying comes first because its counts size the output arrays, which do not grow
            // afterwards.
            var (extraPositions, extraVertices) = Classify();
            var positionCount = _pos.Length;
            var vertexCount = _pi.Length;
            // A closed cube with 8 shared vertices gets 8 + 6 + 12 = 26 positions and 26 vertices.
            // With 24 vertices, four per face, each of the 12 edges is a seam, giving 26 positions
            // and 24 + 6 + 24 = 54 vertices.
            Allocate(positionCount + faceCount + extraPositions, vertexCount + faceCount + extraVertices);
            if (BeyondKeyLimits())
            {
                _keys = new MeshVertices(new PolyMesh());
            }

            // Vertex points are reserved first and written once all face and edge points exist.
            _positionCount = positionCount;
            for (var v = 0; v < vertexCount; v++)
            {
                // Vertex v keeps its number, tangent and UVs in the output; just the position and
                // normal behind it are written later.
                AddVertex(In(v, MaskVertex), _pi[v]);
            }
            // Must follow the input vertices directly: FacePoint, MoveVertexPoints and MakeFaces
            // all find face point g by adding g to the input count.
            AddFacePoints();
            AddEdgePoints();
            MoveVertexPoints();
            var result = new PolyMesh
            {
                name = _mesh.name + "/s",
                content = _content,
                normalPerPosition = true,
                positions = _outPos,
                normals = _outNrm,
                posIndices = _outPi,
                tangents = _outTan,
                uvs0 = _outUv0,
                uvs1 = _outUv1,
                uvs2 = _outUv2,
                uvs3 = _outUv3,
            };
            (result.submeshes, var flatFaces) = MakeFaces(last);
            return (result, flatFaces);
        }

        /// <summary>
        /// True when submesh, face or corner numbers go past what the point keys are meant for: too
        /// many submeshes, too many faces in one submesh, or a face of more than four corners.
        /// </summary>
        private bool BeyondKeyLimits()
        {
            var sfb = _layout.SubmeshFaceBase;
            if (sfb.Length - 1 > keyMaxSubmeshes)
            {
                return true;
            }
            for (var s = 0; s + 1 < sfb.Length; s++)
            {
                // The comparison includes equality, so a submesh fits with up to
                // keyMaxSubmeshFaces - 1 faces.
                if (sfb[s + 1] - sfb[s] >= keyMaxSubmeshFaces)
                {
                    return true;
                }
            }
            for (var g = 0; g < _layout.FaceCount; g++)
            {
                if (_faceStart[g + 1] - _faceStart[g] > 4)
                {
                    return true;
                }
            }
            return false;
        }

        /// <summary>
        /// Sizes are exact totals from Run. An attribute missing from the content leaves its array
        /// null, which is what AddPosition and AddVertex test before writing.
        /// </summary>
        private void Allocate(int positions, int vertices)
        {
            var c = _content;
            _outPos = new Vector3[positions];
            _outNrm = c.HasNormal() ? new Vector3[positions] : null;
            _outPi = new int[vertices];
            _outTan = c.HasTangent() ? new Vector3[vertices] : null;
            _outUv0 = c.HasUV0() ? new Vector2[vertices] : null;
            _outUv1 = c.HasUV1() ? new Vector2[vertices] : null;
            _outUv2 = c.HasUV2() ? new Vector2[vertices] : null;
            _outUv3 = c.HasUV3() ? new Vector2[vertices] : null;
        }

        // Every half-edge's type (GetEdgeType without the temporary arrays), and how many positions and vertices the
        // edge points will add.
        private (int Positions, int Vertices) Classify()
        {
            var halfEdges = _corners.Length;
            _types = new EdgeType[halfEdges];
            int positions = 0, vertices = 0;
            for (var id = 0; id < halfEdges; id++)
            {
                // A negative neighbor means that no opposite half-edge was found, so the edge is
                // open.
                var n = _tables.Neighbors[id];
                EdgeType type;
                if (n < 0)
                {
                    type = EdgeType.boundary;
                }
                else
                {
                    // The half runs a to b and its opposite c to d, so a matches d and b matches c
                    // when both faces share vertices.
                    int a = _corners[id], b = _endVertex[id], c = _corners[n], d = _endVertex[n];
                    // The half with the larger start vertex becomes back and leaves the work to
                    // its partner. For 2 to 5 against 5 to 2, the first half gives 0 and the
                    // second is back. For 2 to 5 against 9 to 8, both ends differ and the value is
                    // 1 + 2 = 3. The cast depends on the numeric values of EdgeType.
                    type = a > c ? EdgeType.back : (EdgeType)((a != d ? 1 : 0) + (b != c ? 2 : 0));
                }
                _types[id] = type;
                if (type != EdgeType.back)
                {
                    positions++;
                    // One vertex serves an open or solid edge; an edge split at either end needs
                    // one vertex per side. AddEdgePoints must add exactly these amounts.
                    vertices += type is EdgeType.boundary or EdgeType.solid ? 1 : 2;
                }
            }
            return (positions, vertices);
        }

        /// <summary>
        /// Gathers input vertex vi into one record. Position and normal are looked up through
        /// posIndex, the rest by vi, and attributes outside the mask or the content stay at their
        /// defaults.
        /// </summary>
        private Vertex In(int vi, VertexContent mask)
        {
            var c = _content & mask;
            var v = new Vertex { posIndex = _pi[vi] };
            if (c.HasPosition())
            {
                v.position = _pos[v.posIndex];
            }
            if (c.HasNormal())
            {
                v.normal = _nrm![v.posIndex];
            }
            if (c.HasTangent())
            {
                v.tangent = _tan![vi];
            }
            if (c.HasUV0())
            {
                v.uv0 = _uv0![vi];
            }
            if (c.HasUV1())
            {
                v.uv1 = _uv1![vi];
            }
            if (c.HasUV2())
            {
                v.uv2 = _uv2![vi];
            }
            if (c.HasUV3())
            {
                v.uv3 = _uv3![vi];
            }
            return v;
        }

        /// <summary>
        /// The same gathering from the output arrays, so it gives meaningful values only for
        /// entries that have been written.
        /// </summary>
        private Vertex Out(int vi, VertexContent mask)
        {
            var c = _content & mask;
            var v = new Vertex { posIndex = _outPi[vi] };
            if (c.HasPosition())
            {
                v.position = _outPos[v.posIndex];
            }
            if (c.HasNormal())
            {
                v.normal = _outNrm![v.posIndex];
            }
            if (c.HasTangent())
            {
                v.tangent = _outTan![vi];
            }
            if (c.HasUV0())
            {
                v.uv0 = _outUv0![vi];
            }
            if (c.HasUV1())
            {
                v.uv1 = _outUv1![vi];
            }
            if (c.HasUV2())
            {
                v.uv2 = _outUv2![vi];
            }
            if (c.HasUV3())
            {
                v.uv3 = _outUv3![vi];
            }
            return v;
        }

        /// <summary>
        /// Appends a position with its normal and returns its index, which the caller passes on to
        /// AddVertex.
        /// </summary>
        private int AddPosition(in Vertex v)
        {
            _outPos[_positionCount] = v.position;
            if (_outNrm != null)
            {
                _outNrm[_positionCount] = v.normal;
            }
            return _positionCount++;
        }

        /// <summary>
        /// The position index is a separate argument because an averaged record carries -1 in
        /// posIndex, and because two seam vertices share one position.
        /// </summary>
        private int AddVertex(in Vertex v, int posIndex)
        {
            var vi = _vertexCount++;
            _outPi[vi] = posIndex;
            if (_outTan != null)
            {
                _outTan[vi] = v.tangent;
            }
            if (_outUv0 != null)
            {
                _outUv0[vi] = v.uv0;
            }
            if (_outUv1 != null)
            {
                _outUv1[vi] = v.uv1;
            }
            if (_outUv2 != null)
            {
                _outUv2[vi] = v.uv2;
            }
            if (_outUv3 != null)
            {
                _outUv3[vi] = v.uv3;
            }
            return vi;
        }

        /// <summary>
        /// Does nothing without a key map, but the key argument is still computed, so callers test
        /// _keys first to spare the searches.
        /// </summary>
        private void Key(int key, int vi) => _keys?.vertexIndices.Add(key, vi);

        /// <summary>
        /// Keys use the face's number within its submesh, so the submesh's first flat face is
        /// subtracted.
        /// </summary>
        private int FacePointKey(int g)
        {
            var s = _layout.SubmeshOfFace(g);
            return GetFacePointKey(s, g - _layout.SubmeshFaceBase[s]);
        }

        /// <summary>
        /// Works back from the flat half-edge number to submesh, face within it and corner within
        /// the face, by two binary searches.
        /// </summary>
        private int EdgePointKey(int id)
        {
            var g = _layout.FaceOfCorner(id);
            var s = _layout.SubmeshOfFace(g);
            return GetEdgePointKey(s, g - _layout.SubmeshFaceBase[s], id - _faceStart[g]);
        }

        private void AddFacePoints()
        {
            // Reused from face to face and enlarged when a face has more corners, so only the
            // first n entries belong to the current face.
            var buffer = new Vertex[8];
            for (var g = 0; g < _layout.FaceCount; g++)
            {
                var start = _faceStart[g];
                var n = _faceStart[g + 1] - start;
                if (buffer.Length < n)
                {
                    buffer = new Vertex[n * 2];
                }
                for (var i = 0; i < n; i++)
                {
                    buffer[i] = In(_corners[start + i], VertexContent.full);
                }
                // The face point is the plain mean of the corners: (0,0,0), (2,0,0), (2,0,2) and
                // (0,0,2) give (1,0,1).
                var point = Records.AverageSpan(buffer.AsSpan(0, n), _content);
                var vi = AddVertex(point, AddPosition(point));
                if (_keys != null)
                {
                    Key(FacePointKey(g), vi);
                }
            }
        }

        // Face point g is position (input positions + g) and vertex (input vertices + g).
        private Vertex FacePoint(int g, VertexContent mask)
        {
            var c = _content & mask;
            var pi = _pos.Length + g;
            // Only per-vertex attributes need the vertex record; otherwise the position arrays are
            // read directly, with the same posIndex as a result.
            if ((c & MaskVertex) != 0)
            {
                return Out(_pi.Length + g, mask);
            }
            var v = new Vertex { posIndex = pi };
            if (c.HasPosition())
            {
                v.position = _outPos[pi];
            }
            if (c.HasNormal())
            {
                v.normal = _outNrm![pi];
            }
            return v;
        }

        /// <summary>
        /// Averages the two end vertices as this half-edge's own face sees them, so on a seam each
        /// side gets its own UVs.
        /// </summary>
        private Vertex Midpoint(int id, VertexContent c)
        {
            Span<Vertex> ends = [In(_corners[id], VertexContent.full), In(_endVertex[id], VertexContent.full)];
            return Records.AverageSpan(ends, c);
        }

        private void AddEdgePoints()
        {
            var full = _content;
            var positionMask = MaskPosition & _content;
            _edgeVertex = new int[_types.Length];
            _midpoint = new Vector3[_types.Length];
            _midpointNormal = _nrm != null ? new Vector3[_types.Length] : null;
            Array.Fill(_edgeVertex, -1);
            // The midpoint stands for two end points, hence its weight of 2. With a midpoint at
            // height 0 and face points at 1 and 3, the edge point lies at (0 + 1 + 3) / 4 = 1.
            ReadOnlySpan<float> smooth = [2f, 1f, 1f];
            for (var id = 0; id < _types.Length; id++)
            {
                var type = _types[id];
                // Its partner makes the point for both halves, so a back half is passed over.
                if (type == EdgeType.back)
                {
                    continue;
                }
                var m = Midpoint(id, full);
                // Kept apart from the edge point because MoveVertexPoints averages the unsmoothed
                // midpoints.
                _midpoint[id] = m.position;
                if (_midpointNormal != null)
                {
                    _midpointNormal[id] = m.normal;
                }
                int vi;
                if (type == EdgeType.boundary)
                {
                    // An open edge has no second face to smooth with, so the midpoint itself is
                    // the edge point.
                    vi = AddVertex(m, AddPosition(m));
                }
                else
                {
                    var other = _tables.Neighbors[id];
                    var here = _cornerFace[id];
                    var there = _cornerFace[other];
                    if (type == EdgeType.solid)
                    {
                        // Both faces share the end vertices, so UVs and tangents are smoothed
                        // across the edge along with the position.
                        Span<Vertex> parts = [m, FacePoint(here, VertexContent.full), FacePoint(there, VertexContent.full)];
                        var point = Records.AverageSpan(parts, full, smooth);
                        vi = AddVertex(point, AddPosition(point));
                    }
                    else
                    {
                        // On a seam the position and normal are smoothed with both faces, while
                        // tangents and UVs stay the midpoint of each side. The two vertices point
                        // to the same new position, which keeps the surface closed.
                        var otherSide = Midpoint(other, MaskVertex & _content);
                        Span<Vertex> parts = [m, FacePoint(here, MaskPosition), FacePoint(there, MaskPosition)];
                        var pi = AddPosition(Records.AverageSpan(parts, positionMask, smooth));
                        vi = AddVertex(m, pi);
                        var vo = AddVertex(otherSide, pi);
                        Claim(id, vi);
                        // The back half of a seam gets its own entry here; for a solid edge it
                        // keeps -1 and is resolved in EdgePointVertex.
                        Claim(other, vo);
                        continue;
                    }
                }
                Claim(id, vi);
            }
        }

        // Records the edge point vertex of a half-edge. Where pairings are one-sided (three faces on an edge) a
        // seam can name a half-edge that already has its point; the key map refuses that, and so does this.
        private void Claim(int id, int vi)
        {
            if (_keys != null)
            {
                Key(EdgePointKey(id), vi);
            }
            else if (_edgeVertex[id] >= 0)
            {
                throw new ArgumentException("A half-edge got a second edge point.");
            }
            _edgeVertex[id] = vi;
        }
        // Face points sit at position (input positions + flat face number); midpoints are kept as position and
        // normal only, which is all the vertex points read of them.
        private void MoveVertexPoints()
        {
            var flat = _tables.Flat;
            var pvStart = flat.PositionStart;
            var pvFlat = flat.PositionVertices;
            var edgeStart = flat.EdgeStart;
            var edgeIds = flat.EdgeIds;
            var edgePrev = flat.EdgePrev;
            var edgeFace = flat.EdgeFace;
            var hasPosition = _content.HasPosition();
            var nrm = _nrm;
            var outNrm = _outNrm;
            var firstFacePoint = _pos.Length;
            var fix = _options.boundaryInterpolation;
            // Reads old positions from the input and face points from beyond the reserved range,
            // so the order in which positions are moved does not matter.
            for (var p = 0; p < _pos.Length; p++)
            {
                var old = _pos[p];
                var oldNormal = nrm != null ? nrm[p] : default;
                PositionSum faces = default, interior = default, boundary = default;
                // The boundary average starts with the old point itself at weight 1, before any
                // midpoint is added.
                boundary.Add(1f, old, oldNormal);
                int k = 0, boundaryEdges = 0;
                // Walks the vertices that share this position, so the faces on both sides of a
                // seam count towards the same point.
                for (var a = pvStart[p]; a < pvStart[p + 1]; a++)
                {
                    var u = pvFlat[a];
                    for (var j = edgeStart[u]; j < edgeStart[u + 1]; j++)
                    {
                        // Counts the face corners that meet at this position.
                        k++;
                        var fp = firstFacePoint + edgeFace[j];
                        faces.Add(1f, _outPos[fp], outNrm != null ? outNrm[fp] : default);
                        // Both the half-edge leaving the corner and the one arriving are offered.
                        // An edge between two faces turns up once from each, and the back half is
                        // dropped, so it counts once.
                        boundaryEdges += Collect(edgeIds[j], ref interior, ref boundary);
                        boundaryEdges += Collect(edgePrev[j], ref interior, ref boundary);
                    }
                }
                Vertex point;
                if (boundaryEdges == 0)
                {
                    // With F the mean of the face points, R the mean of the edge midpoints and P
                    // the old point, the result is (F + 2R + (k - 3)P) / k.
                    var f = faces.Result(hasPosition);
                    var r = interior.Result(hasPosition);
                    PositionSum weighted = default;
                    weighted.Add(1f, f.position, f.normal);
                    weighted.Add(2f, r.position, r.normal);
                    // The weights add up to k. For k = 4 with F = 1, R = 2 and P = 3 the result is
                    // (1 + 4 + 3) / 4 = 2; for k = 3 the old point drops out.
                    weighted.Add(k - 3, old, oldNormal);
                    point = weighted.Result(hasPosition);
                }
                else if (fix == BoundaryInterpolation.fixBoundaries || (fix == BoundaryInterpolation.fixCorners && k == 1))
                {
                    // Boundary points stay put under fixBoundaries; under fixCorners this holds
                    // just for a position touched by a single face corner.
                    point = new Vertex { position = old, normal = oldNormal };
                }
                else
                {
                    // With two open edges this is the mean of the old point and both midpoints:
                    // heights 3, 1.5 and 1.5 give 2.
                    point = boundary.Result(hasPosition);
                }
                _outPos[p] = point.position;
                if (outNrm != null)
                {
                    outNrm[p] = point.normal;
                }
            }
        }

        /// <summary>
        /// Adds the edge's midpoint to the sum that fits its type and returns 1 for an open edge,
        /// so the caller can tell a boundary position from an interior one.
        /// </summary>
        private int Collect(int id, ref PositionSum interior, ref PositionSum boundary)
        {
            var type = _types[id];
            if (type == EdgeType.back)
            {
                return 0;
            }
            var normal = _midpointNormal != null ? _midpointNormal[id] : default;
            if (type == EdgeType.boundary)
            {
                boundary.Add(1f, _midpoint[id], normal);
                return 1;
            }
            interior.Add(1f, _midpoint[id], normal);
            return 0;
        }

        // The quads of every face in corner order, faces in order, submesh by submesh: as submeshes of their own
        // arrays after the last step, as a flat layout between steps.
        private (Submesh[]? Submeshes, FaceLayout? Flat) MakeFaces(bool last)
        {
            // Each corner yields one quad, so corner numbers double as the numbers of the new
            // faces.
            var quadCount = _corners.Length;
            var sfbIn = _layout.SubmeshFaceBase;
            var sfb = new int[sfbIn.Length];
            for (var s = 0; s < sfb.Length; s++)
            {
                // A submesh's first new face is the first corner of its first old face: with two
                // quads in submesh 0, the base of submesh 1 goes from 2 to 8.
                sfb[s] = _faceStart[sfbIn[s]];
            }
            var flat = last ? null : new int[quadCount * 4];
            var submeshes = last ? new Submesh[sfb.Length - 1] : null;
            var edgePoints = new int[8];
            var firstFacePoint = _pi.Length;
            Span<int> quad = stackalloc int[4];
            for (var s = 0; s + 1 < sfb.Length; s++)
            {
                var faces = last ? new int[sfb[s + 1] - sfb[s]][] : null;
                var q = 0;
                for (var g = sfbIn[s]; g < sfbIn[s + 1]; g++)
                {
                    var start = _faceStart[g];
                    var n = _faceStart[g + 1] - start;
                    // The face point's vertex number, which follows from the order in which Run
                    // added the vertices.
                    var fv = firstFacePoint + g;
                    if (edgePoints.Length < n)
                    {
                        edgePoints = new int[n * 2];
                    }
                    for (var i = 0; i < n; i++)
                    {
                        // Collected for the whole face first, because each quad uses the edge
                        // point after its corner and the one before it.
                        edgePoints[i] = EdgePointVertex(start + i);
                    }
                    for (var i = 0; i < n; i++)
                    {
                        // A quad's children turn with the corner (corner i in slot i); other faces' start at slot 0.
                        var r = n == 4 ? i : 0;
                        // The winding is corner, next edge point, face point, previous edge point.
                        // Corner 1 of a quad has r = 1, so the slots read edge point 0, corner 1,
                        // edge point 1, face point.
                        quad[r] = _corners[start + i];
                        quad[(r + 1) & 3] = edgePoints[i];
                        quad[(r + 2) & 3] = fv;
                        quad[(r + 3) & 3] = edgePoints[i == 0 ? n - 1 : i - 1];
                        if (faces != null)
                        {
                            // The span is overwritten for the next corner, so each face needs its
                            // own copy.
                            faces[q++] = quad.ToArray();
                        }
                        else
                        {
                            quad.CopyTo(flat.AsSpan((start + i) * 4));
                        }
                    }
                }
                if (submeshes != null)
                {
                    submeshes[s] = new Submesh(faces!);
                }
            }
            if (last)
            {
                return (submeshes, null);
            }
            var faceStart = new int[quadCount + 1];
            // All new faces have four corners, so face k starts at 4k; the extra entry marks the
            // end of the last face.
            for (var k = 0; k <= quadCount; k++)
            {
                faceStart[k] = k * 4;
            }
            return (null, new FaceLayout(flat!, faceStart, sfb));
        }

        // A solid edge has one edge point, found through the half that carries the type; a seam has one per side.
        private int EdgePointVertex(int id)
        {
            // A back half on a solid edge borrows its partner's point, while on a seam it has one
            // of its own, so the number changes only in the solid case.
            if (_types[id] == EdgeType.back)
            {
                var other = _tables.Neighbors[id];
                if (_types[other] == EdgeType.solid)
                {
                    id = other;
                }
            }
            var vi = _edgeVertex[id];
            return vi >= 0 ? vi : throw new KeyNotFoundException("No edge point was made for a half-edge.");
        }
    }

    // A running sum of positions and normals: the record average's float operations, for those two attributes only.
    private struct PositionSum
    {
        private Vector3 _position;
        private Vector3 _normal;
        private float _weight;

        /// <summary>
        /// The default value is an empty sum, ready for use. Without normals the caller passes zero
        /// vectors, which sum to zero.
        /// </summary>
        public void Add(float w, Vector3 position, Vector3 normal)
        {
            _weight += w;
            _position = Records.Add(_position, w, position);
            _normal = Records.Add(_normal, w, normal);
        }

        /// <summary>
        /// The position is divided by the total weight, but the normal is scaled to unit length, so
        /// its weights affect direction alone. Without position content the position stays zero.
        /// </summary>
        public readonly Vertex Result(bool hasPosition)
        {
            var r = new Vertex { posIndex = -1, normal = Records.Normalized(_normal) };
            if (hasPosition)
            {
                r.position = new Vector3(_position.X / _weight, _position.Y / _weight, _position.Z / _weight);
            }
            return r;
        }
    }
}

/// <summary>The adjacency of one level as the baseline built it.</summary>
internal sealed record Tables(FaceLayout Layout, FlatTables Flat, int[] Neighbors)
{
    /// <summary>
    /// Builds in three stages, each using the one before: vertices grouped by position, half-edges
    /// grouped by start vertex, then opposites. The flat faces are used when the mesh has no
    /// submeshes and must then be given.
    /// </summary>
    public static Tables Build(PolyMesh mesh, FaceLayout? flatFaces, bool publicTables)
    {
        var posIndices = mesh.posIndices;
        var positions = mesh.positions;
        var submeshes = mesh.submeshes;
        var pi = posIndices as int[] ?? [.. posIndices!];
        var vc = pi.Length;
        var pc = positions!.Count;
        var layout = submeshes != null ? FaceLayout.From(submeshes) : flatFaces!;
        var corners = layout.Corners;
        var fs = layout.FaceStart;
        var faceCount = layout.FaceCount;

        // Vertices by position: a counting sort keeps them ascending.
        var pvStart = new int[pc + 1];
        // Counts go one slot ahead so that the running sum turns them into starts. Position
        // indices 0, 1, 0 give counts [0, 2, 1], then starts [0, 2, 3], and the vertices are
        // grouped as [0, 2, 1].
        foreach (var p in pi)
        {
            pvStart[p + 1]++;
        }
        for (var p = 0; p < pc; p++)
        {
            pvStart[p + 1] += pvStart[p];
        }
        var pvFlat = new int[vc];
        // How many entries of each position's run are filled so far.
        var fill = new int[pc];
        for (var v = 0; v < vc; v++)
        {
            var p = pi[v];
            pvFlat[pvStart[p] + fill[p]++] = v;
        }
        if (publicTables)
        {
            // The mesh takes one array per position, so the runs are copied out of the flat array.
            var pv = new int[pc][];
            for (var p = 0; p < pc; p++)
            {
                pv[p] = pvFlat.AsSpan(pvStart[p], pvStart[p + 1] - pvStart[p]).ToArray();
            }
            mesh.positionVertices = pv;
        }

        // Half-edges by start vertex, in face-walk order. A vertex listed twice in one face counts at its first
        // corner only; the stamp marks the face it was last seen in.
        var veStart = new int[vc + 1];
        // Flat face numbers start at 0, so -1 means not seen in any face yet.
        var stamp = new int[vc];
        Array.Fill(stamp, -1);
        for (var g = 0; g < faceCount; g++)
        {
            for (var c = fs[g]; c < fs[g + 1]; c++)
            {
                var v = corners[c];
                if (stamp[v] != g)
                {
                    stamp[v] = g;
                    veStart[v + 1]++;
                }
            }
        }
        for (var v = 0; v < vc; v++)
        {
            veStart[v + 1] += veStart[v];
        }
        var total = veStart[vc];
        var veEdges = publicTables ? new Edge[total] : null;
        var veIds = new int[total];
        var vePrev = new int[total];
        var veFace = new int[total];
        var endVertex = new int[corners.Length];
        var cornerFace = new int[corners.Length];
        var edgeFill = new int[vc];
        // The second pass uses the same face numbers. Without this reset a vertex used by a single
        // face would look already seen and its entry would stay unfilled.
        Array.Fill(stamp, -1);
        var sfb = layout.SubmeshFaceBase;
        // Visits faces and corners in the order of the counting pass and with the same
        // first-corner rule, so each run is filled exactly to its end.
        for (var s = 0; s < sfb.Length - 1; s++)
        {
            for (var g = sfb[s]; g < sfb[s + 1]; g++)
            {
                var start = fs[g];
                var n = fs[g + 1] - start;
                for (var i = 0; i < n; i++)
                {
                    var id = start + i;
                    var v = corners[id];
                    cornerFace[id] = g;
                    if (stamp[v] != g)
                    {
                        stamp[v] = g;
                        var at = veStart[v] + edgeFill[v]++;
                        if (veEdges != null)
                        {
                            // The public form names the face within its submesh, whereas the flat
                            // runs keep the overall face number.
                            veEdges[at] = new Edge(new Face(s, g - sfb[s]), i);
                        }
                        veIds[at] = id;
                        // The corner before, wrapping at the start: in a quad starting at corner
                        // 8, corner 8 is preceded by 11.
                        vePrev[at] = start + (i == 0 ? n - 1 : i - 1);
                        veFace[at] = g;
                        endVertex[id] = corners[i + 1 == n ? start : id + 1];
                    }
                    else
                    {
                        // A repeated vertex takes the end of its first occurrence. The search
                        // covers just the i corners before this one: in a face 4, 7, 4, 9 the
                        // third corner gets 7, not 9.
                        endVertex[id] = endVertex[Array.IndexOf(corners, v, start, i)];
                    }
                }
            }
        }
        if (veEdges != null)
        {
            var ve = new Edge[vc][];
            for (var v = 0; v < vc; v++)
            {
                ve[v] = veEdges.AsSpan(veStart[v], veStart[v + 1] - veStart[v]).ToArray();
            }
            mesh.vertexEdges = ve;
        }
        var flat = new FlatTables(pvStart, pvFlat, veStart, veIds, vePrev, veFace, endVertex, cornerFace);

        // Opposites, in the order and with the first-match rule of FindNeighbor: search the vertices at e's end
        // position and their half-edges for one that ends at e's start position.
        var endPosition = new int[corners.Length];
        // Ends are compared by position, not by vertex, so halves on the two sides of a seam can
        // still find each other.
        for (var id = 0; id < corners.Length; id++)
        {
            endPosition[id] = pi[endVertex[id]];
        }
        var nb = new int[corners.Length];
        Array.Fill(nb, -1);
        for (var id = 0; id < corners.Length; id++)
        {
            // Already paired from the other side, since a match fills both entries.
            if (nb[id] >= 0)
            {
                continue;
            }
            var pa = pi[corners[id]];
            var pb = endPosition[id];
            // An opposite must start at this half's end position. If no candidate ends at pa, the
            // entry stays -1 and the edge counts as open.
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
                    // The match may already have had a partner. If A and C both run from p0 to p1
                    // and B runs back, A pairs with B first; C then finds B too, leaving A and C
                    // pointing to B and B to C.
                    var other = veIds[j];
                    nb[id] = other;
                    nb[other] = id;
                    break;
                }
            }
        }
        return new Tables(layout, flat, nb);
    }
}

/// <summary>The record averages the baseline step used.</summary>
internal static class Records
{
    public static Vertex AverageSpan(ReadOnlySpan<Vertex> vs, VertexContent c) => AverageSpan(vs, c, default, weighted: false);

    public static Vertex AverageSpan(ReadOnlySpan<Vertex> vs, VertexContent c, ReadOnlySpan<float> weights) =>
        AverageSpan(vs, c, weights, weighted: true);

    /// <summary>
    /// Sums the attributes named in the content and leaves the others at their defaults. When
    /// weighted, there must be a weight for each vertex; otherwise each counts as 1 and the total
    /// is the vertex count.
    /// </summary>
    private static Vertex AverageSpan(ReadOnlySpan<Vertex> vs, VertexContent c, ReadOnlySpan<float> weights, bool weighted)
    {
        Vector3 sp = default, sn = default, st = default;
        Vector2 s0 = default, s1 = default, s2 = default, s3 = default;
        float total = 0;
        for (var i = 0; i < vs.Length; i++)
        {
            var w = weighted ? weights[i] : 1f;
            ref readonly var v = ref vs[i];
            total += w;
            if (c.HasPosition())
            {
                sp = Add(sp, w, v.position);
            }
            if (c.HasNormal())
            {
                sn = Add(sn, w, v.normal);
            }
            if (c.HasTangent())
            {
                st = Add(st, w, v.tangent);
            }
            if (c.HasUV0())
            {
                s0 = Add(s0, w, v.uv0);
            }
            if (c.HasUV1())
            {
                s1 = Add(s1, w, v.uv1);
            }
            if (c.HasUV2())
            {
                s2 = Add(s2, w, v.uv2);
            }
            if (c.HasUV3())
            {
                s3 = Add(s3, w, v.uv3);
            }
        }
        // An average belongs to no stored position yet, so posIndex is -1 until the caller adds
        // one.
        var r = new Vertex { posIndex = -1 };
        if (c.HasPosition())
        {
            r.position = new Vector3(sp.X / total, sp.Y / total, sp.Z / total);
        }
        if (c.HasNormal())
        {
            // Directions are scaled to unit length rather than divided by the weight; opposite
            // normals that cancel out give zero.
            r.normal = Normalized(sn);
        }
        if (c.HasTangent())
        {
            r.tangent = Normalized(st);
        }
        if (c.HasUV0())
        {
            r.uv0 = new Vector2(s0.X / total, s0.Y / total);
        }
        if (c.HasUV1())
        {
            r.uv1 = new Vector2(s1.X / total, s1.Y / total);
        }
        if (c.HasUV2())
        {
            r.uv2 = new Vector2(s2.X / total, s2.Y / total);
        }
        if (c.HasUV3())
        {
            r.uv3 = new Vector2(s3.X / total, s3.Y / total);
        }
        return r;
    }

    public static Vector3 Add(Vector3 s, float w, Vector3 v) => new(s.X + (w * v.X), s.Y + (w * v.Y), s.Z + (w * v.Z));

    public static Vector2 Add(Vector2 s, float w, Vector2 v) => new(s.X + (w * v.X), s.Y + (w * v.Y));

    /// <summary>Divides by the length; a length of 0.00001 or less gives the zero vector.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        // The cut-off also avoids a division by zero when the summed vectors cancel.
        var len = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z));
        return len <= 0.00001f ? Vector3.Zero : new Vector3(v.X / len, v.Y / len, v.Z / len);
    }
}


/// <summary>
/// All faces as one run of corners: flat face g (faces numbered submesh by submesh) has the corners
/// FaceStart[g] to FaceStart[g + 1] of Corners, and the corner number is also the number of the
/// half-edge that starts there. Submesh s holds the flat faces SubmeshFaceBase[s] to SubmeshFaceBase[s + 1].
/// </summary>
internal sealed class FaceLayout(int[] corners, int[] faceStart, int[] submeshFaceBase)
{
    public int[] Corners { get; } = corners;

    public int[] FaceStart { get; } = faceStart;

    public int[] SubmeshFaceBase { get; } = submeshFaceBase;

    /// <summary>
    /// The last entry of FaceStart marks the end of the corners and is not a face.
    /// </summary>
    public int FaceCount => FaceStart.Length - 1;

    /// <summary>
    /// Flattens in two passes, one to size the arrays and one to copy. A quad and a triangle in
    /// submesh 0 and a quad in submesh 1 give SubmeshFaceBase [0, 2, 3] and FaceStart [0, 4, 7,
    /// 11].
    /// </summary>
    public static FaceLayout From(Submesh[] submeshes)
    {
        var submeshFaceBase = new int[submeshes.Length + 1];
        var cornerCount = 0;
        for (var s = 0; s < submeshes.Length; s++)
        {
            var faces = submeshes[s].faces;
            submeshFaceBase[s + 1] = submeshFaceBase[s] + faces.Length;
            foreach (var face in faces)
            {
                cornerCount += face.Length;
            }
        }
        var corners = new int[cornerCount];
        var faceStart = new int[submeshFaceBase[submeshes.Length] + 1];
        int g = 0, c = 0;
        foreach (var sub in submeshes)
        {
            foreach (var face in sub.faces)
            {
                faceStart[g++] = c;
                face.CopyTo(corners, c);
                c += face.Length;
            }
        }
        // Closes the last face, so that FaceStart[g + 1] is valid for it too.
        faceStart[g] = c;
        return new FaceLayout(corners, faceStart, submeshFaceBase);
    }

    /// <summary>The flat face that holds corner <paramref name="corner"/>.</summary>
    public int FaceOfCorner(int corner) => LastAtOrBelow(FaceStart, corner);

    /// <summary>The submesh that holds flat face <paramref name="face"/>.</summary>
    public int SubmeshOfFace(int face) => LastAtOrBelow(SubmeshFaceBase, face);

    // The last index i with starts[i] <= value < starts[i + 1], skipping empty runs.
    private static int LastAtOrBelow(int[] starts, int value)
    {
        // The final entry is an end mark, so the search stops one before it. The value is expected
        // to lie within the runs; it is not checked.
        int lo = 0, hi = starts.Length - 2;
        while (lo < hi)
        {
            // Rounds up so that lo = mid makes progress when two candidates remain. With starts
            // [0, 2, 2, 5] and value 2, mid is 1 and then 2, so the empty run 1 is passed over and
            // 2 is returned.
            var mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= value)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }
}


/// <summary>
/// positionVertices and vertexEdges as flat runs: position p's vertices are
/// entries PositionStart[p] to PositionStart[p + 1] of PositionVertices; vertex v's half-edges are entries
/// EdgeStart[v] to EdgeStart[v + 1] of the edge runs, each with its flat half-edge number, the number of the
/// half-edge before it in its face, and the flat number of its face (submesh by submesh). Per half-edge, by flat
/// number: EndVertex, the vertex after the first occurrence of its start vertex in its face, and CornerFace, its face.
/// </summary>
internal sealed record FlatTables(
    int[] PositionStart, int[] PositionVertices, int[] EdgeStart, int[] EdgeIds, int[] EdgePrev, int[] EdgeFace, int[] EndVertex, int[] CornerFace)
;
