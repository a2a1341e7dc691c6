/*
 * Starts a private X server of a fixed size and dpi, runs the "first-window" child on it, and
 * checks the size and position the child prints.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The first window on a small screen, scaled or not.</summary>
public sealed partial class HighDensityTests
{
    [Theory]
    [InlineData(96, 382, 680)]
    [InlineData(192, 166, 296)]
    public void The_first_window_fits_a_1366_by_768_screen(int dpi, int width, int height)
    {
        using var display = VirtualDisplay.StartPrivate("1366x768", dpi);
        // A new empty folder holds no kept placement, so the child has to choose the window's size
        // itself.
        var dir = Directory.CreateTempSubdirectory("snakeflip-first-").FullName;
        try
        {
            var (code, output) = WindowSmokeTests.RunChild(display.Name, "first-window", dir);
            Assert.True(code == 0, $"window child failed ({code}): {output}");
            var m = WindowLine().Match(output);
            Assert.True(m.Success, output);
            Assert.Equal((width, height), (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
            // The whole window, title bar included, on the screen (X11 places in pixels).
            var k = dpi / 96f;
            var (x, y) = (float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
            // Sizes are multiplied by k, positions are not: at 192 dpi, 166x296 covers 332x592
            // pixels, so y may be at most 176.
            Assert.True(x >= 0 && y - (WindowFit.TitleBar * k) >= 0 && x + (width * k) <= 1366 && y + (height * k) <= 768, output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Must match the line the "first-window" child prints; the position may be negative or
    /// fractional.
    /// </summary>
    [GeneratedRegex(@"window (\d+)x(\d+) at (-?[\d.]+),(-?[\d.]+)")]
    private static partial Regex WindowLine();
}
