using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>
/// The probe pass against the literal one it replaced, on the same seeded scene run twice: every contact heard,
/// its step, and the order of delivery must match. The scene churns: probes of three shapes, turned or not, under a
/// parent that moves, turns and scales, walk and jump; they are made, destroyed, switched off, disabled, resized and
/// moved between layers (another trigger-only one, and a solid one and back); triggers move, ride a kinematic body or
/// a dynamic one, come and go; the layer matrix changes once.
/// </summary>
public class ProbePassTests
{
    private const string Spark = "Spark";

    // Calm: the triggers stand still for many steps at a time and many probes rest, so most steps test only the
    // probes that moved into reach or stood next to a trigger, not every probe. Poses: half the probes keep their
    // positions in the world's pose table and those at the root are moved through it (heard at the next step's
    // sweep, not as they move); now and then one leaves the table or joins it.
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(6, true, false)]
    [InlineData(7, true, false)]
    [InlineData(8, true, false)]
    [InlineData(9, false, true)]
    [InlineData(10, false, true)]
    [InlineData(11, true, true)]
    [InlineData(12, true, true)]
    public void It_delivers_the_same_contacts_in_the_same_order_as_the_literal_pass(int seed, bool calm, bool poses)
    {
        var expected = Run(seed, literal: true, calm, poses);
        var actual = Run(seed, literal: false, calm, poses);

        // The fixture must really exercise the pass: contacts begin and end through the whole run.
        Assert.True(expected.Count(l => l.Contains(":begin:", StringComparison.Ordinal)) > 100);
        Assert.True(expected.Count(l => l.Contains(":end:", StringComparison.Ordinal)) > 100);
        var firstDifference = expected.Zip(actual).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(expected.SequenceEqual(actual), $"first difference at line {firstDifference}: expected '{expected.ElementAtOrDefault(firstDifference)}', heard '{actual.ElementAtOrDefault(firstDifference)}'");
    }

    [Fact]
    public void A_destroyed_probe_among_many_ends_its_contacts_and_the_rest_keep_theirs()
    {
        // Dead entries linger in the pass until enough pile up; the live ones around them must not notice.
        var s = new Scene();
        // Spans −2 to 2 on each axis, while the nodes sit at z −1 to 0.9, so all twenty start
        // inside it. The nodes overlap their neighbours too, but the log is on the saw and counts
        // only its own contacts.
        var saw = s.Box("Saw", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, layer: TestLayers.Hazard).AddComponent<ContactLog>();
        var nodes = Enumerable.Range(0, 20).Select(i => s.Box($"N{i}", new Vector3(0, 0, (i * 0.1f) - 1), new Vector3(0.2f), layer: TestLayers.Node)).ToList();
        s.Steps(2);
        Assert.Equal(20, saw.Lines.Count);
        saw.Lines.Clear();

        nodes[3].Destroy();
        nodes[7].Destroy();
        s.Steps(2);
        Assert.Equal(["end:N3", "end:N7"], saw.Lines);

        // The survivors leave one by one, each heard once.
        saw.Lines.Clear();
        var live = nodes.Where((_, i) => i is not 3 and not 7).ToList();
        foreach (var n in live)
        {
            // Ten units up is far above the saw's top at y = 2, so one step is enough to end each
            // contact.
            n.Transform.Position += new Vector3(0, 10, 0);
        }
        s.Steps(1);
        // Both sides are sorted because the order of ends within the step is not checked here; a
        // missing or doubled line still fails.
        Assert.Equal(live.Select(n => $"end:{n.Name}").Order(StringComparer.Ordinal), saw.Lines.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("made", "destroyed")]
    [InlineData("enabled", "disabled")]
    [InlineData("activated", "deactivated")]
    [InlineData("made", "disabled")]
    public void A_trigger_that_comes_and_goes_among_still_probes_begins_and_ends_their_contacts(string comes, string goes)
    {
        var s = new Scene();
        var nodes = Enumerable.Range(0, 5).Select(i => s.Box($"N{i}", new Vector3(0, 0, i * 3), new Vector3(0.5f), layer: TestLayers.Node)).ToList();
        var node = nodes[2].AddComponent<ContactLog>();
        SceneObject? saw = null;
        if (comes != "made")
        {
            saw = s.Box("Saw", new Vector3(0, 0, 6), new Vector3(4, 4, 4), trigger: true, layer: TestLayers.Hazard);
            if (comes == "enabled")
            {
                saw.GetComponent<BoxCollider>()!.Enabled = false;
            }
            else
            {
                saw.SetActive(false);
            }
        }
        // Nothing moves from here on: the pass has no motion to notice.
        s.Steps(3);

        switch (comes)
        {
            case "made":
                saw = s.Box("Saw", new Vector3(0, 0, 6), new Vector3(4, 4, 4), trigger: true, layer: TestLayers.Hazard);
                break;
            case "enabled":
                saw!.GetComponent<BoxCollider>()!.Enabled = true;
                break;
            default:
                saw!.SetActive(true);
                break;
        }
        var log = saw.GetComponent<ContactLog>() ?? saw.AddComponent<ContactLog>();
        s.Steps(2);
        Assert.Equal(["begin:N2"], log.Lines);
        Assert.Equal(["begin:Saw"], node.Lines);

        node.Lines.Clear();
        switch (goes)
        {
            case "destroyed":
                saw.Destroy();
                break;
            case "disabled":
                saw.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            default:
                saw.SetActive(false);
                break;
        }
        s.Steps(2);
        Assert.Equal(["end:Saw"], node.Lines);
    }

    [Theory]
    [InlineData(1.1f, 0f, false)]
    [InlineData(3.3f, 0f, true)]
    [InlineData(1.5f, 0.6f, true)]
    public void A_box_probe_reaches_as_far_as_its_own_scale_takes_it(float scale, float centre, bool touches)
    {
        var s = new Scene();
        var saw = s.Box("Saw", new Vector3(0, 0, 2), new Vector3(1, 1, 1), trigger: true, layer: TestLayers.Hazard).AddComponent<ContactLog>();
        // The saw's face is at z = 1.5. A 1-box scaled s along z reaches s / 2 past its centre, and its centre is scaled
        // too: 0.55 and 1.65 for the plain ones, 0.9 + 0.75 = 1.65 for the one centred 0.6 ahead and scaled 1.5.
        var node = s.Box("Node", Vector3.Zero, new Vector3(1, 1, 1), layer: TestLayers.Node);
        node.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, centre);
        node.Transform.LocalScale = new Vector3(1, 1, scale);
        s.Steps(2);
        Assert.Equal(touches ? ["begin:Node"] : [], saw.Lines);
    }

    private static List<string> Run(int seed, bool literal, bool calm, bool poses)
    {
        var log = new List<string>();
        var step = 0;
        var s = new Scene(p =>
        {
            if (literal)
            {
                p.UseProbePass(new LiteralOverlapPass(p));
            }
            p.Layers.SetTriggerOnly(Spark);
            p.Layers.SetMeets(Spark, TestLayers.Hazard, true);
        });
        var rng = new Lcg(seed);
        var made = 0;

        void Listen(SceneObject o) =>
            o.AddComponent<ContactLog>().OnContact = (l, kind, other) => log.Add($"{step}:{l.SceneObject.Name}:{kind}:{other.Name}");

        // Triggers crowd the first 50 units, probes roam twice as far: many probes are out of every trigger's reach.
        Vector3 Anywhere(float far = 50) => new(rng.Range(-3, 3), rng.Range(-2, 4), rng.Range(-5, far));

        Collider Shape(SceneObject o, float size)
        {
            Collider c;
            switch (rng.Below(3))
            {
                case 0:
                    var box = o.AddComponent<BoxCollider>();
                    box.Size = new Vector3(size, size * rng.Range(0.5f, 2), size * rng.Range(0.3f, 3));
                    c = box;
                    break;
                case 1:
                    var ball = o.AddComponent<SphereCollider>();
                    ball.Radius = size / 2;
                    c = ball;
                    break;
                default:
                    var pill = o.AddComponent<CapsuleCollider>();
                    pill.Radius = size / 3;
                    pill.Height = size * 2;
                    c = pill;
                    break;
            }
            if (rng.Next() < 0.2f)
            {
                c.Center = new Vector3(0, rng.Range(-0.5f, 0.5f), rng.Range(-0.5f, 0.5f));
            }
            if (rng.Next() < 0.3f)
            {
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(-1, 1), rng.Range(-1, 1), 0);
            }
            return c;
        }

        var triggers = new List<SceneObject>();
        SceneObject NewTrigger()
        {
            var o = s.World.CreateObject($"T{made++}");
            o.Layer = rng.Below(4) switch { 0 => TestLayers.Default, 1 => TestLayers.Track, _ => TestLayers.Hazard };
            o.Transform.Position = Anywhere();
            Shape(o, rng.Range(0.3f, 4)).IsTrigger = true;
            if (rng.Next() < 0.5f)
            {
                Listen(o);
            }
            triggers.Add(o);
            return o;
        }

        var group = s.World.CreateObject("Group");
        group.Transform.LocalScale = new Vector3(1.5f);
        var probes = new List<SceneObject>();
        void NewProbe()
        {
            var o = s.World.CreateObject($"P{made++}", rng.Next() < 0.25f ? group.Transform : null);
            o.Layer = rng.Next() < 0.8f ? TestLayers.Node : Spark;
            o.Transform.Position = Anywhere(100);
            Shape(o, rng.Range(0.2f, 1.2f));
            Listen(o);
            probes.Add(o);
            if (poses && rng.Next() < 0.5f)
            {
                s.World.Poses.Join(o.Transform);
            }
        }

        for (var i = 0; i < 40; i++)
        {
            NewTrigger();
        }
        var rider = s.World.CreateObject("Rider");
        rider.SetActive(!calm);
        rider.Layer = TestLayers.Hazard;
        var body = rider.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var riderBox = rider.AddComponent<BoxCollider>();
        riderBox.Size = new Vector3(6, 6, 1);
        riderBox.IsTrigger = true;
        Listen(rider);
        var solid = s.Box("Solid", new Vector3(0, 1, 10), new Vector3(1));
        Listen(solid);
        // A dynamic trigger sweeping the scene: it also meets the probes that went solid, from the step they join the solver.
        var roamer = s.World.CreateObject("Roamer");
        roamer.SetActive(!calm);
        roamer.Transform.Position = new Vector3(0, 1, 0);
        var roamerBody = roamer.AddComponent<RigidBody>();
        roamerBody.UseGravity = false;
        var roamerBall = roamer.AddComponent<SphereCollider>();
        roamerBall.Radius = 3;
        roamerBall.IsTrigger = true;
        Listen(roamer);
        for (var i = 0; i < 80; i++)
        {
            NewProbe();
        }

        for (step = 1; step <= 300; step++)
        {
            foreach (var o in probes)
            {
                var t = o.Transform;
                if (calm && rng.Next() < 0.4f)
                {
                    continue;
                }
                var to = rng.Next() < 0.02f ? Anywhere(100) : t.Position + new Vector3(rng.Range(-0.1f, 0.1f), rng.Range(-0.1f, 0.1f), rng.Range(-0.3f, 0.4f));
                if (t.PoseSlot >= 0 && t.Parent is null)
                {
                    s.World.Poses.Move(t.PoseSlot, t, to);
                }
                else
                {
                    t.Position = to;
                }
            }
            if (!calm)
            {
                rider.Transform.Position = new Vector3(0, 1, (step * 0.2f) % 50);
                roamerBody.Velocity = new Vector3(0, 0, step % 200 < 100 ? 25 : -25);
            }

            if (step % 10 == 0)
            {
                group.Transform.Position += new Vector3(0, 0, 0.7f);
            }
            if (step == 150)
            {
                group.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
            }
            if (step == 200)
            {
                group.Transform.LocalScale = new Vector3(0.8f, 1.2f, 1);
            }
            if (step == 60)
            {
                solid.Layer = TestLayers.Node;
            }
            if (step == 120)
            {
                s.Physics.Layers.SetMeets(Spark, TestLayers.Default, true);
            }
            var roll = rng.Next();
            var some = probes[rng.Below(probes.Count)];
            if (roll < 0.08f)
            {
                some.Destroy();
                probes.Remove(some);
            }
            else if (roll < 0.16f)
            {
                NewProbe();
            }
            else if (roll < 0.21f)
            {
                some.SetActive(!some.ActiveSelf);
            }
            else if (roll < 0.26f)
            {
                var c = some.GetComponent<Collider>()!;
                c.Enabled = !c.Enabled;
            }
            else if (roll < 0.30f)
            {
                some.Layer = rng.Below(3) switch { 0 => TestLayers.Node, 1 => Spark, _ => TestLayers.Default };
            }
            else if (roll < 0.33f)
            {
                some.GetComponent<Collider>()!.Center += new Vector3(0, 0, 0.5f);
            }
            else if (roll < 0.38f)
            {
                triggers[rng.Below(triggers.Count)].Transform.Position += new Vector3(0, 0, rng.Range(-2, 2));
            }
            else if (roll < 0.40f && triggers.Count > 20)
            {
                var gone = triggers[rng.Below(triggers.Count)];
                gone.Destroy();
                triggers.Remove(gone);
            }
            else if (roll < 0.42f)
            {
                NewTrigger();
            }
            if (poses && rng.Next() < 0.05f)
            {
                var t = probes[rng.Below(probes.Count)].Transform;
                if (t.PoseSlot >= 0)
                {
                    s.World.Poses.Leave(t);
                }
                else
                {
                    s.World.Poses.Join(t);
                }
            }
            s.Steps(1);
        }
        return log;
    }
}
