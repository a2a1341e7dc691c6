using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

public class NodeTests
{
    /// <summary>
    /// A snake of trigger-only nodes (overlapping each other, lying in the track, inside the player's trigger)
    /// pulled along z through a box hazard and a ball hazard by setting their transforms.
    /// </summary>
    private sealed class Run
    {
        public Run(int count)
        {
            Scene = new Scene();
            var s = Scene;
            s.Box("Track", new Vector3(0, -0.5f, 20), new Vector3(4, 1.2f, 60), layer: TestLayers.Track);
            Track = s.World.Roots[0];
            TrackLog = Track.AddComponent<ContactLog>();
            var player = s.Box("PlayerTrigger", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true, layer: TestLayers.Player);
            PlayerLog = player.AddComponent<ContactLog>();
            BoxHazard = s.Box("Saw", new Vector3(0, 0, 12), new Vector3(3, 3, 0.5f), trigger: true, layer: TestLayers.Hazard).AddComponent<ContactLog>();
            var ball = s.World.CreateObject("Ball");
            ball.Layer = TestLayers.Hazard;
            ball.Transform.Position = new Vector3(0, 0, 20);
            var sc = ball.AddComponent<SphereCollider>();
            sc.Radius = 1;
            sc.IsTrigger = true;
            BallHazard = ball.AddComponent<ContactLog>();
            for (var i = 0; i < count; i++)
            {
                // Inside the ball's bounds, but only the centre lane ever meets the ball itself.
                var lane = i % 3;
                var offset = lane switch { 0 => Vector3.Zero, 1 => new Vector3(0.5f, 0.5f, 0), _ => new Vector3(0.95f, 0.95f, 0) };
                var node = s.Box($"{i / 3},{lane}", offset - new Vector3(0, 0, 0.3f * (i / 3)), new Vector3(0.4f), layer: TestLayers.Node);
                Nodes.Add(node);
                NodeLogs.Add(node.AddComponent<ContactLog>());
            }
        }

        public Scene Scene { get; }
        public SceneObject Track { get; }
        public ContactLog TrackLog { get; }
        public ContactLog PlayerLog { get; }
        public ContactLog BoxHazard { get; }
        public ContactLog BallHazard { get; }
        public List<SceneObject> Nodes { get; } = [];
        public List<ContactLog> NodeLogs { get; } = [];

        public void Pull(int steps)
        {
            for (var k = 0; k < steps; k++)
            {
                foreach (var n in Nodes)
                {
                    if (SceneObject.Exists(n))
                    {
                        n.Transform.Position += new Vector3(0, 0, 0.25f);
                    }
                }
                Scene.Steps(1);
            }
        }
    }

    [Fact]
    public void Nodes_meet_hazards_only_and_each_node_begins_and_ends_once()
    {
        var r = new Run(30);
        r.Pull(160);

        Assert.All(r.Nodes, n => Assert.True(n.Transform.Position.Z > 25));
        Assert.Equal(r.Nodes.Select(n => $"begin:{n.Name}").Order(), r.BoxHazard.Lines.Where(l => l.StartsWith("begin", StringComparison.Ordinal)).Order());
        Assert.Equal(30, r.BoxHazard.Lines.Count(l => l.StartsWith("end:", StringComparison.Ordinal)));
        // The ball meets the two inner lanes; the outer lane stays inside its bounds but outside the ball.
        var ballBegins = r.BallHazard.Lines.Where(l => l.StartsWith("begin", StringComparison.Ordinal)).ToList();
        Assert.Equal(20, ballBegins.Count);
        Assert.DoesNotContain(ballBegins, l => l.EndsWith(",2", StringComparison.Ordinal));
        Assert.Empty(r.TrackLog.Lines);
        Assert.Empty(r.PlayerLog.Lines);
        Assert.All(r.NodeLogs, l => Assert.DoesNotContain(l.Lines, x => !x.EndsWith("Saw", StringComparison.Ordinal) && !x.EndsWith("Ball", StringComparison.Ordinal)));
        Assert.Equal(["begin:Saw", "end:Saw", "begin:Ball", "end:Ball"], r.NodeLogs[0].Lines);
    }

    [Fact]
    public void A_node_destroyed_inside_a_hazard_ends_its_contact_without_hearing_it()
    {
        var r = new Run(3);
        // The hazard takes every node it touches, the way a node killer does.
        r.BoxHazard.OnContact = (_, kind, other) =>
        {
            if (kind == "begin")
            {
                other.Destroy();
            }
        };
        r.Pull(60);

        Assert.All(r.Nodes, n => Assert.True(n.IsDestroyed));
        Assert.Equal(3, r.BoxHazard.Lines.Count(l => l.StartsWith("begin:", StringComparison.Ordinal)));
        Assert.Equal(3, r.BoxHazard.Lines.Count(l => l.StartsWith("end:", StringComparison.Ordinal)));
        Assert.All(r.NodeLogs, l => Assert.Equal(["begin:Saw"], l.Lines));
        Assert.Empty(r.BallHazard.Lines);
    }

    [Fact]
    public void Nodes_with_no_trigger_they_can_meet_step_on_quietly()
    {
        var s = new Scene();
        s.Box("Track", new Vector3(0, -0.5f, 20), new Vector3(4, 1.2f, 60), layer: TestLayers.Track);
        // No trigger at all: the node pass has no buckets, also on its periodic full check.
        var node = s.Box("0,0", Vector3.Zero, new Vector3(0.4f), layer: TestLayers.Node);
        var log = node.AddComponent<ContactLog>();
        // Straddling z = 0 and then on its way.
        s.Steps(60);
        for (var k = 0; k < 40; k++)
        {
            node.Transform.Position += new Vector3(0, 0, 0.25f);
            s.Steps(1);
        }
        Assert.Empty(log.Lines);
    }
}
