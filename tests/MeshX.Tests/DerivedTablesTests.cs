/*
 * Runs the subdivision step that prepares its result for another step, and compares the child's
 * layout, adjacency runs and opposites with those InitHelpers makes for a second mesh with the
 * same faces. AssertSameTables builds that second mesh from the child, and AssertSameRuns compares
 * the flat tables. Named meshes must take the derived path for two generations; random tangles may
 * take either path, and only equality is required of them.
 */
namespace SnakeFlip.MeshX.Tests;

/// <summary>The tables a step derives for the next one, against the tables built from the result's faces.</summary>
public class DerivedTablesTests
{
    public static TheoryData<string> WellFormed => new() { "cube", "torus", "grid", "pentagon", "surface", "mixed", "bevelled", "triangles" };

    /// <summary>
    /// A new mesh is made on each call, so no case sees tables or normals left by another. The name
    /// "bevelled" has no arm and reaches the default, as any unknown name would, so a new name
    /// needs an arm of its own.
    /// </summary>
    private static MeshX Make(string name) => name switch
    {
        "cube" => MeshShapes.Cube(),
        "torus" => MeshShapes.Torus(5, 4),
        "grid" => Fixtures.Grid(3),
        "pentagon" => Fixtures.Polygon(5),
        "surface" => SubdivisionReferenceTests.RandomSurface(new Random(3)),
        "mixed" => Fixtures.MixedTorus(),
        "triangles" => Fixtures.TriangleTorus(),
        _ => MeshShapes.BevelledCube(),
    };

    [Theory]
    [MemberData(nameof(WellFormed))]
    public void Derived_tables_equal_the_tables_built_from_the_faces(string name)
    {
        // The child is made with explicit thread and chunk limits and the grandchild with default
        // options; the tables must match under both.
        var child = CatmullClark.SubdivideForNextStep(Make(name), new CatmullClark.Options { maxThreads = 3, chunkSize = 2 });
        Assert.True(child.TablesDerived);
        AssertSameTables(child);

        // The child of a derived child is derived again.
        var grandchild = CatmullClark.SubdivideForNextStep(child, default);
        Assert.True(grandchild.TablesDerived);
        AssertSameTables(grandchild);
    }

    [Fact]
    public void Meshes_with_one_sided_pairings_or_folded_faces_have_their_tables_built_afresh()
    {
        // Counts how many seeds took each path, so that the test cannot pass with one of them
        // never reached.
        int built = 0, derived = 0;
        for (var seed = 0; seed < 300; seed++)
        {
            MeshX child;
            try
            {
                child = CatmullClark.SubdivideForNextStep(Fixtures.RandomTangle(new Random(seed)), default);
            }
            catch (Exception e) when (e is ArgumentException or KeyNotFoundException)
            {
                // The step refuses some tangles with these two exception types; such a seed counts
                // for neither path, while any other exception fails the test.
                continue;
            }
            AssertSameTables(child);
            built += child.TablesDerived ? 0 : 1;
            derived += child.TablesDerived ? 1 : 0;
        }
        Assert.True(built > 5, $"{built} built afresh");
        Assert.True(derived > 0, $"{derived} derived");
    }

    private static void AssertSameTables(MeshX child)
    {
        // Positions and position indices are shared with the child, but the faces are turned back
        // from its flat layout into arrays, so InitHelpers starts from faces alone.
        var fresh = new MeshX
        {
            content = child.content,
            positions = child.positions,
            posIndices = child.posIndices,
            submeshes = child.Layout.ToSubmeshes(),
        };
        fresh.InitHelpers();
        Assert.Equal(fresh.Layout.Corners, child.Layout.Corners);
        Assert.Equal(fresh.Layout.FaceStart, child.Layout.FaceStart);
        Assert.Equal(fresh.Layout.SubmeshFaceBase, child.Layout.SubmeshFaceBase);
        AssertSameRuns(fresh, child);
        Assert.Equal(fresh.Opposites, child.Opposites);
    }

    // Runs a derived table leaves to the numbering are read through the same accessors the step uses.
    private static void AssertSameRuns(MeshX expected, MeshX actual)
    {
        FlatTables a = expected.Flat, b = actual.Flat;
        Assert.Equal(a.PositionStart, b.PositionStart);
        Assert.Equal(a.PositionVertices, b.PositionVertices);
        Assert.Equal(a.EdgeStart, b.EdgeStart);
        Assert.Equal(a.EdgeIds, b.EdgeIds);
        // EdgeIds were found equal just above, so a range taken from one table's length also fits
        // the other.
        var runs = Enumerable.Range(0, a.EdgeIds.Length).ToArray();
        Assert.Equal(runs.Select(a.PrevOf), runs.Select(b.PrevOf));
        Assert.Equal(runs.Select(a.FaceOfRun), runs.Select(b.FaceOfRun));
        // A half-edge's id is its place in Corners, so this range covers each of them.
        var halfEdges = Enumerable.Range(0, expected.Layout.Corners.Length).ToArray();
        Assert.Equal(halfEdges.Select(id => a.EndOf(id, expected.Layout.Corners)), halfEdges.Select(id => b.EndOf(id, actual.Layout.Corners)));
        Assert.Equal(halfEdges.Select(a.FaceOf), halfEdges.Select(b.FaceOf));
    }
}
