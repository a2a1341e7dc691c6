namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// Control of running tweens by target or by id. A target is the object a tween was made on; a scene object
/// also matches the tweens of its transform and components. Scene targets find their own world; ids and
/// other targets (materials) use <see cref="World.Current"/>, and <see cref="TweenRunner.Of"/> gives a chosen world's.
/// </summary>
public static class Tweens
{
    /// <summary>Stops the target's tweens without completing them (no completion action runs).</summary>
    public static int Kill(object target) => RunnerFor(target)?.Kill(target) ?? 0;

    /// <summary>Makes the target's tweens jump to their end and run their completion actions.</summary>
    public static int Complete(object target) => RunnerFor(target)?.Complete(target) ?? 0;

    /// <summary>Rewinds the target's tweens to their start, delays included, and plays them again.</summary>
    public static int Restart(object target) => RunnerFor(target)?.Restart(target) ?? 0;

    public static bool IsPlaying(object target) => RunnerFor(target)?.IsPlaying(target) ?? false;

    /// <summary>Stops the tweens with this id without completing them.</summary>
    public static int Kill(string id) => Current()?.Kill(id) ?? 0;

    /// <summary>Makes the tweens with this id jump to their end and run their completion actions.</summary>
    public static int Complete(string id) => Current()?.Complete(id) ?? 0;

    /// <summary>Rewinds the tweens with this id to their start, delays included, and plays them again.</summary>
    public static int Restart(string id) => Current()?.Restart(id) ?? 0;

    public static bool IsPlaying(string id) => Current()?.IsPlaying(id) ?? false;

    internal static World? WorldOf(object target) => target switch
    {
        Transform t => t.SceneObject.World,
        Component c => c.SceneObject?.World,
        SceneObject o => o.World,
        _ => World.Current,
    };

    private static TweenRunner? RunnerFor(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return WorldOf(target)?.Services.Find<TweenRunner>();
    }

    private static TweenRunner? Current() => World.Current?.Services.Find<TweenRunner>();
}
