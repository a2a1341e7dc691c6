using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Positions on a circle and on a square spiral of grid cells, and an in-place shuffle. All in 32-bit floats.</summary>
public static class MathUtil
{
    // The float nearest to pi / 180: AngularPos(90) is then (-4.37e-8, 1), not exactly (0, 1).
    private const float DegToRad = 0.017453292f;

    /// <summary>The point of the unit circle at <paramref name="angle"/> degrees, counter-clockwise from +x.</summary>
    public static Vector2 AngularPos(float angle)
    {
        var r = angle * DegToRad;
        return new Vector2(Mathx.Cos(r), Mathx.Sin(r));
    }

    /// <summary>
    /// The <paramref name="i"/>-th cell of a square spiral around the origin: −1 is the origin, ring k (8k cells) starts
    /// at i = (2k − 1)² − 1 with (1 − k, −k) and walks the bottom side right, then up, left and down.
    /// </summary>
    /// <remarks>Meaningful from −1 up, and exact while i + 1 stays within the integers a float holds.</remarks>
    public static Vector2 SpiralPos(int i)
    {
        if (i == -1)
        {
            return Vector2.Zero;
        }
        var n = (float)(i + 1);
        var k = MathF.Floor((MathF.Sqrt(n) - 1f) * 0.5f) + 1f;
        var t = (n - (8f * k * (k - 1f) * 0.5f)) % (8f * k);
        var s = 2f * k;
        var q = MathF.Floor(t / s);
        return q switch
        {
            0f => new Vector2(t - k, -k),
            1f => new Vector2(k, (t % s) - k),
            2f => new Vector2(k - (t % s), k),
            3f => new Vector2(-k, k - (t % s)),
            _ => Vector2.Zero,
        };
    }

    /// <summary>
    /// Shuffles <paramref name="ts"/> in place, forward Fisher–Yates: for each i from 0 to c − 2 one draw of j in [i, c)
    /// from the engine's shared random generator, then a swap; exactly c − 1 draws.
    /// </summary>
    public static void Shuffle<T>(IList<T> ts)
    {
        var c = ts.Count;
        if (c < 2)
        {
            return;
        }
        var random = World.Current!.Random;
        for (var i = 0; i < c - 1; i++)
        {
            var j = random.Next(i, c);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }
}
