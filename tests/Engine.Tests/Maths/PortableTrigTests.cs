/*
 * Measures Mathx's sine, cosine and tangent against the double-precision Math functions, checks
 * points that must come out exact, and compares FromEuler with the runtime's own quaternion.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>The engine's own sine and cosine: a float's rounding away from the true value, and the rotations built on them.</summary>
public sealed class PortableTrigTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1e-6f)]
    [InlineData(0.5f)]
    [InlineData(1.5707964f)]
    [InlineData(3.1415927f)]
    [InlineData(-2.5f)]
    [InlineData(4.75f)]
    [InlineData(-100f)]
    [InlineData(1000f)]
    public void Sine_cosine_and_tangent_are_within_a_float_step_of_the_true_values(float x)
    {
        static void Near(double expected, float got, string what, float at)
        {
            // One step of a float at the value's size, or of a float near 1 for values near 0.
            var step = Math.Max(Math.Abs(expected), 1e-3) * 1.2e-7;
            // At an expected 0.5 the tolerance is 6e-8. It never drops below 1e-3 × 1.2e-7 =
            // 1.2e-10, so results near zero, where a relative bound would shrink to nothing, can
            // still pass.
            Assert.True(Math.Abs(got - expected) <= step, $"{what}({at}) = {got}, expected {expected}");
        }

        Near(Math.Sin(x), Mathx.Sin(x), "sin", x);
        Near(Math.Cos(x), Mathx.Cos(x), "cos", x);
        // Tangent grows without bound where the cosine nears zero and magnifies tiny errors, so
        // 1.5707964 skips this check.
        if (Math.Abs(Math.Cos(x)) > 0.01)
        {
            Near(Math.Tan(x), Mathx.Tan(x), "tan", x);
        }
    }

    [Fact]
    public void Exact_points_come_out_exact_and_the_sine_is_odd()
    {
        Assert.Equal(0f, Mathx.Sin(0));
        Assert.Equal(1f, Mathx.Cos(0));
        Assert.Equal(1f, Mathx.Sin(MathF.PI / 2));
        Assert.Equal(-1f, Mathx.Cos(MathF.PI));
        // The steps run from 0.1 to just under 7, a little more than a full turn.
        for (var x = 0.1f; x < 7; x += 0.37f)
        {
            Assert.Equal(-Mathx.Sin(x), Mathx.Sin(-x));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-90f, 180f, 10f)]
    [InlineData(359f, 1f, 270f)]
    public void Euler_rotations_match_the_runtime_yaw_pitch_roll_product(float x, float y, float z)
    {
        var ours = Mathx.FromEuler(new Vector3(x, y, z));
        // The runtime takes yaw, pitch, roll, hence the order y, x, z.
        var runtime = Quaternion.CreateFromYawPitchRoll(y * Mathx.Deg2Rad, x * Mathx.Deg2Rad, z * Mathx.Deg2Rad);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // tested, not the components.
        Assert.True(MathF.Abs(Quaternion.Dot(ours, runtime)) > 1 - 1e-6f, $"({x}, {y}, {z}): {ours} vs {runtime}");
    }
}
