/*
 * Checks which contact messages colliders and bodies send, how often and in what order. A test
 * builds a Scene of boxes and balls, adds ContactLog components, runs a number of steps and
 * compares the logs' lines, such as "begin:Gate", "end:Gate" or "hit:Wall". Triggers give begin
 * and end lines, while solid contacts give a hit. A ContactLog can also call OnContact, which the
 * tests use to record the order across objects or to throw from inside a hook.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>
/// Position checks stand beside many of the log checks, so that a wrong log can be told from a body
/// that did not move as planned.
/// </summary>
public class ContactTests
{
    /// <summary>A kinematic body of five box colliders (root and four children) sliding along +z.</summary>
    private static (SceneObject Body, ContactLog Log) Compound(Scene s, Vector3 at, float speed)
    {
        var o = s.World.CreateObject("Body");
        o.Transform.Position = at;
        var b = o.AddComponent<RigidBody>();
        b.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        for (var i = 0; i < 4; i++)
        {
            // Parts stand 0.6 apart and are 0.5 high, so there is a gap of 0.1 between them. Only
            // the last, Part3, is a trigger. They are children of the body's object, so their
            // contacts reach the log on the root.
            s.Box($"Part{i}", at + new Vector3(0, (i + 1) * 0.6f, 0), new Vector3(0.5f), trigger: i == 3, parent: o.Transform);
        }
        var log = o.AddComponent<ContactLog>();
        b.Velocity = new Vector3(0, 0, speed);
        return (o, log);
    }

    [Fact]
    public void Each_collider_of_a_compound_body_begins_and_ends_once_with_a_trigger()
    {
        var s = new Scene();
        // The gate spans y -1.5 to 4.5 and the stack -0.25 to 2.65, so all five colliders go
        // through it.
        var gate = s.Box("Gate", new Vector3(0, 1.5f, 5), new Vector3(4, 6, 1), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        // A dynamic body so the solver tests the pair (kinematic-vs-static pairs are never tested).
        var (body, log) = Compound(s, Vector3.Zero, 12.5f);
        body.GetComponent<RigidBody>()!.IsKinematic = false;
        // Without gravity the stack keeps its height on the way through.
        body.GetComponent<RigidBody>()!.UseGravity = false;
        body.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 12.5f);
        s.Steps(60);

        // The gate ends at z 5.5. With its centre past 8, the body's rear is beyond 7.75, so every
        // end must have been sent.
        Assert.True(body.Transform.Position.Z > 8, $"the body passed the gate (z = {body.Transform.Position.Z})");
        // Five colliders: five begins, then five ends, all heard by the body's object.
        Assert.Equal(Enumerable.Repeat("begin:Gate", 5).Concat(Enumerable.Repeat("end:Gate", 5)), log.Lines);
        Assert.Equal(5, gateLog.Lines.Count(l => l.StartsWith("begin:", StringComparison.Ordinal)));
        Assert.Equal(5, gateLog.Lines.Count(l => l.StartsWith("end:", StringComparison.Ordinal)));
        // The gate hears the name of the part's own object and not that of the body. It also shows
        // that two triggers report each other.
        Assert.Contains("begin:Part3", gateLog.Lines);
    }

    [Fact]
    public void One_steps_ends_come_before_its_begins_each_kind_in_the_order_of_the_colliders_ids_both_sides_in_turn()
    {
        var s = new Scene();
        var heard = new List<string>();
        SceneObject Listen(SceneObject o)
        {
            // All listeners write to one list, which keeps the order between objects that separate
            // logs would lose. "A<begin:Zone2" means that A was told of Zone2.
            o.AddComponent<ContactLog>().OnContact = (log, kind, other) => heard.Add($"{log.SceneObject.Name}<{kind}:{other.Name}");
            return o;
        }
        SceneObject Mover(string name) =>
            Listen(s.Ball(name, new Vector3(100 + (10 * s.World.Time.FrameCount), 0, 0), 0.4f, static b => b.UseGravity = false));

        // Made out of name order so ids and names disagree: C 1, Zone2 2, A 3, Zone1 4, B 5. The zones overlap on x 0 to 2.
        var c = Mover("C");
        Listen(s.Box("Zone2", new Vector3(2, 0, 0), new Vector3(4, 4, 4), trigger: true));
        var a = Mover("A");
        Listen(s.Box("Zone1", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true));
        var b = Mover("B");
        a.Transform.Position = new Vector3(100, 0, 0);
        b.Transform.Position = new Vector3(110, 0, 0);
        c.Transform.Position = new Vector3(120, 0, 0);
        s.Steps(2);
        Assert.Empty(heard);

        // A at x 1 is inside both zones, and B at -1 is inside Zone1 only.
        a.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.Position = new Vector3(-1, 0, 0);
        s.Steps(1);
        // Pairs are sorted by lower id, then by higher: Zone2 with A (2, 3), A with Zone1 (3, 4),
        // Zone1 with B (4, 5). Within a pair the lower id hears first.
        Assert.Equal(
            ["Zone2<begin:A", "A<begin:Zone2", "A<begin:Zone1", "Zone1<begin:A", "Zone1<begin:B", "B<begin:Zone1"],
            heard);

        heard.Clear();
        a.Transform.Position = new Vector3(100, 0, 0);
        // C enters Zone2 in the same step in which A leaves. Their pair (1, 2) has the lowest ids
        // and still comes last, because ends go before begins. B stays in Zone1 and adds no line.
        c.Transform.Position = new Vector3(3.5f, 0, 0);
        s.Steps(1);
        Assert.Equal(
            ["Zone2<end:A", "A<end:Zone2", "A<end:Zone1", "Zone1<end:A", "C<begin:Zone2", "Zone2<begin:C"],
            heard);
    }

    /// <summary>A continuous-collision ball driven along +z at a set speed every step, as the snake's head is.</summary>
    private sealed class Drive : Component
    {
        /// <summary>
        /// Must be set before the first step, because OnStep uses it without a null check.
        /// </summary>
        public RigidBody? Body;

        /// <summary>
        /// Sets the speed anew in each step, so the ball goes on pushing after the wall has stopped
        /// it.
        /// </summary>
        protected override void OnStep() => Body!.Velocity = new Vector3(0, 0, 12.5f);
    }

    [Fact]
    public void A_body_driven_into_a_wall_begins_a_collision_though_the_solver_holds_it_a_little_short()
    {
        var s = new Scene();
        var wall = s.Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 40, 1.2f), friction: 0);
        var wallLog = wall.AddComponent<ContactLog>();
        var ball = s.Ball("Ball", Vector3.Zero, 0.5f, b =>
        {
            b.UseGravity = false;
            b.Friction = 0;
            b.ContinuousCollision = true;
        });
        ball.AddComponent<Drive>().Body = ball.GetComponent<RigidBody>();
        var log = ball.AddComponent<ContactLog>();
        s.Steps(120);

        // The wall's near face is at 10 - 0.6 = 9.4, so the ball's centre has to stay short of
        // that.
        Assert.True(ball.Transform.Position.Z < 9.4f, $"the wall stops the ball (z = {ball.Transform.Position.Z})");
        // One line for 120 steps: pushing on against the wall does not begin the collision again.
        Assert.Equal(["hit:Wall"], log.Lines);
        Assert.Equal(["hit:Ball"], wallLog.Lines);
    }

    [Fact]
    public void A_collision_begins_once_while_a_body_rests_and_sleeps()
    {
        var s = new Scene();
        var floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = s.Ball("Ball", new Vector3(0, 2, 0), 0.5f);
        var log = ball.AddComponent<ContactLog>();
        s.Steps(600);

        // Checked first, since the single hit proves nothing about sleep unless the ball really
        // fell asleep.
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping, "the ball came to rest and sleeps");
        Assert.Equal(["hit:Floor"], log.Lines);
        Assert.Equal(["hit:Ball"], floorLog.Lines);
    }

    [Fact]
    public void Static_trigger_keeps_a_contact_with_a_sleeping_body_open()
    {
        var s = new Scene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Fills y 0 to 1, right on top of the floor, so the ball comes to rest inside the trigger.
        var pad = s.Box("Pad", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var padLog = pad.AddComponent<ContactLog>();
        var ball = s.Ball("Ball", new Vector3(0, 2, 0), 0.5f);
        s.Steps(600);

        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping);
        // A single begin and no end: falling asleep inside the trigger does not count as leaving
        // it.
        Assert.Equal(["begin:Ball"], padLog.Lines);

        // Destroying the ball closes the open contact, and the end still carries its name.
        ball.Destroy();
        s.Steps(2);
        Assert.Equal(["begin:Ball", "end:Ball"], padLog.Lines);
    }

    /// <summary>
    /// Each row gives the log's word for a contact, the hook the error must name, and whether the
    /// gate is a trigger. A trigger lets the ball through for begin and end; a solid gate gives the
    /// hit.
    /// </summary>
    [Theory]
    [InlineData("begin", "OnTriggerBegin", true)]
    [InlineData("end", "OnTriggerEnd", true)]
    [InlineData("hit", "OnCollisionBegin", false)]
    public void A_failing_contact_hook_ends_that_handling_only_and_the_next_component_still_hears_it(string kind, string hook, bool trigger)
    {
        var s = new Scene();
        var errors = new List<string>();
        s.World.Log.Sink = (_, line) => errors.Add(line);
        s.Box("Gate", new Vector3(0, 0, 3), new Vector3(4, 4, 1), trigger: trigger);
        var ball = s.Ball("Ball", Vector3.Zero, 0.5f, b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(0, 0, 10);
        });
        var failing = ball.AddComponent<ContactLog>();
        // Throws for the tested kind only, so in the trigger rows the other message still goes
        // through and one error is expected.
        failing.OnContact = (_, k, _) =>
        {
            if (k == kind)
            {
                throw new InvalidOperationException("boom");
            }
        };
        // Added after the failing one, so it shows whether the components behind a failure are
        // still told.
        var next = ball.AddComponent<ContactLog>();
        s.Steps(60);

        // Equal lists also show that the failing log wrote its line before its OnContact threw.
        Assert.Equal(failing.Lines, next.Lines);
        Assert.Contains($"{kind}:Gate", next.Lines);
        var error = Assert.Single(errors);
        Assert.StartsWith($"'Ball' ContactLog.{hook} failed: InvalidOperationException: boom", error);
        // The failure did not cut any step short or stop the ones after it.
        Assert.Equal(60, s.Physics.StepCount);
    }
}
