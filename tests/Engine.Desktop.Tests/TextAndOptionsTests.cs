/*
 * Checks two text parsers by their results: RichText.Parse, which cuts a label into runs of one
 * size and colour, and HostOptions.Parse, which reads the command line. The rich-text cases go
 * through Runs, which writes the run list as one readable string to compare.
 */
namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>Rich-text runs of UI labels, and the game's command line.</summary>
public sealed class TextAndOptionsTests
{
    /// <summary>
    /// Base size is 20 and base colour white; a run prints as text@size, with its colour added only
    /// when it isn't white.
    /// </summary>
    private static string Runs(string text)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, 20, Color.White, runs);
        return string.Join(" | ", runs.Select(r => $"{text.Substring(r.Start, r.Length)}@{r.Size}{(r.Color == Color.White ? "" : $" {r.Color.R:0.#},{r.Color.G:0.#},{r.Color.B:0.#}")}"));
    }

    /// <summary>
    /// A percentage refers to the enclosing size, so 50% inside 40 gives 20, and a closing tag
    /// returns to the size outside it. An unreadable size tag stays as text, yet its closing tag is
    /// still removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain@20")]
    [InlineData("<size=55>2</size><size=9> </size>nd", "2@55 |  @9 | nd@20")]
    [InlineData("a<size=40>b<size=50%>c</size>d</size>e", "a@20 | b@40 | c@20 | d@40 | e@20")]
    [InlineData("<color=#FF0000>red</color> <b>bold</b>", "red@20 1,0,0 |  @20 | bold@20")]
    [InlineData("1 < 2 and <tag> stays", "1 < 2 and <tag> stays@20")]
    [InlineData("<size=x>bad</size>", "<size=x>bad@20")]
    [InlineData("</size>extra close", "extra close@20")]
    [InlineData("unclosed <size=30", "unclosed <size=30@20")]
    public void Size_and_colour_tags_split_the_text_into_runs(string text, string expected) => Assert.Equal(expected, Runs(text));

    [Fact]
    public void Without_rich_text_the_tags_are_shown()
    {
        var runs = new List<TextRun>();
        RichText.Parse("<size=55>2</size>", 20, Color.White, runs, rich: false);
        // One run covers all 17 characters, tags included.
        Assert.Equal([new TextRun(0, 17, 20, Color.White)], runs);
    }

    [Fact]
    public void Options_parse_with_defaults()
    {
        Assert.Equal(new HostOptions(), HostOptions.Parse([]));
        var o = HostOptions.Parse(["--frames", "30", "--screenshot", "out/a.png", "--data-dir", "d", "--seed", "-7", "--width", "300", "--height", "600"]);
        Assert.Equal(new HostOptions { Frames = 30, ScreenshotPath = "out/a.png", DataDir = "d", Seed = -7, Width = 300, Height = 600 }, o);
        // A screenshot path without a frame count sets the count to 60.
        Assert.Equal(60, HostOptions.Parse(["--screenshot", "a.png"]).Frames);
        Assert.True(HostOptions.Parse(["--headless", "--help"]) is { Headless: true, Help: true });
    }

    /// <summary>
    /// Expected texts may be just a part of the message. An option name where a value belongs
    /// counts as a missing value, as in --data-dir followed by --headless.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--frames2' (try --help)", "--frames2")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--frames must be between 1 and", "--frames", "0")]
    [InlineData("--width must be between 64 and 16384, not 10", "--width", "10")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    public void Bad_options_give_a_one_line_message(string expected, params string[] args)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
