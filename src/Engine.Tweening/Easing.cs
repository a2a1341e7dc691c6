/*
 * Computes a tween's eased value statelessly: the ends are settled first, then one closed formula
 * per curve handles the progress strictly between them.
 */
namespace SnakeFlip.Engine.Tweening;

/// <summary>The easing curves: each maps progress 0..1 to 0..1 and keeps both ends fixed.</summary>
public static class Easing
{
    /// <summary>The eased value of progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Returning the ends exactly keeps rounding in the sine and cosine curves from leaving a
        // finished tween just short of 1.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                // Equals 1 - (1 - t)², so t = 0.5 already gives 0.75.
                return t * (2f - t);
            case Ease.InOutQuad:
                // The halves mirror each other and meet at 0.5: t = 0.25 gives 0.125, t = 0.75
                // gives 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InSine:
                return 1f - Mathx.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return Mathx.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return 0.5f * (1f - Mathx.Cos(MathF.PI * t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - (u * u * u);
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }
                // Runs from 1 at the midpoint down to 0, so t = 0.75 gives u = 0.5 and a result of
                // 0.9375.
                var u = 2f - (2f * t);
                return 1f - (u * u * u * 0.5f);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}
