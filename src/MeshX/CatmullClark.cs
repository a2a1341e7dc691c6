using System.Runtime.InteropServices;
using SnakeFlip.Engine;

namespace SnakeFlip.MeshX;

/// <summary>
/// Catmull–Clark subdivision of a <see cref="MeshX"/>, an engine mesh or a scene object's mesh. Texture seams keep
/// one new position but one vertex per side; normals are per position and averaged with the positions.
/// </summary>
/// <remarks>
/// New points are found again through integer keys: a face point key is odd, an edge point key even. Keys stay
/// unique while a mesh has at most 64 submeshes, fewer than 2^23 faces per submesh and at most four corners per
/// face; beyond that two points can share a key and the step fails on the duplicate.
/// </remarks>
public static partial class CatmullClark
{
    public static readonly int keyBitsSubmeshes = 6;
    public static readonly int keyBitsSubmeshFaces = 29 - keyBitsSubmeshes;
    public static readonly int keyMaxSubmeshes = 1 << keyBitsSubmeshes;
    public static readonly int keyMaxSubmeshFaces = 1 << keyBitsSubmeshFaces;

    /// <summary>The attributes stored per position.</summary>
    public static readonly VertexContent maskPosition = VertexContent.pos | VertexContent.normal;

    /// <summary>The attributes stored per vertex.</summary>
    public static readonly VertexContent maskVertex =
        VertexContent.tangent | VertexContent.uv0 | VertexContent.uv1 | VertexContent.uv2 | VertexContent.uv3;

    /// <summary>The key of a face point: odd.</summary>
    public static int GetFacePointKey(int si, int fi) => ((si ^ (fi << keyBitsSubmeshes)) << 1) | 1;

    /// <summary>The key of the face point of <paramref name="f"/>.</summary>
    public static int GetFacePointKey(Face f) => GetFacePointKey(f.submesh, f.index);

    /// <summary>The key of an edge point: even.</summary>
    public static int GetEdgePointKey(int si, int fi, int ei) => (ei ^ ((si ^ (fi << keyBitsSubmeshes)) << 2)) << 1;

    /// <summary>The key of the edge point of <paramref name="e"/>.</summary>
    public static int GetEdgePointKey(Edge e) => GetEdgePointKey(e.face.submesh, e.face.index, e.index);

    /// <summary>
    /// <paramref name="iterations"/> steps, each on the previous result, named after the input with "/s" and the
    /// count; below 1 it returns <paramref name="mesh"/> itself.
    /// </summary>
    public static MeshX Subdivide(MeshX mesh, int iterations, Options options)
    {
        if (iterations < 1)
        {
            return mesh;
        }
        var result = mesh;
        for (var i = 0; i < iterations; i++)
        {
            result = Subdivide(result, options);
        }
        result.name = mesh.name + "/s" + iterations.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return result;
    }

    /// <summary>Converts, subdivides and converts back; the result is always a new engine mesh, even for 0 iterations.</summary>
    public static Mesh Subdivide(Mesh mesh, int iterations, Options options) =>
        Subdivide(new MeshX(mesh), iterations, options).ConvertToMesh();

    /// <summary>Replaces the mesh of <paramref name="obj"/>'s mesh component by its subdivision; below 1 iteration nothing happens.</summary>
    public static void Subdivide(SceneObject obj, int iterations, Options options)
    {
        if (iterations < 1)
        {
            return;
        }
        var filter = CheckMeshFilter(obj);
        filter.Mesh = Subdivide(filter.Mesh!, iterations, options);
    }

    /// <summary>The mesh component of <paramref name="obj"/>, refusing an absent object, a missing component and a component without a mesh.</summary>
    public static MeshFilter CheckMeshFilter(SceneObject? obj)
    {
        if (obj is null)
        {
#pragma warning disable CA2201 // An absent object is reported the way the platform reports a null reference.
            throw new NullReferenceException("No scene object specified");
#pragma warning restore CA2201
        }
        var filter = obj.GetComponent<MeshFilter>() ?? throw new ArgumentException("No MeshFilter found for " + obj.Name);
        if (filter.Mesh is null)
        {
            throw new InvalidOperationException("No mesh set to " + obj.Name);
        }
        return filter;
    }

    /// <summary>
    /// One step: every face of n corners becomes n quads. Builds <paramref name="mesh"/>'s adjacency and per-position
    /// normals first when it lacks them.
    /// </summary>
    public static MeshX Subdivide(MeshX mesh, Options options)
    {
        if (!mesh.helpersInited)
        {
            mesh.InitHelpers();
        }
        if (!mesh.normalPerPosition)
        {
            mesh.MakeNormalPerPosition();
        }
        return new Step(mesh, options).Run();
    }

