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
          --debug             turn on the debugging keys (G: a test pop-up text, H: jump to the HUD)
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
                    o = o with { Width = Number(a, Value(args, ref i), 64, 16384) };
                    break;
                case "--height":
                    o = o with { Height = Number(a, Value(args, ref i), 64, 16384) };
                    break;
                default:
                    throw new HostOptionsException($"unknown option '{a}' (try --help)");
            }
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            throw new HostOptionsException("--screenshot needs a window; it cannot be combined with --headless");
        }
        if (o.Levels is not null && !o.Autoplay)
        {
            throw new HostOptionsException("--levels counts the autoplayer's levels; it needs --autoplay");
        }
        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            o = o with { Frames = 60 };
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
            throw new HostOptionsException($"{name} must be between {min} and {max}, not {v}");
        }
        return v;
    }
}
