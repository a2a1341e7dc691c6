/*
 * Feeds argument lists to HostOptions.Parse and compares the whole result, or the message of the
 * HostOptionsException it throws. Extra plays the part of a product: its TryRead is offered
 * options while the list is being read, and its Finish runs once reading is over, when both sides'
 * values are known. Usage text is checked with and without a product.
 */
namespace SnakeFlip.Engine.Tests;

/// <summary>The command line a host reads, and the options a product adds to it.</summary>
public sealed class HostOptionsTests
{
    // A product with one flag, one option with a value and one check across both sides.
    private sealed class Extra : IProductOptions
    {
        public bool Loud { get; private set; }

        public int? Count { get; private set; }

        public IReadOnlyList<string> UsageLines => ["  --loud              be loud", "  --count N           count to N"];

        public bool TryRead(OptionReader reader)
        {
            switch (reader.Name)
            {
                case "--loud":
                    Loud = true;
                    return true;
                case "--count":
                    // Number fetches the option's value and checks its range, throwing the host's
                    // own messages: "--count 11" is refused, and so is a missing value.
                    Count = reader.Number(1, 10);
                    return true;
                default:
                    // False leaves the name unclaimed, so an option that neither side knows can
                    // still be reported as unknown.
                    return false;
            }
        }

        /// <summary>
        /// Count only fills a gap: "--count 7" gives 7 frames, but an explicit "--frames 30" would
        /// stay 30. The window check belongs here because --headless may come after --loud.
        /// </summary>
        public HostOptions Finish(HostOptions host) =>
            Loud && host.Headless ? throw new HostOptionsException("--loud needs a window") : Count is { } n ? host with { Frames = host.Frames ?? n } : host;
    }

    [Fact]
    public void Options_parse_with_defaults()
    {
        Assert.Equal(new HostOptions(), HostOptions.Parse([]));
        var o = HostOptions.Parse(["--frames", "30", "--screenshot", "out/a.png", "--data-dir", "d", "--seed", "-7", "--width", "300", "--height", "600"]);
        // SizeGiven has no option of its own; giving a width and height turns it on. Comparing the
        // whole value also catches an option that disturbs another property.
        Assert.Equal(new HostOptions { Frames = 30, ScreenshotPath = "out/a.png", DataDir = "d", Seed = -7, Width = 300, Height = 600, SizeGiven = true }, o);
        var desk = HostOptions.Parse(["--render-scale", "0.75", "--bench-window", "10", "--record", "r.txt", "--dump", "d.json", "--version"]);
        Assert.Equal(new HostOptions { RenderScale = 0.75f, BenchSeconds = 10, RecordPath = "r.txt", DumpPath = "d.json", Version = true }, desk);
        // A screenshot without --frames gets 60 frames; the first list above gives both and keeps
        // its 30.
        Assert.Equal(60, HostOptions.Parse(["--screenshot", "a.png"]).Frames);
        Assert.True(HostOptions.Parse(["--headless", "--help"]) is { Headless: true, Help: true });
    }

    [Fact]
    public void A_product_reads_its_own_options_among_the_hosts_and_checks_them_once_all_are_read()
    {
        var extra = new Extra();
        var o = HostOptions.Parse(["--seed", "4", "--count", "7", "--loud"], extra);
        Assert.Equal(new HostOptions { Seed = 4, Frames = 7 }, o);
        Assert.True(extra is { Loud: true, Count: 7 });
        // Its values go through the host's checks and messages; what neither side knows is still refused.
        Assert.Equal("--count must be between 1 and 10, not 11", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--count", "11"], new Extra())).Message);
        // A following "--loud" is not swallowed as the value, whereas "--seed -7" above is read as
        // a negative number.
        Assert.Equal("--count needs a value", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--count", "--loud"], new Extra())).Message);
        // --loud is read before --headless here, so a check made inside TryRead would miss the
        // clash.
        Assert.Equal("--loud needs a window", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--loud", "--headless"], new Extra())).Message);
        Assert.Equal("unknown option '--loud' (try --help)", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--loud"])).Message);
    }

    [Fact]
    public void The_usage_text_names_the_command_and_lists_the_products_options_before_help()
    {
        var usage = HostOptions.Usage("flipper", new Extra());
        Assert.StartsWith("usage: flipper [options]\n  --headless", usage);
        // Product lines go between --version and --help; without a product those two are
        // neighbours.
        Assert.EndsWith("  --version           print the version\n  --loud              be loud\n  --count N           count to N\n  --help              show this text", usage);
        Assert.EndsWith("print the version\n  --help              show this text", HostOptions.Usage("flipper"));
    }

    [Theory]
    [InlineData("unknown option '--frames2' (try --help)", "--frames2")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--frames must be 1 or more, not 0", "--frames", "0")]
    [InlineData("--width must be between 64 and 16384, not 10", "--width", "10")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--render-scale must be between 0.25 and 2, not 3", "--render-scale", "3")]
    [InlineData("--render-scale needs a number, not 'NaN'", "--render-scale", "NaN")]
    [InlineData("--bench-window measures a window", "--headless", "--bench-window", "10")]
    [InlineData("--record cannot be combined with --replay", "--replay", "a.txt", "--record", "b.txt")]
    public void Bad_options_give_a_one_line_message(string expected, params string[] args)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        // Some rows give only part of the message, hence Contains and not Equal.
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
