using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// One headless frame with N snake nodes, each pulsing its scale with a tween of its own (endless yoyo,
/// so every frame plays all of them). Nodes = 0 is the same frame without tweens, for the difference.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private World _world = null!;

    [Params(0, 10_000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        var root = _world.CreateObject("Level");
        for (var i = 0; i < 10_000; i++)
        {
            var node = _world.CreateObject($"{i / 3},{i % 3}", root.Transform).Transform;
            node.LocalPosition = new Vector3(i % 3, 0, -i / 3 * 0.8f);
            if (i < Nodes)
            {
                node.TweenScale(0.3f + (i % 7 * 0.01f), 0.2f + (i % 5 * 0.05f))
                    .SetEase(Ease.InOutSine)
                    .SetLoops(Tween.Forever, LoopKind.Yoyo);
            }
        }
        _world.Tick(1.0 / 60);
    }

    [Benchmark]
    public void Frame() => _world.Tick(1.0 / 60);
}
