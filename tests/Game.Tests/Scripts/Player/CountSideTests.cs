using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The head's count on the side towards the picture's middle: above the head on the floor, below it on the ceiling (above, it ran under the HUD).</summary>
public sealed class CountSideTests
{
    [Fact]
    public void The_count_rides_above_the_head_on_the_floor_and_below_it_on_the_ceiling_crossing_with_the_flip()
    {
        var t = new TrackRun();
        var count = t.Snake.Transform.Find("NodeCount")!;
        // Along the camera's up, from the head: positive above it in the picture.
        float Side() => Vector3.Dot(count.Position - t.Head, Vector3.Transform(Vector3.UnitY, Camera.Main(t.World)!.Transform.Rotation));
        t.Host.StepSeconds(0.8);
        var floor = Side();
        Assert.True(floor > 1f, $"on the floor the count is {floor:0.00} above the head");

        t.Host.Release();
        t.Host.Step();
        Assert.True(Side() > 0f, "the count jumped across at once");
        t.Host.StepUntil(() => t.Head.Y > 12, 300);
        t.Host.StepSeconds(0.5);
        var ceiling = Side();
        Assert.True(ceiling < -1f, $"on the ceiling the count is {ceiling:0.00} along the view's up from the head");

        t.Host.Press();
        t.Host.Release();
        t.Host.StepUntil(() => t.Head.Y < 4, 300);
        t.Host.StepSeconds(0.5);
        Assert.Equal(floor, Side(), 0.05f);
    }
}
