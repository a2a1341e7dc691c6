using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A horizontal bar filled from the left by (value − min) / (max − min); its child named "Fill" shows the fill, and
/// a child named "Knob" (if any) stands at the fill's end. Shown only, unless <see cref="UIControl.Interactable"/>: then a
/// press sets the value under the pointer and a drag follows it, and <see cref="Step"/> moves it by
/// <see cref="StepSize"/> (the arrow keys of whoever has the focus).
/// </summary>
public sealed class Slider : UIControl
{
    private readonly List<Action<float>> _listeners = [];
    private float _value;

    /// <summary>A bar that only shows a value: it neither catches presses nor blocks them.</summary>
    public Slider() => Interactable = false;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Kept within the range. Setting it tells no listener: that is for the player's changes.</summary>
    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
    }

    /// <summary>How far one <see cref="Step"/> moves the value; 0 is a tenth of the range.</summary>
    public float StepSize { get; set; }

    /// <summary>Whether a drag lands only on whole steps from the minimum (a percentage in steps of 1, say).</summary>
    public bool WholeSteps { get; set; }

    public float NormalizedValue => MaxValue == MinValue ? 0 : (Value - MinValue) / (MaxValue - MinValue);

    /// <summary>Hears every change the player makes (a press, a drag, a step), with the new value; not a value set by code.</summary>
    public void AddListener(Action<float> onChange) => _listeners.Add(onChange);

    /// <summary>Moves the value by <paramref name="steps"/> steps (negative: down), stopping at the ends; only an interactable slider moves.</summary>
    public void Step(int steps)
    {
        if (!Interactable || !IsRunning)
        {
            return;
        }
        var size = StepSize > 0 ? StepSize : Math.Abs(MaxValue - MinValue) / 10f;
        Change(Value + (steps * size * Math.Sign(MaxValue - MinValue)));
    }

    internal override void Press(Vector2 point, Rect rect) => Drag(point, rect);

    internal override void Drag(Vector2 point, Rect rect)
    {
        var t = rect.Width <= 0 ? 0 : Math.Clamp((point.X - rect.X) / rect.Width, 0f, 1f);
        var v = MinValue + (t * (MaxValue - MinValue));
        if (WholeSteps && StepSize > 0)
        {
            v = MinValue + (MathF.Round((v - MinValue) / StepSize) * StepSize);
        }
        Change(v);
    }

    private void Change(float value)
    {
        var was = Value;
        Value = value;
        if (Value != was)
        {
            Notify(_listeners, Value);
        }
    }
}
