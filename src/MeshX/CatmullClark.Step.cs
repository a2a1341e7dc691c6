using System.Numerics;

namespace SnakeFlip.MeshX;

public static partial class CatmullClark
{
    // One subdivision step, written over the plain arrays of both meshes. It computes exactly what the record-based
    // description does: the same vertices averaged in the same order with the same float operations, the result's
    // lists filled in the order AddPosition and AddVertex would fill them. Points are found again by flat face and
    // half-edge numbers instead of keys: within the key limits a key names one face or half-edge, so a half-edge
    // given a second point is the only refusal left; beyond them every key still goes through a MeshVertices map,
    // so a clash fails as it would there.
    private sealed class Step
    {
        private readonly MeshX _mesh;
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

        private Vector3[] _outPos = null!;
        private Vector3[]? _outNrm;
        private int[] _outPi = null!;
        private Vector3[]? _outTan;
        private Vector2[]? _outUv0;
        private Vector2[]? _outUv1;
        private Vector2[]? _outUv2;
        private Vector2[]? _outUv3;
        private int _positionCount;
        private int _vertexCount;

        private EdgeType[] _types = null!;
        private Vector3[] _midpoint = null!;
        private Vector3[]? _midpointNormal;
        private int[] _edgeVertex = null!;
        private MeshVertices? _keys;

