/*
 * Checks the matrix that decides which collision layers meet, first as bare data and then through
 * its effect on simulated objects. The matrix tests question `CollisionLayers` directly and
 * compare its answers with expected pairs. The scene tests place boxes and balls, step the world
 * and read the `ContactLog` lines, each made of a kind and the other object's name. Order matters
 * in both: rules are applied one after another, and a layer change shows in the contacts only once
 * the scene has been stepped.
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
        // A trigger-only layer does not even meet itself unless told to, whereas an ordinary layer
        // meets itself until it is set apart.
        Assert.False(layers.Meets(TestLayers.Node, TestLayers.Node));
        Assert.False(layers.Meets(TestLayers.Node, TestLayers.Track));
        Assert.False(layers.Meets(TestLayers.Node, TestLayers.Player));
        Assert.True(layers.Meets(TestLayers.Player, TestLayers.Track));
        // A layer first named by an object meets every ordinary layer, and no trigger-only one.
        Assert.True(layers.Meets("Pieces", TestLayers.Player));
        Assert.False(layers.Meets("Pieces", TestLayers.Node));
    }

    /// <summary>
    /// N is trigger-only before the first operation, so with no operation at all the ten pairs
    /// among Default, P, Q and T would meet, and none with N. "apart P Q" drops one and leaves
    /// nine; "apart T T, meet N T" drops T-T and adds N-T, which makes ten again. Pairs stand in
    /// ordinal order with the smaller name first, because the test compares the whole string.
    /// </summary>
    public static TheoryData<string, string> Rules => new()
    {
        // operations in order, then every pair of Default, P, Q, T and the trigger-only N that meets
        { "apart P Q", "Default-Default Default-P Default-Q Default-T P-P P-T Q-Q Q-T T-T" },
        { "apart Q P", "Default-Default Default-P Default-Q Default-T P-P P-T Q-Q Q-T T-T" },
        { "apart P Q, meet Q P", "Default-Default Default-P Default-Q Default-T P-P P-Q P-T Q-Q Q-T T-T" },
        { "apart T T, meet N T", "Default-Default Default-P Default-Q Default-T N-T P-P P-Q P-T Q-Q Q-T" },
        // Making a layer trigger-only forgets what it met; turning it back makes it meet every ordinary layer again.
        { "apart T P, trigger T", "Default-Default Default-P Default-Q P-P P-Q Q-Q" },
        { "apart T P, trigger T, meet T Q", "Default-Default Default-P Default-Q P-P P-Q Q-Q Q-T" },
        { "apart T P, meet N T, trigger T, ordinary T", "Default-Default Default-P Default-Q Default-T P-P P-Q P-T Q-Q Q-T T-T" },
        { "meet N P, trigger N, ordinary N", "Default-Default Default-N Default-P Default-Q Default-T N-N N-P N-Q N-T P-P P-Q P-T Q-Q Q-T T-T" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Layers_meet_as_the_rules_set_in_order_say_in_both_directions(string operations, string meeting)
    {
        var layers = new CollisionLayers();
        string[] names = [CollisionLayers.Default, "N", "P", "Q", "T"];
        foreach (var name in names)
        {
            layers.IndexOf(name);
        }
        layers.SetTriggerOnly("N");
        foreach (var op in operations.Split(", "))
        {
            var w = op.Split(' ');
            switch (w[0])
            {
                case "apart":
                    layers.SetMeets(w[1], w[2], false);
                    break;
                case "meet":
                    layers.SetMeets(w[1], w[2], true);
                    break;
                case "trigger":
                    layers.SetTriggerOnly(w[1]);
                    break;
                // "ordinary" lands here, and so would a misspelt word, so a new kind of operation
                // needs its own case above.
                default:
                    layers.SetTriggerOnly(w[1], false);
                    break;
            }
        }
        var seen = new List<string>();
        foreach (var a in names.Order(StringComparer.Ordinal))
        {
            // Keeps one of the two orders of each pair, and the pair of a layer with itself: 15
            // pairs for five names, in the order the expected strings use.
            foreach (var b in names.Order(StringComparer.Ordinal).Where(b => string.CompareOrdinal(a, b) <= 0))
            {
                // Asked both ways even for pairs that do not meet, so a rule given as "apart Q P"
                // must also part P from Q.
                Assert.Equal(layers.Meets(a, b), layers.Meets(b, a));
                if (layers.Meets(a, b))
                {
                    seen.Add($"{a}-{b}");
                }
            }
        }
        Assert.Equal(meeting, string.Join(' ', seen));
    }

    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "Default", "Default", true },
        { "Player", "Track", true },
        { "Ghost", "Default", false },
        { "Ghost", "Ghost", true },
    };

    /// <summary>
    /// The centres start 4 apart and the balls touch at 1, so at a closing speed of 10 they meet
    /// after 0.3 s, or 15 steps of 0.02 s. Sixty steps leave ample time: a ball that passes through
    /// ends near x = 4, while one that was stopped is still left of zero. Ghost is only set apart
    /// from Default, so two ghosts collide.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Balls_on_layers_that_do_not_meet_pass_through_each_other(string a, string b, bool meet)
    {
        var s = new Scene(p => p.Layers.SetMeets("Ghost", TestLayers.Default, false));
        var left = s.Ball("Left", new Vector3(-2, 0, 0), 0.5f, r => r.UseGravity = false);
        var right = s.Ball("Right", new Vector3(2, 0, 0), 0.5f, r => r.UseGravity = false);
        left.Layer = a;
        right.Layer = b;
        left.GetComponent<RigidBody>()!.Velocity = new Vector3(5, 0, 0);
        right.GetComponent<RigidBody>()!.Velocity = new Vector3(-5, 0, 0);
        var log = left.AddComponent<ContactLog>();
        s.Steps(60);

        Assert.Equal(meet, left.Transform.Position.X < 0);
        Assert.Equal(meet ? ["hit:Right"] : [], log.Lines);
    }

    /// <summary>
    /// The saw's near face is at z = 1.5 and the cube reaches 0.5 ahead of its centre, so they
    /// touch from about z = 1 to z = 3, and twenty moves of 0.25 carry the cube on to 5. Its
    /// underside lies level with the floor's top at y = -0.5, so a cube still treated as solid
    /// could add a floor line to the log.
    /// </summary>
    [Fact]
    public void An_object_moved_onto_the_node_layer_leaves_the_solver()
    {
        var s = new Scene();
        var hazard = s.Box("Saw", new Vector3(0, 0, 2), new Vector3(1), trigger: true, layer: TestLayers.Hazard).AddComponent<ContactLog>();
        s.Box("Floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        var cube = s.Box("Cube", new Vector3(0, 0, 0), new Vector3(1), trigger: false);
        var log = cube.AddComponent<ContactLog>();
        cube.Layer = TestLayers.Node;
        s.Steps(1);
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
        // Dropped inside the node's half width of 2 but clear of the saw, which reaches only 0.5,
        // so the hazard's log stays about the node alone. The node's top is at 0.25, which puts
        // the centre of a resting ball at 0.75.
        var ball = s.Ball("Ball", new Vector3(1.5f, 3, 1.5f), 0.5f);
        s.Steps(120);

        // The two boxes still overlap, so it is the layer change that ends the contact, and it
        // must not begin again.
        Assert.Equal(["begin:Node", "end:Node"], hazard.Lines);
        // Resting on the former node's top face.
        Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);
    }
}
