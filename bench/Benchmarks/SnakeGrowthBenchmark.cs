using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;
using SnakeFlip.Game;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// Growing and shrinking a huge snake in the real game, one call as a gate or a wall makes it: an "x2" gate doubling a
/// snake of 1,000, 10,000, 25,000 and 50,000 nodes (every new node instantiated from the node template; at 50,000 also with
/// the frame after it), a "÷2" gate
/// halving one of 10,000 and 50,000 (and the frame that then destroys the back half of 50,000 at once), a bend wall
/// spending 100 front rows of 3, and a hazard taking 300 single nodes from the front. Each invocation gets a freshly
/// booted game with the snake already grown and three seconds played since, as in a run: the heap holds what the play
/// left and the growth tweens are live (most still wait out their delays), so the figures are one call each as the
/// game pays it.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SnakeGrowthBenchmark
{
    private HeadlessHost _host = null!;
    private CharMovement _snake = null!;
    private List<SceneObject> _front = [];

    [IterationSetup(Targets = [nameof(Double_1k)])]
    public void Grow1k() => Grow(1_000);

    [IterationSetup(Targets = [nameof(Double_10k), nameof(Halve_10k), nameof(KillFrontLine_100Rows_10k), nameof(KillNode_300_10k)])]
    public void Grow10k() => Grow(10_000);

    [IterationSetup(Targets = [nameof(Double_25k)])]
    public void Grow25k() => Grow(25_000);

    [IterationSetup(Targets = [nameof(Double_50k), nameof(Double_50k_AndItsFrame), nameof(Halve_50k), nameof(DestroyBackHalf_50k), nameof(KillFrontLine_100Rows_50k), nameof(KillNode_300_50k)])]
    public void Grow50k() => Grow(50_000);

    [Benchmark]
    public void Double_1k() => _snake.ExtendSnake(1_000);

    [Benchmark]
    public void Double_10k() => _snake.ExtendSnake(10_000);

    [Benchmark]
    public void Double_25k() => _snake.ExtendSnake(25_000);

    [Benchmark]
    public void Double_50k() => _snake.ExtendSnake(50_000);

    /// <summary>The whole frame of an "x2" gate at 50,000: the growth, then the frame that rebuilds the chain and first plays the new tweens.</summary>
    [Benchmark]
    public void Double_50k_AndItsFrame()
    {
        _snake.ExtendSnake(50_000);
        _host.Step();
    }

    [Benchmark]
    public void Halve_10k() => _snake.ShortenSnake(5_000);

    [Benchmark]
    public void Halve_50k() => _snake.ShortenSnake(25_000);

    /// <summary>The frame that destroys the back half at once, as the end of a halving does.</summary>
    [Benchmark]
    public void DestroyBackHalf_50k()
    {
        var nodes = _snake.snakeNodes;
        for (var i = nodes.Count - 1; i >= nodes.Count / 2; i--)
        {
            _host.World.Destroy(nodes[i]);
        }
        _host.Step();
    }

    [Benchmark]
    public void KillFrontLine_100Rows_10k() => KillFrontLines();

    [Benchmark]
    public void KillFrontLine_100Rows_50k() => KillFrontLines();

    [Benchmark]
    public void KillNode_300_10k() => KillNodes();

    [Benchmark]
    public void KillNode_300_50k() => KillNodes();

    private void KillFrontLines()
    {
        for (var i = 0; i < 100; i++)
        {
            _snake.KillFrontLineNodes(3);
        }
    }

    private void KillNodes()
    {
        foreach (var node in _front)
        {
            _snake.KillNode(node);
        }
    }

    private void Grow(int nodes)
    {
        _host = null!;
        _snake = null!;
        GC.Collect();
        _host = BenchGame.BootToMenu();
        var world = _host.World;
        _snake = world.FindFirst<CharMovement>()!;
        _snake.ExtendSnake(nodes - _snake.snakeNodes.Count);
        _host.StepSeconds(3);
        if (_snake.snakeNodes.Count != nodes)
        {
            throw new InvalidOperationException($"{_snake.snakeNodes.Count} nodes, not {nodes}");
        }
        _front = _snake.snakeNodes.Take(300).ToList();
    }
}