        public Step(MeshX mesh, Options options)
        {
            _mesh = mesh;
            _options = options;
            _layout = mesh.Layout;
            _corners = _layout.Corners;
            _faceStart = _layout.FaceStart;
            _endVertex = mesh.Flat.EndVertex;
            _cornerFace = mesh.Flat.CornerFace;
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

        private static T[]? AsArray<T>(IList<T>? list) => list as T[] ?? list?.ToArray();

        /// <summary>Runs the step; only the <paramref name="last"/> one gives its faces as submeshes.</summary>
        public MeshX Run(bool last)
        {
            var faceCount = _layout.FaceCount;
            var (extraPositions, extraVertices) = Classify();
            var positionCount = _pos.Length;
            var vertexCount = _pi.Length;
            Allocate(positionCount + faceCount + extraPositions, vertexCount + faceCount + extraVertices);
            if (BeyondKeyLimits())
            {
                _keys = new MeshVertices(new MeshX());
            }

            // Vertex points are reserved first and written once all face and edge points exist.
            _positionCount = positionCount;
            for (var v = 0; v < vertexCount; v++)
            {
                AddVertex(In(v, maskVertex), _pi[v]);
            }
            AddFacePoints();
            AddEdgePoints();
            MoveVertexPoints();
            var result = new MeshX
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
            (result.submeshes, result.flatFaces) = MakeFaces(last);
            return result;
        }

        private bool BeyondKeyLimits()
        {
            var sfb = _layout.SubmeshFaceBase;
            if (sfb.Length - 1 > keyMaxSubmeshes)
            {
                return true;
            }
            for (var s = 0; s + 1 < sfb.Length; s++)
            {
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
            var mesh = _mesh;
            var halfEdges = _corners.Length;
            _types = new EdgeType[halfEdges];
            int positions = 0, vertices = 0;
            for (var id = 0; id < halfEdges; id++)
            {
                var n = mesh.NeighborId(id);
                EdgeType type;
                if (n < 0)
                {
                    type = EdgeType.boundary;
                }
                else
                {
                    int a = _corners[id], b = _endVertex[id], c = _corners[n], d = _endVertex[n];
                    type = a > c ? EdgeType.back : (EdgeType)((a != d ? 1 : 0) + (b != c ? 2 : 0));
                }
                _types[id] = type;
                if (type != EdgeType.back)
                {
                    positions++;
                    vertices += type is EdgeType.boundary or EdgeType.solid ? 1 : 2;
                }
            }
            return (positions, vertices);
        }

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

        private int AddPosition(in Vertex v)
        {
            _outPos[_positionCount] = v.position;
            if (_outNrm != null)
            {
                _outNrm[_positionCount] = v.normal;
            }
            return _positionCount++;
        }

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

        private void Key(int key, int vi) => _keys?.vertexIndices.Add(key, vi);

        private int FacePointKey(int g)
        {
            var s = _layout.SubmeshOfFace(g);
            return GetFacePointKey(s, g - _layout.SubmeshFaceBase[s]);
        }

        private int EdgePointKey(int id) => GetEdgePointKey(_mesh.EdgeAt(id));

        private void AddFacePoints()
        {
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
                var point = MeshX.AverageSpan(buffer.AsSpan(0, n), _content);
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
            if ((c & maskVertex) != 0)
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

        private Vertex Midpoint(int id, VertexContent c)
        {
            Span<Vertex> ends = [In(_corners[id], VertexContent.full), In(_endVertex[id], VertexContent.full)];
            return MeshX.AverageSpan(ends, c);
        }

        private void AddEdgePoints()
        {
            var mesh = _mesh;
            var full = _content;
            var positionMask = maskPosition & _content;
            _edgeVertex = new int[_types.Length];
            _midpoint = new Vector3[_types.Length];
            _midpointNormal = _nrm != null ? new Vector3[_types.Length] : null;
            Array.Fill(_edgeVertex, -1);
            ReadOnlySpan<float> smooth = [2f, 1f, 1f];
            for (var id = 0; id < _types.Length; id++)
            {
                var type = _types[id];
                if (type == EdgeType.back)
                {
                    continue;
                }
                var m = Midpoint(id, full);
                _midpoint[id] = m.position;
                if (_midpointNormal != null)
                {
                    _midpointNormal[id] = m.normal;
                }
                int vi;
                if (type == EdgeType.boundary)
                {
                    vi = AddVertex(m, AddPosition(m));
                }
                else
                {
                    var other = mesh.NeighborId(id);
                    var here = _cornerFace[id];
                    var there = _cornerFace[other];
                    if (type == EdgeType.solid)
                    {
                        Span<Vertex> parts = [m, FacePoint(here, VertexContent.full), FacePoint(there, VertexContent.full)];
                        var point = MeshX.AverageSpan(parts, full, smooth);
                        vi = AddVertex(point, AddPosition(point));
                    }
                    else
                    {
                        var otherSide = Midpoint(other, maskVertex & _content);
                        Span<Vertex> parts = [m, FacePoint(here, maskPosition), FacePoint(there, maskPosition)];
                        var pi = AddPosition(MeshX.AverageSpan(parts, positionMask, smooth));
                        vi = AddVertex(m, pi);
                        var vo = AddVertex(otherSide, pi);
                        Claim(id, vi);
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
                throw new ArgumentException($"Edge point key {EdgePointKey(id)} is given twice: an edge shared by three or more faces paired one way only.");
            }
            _edgeVertex[id] = vi;
        }
        // Face points sit at position (input positions + flat face number); midpoints are kept as position and
        // normal only, which is all the vertex points read of them.
        private void MoveVertexPoints()
        {
            var mesh = _mesh;
            var flat = mesh.Flat;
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
            for (var p = 0; p < _pos.Length; p++)
            {
                var old = _pos[p];
                var oldNormal = nrm != null ? nrm[p] : default;
                PositionSum faces = default, interior = default, boundary = default;
                boundary.Add(1f, old, oldNormal);
                int k = 0, boundaryEdges = 0;
                for (var a = pvStart[p]; a < pvStart[p + 1]; a++)
                {
                    var u = pvFlat[a];
                    for (var j = edgeStart[u]; j < edgeStart[u + 1]; j++)
                    {
                        k++;
                        var fp = firstFacePoint + edgeFace[j];
                        faces.Add(1f, _outPos[fp], outNrm != null ? outNrm[fp] : default);
                        boundaryEdges += Collect(edgeIds[j], ref interior, ref boundary);
                        boundaryEdges += Collect(edgePrev[j], ref interior, ref boundary);
                    }
                }
                Vertex point;
                if (boundaryEdges == 0)
                {
                    var f = faces.Result(hasPosition);
                    var r = interior.Result(hasPosition);
                    PositionSum weighted = default;
                    weighted.Add(1f, f.position, f.normal);
                    weighted.Add(2f, r.position, r.normal);
                    weighted.Add(k - 3, old, oldNormal);
                    point = weighted.Result(hasPosition);
                }
                else if (fix == BoundaryInterpolation.fixBoundaries || (fix == BoundaryInterpolation.fixCorners && k == 1))
                {
                    point = new Vertex { position = old, normal = oldNormal };
                }
                else
                {
                    point = boundary.Result(hasPosition);
                }
                _outPos[p] = point.position;
                if (outNrm != null)
                {
                    outNrm[p] = point.normal;
                }
            }
        }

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
            var quadCount = _corners.Length;
            var sfbIn = _layout.SubmeshFaceBase;
            var sfb = new int[sfbIn.Length];
            for (var s = 0; s < sfb.Length; s++)
            {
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
                    var fv = firstFacePoint + g;
                    if (edgePoints.Length < n)
                    {
                        edgePoints = new int[n * 2];
                    }
                    for (var i = 0; i < n; i++)
                    {
                        edgePoints[i] = EdgePointVertex(start + i);
                    }
                    for (var i = 0; i < n; i++)
                    {
                        // A quad's children turn with the corner (corner i in slot i); other faces' start at slot 0.
                        var r = n == 4 ? i : 0;
                        quad[r] = _corners[start + i];
                        quad[(r + 1) & 3] = edgePoints[i];
                        quad[(r + 2) & 3] = fv;
                        quad[(r + 3) & 3] = edgePoints[i == 0 ? n - 1 : i - 1];
                        if (faces != null)
                        {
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
            for (var k = 0; k <= quadCount; k++)
            {
                faceStart[k] = k * 4;
            }
            return (null, new FaceLayout(flat!, faceStart, sfb));
        }

        // A solid edge has one edge point, found through the half that carries the type; a seam has one per side.
        private int EdgePointVertex(int id)
        {
            if (_types[id] == EdgeType.back)
            {
                var other = _mesh.NeighborId(id);
                if (_types[other] == EdgeType.solid)
                {
                    id = other;
                }
            }
            var vi = _edgeVertex[id];
            return vi >= 0 ? vi : throw new KeyNotFoundException($"No edge point was made for key {EdgePointKey(id)}.");
        }
    }

    // A running sum of positions and normals: the record average's float operations, for those two attributes only.
    private struct PositionSum
    {
        private Vector3 _position;
        private Vector3 _normal;
        private float _weight;

        public void Add(float w, Vector3 position, Vector3 normal)
        {
            _weight += w;
            _position = MeshX.Add(_position, w, position);
            _normal = MeshX.Add(_normal, w, normal);
        }

        public readonly Vertex Result(bool hasPosition)
        {
            var r = new Vertex { posIndex = -1, normal = MeshX.Normalized(_normal) };
            if (hasPosition)
            {
                r.position = new Vector3(_position.X / _weight, _position.Y / _weight, _position.Z / _weight);
            }
            return r;
        }
    }
}
