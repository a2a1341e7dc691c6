using System.Numerics;

namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// Moves a transform along a Catmull–Rom curve from where it is when the tween starts through the given
/// points, at an even speed (10 straight pieces per segment). Loops replay the curve from that first start.
/// </summary>
public sealed class PathTween : Tween
{
    /// <summary>Straight pieces each curve segment is cut into.</summary>
    public const int Subdivisions = 10;

    private readonly Transform _transform;
    private readonly Vector3[] _through;
    private readonly bool _local;
    private Polyline? _path;

    internal PathTween(TweenRunner runner, Transform transform, Vector3[] through, float duration, bool local)
        : base(runner, transform, transform.SceneObject, duration, DefaultEase)
    {
        _transform = transform;
        _through = through;
        _local = local;
    }

    /// <summary>Whether the points are local positions (in the parent's space) rather than world positions.</summary>
    public bool IsLocal => _local;

    /// <summary>Length of the curve once the tween has started; 0 before.</summary>
    public float Length => _path?.Length ?? 0f;

    private protected override void Begin() =>
        _path = Polyline.CatmullRom(_local ? _transform.LocalPosition : _transform.Position, _through, Subdivisions);

    private protected override void Render(float eased)
    {
        var p = _path!.At(eased * _path.Length);
        if (_local)
        {
            _transform.LocalPosition = p;
        }
        else
        {
            _transform.Position = p;
        }
    }
}
