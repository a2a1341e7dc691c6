using BenchmarkDotNet.Running;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// Runs the benchmarks: dotnet run -c Release --project bench/Benchmarks -- --filter '*'; or
/// "-- peak-memory baseline|library SHAPE STEPS [THREADS]" for one subdivision's peak memory; "-- node-memory FROM TO"
/// "-- gate NODES" and "-- steps NODES" for a node's memory and an "x2" gate's frame in a game under way (<see cref="SnakeSizeProbe"/>);
/// "-- window NODES [SECONDS [WIDTH HEIGHT [GAME]]]" for the game's window figures beside the benchmark's (<see cref="WindowComparison"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "peak-memory")
        {
            return MeshXPeakMemory.Run(args[1..]);
        }
        if (args.Length >= 2 && args[0] == "window")
        {
            return WindowComparison.Run(args);
        }
        if (args.Length >= 2 && args[0] is "node-memory" or "gate" or "steps")
        {
            return SnakeSizeProbe.Run(args);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
