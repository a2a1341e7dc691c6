using System.Diagnostics;
using SnakeFlip.Engine;
using SnakeFlip.MeshX;

namespace SnakeFlip.Tools.MeshXTool;

/// <summary>
/// meshx-tool IN.obj OUT.obj [--steps N] [--boundary normal|fixCorners|fixBoundaries] [--threads N] [--repeat N] [--trace]:
/// subdivides a Wavefront OBJ N times (default 1) on at most N threads (default: one per core) and writes the result,
/// printing the time each step took; --repeat N subdivides the input N more times in the same process and prints the
/// median of those warm runs beside the first, cold one; --trace prints the result's text dump.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? input = null, output = null;
        var steps = 1;
        var boundary = CatmullClark.BoundaryInterpolation.normal;
        var trace = false;
        var threads = 0;
        var repeat = 0;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--steps":
                        steps = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--boundary":
                        boundary = Enum.Parse<CatmullClark.BoundaryInterpolation>(args[++i], ignoreCase: true);
                        break;
                    case "--threads":
                        threads = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                        if (threads < 0)
                        {
                            throw new ArgumentException("--threads needs 0 (one per core) or more");
                        }
                        break;
                    case "--repeat":
                        repeat = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                        if (repeat < 0)
                        {
                            throw new ArgumentException("--repeat needs 0 or more");
                        }
                        break;
                    case "--trace":
                        trace = true;
                        break;
                    default:
                        if (input == null)
                        {
                            input = args[i];
                        }
                        else if (output == null)
                        {
                            output = args[i];
                        }
                        else
                        {
                            throw new ArgumentException($"unexpected argument '{args[i]}'");
                        }
                        break;
                }
            }
            if (input == null || output == null)
            {
                throw new ArgumentException("an input and an output file are needed");
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            stderr.WriteLine("error: " + e.Message);
            stderr.WriteLine("usage: MeshXTool IN.obj OUT.obj [--steps N] [--boundary normal|fixCorners|fixBoundaries] [--threads N] [--repeat N] [--trace]");
            return 2;
        }

        try
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var options = new CatmullClark.Options(boundary) { maxThreads = threads };
            // The first step's time includes the input's adjacency tables. The times come after the dump, just
            // before the summary line.
            var (result, stepTimes) = Timed(Read(input), steps, options);
            var cold = stepTimes.Sum();
            var warm = new double[repeat];
            for (var r = 0; r < repeat; r++)
            {
                // A fresh copy each time: the tables the first run built would be reused.
                warm[r] = Timed(Read(input), steps, options).Times.Sum();
            }
            using (var writer = new StreamWriter(output, append: false, new System.Text.UTF8Encoding(false), 1 << 16))
            {
                ObjWriter.Write(result, writer);
            }
            if (trace)
            {
                result.Trace(new Log { Sink = (_, line) => stdout.WriteLine(line) });
            }
            for (var i = 0; i < stepTimes.Count; i++)
            {
                stdout.WriteLine(string.Create(inv, $"step {i + 1}: {stepTimes[i]:F1} ms"));
            }
            if (repeat > 0)
            {
                Array.Sort(warm);
                var median = warm[repeat / 2];
                stdout.WriteLine(string.Create(inv, $"cold {cold:F1} ms, warm {median:F1} ms (median of {repeat}): cold / warm {cold / median:F2}"));
            }
            stdout.WriteLine($"{result.name}: {result.positions!.Count} positions, {result.vertexCount} vertices, {result.IterAllFaces().Count()} faces -> {output}");
            return 0;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            stderr.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    private static SnakeFlip.MeshX.MeshX Read(string path)
    {
        using var reader = File.OpenText(path);
        return ObjReader.Read(reader, Path.GetFileNameWithoutExtension(path));
    }

    // The subdivision with each step's time in milliseconds.
    private static (SnakeFlip.MeshX.MeshX Result, List<double> Times) Timed(SnakeFlip.MeshX.MeshX mesh, int steps, CatmullClark.Options options)
    {
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        var result = CatmullClark.Subdivide(mesh, steps, options, _ =>
        {
            times.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
        });
        return (result, times);
    }
}
