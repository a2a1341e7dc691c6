using System.Numerics;

namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// A tween of one value of its target (a position, a scale, an alpha, a material float…) from a start value
/// to an end value. The target is read and written through typed accessors, never by reflection.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<object, T> _get;
    private readonly Action<object, T> _set;
    private T _start;
    private T _end;

    internal ValueTween(
        TweenRunner runner,
        object target,
        SceneObject? owner,
        T end,
        float duration,
        Func<object, T> get,
        Action<object, T> set)
        : base(runner, target, owner, duration, DefaultEase)
    {
        _get = get;
        _set = set;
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
        var now = _get(Target!);
        MarkStarted();
        _start = _end;
        _end = now;
        _set(Target!, _start);
        return this;
    }

    /// <summary>Makes this a from-tween: the target jumps to <paramref name="start"/> at once and tweens to the end value.</summary>
    public ValueTween<T> From(T start)
    {
        MarkStarted();
        _start = start;
        _set(Target!, _start);
        return this;
    }

    private protected override void Begin() => _start = _get(Target!);

    private protected override void Render(float eased) => _set(Target!, Blend(_start, _end, eased));

    // Picked per value type when the generic code is compiled, so the hot path makes no extra call.
    private static T Blend(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            var x = (float)(object)a;
            return (T)(object)(x + (((float)(object)b - x) * t));
        }
        if (typeof(T) == typeof(Vector3))
        {
            return (T)(object)Vector3.Lerp((Vector3)(object)a, (Vector3)(object)b, t);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            return (T)(object)Quaternion.Slerp((Quaternion)(object)a, (Quaternion)(object)b, t);
        }
        throw new NotSupportedException($"No blend for {typeof(T).Name}.");
    }
}
