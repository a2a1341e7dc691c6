/*
 * Turns command line arguments into one run of reading, subdividing and writing a mesh. Main hands
 * the console's writers to Run, which works in two stages: it parses the arguments, then reads the
 * input, subdivides it, writes the output and prints a report. Each stage has its own catch, so
 * Run returns 2 with the usage text for bad arguments, 1 for a failure with the files and 0 on
 * success.
 */
using System.Diagnostics;
using SnakeFlip.Engine;
using SnakeFlip.MeshX;

namespace SnakeFlip.Tools.MeshXTool;

/// <summary>
/// meshx-tool IN.obj OUT.obj [--steps N] [--boundary normal|fixCorners|fixBoundaries] [--threads N] [--trace]:
/// subdivides a Wavefront OBJ N times (default 1) on at most N threads (default: one per core) and writes the result,
/// printing the time each step took; --trace prints the result's text dump.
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
        // 0 stands for one thread per core and is passed on as maxThreads.
        var threads = 0;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--steps":
                        // ++i steps onto the option's value, so the loop doesn't read it again as
                        // a file name. With --steps as the last argument, the index runs past the
                        // array and the catch below turns that into the usage text.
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
            // Past this check both names are set, and the second stage uses them without testing
            // for null.
            if (input == null || output == null)
            {
                throw new ArgumentException("an input and an output file are needed");
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            stderr.WriteLine("error: " + e.Message);
            stderr.WriteLine("usage: MeshXTool IN.obj OUT.obj [--steps N] [--boundary normal|fixCorners|fixBoundaries] [--threads N] [--trace]");
            return 2;
        }

        try
        {
            // Written in full because MeshX alone would mean the namespace here.
            SnakeFlip.MeshX.MeshX mesh;
            // The reader is closed before the output is created, so both names may point to one
            // file.
            using (var reader = File.OpenText(input))
            {
                mesh = ObjReader.Read(reader, Path.GetFileNameWithoutExtension(input));
            }
            var options = new CatmullClark.Options(boundary) { maxThreads = threads };
            // The first step's time includes the input's adjacency tables. The times come after the dump, just
            // before the summary line.
            var stepTimes = new List<string>();
            var clock = Stopwatch.StartNew();
            var result = CatmullClark.Subdivide(mesh, steps, options, step =>
            {
                stepTimes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"step {step}: {clock.Elapsed.TotalMilliseconds:F1} ms"));
                // Restarted last, so the time spent formatting the line isn't counted in the next
                // step.
                clock.Restart();
            });
            // Created only after the subdivision has returned, so a failure there leaves an
            // existing output file as it was.
            using (var writer = File.CreateText(output))
            {
                ObjWriter.Write(result, writer);
            }
            if (trace)
            {
                // The dump goes to the writer given to Run, so a caller that passes its own
                // receives it there.
                result.Trace(new Log { Sink = (_, line) => stdout.WriteLine(line) });
            }
            foreach (var line in stepTimes)
            {
                stdout.WriteLine(line);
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
}
