using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// A frame's draw preparation on the CPU (culling by view and fog, batching by mesh and material, sorting the
/// translucent ones) for a snake of N cube nodes winding away from a camera rig behind and above its head.
/// </summary>
[MemoryDiagnoser]
public class DrawPrepBenchmark
{
    private World _world = null!;
    private Camera _camera = null!;
    private DrawList _list = null!;
    private Transform[] _nodes = [];
    private float _shift;

    [Params(1_000, 10_000, 50_000, 100_000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Screen.SetWindowSize(540, 960);
        _world.Screen.SetResolution(480, 854);
        var cam = _world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        _camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 9, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        var rs = RenderSettings.Of(_world);
        rs.Fog = true;
        rs.FogStartDistance = 75;
        rs.FogEndDistance = 400;
        var material = new Material("Node");
        var level = _world.CreateObject("Level");
        _nodes = new Transform[Nodes];
        for (var i = 0; i < Nodes; i++)
        {
            var z = i / 3 * 0.55f;
            var o = _world.CreateObject($"{i / 3},{i % 3}", level.Transform);
            o.Transform.LocalPosition = new Vector3((((i % 3) - 1) * 0.55f) + (MathF.Sin(z * 0.15f) * 2f), 0.25f, z);
            o.Transform.LocalScale = new Vector3(0.5f);
            o.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            _nodes[i] = o.Transform;
        }
        _list = new DrawList { ColumnMajor = true };
        _list.Build(_world, _camera);
    }

    [Benchmark(Baseline = true)]
    public int Build()
    {
        _list.Build(_world, _camera);
        return _list.VisibleCount;
    }

    /// <summary>Every node moved since the last frame, as a following snake's are: moving them is <see cref="MoveOnly"/>.</summary>
    [Benchmark]
    public int BuildAfterEveryNodeMoved()
    {
        MoveOnly();
        _list.Build(_world, _camera);
        return _list.VisibleCount;
    }

    [Benchmark]
    public void MoveOnly()
    {
        _shift = -_shift + 0.01f;
        foreach (var t in _nodes)
        {
            var p = t.LocalPosition;
            t.LocalPosition = p with { Z = p.Z + _shift };
        }
    }
}
