using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Tools.SnakeMeshGen;

namespace SnakeFlip.Game.Tests;

/// <summary>How the snake is built and grown: names, tags, parents, spawn points, grow tweens and the stack markers.</summary>
public class SnakeBodyTests
{
    private const float U = 0.8f;

    [Fact]
    public void The_first_run_builds_99_nodes_in_rows_of_3_under_the_level_growing_one_after_another()
    {
        var run = new GameRun();
        run.Host.Step();
        var snake = run.Session.movement!;
        var nodes = snake.snakeNodes;
        Assert.Equal(3, snake.snakeHeight);
        Assert.Equal(99, nodes.Count);
        for (var k = 0; k < 99; k++)
        {
            var n = nodes[k];
            Assert.Equal($"{k / 3},{k % 3}", n.Name);
            Assert.Equal("ActiveNode", n.Tag);
            Assert.Same(run.Session.world!.Transform, n.Transform.Parent);
        }
        // Each node grows over 0.2 s, 0.01 s after the one before: the last one starts at 0.98 s.
        run.Host.StepSeconds(0.6);
        Assert.Equal(Vector3.One, nodes[0].Transform.LocalScale);
        Assert.Equal(Vector3.Zero, nodes[98].Transform.LocalScale);
        Assert.InRange(snake.animatedNodeCount, 30, 50);
        run.Host.StepSeconds(0.7);
        Assert.Equal(Vector3.One, nodes[98].Transform.LocalScale);
        Assert.Equal(99, snake.animatedNodeCount);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, U)]
    [InlineData(2, -U)]
    [InlineData(3, 2 * U)]
    [InlineData(4, -2 * U)]
    [InlineData(5, 3 * U)]
    public void Slots_fill_the_centre_first_then_alternate_above_and_below(int slot, float offset) =>
        Assert.Equal(offset, SnakeChain.SlotOffset(slot, U), 5);

    [Fact]
    public void Extending_continues_rows_and_slots_from_the_active_count_and_ignores_counts_below_one()
    {
        var run = new GameRun();
        run.Host.Step();
        var snake = run.Session.movement!;
        snake.ExtendSnake(0);
        snake.ExtendSnake(-3);
        Assert.Equal(99, snake.snakeNodes.Count);
        var p = run.Session.player!.Transform.Position;
        snake.ExtendSnake(5);
        var added = snake.snakeNodes.Skip(99).ToList();
        Assert.Equal(["33,0", "33,1", "33,2", "34,0", "34,1"], added.Select(static n => n.Name));
        // Made at once, 0.8 per row behind the head (node size less the z offset), slot 1 above and slot 2 below, at scale 0.
        Assert.Equal(new Vector3(p.X, p.Y, p.Z - (33 * 0.8f)), added[0].Transform.Position, new VectorNear(1e-4f));
        Assert.Equal(new Vector3(p.X, p.Y + U, p.Z - (33 * 0.8f)), added[1].Transform.Position, new VectorNear(1e-4f));
        Assert.Equal(new Vector3(p.X, p.Y - U, p.Z - (33 * 0.8f)), added[2].Transform.Position, new VectorNear(1e-4f));
        Assert.Equal(new Vector3(p.X, p.Y + U, p.Z - (34 * 0.8f)), added[4].Transform.Position, new VectorNear(1e-4f));
        Assert.All(added, static n => Assert.Equal(Vector3.Zero, n.Transform.LocalScale));

        // A height below 1 (gates never set one) grows single rows rather than failing.
        snake.SetSnakeHeight(0);
        snake.ExtendSnake(2);
        Assert.Equal(["104,0", "105,0"], snake.snakeNodes.Skip(104).Select(static n => n.Name));
    }

    [Theory]
    [InlineData(1, 0f, -1f)]
    [InlineData(2, U, -1f)]
    [InlineData(3, U, -(1 + U))]
    [InlineData(4, 2 * U, -(1 + U))]
    [InlineData(5, 2 * U, -(1 + (2 * U)))]
    [InlineData(6, 3 * U, -(1 + (2 * U)))]
    public void The_markers_sit_at_the_highest_slot_and_a_node_below_the_lowest(int height, float top, float bottom)
    {
        var run = new GameRun();
        run.Host.Step();
        var snake = run.Session.movement!;
        snake.SetSnakeHeight(height);
        var player = run.Session.player!.Transform;
        var y = player.Position.Y;
        Assert.Equal(height, snake.snakeHeight);
        Assert.Equal(y + top, player.Find("Top")!.Position.Y, 4);
        Assert.Equal(y + top, player.Find("TopTrigger")!.Position.Y, 4);
        Assert.Equal(y + bottom, player.Find("Bottom")!.Position.Y, 4);
        Assert.Equal(y + bottom, player.Find("BottomTrigger")!.Position.Y, 4);
    }

    [Fact]
    public void After_a_height_change_from_3_to_4_the_first_node_of_slot_3_heads_for_the_head_and_the_later_ones_trail_it()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var snake = run.Session.movement!;
        snake.SetSnakeHeight(4);
        snake.ExtendSnake(8);
        // 99 active at height 4: the new ones are 24,3, 25,0 ... 26,2; the first of slot 3 has no slot-3 node ahead.
        var added = snake.snakeNodes.Skip(99).ToList();
        Assert.Equal(["24,3", "25,0", "25,1", "25,2", "25,3", "26,0", "26,1", "26,2"], added.Select(static n => n.Name));
        var head = run.Session.player!.Transform;
        var first = added[0].Transform;
        for (var i = 0; i < 120; i++)
        {
            run.Host.Step();
        }
        Assert.Equal(head.Position + new Vector3(0, 2 * U, 0), first.Position, new VectorNear(1e-3f));
        // 25,3 follows 24,3 one node offset back.
        Assert.Equal(-1, snake.Chain.LeaderOf(99));
        Assert.Equal(99, snake.Chain.LeaderOf(103));
        Assert.Equal(first.Position.Z - 0.2f, added[4].Transform.Position.Z, 3);
    }

    [Fact]
    public void The_node_template_is_a_rounded_cube_of_unit_height_so_node_size_is_1_tapering_to_its_front_and_top()
    {
        var run = new GameRun();
        run.Host.Step();
        Assert.Equal(1f, run.Session.movement!.nodeSize, 5);
        var shipped = run.Session.prefabs["SnakeNode"].FindAsset<Mesh>()!;
        Assert.Equal(1f, shipped.Bounds.Size.Y, 6);
        Assert.Equal(Vector3.Zero, shipped.Bounds.Center, new VectorNear(1e-3f));
        Assert.InRange(shipped.Bounds.Size.X, 0.98f, 1f);
        Assert.Equal(1f, shipped.Bounds.Size.Z, 6);
        // Rounded: a corner of the box is cut off.
        Assert.True(shipped.Positions.Max(static p => p.Length()) < new Vector3(0.5f).Length() - 0.02f);
        // Overlapping nodes never share a plane: a node is wider at its back than at its front, and at its bottom than
        // at its top, and taller at its back than at its front.
        static float Widest(Mesh m, Func<Vector3, bool> where) => m.Positions.Where(where).Max(static p => MathF.Abs(p.X));
        static float Tallest(Mesh m, Func<Vector3, bool> where) => m.Positions.Where(where).Max(static p => p.Y);
        Assert.True(Widest(shipped, static p => p.Z < -0.3f) > Widest(shipped, static p => p.Z > 0.3f) + 0.02f);
        Assert.True(Widest(shipped, static p => p.Y < -0.3f) > Widest(shipped, static p => p.Y > 0.3f) + 0.02f);
        Assert.True(Tallest(shipped, static p => p.Z < -0.3f) > Tallest(shipped, static p => p.Z > 0.3f) + 0.02f);
    }

    [Theory]
    [InlineData(SnakeMeshes.NodePath)]
    [InlineData(SnakeMeshes.HeadPath)]
    public void The_shipped_meshes_are_what_the_mesh_library_builds(string path)
    {
        var run = new GameRun();
        var shipped = run.World.Resources.Load<Mesh>(path);
        // tools/SnakeMeshGen writes the files; a change to the library or the shapes shows here first.
        var built = path == SnakeMeshes.NodePath ? SnakeMeshes.Node() : SnakeMeshes.Head();
        Assert.Equal(Faces(built), Faces(shipped));
    }

    // Each triangle as its three corners, started at the least one so the winding is kept; in a stable order.
    private static List<string> Faces(Mesh mesh)
    {
        var p = mesh.Positions;
        var t = mesh.Triangles;
        var faces = new List<string>();
        for (var i = 0; i < t.Length; i += 3)
        {
            var c = new[] { p[t[i]], p[t[i + 1]], p[t[i + 2]] }.Select(static v => $"{v.X:F5} {v.Y:F5} {v.Z:F5}").ToArray();
            var first = Array.IndexOf(c, c.Min(StringComparer.Ordinal));
            faces.Add(string.Join(" | ", c[first], c[(first + 1) % 3], c[(first + 2) % 3]));
        }
        faces.Sort(StringComparer.Ordinal);
        return faces;
    }
}
