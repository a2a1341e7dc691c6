using System.Numerics;

namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// Shakes a transform's world position around where it is: a zigzag through random offsets that returns to
/// zero at the end. The shake adds its offset on top of other moves made meanwhile, so a moving object keeps
/// moving while it shakes, and a still one ends exactly where it started. Offsets are drawn from the world's
/// seeded <see cref="World.Random"/> when the shake starts.
/// </summary>
public sealed class ShakeTween : Tween, IDrawShift
{
    private readonly Transform _transform;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private Vector3[] _offsets = [];
    private Vector3 _applied;
    private bool _drawnStill;

    internal ShakeTween(TweenRunner runner, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(runner, transform, transform.SceneObject, duration, DefaultEase)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        _transform = transform;
        _strength = strength;
        _vibrato = vibrato;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
    }

    /// <summary>
    /// Shakes the transform as usual but draws it (and what it carries) where it would be without the shake: the
    /// simulation meets the shaking object while the picture holds still, for players who asked for less motion.
    /// </summary>
    public ShakeTween DrawnStill()
    {
        if (!_drawnStill)
        {
            _drawnStill = true;
            DrawShifts.Of(Runner.World).Add(this);
        }
        return this;
    }

    Transform IDrawShift.Target => _transform;

    Vector3 IDrawShift.Offset => -_applied;

    bool IDrawShift.IsLive => IsAlive;

    /// <summary>Number of zigzag legs: the vibrato is legs per second, at least two.</summary>
    public int Legs => Math.Max(2, (int)MathF.Round(_vibrato * Duration));

    private protected override void Begin()
    {
        var random = Runner.World.Random;
        var legs = Legs;
        // Corner 0 and the last corner are the rest position; the ones between alternate roughly back and
        // forth, each within the randomness (degrees) of the way opposite the previous one.
        _offsets = new Vector3[legs + 1];
        var dir = RandomUnit(random);
        for (var i = 1; i < legs; i++)
        {
            var size = _fadeOut ? 1f - ((float)(i - 1) / (legs - 1)) : 1f;
            _offsets[i] = dir * _strength * size;
            dir = Turn(-dir, _randomness * Mathx.Deg2Rad * ((random.NextSingle() * 2f) - 1f), random);
        }
    }

    private protected override void Render(float eased)
    {
        var legs = _offsets.Length - 1;
        var at = eased * legs;
        var i = Math.Min((int)at, legs - 1);
        var offset = Vector3.Lerp(_offsets[i], _offsets[i + 1], at - i);
        var rest = _transform.Position - _applied;
        var p = rest + offset;
        if (_snapping)
        {
            p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }
        _transform.Position = p;
        _applied = p - rest;
    }

    private static Vector3 RandomUnit(Random random)
    {
        var z = (random.NextSingle() * 2f) - 1f;
        var a = random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(1f - (z * z));
        return new Vector3(r * Mathx.Cos(a), r * Mathx.Sin(a), z);
    }

    /// <summary>Turns <paramref name="dir"/> by <paramref name="angle"/> radians about a random axis across it.</summary>
    private static Vector3 Turn(Vector3 dir, float angle, Random random)
    {
        var axis = Vector3.Cross(dir, RandomUnit(random));
        if (axis.LengthSquared() < 1e-6f)
        {
            return dir;
        }
        return Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }
}
