using System.Globalization;

namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// Counts a text from one whole number to another; the text always shows a whole number (rounded), with or
/// without thousands separators ("12,345"). The text is written only when the shown number changes.
/// </summary>
public sealed class CounterTween : Tween
{
    private readonly object _target;
    private readonly Action<object, string> _write;
    private readonly bool _thousands;
    private long _shown = long.MinValue;

    internal CounterTween(TweenRunner runner, object target, SceneObject? owner, int from, int to, float duration, bool thousands, Action<object, string> write)
        : base(runner, target, owner, duration, DefaultEase)
    {
        _target = target;
        _write = write;
        _thousands = thousands;
        From = from;
        To = to;
    }

    public int From { get; }

    public int To { get; }

    /// <summary>The number the text shows now (meaningful once the count has started).</summary>
    public int Shown => (int)_shown;

    /// <summary>How a number is written: invariant digits, with "," between thousands when asked.</summary>
    public static string Format(long value, bool thousands) =>
        value.ToString(thousands ? "#,0" : "0", CultureInfo.InvariantCulture);

    private protected override void Begin()
    {
        // The start is given, not read: nothing to capture.
    }

    private protected override void Render(float eased)
    {
        var value = (long)Math.Round(From + ((double)(To - From) * eased), MidpointRounding.AwayFromZero);
        if (value == _shown)
        {
            return;
        }
        _shown = value;
        _write(_target, Format(value, _thousands));
    }
}