    // One subdivision step. The tables below only cache what the key map and the classification would give again
    // (edge types, point vertex indices, midpoints by flat half-edge number); the key map is still filled, so a
    // clash of keys fails as it must.
    private sealed class Step
    {
        private readonly MeshX _mesh;
        private readonly Options _options;
        private readonly Submesh[] _subs;
        private readonly int[] _faceBase;
        private readonly VertexContent _full;
        private readonly VertexContent _posMask;
        private readonly VertexContent _vertexMask;
        private MeshX _result = null!;
        private MeshVertices _points = null!;
        private int[] _facePoint = null!;
        private EdgeType[] _types = null!;
        private int[] _edgeVertex = null!;
        private Vertex[] _midpoint = null!;
        private Vertex[] _buffer = new Vertex[8];

        public Step(MeshX mesh, Options options)
        {
            _mesh = mesh;
            _options = options;
            _subs = mesh.submeshes!;
            _faceBase = new int[_subs.Length + 1];
            for (var s = 0; s < _subs.Length; s++)
            {
                _faceBase[s + 1] = _faceBase[s] + _subs[s].faces.Length;
            }
            _full = mesh.content;
            _posMask = maskPosition & mesh.content;
            _vertexMask = maskVertex & mesh.content;
        }

        public MeshX Run()
        {
            var mesh = _mesh;
            var positionCount = mesh.positions!.Count;
            var vertexCount = mesh.vertexCount;
            var faceCount = _faceBase[_subs.Length];
            var halfEdges = mesh.HalfEdgeCount;
            _result = new MeshX { name = mesh.name + "/s", content = mesh.content, normalPerPosition = true };
            _result.StartBuilding();
            _result.Reserve(positionCount + faceCount + halfEdges, vertexCount + faceCount + halfEdges);
            _points = new MeshVertices(_result, faceCount + halfEdges);

            var zero = default(Vertex);
            for (var p = 0; p < positionCount; p++)
            {
                _result.AddPosition(zero);
            }
            for (var v = 0; v < vertexCount; v++)
            {
                _result.AddVertex(mesh.GetVertex(v, maskVertex), false);
            }
            AddFacePoints(faceCount);
            AddEdgePoints(halfEdges);
            MoveVertexPoints(positionCount);
            _result.submeshes = MakeFaces();
            _result.FinishBuilding();
            return _result;
        }

        private void AddFacePoints(int faceCount)
        {
            _facePoint = new int[faceCount];
            var g = 0;
            for (var s = 0; s < _subs.Length; s++)
            {
                var faces = _subs[s].faces;
                for (var f = 0; f < faces.Length; f++, g++)
                {
                    var face = faces[f];
                    if (_buffer.Length < face.Length)
                    {
                        _buffer = new Vertex[face.Length * 2];
                    }
                    for (var i = 0; i < face.Length; i++)
                    {
                        _buffer[i] = _mesh.GetVertex(face[i], VertexContent.full);
                    }
                    var point = MeshX.AverageSpan(_buffer.AsSpan(0, face.Length), _full);
                    _facePoint[g] = _points.AddVertices(point, GetFacePointKey(s, f));
                }
            }
        }

        private int FaceNumber(Face f) => _faceBase[f.submesh] + f.index;

        private Vertex FacePoint(Face f, VertexContent mask) => _result.GetVertex(_facePoint[FaceNumber(f)], mask);

        private Vertex Midpoint(Edge e, VertexContent c)
        {
            _mesh.EdgeEnds(e, out var a, out var b);
            Span<Vertex> ends = [_mesh.GetVertex(a, VertexContent.full), _mesh.GetVertex(b, VertexContent.full)];
            return MeshX.AverageSpan(ends, c);
        }

        private void AddEdgePoints(int halfEdges)
        {
            var mesh = _mesh;
            _types = new EdgeType[halfEdges];
            _edgeVertex = new int[halfEdges];
            Array.Fill(_edgeVertex, -1);
            _midpoint = new Vertex[halfEdges];
            ReadOnlySpan<float> smooth = [2f, 1f, 1f];
            var id = 0;
            for (var s = 0; s < _subs.Length; s++)
            {
                var faces = _subs[s].faces;
                for (var f = 0; f < faces.Length; f++)
                {
                    var n = faces[f].Length;
                    for (var i = 0; i < n; i++, id++)
                    {
                        var e = new Edge(new Face(s, f), i);
                        var type = mesh.GetEdgeType(e);
                        _types[id] = type;
                        if (type == EdgeType.back)
                        {
                            continue;
                        }
                        var m = Midpoint(e, _full);
                        _midpoint[id] = m;
                        var key = GetEdgePointKey(s, f, i);
                        if (type == EdgeType.boundary)
                        {
                            _edgeVertex[id] = _points.AddVertices(m, key);
                            continue;
                        }
                        var other = mesh.NeighborAt(id);
                        if (type == EdgeType.solid)
                        {
                            Span<Vertex> parts = [m, FacePoint(e.face, VertexContent.full), FacePoint(other.face, VertexContent.full)];
                            _edgeVertex[id] = _points.AddVertices(MeshX.AverageSpan(parts, _full, smooth), key);
                        }
                        else
                        {
                            var otherSide = Midpoint(other, _vertexMask);
                            Span<Vertex> parts = [m, FacePoint(e.face, maskPosition), FacePoint(other.face, maskPosition)];
                            var position = MeshX.AverageSpan(parts, _posMask, smooth);
                            var vi = _points.AddVertices(position, m, key, otherSide, GetEdgePointKey(other));
                            _edgeVertex[id] = vi;
                            _edgeVertex[mesh.HalfEdgeId(other)] = vi + 1;
                        }
                    }
                }
            }
        }

