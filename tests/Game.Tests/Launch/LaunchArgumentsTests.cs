/*
 * Checks how one command line is split between the host's options and the game's. Parse hands a
 * fresh LaunchArguments to HostOptions.Parse, which fills it while building the host's result, so
 * both halves can be compared. Good lines are compared by value and bad ones by the message of the
 * exception.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The game's own command-line options, read with the host's.</summary>
public sealed class LaunchArgumentsTests
{
    private static (HostOptions Host, LaunchArguments Game) Parse(params string[] args)
    {
        var game = new LaunchArguments();
        return (HostOptions.Parse(args, game), game);
    }

    [Fact]
    public void Options_parse_with_defaults_and_a_window_benchmark_turns_the_autoplayer_on()
    {
        var (host, game) = Parse();
        Assert.True(game is { Debug: false, Level: null, Nodes: null, Autoplay: false, Levels: null });
        Assert.Equal(new HostOptions(), host);

        (host, game) = Parse("--level", "3", "--nodes", "50000", "--render-scale", "0.75", "--bench-window", "10", "--record", "r.txt", "--dump", "d.json", "--version");
        // The level and node count must leave no trace in the host's options, which are compared
        // as a whole.
        Assert.Equal(new HostOptions { RenderScale = 0.75f, BenchSeconds = 10, RecordPath = "r.txt", DumpPath = "d.json", Version = true }, host);
        // Autoplay is on although --autoplay was not given: --bench-window 10 switched it on.
        Assert.True(game is { Level: 3, Nodes: 50000, Autoplay: true, Levels: null });

        (host, game) = Parse("--headless", "--autoplay", "--levels", "50", "--debug");
        Assert.Equal(new HostOptions { Headless = true }, host);
        Assert.True(game is { Debug: true, Autoplay: true, Levels: 50 });

        var usage = HostOptions.Usage("snakeflip", new LaunchArguments());
        // The line break, the indent and the closing space tie each option to the start of its own
        // usage line, so a mention inside another option's text does not count.
        Assert.All(["--debug", "--level N", "--nodes N", "--autoplay", "--levels N"], o => Assert.Contains($"\n  {o} ", usage));
    }

    /// <summary>
    /// The first string is the expected text and the rest become args. The number rows sit at the
    /// edges: 0 is just below the minimum, and 2147483647, the largest int, still parses and so
    /// reaches the range check, while 5e4 is refused as text.
    /// </summary>
    [Theory]
    [InlineData("--levels counts the autoplayer's levels; it needs --autoplay", "--headless", "--levels", "5")]
    [InlineData("--levels must be 1 or more, not 0", "--autoplay", "--levels", "0")]
    [InlineData("--level must be 1 or more, not 0", "--level", "0")]
    [InlineData("--level must be 1 or more, not -3", "--level", "-3")]
    [InlineData("--level needs a whole number, not 'two'", "--level", "two")]
    [InlineData("--nodes must be between 1 and 1000000, not 0", "--nodes", "0")]
    [InlineData("--nodes must be between 1 and 1000000, not 2147483647", "--nodes", "2147483647")]
    [InlineData("--nodes needs a whole number, not '5e4'", "--nodes", "5e4")]
    [InlineData("--replay takes its level, nodes and seed from the recording", "--replay", "a.txt", "--nodes", "5")]
    [InlineData("--replay takes its level, nodes and seed from the recording", "--replay", "a.txt", "--seed", "5")]
    [InlineData("--autoplay cannot be combined with --replay", "--replay", "a.txt", "--autoplay")]
    [InlineData("unknown option '--levle' (try --help)", "--levle", "2")]
    public void Bad_options_give_a_one_line_message(string expected, params string[] args)
    {
        var e = Assert.Throws<HostOptionsException>(() => Parse(args));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
