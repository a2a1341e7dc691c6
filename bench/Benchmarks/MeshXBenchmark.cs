using BenchmarkDotNet.Attributes;
using SnakeFlip.Benchmarks.MeshXBaseline;
using SnakeFlip.MeshX;
using PolyMesh = SnakeFlip.MeshX.MeshX;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// Catmull–Clark steps, the input's adjacency included, against the step as it stood before the column rewrite:
/// on one core and on all of them. Run with --job short and read the ratios within one run.
/// </summary>
[MemoryDiagnoser]
public class MeshXBenchmark
{
    private PolyMesh _fresh = null!;

    [ParamsSource(nameof(Shapes))]
    public string Shape { get; set; } = "";

    [Params(1, 2, 3)]
    public int Steps { get; set; }

    public static IEnumerable<string> Shapes => MeshXShapes.Names;

    // Subdividing builds the input's tables, so every run starts from a mesh without them.
    [IterationSetup]
    public void FreshMesh() => _fresh = MeshXShapes.Make(Shape);

    [Benchmark(Baseline = true)]
    public PolyMesh Baseline() => BaselineSubdivision.Subdivide(_fresh, Steps, default);

    [Benchmark]
    public PolyMesh OneCore() => CatmullClark.Subdivide(_fresh, Steps, new CatmullClark.Options { maxThreads = 1 });

    [Benchmark]
    public PolyMesh AllCores() => CatmullClark.Subdivide(_fresh, Steps, default);
}
