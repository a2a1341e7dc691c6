/*
 * Pins down how MeshX stores and returns vertex records, how normals attach to vertices or
 * positions, and how records are averaged. Most tests set the content, call StartBuilding, add
 * positions and vertices, and then finish, after which the lists are arrays that can be
 * overwritten but not extended. Content has to be set before StartBuilding, since it decides which
 * lists are made. Whole Vertex records are compared, so a field the mesh does not hold must come
 * back as its default.
 */
using System.Numerics;

namespace SnakeFlip.MeshX.Tests;

public class MeshModelTests
{
    /// <summary>
    /// The posIndex of 7 matches no position in these tests: adding the record together with its
    /// position must replace it with the new position's index.
    /// </summary>
    private static readonly Vertex Sample = new()
    {
        posIndex = 7,
        position = new(1, 2, 3),
        normal = new(0, 1, 0),
        tangent = new(1, 0, 0),
        uv0 = new(0.25f, 0.5f),
        uv1 = new(1, 1),
    };

    [Fact]
    public void New_mesh_has_no_vertices_and_no_tables()
    {
        var mesh = new MeshX();
        // The count is -1 rather than 0 while there are no lists at all.
        Assert.Equal(-1, mesh.vertexCount);
        Assert.False(mesh.helpersInited);
        Assert.Equal(VertexContent.none, mesh.content);
        Assert.Null(mesh.positions);
    }

    [Fact]
    public void Building_makes_only_the_lists_of_the_content_and_freezes_them()
    {
        var mesh = new MeshX { content = VertexContent.pos | VertexContent.uv0 };
        mesh.StartBuilding();
        Assert.True(mesh.buildMode);
        Assert.Equal(0, mesh.AddVertex(Sample, addPosition: true));
        Assert.Equal(1, mesh.AddVertex(Sample with { posIndex = 0 }, addPosition: false));

        Assert.Single(mesh.positions!);
        // The first vertex brought its own position and got index 0 instead of 7; the second
        // reuses that position.
        Assert.Equal([0, 0], mesh.posIndices!);
        Assert.Equal(2, mesh.uvs0!.Count);
        // Sample carries a normal, a tangent and uv1, but values outside the content are dropped
        // and their lists stay null.
        Assert.Null(mesh.normals);
        Assert.Null(mesh.tangents);
        Assert.Null(mesh.uvs1);

        mesh.FinishBuilding();
        Assert.False(mesh.buildMode);
        Assert.IsType<int[]>(mesh.posIndices);
        Assert.IsType<Vector2[]>(mesh.uvs0);
        // An array behind a list interface has a fixed size, so adding to it throws.
        Assert.Throws<NotSupportedException>(() => mesh.AddVertex(Sample, addPosition: true));
        // Overwriting still works on the frozen arrays.
        mesh.SetVertex(1, Sample with { posIndex = 0, uv0 = new(9, 9) }, setPosition: false);
        Assert.Equal(new Vector2(9, 9), mesh.GetVertex(1, VertexContent.full).uv0);
    }

    [Fact]
    public void Records_read_back_only_what_the_mesh_and_the_mask_hold()
    {
        var mesh = new MeshX { content = VertexContent.pos | VertexContent.normal | VertexContent.uv0 };
        mesh.StartBuilding();
        // The extra position makes vertex 0 sit at position 1, so a mix-up of vertex and position
        // indices would show.
        mesh.AddPosition(new Vertex { position = new(5, 5, 5) });
        mesh.AddVertex(Sample, addPosition: true);
        mesh.FinishBuilding();

        var full = mesh.GetVertex(0, VertexContent.full);
        Assert.Equal(new Vertex { posIndex = 1, position = Sample.position, normal = Sample.normal, uv0 = Sample.uv0 }, full);
        // The position index comes back even with an empty mask.
        Assert.Equal(new Vertex { posIndex = 1 }, mesh.GetVertex(0, VertexContent.none));
        // Only fields in both the mask and the content are filled, so asking for uv1 here changes
        // nothing.
        Assert.Equal(new Vertex { posIndex = 1, uv0 = Sample.uv0 }, mesh.GetVertex(0, VertexContent.uv0 | VertexContent.uv1));
        // Normals are per vertex here, so a position record carries none, and its posIndex is always 0.
        Assert.Equal(new Vertex { position = Sample.position }, mesh.GetPosition(1));
        Assert.Equal([full, full], mesh.GetVertices([0, 0]));
    }

