/*
 * Checks how bodies move: blocked by a moving wall, held by axis locks, unaffected by the weight
 * of sensors, thrown by impulses and repeatable from run to run. Most tests set up a scene, give a
 * velocity or impulse, step, and compare poses with values worked out from the setup. Pieces
 * builds the broken wall that two tests share; it has already stepped twice and applied the
 * impulses when it returns, so callers only step on.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

public class MotionTests
{
    public static TheoryData<bool> WallKinds => new() { true, false };

    [Theory]
    [MemberData(nameof(WallKinds))]
    public void A_wall_moved_forward_each_step_blocks_the_body_running_into_it(bool kinematicBody)
    {
        var s = new Scene();
        s.Box("Floor", new Vector3(0, -0.5f, 50), new Vector3(6, 1, 200), friction: 0);
        var wall = s.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, 3);
        // Without a body the wall is a plain collider moved by its transform; both kinds must
        // block the head alike.
        if (kinematicBody)
        {
            wall.AddComponent<RigidBody>().IsKinematic = true;
        }
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 3, 0.3f);
        var wallLog = wall.AddComponent<ContactLog>();
        wall.AddComponent<Pusher>();
        var head = s.World.CreateObject("Head");
        head.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = head.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Friction = 0;
        body.Locks = AxisLocks.RotationAndPositionX;
        head.AddComponent<BoxCollider>();
        head.AddComponent<Runner>();
        var log = head.AddComponent<ContactLog>();

        for (var i = 0; i < 150; i++)
        {
            s.Steps(1);
            // Never through the wall: the head's front face sinks in by less than one step's travel (0.25).
            Assert.True(head.Transform.Position.Z + 0.5f <= wall.Transform.Position.Z - 0.15f + 0.1f,
                $"step {i}: head at {head.Transform.Position.Z}, wall at {wall.Transform.Position.Z}");
        }
        // It is pushed along at the wall's pace, 2.5 units per second, right behind it.
        Assert.Equal(wall.Transform.Position.Z - 0.65f, head.Transform.Position.Z, 0);
        // 150 steps of 0.05 from z = 3 give 10.5, so the head's push must not slow the wall or
        // speed it up.
        Assert.Equal(3 + (150 * 0.05f), wall.Transform.Position.Z, 3);
        // Filtered because the head also slides on the floor, whose contact may be in the log; the
        // wall itself may appear once only.
        Assert.Equal(["hit:Wall"], log.Lines.Where(l => l == "hit:Wall"));
        Assert.Contains("hit:Head", wallLog.Lines);
    }

    [Fact]
    public void Locked_bodies_keep_their_turn_and_clearing_the_locks_lets_them_tumble()
    {
        var s = new Scene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var o = s.World.CreateObject("Crate");
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = o.AddComponent<RigidBody>();
        body.Locks = AxisLocks.Rotation | AxisLocks.PositionX;
        o.AddComponent<BoxCollider>();
        s.Steps(10);

        // Pushes at the top front edge, 0.5 above and 0.5 ahead of the centre, so it would both
        // turn the crate and shift it along x. With the locks on, only the z part may show.
        body.AddImpulseAt(new Vector3(3, 0, 3), o.Transform.Position + new Vector3(0, 0.5f, 0.5f));
        s.Steps(20);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        // Compared exactly: a locked axis may not drift even by rounding.
        Assert.Equal(0f, o.Transform.Position.X);
        Assert.True(o.Transform.Position.Z > 0.5f);

        body.ClearLocks();
        Assert.Equal(AxisLocks.None, body.Locks);
        body.AngularVelocity = new Vector3(0, 0, 8);
        // The same impulse as before, so the different outcome comes from the cleared locks and
        // the added spin.
        body.AddImpulseAt(new Vector3(3, 0, 3), o.Transform.Position + new Vector3(0, 0.5f, 0.5f));
        s.Steps(20);
        // W is the cosine of half the angle, so 0.9962 gives about 10 degrees. Abs treats a
        // quaternion and its negative as the same turn, and Min keeps a W rounded above 1 from
        // making Acos return NaN.
        var turned = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(o.Transform.Rotation.W))) * 180 / MathF.PI;
        Assert.True(turned > 10, $"turned {turned} degrees");
        Assert.NotEqual(0f, o.Transform.Position.X);
    }

    [Fact]
    public void Triggers_on_a_body_add_no_weight()
    {
        var s = new Scene(p => p.Gravity = Vector3.Zero);
        // The name also picks the side, -20 or 20 on x, which keeps the two bodies and the sensor
        // from touching.
        RigidBody Make(string name, bool withSensor)
        {
            var o = s.World.CreateObject(name);
            o.Transform.Position = new Vector3(name == "Plain" ? -20 : 20, 0, 0);
            var b = o.AddComponent<RigidBody>();
            o.AddComponent<BoxCollider>();
            if (withSensor)
            {
                // Placed 5 above the box and larger than it, so any weight it had would move the
                // centre of mass and change the turn clearly.
                s.Box("Sensor", o.Transform.Position + new Vector3(0, 5, 0), new Vector3(2), trigger: true, parent: o.Transform);
            }
            return b;
        }

        var plain = Make("Plain", false);
        var sensed = Make("Sensed", true);
        foreach (var b in new[] { plain, sensed })
        {
            // Applied 0.5 above the centre along z, which gives both a push and a turn about x;
            // the two are compared below.
            b.AddImpulseAt(new Vector3(0, 0, 1), b.Transform.Position + new Vector3(0, 0.5f, 0));
        }
        s.Steps(1);

        Assert.True(plain.AngularVelocity.Length() > 0.5f);
        Assert.Equal(plain.AngularVelocity.X, sensed.AngularVelocity.X, 3);
        Assert.Equal(plain.Velocity.Z, sensed.Velocity.Z, 3);
    }

    [Fact]
    public void Pieces_given_bodies_and_impulses_fly_back_and_land_on_the_floor()
    {
        var s = Pieces();
        var pieces = s.World.Roots.Single(r => r.Name == "Wall").Transform.Children.Select(c => c.SceneObject).ToList();
        // Copied out as values before stepping, since the transforms move on.
        var start = pieces.Select(p => p.Transform.Position).ToList();
        s.Steps(5);
        // The piece level with the player gets no push; the others go back, the higher the harder.
        Assert.All(pieces.Skip(1), p => Assert.True(p.Transform.Position.Z < 10, "thrown backwards"));
        s.Steps(400);
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // Piece0 sits at the height where the impulse is zero, so it need not fly back, but it
            // must still come to rest on the floor.
            if (i > 0)
            {
                Assert.True(p.Transform.Position.Z < start[i].Z - 0.5f, $"{p.Name} flew back");
            }
            // On the floor: its lowest point at about y = 0.
            Assert.InRange(p.Transform.Position.Y, 0.05f, 1.2f);
            Assert.True(p.GetComponent<RigidBody>()!.Velocity.Length() < 0.1f, $"{p.Name} came to rest");
        }
    }

    [Fact]
    public void Identical_runs_give_identical_poses()
    {
        // Returns plain copies of the poses in child order, so the two lists match piece by piece.
        static List<(Vector3, Quaternion)> Run()
        {
            var s = Pieces();
            s.Steps(200);
            return s.World.Roots.Single(r => r.Name == "Wall").Transform.Children
                .Select(c => (c.Position, c.Rotation)).ToList();
        }

        var a = Run();
        // The solver numbers its shapes across every world in the process; a busy world in between shifts the numbers.
        var other = new Scene();
        // Must run between the two runs: the shapes added here make the second run start from
        // other numbers.
        for (var i = 0; i < 777; i++)
        {
            other.Box($"Filler{i}", new Vector3(i * 3, 0, 0), Vector3.One);
        }
        var b = Run();
        // Exact equality with no tolerance, so any dependence on shape numbers or their order
        // fails.
        Assert.Equal(a, b);
        Assert.Contains(a, p => p.Item2 != Quaternion.Identity);
    }

    /// <summary>A wall of five static pieces that each get a body and a backward impulse, as a broken wall does.</summary>
    private static Scene Pieces()
    {
        var s = new Scene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 60));
        var wall = s.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        for (var i = 0; i < 5; i++)
        {
            // Heights rise by 1.05 from 0.5 to 4.7, so the unit cubes stand clear of each other
            // vertically by 0.05.
            var piece = s.Box($"Piece{i}", new Vector3((i - 2) * 1.1f, 0.5f + (i * 1.05f), 10), new Vector3(1, 1, 1), parent: wall.Transform);
            piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.2f);
        }
        // Lets the pieces exist as static colliders first, so the bodies are added to shapes
        // already in the scene.
        s.Steps(2);
        foreach (var t in wall.Transform.Children)
        {
            // Rescaled just before the body is added, each to its own width, from 1.5 for the
            // first to 5.5 for the last.
            t.LocalScale = new Vector3(1.5f + t.GetSiblingIndex(), 0.5f, 0.5f);
            var b = t.SceneObject.AddComponent<RigidBody>();
            // Grows with height above 0.5: Piece0 gets 0, Piece1 at 1.55 gets -4.725 and Piece4 at
            // 4.7 gets -18.9.
            b.AddImpulse(new Vector3(0, 0, -4.5f * MathF.Abs(t.Position.Y - 0.5f)));
        }
        return s;
    }
}
