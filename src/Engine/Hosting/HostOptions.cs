using System.Globalization;

namespace SnakeFlip.Engine;

/// <summary>The game's command line.</summary>
public sealed record HostOptions
{
    /// <summary>The help text, its first line naming the command <paramref name="command"/>.</summary>
    public static string Usage(string command) => $"usage: {command} [options]\n" + OptionList;

    private const string OptionList = """
          --headless          run without a window or sound (for soak runs and CI)
          --frames N          run N frames, then exit
          --screenshot PATH   save a PNG of the window after the last frame (needs a window; --frames defaults to 60)
          --data-dir DIR      keep settings, analytics and screenshots in DIR
          --seed N            seed the shared random generator
          --width W           window width in pixels (default 540)
          --height H          window height in pixels (default 960)
          --debug             turn on the debugging keys (G: a test pop-up text, H: start the run)
          --level N           play level N (1 or more) for this launch; the stored level is never lowered
          --nodes N           start every run with N nodes
          --render-scale S    draw the 3D scene at S times the window's pixels (0.25 to 2), fixed
          --bench-window SEC  start a run at once, autoplay it, measure SEC seconds of frames, print the figures and exit
          --record FILE       write every frame's time and input to FILE, to replay the session
          --replay FILE       play a recorded session back (with --headless, without a window)
          --dump FILE         write the game's state to FILE as JSON when the run ends
          --version           print the version
          --autoplay          let the game play itself (a demo in a window; a soak run with --headless)
          --levels N          with --autoplay, stop after N levels and print one line per level
          --help              show this text
        """;

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Help { get; init; }

    /// <summary>The game's debugging aids are on (its debug keys); players never need them.</summary>
    public bool Debug { get; init; }

    /// <summary>The window's size was given on the command line, so it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The level to play for this launch, or null for the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>Nodes every run starts with, or null for the game's own count.</summary>
    public int? Nodes { get; init; }

    /// <summary>A fixed render scale, or null for dynamic resolution.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Seconds of frames to measure in a window benchmark, or null.</summary>
    public double? BenchSeconds { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    public string? DumpPath { get; init; }

    public bool Version { get; init; }
    /// <summary>The game plays itself through the pointer, as a player would.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the levels to play before exiting; null plays on.</summary>
    public int? Levels { get; init; }

    /// <summary>Parses the arguments; a bad one raises <see cref="HostOptionsException"/> with a one-line message.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--debug":
                    o = o with { Debug = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--levels":
                    o = o with { Levels = Number(a, Value(args, ref i), 1, int.MaxValue) };
                    break;
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--level":
                    o = o with { Level = Number(a, Value(args, ref i), 1, int.MaxValue) };
                    break;
                case "--nodes":
                    o = o with { Nodes = Number(a, Value(args, ref i), 1, int.MaxValue) };
                    break;
                case "--render-scale":
                    o = o with { RenderScale = (float)Decimal(a, Value(args, ref i), 0.25, 2) };
                    break;
                case "--bench-window":
                    o = o with { BenchSeconds = Decimal(a, Value(args, ref i), 1, 3600) };
                    break;
                case "--record":
                    o = o with { RecordPath = Value(args, ref i) };
                    break;
                case "--replay":
                    o = o with { ReplayPath = Value(args, ref i) };
                    break;
                case "--dump":
                    o = o with { DumpPath = Value(args, ref i) };
                    break;
                case "--frames":
                    o = o with { Frames = Number(a, Value(args, ref i), 1, int.MaxValue) };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Value(args, ref i) };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Value(args, ref i) };
                    break;
                case "--seed":
                    o = o with { Seed = Number(a, Value(args, ref i), int.MinValue, int.MaxValue) };
                    break;
                case "--width":
                    o = o with { Width = Number(a, Value(args, ref i), 64, 16384), SizeGiven = true };
                    break;
                case "--height":
                    o = o with { Height = Number(a, Value(args, ref i), 64, 16384), SizeGiven = true };
                    break;
                default:
                    throw new HostOptionsException($"unknown option '{a}' (try --help)");
            }
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            throw new HostOptionsException("--screenshot needs a window; it cannot be combined with --headless");
        }
        if (o.Headless && o.BenchSeconds is not null)
        {
            throw new HostOptionsException("--bench-window measures a window; it cannot be combined with --headless");
        }
        if (o.ReplayPath is not null && o.RecordPath is not null)
        {
            throw new HostOptionsException("--record cannot be combined with --replay");
        }
        if (o.ReplayPath is not null && (o.Nodes is not null || o.Seed is not null || o.BenchSeconds is not null))
        {
            throw new HostOptionsException("--replay takes its level, nodes and seed from the recording; --nodes, --seed and --bench-window cannot be combined with it");
        }
        if (o.ReplayPath is not null && o.Autoplay)
        {
            throw new HostOptionsException("--autoplay cannot be combined with --replay: the recording plays");
        }
        if (o.Levels is not null && !o.Autoplay)
        {
            throw new HostOptionsException("--levels counts the autoplayer's levels; it needs --autoplay");
        }
        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            o = o with { Frames = 60 };
        }
        if (o.BenchSeconds is not null)
        {
            // A run left alone dies in seconds; the autoplayer keeps the measured frames those of a living run.
            o = o with { Autoplay = true };
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            throw new HostOptionsException($"{name} needs a value");
        }
        return args[++i];
    }

    private static int Number(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            throw new HostOptionsException($"{name} needs a whole number, not '{text}'");
        }
        if (v < min || v > max)
        {
            throw new HostOptionsException(max == int.MaxValue
                ? $"{name} must be {min} or more, not {v}"
                : $"{name} must be between {min} and {max}, not {v}");
        }
        return v;
    }

    private static double Decimal(string name, string text, double min, double max)
    {
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            throw new HostOptionsException($"{name} needs a number, not '{text}'");
        }
        if (v < min || v > max)
        {
            throw new HostOptionsException($"{name} must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}, not {text}");
        }
        return v;
    }
}
