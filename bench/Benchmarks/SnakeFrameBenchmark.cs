using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Engine.Tweening;
using SnakeFlip.Game;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// One headless frame of a run of the real game with a snake of N nodes: the fixed step (drive, gravity, physics,
/// contacts), node following, routines, tweens, the after-frame pass, and the draw preparation a window would do.
/// A quarter as many shrunk nodes as the snake holds stay in the level, as after a "÷" gate. The level's gates and
/// finish line are taken out, so the snake keeps its size and the run goes on; blades that only count their contacts
/// stand every 10 units in the nodes' way instead. <see cref="Follow"/> is the game's node following alone, every
/// node's renderer box kept up to date as it moves; <see cref="FollowAndStep"/> adds one physics step of the level (the
/// step's share is the difference). Back to back, a frame finds the snake in the caches, as a window's frame never does
/// (it draws in between): the "AfterSweep" ones run after a <see cref="CacheSweep"/>, whose own cost is
/// <see cref="SweepAlone"/>; their difference is the game's figure ("-- window NODES" checks it against the window's).
/// </summary>
[MemoryDiagnoser]
public class SnakeFrameBenchmark
{
    private HeadlessHost _host = null!;
    private DrawList _list = null!;
    private Camera _camera = null!;
    private Transform _player = null!;

    private CharMovement _snake = null!;
    private PhysicsWorld _physics = null!;

    internal CharMovement Snake => _snake;

    internal PhysicsWorld Physics => _physics;

    internal HeadlessHost Host => _host;

    [Params(10_000, 50_000, 100_000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchGame.BootToMenu();
        var world = _host.World;
        foreach (var gate in world.FindAll<Multiplier>())
        {
            world.Destroy(gate.SceneObject);
        }
        world.Destroy(world.FindWithTag("FinishLine"));
        var level = RootManager.gameplayManager.world!.Transform;
        for (var z = 0f; z < 160f; z += 10f)
        {
            var blade = world.CreateObject("Blade", level);
            blade.Layer = GameLayers.Hazard;
            blade.Transform.Position = new Vector3(0, 9, z);
            var box = blade.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 1.2f, 1.2f);
            blade.AddComponent<ContactCounter>();
        }
        _host.Step();
        var snake = world.FindFirst<CharMovement>()!;
        // The shrunk ones first: grown, then shortened and cleaned up, they stay in the level at scale 0.
        snake.ExtendSnake((Nodes / 4) - 99);
        snake.ShortenSnake(Nodes / 4);
        snake.ExtendSnake(Nodes);
        foreach (var node in snake.snakeNodes)
        {
            world.Tweens().Complete(node.Transform);
        }
        _host.StepSeconds(1.2 + (Nodes / 4 * 0.01));
        if (snake.snakeNodes.Count != Nodes)
        {
            throw new InvalidOperationException($"{snake.snakeNodes.Count} nodes, not {Nodes}");
        }
        _host.Tap();
        _player = snake.Transform;
        _snake = snake;
        _physics = PhysicsWorld.Of(world);
        _camera = Camera.Main(world)!;
        _list = new DrawList { ColumnMajor = true };
        for (var i = 0; i < 1500; i++)
        {
            Frame();
        }
        // A lap and more: still running, still the same snake.
        if (RootManager.gameplayManager.state != SceneState.InGame || snake.snakeNodes.Count != Nodes)
        {
            throw new InvalidOperationException($"{RootManager.gameplayManager.state} with {snake.snakeNodes.Count} nodes after a lap");
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Before the ceiling's gap (the snake runs along the ceiling), the head jumps back to the start: the run never ends.
        if (_player.Position.Z > 150)
        {
            _player.Position = new Vector3(0, _player.Position.Y, 0);
        }
        _host.Step();
        _list.Build(_host.World, _camera);
    }

    /// <summary>The draw preparation alone (culling, batching and the render registry's refresh), as a window does it after a frame.</summary>
    internal void Prepare() => _list.Build(_host.World, _camera);

    /// <summary>The frame's simulation without its draw preparation (<see cref="Prepare"/>).</summary>
    internal void Simulate()
    {
        if (_player.Position.Z > 150)
        {
            _player.Position = new Vector3(0, _player.Position.Y, 0);
        }
        _host.Step();
    }

    [Benchmark]
    public void Follow() => _snake.MoveNodes();

    [Benchmark]
    public void SweepAlone() => CacheSweep.Run();

    [Benchmark]
    public void FrameAfterSweep()
    {
        CacheSweep.Run();
        Frame();
    }

    [Benchmark]
    public void FollowAfterSweep()
    {
        CacheSweep.Run();
        _snake.MoveNodes();
    }

    [Benchmark]
    public void FollowAndStep()
    {
        if (_player.Position.Z > 150)
        {
            _player.Position = new Vector3(0, _player.Position.Y, 0);
        }
        _snake.MoveNodes();
        _physics.Step(0.02f);
    }

    /// <summary>Hears the nodes' contacts, as a hazard does, without taking them.</summary>
    private sealed class ContactCounter : Component
    {
        public int Open { get; private set; }

        protected override void OnTriggerBegin(SceneObject other) => Open++;

        protected override void OnTriggerEnd(SceneObject other) => Open--;
    }
}
