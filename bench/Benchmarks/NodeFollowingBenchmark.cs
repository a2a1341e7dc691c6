using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;
using SnakeFlip.Game;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// One frame of node following: the snake's chain (linear, links kept between frames) at 1,000, 10,000 and 50,000
/// nodes against the literal backward scan (quadratic: every node scans the entries before it for its leader) at
/// 1,000 and 10,000. The snakes are as a run leaves them: rows of 3, then of 4 after a gate, one row taken by a bend
/// wall, a tail being shortened (passive entries in the list), and shrunk nodes left in the level. On such lists a
/// node's leader is a few entries back, so the literal scan is only a constant factor slower; the reversed snake (rows
/// falling along the list, so no node has a leader and every scan runs to the start) shows its quadratic side. In a
/// game the nodes' objects lie far apart in memory (each with its components and physics shape around it): the
/// scattered snake keeps a kilobyte of other objects between nodes, so memory fetches weigh as they do there. Every
/// node wears a cube renderer, as the game's do, so each move also keeps its box in the render registry up to date.
/// </summary>
[MemoryDiagnoser]
public class NodeFollowingBenchmark
{
    private const float SlotUnit = 0.8f;
    private const float ZOffset = 0.2f;
    private const float Closing = 1 / 6f;

    private readonly Dictionary<int, Snake> _snakes = [];

    [GlobalSetup]
    public void Setup()
    {
        foreach (var n in new[] { 1_000, 10_000, 50_000 })
        {
            _snakes[n] = new Snake(n, reversed: false);
        }
        _reversed = new Snake(10_000, reversed: true);
        _scattered = new Snake(100_000, reversed: false, scattered: true);
    }

    private Snake _reversed = null!;
    private Snake _scattered = null!;

    [Benchmark]
    public void Chain_1k() => _snakes[1_000].Chain();

    [Benchmark]
    public void Chain_10k() => _snakes[10_000].Chain();

    [Benchmark]
    public void Chain_50k() => _snakes[50_000].Chain();

    [Benchmark]
    public void Chain_100k_Scattered() => _scattered.Chain();

    [Benchmark]
    public void LiteralScan_1k() => _snakes[1_000].Literal();

    [Benchmark]
    public void LiteralScan_10k() => _snakes[10_000].Literal();

    [Benchmark]
    public void Chain_10k_Reversed() => _reversed.Chain();

    [Benchmark]
    public void LiteralScan_10k_Reversed() => _reversed.Literal();

    private sealed class Snake
    {
        private readonly World _world = new(new WorldOptions { Seed = 1 });
        private readonly List<SceneObject> _nodes = [];
        private readonly SnakeChain _chain = new();
        private readonly Transform _head;
        private readonly List<byte[]> _between = [];
        private int _frame;

        public Snake(int count, bool reversed, bool scattered = false)
        {
            var level = _world.CreateObject("Level");
            var player = _world.CreateObject("Player");
            _head = player.Transform;
            _head.Position = new Vector3(0, 8, 0);
            // Most of the snake in rows of 3; the last fifth grown after a gate made it 4 high, its rows counted
            // from the active nodes at the new height, as growing does: the list is no longer sorted by row.
            var threes = count * 4 / 5;
            for (var k = 0; k < count; k++)
            {
                var height = k < threes ? 3 : 4;
                var row = k / height;
                var slot = k % height;
                var o = _world.CreateObject(string.Create(CultureInfo.InvariantCulture, $"{row},{slot}"), level.Transform);
                o.Tag = GameTags.ActiveNode;
                o.Transform.Position = new Vector3(0, 8 + SnakeChain.SlotOffset(slot, SlotUnit), -row * 0.8f);
                Drawn(o);
                _nodes.Add(o);
                if (scattered)
                {
                    _between.Add(new byte[1024]);
                }
            }
            // A bend wall took the front row; a gate is shortening the tail.
            _nodes.RemoveRange(0, 3);
            for (var i = _nodes.Count - (count / 20); i < _nodes.Count; i++)
            {
                _nodes[i].Tag = GameTags.PassiveNode;
            }
            // Shrunk nodes of earlier gates stay in the level, out of the list.
            for (var i = 0; i < count / 4; i++)
            {
                var o = _world.CreateObject("1,0", level.Transform);
                o.Tag = GameTags.PassiveNode;
                o.Transform.LocalScale = Vector3.Zero;
                Drawn(o);
            }
            if (reversed)
            {
                _nodes.Reverse();
            }
            _chain.Follow(_nodes, _head.Position, SlotUnit, ZOffset, Closing);
            // One draw preparation works every box out, so from here on a move shifts its box as in a drawn game.
            var eye = _world.CreateObject("Camera");
            eye.Tag = "MainCamera";
            var camera = eye.AddComponent<Camera>();
            new DrawList().Build(_world, camera);
        }

        private static void Drawn(SceneObject o)
        {
            o.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
            o.AddComponent<MeshRenderer>();
        }

        public void Chain()
        {
            Advance();
            _chain.Follow(_nodes, _head.Position, SlotUnit, ZOffset, Closing);
        }

        // The rule as written, reading row and slot from the names and the tags afresh for every comparison.
        public void Literal()
        {
            Advance();
            var head = _head.Position;
            for (var i = _nodes.Count - 1; i >= 0; i--)
            {
                var node = _nodes[i];
                var (r, s) = RowAndSlot(node.Name);
                var passive = node.Tag == GameTags.PassiveNode;
                SceneObject? leader = null;
                for (var j = i - 1; j >= 0; j--)
                {
                    var (rj, sj) = RowAndSlot(_nodes[j].Name);
                    if (sj == s && rj < r && (_nodes[j].Tag == GameTags.ActiveNode || passive))
                    {
                        leader = _nodes[j];
                        break;
                    }
                }
                if (leader is not null)
                {
                    var ahead = leader.Transform.Position;
                    node.Transform.Position = new Vector3(ahead.X, ahead.Y, ahead.Z - ZOffset);
                }
                else
                {
                    var home = new Vector3(head.X, head.Y + SnakeChain.SlotOffset(s, SlotUnit), head.Z);
                    node.Transform.Position = Vector3.Lerp(node.Transform.Position, home, Closing);
                }
            }
        }

        private static (int Row, int Slot) RowAndSlot(string name)
        {
            var parts = name.Split(',');
            return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }

        // The head runs on, so every frame moves every node.
        private void Advance() => _head.Position = new Vector3(0, 8, ++_frame % 1000 * 0.2f);
    }
}
