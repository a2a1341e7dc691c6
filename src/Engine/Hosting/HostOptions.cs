namespace SnakeFlip.Engine;

/// <summary>
/// The host's command line: window, frames, data folder, seed, recording and replay. A product adds options of its own
/// through <see cref="IProductOptions"/>; anything neither knows is refused.
/// </summary>
public sealed record HostOptions
{
    /// <summary>The help text, its first line naming the command <paramref name="command"/>, with the product's options after the host's.</summary>
    public static string Usage(string command, IProductOptions? product = null)
    {
        var text = new System.Text.StringBuilder($"usage: {command} [options]\n").Append(OptionList);
        foreach (var line in product?.UsageLines ?? [])
        {
            text.Append(line).Append('\n');
        }
        return text.Append(HelpLine).ToString();
    }

    private const string OptionList = """
          --headless          run without a window or sound (for soak runs and CI)
          --frames N          run N frames, then exit
          --screenshot PATH   save a PNG of the window after the last frame (needs a window; --frames defaults to 60)
          --data-dir DIR      keep settings, analytics and screenshots in DIR
          --seed N            seed the shared random generator
          --width W           window width in pixels (default 540)
          --height H          window height in pixels (default 960)
          --render-scale S    draw the 3D scene at S times the window's pixels (0.25 to 2), fixed
          --bench-window SEC  measure SEC seconds of frames in the window, print the figures and exit
          --record FILE       write every frame's time and input to FILE, to replay the session
          --replay FILE       play a recorded session back (with --headless, without a window)
          --dump FILE         write the game's state to FILE as JSON when the run ends
          --version           print the version

        """;

    private const string HelpLine = "  --help              show this text";

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Help { get; init; }

    /// <summary>The window's size was given on the command line, so it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A fixed render scale, or null for dynamic resolution.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Seconds of frames to measure in a window benchmark, or null.</summary>
    public double? BenchSeconds { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    public string? DumpPath { get; init; }

    public bool Version { get; init; }

    /// <summary>
    /// Parses the arguments, the product's options into <paramref name="product"/>; a bad one raises
    /// <see cref="HostOptionsException"/> with a one-line message.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, IProductOptions? product = null)
    {
        var o = new HostOptions();
        for (var r = new OptionReader(args); !r.AtEnd; r.Next())
        {
            switch (r.Name)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--render-scale":
                    o = o with { RenderScale = (float)r.Decimal(0.25, 2) };
                    break;
                case "--bench-window":
                    o = o with { BenchSeconds = r.Decimal(1, 3600) };
                    break;
                case "--record":
                    o = o with { RecordPath = r.Value() };
                    break;
                case "--replay":
                    o = o with { ReplayPath = r.Value() };
                    break;
                case "--dump":
                    o = o with { DumpPath = r.Value() };
                    break;
                case "--frames":
                    o = o with { Frames = r.Number(1, int.MaxValue) };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = r.Value() };
                    break;
                case "--data-dir":
                    o = o with { DataDir = r.Value() };
                    break;
                case "--seed":
                    o = o with { Seed = r.Number(int.MinValue, int.MaxValue) };
                    break;
                case "--width":
                    o = o with { Width = r.Number(Screen.MinWindowSize, Screen.MaxWindowSize), SizeGiven = true };
                    break;
                case "--height":
                    o = o with { Height = r.Number(Screen.MinWindowSize, Screen.MaxWindowSize), SizeGiven = true };
                    break;
                default:
                    if (product?.TryRead(r) != true)
                    {
                        throw new HostOptionsException($"unknown option '{r.Name}' (try --help)");
                    }
                    break;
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
        if (product is not null)
        {
            o = product.Finish(o);
        }
        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            o = o with { Frames = 60 };
        }
        return o;
    }
}
