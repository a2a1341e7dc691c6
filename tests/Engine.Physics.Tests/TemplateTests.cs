/*
 * Builds objects from JSON templates and checks that component values, layers and child colliders
 * arrive as written. The player flies past a coin and through a node, and the contact log on its
 * root shows which of its colliders touched something.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

public class TemplateTests
{
    /// <summary>
    /// With the root at y = 3, the sphere covers y 2.5 to 3.5, the bottom capsule 1.6 to 2.6 and
    /// the top trigger 4.9 to 5.1. The coin covers 4.5 to 5.5.
    /// </summary>
    private const string Player = """
        {
          "name": "Player", "layer": "Player",
          "components": [
            { "type": "RigidBody", "UseGravity": false, "Friction": 0, "Locks": "RotationAndPositionX", "Mass": 2 },
            { "type": "SphereCollider", "Radius": 0.5 },
            { "type": "ContactLog" }
          ],
          "children": [
            { "name": "TopTrigger", "layer": "Player", "position": [0, 2, 0],
              "components": [ { "type": "BoxCollider", "Size": [1, 0.2, 1], "IsTrigger": true } ] },
            { "name": "Bottom", "layer": "Player", "position": [0, -1, 0],
              "components": [ { "type": "CapsuleCollider", "Radius": 0.2, "Height": 1, "Center": [0, 0.1, 0] } ] }
          ]
        }
        """;

    private const string Node = """
        { "name": "Node", "layer": "Node", "components": [ { "type": "BoxCollider", "Size": [0.8, 0.8, 0.8] } ] }
        """;

    [Fact]
    public void Templates_build_a_compound_player_and_trigger_only_nodes()
    {
        // Must come before the templates are built, because they name ContactLog, a component of
        // this test assembly, by its type name.
        ComponentTypes.Register(typeof(TemplateTests).Assembly);
        var s = new Scene();
        var coin = s.Box("Coin", new Vector3(0, 5, 4), new Vector3(1), trigger: true);
        var player = s.World.Instantiate(Template.FromJson(s.World.Resources, "Player", Player), new Vector3(0, 3, 0), Quaternion.Identity);
        var node = s.World.Instantiate(Template.FromJson(s.World.Resources, "Node", Node), new Vector3(0, 3, 4), Quaternion.Identity);
        var body = player.GetComponent<RigidBody>()!;
        // The sideways speed is there to try the x lock. Forward, 0.1 a step for 80 steps carries
        // the player from z = 0 well past the coin at z = 4.
        body.Velocity = new Vector3(1, 0, 5);
        s.Steps(80);

        Assert.Equal(AxisLocks.RotationAndPositionX, body.Locks);
        // Child colliders belong to the root's body, which makes the player one compound.
        Assert.All(player.GetComponentsInChildren<Collider>(), c => Assert.Same(body, c.Body));
        Assert.Null(node.GetComponent<Collider>()!.Body);
        // Only the top trigger reaches the coin's height; the x lock holds; gravity is off.
        Assert.Equal(["begin:Coin", "end:Coin"], player.GetComponent<ContactLog>()!.Lines);
        Assert.Equal(0f, player.Transform.Position.X);
        Assert.Equal(3f, player.Transform.Position.Y, 3);
        // The node sat inside the player's path, yet the two never met.
        Assert.Equal(new Vector3(0, 3, 4), node.Transform.Position);
    }
}
