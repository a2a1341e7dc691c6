namespace SnakeFlip.Engine.Tests;

/// <summary>The command line a host reads.</summary>
public sealed class HostOptionsTests
{
    [Fact]
    public void Options_parse_with_defaults()
    {
        Assert.Equal(new HostOptions(), HostOptions.Parse([]));
        var o = HostOptions.Parse(["--frames", "30", "--screenshot", "out/a.png", "--data-dir", "d", "--seed", "-7", "--width", "300", "--height", "600"]);
        Assert.Equal(new HostOptions { Frames = 30, ScreenshotPath = "out/a.png", DataDir = "d", Seed = -7, Width = 300, Height = 600, SizeGiven = true }, o);
        var desk = HostOptions.Parse(["--level", "3", "--nodes", "50000", "--render-scale", "0.75", "--bench-window", "10", "--record", "r.txt", "--dump", "d.json", "--version"]);
        Assert.Equal(new HostOptions { Level = 3, Nodes = 50000, RenderScale = 0.75f, BenchSeconds = 10, Autoplay = true, RecordPath = "r.txt", DumpPath = "d.json", Version = true }, desk);
        Assert.Equal(60, HostOptions.Parse(["--screenshot", "a.png"]).Frames);
        Assert.Equal(new HostOptions { Headless = true, Autoplay = true, Levels = 50 }, HostOptions.Parse(["--headless", "--autoplay", "--levels", "50"]));
        Assert.True(HostOptions.Parse(["--headless", "--help"]) is { Headless: true, Help: true });
    }

    [Fact]
    public void The_usage_text_names_the_command_it_is_given()
    {
        var usage = HostOptions.Usage("flipper");
        Assert.StartsWith("usage: flipper [options]\n  --headless", usage);
        Assert.Contains("  --help              show this text", usage);
    }

    [Theory]
    [InlineData("unknown option '--frames2' (try --help)", "--frames2")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--frames must be 1 or more, not 0", "--frames", "0")]
    [InlineData("--width must be between 64 and 16384, not 10", "--width", "10")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--levels counts the autoplayer's levels; it needs --autoplay", "--headless", "--levels", "5")]
    [InlineData("--levels must be 1 or more, not 0", "--autoplay", "--levels", "0")]
    [InlineData("--level must be 1 or more, not 0", "--level", "0")]
    [InlineData("--level must be 1 or more, not -3", "--level", "-3")]
    [InlineData("--level needs a whole number, not 'two'", "--level", "two")]
    [InlineData("--nodes must be 1 or more, not 0", "--nodes", "0")]
    [InlineData("--nodes needs a whole number, not '5e4'", "--nodes", "5e4")]
    [InlineData("--render-scale must be between 0.25 and 2, not 3", "--render-scale", "3")]
    [InlineData("--render-scale needs a number, not 'NaN'", "--render-scale", "NaN")]
    [InlineData("--bench-window measures a window", "--headless", "--bench-window", "10")]
    [InlineData("--record cannot be combined with --replay", "--replay", "a.txt", "--record", "b.txt")]
    [InlineData("--replay takes its level, nodes and seed from the recording", "--replay", "a.txt", "--nodes", "5")]
    public void Bad_options_give_a_one_line_message(string expected, params string[] args)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
