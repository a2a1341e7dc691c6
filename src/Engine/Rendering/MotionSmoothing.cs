using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The last two physics poses of every body the solver moved, so the host can draw them between those poses at the
/// frame's place between steps: steps run at 50 Hz and frames at 60, and a body drawn where the last step left it
/// stands still one frame in six. Only the drawing uses this; the transforms keep the simulation's own values.
/// </summary>
/// <remarks>
/// A pose pair counts only while it comes from the latest step and the transform has not been changed since by
/// code (a teleport is drawn where it lands). Drawing lags the simulation by up to one step.
/// </remarks>
public sealed class MotionSmoothing
{
    private readonly Dictionary<Transform, Pair> _pairs = [];
    private readonly List<Transform> _tracked = [];
    private readonly List<Transform> _gone = [];
    private long _purgedAt;

    public static MotionSmoothing Of(World world) => world.Services.GetOrAdd(static () => new MotionSmoothing());

    /// <summary>Smoothing on or off (off draws every body at its simulated pose).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The transforms with a pose pair, valid or not.</summary>
    public IReadOnlyList<Transform> Tracked => _tracked;

    /// <summary>
    /// Called by the physics right after a step wrote a body's new pose: <paramref name="previousPosition"/> and
    /// <paramref name="previousRotation"/> are where the step started from.
    /// </summary>
    public void Record(Transform transform, Vector3 previousPosition, Quaternion previousRotation, long step)
    {
        if (!_pairs.ContainsKey(transform))
        {
            _tracked.Add(transform);
        }
        _pairs[transform] = new Pair(previousPosition, previousRotation, transform.Position, transform.Rotation, transform.Version, step);
        if (step - _purgedAt > 500)
        {
            Purge(step);
        }
    }

    /// <summary>
    /// The matrix that takes anything drawn under <paramref name="transform"/> from the body's simulated pose to its
    /// pose <paramref name="fraction"/> of the way from the step before to the last one (row vectors: M × correction).
    /// False when the body has no current pair: draw it as it is.
    /// </summary>
    public bool TryGetCorrection(Transform transform, long currentStep, float fraction, out Matrix4x4 correction)
    {
        if (!Enabled || !_pairs.TryGetValue(transform, out var p) || p.Step != currentStep || p.Version != transform.Version || transform.SceneObject.IsDestroyed)
        {
            correction = Matrix4x4.Identity;
            return false;
        }
        var t = Math.Clamp(fraction, 0f, 1f);
        var pos = Vector3.Lerp(p.PreviousPosition, p.Position, t);
        var rot = Quaternion.Slerp(p.PreviousRotation, p.Rotation, t);
        var simulated = Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
        Matrix4x4.Invert(simulated, out var undo);
        correction = undo * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        return true;
    }

    /// <summary>Where a point carried by the nearest smoothed ancestor of <paramref name="transform"/> (or itself) is drawn.</summary>
    public Vector3 DrawPoint(Transform transform, Vector3 point, long currentStep, float fraction)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (_pairs.ContainsKey(t))
            {
                return TryGetCorrection(t, currentStep, fraction, out var c) ? Vector3.Transform(point, c) : point;
            }
        }
        return point;
    }

    // Bodies that stopped moving or were destroyed leave their pairs behind: sweep now and then.
    private void Purge(long step)
    {
        _purgedAt = step;
        _gone.Clear();
        foreach (var (t, p) in _pairs)
        {
            if (t.SceneObject.IsDestroyed || step - p.Step > 50)
            {
                _gone.Add(t);
            }
        }
        foreach (var t in _gone)
        {
            _pairs.Remove(t);
            _tracked.Remove(t);
        }
    }

    private readonly record struct Pair(Vector3 PreviousPosition, Quaternion PreviousRotation, Vector3 Position, Quaternion Rotation, int Version, long Step);
}
