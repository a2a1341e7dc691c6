/*
 * Computes one Catmull–Clark step with vertex records and a key map, as the expected result for
 * the library's step. The result is filled in build mode: old positions and vertices first, then
 * face points, edge points, the moved old positions and finally the quads. The order matters,
 * because edge points read face points, moved positions read face points and midpoints, and quads
 * look up vertex indices by key. The input mesh is changed too when it lacks tables or has its
 * normals per vertex.
 */
using static SnakeFlip.MeshX.CatmullClark;

namespace SnakeFlip.MeshX.Tests;

/// <summary>The oracle of the subdivision tests.</summary>
internal static class LiteralSubdivision
{
    /// <summary>
    /// One step written record by record through the mesh's own operations and the key map, exactly as the step is
    /// defined. Slow; the reference the library's step must reproduce bit for bit.
    /// </summary>
    public static MeshX Subdivide(MeshX mesh, Options options)
    {
        if (!mesh.helpersInited)
        {
            mesh.InitHelpers();
        }
        // The result keeps normals per position, and a position record carries a normal only when
        // the input does the same.
        if (!mesh.normalPerPosition)
        {
            mesh.MakeNormalPerPosition();
        }
        var result = new MeshX { name = mesh.name + "/s", content = mesh.content, normalPerPosition = true };
        result.StartBuilding();
        var points = new MeshVertices(result);
        // Plain averages of each edge's two ends, kept apart from the edge points because the rule
        // for old positions needs them before face points are mixed in.
        var midpoints = new Dictionary<int, Vertex>();

        for (var p = 0; p < mesh.positions!.Count; p++)
        {
            // Reserves slots so that old position p keeps index p; the values are written once the
            // face points and midpoints are known.
            result.AddPosition(default);
        }
        for (var v = 0; v < mesh.vertexCount; v++)
        {
            // Old vertices are added before new ones and keep their indices, which lets the quads
            // below use the old corner indices unchanged.
            result.AddVertex(mesh.GetVertex(v, maskVertex), false);
        }
        foreach (var f in mesh.IterAllFaces())
        {
            var point = mesh.Average(mesh.GetVertices(mesh.GetFaceVertexIndices(f)), VertexContent.full);
            points.AddVertices(point, [VertexKeyPair.Pair(point, GetFacePointKey(f))]);
        }
        foreach (var e in mesh.IterAllEdges())
        {
            var type = mesh.GetEdgeType(e);
            // An interior edge is met as two half-edges; skipping the back one makes its point
            // once.
            if (type == EdgeType.back)
            {
                continue;
            }
            var key = GetEdgePointKey(e);
            var m = mesh.Average(mesh.GetVertices(mesh.GetEdgeVertexIndices(e)), VertexContent.full);
            midpoints[key] = m;
            if (type == EdgeType.boundary)
            {
                points.AddVertices(m, [VertexKeyPair.Pair(m, key)]);
                continue;
            }
            var n = mesh.GetNeighbor(e);
            if (type == EdgeType.solid)
            {
                Vertex[] parts = [m, points.GetVertex(GetFacePointKey(e.face), VertexContent.full), points.GetVertex(GetFacePointKey(n.face), VertexContent.full)];
                // The point is (2m + f0 + f1) / 4. With ends at 0 and 4 the midpoint is 2, and
                // face points at 1 and 7 give (4 + 1 + 7) / 4 = 3.
                var point = mesh.Average(parts, VertexContent.full, [2, 1, 1]);
                points.AddVertices(point, [VertexKeyPair.Pair(point, key)]);
            }
            else
            {
                // On a seam the two sides share one position but not their vertex data, so one
                // position is added with two vertices, each taking its own side's midpoint and
                // key.
                var other = mesh.Average(mesh.GetVertices(mesh.GetEdgeVertexIndices(n)), maskVertex);
                Vertex[] parts = [m, points.GetVertex(GetFacePointKey(e.face), maskPosition), points.GetVertex(GetFacePointKey(n.face), maskPosition)];
                var position = mesh.Average(parts, maskPosition, [2, 1, 1]);
                points.AddVertices(position, [VertexKeyPair.Pair(m, key), VertexKeyPair.Pair(other, GetEdgePointKey(n))]);
            }
        }
        for (var p = 0; p < mesh.positions.Count; p++)
        {
            var all = new List<Edge>();
            var boundary = new List<Edge>();
            var interior = new List<Edge>();
            foreach (var u in mesh.positionVertices![p])
            {
                foreach (var g in mesh.vertexEdges![u])
                {
                    all.Add(g);
                    // Takes the half-edge leaving this position and the one arriving before it in
                    // the same face. An interior edge is seen from both of its faces, once as
                    // back, so the filter below adds it once.
                    foreach (var h in new[] { g, mesh.GetNextInFace(g, -1) })
                    {
                        var type = mesh.GetEdgeType(h);
                        if (type != EdgeType.back)
                        {
                            (type == EdgeType.boundary ? boundary : interior).Add(h);
                        }
                    }
                }
            }
            var old = mesh.GetPosition(p);
            Vertex point;
            var rule = options.boundaryInterpolation;
            if (boundary.Count == 0)
            {
                var r = mesh.Average([.. interior.Select(h => midpoints[GetEdgePointKey(h)])], maskPosition);
                var f = mesh.Average([.. all.Select(g => points.GetVertex(GetFacePointKey(g.face), maskPosition))], maskPosition);
                // With n faces around the position this is (F + 2R + (n - 3)P) / n: for n = 4 the
                // weights are 1, 2, 1, and for n = 3 the old position drops out.
                point = mesh.Average([f, r, old], maskPosition, [1, 2, all.Count - 3]);
            }
            else if (rule == BoundaryInterpolation.fixBoundaries || (rule == BoundaryInterpolation.fixCorners && all.Count == 1))
            {
                // One rule holds each boundary position still, the other only those that belong to
                // a single face.
                point = old;
            }
            else
            {
                // The old position and the boundary midpoints weigh the same: 0 with midpoints 1
                // and 5 moves to 2. Interior edges and face points have no say.
                point = mesh.Average([old, .. boundary.Select(h => midpoints[GetEdgePointKey(h)])], maskPosition);
            }
            result.SetPosition(p, point);
        }
        var submeshes = new Submesh[mesh.submeshes!.Length];
        for (var s = 0; s < submeshes.Length; s++)
        {
            var quads = new List<int[]>();
            for (var fi = 0; fi < mesh.submeshes[s].faces.Length; fi++)
            {
                var f = new Face(s, fi);
                var corners = mesh.GetFaceVertexIndices(f);
                var n = corners.Length;
                var fv = points.vertexIndices[GetFacePointKey(f)];
                var edges = new int[n];
                for (var i = 0; i < n; i++)
                {
                    var e = new Edge(f, i);
                    // A solid edge has one vertex, stored under its front half's key, so the back
                    // half must look there. The back half of a seam has a vertex and key of its
                    // own.
                    if (mesh.GetEdgeType(e) == EdgeType.back && mesh.GetEdgeType(mesh.GetNeighbor(e)) == EdgeType.solid)
                    {
                        e = mesh.GetNeighbor(e);
                    }
                    edges[i] = points.vertexIndices[GetEdgePointKey(e)];
                }
                for (var i = 0; i < n; i++)
                {
                    // In a quad, corner i stays in slot i, so i = 1 gives edge 0, corner 1, edge
                    // 1, face point. Other faces put the corner in slot 0: a triangle's first quad
                    // is corner 0, edge 0, face point, edge 2.
                    var r = n == 4 ? i : 0;
                    var quad = new int[4];
                    quad[r % 4] = corners[i];
                    quad[(r + 1) % 4] = edges[i];
                    quad[(r + 2) % 4] = fv;
                    quad[(r + 3) % 4] = edges[(n + i - 1) % n];
                    quads.Add(quad);
                }
            }
            submeshes[s] = new Submesh([.. quads]);
        }
        result.submeshes = submeshes;
        result.FinishBuilding();
        return result;
    }
}
