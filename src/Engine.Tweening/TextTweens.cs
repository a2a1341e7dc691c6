namespace SnakeFlip.Engine.Tweening;

/// <summary>Number counters on text labels; the label is the target.</summary>
public static class TextTweens
{
    /// <summary>Counts the label's text from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static CounterTween TweenCounter(this UIText text, int from, int to, float duration, bool thousands = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new CounterTween(TweenRunner.Of(text.World), text, text.SceneObject, from, to, duration, thousands,
            static (o, s) => ((UIText)o).Text = s);
    }

    /// <summary>Counts the 3D label's text from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static CounterTween TweenCounter(this TextLabel3D label, int from, int to, float duration, bool thousands = false)
    {
        ArgumentNullException.ThrowIfNull(label);
        return new CounterTween(TweenRunner.Of(label.World), label, label.SceneObject, from, to, duration, thousands,
            static (o, s) => ((TextLabel3D)o).Text = s);
    }
}
