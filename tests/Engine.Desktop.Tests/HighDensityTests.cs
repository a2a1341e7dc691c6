using System.Globalization;
using System.Text.RegularExpressions;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The window on scaled screens, small ones and other keyboards: where clicks land, fullscreen and back, the first window's size, the letter keys.</summary>
public sealed partial class HighDensityTests
{
    // Pinned to one core, where the window's start-up events once came in the order that left the UI in a corner.
    [Theory]
    [InlineData(144)]
    [InlineData(192)]
    public void On_a_scaled_screen_a_click_on_a_drawn_button_presses_it_and_fullscreen_and_back_keeps_the_size(int dpi)
    {
        using var display = VirtualDisplay.StartPrivate("2200x2200", dpi);
        var (code, output) = GameScreensTests.RunChild(display.Name, true, "high-density");
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        var px = (540 * dpi / 96, 960 * dpi / 96);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"scale {dpi / 96f} window 540x960 framebuffer {px.Item1}x{px.Item2} screen {px.Item1}x{px.Item2}"), output);
        Assert.Contains("asking False after a click", output);
        Assert.Contains("fullscreen True framebuffer 2200x2200 screen 2200x2200", output);
        Assert.Contains($"back False window 540x960 framebuffer {px.Item1}x{px.Item2} screen {px.Item1}x{px.Item2}", output);
    }

    [Theory]
    [InlineData(96, 382, 680)]
    [InlineData(192, 166, 296)]
    public void The_first_window_fits_a_1366_by_768_screen(int dpi, int width, int height)
    {
        using var display = VirtualDisplay.StartPrivate("1366x768", dpi);
        var dir = Directory.CreateTempSubdirectory("snakeflip-first-").FullName;
        try
        {
            var (code, output) = GameScreensTests.RunChild(display.Name, false, "first-window", dir);
            Assert.True(code == 0, $"window child failed ({code}): {output}");
            var m = WindowLine().Match(output);
            Assert.True(m.Success, output);
            Assert.Equal((width, height), (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
            // The whole window, title bar included, on the screen (X11 places in pixels).
            var k = dpi / 96f;
            var (x, y) = (float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
            Assert.True(x >= 0 && y - (WindowFit.TitleBar * k) >= 0 && x + (width * k) <= 1366 && y + (height * k) <= 768, output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void On_another_keyboard_layout_the_key_that_types_m_is_the_mute_key()
    {
        using var display = VirtualDisplay.StartPrivate();
        var (code, output) = GameScreensTests.RunChild(display.Name, false, "layout");
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        Assert.Contains("key 47: 1 M", output);
        Assert.Contains("key 58: 0 M", output);
    }

    [GeneratedRegex(@"window (\d+)x(\d+) at (-?[\d.]+),(-?[\d.]+)")]
    private static partial Regex WindowLine();
}
