/*
 * Checks how a sequence places its tweens in time, and how loops, easing, completion and control
 * act on the whole. Most tests build a sequence on a fresh Stage, play to chosen times and compare
 * positions with values worked out from the placement. Setup has to be done before the first
 * frame, since a playing sequence refuses further changes. Placed tweens are driven by their
 * sequence, while their own completion actions still run.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

public class SequenceTests
{
    [Fact]
    public void Insert_and_intervals_place_tweens_and_joins_follow_the_last_insertion()
    {
        var s = new Stage(0.05);
        var a = s.Make("a");
        var b = s.Make("b");
        // Inserting at 1 s leaves the first second empty, which the check at 0.9 covers.
        var seq = new Sequence(s.World)
            .Insert(1f, a.TweenLocalX(1, 0.5f).SetEase(Ease.Linear))   // 1.0 – 1.5
            .Join(b.TweenLocalX(1, 0.5f).SetEase(Ease.Linear))         // 1.0 – 1.5
            .AppendInterval(0.5f)                                      // 1.5 – 2.0
            .Append(a.TweenLocalY(1, 0.5f).SetEase(Ease.Linear))       // 2.0 – 2.5
            .Join(b.TweenLocalY(1, 0.25f).SetDelay(0.25f).SetEase(Ease.Linear)); // 2.25 – 2.5
        Assert.Equal(2.5f, seq.Duration, 6);
        // At 2.4 s, a's move in y has run 0.4 of 0.5 s and stands at 0.8, while b's later and
        // shorter one has run 0.15 of 0.25 s and stands at 0.6.
        var checks = new (double T, Vector3 A, Vector3 B)[]
        {
            (0.9, Vector3.Zero, Vector3.Zero),
            (1.25, new(0.5f, 0, 0), new(0.5f, 0, 0)),
            (2.0, new(1, 0, 0), new(1, 0, 0)),
            (2.25, new(1, 0.5f, 0), new(1, 0, 0)),
            (2.4, new(1, 0.8f, 0), new(1, 0.6f, 0)),
            (3.0, new(1, 1, 0), new(1, 1, 0)),
        };
        foreach (var (t, pa, pb) in checks)
        {
            s.PlayUntil(t);
            Near.Equal(pa, a.LocalPosition, 1e-4f, $"a at {t}");
            Near.Equal(pb, b.LocalPosition, 1e-4f, $"b at {t}");
        }
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_steps_backwards_on_the_way_back()
    {
        var s = new Stage(0.05);
        var n = s.Make("n");
        var done = 0;
        new Sequence(s.World)
            .Append(n.TweenLocalX(10, 1f).SetEase(Ease.Linear))
            .Append(n.TweenLocalY(10, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopKind.Yoyo)
            .OnDone(() => done++);
        // A pass takes 2 s. At 2.5 the head is 0.5 s into the way back, the same place as 1.5 on
        // the way out, so y is undone before x. After 4 s it rests at the start.
        var checks = new (double T, Vector3 P)[]
        {
            (0.5, new(5, 0, 0)),
            (1.5, new(10, 5, 0)),
            (2.5, new(10, 5, 0)),
            (3.5, new(5, 0, 0)),
            (4.5, Vector3.Zero),
        };
        foreach (var (t, p) in checks)
        {
            s.PlayUntil(t);
            Near.Equal(p, n.LocalPosition, 1e-4f, $"at {t}");
        }
        Assert.Equal(1, done);
    }

    [Fact]
    public void Completion_actions_inside_a_sequence_run_once_per_pass_when_their_tween_ends()
    {
        var s = new Stage(0.1);
        var n = s.Make("n");
        var log = new List<string>();
        new Sequence(s.World)
            .Append(n.TweenLocalX(1, 0.5f).OnDone(() => log.Add($"x {s.Now:0.0}")))
            .Append(n.TweenLocalY(1, 0.5f).OnDone(() => log.Add($"y {s.Now:0.0}")))
            .SetLoops(2)
            .OnDone(() => log.Add($"seq {s.Now:0.0}"));
        s.Play(3);
        // The inner actions run again in the second pass, and at 2.0 the last tween's action comes
        // before the sequence's own.
        Assert.Equal(["x 0.5", "y 1.0", "x 1.5", "y 2.0", "seq 2.0"], log);
    }

    [Fact]
    public void Completing_an_endless_sequence_by_id_finishes_the_pass_it_is_in_and_restart_loops_again()
    {
        var s = new Stage(0.1);
        var n = s.Make("n");
        var done = 0;
        var seq = new Sequence(s.World)
            .Append(n.TweenLocalX(4, 1f).SetEase(Ease.Linear))
            .SetLoops(Tween.Forever)
            .SetId("loop")
            .OnDone(() => done++);
        s.PlayUntil(2.5);
        // At 2.5 s the third pass is half done. Completing jumps to the end of that pass, x = 4,
        // and runs the completion action even though the loops are endless.
        Assert.Equal(1, s.World.Tweens().Complete("loop"));
        Near.Equal(4f, n.LocalPosition.X);
        Assert.Equal(1, done);
        Assert.False(s.World.Tweens().IsPlaying("loop"));
        seq.Restart();
        Near.Equal(0f, n.LocalPosition.X);
        // The restart happened at 2.5 s, so this is 2.5 s of fresh looping: halfway through a
        // third pass, x = 2. Had the endless loop been lost, x would have stopped at 4.
        s.PlayUntil(5.0);
        Near.Equal(2f, n.LocalPosition.X);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void A_sequence_refuses_changes_once_playing_and_tweens_that_cannot_be_placed()
    {
        var s = new Stage(0.1);
        var n = s.Make("n");
        var played = n.TweenLocalX(1, 1f);
        var seq = new Sequence(s.World).Append(n.TweenLocalY(1, 1f));
        // An endless tween has no end after which a next step could be placed, so it is refused as
        // an argument even before anything plays.
        Assert.Throws<ArgumentException>(() => new Sequence(s.World).Append(n.TweenScale(2f, 1f).SetLoops(Tween.Forever)));
        s.Play(0.2);
        // The tween has been running on its own since the frames above, and a started tween can no
        // longer be handed to a sequence.
        Assert.Throws<InvalidOperationException>(() => new Sequence(s.World).Append(played));
        Assert.Throws<InvalidOperationException>(() => seq.Append(n.TweenLocalZ(1, 1f)));
        Assert.Throws<InvalidOperationException>(() => seq.SetDelay(1f));
    }

    [Fact]
    public void Placed_tweens_are_played_by_their_sequence_only()
    {
        var s = new Stage(0.1);
        var label = s.World.CreateObject("CollectedAmountText").AddComponent<UIText>();
        label.Color = new Color(1, 1, 1, 0);
        var fade = label.TweenAlpha(1f, 1f).SetEase(Ease.Linear);
        // The delay holds back the fade as well. Left to itself, the fade would already show 0.5
        // at half a second.
        var seq = new Sequence(s.World).SetId("FloatIntro").Append(fade).SetDelay(1f);
        s.PlayUntil(0.5);
        Assert.Equal(0f, label.Color.A);
        // Control by target reaches top-level tweens; the fade belongs to the sequence.
        Assert.Equal(0, Tweens.Kill(label));
        seq.Pause();
        s.PlayUntil(2);
        Assert.Equal(0f, label.Color.A);
        Assert.False(seq.IsPlaying);
        // Half of the 1 s delay was used before the pause, so the fade begins at 2.5 and is half
        // done at 3.0. That also shows the kill by target left it alone.
        seq.Play();
        s.PlayUntil(3.0);
        Near.Equal(0.5f, label.Color.A);
    }

    public enum Timeline
    {
        InsertedEarlierAfterALaterOne,
        /// <summary>
        /// Completing before any frame must still apply the tweens in time order: x goes to 1, then
        /// 2. In the order they were inserted it would end at 1.
        /// </summary>
        InsertedEarlierThenCompletedAtOnce,
        OwnEasing,
        EndlessLoopCompleted,
    }

    public static TheoryData<Timeline, double[], float[]> Timelines => new()
    {
        // What is built, the times to play to (-1: Complete() there), and x at each of them.
        // Two tweens of x: 0..0.5 s to 1, then 1..1.5 s to 2, placed in the opposite order; each reads x when it starts.
        { Timeline.InsertedEarlierAfterALaterOne, [0.25, 0.75, 1.25, 2.0], [0.5f, 1f, 1.5f, 2f] },
        { Timeline.InsertedEarlierThenCompletedAtOnce, [-1, 1.0], [2f, 2f] },
        // One linear second of x to 1 under the sequence's InQuad: x is the eased head, t squared.
        { Timeline.OwnEasing, [0.5, 0.75, 1.0, 1.5], [0.25f, 0.5625f, 1f, 1f] },
        // Restart-looped forever; completed in the second pass, it ends at the end of that pass and stays.
        { Timeline.EndlessLoopCompleted, [1.5, -1, 3.0], [0.5f, 1f, 1f] },
    };

    /// <summary>
    /// Times and xs are paired by index, and a negative time stands for a Complete call. A new row
    /// has to finish its sequence, by time or by completing it, because the closing checks expect
    /// it complete with exactly one completion action.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void A_timeline_lands_where_its_placement_easing_and_loops_put_it(Timeline what, double[] times, float[] xs)
    {
        var s = new Stage(0.05);
        var n = s.Make("n");
        var done = 0;
        var seq = new Sequence(s.World).OnDone(() => done++);
        switch (what)
        {
            case Timeline.InsertedEarlierAfterALaterOne:
            case Timeline.InsertedEarlierThenCompletedAtOnce:
                // The later tween is inserted first on purpose. At 1.25 s it is halfway from 1 to
                // 2, which holds only if it read x after the earlier one had ended.
                seq.Insert(1f, n.TweenLocalX(2, 0.5f).SetEase(Ease.Linear))
                    .Insert(0f, n.TweenLocalX(1, 0.5f).SetEase(Ease.Linear));
                break;
            case Timeline.OwnEasing:
                seq.Append(n.TweenLocalX(1, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
                break;
            default:
                seq.Append(n.TweenLocalX(1, 1f).SetEase(Ease.Linear)).SetLoops(Tween.Forever);
                break;
        }
        for (var i = 0; i < times.Length; i++)
        {
            if (times[i] < 0)
            {
                seq.Complete();
            }
            else
            {
                s.PlayUntil(times[i]);
            }
            Assert.Equal(xs[i], n.LocalPosition.X, 4);
        }
        Assert.True(seq.IsComplete);
        Assert.Equal(1, done);
    }
}
