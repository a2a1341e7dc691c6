using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The game's own command-line options, read with the host's (<see cref="HostOptions.Parse(IReadOnlyList{string}, IProductOptions?)"/>):
/// the level and node count of this launch (handed to the game as <see cref="GameOptions"/>), the debugging keys, and the
/// autoplayer with the number of levels a soak run plays.
/// </summary>
public sealed class LaunchArguments : IProductOptions
{
    private static readonly string[] Lines =
    [
        "  --debug             turn on the debugging keys (G: a test pop-up text, H: start the run)",
        "  --level N           play level N (1 or more) for this launch; the stored level is never lowered",
        "  --nodes N           start every run with N nodes (at most 1000000)",
        "  --autoplay          let the game play itself (a demo in a window; a soak run with --headless)",
        "                      (--bench-window starts a run at once and turns it on)",
        "  --levels N          with --autoplay, stop after N levels and print one line per level",
    ];

    /// <summary>The game's debugging keys are on; players never need them.</summary>
    public bool Debug { get; private set; }

    /// <summary>The level to play for this launch, or null for the stored one.</summary>
    public int? Level { get; private set; }

    /// <summary>Nodes every run starts with, or null for the game's own count.</summary>
    public int? Nodes { get; private set; }

    /// <summary>The game plays itself through the pointer, as a player would.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>With <see cref="Autoplay"/>: the levels to play before exiting; null plays on.</summary>
    public int? Levels { get; private set; }

    public IReadOnlyList<string> UsageLines => Lines;

    public bool TryRead(OptionReader reader)
    {
        switch (reader.Name)
        {
            case "--debug":
                Debug = true;
                return true;
            case "--level":
                Level = reader.Number(1, int.MaxValue);
                return true;
            case "--nodes":
                Nodes = reader.Number(1, CharMovement.MaxNodes);
                return true;
            case "--autoplay":
                Autoplay = true;
                return true;
            case "--levels":
                Levels = reader.Number(1, int.MaxValue);
                return true;
            default:
                return false;
        }
    }

    public HostOptions Finish(HostOptions host)
    {
        if (host.ReplayPath is not null && (Nodes is not null || host.Seed is not null || host.BenchSeconds is not null))
        {
            throw new HostOptionsException("--replay takes its level, nodes and seed from the recording; --nodes, --seed and --bench-window cannot be combined with it");
        }
        if (host.ReplayPath is not null && Autoplay)
        {
            throw new HostOptionsException("--autoplay cannot be combined with --replay: the recording plays");
        }
        if (Levels is not null && !Autoplay)
        {
            throw new HostOptionsException("--levels counts the autoplayer's levels; it needs --autoplay");
        }
        if (host.BenchSeconds is not null)
        {
            // A run left alone dies in seconds; the autoplayer keeps the measured frames those of a living run.
            Autoplay = true;
        }
        return host;
    }
}