        private void MoveVertexPoints(int positionCount)
        {
            var mesh = _mesh;
            var pv = mesh.positionVertices!;
            var ve = mesh.vertexEdges!;
            var faces = new List<Vertex>();
            var interior = new List<Vertex>();
            var boundary = new List<Vertex>();
            var fix = _options.boundaryInterpolation;
            for (var p = 0; p < positionCount; p++)
            {
                faces.Clear();
                interior.Clear();
                boundary.Clear();
                foreach (var u in pv[p])
                {
                    foreach (var g in ve[u])
                    {
                        faces.Add(FacePoint(g.face, maskPosition));
                        var bases = mesh.CornerBase(g.face.submesh);
                        var start = bases[g.face.index];
                        var n = bases[g.face.index + 1] - start;
                        Collect(start + g.index, interior, boundary);
                        Collect(start + ((g.index - 1 + n) % n), interior, boundary);
                    }
                }
                var k = faces.Count;
                var old = mesh.GetPosition(p);
                Vertex point;
                if (boundary.Count == 0)
                {
                    var r = MeshX.AverageSpan(CollectionsMarshal.AsSpan(interior), _posMask);
                    var f = MeshX.AverageSpan(CollectionsMarshal.AsSpan(faces), _posMask);
                    Span<Vertex> parts = [f, r, old];
                    Span<float> weights = [1f, 2f, k - 3];
                    point = MeshX.AverageSpan(parts, _posMask, weights);
                }
                else if (fix == BoundaryInterpolation.fixBoundaries || (fix == BoundaryInterpolation.fixCorners && k == 1))
                {
                    point = old;
                }
                else
                {
                    boundary.Insert(0, old);
                    point = MeshX.AverageSpan(CollectionsMarshal.AsSpan(boundary), _posMask);
                }
                _result.SetPosition(p, point);
            }
        }

        private void Collect(int id, List<Vertex> interior, List<Vertex> boundary)
        {
            var type = _types[id];
            if (type == EdgeType.back)
            {
                return;
            }
            (type == EdgeType.boundary ? boundary : interior).Add(_midpoint[id]);
        }

        private Submesh[] MakeFaces()
        {
            var mesh = _mesh;
            var result = new Submesh[_subs.Length];
            var edgePoints = new int[8];
            for (var s = 0; s < _subs.Length; s++)
            {
                var faces = _subs[s].faces;
                var bases = mesh.CornerBase(s);
                var quads = new int[bases[faces.Length] - bases[0]][];
                var q = 0;
                for (var f = 0; f < faces.Length; f++)
                {
                    var face = faces[f];
                    var n = face.Length;
                    var fv = _facePoint[_faceBase[s] + f];
                    if (edgePoints.Length < n)
                    {
                        edgePoints = new int[n * 2];
                    }
                    for (var i = 0; i < n; i++)
                    {
                        edgePoints[i] = EdgePointVertex(new Edge(new Face(s, f), i), bases[f] + i);
                    }
                    for (var i = 0; i < n; i++)
                    {
                        var r = n == 4 ? i : 0;
                        var quad = new int[4];
                        quad[r % 4] = face[i];
                        quad[(r + 1) % 4] = edgePoints[i];
                        quad[(r + 2) % 4] = fv;
                        quad[(r + 3) % 4] = edgePoints[(n + i - 1) % n];
                        quads[q++] = quad;
                    }
                }
                result[s] = new Submesh(quads);
            }
            return result;
        }

        // A solid edge has one edge point, found through the half that carries the type; a seam has one per side.
        private int EdgePointVertex(Edge e, int id)
        {
            if (_types[id] == EdgeType.back)
            {
                var other = _mesh.NeighborAt(id);
                var otherId = _mesh.HalfEdgeId(other);
                if (_types[otherId] == EdgeType.solid)
                {
                    e = other;
                    id = otherId;
                }
            }
            var vi = _edgeVertex[id];
            return vi >= 0 ? vi : _points.vertexIndices[GetEdgePointKey(e)];
        }
    }
}
