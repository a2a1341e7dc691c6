/*
 * Follows contacts and bodies through the changes an object can undergo while the simulation runs:
 * destruction, switching off and on, losing its body, and being turned by code. Each test builds a
 * small scene, steps it, makes one change and steps again, since contacts and counts are brought
 * up to date by stepping. The results are read from `ContactLog` lines, transforms, velocities and
 * the physics world's counters.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The floor's top is at y = 0 and the head's radius is 0.5, so the head starts out touching
    /// it, which is why its log opens with a floor hit. Without gravity and friction, and with
    /// rotation and x locked, contact with the floor neither slows the head nor turns it aside from
    /// its run along z.
    /// </summary>
    private static (Scene Scene, SceneObject Head, ContactLog Log) Runway()
    {
        var s = new Scene();
        s.Box("Floor", new Vector3(0, -0.5f, 50), new Vector3(6, 1, 200), friction: 0);
        var head = s.Ball("Head", new Vector3(0, 0.5f, 0), 0.5f, b =>
        {
            b.UseGravity = false;
            b.Friction = 0;
            b.Locks = AxisLocks.RotationAndPositionX;
        });
        head.AddComponent<Runner>();
        return (s, head, head.AddComponent<ContactLog>());
    }

    /// <summary>
    /// Both sides are checked because they differ: the head outlives the coins and hears each end,
    /// while a coin destroyed in its own begin hook hears nothing more. The second coin, at z = 6
    /// with its near face at 5.7, shows that the run goes on undisturbed after the first is gone;
    /// the head's centre has to pass 5.2 within the 60 steps to reach it.
    /// </summary>
    [Fact]
    public void An_object_destroyed_in_its_own_contact_hook_ends_the_contact_without_hearing_it()
    {
        var (s, _, log) = Runway();
        var coins = new List<ContactLog>();
        for (var i = 0; i < 2; i++)
        {
            var coin = s.Box($"Coin{i}", new Vector3(0, 0.5f, 3 + (3 * i)), new Vector3(0.6f), trigger: true);
            var coinLog = coin.AddComponent<ContactLog>();
            coinLog.OnContact = (self, kind, _) =>
            {
                if (kind == "begin")
                {
                    self.SceneObject.Destroy();
                }
            };
            coins.Add(coinLog);
        }
        s.Steps(60);

        Assert.Equal(["hit:Floor", "begin:Coin0", "end:Coin0", "begin:Coin1", "end:Coin1"], log.Lines);
        Assert.All(coins, c => Assert.Equal(["begin:Head"], c.Lines));
        Assert.All(coins, c => Assert.True(c.SceneObject.IsDestroyed));
    }

    /// <summary>
    /// The ball sits at the pad's centre without gravity, so the overlap never changes and each
    /// line comes from a switch. Both ways of switching off are covered, first the whole object and
    /// then only its collider.
    /// </summary>
    [Fact]
    public void A_trigger_switched_off_ends_its_contact_and_begins_again_when_switched_on()
    {
        var s = new Scene();
        var pad = s.Box("Pad", Vector3.Zero, new Vector3(4), trigger: true);
        var ball = s.Ball("Ball", Vector3.Zero, 0.5f, b => b.UseGravity = false);
        var log = ball.AddComponent<ContactLog>();
        s.Steps(3);
        pad.SetActive(false);
        s.Steps(3);
        pad.SetActive(true);
        s.Steps(3);
        pad.GetComponent<BoxCollider>()!.Enabled = false;
        s.Steps(3);

        Assert.Equal(["begin:Pad", "end:Pad", "begin:Pad", "end:Pad"], log.Lines);
    }

    [Fact]
    public void A_body_removed_from_its_object_leaves_its_colliders_static()
    {
        var s = new Scene();
        var ball = s.Ball("Ball", new Vector3(0, 3, 0), 0.5f);
        s.Steps(10);
        Assert.True(ball.Transform.Position.Y < 3);

        // Removed at the end of the frame, after that frame's step.
        s.World.Destroy(ball.GetComponent<RigidBody>()!);
        // The body still exists during this step and may move the ball once more, so the height is
        // read only afterwards.
        s.Steps(1);
        var y = ball.Transform.Position.Y;
        var pad = s.Box("Probe", new Vector3(0, y, 0), new Vector3(0.2f), trigger: true);
        // The ball has no body any more, so the probe brings its own, without gravity so that it
        // stays inside the ball. Its begin line proves that the ball's collider outlived the body.
        var body = pad.AddComponent<RigidBody>();
        body.UseGravity = false;
        var log = pad.AddComponent<ContactLog>();
        s.Steps(20);

        Assert.Equal(y, ball.Transform.Position.Y, 2);
        Assert.Equal(["begin:Ball"], log.Lines);
    }

    [Fact]
    public void A_destroyed_body_leaves_no_solver_body_or_collider_behind()
    {
        var s = new Scene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        s.Steps(1);
        // Taken after a step, so that the floor is already counted and the later comparison sees
        // only what the ball added.
        var counts = (s.Physics.BodyCount, s.Physics.SolverBodyCount, s.Physics.ColliderCount);
        var ball = s.Ball("Ball", new Vector3(0, 3, 0), 0.5f);
        s.Box("Arm", new Vector3(0, 3, 1), new Vector3(0.3f), parent: ball.Transform);
        s.Steps(3);
        // One body but two colliders: the arm is a child without a body of its own, so it adds
        // just its box to the ball's sphere.
        Assert.Equal((counts.BodyCount + 1, counts.ColliderCount + 2), (s.Physics.BodyCount, s.Physics.ColliderCount));

        // Only the parent is destroyed, yet the arm's collider has to go with it for the counts to
        // return to the baseline.
        ball.Destroy();
        s.Steps(2);

        Assert.Equal(counts, (s.Physics.BodyCount, s.Physics.SolverBodyCount, s.Physics.ColliderCount));
    }

    [Fact]
    public void A_body_parked_by_deactivating_its_object_holds_still_and_starts_again_from_where_its_transform_is()
    {
        var s = new Scene();
        var ball = s.Ball("Ball", new Vector3(0, 10, 0), 0.5f);
        s.Steps(20);
        var fell = ball.Transform.Position.Y;
        Assert.True(fell < 9.5f);

        ball.SetActive(false);
        s.Steps(20);
        // Compared without a tolerance: a parked body must not drift at all.
        Assert.Equal(fell, ball.Transform.Position.Y);

        // Moved while parked, it takes up the new place, and its fall starts afresh rather than at the old speed.
        ball.Transform.Position = new Vector3(5, 20, 0);
        ball.SetActive(true);
        s.Steps(1);
        var p = ball.Transform.Position;
        Assert.Equal(5, p.X, 3);
        Assert.InRange(p.Y, 19.9f, 20f);
    }

    [Fact]
    public void A_kinematic_body_turned_by_code_spins_at_the_rate_it_is_turned_and_stops_when_the_code_stops()
    {
        var s = new Scene();
        var o = s.World.CreateObject("Spinner");
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 1);
        var turner = o.AddComponent<Turner>();
        s.Steps(5);
        // 9° a 0.02 s step is π/20 per 0.02 s: 7.854 rad/s about y.
        Assert.True(Vector3.Distance(new Vector3(0, MathF.PI / 20 / 0.02f, 0), body.AngularVelocity) < 0.01f, $"spins at {body.AngularVelocity}");

        // The velocity follows from how far the transform turned in a step, so once the turning
        // stops it must fall to exactly zero rather than keep its last value.
        turner.Enabled = false;
        s.Steps(2);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    private sealed class Turner : Component
    {
        /// <summary>
        /// Turns by a fixed angle each step and not by elapsed time, so the expected rate depends
        /// on the step length: five steps make 45°.
        /// </summary>
        protected override void OnStep() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 20) * Transform.Rotation;
    }
}
