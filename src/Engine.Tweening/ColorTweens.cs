namespace SnakeFlip.Engine.Tweening;

/// <summary>Fades (tweens of a colour's alpha, the other channels left as they are) and material floats.</summary>
public static class ColorTweens
{
    /// <summary>Fades the image's colour to alpha <paramref name="to"/>.</summary>
    public static ValueTween<float> TweenAlpha(this UIImage image, float to, float duration) =>
        Make(image, image.SceneObject, to, duration, static o => ((UIImage)o).Color.A,
            static (o, v) => ((UIImage)o).Color = ((UIImage)o).Color.WithAlpha(v));

    /// <summary>Fades the text label's colour to alpha <paramref name="to"/>.</summary>
    public static ValueTween<float> TweenAlpha(this UIText text, float to, float duration) =>
        Make(text, text.SceneObject, to, duration, static o => ((UIText)o).Color.A,
            static (o, v) => ((UIText)o).Color = ((UIText)o).Color.WithAlpha(v));

    /// <summary>Fades the 3D label's colour to alpha <paramref name="to"/>.</summary>
    public static ValueTween<float> TweenAlpha(this TextLabel3D label, float to, float duration) =>
        Make(label, label.SceneObject, to, duration, static o => ((TextLabel3D)o).Color.A,
            static (o, v) => ((TextLabel3D)o).Color = ((TextLabel3D)o).Color.WithAlpha(v));

    /// <summary>Fades the material's main colour to alpha <paramref name="to"/>; <paramref name="world"/> defaults to <see cref="World.Current"/>.</summary>
    public static ValueTween<float> TweenAlpha(this Material material, float to, float duration, World? world = null) =>
        Make(material, null, to, duration, static o => ((Material)o).Color.A,
            static (o, v) => ((Material)o).Color = ((Material)o).Color.WithAlpha(v), world);

    /// <summary>Tweens the material's float property <paramref name="name"/>; <paramref name="world"/> defaults to <see cref="World.Current"/>.</summary>
    public static ValueTween<float> TweenFloat(this Material material, string name, float to, float duration, World? world = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Make(material, null, to, duration, o => ((Material)o).GetFloat(name), (o, v) => ((Material)o).SetFloat(name, v), world);
    }

    private static ValueTween<float> Make(object target, SceneObject? owner, float to, float duration, Func<object, float> get, Action<object, float> set, World? world = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        world ??= owner?.World ?? World.Current ?? throw new InvalidOperationException("No world to play the tween in.");
        return new ValueTween<float>(TweenRunner.Of(world), target, owner, to, duration, get, set);
    }
}
