using BenchmarkDotNet.Attributes;
using SnakeFlip.MeshX;
using PolyMesh = SnakeFlip.MeshX.MeshX;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// Catmull–Clark steps on a closed torus of 256 × 256 quads (adjacency included), and the adjacency tables alone,
/// built in linear time against the literal construction at sizes where that one still finishes.
/// </summary>
[MemoryDiagnoser]
public class MeshXBenchmark
{
    private readonly Dictionary<int, PolyMesh> _tori = [];
    private PolyMesh _fresh = null!;

    [GlobalSetup]
    public void Setup()
    {
        foreach (var size in new[] { 32, 64, 256 })
        {
            _tori[size] = MeshShapes.Torus(size, size);
        }
    }

    // Subdividing builds the input's tables, so every run starts from a torus without them.
    [IterationSetup(Target = nameof(Subdivide))]
    public void FreshTorus() => _fresh = MeshShapes.Torus(256, 256);

    [Benchmark]
    [Arguments(1)]
    [Arguments(2)]
    public PolyMesh Subdivide(int steps) => CatmullClark.Subdivide(_fresh, steps, default);

    [Benchmark]
    [Arguments(32)]
    [Arguments(64)]
    [Arguments(256)]
    public PolyMesh InitHelpers(int size)
    {
        var mesh = _tori[size];
        mesh.InitHelpers();
        return mesh;
    }

    [Benchmark]
    [Arguments(32)]
    [Arguments(64)]
    public PolyMesh InitHelpersLiteral(int size)
    {
        var mesh = _tori[size];
        mesh.InitHelpersLiteral();
        return mesh;
    }
}
