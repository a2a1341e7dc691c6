/*
 * Times one World.Tick over a Level whose children each carry a cube, a renderer and a Spin
 * component. Setup builds the scene and ticks once, so that Frame measures later ticks. The same
 * world serves call after call, so rotations carry on.
 */
using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;

namespace SnakeFlip.Benchmarks;

/// <summary>One headless frame of a scene of N objects, each drawn and each turned by a per-frame component.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private World _world = null!;

    [Params(1_000, 10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        var root = _world.CreateObject("Level");
        for (var i = 0; i < Objects; i++)
        {
            var o = _world.CreateObject($"{i / 3},{i % 3}", root.Transform);
            // Object 7 goes to (0, 1, -1.6), since -7 / 3 truncates to -2 before the scaling.
            o.Transform.LocalPosition = new System.Numerics.Vector3(0, i % 3, -i / 3 * 0.8f);
            o.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
            o.AddComponent<MeshRenderer>();
            o.AddComponent<Spin>();
        }
        _world.Tick(1.0 / 60);
    }

    [Benchmark]
    public void Frame() => _world.Tick(1.0 / 60);

    private sealed class Spin : Component
    {
        /// <summary>
        /// Turns by DeltaTime radians, so the angle follows the tick length.
        /// </summary>
        protected override void OnFrame() =>
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, World.Time.DeltaTime);
    }
}
