using System.Diagnostics;
using SnakeFlip.Benchmarks.MeshXBaseline;
using SnakeFlip.MeshX;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// peak-memory baseline|library SHAPE STEPS [THREADS [REPEAT]]: subdivides one mesh in a process of its own and prints
/// the process's peak working set, which the benchmark's allocation figures do not show. With REPEAT it subdivides
/// that many fresh meshes first, for a profiler to see the code at its final tier.
/// </summary>
internal static class MeshXPeakMemory
{
    public static int Run(string[] args)
    {
        var steps = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        var threads = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0;
        var repeat = args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 0;
        SnakeFlip.MeshX.MeshX Run(SnakeFlip.MeshX.MeshX mesh) => args[0] == "baseline"
            ? BaselineSubdivision.Subdivide(mesh, steps, default)
            : CatmullClark.Subdivide(mesh, steps, new CatmullClark.Options { maxThreads = threads });
        for (var i = 0; i < repeat; i++)
        {
            Run(MeshXShapes.Make(args[1]));
        }
        var mesh = MeshXShapes.Make(args[1]);
        var before = Process.GetCurrentProcess().WorkingSet64;
        var clock = Stopwatch.StartNew();
        var result = Run(mesh);
        var elapsed = clock.Elapsed;
        using var process = Process.GetCurrentProcess();
        Console.WriteLine(
            $"{args[0]} {args[1]} steps {steps} threads {threads}: peak working set {process.PeakWorkingSet64 / (1 << 20)} MB " +
            $"(before {before / (1 << 20)} MB), {elapsed.TotalMilliseconds:F0} ms, {result.positions!.Count} positions");
        GC.KeepAlive(result);
        return 0;
    }
}
