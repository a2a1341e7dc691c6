/*
 * Plays the looping hint and compares it with a separately written table of the same animation.
 * Build creates the two objects and the sequence, Expected computes a channel's value from the
 * Timeline rows, and AssertAt compares the live objects with it at a given time. The start values
 * in Build and in Expected must agree, and a change to a step in Build needs the matching row
 * changed as well. The tests drive this through whole frames, chosen instants, the still stretches
 * and a restart followed by a kill.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

/// <summary>
/// The main menu's hold-to-play hint: a finger and an "Area" picture animated by one looping sequence built
/// with appends, joins, tween delays and a sequence delay given part-way through building it.
/// </summary>
public class HoldToPlaySequenceTests
{
    /// <summary>
    /// Length of one pass in seconds, the leading 0.5 s delay included; it equals the latest End in
    /// the table.
    /// </summary>
    private const double Loop = 3.125;
    private static readonly Vector3 FingerStart = new(35, 12, 0);
    private static readonly Quaternion Tilted = Mathx.FromEuler(new Vector3(-30, 0, 10));

    private enum Channel
    {
        FingerY,
        FingerTurn,
        FingerScale,
        AreaScale,
        AreaAlpha,
    }

    // One loop as the menu's design lays it out: begin, end, what changes, and the value it goes to.
    // A rotation row goes to upright (0) or to the tilt (1).
    private static readonly (double Begin, double End, Channel What, float To)[] Timeline =
    [
        (0.5, 1.0, Channel.FingerY, -60),
        (0.5, 1.0, Channel.FingerTurn, 1),
        (0.5, 1.0, Channel.FingerScale, 1.15f),
        (0.5, 2.0, Channel.AreaScale, 1),
        (0.5, 2.0, Channel.AreaAlpha, 0.75f),
        (2.375, 2.875, Channel.FingerTurn, 0),
        (2.375, 3.125, Channel.AreaAlpha, 0),
        (2.375, 3.125, Channel.AreaScale, 1.25f),
        (2.375, 2.875, Channel.FingerY, -40),
        (2.375, 2.875, Channel.FingerScale, 1.25f),
    ];

    /// <summary>
    /// The order of the calls decides the placement, so steps can't be moved around freely. Joins
    /// start where the previously placed tween starts, that tween's own delay included.
    /// </summary>
    private static (Transform Finger, Transform Area, UIImage AreaImage, Sequence Seq) Build(Stage s)
    {
        var finger = s.Make("Finger", FingerStart, 1.25f);
        var areaImage = s.Image("Area", 0f);
        var area = areaImage.Transform;
        area.LocalScale = new Vector3(0.5f);
        const Ease ease = Ease.InOutSine;
        var seq = new Sequence(s.World).SetLoops(Tween.Forever).SetId("HoldToPlayAnimSeq");
        seq.Append(finger.TweenLocalY(-60, 0.5f).SetEase(ease));
        // Shifts the finger move already placed to 0.5..1.0 and puts the join point back at the
        // sequence's start. The turn joined next therefore needs its own 0.5 s delay to begin at
        // 0.5 too, and the joins after it inherit that time.
        seq.SetDelay(0.5f);
        seq.Join(finger.TweenLocalRotation(new Vector3(-30, 0, 10), 0.5f).SetEase(ease).SetDelay(0.5f));
        seq.Join(finger.TweenScale(1.15f, 0.5f).SetEase(ease));
        seq.Join(area.TweenScale(1f, 1.5f).SetEase(ease));
        seq.Join(areaImage.TweenAlpha(0.75f, 1.5f).SetEase(ease));
        // The longest tweens so far end at 2.0, so with its delay this one begins at 2.375, and so
        // do the four joins below. The 0.75 s ones end last, at 3.125.
        seq.Append(finger.TweenLocalRotation(Vector3.Zero, 0.5f).SetEase(ease).SetDelay(0.375f));
        seq.Join(areaImage.TweenAlpha(0f, 0.75f).SetEase(ease));
        seq.Join(area.TweenScale(1.25f, 0.75f).SetEase(ease));
        seq.Join(finger.TweenLocalY(-40, 0.5f).SetEase(ease));
        seq.Join(finger.TweenScale(1.25f, 0.5f).SetEase(ease));
        return (finger, area, areaImage, seq);
    }

    /// <summary>The value of a channel <paramref name="u"/> seconds into a loop, read off the timeline table.</summary>
    private static float Expected(Channel what, double u)
    {
        var value = what switch
        {
            Channel.FingerY => FingerStart.Y,
            Channel.FingerTurn => 0f,
            Channel.FingerScale => 1.25f,
            Channel.AreaScale => 0.5f,
            _ => 0f,
        };
        foreach (var row in Timeline.Where(r => r.What == what))
        {
            // A finished row hands its end value on as the start of the next one.
            if (u >= row.End)
            {
                value = row.To;
                continue;
            }
            if (u > row.Begin)
            {
                var k = Easing.Evaluate(Ease.InOutSine, (float)((u - row.Begin) / (row.End - row.Begin)));
                value += (row.To - value) * k;
            }
            // This row is running or has yet to begin, so later rows can't have an effect.
            break;
        }
        return value;
    }

    private static void AssertAt(double t, Transform finger, Transform area, UIImage areaImage)
    {
        // Folds the time into one loop. The small addition lets a time that rounding left just
        // below a loop boundary count as the new loop, where the values are back at their start;
        // 6.25 gives 0, not 3.125.
        var u = t - (Math.Floor((t + 1e-7) / Loop) * Loop);
        var at = $"t={t:0.####} (loop time {u:0.####})";
        Near.Equal(Expected(Channel.FingerY, u), finger.LocalPosition.Y, 2e-3f, $"finger y at {at}");
        Near.Equal(FingerStart.X, finger.LocalPosition.X, 1e-4f, $"finger x at {at}");
        Near.Equal(Expected(Channel.FingerScale, u), finger.LocalScale.X, 1e-3f, $"finger scale at {at}");
        Near.Equal(Expected(Channel.AreaScale, u), area.LocalScale.Y, 1e-3f, $"area scale at {at}");
        Near.Equal(Expected(Channel.AreaAlpha, u), areaImage.Color.A, 1e-3f, $"area alpha at {at}");
        // The turn rows are slerps between upright and the tilt; their progress is the table's channel value.
        var turn = Quaternion.Slerp(Quaternion.Identity, Tilted, Expected(Channel.FingerTurn, u));
        Near.Equal(turn, finger.LocalRotation, 1e-3f, $"finger rotation at {at}");
    }

    /// <summary>
    /// Frame lengths such as 0.037 don't land on the step boundaries, so leftover time has to carry
    /// over from step to step and from loop to loop. The run goes 0.3 s past the second loop to
    /// cover another wrap.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    [InlineData(0.02)]
    [InlineData(0.037)]
    [InlineData(0.1)]
    public void Every_frame_of_two_loops_matches_the_timeline(double frame)
    {
        var s = new Stage(frame);
        var (finger, area, areaImage, seq) = Build(s);
        Assert.Equal(Loop, seq.Duration, 1e-6);
        while (s.Now < (2 * Loop) + 0.3)
        {
            s.World.Tick(frame);
            AssertAt(s.Now, finger, area, areaImage);
        }
    }

    /// <summary>
    /// PlayUntil shortens its last frame, so the check happens at the given instant itself. The
    /// cases cover the leading delay, step boundaries, the pause, the middle of steps and the wrap
    /// at two full loops.
    /// </summary>
    [Theory]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.75)]
    [InlineData(1.0)]
    [InlineData(2.0)]
    [InlineData(2.2)]
    [InlineData(2.375)]
    [InlineData(2.6)]
    [InlineData(2.875)]
    [InlineData(3.0)]
    [InlineData(Loop + 0.25)]
    [InlineData(Loop + 0.75)]
    [InlineData(Loop + 2.6)]
    [InlineData(2 * Loop)]
    public void Chosen_instants_of_the_first_two_loops_match_the_timeline(double t)
    {
        var s = new Stage(1.0 / 60);
        var (finger, area, areaImage, _) = Build(s);
        s.PlayUntil(t);
        AssertAt(t, finger, area, areaImage);
    }

    [Fact]
    public void Nothing_moves_in_the_two_still_stretches_of_a_loop()
    {
        var s = new Stage(0.05);
        var (finger, area, areaImage, _) = Build(s);
        foreach (var (from, to) in new[] { (Loop, Loop + 0.5), (Loop + 2.0, Loop + 2.375) })
        {
            // Sampling just after the boundary makes sure the wrap or the last step has been
            // applied, so the later comparison can be exact.
            s.PlayUntil(from + 1e-4);
            var y = finger.LocalPosition.Y;
            var scale = area.LocalScale;
            var alpha = areaImage.Color.A;
            s.PlayUntil(to);
            Assert.Equal(y, finger.LocalPosition.Y);
            Assert.Equal(scale, area.LocalScale);
            Assert.Equal(alpha, areaImage.Color.A);
        }
    }

    [Fact]
    public void Restarting_and_killing_it_by_id_puts_the_finger_back_where_it_was_authored()
    {
        var s = new Stage();
        var (finger, area, areaImage, seq) = Build(s);
        s.PlayUntil(Loop + 2.5);
        // Restart comes first because it does the rewinding; the kill then stops the sequence in
        // that state. Both return the number of matches, here 1. The second played afterwards
        // would reach past the 0.5 s delay and show movement if the sequence were still alive.
        Assert.Equal(1, s.Runner.Restart("HoldToPlayAnimSeq"));
        Assert.Equal(1, s.Runner.Kill("HoldToPlayAnimSeq"));
        s.Play(1.0);
        Near.Equal(FingerStart, finger.LocalPosition, 1e-4f, "finger");
        Near.Equal(new Vector3(1.25f), finger.LocalScale, 1e-4f, "finger scale");
        Near.Equal(Quaternion.Identity, finger.LocalRotation, 1e-4f, "finger rotation");
        Near.Equal(new Vector3(0.5f), area.LocalScale, 1e-4f, "area scale");
        Near.Equal(0f, areaImage.Color.A, 1e-4f, "area alpha");
        Assert.True(seq.IsKilled);
        Assert.False(s.Runner.IsPlaying("HoldToPlayAnimSeq"));
    }
}
