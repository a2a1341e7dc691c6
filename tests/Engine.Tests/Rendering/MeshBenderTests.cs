using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class MeshBenderTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    // A thin line of vertices along y from -L/2 to L/2, facing -z.
    private static Mesh Strip(float length, int points)
    {
        var pos = new Vector3[points];
        var nrm = new Vector3[points];
        for (var i = 0; i < points; i++)
        {
            pos[i] = new Vector3(0, (length * i / (points - 1)) - (length / 2), 0);
            nrm[i] = -Vector3.UnitZ;
        }
        return new Mesh { Name = "strip", Positions = pos, Normals = nrm };
    }

    private static (HeadlessHost Host, MeshFilter Filter, MeshBender Bender, Mesh Shared) Rig(float length = 10, int points = 11)
    {
        var host = new HeadlessHost();
        var wall = host.World.CreateObject("Wall");
        var filter = wall.AddComponent<MeshFilter>();
        var shared = Strip(length, points);
        filter.Mesh = shared;
        var handle = host.World.CreateObject("Bend", wall.Transform);
        var bender = handle.AddComponent<MeshBender>();
        bender.Target = filter;
        bender.Angle = 180;
        host.Step();
        return (host, filter, bender, shared);
    }

    [Fact]
    public void A_factor_of_0_leaves_the_mesh_as_authored_and_the_shared_mesh_is_never_written()
    {
        var (host, filter, bender, shared) = Rig();
        var authored = shared.Positions.ToArray();
        Assert.NotSame(shared, filter.Mesh);
        Assert.Equal(authored, filter.Mesh!.Positions);

        bender.BendFactor = 1;
        bender.BendFactor = 0;
        host.Step();
        Assert.Equal(authored, filter.Mesh.Positions);
        Assert.Equal(authored, shared.Positions);
        Assert.Same(shared, bender.SourceMesh);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(-0.25f)]
    public void The_mesh_follows_an_arc_of_angle_times_factor_that_keeps_its_length(float factor)
    {
        const float length = 10;
        var (_, filter, bender, _) = Rig(length, 41);
        bender.BendFactor = factor;

        var theta = MathF.PI * factor;
        var radius = length / theta;
        var p = filter.Mesh!.Positions;
        // The centre stays; each end sits where the arc of half the angle ends, swung towards -z.
        Near(Vector3.Zero, p[20]);
        Near(new Vector3(0, radius * MathF.Sin(theta / 2), -radius * (1 - MathF.Cos(theta / 2))), p[^1]);
        Near(new Vector3(0, -radius * MathF.Sin(theta / 2), -radius * (1 - MathF.Cos(theta / 2))), p[0]);
        // Bending does not stretch: each chord is the straight one shortened as an arc's chord is.
        var chord = 2 * radius * MathF.Sin(theta / 2 / 40);
        for (var i = 1; i < p.Length; i++)
        {
            Assert.Equal(chord, Vector3.Distance(p[i - 1], p[i]), 3);
        }
        // Normals turn with the surface: the end's -z normal has turned by half the angle.
        var (sin, cos) = MathF.SinCos(theta / 2);
        Near(new Vector3(0, -sin, -cos), filter.Mesh.Normals[^1]);
    }

    [Fact]
    public void Moving_the_bender_moves_the_centre_of_the_bend_after_the_frame()
    {
        var (host, filter, bender, _) = Rig(10, 11);
        bender.BendFactor = 0.5f;
        // The handle goes to y = 2 in the wall's space: the vertex there stays, the one at the centre swings back.
        bender.Transform.LocalPosition = new Vector3(0, 2, 0);
        host.Step();
        var p = filter.Mesh!.Positions;
        Near(new Vector3(0, 2, 0), p[7]);
        Assert.True(p[5].Z < -0.1f, $"the old centre {p[5]} should have swung back");
        Assert.True(p[5].Z > p[0].Z, "and the far end further");
    }

    [Fact]
    public void A_bend_is_worked_out_in_the_benders_space_whatever_the_targets_scale()
    {
        var host = new HeadlessHost();
        var wall = host.World.CreateObject("Wall");
        wall.Transform.LocalScale = new Vector3(4, 16, 1);
        var filter = wall.AddComponent<MeshFilter>();
        filter.Mesh = Primitives.BandedCube;
        // A sibling, so the bend is worked out in world units rather than in the wall's stretched ones.
        var handle = host.World.CreateObject("Bend");
        var bender = handle.AddComponent<MeshBender>();
        bender.Target = filter;
        bender.Angle = 90;
        host.Step();
        bender.BendFactor = 1;

        // In world units the wall is 16 tall: its top centre ends on an arc of radius 16 / (pi / 2).
        var top = filter.Mesh!.Positions.Select(p => Vector3.Transform(p, wall.Transform.LocalToWorld)).MaxBy(static p => p.Y);
        var radius = 16 / (MathF.PI / 2);
        // The highest vertex is on the outer face (z = +0.5, half a unit outside the centre line).
        Assert.Equal((radius + 0.5f) * MathF.Sin(MathF.PI / 4), top.Y, 2);
        Assert.Equal(-((radius * (1 - MathF.Cos(MathF.PI / 4))) - (0.5f * MathF.Cos(MathF.PI / 4))), top.Z, 2);
        Assert.Equal(Primitives.BandedCube.VertexCount, filter.Mesh.VertexCount);
    }
}
