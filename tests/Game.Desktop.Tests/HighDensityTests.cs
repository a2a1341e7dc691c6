using System.Globalization;
using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>The game's window on scaled screens and other keyboards: where clicks land, fullscreen and back, the letter keys.</summary>
public sealed class HighDensityTests
{
    // Pinned to one core, where the window's start-up events once came in the order that left the UI in a corner.
    [Theory]
    [InlineData(144)]
    [InlineData(192)]
    public void On_a_scaled_screen_a_click_on_a_drawn_button_presses_it_and_fullscreen_and_back_keeps_the_size(int dpi)
    {
        using var display = VirtualDisplay.StartPrivate("2200x2200", dpi);
        var (code, output) = GameWindowChild.Run(display.Name, true, "high-density");
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        var px = (540 * dpi / 96, 960 * dpi / 96);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"scale {dpi / 96f} window 540x960 framebuffer {px.Item1}x{px.Item2} screen {px.Item1}x{px.Item2}"), output);
        Assert.Contains("asking False after a click", output);
        Assert.Contains("fullscreen True framebuffer 2200x2200 screen 2200x2200", output);
        Assert.Contains($"back False window 540x960 framebuffer {px.Item1}x{px.Item2} screen {px.Item1}x{px.Item2}", output);
    }

    [Fact]
    public void On_another_keyboard_layout_the_key_that_types_m_is_the_mute_key()
    {
        using var display = VirtualDisplay.StartPrivate();
        var (code, output) = GameWindowChild.Run(display.Name, "layout");
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        Assert.Contains("key 47: 1 M", output);
        Assert.Contains("key 58: 0 M", output);
    }
}
