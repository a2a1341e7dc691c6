using System.Globalization;
using System.Text.RegularExpressions;

namespace SnakeFlip.Engine;

/// <summary>
/// Where one frame of <see cref="World.Tick(double)"/> went, in seconds of <see cref="World.PartsClock"/>: the fixed
/// steps (their components and systems, physics among them), the per-frame calls, the routines and frame systems
/// (tweens), the after-frame calls, and the rest (input, first runs, destruction). Hosts and benchmarks read it to
/// set a frame's parts side by side.
/// </summary>
public readonly record struct FrameParts(double Steps, int StepCount, double Frame, double Updates, double AfterFrame, double Rest)
{
    /// <summary>The whole frame.</summary>
    public double Total => Steps + Frame + Updates + AfterFrame + Rest;
}

/// <summary>
/// Medians of many frames' parts, in milliseconds: the whole frame, one fixed step (over the frames that ran any, per
/// step), the per-frame calls, the updates, the after-frame calls and the rest. Medians, so a shared machine's spikes
/// and the odd heavy frame do not move them. Printed as one line that <see cref="TryParse"/> reads back, so a window's
/// figures and a benchmark's can be set side by side by another process.
/// </summary>
public readonly partial record struct FramePartsMedians(int Frames, double Frame, double Step, double StepsPerFrame, double PerFrame, double Updates, double AfterFrame, double Rest)
{
    public static FramePartsMedians Of(ReadOnlySpan<FrameParts> frames)
    {
        var all = frames.ToArray();
        var steps = 0;
        foreach (var f in all)
        {
            steps += f.StepCount;
        }
        return new FramePartsMedians(all.Length, Median(all, static f => f.Total), Median(all, static f => f.Steps / f.StepCount, static f => f.StepCount > 0),
            steps / (double)Math.Max(1, all.Length), Median(all, static f => f.Frame), Median(all, static f => f.Updates),
            Median(all, static f => f.AfterFrame), Median(all, static f => f.Rest));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"medians of {Frames} frames: frame {Frame:0.000} ms, a fixed step {Step:0.000} ms ({StepsPerFrame:0.00} a frame), per-frame calls {PerFrame:0.000} ms, updates {Updates:0.000} ms, after-frame {AfterFrame:0.000} ms, rest {Rest:0.000} ms");

    /// <summary>Reads the figures back from a line holding <see cref="ToString"/>'s text.</summary>
    public static bool TryParse(string line, out FramePartsMedians medians)
    {
        var m = Line().Match(line);
        medians = default;
        if (!m.Success)
        {
            return false;
        }
        double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        medians = new FramePartsMedians(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), D(2), D(3), D(4), D(5), D(6), D(7), D(8));
        return true;
    }

    private static double Median(FrameParts[] frames, Func<FrameParts, double> part, Func<FrameParts, bool>? keep = null)
    {
        var values = new List<double>(frames.Length);
        foreach (var f in frames)
        {
            if (keep is null || keep(f))
            {
                values.Add(part(f));
            }
        }
        if (values.Count == 0)
        {
            return 0;
        }
        values.Sort();
        return values[values.Count / 2] * 1000;
    }

    [GeneratedRegex(@"medians of (\d+) frames: frame ([\d.]+) ms, a fixed step ([\d.]+) ms \(([\d.]+) a frame\), per-frame calls ([\d.]+) ms, updates ([\d.]+) ms, after-frame ([\d.]+) ms, rest ([\d.]+) ms")]
    private static partial Regex Line();
}
