using System.Numerics;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game.Tests;

/// <summary>Hazards: trigger contacts from the real physics take the active nodes that run through them.</summary>
public class NodeKillerTests
{
    [Fact]
    public void A_hazard_takes_the_nodes_of_the_slots_it_crosses_and_leaves_the_player_and_the_others()
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.StepSeconds(1.3);
        var snake = run.Session.movement!;
        var player = run.Session.player!.Transform;
        // A blade at the height of slot 1 only (0.8 above the head), a little ahead of the player, off the level.
        var blade = run.World.CreateObject("Blade");
        blade.Layer = GameLayers.Hazard;
        blade.Transform.Position = new Vector3(0, player.Position.Y + 0.8f, player.Position.Z + 4);
        var box = blade.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 0.3f, 0.3f);
        var killer = blade.AddComponent<NodeKiller>();
        var slotOne = snake.snakeNodes.Where(static n => n.Name.EndsWith(",1", StringComparison.Ordinal)).ToList();
        var pops = run.Played.Count(static c => c == "Pop");

        var others = snake.snakeNodes.Except(slotOne).ToList();

        run.Host.StepSeconds(2);
        Assert.Same(snake, killer.charMovement);
        // Slot-1 nodes ran through it (each one taken closes the gap, so some behind leap past it between steps); the
        // rest passed above and below, and the player's colliders do not meet it.
        var taken = slotOne.Count(static n => n.IsDestroyed);
        Assert.InRange(taken, 10, 33);
        Assert.All(others, static n => Assert.False(n.IsDestroyed));
        Assert.Equal(99 - taken, snake.snakeNodes.Count);
        Assert.Equal(SceneState.InGame, run.Session.state);
        Assert.Equal(pops + taken, run.Played.Count(static c => c == "Pop"));
    }
}
