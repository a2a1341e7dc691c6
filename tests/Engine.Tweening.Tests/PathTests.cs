/*
 * Checks tweens that move an object along a list of points. The local variant is sampled frame by
 * frame for speed and for passing its points, then looped, restarted and killed by id. The world
 * variant runs under a moved and scaled parent.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

public class PathTests
{
    // The four-way hint's figure eight: it starts and ends at (140, -90).
    private static readonly Vector3[] FigureEight =
    [
        new(-10, 5, 0), new(-50, -40, 0), new(-10, -90, 0), new(140, 5, 0), new(185, -40, 0), new(140, -90, 0),
    ];

    [Fact]
    public void A_path_runs_from_the_current_position_through_every_point_at_an_even_speed()
    {
        var s = new Stage(1.0 / 600);
        var finger = s.Make("Finger", new Vector3(140, -90, 0));
        var tween = finger.TweenLocalPath(FigureEight, 2f).SetEase(Ease.Linear);
        var trace = new List<Vector3>();
        while (s.Now < 2.0 - 1e-9)
        {
            s.World.Tick(1.0 / 600);
            trace.Add(finger.LocalPosition);
        }
        // Distances between neighbouring samples. A straight line across a bend is shorter than
        // the curve, so the range allows more slack below the even step than above it.
        var steps = trace.Zip(trace.Skip(1), Vector3.Distance).ToList();
        var speed = tween.Length / 2f / 600f;
        Assert.All(steps, d => Assert.InRange(d, speed * 0.9f, speed * 1.001f));
        foreach (var p in FigureEight)
        {
            // The nearest sample may miss a point by up to one frame's travel.
            Assert.True(trace.Min(q => Vector3.Distance(p, q)) <= speed, $"misses {p}");
        }
        Near.Equal(new Vector3(140, -90, 0), trace[^1], 1e-4f, "end");
        Assert.All(trace, q => Assert.Equal(0f, q.Z));
    }

    [Fact]
    public void A_restarting_path_replays_from_its_first_start()
    {
        var s = new Stage(0.05);
        var finger = s.Make("Finger", new Vector3(140, -90, 0));
        finger.TweenLocalPath(FigureEight, 2f).SetEase(Ease.Linear).SetLoops(Tween.Forever).SetId("DragFourWaysAnimSeq");
        s.PlayUntil(0.7);
        var first = finger.LocalPosition;
        // Exactly one 2 s pass after the first sample, so the same place is expected.
        s.PlayUntil(2.7);
        Near.Equal(first, finger.LocalPosition, 1e-3f, "same place one loop later");
        s.Runner.Restart("DragFourWaysAnimSeq");
        s.Runner.Kill("DragFourWaysAnimSeq");
        Near.Equal(new Vector3(140, -90, 0), finger.LocalPosition, 1e-4f, "rewound");
    }

    [Fact]
    public void A_world_path_in_a_moved_parent_ends_on_the_world_point()
    {
        var s = new Stage(0.1);
        var parent = s.Make("Level", new Vector3(0, 0, 50), 2f);
        var coin = s.World.CreateObject("Coin", parent).Transform;
        // World (4, 4, 4) is local (2, 2, -23) under this parent. Had the points been taken as
        // local, the coin would end at world (8, 8, 58).
        coin.TweenPath([new Vector3(1, 2, 3), new Vector3(4, 4, 4)], 0.5f);
        s.Play(1);
        Near.Equal(new Vector3(4, 4, 4), coin.Position, 1e-4f, "world end");
    }
}
