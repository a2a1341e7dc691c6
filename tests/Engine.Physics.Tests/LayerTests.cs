/*
 * Checks which layers meet, first by asking the matrix and then by watching bodies and nodes in a
 * running scene. The moving tests set a layer on an object, step the scene and read both the final
 * positions and the ContactLog lines, so a wrong answer shows as a missed stop or an extra
 * contact. The last two move an object onto and off the node layer while the scene is live.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

public class LayerTests
{
    [Fact]
    public void A_new_matrix_knows_only_default_and_a_trigger_only_layer_meets_only_what_it_is_set_to_meet()
    {
        Assert.Equal([CollisionLayers.Default], new CollisionLayers().Names);
        var layers = new Scene().Physics.Layers;
        Assert.True(layers.IsTriggerOnly(TestLayers.Node));
        Assert.True(layers.Meets(TestLayers.Node, TestLayers.Hazard));
        Assert.True(layers.Meets(TestLayers.Node, TestLayers.Default));
        Assert.False(layers.Meets(TestLayers.Node, TestLayers.Node));
        Assert.False(layers.Meets(TestLayers.Node, TestLayers.Track));
        Assert.False(layers.Meets(TestLayers.Node, TestLayers.Player));
        Assert.True(layers.Meets(TestLayers.Player, TestLayers.Track));
        // A layer first named by an object meets every ordinary layer, and no trigger-only one.
        Assert.True(layers.Meets("Pieces", TestLayers.Player));
        Assert.False(layers.Meets("Pieces", TestLayers.Node));
    }

    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "Default", "Default", true },
        { "Player", "Track", true },
        { "Ghost", "Default", false },
        { "Ghost", "Ghost", true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Balls_on_layers_that_do_not_meet_pass_through_each_other(string a, string b, bool meet)
    {
        // Clears one pair only. Ghost still meets itself, which is why the Ghost and Ghost case
        // expects a hit.
        var s = new Scene(p => p.Layers.SetMeets("Ghost", TestLayers.Default, false));
        var left = s.Ball("Left", new Vector3(-2, 0, 0), 0.5f, r => r.UseGravity = false);
        var right = s.Ball("Right", new Vector3(2, 0, 0), 0.5f, r => r.UseGravity = false);
        // Layers are set after the balls exist but before the first step, so no contact is made
        // under the old layer.
        left.Layer = a;
        right.Layer = b;
        left.GetComponent<RigidBody>()!.Velocity = new Vector3(5, 0, 0);
        right.GetComponent<RigidBody>()!.Velocity = new Vector3(-5, 0, 0);
        var log = left.AddComponent<ContactLog>();
        s.Steps(60);

        // Balls of radius 0.5 closing at equal speed touch with the left centre at -0.5, so a
        // meeting keeps it below zero. Without one it travels on to the positive side.
        Assert.Equal(meet, left.Transform.Position.X < 0);
        Assert.Equal(meet ? ["hit:Right"] : [], log.Lines);
    }

    [Fact]
    public void An_object_moved_onto_the_node_layer_leaves_the_solver()
    {
        var s = new Scene();
        var hazard = s.Box("Saw", new Vector3(0, 0, 2), new Vector3(1), trigger: true, layer: TestLayers.Hazard).AddComponent<ContactLog>();
        s.Box("Floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        var cube = s.Box("Cube", new Vector3(0, 0, 0), new Vector3(1), trigger: false);
        var log = cube.AddComponent<ContactLog>();
        // The cube starts as an ordinary solid box without a body, and only this change makes it a
        // node.
        cube.Layer = TestLayers.Node;
        s.Steps(1);
        // Twenty moves of 0.25 carry the cube from z = 0 to 5. The saw spans 1.5 to 2.5, so the
        // unit cube overlaps it between z = 1 and 3 and comes out clear.
        for (var i = 0; i < 20; i++)
        {
            cube.Transform.Position += new Vector3(0, 0, 0.25f);
            s.Steps(1);
        }

        Assert.Equal(["begin:Saw", "end:Saw"], log.Lines);
        Assert.Equal(["begin:Cube", "end:Cube"], hazard.Lines);
    }

    [Fact]
    public void A_node_moved_off_the_node_layer_ends_its_trigger_contacts_and_turns_solid()
    {
        var s = new Scene();
        var hazard = s.Box("Saw", Vector3.Zero, new Vector3(1), trigger: true, layer: TestLayers.Hazard).AddComponent<ContactLog>();
        var node = s.Box("Node", Vector3.Zero, new Vector3(4, 0.5f, 4), layer: TestLayers.Node);
        s.Steps(2);
        Assert.Equal(["begin:Node"], hazard.Lines);

        node.Layer = TestLayers.Default;
        // Dropped at x and z of 1.5, so it spans 1 to 2 and misses the saw, which reaches only
        // 0.5. Nearer the middle it would add its own line to the hazard's log.
        var ball = s.Ball("Ball", new Vector3(1.5f, 3, 1.5f), 0.5f);
        s.Steps(120);

        Assert.Equal(["begin:Node", "end:Node"], hazard.Lines);
        // Resting on the former node's top face.
        Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);
    }
}
