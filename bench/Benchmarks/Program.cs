using BenchmarkDotNet.Running;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// Runs the benchmarks: dotnet run -c Release --project bench/Benchmarks -- --filter '*'; or
/// "-- peak-memory baseline|library SHAPE STEPS [THREADS]" for one subdivision's peak memory.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "peak-memory")
        {
            return MeshXPeakMemory.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
