using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// Objects of one template built ahead of need, a budget at a time, so a moment that makes tens of thousands of them
/// pays only for bringing them to life. A waiting object is not in the scene: no root, no tag index, no hooks, no
/// renderer or collider registered; nothing of the world can tell it exists. <see cref="Take"/> hands one out (built on
/// the spot when none waits); the caller may set its name, tag, layer or local scale, then <see cref="Bring"/> places
/// it and makes it live, and from there it is what <see cref="World.Instantiate(Template, Vector3, Quaternion, Transform?)"/>
/// would have made with those fields set after.
/// </summary>
/// <remarks>Waiting objects are handed out last built first; they are all alike, so the order tells nothing.</remarks>
public sealed class TemplateStock(World world, Template template)
{
    private SceneObject[] _waiting = [];
    private int _count;

    /// <summary>The template the stock builds.</summary>
    public Template Template { get; } = template;

    /// <summary>Objects built and waiting.</summary>
    public int Count => _count;

    /// <summary>
    /// Builds objects until <paramref name="target"/> wait or <paramref name="budget"/> were built by this call;
    /// returns how many it built.
    /// </summary>
    public int Fill(int target, int budget)
    {
        var want = Math.Min(target - _count, budget);
        if (want <= 0)
        {
            return 0;
        }
        if (_count + want > _waiting.Length)
        {
            Array.Resize(ref _waiting, Math.Max(_count + want, _waiting.Length * 2));
        }
        for (var i = 0; i < want; i++)
        {
            _waiting[_count++] = Template.Build(world);
        }
        return want;
    }

    /// <summary>Drops waiting objects beyond <paramref name="keep"/>, for the collector to take.</summary>
    public void Trim(int keep)
    {
        keep = Math.Max(0, keep);
        if (_count <= keep)
        {
            return;
        }
        Array.Clear(_waiting, keep, _count - keep);
        _count = keep;
        if (keep == 0)
        {
            _waiting = [];
        }
    }

    /// <summary>A waiting object, or one built now when none waits; not live until it is brought.</summary>
    public SceneObject Take()
    {
        if (_count == 0)
        {
            return Template.Build(world);
        }
        var o = _waiting[--_count];
        _waiting[_count] = null!;
        return o;
    }

    /// <summary>
    /// Places a taken object at a world position and rotation under <paramref name="parent"/> (or at the root) and
    /// makes it live: its created hooks run now, its first run comes with the next frame's.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object is already live, destroyed, or of another world.</exception>
    public SceneObject Bring(SceneObject taken, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (taken.Stage != LifeStage.Building || taken.IsDestroyed || taken.World != world || taken.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"'{taken.Name}' was not taken from a stock of this world, or was brought already.");
        }
        return world.Instantiate(taken, position, rotation, parent);
    }
}
