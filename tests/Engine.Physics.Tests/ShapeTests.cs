/*
 * Checks that a collider's size, centre, scale, turn and parent decide where its shape lies in the
 * world. Two tests go through the simulation: they build a Scene, add a RigidBody with colliders
 * on it or on a child, run fixed steps, then read the body's position or a trigger's ContactLog.
 * The third runs no step and asks a BoxCollider for its world bounds directly. A new Scene is
 * built for each case, so no body or contact carries over.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

public class ShapeTests
{
    public static TheoryData<string, float, float> Resting => new()
    {
        // shape, turn about z in degrees, height of the centre when it rests on the floor
        { "sphere r0.5", 0, 0.5f },
        { "box 1x2x1", 0, 1f },
        { "box 4x1x1 turned upright", 90, 2f },
        { "capsule r0.5 h3", 0, 1.5f },
        { "capsule r0.5 h3 lying", 90, 0.5f },
        { "box 1x1x1 scaled 1x3x1", 0, 1.5f },
        // The child sits 0.5 above the origin with its bottom face at the origin.
        { "box child offset 0.5 up", 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Resting))]
    public void Bodies_rest_on_the_floor_at_their_shapes_height(string shape, float turn, float height)
    {
        var s = new Scene();
        // One unit thick and centred at −0.5, so its top face is at y = 0 and each expected height
        // is the distance from the body's origin down to its lowest point.
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var o = s.World.CreateObject("Body");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
        var body = o.AddComponent<RigidBody>();
        // Locked turning so the shape stays as placed.
        body.Locks = AxisLocks.Rotation;
        switch (shape)
        {
            case "sphere r0.5":
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "box 1x2x1":
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
                break;
            case "box 4x1x1 turned upright":
                o.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
                break;
            case "box 1x1x1 scaled 1x3x1":
                o.Transform.LocalScale = new Vector3(1, 3, 1);
                // Size is left at its default: the expected 1.5 is half of 3, which holds only
                // while a new box is one unit high.
                o.AddComponent<BoxCollider>();
                break;
            case "box child offset 0.5 up":
                var child = s.World.CreateObject("Child", o.Transform);
                child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                child.AddComponent<BoxCollider>();
                break;
            // Both capsule rows land here and differ only in their turn. The height includes the
            // round ends, so the centre rests at 3 / 2 = 1.5 standing and at the radius, 0.5,
            // lying. A new row without its own case would also become a capsule.
            default:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f;
                cap.Height = 3;
                break;
        }
        // Six seconds at 0.02 s a step, time to fall from y = 5 and settle.
        s.Steps(300);
        Assert.Equal(height, o.Transform.Position.Y, 1);
        Assert.Equal(0f, o.Transform.Position.X, 2);
    }

    public static TheoryData<string> Changes => new() { "moved", "scaled" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Moving_or_scaling_a_child_collider_moves_its_shape_at_the_next_step(string change)
    {
        var s = new Scene();
        var zone = s.Box("Zone", new Vector3(0, 0, 3), new Vector3(1, 1, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var o = s.World.CreateObject("Body");
        var body = o.AddComponent<RigidBody>();
        // Without gravity the body stays at the origin, so only the change to the arm can bring it
        // into the zone.
        body.UseGravity = false;
        var arm = s.Box("Arm", Vector3.Zero, new Vector3(0.5f), parent: o.Transform);
        s.Steps(5);
        // The zone starts at z = 2.5 and the arm ends at 0.25, so nothing may be logged yet.
        Assert.Empty(zoneLog.Lines);

        // Moved, the arm spans z 2.75 to 3.25; scaled, its half length is 0.5 × 12 / 2 = 3. Both
        // pass 2.5, where the zone begins.
        if (change == "moved")
        {
            arm.Transform.LocalPosition = new Vector3(0, 0, 3);
        }
        else
        {
            // Stretched along z from the body's centre until it reaches into the zone.
            arm.Transform.LocalScale = new Vector3(1, 1, 12);
        }
        s.Steps(1);
        Assert.Equal(["begin:Arm"], zoneLog.Lines);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void A_box_colliders_world_bounds_follow_its_centre_size_scale_turn_and_parent()
    {
        var s = new Scene();
        var parent = s.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var o = s.World.CreateObject("Box", parent.Transform);
        o.Transform.LocalPosition = new Vector3(0, 2, 0);
        o.Transform.LocalScale = new Vector3(1, 2, 1);
        // A quarter turn about z lays the box's long x side along y.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 1, 1);
        box.Center = new Vector3(0, 0, 1);

        var b = box.WorldBounds();
        // Scaled 4 x 2 x 1, its centre 1 ahead; turned, its x side stands along y: 2 wide, 4 tall, around (10, 2, 1).
        float[] expected = [9, 0, 0.5f, 11, 4, 1.5f];
        float[] actual = [b.Min.X, b.Min.Y, b.Min.Z, b.Max.X, b.Max.Y, b.Max.Z];
        // Compared with a tolerance because a quarter turn in floats leaves small rounding errors.
        Assert.Equal(expected, actual, static (x, y) => MathF.Abs(x - y) < 1e-4f);
    }
}
