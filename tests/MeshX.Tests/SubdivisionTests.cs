/*
 * Checks Catmull-Clark subdivision against results worked out by hand: positions, vertex
 * numbering, seams, names and edge types. Most tests build a small mesh, run Subdivide on it and
 * compare exact indices, which rest on one numbering: old vertices first, then one face point per
 * face, then the edge points in the order their edges are met. Other tests cover the overloads for
 * engine meshes and scene objects, where CheckMeshFilter finds the component to work on, and the
 * integer keys that name face and edge points.
 */
using System.Numerics;
using SnakeFlip.Engine;
using static SnakeFlip.MeshX.CatmullClark;

namespace SnakeFlip.MeshX.Tests;

public class SubdivisionTests
{
    private static Options Rule(BoundaryInterpolation b) => new(b);

    public static TheoryData<BoundaryInterpolation, float> QuadCases => new()
    {
        // A corner moves to the mean of itself and its two boundary edges' midpoints: (0 + 0 + 0.5) / 3.
        { BoundaryInterpolation.normal, 0.5f / 3 },
        { BoundaryInterpolation.fixCorners, 0 },
        { BoundaryInterpolation.fixBoundaries, 0 },
    };

    [Theory]
    [MemberData(nameof(QuadCases))]
    public void One_quad_splits_into_four_around_its_centre(BoundaryInterpolation rule, float corner)
    {
        var result = Subdivide(Fixtures.Quad(), Rule(rule));

        Assert.Equal(9, result.positions!.Count);
        Assert.Equal(9, result.vertexCount);
        // Vertex 4 is the face point and 5 to 8 are the edge points. Each new quad is turned so
        // that the old corner keeps its place in the face: corner 2 is third in [4, 6, 2, 7].
        Assert.Equal([[0, 5, 4, 8], [5, 1, 6, 4], [4, 6, 2, 7], [8, 4, 7, 3]], result.submeshes![0].faces);
        Fixtures.AssertNear(new(corner, 0, corner), result.positions[0]);
        Fixtures.AssertNear(new(1 - corner, 0, 1 - corner), result.positions[2]);
        Fixtures.AssertNear(new(0.5f, 0, 0.5f), result.positions[4]);
        // These are the middles of edges 0-1, 1-2, 2-3 and 3-0, in that order. A boundary edge has
        // no second face to pull its point away from the middle.
        Vector3[] midpoints = [new(0, 0, 0.5f), new(0.5f, 0, 1), new(1, 0, 0.5f), new(0.5f, 0, 0)];
        Assert.Equal(midpoints, result.positions.Skip(5));
        Assert.Equal(Enumerable.Range(0, 9), result.posIndices!);
        Assert.All(result.submeshes[0].faces, f => Assert.True(Fixtures.FaceNormal(result, f).Y > 0));
        Fixtures.AssertValid(result);
    }

    [Fact]
    public void A_boundary_point_on_two_faces_moves_unless_boundaries_are_fixed()
    {
        // Position 1 of a 2 × 1 strip sits on the boundary between the two quads' corners.
        var strip = () => Fixtures.Build(
            [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(0, 0, 1), new(1, 0, 1), new(2, 0, 1)],
            [[0, 3, 4, 1], [1, 4, 5, 2]]);
        var expected = new Vector3((1 + 0.5f + 1.5f) / 3, 0, 0);

        Fixtures.AssertNear(expected, Subdivide(strip(), Rule(BoundaryInterpolation.normal)).positions![1]);
        Fixtures.AssertNear(expected, Subdivide(strip(), Rule(BoundaryInterpolation.fixCorners)).positions![1]);
        Assert.Equal(new Vector3(1, 0, 0), Subdivide(strip(), Rule(BoundaryInterpolation.fixBoundaries)).positions![1]);
    }

