/*
 * Checks the values of Easing.Evaluate against hand-computed numbers. The Points getter builds the
 * rows: three fixed points for the listed curves, then two out-of-range inputs per member of the
 * Ease enum. The single theory runs once per row and compares to five decimals. A new enum member
 * therefore gets the clamp rows by itself, but its quarter points have to be added by hand.
 */
namespace SnakeFlip.Engine.Tweening.Tests;

/// <summary>Every curve at a quarter, a half and three quarters, worked out by hand, and the clamp outside 0..1.</summary>
public sealed class EasingTests
{
    public static TheoryData<Ease, float, float> Points
    {
        get
        {
            var data = new TheoryData<Ease, float, float>
            {
                { Ease.Linear, 0.25f, 0.25f }, { Ease.Linear, 0.5f, 0.5f }, { Ease.Linear, 0.75f, 0.75f },
                { Ease.InQuad, 0.25f, 0.0625f }, { Ease.InQuad, 0.5f, 0.25f }, { Ease.InQuad, 0.75f, 0.5625f },
                { Ease.OutQuad, 0.25f, 0.4375f }, { Ease.OutQuad, 0.5f, 0.75f }, { Ease.OutQuad, 0.75f, 0.9375f },
                { Ease.InOutQuad, 0.25f, 0.125f }, { Ease.InOutQuad, 0.5f, 0.5f }, { Ease.InOutQuad, 0.75f, 0.875f },
                // 1 - cos(pi/8), 1 - cos(pi/4), 1 - cos(3pi/8)
                { Ease.InSine, 0.25f, 0.0761205f }, { Ease.InSine, 0.5f, 0.2928932f }, { Ease.InSine, 0.75f, 0.6173166f },
                { Ease.OutSine, 0.25f, 0.3826834f }, { Ease.OutSine, 0.5f, 0.7071068f }, { Ease.OutSine, 0.75f, 0.9238795f },
                { Ease.InOutSine, 0.25f, 0.1464466f }, { Ease.InOutSine, 0.5f, 0.5f }, { Ease.InOutSine, 0.75f, 0.8535534f },
                { Ease.InCubic, 0.25f, 0.015625f }, { Ease.InCubic, 0.5f, 0.125f }, { Ease.InCubic, 0.75f, 0.421875f },
                { Ease.OutCubic, 0.25f, 0.578125f }, { Ease.OutCubic, 0.5f, 0.875f }, { Ease.OutCubic, 0.75f, 0.984375f },
                { Ease.InOutCubic, 0.25f, 0.0625f }, { Ease.InOutCubic, 0.5f, 0.5f }, { Ease.InOutCubic, 0.75f, 0.9375f },
            };
            // Inputs on both sides of the range show the clamp: unclamped, InQuad would give 0.25
            // at -0.5 and Linear would give 1.5 at 1.5.
            foreach (var ease in Enum.GetValues<Ease>())
            {
                data.Add(ease, -0.5f, 0f);
                data.Add(ease, 1.5f, 1f);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void Each_curve_takes_its_value_at_quarter_points_and_clamps_outside_the_unit_range(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
}
