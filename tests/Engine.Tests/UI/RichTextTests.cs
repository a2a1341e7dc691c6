/*
 * Checks that rich-text markup is parsed into runs, by flattening each run into readable text and
 * comparing it with an expected string, and that turning markup off leaves the whole text as one
 * run.
 */
namespace SnakeFlip.Engine.Tests;

/// <summary>Rich-text runs of UI labels.</summary>
public sealed class RichTextTests
{
    private static string Runs(string text)
    {
        // Runs hold offsets into the source text, so each is cut back out of it; a colour is
        // appended only when it isn't white.
        var runs = new List<TextRun>();
        RichText.Parse(text, 20, Color.White, runs);
        return string.Join(" | ", runs.Select(r => $"{text.Substring(r.Start, r.Length)}@{r.Size}{(r.Color == Color.White ? "" : $" {r.Color.R:0.#},{r.Color.G:0.#},{r.Color.B:0.#}")}"));
    }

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
        // The single run covers all 17 characters: 9 + 1 + 7.
        Assert.Equal([new TextRun(0, 17, 20, Color.White)], runs);
    }
}
