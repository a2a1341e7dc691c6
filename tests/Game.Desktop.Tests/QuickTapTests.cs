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

    /// <summary>
    /// From the click to the first frame that shows the head moving: the child sends a click while the snake runs on
    /// the ceiling, reads back every drawn frame and compares a box around the head with the frame before. A drawn
    /// frame is shown when the next one is drawn, so the player sees it one frame after it is drawn.
    /// </summary>
    [Fact]
    public void A_flip_shows_within_two_frames_of_the_release()
    {
        using var display = VirtualDisplay.StartPrivate();
        var folder = Directory.CreateTempSubdirectory("snakeflip-flip-").FullName;
        try
        {
            var (code, output) = GameWindowChild.Run(display.Name, "flip", folder);
            Assert.True(code == 0, $"window child failed ({code}): {output}");
            var line = output.Split('\n').Single(static l => l.StartsWith("flip took ", StringComparison.Ordinal)).Split(' ');
            var took = int.Parse(line[2], System.Globalization.CultureInfo.InvariantCulture);
            var drawn = int.Parse(line[4], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(took >= 0 && drawn >= 0, output);
            // The release is taken by the first frame after the click; the head moves in the frame it is taken or the next.
            Assert.True(drawn - took + 1 <= 2, $"the flip shows {drawn - took + 1} frames after the frame that took the release: {output}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
