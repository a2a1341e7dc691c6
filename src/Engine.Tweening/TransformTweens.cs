using System.Numerics;

namespace SnakeFlip.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is their target.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Make(transform, to, duration, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v);

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Make(transform, to, duration, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v);

    /// <summary>Moves the local x alone; the other coordinates stay free for other tweens.</summary>
    public static ValueTween<float> TweenLocalX(this Transform transform, float to, float duration) =>
        Make(transform, to, duration, static o => ((Transform)o).LocalPosition.X, static (o, v) =>
        {
            var t = (Transform)o;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(v, p.Y, p.Z);
        });

    /// <summary>Moves the local y alone.</summary>
    public static ValueTween<float> TweenLocalY(this Transform transform, float to, float duration) =>
        Make(transform, to, duration, static o => ((Transform)o).LocalPosition.Y, static (o, v) =>
        {
            var t = (Transform)o;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, v, p.Z);
        });

    /// <summary>Moves the local z alone.</summary>
    public static ValueTween<float> TweenLocalZ(this Transform transform, float to, float duration) =>
        Make(transform, to, duration, static o => ((Transform)o).LocalPosition.Z, static (o, v) =>
        {
            var t = (Transform)o;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y, v);
        });

    /// <summary>Scales to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Make(transform, to, duration, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v);

    /// <summary>Scales to (s, s, s).</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the local rotation the shortest way to the rotation of the Euler angles <paramref name="degrees"/>.</summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 degrees, float duration) =>
        Make(transform, Mathx.FromEuler(degrees), duration, static o => ((Transform)o).LocalRotation,
            static (o, v) => ((Transform)o).LocalRotation = v);

    /// <summary>
    /// Turns by moving the local Euler angles themselves from their current values (each read in [0, 360)) to
    /// <paramref name="degrees"/>, so it may turn past 360°: from 0 to (0, 0, −360) is one whole turn.
    /// </summary>
    public static ValueTween<Vector3> TweenLocalEulerAngles(this Transform transform, Vector3 degrees, float duration) =>
        Make(transform, degrees, duration, static o => ((Transform)o).LocalEulerAngles,
            static (o, v) => ((Transform)o).LocalRotation = Mathx.FromEuler(v));

    /// <summary>Moves along a Catmull–Rom curve from the local position through <paramref name="localPoints"/> (parent space).</summary>
    public static PathTween TweenLocalPath(this Transform transform, IEnumerable<Vector3> localPoints, float duration) =>
        MakePath(transform, localPoints, duration, local: true);

    /// <summary>Moves along a Catmull–Rom curve from the world position through <paramref name="points"/>.</summary>
    public static PathTween TweenPath(this Transform transform, IEnumerable<Vector3> points, float duration) =>
        MakePath(transform, points, duration, local: false);

    /// <summary>
    /// Shakes the world position for <paramref name="duration"/> seconds: at most <paramref name="strength"/>
    /// away on each axis, <paramref name="vibrato"/> legs per second, each leg within <paramref name="randomness"/>
    /// degrees (0 to 180) of straight back; <paramref name="snapping"/> keeps whole coordinates; with
    /// <paramref name="fadeOut"/> the legs shrink towards the end. It always ends at rest.
    /// </summary>
    public static ShakeTween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var o = transform.SceneObject;
        return new ShakeTween(TweenRunner.Of(o.World), transform, duration, strength, vibrato, randomness, snapping, fadeOut);
    }

    /// <summary>Shakes the world position with the same strength on every axis.</summary>
    public static ShakeTween TweenShakePosition(this Transform transform, float duration, float strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    private static PathTween MakePath(Transform transform, IEnumerable<Vector3> points, float duration, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        var through = points.ToArray();
        if (through.Length == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        }
        return new PathTween(TweenRunner.Of(transform.SceneObject.World), transform, through, duration, local);
    }

    private static ValueTween<T> Make<T>(Transform transform, T to, float duration, Func<object, T> get, Action<object, T> set)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(transform);
        var o = transform.SceneObject;
        return new ValueTween<T>(TweenRunner.Of(o.World), transform, o, to, duration, get, set);
    }
}
