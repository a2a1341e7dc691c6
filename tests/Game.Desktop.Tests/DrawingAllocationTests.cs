using System.Globalization;
using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>Drawing the real game in the window during a run allocates nothing frame after frame.</summary>
public sealed class DrawingAllocationTests
{
    [Fact]
    public void Ten_seconds_of_a_run_are_drawn_without_garbage()
    {
        using var display = VirtualDisplay.Start();
        var (code, output) = GameWindowChild.Run(display.Name, "draw-allocations", "600");
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("frames 600 InGame", lines);
        var frames = lines.Where(static l => l.StartsWith("frame ", StringComparison.Ordinal))
            .Select(static l => long.Parse(l.Split(' ')[2], CultureInfo.InvariantCulture)).ToList();
        // Anything made per frame, even one small object, adds up to more than this over 600 frames; a buffer
        // that grows once to a new high does not.
        Assert.True(frames.Sum() < 2048, $"{frames.Count} of 600 frames allocated {frames.Sum()} bytes:\n{output}");
    }
}
