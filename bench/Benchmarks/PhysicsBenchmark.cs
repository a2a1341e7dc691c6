using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Game;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// One fixed physics step of a level (a running player body with trigger children, a segmented track,
/// coins, gates and hazards) with N snake nodes moved by their transforms every step and tested against the
/// hazards. Nodes = 0 is the level's own step; the rest is what the nodes add. <see cref="MoveNodesOnly"/> is the
/// part of that the transforms cost (the game pays it when it moves its nodes, physics or not). <see cref="Literal"/>
/// runs the step with the probe pass as first written (kept by the tests as the reference), for a ratio in one run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const float Dt = 0.02f;
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private SceneObject _player = null!;
    private RigidBody _body = null!;
    private Transform[] _nodes = [];
    private int _step;

    [Params(0, 1_000, 10_000, 50_000, 100_000)]
    public int Nodes { get; set; }

    [Params(false, true)]
    public bool Literal { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _physics = PhysicsWorld.Of(_world);
        if (Literal)
        {
            _physics.UseProbePass(new Engine.Physics.Tests.LiteralOverlapPass(_physics));
        }
        GameLayers.Apply(_physics.Layers);
        var level = _world.CreateObject("Level");
        // Track pieces, floor and ceiling, along z from −6000 to 1000.
        for (var z = -6000f; z < 1000f; z += 50f)
        {
            Box(level, "Floor", new Vector3(0, -0.5f, z + 25), new Vector3(6, 1, 50), false, GameLayers.Track);
            Box(level, "Ceiling", new Vector3(0, 12.5f, z + 25), new Vector3(6, 1, 50), false, GameLayers.Track);
        }
        // Every 10 units a hazard; every 5 a coin; every 40 a gate.
        for (var z = -6000f; z < 1000f; z += 10f)
        {
            var hazard = Box(level, "Saw", new Vector3(0, 1.2f, z), new Vector3(2, 1.5f, 0.3f), true, GameLayers.Hazard);
            hazard.AddComponent<Counter>();
            Box(level, "Coin", new Vector3(0, 0.7f, z + 5), new Vector3(0.6f), true, GameLayers.Default);
            if ((int)z % 40 == 0)
            {
                Box(level, "Gate", new Vector3(0, 5, z + 2), new Vector3(6, 10, 0.2f), true, GameLayers.Default);
            }
        }
        _player = _world.CreateObject("Player");
        _player.Layer = GameLayers.Player;
        _player.Transform.Position = new Vector3(0, 0.5f, 0);
        _body = _player.AddComponent<RigidBody>();
        _body.UseGravity = false;
        _body.Friction = 0;
        _body.Locks = AxisLocks.RotationAndPositionX;
        _player.AddComponent<SphereCollider>().Radius = 0.5f;
        foreach (var (name, y) in new[] { ("Top", 2f), ("TopTrigger", 2.5f), ("Bottom", -0.2f), ("BottomTrigger", -0.3f) })
        {
            Box(_player, name, new Vector3(0, 0.5f + y, 0), new Vector3(0.4f), name.EndsWith("Trigger", StringComparison.Ordinal), GameLayers.Player);
        }
        _player.AddComponent<Counter>();
        _nodes = new Transform[Nodes];
        for (var i = 0; i < Nodes; i++)
        {
            var row = i / 3;
            var node = Box(level, $"{row},{i % 3}", new Vector3(0, 0.5f + (i % 3 * 0.9f), -1 - (row * 0.3f)), new Vector3(0.8f), false, GameLayers.Node);
            _nodes[i] = node.Transform;
        }
        _world.Tick(1.0 / 60);
        for (var i = 0; i < 50; i++)
        {
            StepLevel();
        }
    }

    [Benchmark]
    public void StepLevel()
    {
        _step++;
        // The player runs along the floor; every 2000 steps it jumps back to the start.
        var v = _body.Velocity;
        _body.Velocity = new Vector3(v.X, v.Y, 12.5f);
        _body.AddVelocityChange(new Vector3(0, -1.2f, 0));
        if (_step % 2000 == 0)
        {
            _player.Transform.Position = new Vector3(0, 0.5f, 0);
        }
        // The nodes swing 10 units forward and back, crossing a hazard each way.
        var dz = new Vector3(0, 0, _step % 400 < 200 ? 0.05f : -0.05f);
        foreach (var t in _nodes)
        {
            t.Position += dz;
        }
        _physics.Step(Dt);
    }

    [Benchmark]
    public void MoveNodesOnly()
    {
        _step++;
        var dz = new Vector3(0, 0, _step % 400 < 200 ? 0.05f : -0.05f);
        foreach (var t in _nodes)
        {
            t.Position += dz;
        }
        // What the pass reads: the nodes' world matrices, brought up to date.
        foreach (var t in _nodes)
        {
            _ = t.LocalToWorld;
        }
    }

    private SceneObject Box(SceneObject parent, string name, Vector3 at, Vector3 size, bool trigger, string layer)
    {
        var o = _world.CreateObject(name, parent.Transform);
        o.Layer = layer;
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>Hears contacts, as the game's hazards and player do.</summary>
    private sealed class Counter : Component
    {
        public int Begins { get; private set; }

        protected override void OnTriggerBegin(SceneObject other) => Begins++;

        protected override void OnTriggerEnd(SceneObject other) => Begins--;
    }
}
