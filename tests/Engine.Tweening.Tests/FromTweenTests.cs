/*
 * Checks tweens turned round with From, which start away from the current value and move towards
 * an end. Without an argument the tween's target becomes the start and the current value the end;
 * with one, the argument is the start. The start is applied during setup, so several checks read
 * it before a frame runs.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

public class FromTweenTests
{
    [Fact]
    public void A_from_tween_jumps_at_once_and_returns_to_the_value_it_had()
    {
        var s = new Stage(0.05);
        var icon = s.Make("CollectibleIcon", scale: 0.9f);
        // Scale jumps to 1.25 and runs back to 0.9; after 0.1 of 0.25 s it has covered 0.4 of the
        // 0.35 gap, giving 1.11.
        icon.TweenScale(1.25f, 0.25f).From().SetEase(Ease.Linear);
        // Before any frame has run.
        Near.Equal(new Vector3(1.25f), icon.LocalScale);
        s.PlayUntil(0.1);
        Near.Equal(new Vector3(1.25f - (0.35f * 0.4f)), icon.LocalScale);
        s.PlayUntil(0.5);
        Near.Equal(new Vector3(0.9f), icon.LocalScale);
    }

    [Fact]
    public void A_from_tween_with_a_start_goes_to_its_end_and_rewinds_to_that_start()
    {
        var s = new Stage(0.05);
        var label = s.World.CreateObject("PopText").AddComponent<UIText>();
        var fade = label.TweenAlpha(1f, 0.5f).From(0f);
        Assert.Equal(0f, label.Color.A);
        s.PlayUntil(0.6);
        Assert.Equal(1f, label.Color.A);
        // The rewind is visible straight from Restart, with no frame in between.
        fade.Restart();
        Assert.Equal(0f, label.Color.A);
    }

    [Fact]
    public void From_tweens_in_a_sequence_set_their_start_when_built()
    {
        var s = new Stage(0.1);
        var label = s.World.CreateObject("PopText").AddComponent<UIText>();
        var done = -1.0;
        new Sequence(s.World).SetId("popTextSeq")
            .Append(label.Transform.TweenScale(1f, 0.5f).From(new Vector3(1.5f)).SetEase(Ease.InOutCubic))
            .Join(label.TweenAlpha(1f, 0.5f).From(0f).SetEase(Ease.InOutCubic))
            .Append(label.TweenAlpha(1f, 1f))
            .OnDone(() => done = s.Now);
        Assert.Equal((1.5f, 0f), (label.Transform.LocalScale.X, label.Color.A));
        s.PlayUntil(0.25);
        Near.Equal(1.25f, label.Transform.LocalScale.X);
        Near.Equal(0.5f, label.Color.A);
        s.PlayUntil(1.4);
        Assert.Equal((1f, 1f), (label.Transform.LocalScale.X, label.Color.A));
        Assert.True(done < 0);
        s.PlayUntil(2);
        Assert.Equal(1.5, done, 1e-9);
    }

    [Fact]
    public void A_from_tween_must_be_set_up_before_it_plays()
    {
        var s = new Stage(0.1);
        var node = s.Make("n");
        var t = node.TweenScale(2f, 1f);
        s.Play(0.2);
        Assert.Throws<InvalidOperationException>(() => t.From());
    }
}
