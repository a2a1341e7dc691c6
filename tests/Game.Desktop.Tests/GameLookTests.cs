using System.Globalization;
using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// How the game reads in a real window, by pixels: on every level the snake's body stands out from what is behind it,
/// its count label and the gates' labels from their own outline, and a landscape window is filled by the scene while the UI keeps its column.
/// </summary>
public sealed class GameLookTests
{
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(3, 540, 960)]
    [InlineData(4, 540, 960)]
    [InlineData(5, 540, 960)]
    [InlineData(6, 1280, 720)]
    public void The_snake_and_its_count_read_against_each_level_and_the_scene_fills_the_window(int level, int width, int height)
    {
        using var display = VirtualDisplay.Start();
        var prefix = Path.Combine(Path.GetTempPath(), $"snakeflip-look-{Environment.ProcessId}-{level}");
        var (code, output) = GameWindowChild.Run(display.Name, "look", I(level), I(width), I(height), prefix);
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        try
        {
            var with = PngImage.Load($"{prefix}-with.png");
            var body = Contrast.Of(with, PngImage.Load($"{prefix}-nobody.png"));
            var label = Contrast.Of(with, PngImage.Load($"{prefix}-nolabel.png"));
            var gate = new[] { Contrast.Of(with, PngImage.Load($"{prefix}-nogate1.png")), Contrast.Of(PngImage.Load($"{prefix}-gates.png"), PngImage.Load($"{prefix}-nogate.png")) }
                .MaxBy(static c => c.Pixels);
            var figures = $"level {level}: body {body.Against:0.00}:1 over {body.Pixels} px; count label {label.Within:0.00}:1 fill to outline, "
                + $"{label.Against:0.00}:1 fill to behind, over {label.Pixels} px; gate label {gate.Within:0.00}:1 fill to outline over {gate.Pixels} px";
            Console.WriteLine(figures);
            Assert.True(body.Pixels > 200, figures);
            Assert.True(body.Against >= 3, figures);
            Assert.True(label.Pixels > 100, figures);
            Assert.True(label.Within >= 4.5, figures);
            Assert.True(gate.Pixels > 50, figures);
            Assert.True(gate.Within >= 4.5, figures);

            var vp = output.Split('\n').Select(static l => l.Trim().Split(' ')).First(static p => p[0] == "viewport")[1..]
                .Select(static v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            if (width > height)
            {
                // The UI keeps its portrait column, the scene runs to both edges: no bar colour down either side.
                Assert.True(vp[2] < width * 0.5f, $"viewport {string.Join(' ', vp)}");
                foreach (var x in new[] { 2, width - 3 })
                {
                    var bars = Enumerable.Range(0, height).Count(y => with[x, y] is { R: 0x2B, G: 0x23, B: 0x40 });
                    Assert.True(bars < height / 10, $"column {x}: {bars} of {height} pixels are the bars' colour");
                }
            }
        }
        finally
        {
            foreach (var shot in new[] { "with", "nobody", "nolabel", "nogate1", "gates", "nogate" })
            {
                File.Delete($"{prefix}-{shot}.png");
            }
        }
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Luminance contrast of the pixels two shots differ in: the first shot's against the second's, and within the first.</summary>
internal readonly record struct Contrast(int Pixels, double Against, double Within)
{
    public static Contrast Of(PngImage with, PngImage without)
    {
        var part = new List<double>();
        var behind = new List<double>();
        for (var y = 0; y < with.Height; y++)
        {
            for (var x = 0; x < with.Width; x++)
            {
                var a = with[x, y];
                var b = without[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                {
                    part.Add(Luminance(a.R, a.G, a.B));
                    behind.Add(Luminance(b.R, b.G, b.B));
                }
            }
        }
        if (part.Count == 0)
        {
            return new Contrast(0, 0, 0);
        }
        var mean = part.Average();
        var back = behind.Average();
        // Within the part: its brightest fifth (a label's fill) against its darkest fifth (its outline).
        part.Sort();
        var fifth = Math.Max(1, part.Count / 5);
        var dark = part.Take(fifth).Average();
        var light = part.Skip(part.Count - fifth).Average();
        return new Contrast(part.Count, Ratio(mean, back), Ratio(light, dark));
    }

    private static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static double Luminance(byte r, byte g, byte b) => (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));

    private static double Linear(byte c)
    {
        var v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