    [Fact]
    public void Normals_per_position_move_with_the_positions()
    {
        var mesh = new MeshX { content = VertexContent.pos | VertexContent.normal, normalPerPosition = true };
        mesh.StartBuilding();
        var p = mesh.AddPosition(new Vertex { position = Vector3.One, normal = Vector3.UnitZ });
        // The normal given with this vertex is ignored, because the position it refers to already
        // supplies one.
        mesh.AddVertex(new Vertex { posIndex = p, normal = Vector3.UnitX }, addPosition: false);
        Assert.Single(mesh.normals!);
        Assert.Equal(Vector3.UnitZ, mesh.GetVertex(0, VertexContent.full).normal);
        Assert.Equal(Vector3.UnitZ, mesh.GetPosition(0).normal);

        // With setPosition the write goes through to position 0 and takes the normal with it.
        mesh.SetVertex(0, new Vertex { posIndex = 0, position = Vector3.Zero, normal = Vector3.UnitY }, setPosition: true);
        Assert.Equal(new Vertex { posIndex = 0, normal = Vector3.UnitY }, mesh.GetVertex(0, VertexContent.full));
    }

    [Fact]
    public void MakeNormalPerPosition_averages_the_vertices_of_each_position()
    {
        var mesh = new MeshX { content = VertexContent.pos | VertexContent.normal };
        mesh.StartBuilding();
        var p = mesh.AddPosition(new Vertex());
        mesh.AddVertex(new Vertex { posIndex = p, normal = Vector3.UnitX }, false);
        // This vertex brings its own position, index 1, while vertices 0 and 2 share position 0.
        mesh.AddVertex(new Vertex { posIndex = 1, position = Vector3.One, normal = Vector3.UnitZ }, true);
        mesh.AddVertex(new Vertex { posIndex = p, normal = Vector3.UnitY }, false);
        mesh.submeshes = [new Submesh([[0, 1, 2]])];
        mesh.FinishBuilding();
        // The tables are built before the averaging, which has to find the vertices of each
        // position.
        mesh.InitHelpers();

        mesh.MakeNormalPerPosition();

        Assert.True(mesh.normalPerPosition);
        Assert.Equal(2, mesh.normals!.Count);
        // Position 0 gets the mean of the X and Y axes scaled back to length one; position 1 has a
        // single vertex and keeps its normal.
        Fixtures.AssertNear(Vector3.Normalize(new(1, 1, 0)), mesh.normals[0]);
        Assert.Equal(Vector3.UnitZ, mesh.normals[1]);
    }

    [Fact]
    public void Average_weighs_positions_and_normalizes_normals()
    {
        var mesh = new MeshX { content = VertexContent.pos | VertexContent.normal | VertexContent.uv0 };
        Vertex a = new() { position = new(0, 0, 0), normal = new(0, 2, 0), uv0 = new(0, 0), tangent = Vector3.One };
        Vertex b = new() { position = new(4, 8, 0), normal = new(2, 0, 0), uv0 = new(1, 2) };

        // Weights are divided by their sum: x is (1·0 + 3·4) / 4 = 3 and y is (1·0 + 3·8) / 4 = 6.
        var r = mesh.Average([a, b], VertexContent.full, [1, 3]);

        // An average belongs to no stored position, which -1 marks.
        Assert.Equal(-1, r.posIndex);
        Assert.Equal(new Vector3(3, 6, 0), r.position);
        Assert.Equal(new Vector2(0.75f, 1.5f), r.uv0);
        Fixtures.AssertNear(Vector3.Normalize(new(3, 1, 0)), r.normal);
        // The first record has a tangent, but the content lacks it, so the result stays zero even
        // under the full mask.
        Assert.Equal(Vector3.Zero, r.tangent);

        // Opposite normals add up to zero, which has no direction; the result must be a zero
        // normal, not NaN.
        var cancelled = mesh.Average([a, a with { normal = new(0, -2, 0) }], VertexContent.normal);
        Assert.Equal(new Vertex { posIndex = -1 }, cancelled);
    }

    [Fact]
    public void AverageVectors_is_the_weighted_mean()
    {
        Assert.Equal(new Vector3(1, 2, 3), MeshX.AverageVectors([new(0, 0, 0), new(2, 4, 6)]));
        Assert.Equal(new Vector3(1.5f, 3, 4.5f), MeshX.AverageVectors([new(0, 0, 0), new(2, 4, 6)], [1, 3]));
        // With no vectors the mean is zero divided by zero, so callers get NaN rather than an
        // exception.
        Assert.True(float.IsNaN(MeshX.AverageVectors([]).X));
    }

    [Fact]
    public void MeshData_subdivide_returns_its_argument()
    {
        var data = new MeshData();
        // The same instance comes back for a positive and a negative count.
        Assert.Same(data, MeshData.Subdivide(data, 3));
        Assert.Same(data, MeshData.Subdivide(data, -1));
    }
}
