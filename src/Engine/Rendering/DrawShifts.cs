using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A live offset added to where <see cref="Target"/> and everything under it are drawn, the transform itself left
/// alone: motion the simulation needs that the picture should not show.
/// </summary>
public interface IDrawShift
{
    Transform Target { get; }

    /// <summary>World-space offset, read every frame while <see cref="IsLive"/>.</summary>
    Vector3 Offset { get; }

    /// <summary>False once the shift has ended; it is then dropped.</summary>
    bool IsLive { get; }
}

/// <summary>The world's live draw shifts, read by <see cref="DrawList"/>; labels and renderers under a shifted transform move with it.</summary>
public sealed class DrawShifts
{
    private readonly List<IDrawShift> _live = [];

    public static DrawShifts Of(World world) => world.Services.GetOrAdd(static () => new DrawShifts());

    /// <summary>The shifts still live at the last sweep.</summary>
    public IReadOnlyList<IDrawShift> Live => _live;

    public void Add(IDrawShift shift)
    {
        ArgumentNullException.ThrowIfNull(shift);
        _live.Add(shift);
    }

    /// <summary>Drops the shifts that ended or whose target was destroyed.</summary>
    public void Sweep() => _live.RemoveAll(static s => !s.IsLive || s.Target.SceneObject.IsDestroyed);

    /// <summary>The sum of the live shifts on <paramref name="transform"/> and its parents.</summary>
    public Vector3 OffsetAt(Transform transform)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < _live.Count; i++)
        {
            var s = _live[i];
            if (s.IsLive && IsUnder(transform, s.Target))
            {
                sum += s.Offset;
            }
        }
        return sum;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at == root)
            {
                return true;
            }
        }
        return false;
    }
}