    [Fact]
    public void An_interior_point_uses_face_points_edge_midpoints_and_itself()
    {
        var grid = Fixtures.Grid(2);
        // Index 4 is the centre of the 3 × 3 positions, the only one off the boundary. Raising it
        // makes y depend on all three weights, while x and z stay at 1 by symmetry.
        grid.positions![4] = new Vector3(1, 1, 1);

        var result = Subdivide(grid, Rule(BoundaryInterpolation.fixBoundaries));

        // k = 4: face points at y 1/4, edge midpoints at y 1/2, so y = (1/4 + 2 · 1/2 + 1) / 4.
        Fixtures.AssertNear(new(1, 0.5625f, 1), result.positions![4]);
        Assert.Equal(16, result.submeshes![0].faces.Length);
        Fixtures.AssertValid(result);
    }

    [Fact]
    public void Seamed_cube_keeps_its_seams_and_rounds_its_corners()
    {
        var cube = MeshShapes.Cube(2);

        var result = Subdivide(cube, Rule(BoundaryInterpolation.normal));

        // 8 old positions, 6 face points and 12 edge points.
        Assert.Equal(26, result.positions!.Count);
        // 24 old vertices, 6 face points and two vertices for each of the 12 edges, as every edge
        // of the cube is a seam.
        Assert.Equal(54, result.vertexCount);
        Assert.Equal(24, result.submeshes![0].faces.Length);
        Assert.True(result.normalPerPosition);
        Assert.Equal(cube.content, result.content);
        for (var p = 0; p < 8; p++)
        {
            // k = 3: the old point has weight 0, so it is (F + 2R) / 3 with F at 1/3 and R at 2/3 on every axis.
            var old = cube.positions![p];
            Fixtures.AssertNear(old * (5f / 9), result.positions[p]);
            // With normalPerPosition set, normals are indexed by position, not by vertex.
            Fixtures.AssertNear(Vector3.Normalize(old), result.normals![p]);
        }
        // Position 8 is the first face point, so the cube's first face is the one at +X.
        Fixtures.AssertNear(Vector3.UnitX, result.positions[8]);
        // Every edge point sits at 3/4 of the way out on its two axes, with two vertices of their own texture coordinates.
        var edgePoints = result.positions.Skip(14).ToArray();
        Assert.Equal(12, edgePoints.Length);
        Assert.All(edgePoints, e => Assert.Equal(1.5f, MathF.Abs(e.X) + MathF.Abs(e.Y) + MathF.Abs(e.Z), 5));
        var quads = result.submeshes[0].faces;
        // Edge point vertices start at 24 + 6 = 30 and come in pairs, one for each side of the
        // seam.
        for (var v = 30; v < 54; v += 2)
        {
            Assert.Equal(result.posIndices![v], result.posIndices[v + 1]);
            // Each side's vertex is used by two quads, both from that side's face (face f gives quads 4f to 4f + 3).
            foreach (var side in new[] { v, v + 1 })
            {
                var users = Enumerable.Range(0, 24).Where(q => quads[q].Contains(side)).Select(q => q / 4).ToArray();
                Assert.Equal(2, users.Length);
                Assert.Equal(users[0], users[1]);
            }
        }
        Assert.All(result.submeshes[0].faces, f => Assert.True(Vector3.Dot(Fixtures.FaceNormal(result, f), result.positions[result.posIndices![f[0]]]) > 0));
        Fixtures.AssertValid(result);
        result.InitHelpers();
        // Each old seam edge becomes two, split at both ends; the new edges inside the faces are solid.
        Assert.Equal(24, result.IterAllEdges().Count(e => result.GetEdgeType(e) == (EdgeType)3));
        // Four edges run from the face point to the edge points in each of the six faces.
        Assert.Equal(24, result.IterAllEdges().Count(e => result.GetEdgeType(e) == EdgeType.solid));
        Fixtures.AssertValid(result);
    }

