/*
 * Checks how a mesh's half-edges are paired, classified, stepped through and listed. The hand-made
 * cases build a few faces, call InitHelpers where adjacency tables are needed, and compare the
 * answers with ones worked out by hand. The last three tests instead put the same mesh through
 * InitHelpers and through LiteralTopology and require equal results, so that class acts as the
 * reference.
 */
using System.Numerics;

namespace SnakeFlip.MeshX.Tests;

public class TopologyTests
{
    /// <summary>
    /// Takes the face before the submesh, the reverse of Face's own order, so that cases in submesh
    /// 0 can leave it out: E(1, 0) is half-edge 0 of face 1.
    /// </summary>
    private static Edge E(int face, int index, int submesh = 0) => new(new Face(submesh, face), index);

    private static MeshX Triangles(int[][] faces, int[] posIndices)
    {
        var positions = new Vector3[posIndices.Max() + 1];
        for (var p = 0; p < positions.Length; p++)
        {
            // Points on the parabola y = x², so no three of them lie on a line and a triangle with
            // three different positions has an area.
            positions[p] = new Vector3(p, p * p, 0);
        }
        var mesh = Fixtures.Build(positions, faces, posIndices);
        mesh.InitHelpers();
        return mesh;
    }

    public static TheoryData<int[], EdgeType[]> TwoTriangleCases => new()
    {
        // The second triangle shares vertices 1 and 2.
        { [0, 1, 2, 3], [EdgeType.boundary, EdgeType.solid, EdgeType.boundary, EdgeType.back, EdgeType.boundary, EdgeType.boundary] },
        // The second triangle uses vertex 4 at the position of 2: the end of the shared edge is split.
        { [0, 1, 2, 3, 2], [EdgeType.boundary, EdgeType.seam1, EdgeType.boundary, EdgeType.back, EdgeType.boundary, EdgeType.boundary] },
    };

    [Theory]
    [MemberData(nameof(TwoTriangleCases))]
    public void Two_triangles_pair_their_shared_edge(int[] posIndices, EdgeType[] expected)
    {
        // Five entries mean that vertex 4 exists. The second triangle then starts 4→1, which by
        // position is 2→1, still the reverse of 1→2 in the first, so the pairing holds with
        // different vertices.
        var second = posIndices.Length == 4 ? new[] { 2, 1, 3 } : [4, 1, 3];
        var mesh = Triangles([[0, 1, 2], second], posIndices);

        Assert.Equal(E(1, 0), mesh.GetNeighbor(E(0, 1)));
        Assert.Equal(E(0, 1), mesh.GetNeighbor(E(1, 0)));
        Assert.Equal(expected, mesh.IterAllEdges().Select(mesh.GetEdgeType));
        Fixtures.AssertValid(mesh);
    }

    [Fact]
    public void Three_faces_on_one_edge_leave_one_pairing_one_sided()
    {
        var mesh = Triangles([[0, 1, 2], [1, 0, 3], [1, 0, 4]], [0, 1, 2, 3, 4]);

        // The first face pairs with the second, then the third finds the first and takes it over.
        Assert.Equal(E(2, 0), mesh.GetNeighbor(E(0, 0)));
        // Face 1 still names face 0, which now names face 2, so this link has no return;
        // allowOneSided lets the validity check accept it.
        Assert.Equal(E(0, 0), mesh.GetNeighbor(E(1, 0)));
        Assert.Equal(E(0, 0), mesh.GetNeighbor(E(2, 0)));
        Fixtures.AssertValid(mesh, allowOneSided: true);
    }

    [Fact]
    public void An_edge_with_both_ends_at_one_position_is_its_own_opposite()
    {
        // Vertices 0 and 1 both sit at position 0, so half-edge 0 runs from 0 to 0 and reads the
        // same reversed.
        var mesh = Triangles([[0, 1, 2]], [0, 0, 1]);

        Assert.Equal(E(0, 0), mesh.GetNeighbor(E(0, 0)));
        Assert.Equal((EdgeType)3, mesh.GetEdgeType(E(0, 0)));
    }

    [Fact]
    public void A_vertex_listed_twice_counts_at_its_first_corner()
    {
        var mesh = Triangles([[0, 1, 0, 2]], [0, 1, 2]);

        Assert.Equal([E(0, 0)], mesh.vertexEdges![0]);
        // Corner 2 holds vertex 0 again. Its end is the vertex after the first 0, which is 1, and
        // not the 2 that follows at corner 3.
        Assert.Equal([0, 1], mesh.GetEdgeVertexIndices(E(0, 2)));
        Assert.Equal([[0], [1], [2]], mesh.positionVertices!);
    }

