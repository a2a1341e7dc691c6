/*
 * Drives tweens on a simulated clock and checks what killing, completing, restarting or destroying
 * does to the value, the completion action and the runner's count. Each test makes a Stage, starts
 * tweens on objects in its world, plays some time, interferes, then plays on past the natural end
 * to show that nothing stopped comes back. The calls by target, object or id return how many
 * tweens they affected, so a 0 is as much a result as a 1.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

/// <summary>Kill, complete, restart and is-playing, by target, by scene object and by id.</summary>
public class ControlTests
{
    public enum Stop
    {
        KillTarget,
        KillId,
        KillObject,
        CompleteTarget,
        CompleteId,
        CompleteObject,
    }

    [Theory]
    [InlineData(Stop.KillTarget, 0.5f, 0)]
    [InlineData(Stop.KillId, 0.5f, 0)]
    [InlineData(Stop.KillObject, 0.5f, 0)]
    [InlineData(Stop.CompleteTarget, 0f, 1)]
    [InlineData(Stop.CompleteId, 0f, 1)]
    [InlineData(Stop.CompleteObject, 0f, 1)]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end_running_the_completion_action(Stop how, float scaleAfter, int doneRuns)
    {
        var s = new Stage(0.25);
        var node = s.Make("7,1");
        var done = 0;
        // Linear from 1 to 0 in one second, so at 0.5 s the scale is 0.5: a kill leaves that
        // value, a completion writes 0.
        node.TweenScale(0f, 1f).SetEase(Ease.Linear).SetId("shrink").OnDone(() => done++);
        s.PlayUntil(0.5);
        var affected = how switch
        {
            Stop.KillTarget => Tweens.Kill(node),
            Stop.KillId => s.Runner.Kill("shrink"),
            Stop.KillObject => Tweens.Kill(node.SceneObject),
            Stop.CompleteTarget => Tweens.Complete(node),
            Stop.CompleteId => s.Runner.Complete("shrink"),
            _ => Tweens.Complete(node.SceneObject),
        };
        Assert.Equal(1, affected);
        Assert.False(Tweens.IsPlaying(node));
        // Runs well past the tween's one second; had it only been paused or left in the runner,
        // the scale or the action count would change here.
        s.Play(2);
        Near.Equal(new Vector3(scaleAfter), node.LocalScale);
        Assert.Equal(doneRuns, done);
    }

    [Fact]
    public void By_target_touches_only_that_targets_tweens_and_a_scene_object_covers_its_components()
    {
        var s = new Stage(0.1);
        var icon = s.Image("CollectibleIcon", 0);
        var other = s.Make("other");
        // The fade's target is the image while the scale's target is the image's transform, so the
        // two can be killed separately though they share one scene object.
        var iconFade = icon.TweenAlpha(1, 1);
        var iconScale = icon.Transform.TweenScale(2f, 1f);
        var otherScale = other.TweenScale(2f, 1f);
        s.Play(0.2);
        Assert.Equal(1, Tweens.Kill(icon.Transform));
        Assert.True(iconScale.IsKilled);
        Assert.True(iconFade.IsPlaying);
        // Only the fade is left on this object, so the count is 1: the tween killed before is not
        // counted again.
        Assert.Equal(1, Tweens.Kill(icon.SceneObject));
        Assert.True(iconFade.IsKilled);
        Assert.True(otherScale.IsPlaying);
        Assert.Equal(0, Tweens.Kill(icon));
    }

    [Fact]
    public void Completing_a_counter_still_in_its_delay_shows_the_end_value()
    {
        var s = new Stage();
        var label = s.World.CreateObject("CollectibleText").AddComponent<UIText>();
        label.Text = "12";
        var done = false;
        // At 0.2 s the delay still runs and the label keeps its text. Completing skips both the
        // rest of the delay and the count, and writes the end value with its thousands separator.
        label.TweenCounter(12, 1012, 0.75f, thousands: true).SetDelay(0.75f).OnDone(() => done = true);
        s.Play(0.2);
        Assert.Equal("12", label.Text);
        Assert.Equal(1, Tweens.Complete(label));
        Assert.Equal("1,012", label.Text);
        Assert.True(done);
        s.Play(2);
        Assert.Equal("1,012", label.Text);
    }

    [Fact]
    public void A_counter_shows_only_whole_numbers_on_its_way()
    {
        var s = new Stage(0.01);
        var label = s.World.CreateObject("EarnedAmountText").AddComponent<UIText>();
        var seen = new List<string>();
        label.TweenCounter(0, 12, 0.75f).SetEase(Ease.Linear);
        // Ticks one frame at a time to look at the label after each. A whole number lasts 0.75 /
        // 12 = 0.0625 s, about six frames, so none is skipped, and recording only changes gives
        // the 13 texts from 0 to 12.
        while (s.Now < 0.8)
        {
            s.World.Tick(0.01);
            if (seen.Count == 0 || seen[^1] != label.Text)
            {
                seen.Add(label.Text);
            }
        }
        Assert.Equal(Enumerable.Range(0, 13).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), seen);
    }

    [Fact]
    public void Restart_then_kill_puts_a_pulse_back_to_where_it_began_and_leaves_it_there()
    {
        var s = new Stage(0.1);
        var box = s.Make("LevelBox1");
        box.LocalScale = new Vector3(0.85f);
        box.TweenScale(1.15f, 1f).SetLoops(Tween.Forever, LoopKind.Yoyo);
        s.Play(1.7);
        // Makes sure the pulse has moved away from its start, otherwise the checks for a rewind
        // would prove nothing.
        Assert.NotEqual(0.85f, box.LocalScale.X, 3);
        // Restart writes the start value at once, without waiting for a frame. Kill keeps whatever
        // value is current, so the pair leaves 0.85.
        Assert.Equal(1, Tweens.Restart(box));
        Assert.Equal(1, Tweens.Kill(box));
        Near.Equal(new Vector3(0.85f), box.LocalScale, 1e-6f, "rewound");
        s.Play(1);
        Near.Equal(new Vector3(0.85f), box.LocalScale, 1e-6f, "still rewound");
    }

    [Fact]
    public void Restart_replays_the_delay_from_the_start_values()
    {
        var s = new Stage(0.1);
        var button = s.Make("ButtonNormal", scale: 0);
        var done = 0;
        var grow = button.TweenScale(0.65f, 0.5f).SetDelay(1.5f).SetEase(Ease.Linear).OnDone(() => done++);
        // 1.8 s is 0.3 s into the growth, after the 1.5 s delay, so the restart has a visible
        // value to undo.
        s.PlayUntil(1.8);
        grow.Restart();
        Near.Equal(Vector3.Zero, button.LocalScale);
        s.Play(1.5);
        Near.Equal(Vector3.Zero, button.LocalScale);
        // Half of the 0.5 s growth, so half of 0.65.
        s.Play(0.25);
        Near.Equal(new Vector3(0.325f), button.LocalScale);
        s.Play(1);
        // The interrupted first run never reached its end, so only the replay counts.
        Assert.Equal(1, done);
        // A completed tween held by reference can be restarted too.
        grow.Restart();
        s.Play(2.0);
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_quietly()
    {
        var s = new Stage(0.05);
        var coin = s.Make("Coin");
        var done = false;
        coin.TweenScale(0f, 0.3f).OnDone(() => done = true);
        s.Play(0.1);
        s.World.Destroy(coin.SceneObject);
        s.Play(1);
        Assert.False(done);
        // The runner has dropped the tween by itself, without running its action, and a later
        // completion finds nothing to act on.
        Assert.Equal(0, s.Runner.ActiveCount);
        Assert.Equal(0, Tweens.Complete(coin));
    }

    [Fact]
    public void Tweens_ended_killed_and_restarted_at_scattered_times_each_play_on_to_their_own_end()
    {
        // Enough endings that the runner's list fills with holes and is compacted many times over.
        var s = new Stage(0.05);
        // A fixed seed repeats the same choices in every run on a given runtime, so a failure can
        // be reproduced.
        var rng = new Random(5);
        var tweens = new List<Tween>();
        var boxes = new List<Transform>();
        for (var i = 0; i < 80; i++)
        {
            var box = s.Make("Box" + i, scale: 0);
            boxes.Add(box);
            // Durations run from 0.1 to 0.7 s and delays from 0 to 1.5 s. The cycles of 7 and 11
            // share no factor, so the first 77 pairs all differ and endings are spread out.
            tweens.Add(box.TweenScale(1f, 0.1f + (i % 7 * 0.1f)).SetDelay(i % 11 * 0.15f).SetEase(Ease.Linear));
        }
        for (var frame = 0; frame < 300; frame++)
        {
            s.Play(0.05);
            // The same index addresses a tween and its box, so both lists have to grow together.
            // An index may come up again after its tween was killed or its box destroyed.
            var k = rng.Next(tweens.Count);
            var pick = tweens[k];
            // Draws from 5 to 9 do nothing, leaving half of the frames undisturbed.
            switch (rng.Next(10))
            {
                case 0:
                    pick.Kill();
                    break;
                case 1:
                case 2:
                    pick.Restart();
                    break;
                case 3:
                    // Gone with its object, and perhaps restarted after: it stays stopped.
                    s.World.Destroy(boxes[k].SceneObject);
                    break;
                case 4:
                    // A sequence counts once, the tweens placed in it not at all.
                    var box = s.Make("Seq" + frame, scale: 0);
                    boxes.Add(box);
                    tweens.Add(new Sequence(s.World).Append(box.TweenScale(1f, 0.1f).SetEase(Ease.Linear)).Append(box.TweenScale(1f, 0.2f)));
                    break;
            }
            Assert.Equal(tweens.Count(static t => t.IsAlive), s.Runner.ActiveCount);
        }
        // Longer than the longest delay and duration together, 1.5 + 0.7 = 2.2 s, so even a tween
        // restarted in the last frame finishes.
        s.Play(3);
        Assert.Equal(0, s.Runner.ActiveCount);
        for (var i = 0; i < tweens.Count; i++)
        {
            // The comparison is exact: a tween that finishes has to write its end value itself,
            // not a value close to it.
            Assert.True(tweens[i].IsKilled || boxes[i].SceneObject.IsDestroyed || boxes[i].LocalScale == Vector3.One, $"tween {i} stopped short at {boxes[i].LocalScale}");
        }
        Assert.Contains(tweens, static t => t.IsKilled);
    }

    [Fact]
    public void Completion_actions_may_kill_and_make_tweens_on_the_same_target()
    {
        // A node that loses its growth animation to a removal: kill its tweens, then shrink it, then destroy it.
        var s = new Stage(0.05);
        var node = s.Make("3,0", scale: 0);
        var grown = 0;
        var shrunk = 0;
        node.TweenScale(0.3f, 0.2f).SetDelay(0.5f).OnDone(() => grown++);
        s.Play(0.1);
        // Comes during the 0.5 s delay, so the growth never starts and its action never runs.
        Tweens.Kill(node);
        node.TweenScale(0f, 0.2f).OnDone(() =>
        {
            shrunk++;
            // Called while this very tween is completing. It must not run the action a second
            // time, which the count of 1 confirms.
            Tweens.Complete(node);
            node.SceneObject.Destroy();
        });
        s.Play(1);
        Assert.Equal((0, 1), (grown, shrunk));
        Assert.True(node.SceneObject.IsDestroyed);
        Assert.Equal(0, s.Runner.ActiveCount);
    }

    [Fact]
    public void Material_tweens_run_in_the_given_world()
    {
        var s = new Stage(0.1);
        var material = new Material("Ball");
        material.SetFloat("glow", 2);
        // A material belongs to no scene object, so the world has to be passed in. From 2 to 40
        // the middle is 21, and the ease is symmetric, so 0.5 s on the way up and 1.5 s on the way
        // back both give it.
        material.TweenFloat("glow", 40, 1f, s.World).SetEase(Ease.InOutSine).SetLoops(Tween.Forever, LoopKind.Yoyo);
        s.PlayUntil(0.5);
        Near.Equal(21f, material.GetFloat("glow"));
        s.PlayUntil(1.5);
        Near.Equal(21f, material.GetFloat("glow"));
        Assert.Equal(1, s.Runner.Kill(material));
    }

    /// <summary>
    /// Where the throwing action sits: on a tween of its own or on one placed in a sequence. The
    /// logged text is the same, naming the inner tween's target in both cases.
    /// </summary>
    public enum Failing
    {
        CompletionAction,
        InsideASequence,
    }

    [Theory]
    [InlineData(Failing.CompletionAction, "'Bad' Transform.tween completion action ControlTests.Explode failed")]
    [InlineData(Failing.InsideASequence, "'Bad' Transform.tween completion action ControlTests.Explode failed")]
    public void A_failing_tween_callback_is_logged_once_and_the_tween_after_it_still_plays(Failing what, string logged)
    {
        var s = new Stage(0.25);
        var errors = new List<string>();
        s.World.Log.Sink = (_, line) => errors.Add(line);
        var bad = s.Make("Bad");
        var good = s.Make("Good");
        var goodDone = 0;
        Tween failing = what == Failing.CompletionAction
            ? bad.TweenScale(2f, 0.5f).OnDone(Explode)
            : new Sequence(s.World).Append(bad.TweenScale(2f, 0.5f).OnDone(Explode));
        // Ends at the same time as the failing tween and was started after it, so an exception
        // that escaped would keep it from finishing.
        good.TweenScale(3f, 0.5f).SetEase(Ease.Linear).OnDone(() => goodDone++);
        s.Play(1);

        Assert.Equal(new Vector3(3), good.LocalScale);
        Assert.Equal(1, goodDone);
        Assert.False(failing.IsAlive);
        Assert.StartsWith(logged, Assert.Single(errors));
    }

    /// <summary>
    /// A named method and not a lambda, because the expected log line contains its name.
    /// </summary>
    private static void Explode() => throw new InvalidOperationException("boom");
}
