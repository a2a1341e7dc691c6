/*
 * Checks when tweens start, how they ease and loop, and when they complete, mostly by playing a
 * Stage to chosen times. Several tests use frames that don't line up with delays or durations,
 * since time left over in a frame must carry into what follows. One test runs two worlds side by
 * side to show that sleeping through delays changes no result. Expected values are worked out from
 * elapsed time, so frame lengths and times have to be changed together.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

public class TweenTimingTests
{
    /// <summary>
    /// 0.07 divides neither the 0.3 s delay nor the 0.8 s end, so both fall inside a frame.
    /// </summary>
    public static TheoryData<double> FrameLengths => [1.0 / 60, 0.02, 0.03, 0.07, 0.1];

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void A_delayed_tween_reads_its_start_when_the_delay_ends_and_carries_the_rest_of_that_frame(double frame)
    {
        var s = new Stage(frame);
        var node = s.Make("node", new Vector3(1, 0, 0));
        var done = 0;
        node.TweenLocalX(10, 0.5f).SetDelay(0.3f).SetEase(Ease.Linear).OnDone(() => done++);
        s.World.Tick(frame);
        // Moved by someone else during the delay: the tween starts from here.
        node.LocalPosition = new Vector3(4, 0, 0);
        while (s.Now < 1.0)
        {
            s.World.Tick(frame);
            var t = s.Now;
            // With 0.07 s frames the delay ends within the fifth frame. At 0.35 s the tween has
            // run 0.05 of 0.5 s, so x is 4 + 6 * 0.1 = 4.6; dropping the leftover time would leave
            // it at 4.
            var expected = t <= 0.3 ? 4f : t >= 0.8 ? 10f : 4f + (6f * (float)((t - 0.3) / 0.5));
            Near.Equal(expected, node.LocalPosition.X, 1e-3f, $"x at {t}");
            // The slack covers a summed time that rounding leaves just below 0.8.
            Assert.Equal(t >= 0.8 - 1e-9 ? 1 : 0, done);
        }
    }

    [Fact]
    public void Sleeping_through_long_delays_plays_every_frame_exactly_as_a_runner_that_never_sleeps()
    {
        // Two worlds fed the same frames and the same controls; in one no tween ever sleeps.
        var stages = new[] { new Stage(), new Stage() };
        // An infinite threshold keeps this world's tweens awake, which makes it the reference for
        // the other.
        stages[1].Runner.SleepAbove = double.PositiveInfinity;
        var boxes = new List<Transform>[2];
        var tweens = new List<Tween>[2];
        var done = new int[2];
        for (var w = 0; w < 2; w++)
        {
            // The callbacks need their own copy: a for loop's variable is shared by its closures,
            // and by the time they run it would be 2, outside the array.
            var k = w;
            boxes[w] = [];
            tweens[w] = [];
            for (var i = 0; i < 60; i++)
            {
                var box = stages[w].Make("Box" + i, scale: 0);
                boxes[w].Add(box);
                // Delays spread from 0 to 4.13 s and durations from 0.2 to 0.65 s, so waiting,
                // running and finished tweens exist side by side.
                tweens[w].Add(box.TweenScale(1f + (i % 3), 0.2f + (i % 4 * 0.15f)).SetDelay(i * 0.07f).SetEase((Ease)(i % 4)).OnDone(() => done[k]++));
            }
        }
        var rng = new Random(11);
        for (var frame = 0; frame < 400; frame++)
        {
            // The random values are drawn once per frame, outside the loop over the worlds, so
            // both get the same frame length, tween and action. Values 6 to 11 match no case, so
            // about half of the frames pass without a control.
            var dt = 0.005 + (rng.NextDouble() * 0.03);
            var pick = rng.Next(60);
            var what = rng.Next(12);
            for (var w = 0; w < 2; w++)
            {
                stages[w].World.Tick(dt);
                var t = tweens[w][pick];
                switch (what)
                {
                    case 0:
                        t.Kill();
                        break;
                    case 1:
                        t.Restart();
                        break;
                    case 2:
                        t.Pause();
                        break;
                    case 3:
                        t.Play();
                        break;
                    case 4:
                        t.Complete();
                        break;
                    case 5:
                        stages[w].World.Destroy(boxes[w][pick].SceneObject);
                        break;
                }
            }
            // Exact comparison, without tolerance: waking from sleep must give the same floats as
            // counting the delay down frame by frame.
            Assert.Equal(boxes[1].Select(static b => b.LocalScale), boxes[0].Select(static b => b.LocalScale));
            Assert.Equal(stages[1].Runner.ActiveCount, stages[0].Runner.ActiveCount);
            Assert.Equal(done[1], done[0]);
        }
        // Makes sure enough tweens finished for the comparison to mean something.
        Assert.True(done[0] > 20, $"{done[0]} tweens done");
    }

    [Fact]
    public void A_tween_without_an_easing_uses_the_default_and_runs_once()
    {
        var s = new Stage(0.25);
        var node = s.Make("node");
        var tween = node.TweenScale(3f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(1, tween.Loops);
        s.PlayUntil(0.5);
        // OutQuad is at 0.75 at half time, so the scale is 2.5 and not the 2 a linear tween would
        // give.
        Near.Equal(1f + (2f * 0.75f), node.LocalScale.X);
        s.PlayUntil(2.0);
        Near.Equal(3f, node.LocalScale.X);
        Assert.True(tween.IsComplete);
        // A finished tween no longer counts as active in the runner.
        Assert.Equal(0, s.Runner.ActiveCount);
    }

    [Fact]
    public void Every_easing_keeps_its_ends_and_never_turns_back()
    {
        // Goes through the whole enum, so a new curve that overshoots and comes back would fail
        // here. The small slack only absorbs rounding.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            var last = 0f;
            for (var i = 1; i <= 100; i++)
            {
                var v = Easing.Evaluate(ease, i / 100f);
                Assert.True(v >= last - 1e-6f, $"{ease} goes back at {i / 100f}");
                last = v;
            }
            Assert.True(MathF.Abs(last - 1f) < 1e-5f, $"{ease} does not reach 1");
        }
        foreach (var ease in new[] { Ease.InOutQuad, Ease.InOutSine, Ease.InOutCubic })
        {
            Near.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-6f, $"{ease} at half time");
        }
    }

    /// <summary>
    /// There and back takes 2 s. 2.25 is a quarter into the second trip and 3.75 a quarter from its
    /// end, so both give 1 + 0.15 * 0.25 = 1.0375.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.075)]
    [InlineData(1.0, 1.15)]
    [InlineData(1.5, 1.075)]
    [InlineData(2.0, 1.0)]
    [InlineData(2.25, 1.0375)]
    [InlineData(3.75, 1.0375)]
    [InlineData(10.0, 1.0)]
    public void A_yoyo_loop_goes_there_and_back_forever(double t, double expected)
    {
        var s = new Stage(0.05);
        var node = s.Make("box");
        node.TweenScale(1.15f, 1f).SetEase(Ease.Linear).SetLoops(Tween.Forever, LoopKind.Yoyo);
        s.PlayUntil(t);
        Near.Equal(new Vector3((float)expected), node.LocalScale);
    }

    [Fact]
    public void An_eased_yoyo_retraces_its_path_backwards()
    {
        var s = new Stage(0.125);
        var node = s.Make("box");
        node.TweenLocalY(8, 1f).SetEase(Ease.InOutCubic).SetLoops(Tween.Forever, LoopKind.Yoyo);
        // 0.25 s out and 0.25 s before the return ends; InOutCubic gives 0.0625 there, so y is 0.5
        // both times.
        s.PlayUntil(0.25);
        var goingOut = node.LocalPosition.Y;
        s.PlayUntil(1.75);
        Near.Equal(goingOut, node.LocalPosition.Y, 1e-4f, "same place a quarter from either end");
    }

    [Theory]
    [InlineData(LoopKind.Restart, 3, 2.5, 5f, 3.0)]
    [InlineData(LoopKind.Yoyo, 2, 1.5, 5f, 2.0)]
    [InlineData(LoopKind.Yoyo, 3, 2.5, 5f, 3.0)]
    public void Counted_loops_end_on_the_last_pass_and_complete_once(LoopKind kind, int loops, double midway, float mid, double end)
    {
        var s = new Stage(0.1);
        var node = s.Make("n");
        var done = 0;
        node.TweenLocalX(10, 1f).SetEase(Ease.Linear).SetLoops(loops, kind).OnDone(() => done++);
        s.PlayUntil(midway);
        Near.Equal(mid, node.LocalPosition.X);
        // One frame before the end nothing may have completed, so the action belongs to the last
        // pass and not to the passes before it.
        s.PlayUntil(end - 0.1);
        Assert.Equal(0, done);
        s.PlayUntil(end + 1);
        // Odd yoyo counts end at the far end, even ones back at the start.
        var final = kind == LoopKind.Yoyo && loops % 2 == 0 ? 0f : 10f;
        Near.Equal(final, node.LocalPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_restart_loop_jumps_back_to_the_start_value_it_first_read()
    {
        var s = new Stage(0.25);
        var shine = s.Make("ShineEffect");
        shine.TweenLocalEulerAngles(new Vector3(0, 0, -360), 4f).SetEase(Ease.Linear).SetLoops(Tween.Forever);
        s.PlayUntil(1);
        Near.Equal(Mathx.FromEuler(new Vector3(0, 0, -90)), shine.LocalRotation, 1e-4f, "a quarter turn");
        // The angles themselves are interpolated, 90 degrees a second. A shortest-way blend of
        // rotations would see -360 as no turn at all.
        s.PlayUntil(3);
        Near.Equal(Mathx.FromEuler(new Vector3(0, 0, -270)), shine.LocalRotation, 1e-4f, "past half a turn: no shortcut back");
        // One second into the second pass, so the same angle as at 1 s.
        s.PlayUntil(5);
        Near.Equal(Mathx.FromEuler(new Vector3(0, 0, -90)), shine.LocalRotation, 1e-4f, "second turn");
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_at_that_frames_time()
    {
        // 40 frames per second: the first fade ends at frame 10, the one its completion starts at frame 15.
        var s = new Stage(0.025);
        var chest = s.Image("ChestIcon", 0);
        var slider = s.Make("LevelProgress", scale: 0);
        var doneAt = -1.0;
        chest.TweenAlpha(1, 0.25f).OnDone(() => slider.TweenScale(1f, 0.125f).OnDone(() => doneAt = s.Now));
        s.PlayUntil(0.35);
        Assert.True(doneAt < 0);
        s.PlayUntil(0.4);
        // The second fade counts from 0.25, the time of the frame whose completion made it.
        // Starting a frame later, it would finish at 0.4.
        Assert.Equal(0.375, doneAt, 1e-9);
    }

    [Fact]
    public void Start_values_of_a_delayed_tween_are_read_even_when_a_long_frame_jumps_over_it()
    {
        var s = new Stage(0.1);
        var node = s.Make("n");
        node.TweenLocalX(5, 0.02f).SetDelay(0.01f);
        node.TweenLocalX(7, 0.02f).SetDelay(0.05f).SetEase(Ease.Linear);
        // A single frame covers the whole first tween and half of the second. If the second had
        // read x before the first was applied, it would start from 0 and stand at 3.5.
        s.World.Tick(0.06);
        // The second started at 0.05 from the first one's end value 5: 0.01 s into 0.02 s is halfway to 7.
        Near.Equal(6f, node.LocalPosition.X);
    }
}