    [Theory]
    [InlineData(3, 1, 0)]
    [InlineData(0, -1, 3)]
    [InlineData(1, 2, 3)]
    [InlineData(2, -3, 3)]
    public void Next_half_edge_wraps_around_the_face(int index, int shift, int expected)
    {
        // In a face of four, 2 - 3 = -1 must come out as 3; a plain % would leave -1.
        var mesh = Fixtures.Quad();
        Assert.Equal(E(0, expected), mesh.GetNextInFace(E(0, index), shift));
    }

    [Theory]
    [InlineData(7, 1, 5)]
    [InlineData(5, -1, 7)]
    [InlineData(6, 1, 7)]
    [InlineData(9, 1, 5)]
    public void Next_vertex_in_face_starts_from_the_first_occurrence(int v, int shift, int expected)
    {
        // Vertex 9 is not in the face, and shift 1 gives 5, the first entry, as if the search had
        // returned index -1.
        Assert.Equal(expected, MeshX.GetNextInFace([5, 6, 7], v, shift));
    }

    [Fact]
    public void Walks_visit_faces_and_half_edges_in_order_and_go_forward_only()
    {
        var mesh = Fixtures.Build(new Vector3[5], [[0, 1, 2, 3], [1, 4, 2]]);
        mesh.submeshes = [mesh.submeshes![0], new Submesh([[0, 1, 4]])];

        Assert.Equal([new Face(0, 0), new Face(0, 1), new Face(1, 0)], mesh.IterAllFaces());
        Assert.Equal(
            [E(0, 0), E(0, 1), E(0, 2), E(0, 3), E(1, 0), E(1, 1), E(1, 2), E(0, 0, 1), E(0, 1, 1), E(0, 2, 1)],
            mesh.IterAllEdges());
        using var walk = mesh.IterAllEdges().GetEnumerator();
        walk.MoveNext();
        Assert.Throws<NotSupportedException>(walk.Reset);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Linear_tables_match_the_literal_construction(int seed)
    {
        for (var round = 0; round < 25; round++)
        {
            // Seeds run from 1000 to 1024 for seed 1 up to 8000 to 8024 for seed 8, so no two
            // rounds share one. Each build gets a new Random, because a shared one would have
            // moved on and given another mesh.
            var fast = Fixtures.RandomTangle(new Random((seed * 1000) + round));
            var literal = new LiteralTopology(Fixtures.RandomTangle(new Random((seed * 1000) + round)));
            fast.InitHelpers();

            Assert.Equal(literal.PositionVertices, fast.positionVertices!);
            Assert.Equal(literal.VertexEdges, fast.vertexEdges!);
            Assert.Equal(fast.IterAllEdges().Select(literal.GetNeighbor), fast.IterAllEdges().Select(fast.GetNeighbor));
            Assert.Equal(fast.IterAllEdges().Select(literal.GetEdgeType), fast.IterAllEdges().Select(fast.GetEdgeType));
            Fixtures.AssertValid(fast, allowOneSided: true);

            // The opposite search spread over threads, in chunks of two half-edges, pairs the same way.
            var parallel = Fixtures.RandomTangle(new Random((seed * 1000) + round));
            parallel.InitHelpers(new Workers(4, 2));
            Assert.Equal(fast.IterAllEdges().Select(fast.GetNeighbor), parallel.IterAllEdges().Select(parallel.GetNeighbor));
        }
    }

    [Fact]
    public void Linear_tables_match_the_literal_construction_on_shapes()
    {
        foreach (var make in new Func<MeshX>[] { () => MeshShapes.Cube(), () => Fixtures.Grid(4), () => MeshShapes.Torus(5, 4) })
        {
            var fast = make();
            var literal = new LiteralTopology(make());
            fast.InitHelpers();
            Assert.Equal(literal.VertexEdges, fast.vertexEdges!);
            Assert.Equal(fast.IterAllEdges().Select(literal.GetNeighbor), fast.IterAllEdges().Select(fast.GetNeighbor));
        }
    }

    [Fact]
    public void Tables_of_triangles_alone_match_the_literal_construction()
    {
        // All faces triangles: the per-half-edge runs are left to the numbering.
        var fast = Fixtures.TriangleTorus();
        var literal = new LiteralTopology(Fixtures.TriangleTorus());
        fast.InitHelpers();

        // Makes sure the fixture takes the all-triangle case; with mixed faces the comparisons
        // below could pass without testing it.
        Assert.Equal(3, fast.Flat.UniformFaceSize);
        Assert.Equal(literal.PositionVertices, fast.positionVertices!);
        Assert.Equal(literal.VertexEdges, fast.vertexEdges!);
        Assert.Equal(fast.IterAllEdges().Select(literal.GetNeighbor), fast.IterAllEdges().Select(fast.GetNeighbor));
        Assert.Equal(fast.IterAllEdges().Select(literal.GetEdgeType), fast.IterAllEdges().Select(fast.GetEdgeType));
        Assert.Empty(fast.GetBoundaryLoops());
    }
}