    [Fact]
    public void Seam_sides_keep_their_own_texture_midpoints()
    {
        // Two quads meeting along x = 1 through different vertices with different texture coordinates.
        var mesh = Fixtures.Build(
            [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(2, 0, 1), new(2, 0, 0)],
            [[0, 1, 2, 3], [6, 7, 4, 5]],
            [0, 1, 2, 3, 4, 5, 3, 2],
            [new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(3, 1), new(3, 0), new(2, 0), new(2, 1)]);

        var result = Subdivide(mesh, Rule(BoundaryInterpolation.fixBoundaries));

        // The mesh has seven edges, but the seam needs a vertex on each side, hence eight edge
        // point vertices.
        Assert.Equal(8 + 2 + 8, result.vertexCount);
        // Vertices 8, 9 are face points; the seam edge is the third half-edge of the first quad.
        Assert.Equal(result.posIndices![12], result.posIndices[13]);
        // Each side averages its own two ends: (1, 1) and (1, 0) here, (2, 0) and (2, 1) for
        // vertex 13.
        Assert.Equal(new Vector2(1, 0.5f), result.uvs0![12]);
        Assert.Equal(new Vector2(2, 0.5f), result.uvs0[13]);
        Assert.Equal(new Vector3(1, 0, 0.5f), result.positions![result.posIndices[12]]);
        // Each side's quads use their own edge point vertex.
        Assert.Equal([8, 11, 2, 12], result.submeshes![0].faces[2]);
        // The second quad's first corner is vertex 6. Its edge to vertex 7 runs along the seam, so
        // it takes 13 where the first quad takes 12.
        Assert.Equal([6, 13, 9, 17], result.submeshes[0].faces[4]);
        Fixtures.AssertValid(result);
    }

    [Fact]
    public void Polygons_split_into_one_quad_per_corner_starting_at_the_corner()
    {
        var result = Subdivide(Fixtures.Polygon(5), Rule(BoundaryInterpolation.normal));

        // Unlike the children of a quad, these aren't turned: each starts at its old corner,
        // followed by the point of the edge leaving it, the face point 5 and the point of the edge
        // arriving.
        Assert.Equal([[0, 6, 5, 10], [1, 7, 5, 6], [2, 8, 5, 7], [3, 9, 5, 8], [4, 10, 5, 9]], result.submeshes![0].faces);
        Assert.Equal(11, result.positions!.Count);
        Fixtures.AssertValid(result);
    }

    [Fact]
    public void Iterations_name_the_result_and_zero_leaves_the_mesh_alone()
    {
        var cube = MeshShapes.Cube();

        var twice = Subdivide(cube, 2, Rule(BoundaryInterpolation.normal));

        Assert.Equal("Cube/s2", twice.name);
        Assert.Equal(96, twice.submeshes![0].faces.Length);
        // The second step keeps the 26 positions of the first and adds a point for each of its 24
        // faces and 24 · 4 / 2 = 48 edges.
        Assert.Equal(26 + 24 + 48, twice.positions!.Count);
        Fixtures.AssertValid(twice);
        // Zero steps hand back the very same object, so a caller who then changes the result
        // changes the input too.
        Assert.Same(cube, Subdivide(cube, 0, Rule(BoundaryInterpolation.normal)));
        Assert.Equal("Cube", cube.name);
        // The overload without a count does one step and adds a bare "/s", while a count is
        // written out even when it is 1.
        Assert.Equal("Cube/s", Subdivide(cube, Rule(BoundaryInterpolation.normal)).name);
    }

    [Fact]
    public void Engine_meshes_are_converted_even_without_steps()
    {
        var engine = Fixtures.Quad().ConvertToMesh();
        engine.Name = "Quad";

        var same = Subdivide(engine, 0, Rule(BoundaryInterpolation.normal));
        var once = Subdivide(engine, 1, Rule(BoundaryInterpolation.normal));

        // Here zero steps still give a new mesh, unlike the MeshX overload, which returns its
        // argument.
        Assert.NotSame(engine, same);
        Assert.Equal(engine.GetTriangles(0), same.GetTriangles(0));
        Assert.Equal("Quad/s1", once.Name);
        Assert.Equal(9, once.VertexCount);
        Assert.Equal(24, once.GetTriangles(0).Length);
        // The engine triangles pair back into the same four quads.
        var again = new MeshX(once);
        Assert.Equal(4, again.submeshes![0].faces.Length);
        Assert.All(again.submeshes[0].faces, f => Assert.Equal(4, f.Length));
    }

    [Fact]
    public void Scene_objects_get_their_mesh_replaced()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var obj = world.CreateObject("Box");
        var filter = obj.AddComponent<MeshFilter>();
        filter.Mesh = MeshShapes.Cube().ConvertToMesh();

