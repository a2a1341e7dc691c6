using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>Taps too quick for the window's own input state, on the real game in a real window.</summary>
public sealed class QuickTapTests
{
    [Fact]
    public void A_click_and_a_space_tap_each_down_and_up_at_once_start_the_run_and_flip_the_snake()
    {
        // A display of its own: the fake device's events go to whatever window is under the pointer.
        using var display = VirtualDisplay.StartPrivate();
        var (code, output) = GameWindowChild.Run(display.Name, "taps");
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        // The press starts the run and the release flips the snake up; the Space tap flips it back.
        Assert.Contains("click InGame up True", output);
        Assert.Contains("space InGame up False", output);
    }
}
