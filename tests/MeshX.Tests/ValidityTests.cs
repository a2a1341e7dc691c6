using System.Numerics;
using static SnakeFlip.MeshX.CatmullClark;

namespace SnakeFlip.MeshX.Tests;

/// <summary>Non-manifold edges and boundary loops, and the option that refuses such meshes.</summary>
public class ValidityTests
{
    private static Edge E(int face, int index) => new(new Face(0, face), index);

    // A torus of 8 × 6 quads with a fin, one quad, standing on the edge between positions 0 and 1 that torus faces 0
    // and 42 share. The fin's corners are listed from 1 or from 0, which changes which half-edges pair.
    private static MeshX TorusWithFin(bool fromOne)
    {
        var torus = MeshShapes.Torus(8, 6);
        var positions = torus.positions!.ToList();
        positions.Add(positions[0] + new Vector3(0, 1, 0));
        positions.Add(positions[1] + new Vector3(0, 1, 0));
        torus.positions = [.. positions];
        torus.posIndices = [.. Enumerable.Range(0, positions.Count)];
        int[] fin = fromOne ? [1, 0, 48, 49] : [0, 1, 49, 48];
        torus.submeshes = [new Submesh([.. torus.submeshes![0].faces, fin])];
        return torus;
    }

    [Fact]
    public void A_closed_torus_has_no_non_manifold_edges_and_no_boundary()
    {
        var torus = MeshShapes.Torus(8, 6);
        Assert.Empty(torus.GetNonManifoldEdges());
        Assert.Empty(torus.GetBoundaryLoops());
    }

    [Fact]
    public void An_open_grid_has_one_closed_boundary_loop()
    {
        var grid = Fixtures.Grid(2);

        var loop = Assert.Single(grid.GetBoundaryLoops());

        Assert.Equal(8, loop.Length);
        var pi = grid.posIndices!;
        for (var i = 0; i < loop.Length; i++)
        {
            // Each half-edge ends where the next one starts, the last where the first starts.
            var here = grid.GetEdgeVertexIndices(loop[i]);
            var next = grid.GetEdgeVertexIndices(loop[(i + 1) % loop.Length]);
            Assert.Equal(pi[here[1]], pi[next[0]]);
        }
        Assert.Empty(grid.GetNonManifoldEdges());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fin_on_a_torus_edge_makes_that_edge_non_manifold(bool fromOne)
    {
        var mesh = TorusWithFin(fromOne);

        Assert.Equal([E(0, 0), E(42, 2), E(48, 0)], mesh.GetNonManifoldEdges());
        // The fin's three free sides run from one end of the shared edge to the other and cannot close.
        var chain = Assert.Single(mesh.GetBoundaryLoops());
        Assert.Equal([E(48, 1), E(48, 2), E(48, 3)], chain);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_refuse_option_names_the_edge_and_changes_nothing_else(bool fromOne)
    {
        var refuse = new Options { refuseNonManifold = true };

        var error = Assert.Throws<ArgumentException>(() => Subdivide(TorusWithFin(fromOne), 2, refuse));
        Assert.Contains("shared by three or more faces", error.Message);
        Assert.Contains("between positions 0 and 1", error.Message);
        Assert.Throws<ArgumentException>(() => Subdivide(TorusWithFin(fromOne), refuse));

        // Manifold meshes pass, with the same result as without the option.
        SubdivisionReferenceTests.AssertSame(Subdivide(MeshShapes.Torus(8, 6), 2, default), Subdivide(MeshShapes.Torus(8, 6), 2, refuse));
    }

    [Fact]
    public void Without_the_option_a_fin_is_subdivided_as_the_literal_step_does_it_and_may_tear_off()
    {
        // Listed from 1, the fin pairs with torus face 0 and keeps sharing its edge: both halves of the old edge are
        // again shared by three faces, and the fin's free sides make one open chain of six.
        var kept = Subdivide(TorusWithFin(fromOne: true), default);
        SubdivisionReferenceTests.AssertSame(LiteralSubdivision.Subdivide(TorusWithFin(fromOne: true), default), kept);
        Assert.Equal(6, kept.GetNonManifoldEdges().Length);
        Assert.Equal(6, Assert.Single(kept.GetBoundaryLoops()).Length);

        // Listed from 0, the fin's edge gets an edge point of its own: the fin comes away from the torus, held by its
        // two corners, with a closed boundary of its own all round.
        var torn = Subdivide(TorusWithFin(fromOne: false), default);
        SubdivisionReferenceTests.AssertSame(LiteralSubdivision.Subdivide(TorusWithFin(fromOne: false), default), torn);
        Assert.Empty(torn.GetNonManifoldEdges());
        Assert.Equal(8, Assert.Single(torn.GetBoundaryLoops()).Length);
    }
}
