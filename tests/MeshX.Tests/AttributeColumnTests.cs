/*
 * Follows one vertex attribute at a time, the tangent or one of four texture sets, through
 * Subdivide and through conversion to an engine mesh and back. QuadWith builds the input, ColumnOf
 * finds the column that reads and writes the attribute whatever its element type, and Read fetches
 * one vertex. Each theory runs once per attribute, with expected values that follow from the four
 * corner values.
 */
using System.Numerics;
using static SnakeFlip.MeshX.CatmullClark;

namespace SnakeFlip.MeshX.Tests;

/// <summary>Each per-vertex attribute on its own, through a subdivision step and both conversions.</summary>
public class AttributeColumnTests
{
    public static TheoryData<VertexContent> PerVertex => new()
    {
        VertexContent.tangent, VertexContent.uv0, VertexContent.uv1, VertexContent.uv2, VertexContent.uv3,
    };

    /// <summary>
    /// Single throws if a bit has no column or more than one, so a gap in AttributeColumn.All fails
    /// here.
    /// </summary>
    private static AttributeColumn ColumnOf(VertexContent bit) => AttributeColumn.All.Single(c => c.Bit == bit);

    // The unit quad of the fixtures with one attribute: corner i carries (i, 10 i) for a texture set, or a tangent
    // pointing out of the quad's side at corner i.
    private static MeshX QuadWith(VertexContent bit)
    {
        var mesh = Fixtures.Quad();
        // The content flag is set along with the list, since these bits state which attributes a
        // mesh holds.
        mesh.content |= bit;
        var column = ColumnOf(bit);
        // Width 3 is the tangent, stored as Vector3; the texture sets use Vector2.
        if (column.Width == 3)
        {
            column.SetListOf(mesh, new Vector3[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ });
        }
        else
        {
            column.SetListOf(mesh, Enumerable.Range(0, 4).Select(i => new Vector2(i, 10 * i)).ToArray());
        }
        return mesh;
    }

    private static Vertex Read(MeshX mesh, VertexContent bit, int vertex) => mesh.GetVertex(vertex, bit);

    [Theory]
    [MemberData(nameof(PerVertex))]
    public void A_step_averages_the_attribute_and_keeps_the_others_absent(VertexContent bit)
    {
        var result = Subdivide(QuadWith(bit), 1, default);
        var column = ColumnOf(bit);

        Assert.Equal(VertexContent.pos | bit, result.content);
        // One step on a quad gives 4 corners, 1 face point and 4 edge points: 9 vertices, indexed
        // 0 to 3, 4 and 5 to 8.
        Assert.Equal(9, column.ListOf(result)!.Count);
        foreach (var other in AttributeColumn.All.Where(c => c.Bit != bit && c.Bit != VertexContent.pos))
        {
            Assert.Null(other.ListOf(result));
        }
        var facePoint = Read(result, bit, 4);
        var firstEdge = Read(result, bit, 5);
        if (column.Width == 3)
        {
            // Tangents are normalized sums: the four cancel, and two neighbours meet halfway.
            Assert.Equal(Vector3.Zero, column.Vector3Of(ref facePoint));
            Fixtures.AssertNear(Vector3.Normalize(new(1, 0, 1)), column.Vector3Of(ref firstEdge));
        }
        else
        {
            // Corner values (0, 0), (1, 10), (2, 20) and (3, 30) average to (1.5, 15); the edge
            // between corners 0 and 1 gives (0.5, 5).
            Assert.Equal(new Vector2(1.5f, 15), column.Vector2Of(ref facePoint));
            Assert.Equal(new Vector2(0.5f, 5), column.Vector2Of(ref firstEdge));
        }
        // The corners keep their own values.
        var corner = Read(result, bit, 2);
        var original = Read(QuadWith(bit), bit, 2);
        // Position and its index are copied over first, so only the attribute is compared.
        Assert.Equal(original, corner with { posIndex = original.posIndex, position = original.position });
        SubdivisionReferenceTests.AssertSame(LiteralSubdivision.Subdivide(QuadWith(bit), default), Subdivide(QuadWith(bit), default));
    }

    [Theory]
    [MemberData(nameof(PerVertex))]
    public void The_attribute_goes_out_to_its_engine_channel_and_comes_back(VertexContent bit)
    {
        var mesh = Subdivide(QuadWith(bit), 1, default);
        var column = ColumnOf(bit);

        var engine = mesh.ConvertToMesh();
        var back = new MeshX(engine);

        Assert.Equal(VertexContent.pos | bit, back.content);
        if (column.Width == 3)
        {
            Assert.Equal(((IList<Vector3>)column.ListOf(mesh)!).Select(t => new Vector4(t, 1)), engine.Tangents);
        }
        else
        {
            // The place in Uvs is also the engine's channel number; the other channels must stay
            // empty.
            var set = Array.IndexOf(AttributeColumn.Uvs, column);
            Assert.Equal((IList<Vector2>)column.ListOf(mesh)!, engine.GetUVs(set));
            Assert.All(Enumerable.Range(0, 4).Where(k => k != set), k => Assert.Empty(engine.GetUVs(k)));
        }
        Assert.Equal(column.ListOf(mesh)!.Cast<object>(), column.ListOf(back)!.Cast<object>());
        Assert.Equal(mesh.submeshes![0].faces.Length, back.submeshes![0].faces.Length);
    }
}
