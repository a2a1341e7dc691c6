namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// A tween of one value of its target (a position, a scale, an alpha, a material float…) from a start value
/// to an end value. The target is read and written through typed accessors, never by reflection.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly object _target;
    private readonly Func<object, T> _get;
    private readonly Action<object, T> _set;
    private readonly Func<T, T, float, T> _blend;
    private T _start;
    private T _end;

    internal ValueTween(
        TweenRunner runner,
        object target,
        SceneObject? owner,
        T end,
        float duration,
        Func<object, T> get,
        Action<object, T> set,
        Func<T, T, float, T> blend)
        : base(runner, target, owner, duration, DefaultEase)
    {
        _target = target;
        _get = get;
        _set = set;
        _blend = blend;
        _end = end;
    }

    /// <summary>The value at progress 0 (known once the tween has started, or at once for a from-tween).</summary>
    public T StartValue => _start;

    /// <summary>The value at progress 1.</summary>
    public T EndValue => _end;

    /// <summary>
    /// Makes this a from-tween: the target jumps to the value given as the end at once and tweens back to the
    /// value it has now.
    /// </summary>
    public ValueTween<T> From()
    {
        var now = _get(_target);
        MarkStarted();
        _start = _end;
        _end = now;
        _set(_target, _start);
        return this;
    }

    /// <summary>Makes this a from-tween: the target jumps to <paramref name="start"/> at once and tweens to the end value.</summary>
    public ValueTween<T> From(T start)
    {
        MarkStarted();
        _start = start;
        _set(_target, _start);
        return this;
    }

    private protected override void Begin() => _start = _get(_target);

    private protected override void Render(float eased) => _set(_target, _blend(_start, _end, eased));
}
