namespace SnakeFlip.Engine.Tweening;

/// <summary>Fluent options for every kind of tween; each returns the tween it was given, keeping its type.</summary>
public static class TweenOptions
{
    /// <summary>Waits <paramref name="seconds"/> of game time before the first pass (for a sequence, see <see cref="Sequence"/>).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> passes (or <see cref="Tween.Forever"/>), each restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopKind kind = LoopKind.Restart) where T : Tween
    {
        tween.ConfigureLoops(count, kind);
        return tween;
    }

    /// <summary>The text that control by id (<see cref="TweenRunner.Kill(string)"/> and the rest) matches.</summary>
    public static T SetId<T>(this T tween, string? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> when the tween ends by playing out or by being completed, not when killed.</summary>
    public static T OnDone<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnDone(action);
        return tween;
    }
}
