using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// One headless frame with N objects growing in one after another, 0.01 s apart, as a big snake's nodes do: nearly
/// all of the tweens wait for their delay and one or two end every frame. Each one that ends makes its successor,
/// so the count holds and the frame stays the same however long the benchmark runs.
/// </summary>
[MemoryDiagnoser]
public class TweenEndingsBenchmark
{
    private World _world = null!;

    [Params(10_000, 100_000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        var root = _world.CreateObject("Level");
        for (var i = 0; i < Nodes; i++)
        {
            var node = _world.CreateObject($"{i / 3},{i % 3}", root.Transform).Transform;
            node.LocalPosition = new Vector3(i % 3, 0, -i / 3 * 0.8f);
            node.LocalScale = Vector3.Zero;
            Grow(node, i * 0.01f);
        }
        _world.Tick(1.0 / 60);
    }

    [Benchmark]
    public void Frame() => _world.Tick(1.0 / 60);

    private void Grow(Transform node, float delay) =>
        node.TweenScale(Vector3.One, 0.2f).SetDelay(delay).OnDone(() =>
        {
            node.LocalScale = Vector3.Zero;
            Grow(node, Nodes * 0.01f);
        });
}
