/*
 * Compares two measurements of the same load, one after the other. Run starts the game as a child
 * process through Window, which keeps the output lines beginning "bench: " and parses the medians
 * from them. The frame count in those medians sets how many frames Benchmark then plays in this
 * process, once the child has exited, so the two do not compete for the processor. The exit code
 * is 2 when the game's executable is missing, 1 when its output held no medians, otherwise 0.
 */
using System.Diagnostics;
using System.Globalization;
using SnakeFlip.Engine;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// "window NODES [SECONDS [WIDTH HEIGHT [GAME]]]": runs the game's window benchmark (<c>--bench-window</c>, under
/// xvfb-run when there is no display) with NODES nodes, then the frames of <see cref="SnakeFrameBenchmark"/> at as
/// many nodes in this process, each after a <see cref="CacheSweep"/>, and prints both sets of medians, the draw
/// preparation of each (the render registry refreshes there) and their ratios,
/// with the machine's load: whether the benchmark's figures are the game's. GAME is the game's executable (by default
/// the Release build beside this repository's benchmarks).
/// </summary>
internal static partial class WindowComparison
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var nodes = int.Parse(args[1], inv);
        var seconds = args.Length > 2 ? int.Parse(args[2], inv) : 10;
        // WIDTH counts only together with HEIGHT: given alone it is ignored and the size stays
        // 540x960.
        var (width, height) = args.Length > 4 ? (int.Parse(args[3], inv), int.Parse(args[4], inv)) : (540, 960);
        var game = args.Length > 5 ? args[5] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Game.Desktop/bin/Release/net10.0/SnakeFlip"));
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game at {game}: build it with dotnet build SnakeFlip.slnx -c Release, or name it");
            return 2;
        }
        // Read before the child starts, since the runs themselves raise the load.
        var loadBefore = Load();
        var (window, lines) = Window(game, nodes, seconds, width, height);
        // Printed before the medians are checked, so a failed run still shows what the game
        // reported.
        foreach (var line in lines)
        {
            Console.WriteLine(line);
        }
        if (window is not { } w)
        {
            Console.Error.WriteLine("the window benchmark printed no medians");
            return 1;
        }
        // Without a matching line this is NaN, which carries into the printed ratio instead of
        // stopping the comparison.
        var windowPrep = lines.Select(l => PrepLine().Match(l)).FirstOrDefault(m => m.Success) is { } p ? double.Parse(p.Groups[1].Value, inv) : double.NaN;
        var (bench, benchPrep) = Benchmark(nodes, w.Frames);
        Console.WriteLine($"window {width}x{height}, {nodes} nodes: simulation {w}");
        Console.WriteLine($"benchmark, {nodes} nodes:  simulation {bench}");
        Console.WriteLine(string.Create(inv,
            $"draw preparation: window {windowPrep:0.000} ms (mean), benchmark {benchPrep:0.000} ms (median)"));
        // Above 1 the benchmark is the slower: 3 ms against the window's 2 ms prints 1.50. The
        // floor of 1e-6 keeps an updates median of zero from dividing by zero.
        Console.WriteLine(string.Create(inv,
            $"benchmark / window: frame {bench.Frame / w.Frame:0.00}, a fixed step {bench.Step / w.Step:0.00}, per-frame calls {bench.PerFrame / w.PerFrame:0.00}, updates {bench.Updates / Math.Max(w.Updates, 1e-6):0.00}, draw preparation {benchPrep / windowPrep:0.00} (load {loadBefore} before, {Load()} after)"));
        return 0;
    }

    private static (FramePartsMedians? Medians, List<string> Lines) Window(string game, int nodes, int seconds, int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("snakeflip-window-");
        try
        {
            // The executable comes first, so xvfb-run can take the list as a whole command; a
            // direct start moves that item into FileName.
            var gameArgs = new List<string>
            {
                game, "--data-dir", data.FullName, "--width", width.ToString(CultureInfo.InvariantCulture), "--height",
                height.ToString(CultureInfo.InvariantCulture), "--nodes", nodes.ToString(CultureInfo.InvariantCulture),
                "--bench-window", seconds.ToString(CultureInfo.InvariantCulture),
            };
            var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                start.FileName = "xvfb-run";
                // "-a" picks a free display number, and "-s" takes the server's options as one
                // argument. The virtual screen leaves 200 pixels to spare each way: 740x1160 for a
                // 540x960 window.
                foreach (var a in (string[])["-a", "-s", $"-screen 0 {width + 200}x{height + 200}x24"])
                {
                    start.ArgumentList.Add(a);
                }
            }
            else
            {
                start.FileName = gameArgs[0];
                gameArgs.RemoveAt(0);
            }
            foreach (var a in gameArgs)
            {
                start.ArgumentList.Add(a);
            }
            using var process = Process.Start(start)!;
            var lines = new List<string>();
            FramePartsMedians? medians = null;
            // Reads until the child closes its output. Waiting for its exit first could hang, with
            // the child blocked on a full pipe.
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("bench: ", StringComparison.Ordinal))
                {
                    lines.Add(line);
                    if (FramePartsMedians.TryParse(line, out var m))
                    {
                        // The last line that parses wins.
                        medians = m;
                    }
                }
            }
            process.WaitForExit();
            return (medians, lines);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static (FramePartsMedians Simulation, double Preparation) Benchmark(int nodes, int frames)
    {
        var run = new SnakeFrameBenchmark { Nodes = nodes };
        run.Setup();
        var world = run.Host.World;
        world.PartsClock = new StopwatchClock();
        // At least 60 frames, however few the window managed.
        var parts = new FrameParts[Math.Max(60, frames)];
        var prep = new double[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // Only the simulation starts on swept caches; the preparation runs on what the
            // simulation left in them.
            CacheSweep.Run();
            run.Simulate();
            parts[i] = world.LastFrameParts;
            var t = Stopwatch.GetTimestamp();
            run.Prepare();
            prep[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(prep);
        return (FramePartsMedians.Of(parts), prep[prep.Length / 2]);
    }

    /// <summary>
    /// Tied to the wording of the game's output.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"drawing per frame: preparation ([\d.]+) ms")]
    private static partial System.Text.RegularExpressions.Regex PrepLine();

    /// <summary>
    /// The first field is the one-minute average.
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}

/// <summary>Real seconds for a world's <see cref="World.PartsClock"/> in a benchmark.</summary>
internal sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
