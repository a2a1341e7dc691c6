using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using SnakeFlip.Engine;
using SnakeFlip.Game;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// In a process of its own, on a game that has been playing (a warm heap, the growth tweens still live):
/// "node-memory FROM TO" prints the resident and managed growth per node from a snake of FROM nodes to one of TO;
/// "gate NODES [REPEAT [none|nogc|low|sustained [spot|ahead]]]" prints what the frame of an "x2" gate at NODES costs, its
/// growth and the GC pauses in it apart, with the collector left alone or set around the growth, and the nodes made on
/// the spot or built ahead while the gate stood in view (then also the frames that built them and the worst of those);
/// "steps NODES [SAMPLES]" prints the medians of the game's node following and of its physics step, apart, in the run
/// of <see cref="SnakeFrameBenchmark"/>, each after a <see cref="CacheSweep"/> as in a window, and the frame's parts
/// (medians: a shared machine's spikes do not move them).
/// </summary>
internal static class SnakeSizeProbe
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (args[0])
        {
            case "node-memory":
            {
                var from = int.Parse(args[1], inv);
                var to = int.Parse(args[2], inv);
                var (host, snake) = Playing(from);
                var (resident0, managed0) = Settled(host);
                snake.ExtendSnake(to - snake.snakeNodes.Count);
                host.StepSeconds(1);
                var (resident1, managed1) = Settled(host);
                var n = snake.snakeNodes.Count - from;
                Console.WriteLine(string.Create(inv,
                    $"node-memory {from} -> {snake.snakeNodes.Count}: resident {(resident1 - resident0) / (double)n:0} bytes a node, managed heap {(managed1 - managed0) / (double)n:0} bytes a node (resident {resident1 >> 20} MB at the end)"));
                GC.KeepAlive(host);
                return 0;
            }
            case "gate":
            {
                var nodes = int.Parse(args[1], inv);
                var repeat = args.Length > 2 ? int.Parse(args[2], inv) : 1;
                var gc = args.Length > 3 ? args[3] : "none";
                var ahead = args.Length > 4 && args[4] == "ahead";
                for (var r = 0; r < repeat; r++)
                {
                    var (host, snake) = Playing(nodes);
                    var preparing = ahead ? Prepare(host, snake, nodes) : "";
                    var pause = GC.GetTotalPauseDuration();
                    var clock = Stopwatch.StartNew();
                    // The collector's settings tried around the burst: none, a no-GC region (its own collection first
                    // counts in the figure), low latency, sustained low latency.
                    var old = GCSettings.LatencyMode;
                    var region = false;
                    switch (gc)
                    {
                        case "nogc":
                            region = GC.TryStartNoGCRegion(nodes * 2500L);
                            break;
                        case "low":
                            GCSettings.LatencyMode = GCLatencyMode.LowLatency;
                            break;
                        case "sustained":
                            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
                            break;
                    }
                    var ready = clock.Elapsed;
                    snake.ExtendSnake(nodes);
                    if (region && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                    {
                        GC.EndNoGCRegion();
                    }
                    if (old != GCLatencyMode.NoGCRegion)
                    {
                        // A region the snake held while it built ahead ended with the growth.
                        GCSettings.LatencyMode = old;
                    }
                    var grown = clock.Elapsed;
                    host.Step();
                    var frame = clock.Elapsed;
                    pause = GC.GetTotalPauseDuration() - pause;
                    // The two seconds after: whatever the collector left for later lands in one of these frames.
                    var later = GC.GetTotalPauseDuration();
                    var worst = 0.0;
                    for (var f = 0; f < 120; f++)
                    {
                        var t = Stopwatch.GetTimestamp();
                        host.Step();
                        worst = Math.Max(worst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    }
                    later = GC.GetTotalPauseDuration() - later;
                    Console.WriteLine(string.Create(inv,
                        $"gate x2 at {nodes} (GC {gc}, set in {ready.TotalMilliseconds:0.0} ms): growth {grown.TotalMilliseconds:0.0} ms, with its frame {frame.TotalMilliseconds:0.0} ms, GC paused {pause.TotalMilliseconds:0.0} ms of it; the 120 frames after: worst {worst:0.0} ms, GC paused {later.TotalMilliseconds:0.0} ms{preparing}"));
                }
                return 0;
            }
            case "steps":
            {
                var nodes = int.Parse(args[1], inv);
                var samples = args.Length > 2 ? int.Parse(args[2], inv) : 500;
                var run = new SnakeFrameBenchmark { Nodes = nodes };
                run.Setup();
                var follow = new double[samples];
                var step = new double[samples];
                var frame = new double[samples];
                var parts = new FrameParts[samples];
                var player = run.Snake.Transform;
                run.Host.World.PartsClock = new StopwatchClock();
                for (var i = 0; i < samples; i++)
                {
                    // Each part after a sweep of the caches, as a window's drawing leaves them between frames.
                    CacheSweep.Run();
                    var t0 = Stopwatch.GetTimestamp();
                    run.Snake.MoveNodes();
                    var t1 = Stopwatch.GetTimestamp();
                    CacheSweep.Run();
                    var t1b = Stopwatch.GetTimestamp();
                    run.Physics.Step(0.02f);
                    var t2 = Stopwatch.GetTimestamp();
                    CacheSweep.Run();
                    var t2b = Stopwatch.GetTimestamp();
                    run.Frame();
                    var t3 = Stopwatch.GetTimestamp();
                    follow[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                    step[i] = Stopwatch.GetElapsedTime(t1b, t2).TotalMilliseconds;
                    frame[i] = Stopwatch.GetElapsedTime(t2b, t3).TotalMilliseconds;
                    parts[i] = run.Host.World.LastFrameParts;
                }
                Console.WriteLine(string.Create(inv,
                    $"steps at {nodes}: median following {Median(follow):0.000} ms, physics step {Median(step):0.000} ms, headless frame {Median(frame):0.000} ms ({samples} samples)"));
                Console.WriteLine($"steps at {nodes}: simulation {FramePartsMedians.Of(parts)}");
                GC.KeepAlive(player);
                return 0;
            }
            default:
                Console.Error.WriteLine("usage: node-memory FROM TO | gate NODES [REPEAT [none|nogc|low|sustained]] | steps NODES [SAMPLES]");
                return 2;
        }
    }

    /// <summary>A run under way with <paramref name="nodes"/> nodes, grown as gates grow it, a few seconds played since.</summary>
    private static (HeadlessHost Host, CharMovement Snake) Playing(int nodes)
    {
        GC.Collect();
        var host = BenchGame.BootToMenu();
        var snake = host.World.FindFirst<CharMovement>()!;
        snake.ExtendSnake(nodes - snake.snakeNodes.Count);
        host.StepSeconds(3);
        if (snake.snakeNodes.Count != nodes)
        {
            throw new InvalidOperationException($"{snake.snakeNodes.Count} nodes, not {nodes}");
        }
        return (host, snake);
    }

    /// <summary>
    /// Stands an "x2" gate in view and plays frames until its nodes are built ahead, then takes the gate away as if
    /// passed (its growth is what the caller times); says how many frames that took and the worst of them.
    /// </summary>
    private static string Prepare(HeadlessHost host, CharMovement snake, int nodes)
    {
        var world = host.World;
        var level = RootManager.gameplayManager.world!;
        var p = snake.Transform.Position;
        var gate = world.Instantiate(world.Resources.Load<Template>("Prefabs/Track/Gate"), p with { Z = p.Z + 30 }, System.Numerics.Quaternion.Identity, level.Transform);
        var m = gate.AddComponent<Multiplier>();
        m.type = Multiplier.MultiplyTypes.Multiply;
        m.multiplyBy = 2;
        var frames = 0;
        var worst = 0.0;
        var pause = GC.GetTotalPauseDuration();
        var collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        while (snake.PreparedNodes < nodes && frames < 10_000)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            frames++;
        }
        pause = GC.GetTotalPauseDuration() - pause;
        collections = (GC.CollectionCount(0) - collections.Item1, GC.CollectionCount(1) - collections.Item2, GC.CollectionCount(2) - collections.Item3);
        world.Destroy(gate);
        host.Step();
        return string.Create(CultureInfo.InvariantCulture,
            $"; built ahead in {frames} frames, the worst {worst:0.0} ms, GC paused {pause.TotalMilliseconds:0.0} ms in them (collections of generation 0/1/2: {collections.Item1}/{collections.Item2}/{collections.Item3})");
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static (long Resident, long Managed) Settled(HeadlessHost host)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        GC.KeepAlive(host);
        return (process.WorkingSet64, GC.GetTotalMemory(false));
    }
}
