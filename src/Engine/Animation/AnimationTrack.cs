namespace SnakeFlip.Engine;

/// <summary>
/// Keyframes of one animated property: (time in seconds, value) pairs in rising time. Between keys the value runs
/// straight, or with an ease in and out when <see cref="Smooth"/> is set; before the first key and after the last it holds.
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <exception cref="ArgumentException">No keys, or times that do not rise.</exception>
    public AnimationTrack(AnimatedProperty property, IReadOnlyList<(float Time, float Value)> keys, bool smooth = false)
    {
        if (keys.Count == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }
        _times = new float[keys.Count];
        _values = new float[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            if (i > 0 && keys[i].Time <= keys[i - 1].Time)
            {
                throw new ArgumentException($"Key {i} at {keys[i].Time} s does not come after key {i - 1} at {keys[i - 1].Time} s.", nameof(keys));
            }
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
        Property = property;
        Smooth = smooth;
    }

    public AnimatedProperty Property { get; }

    public bool Smooth { get; }

    /// <summary>The time of the last key.</summary>
    public float End => _times[^1];

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public float Sample(float time)
    {
        if (time <= _times[0])
        {
            return _values[0];
        }
        var last = _times.Length - 1;
        if (time >= _times[last])
        {
            return _values[last];
        }
        // Tracks hold a handful of keys: a straight search is the fast one.
        var i = 1;
        while (_times[i] < time)
        {
            i++;
        }
        var t = (time - _times[i - 1]) / (_times[i] - _times[i - 1]);
        if (Smooth)
        {
            t = t * t * (3 - (2 * t));
        }
        return _values[i - 1] + ((_values[i] - _values[i - 1]) * t);
    }
}
