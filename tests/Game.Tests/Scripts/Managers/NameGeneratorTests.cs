/*
 * Checks how random enemy names are drawn from a list and restyled. The tests build a
 * NameGenerator from a short list and a Random, ask for a number of names and compare what comes
 * back. StyleDice fixes the style while the picks stay random, so restyling can be checked
 * exactly. The last test reads the shared Instance to check the authored list.
 */
namespace SnakeFlip.Game.Tests;

public class NameGeneratorTests
{
    /// <summary>Draws the styles it is told to, and real random indices.</summary>
    private sealed class StyleDice(int style) : Random(3)
    {
        /// <summary>
        /// Styles are drawn through this overload; the others keep the seeded behaviour of the base
        /// class.
        /// </summary>
        public override int Next(int minValue, int maxValue) => style;
    }

    [Fact]
    public void Zero_names_is_an_empty_array()
    {
        Assert.Empty(new NameGenerator(["Ann"], new StyleDice(3)).GetRandomEnemyNames(0));
    }

    [Fact]
    public void As_many_names_as_the_list_holds_gives_each_once()
    {
        // Order and style are both random here, so the names are compared sorted and in upper
        // case.
        var names = new NameGenerator(["Ann", "Bo", "Cyd"], new Random(5)).GetRandomEnemyNames(3);
        Assert.Equal(["ANN", "BO", "CYD"], names.Select(static n => n.ToUpperInvariant()).Order());
    }

    [Theory]
    [InlineData(0, "MaRyjO")]
    [InlineData(1, "MARYJO")]
    [InlineData(2, "MaryJo")]
    [InlineData(5, "MaryJo")]
    [InlineData(6, "maryjo")]
    [InlineData(9, "maryjo")]
    public void Each_style_restyles_and_drops_the_space(int style, string expected)
    {
        Assert.Equal([expected], new NameGenerator(["Mary Jo"], new StyleDice(style)).GetRandomEnemyNames(1));
    }

    [Fact]
    public void Lines_split_at_line_feeds_only_and_repeated_texts_count_once()
    {
        var g = new NameGenerator("Ann\r\nBo\n\nAnn".Split('\n'), new StyleDice(3));
        Assert.Equal(["Ann\r", "Bo", "", "Ann"], g.names);
        // Style 3 keeps the letters as they are, so "Ann\r" and "Ann" stay two different texts.
        Assert.Equal(4, g.GetRandomEnemyNames(4).Distinct().Count());
        // Five would never finish drawing: there are only four distinct texts.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.GetRandomEnemyNames(5));
    }

    [Fact]
    public void The_authored_list_holds_about_a_hundred_distinct_names()
    {
        _ = new GameRun(boot: false);
        var names = NameGenerator.Instance.names;
        Assert.InRange(names.Length, 90, 120);
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.All(names, static n => Assert.Matches("^[A-Z][a-z]+( [A-Z][a-z]+)?$", n));
        Assert.Equal(names.Length, NameGenerator.Instance.GetRandomEnemyNames(names.Length).Length);
    }
}