        // Zero steps must leave the 24 vertices alone; the next call brings them to 54, the count
        // of the seamed cube above.
        Subdivide(obj, 0, default);
        Assert.Equal(24, filter.Mesh.VertexCount);
        Subdivide(obj, 1, default);

        Assert.Equal(54, filter.Mesh.VertexCount);
        Assert.Equal(24 * 6, filter.Mesh.GetTriangles(0).Length);
        Assert.Equal("Cube/s1", filter.Mesh.Name);
        Assert.Same(filter, CheckMeshFilter(obj));
    }

    /// <summary>
    /// The setups fail one stage after another: no object, an object without a MeshFilter, and a
    /// MeshFilter without a mesh.
    /// </summary>
    public static TheoryData<string, Type, string> MeshFilterFailures => new()
    {
        { "none", typeof(NullReferenceException), "No scene object specified" },
        { "bare", typeof(ArgumentException), "No MeshFilter found for Box" },
        { "empty", typeof(InvalidOperationException), "No mesh set to Box" },
    };

    [Theory]
    [MemberData(nameof(MeshFilterFailures))]
    public void Missing_pieces_are_refused_distinctly(string setup, Type type, string message)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        SceneObject? obj = setup == "none" ? null : world.CreateObject("Box");
        if (setup == "empty")
        {
            obj!.AddComponent<MeshFilter>();
        }

        // Assert.Throws with a type accepts that exact type only, so a derived exception would
        // fail here.
        var error = Assert.Throws(type, () => CheckMeshFilter(obj));
        Assert.Equal(message, error.Message);
        Assert.Throws(type, () => Subdivide(obj!, 1, default));
        // With zero steps none of the setups throws, not even the null object.
        Subdivide(obj!, 0, default);
    }

    /// <summary>
    /// The keys fit fi · 128 + si · 2 + 1, so for (2, 3) 384 + 4 + 1 = 389. The odd last bit keeps
    /// them apart from edge point keys.
    /// </summary>
    public static TheoryData<int, int, int> KeyCases => new()
    {
        { 0, 0, 1 },
        { 1, 0, 3 },
        { 0, 1, 129 },
        { 2, 3, 389 },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Face_point_keys_are_odd(int si, int fi, int key)
    {
        Assert.Equal(key, GetFacePointKey(si, fi));
        Assert.Equal(key, GetFacePointKey(new Face(si, fi)));
    }

    /// <summary>
    /// The keys fit fi · 512 + si · 8 + ei · 2, so for (2, 3, 1) 1536 + 16 + 2 = 1554. The edge has
    /// room for 0 to 3 before it runs into the submesh part.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 0, 3, 6)]
    [InlineData(1, 0, 0, 8)]
    [InlineData(2, 3, 1, 1554)]
    public void Edge_point_keys_are_even(int si, int fi, int ei, int key)
    {
        Assert.Equal(key, GetEdgePointKey(si, fi, ei));
        Assert.Equal(key, GetEdgePointKey(new Edge(new Face(si, fi), ei)));
    }

    [Fact]
    public void Torus_stays_closed_and_outward()
    {
        var torus = MeshShapes.Torus(8, 6);
        torus.InitHelpers();
        Assert.DoesNotContain(torus.IterAllEdges(), e => torus.GetEdgeType(e) == EdgeType.boundary);
        Assert.All(torus.submeshes![0].faces, f =>
        {
            var p = torus.positions![f[0]];
            // The nearest point on the unit circle in the XZ plane, which is the centre line of
            // the tube; p - ring therefore points out of the tube.
            var ring = Vector3.Normalize(new Vector3(p.X, 0, p.Z));
            Assert.True(Vector3.Dot(Fixtures.FaceNormal(torus, f), p - ring) > 0);
        });

        var result = Subdivide(torus, 1, default);
        // A closed 8 × 6 grid of quads has 48 positions, 48 faces and 96 edges, 192 in all.
        Assert.Equal(48 * 4, result.positions!.Count);
        result.InitHelpers();
        Assert.DoesNotContain(result.IterAllEdges(), e => result.GetEdgeType(e) == EdgeType.boundary);
        Fixtures.AssertValid(result);
    }
}
