/*
 * Loads small OBJ texts through the engine's real resource path and checks the resulting mesh or
 * the reported error. Write puts the text into a temporary folder owned by the test instance and
 * roots a Resources there, so Load finds it by the name "shape". Dispose removes the folder
 * afterwards.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class ObjMeshTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("snakeflip-obj-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private Resources Write(string text)
    {
        File.WriteAllText(Path.Combine(_root, "shape.obj"), text);
        return new Resources(_root);
    }

    [Fact]
    public void A_quad_becomes_a_fan_of_two_triangles_with_one_vertex_per_distinct_corner()
    {
        var mesh = Write("""
            v 0 0 0
            v 0 1 0
            v 1 1 0   # inline comments are ignored
            v 1 0 0
            vt 0 0
            vt 1 1
            f 1/1 2/2 3/2 4/1
            f 1/2 2/2 3/2
            """).Load<Mesh>("shape");
        // Corners are numbered by first use of a position/texture pair: 1/1, 2/2, 3/2, 4/1 give 0
        // to 3, and 1/2 in the second face is new, so it becomes 4.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 1, 2], mesh.GetTriangles(0));
        // Position 1 with two texture coordinates is two vertices (a seam).
        Assert.Equal(5, mesh.VertexCount);
        Assert.Equal(mesh.Positions[0], mesh.Positions[4]);
        Assert.Equal(new Vector2(1, 1), mesh.UV[4]);
        // The text has no vn lines, so this normal comes from the winding of the face.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
    }

    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "line 3")]
    [InlineData("v 0 0 0\nf 1 2 7\n", "line 2")]
    [InlineData("v 0 zero 0\n", "line 1")]
    public void A_bad_line_fails_naming_the_file_and_line(string text, string where)
    {
        var e = Assert.Throws<AssetException>(() => Write(text).Load<Mesh>("shape"));
        Assert.EndsWith("shape.obj", e.File);
        Assert.Equal(where, e.JsonPath);
    }
}
