/*
 * Checks the bevelled and the rounded cube by their counts, their bounds and the direction of
 * their faces, which can be read off the sign of a dot product because both shapes are centred on
 * the origin.
 */
using System.Numerics;

namespace SnakeFlip.MeshX.Tests;

public class ShapesTests
{
    [Fact]
    public void Bevelled_cube_is_closed_and_outward()
    {
        var cube = MeshShapes.BevelledCube(2, 0.2f);
        cube.InitHelpers();

        Assert.Equal(54, cube.submeshes![0].faces.Length);
        Assert.Equal(56, cube.positions!.Count);
        // The pattern matches whatever is neither solid nor back, so an open edge fails the test.
        Assert.DoesNotContain(cube.IterAllEdges(), e => cube.GetEdgeType(e) is EdgeType.boundary or not (EdgeType.solid or EdgeType.back));
        Assert.All(cube.submeshes[0].faces, f => Assert.True(Vector3.Dot(Fixtures.FaceNormal(cube, f), cube.positions[f[0]]) > 0));
        Fixtures.AssertValid(cube);
    }

    [Fact]
    public void Rounded_cube_keeps_flat_faces_and_rounds_its_corners()
    {
        var mesh = MeshShapes.RoundedCube(2, 0.2f, 2);

        // 54 faces, 16 quads from each after two steps, and two triangles (six indices) per quad.
        Assert.Equal(54 * 16 * 6, mesh.GetTriangles(0).Length);
        Assert.All(mesh.Positions, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) <= 1 + 1e-5f));
        // The middle of every face stays on the face's plane; the corners pull in.
        Assert.True(mesh.Positions.Count(p => MathF.Abs(p.X - 1) < 1e-5f) >= 25);
        // A sharp corner would reach 1 + 1 + 1 = 3.
        Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(p.Z) < 2.9f));
        var tris = mesh.GetTriangles(0);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[tris[i]], mesh.Positions[tris[i + 1]], mesh.Positions[tris[i + 2]]);
            // The sum of the corners is three times the centroid, so it points outward.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0);
        }
        // Every vertex has a normal, or the check below would pass on none.
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1, n.Length(), 4));
    }
}
