namespace SnakeFlip.Engine;

/// <summary>Runs waiting routines once per frame, after the per-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _live = [];
    private readonly List<Routine> _scratch = [];
    // Each component's unfinished routines, for stopping them all: kept here rather than on every component, as most
    // components (thousands of small leaves' renderers and colliders) never start one.
    private readonly Dictionary<Component, List<Routine>> _owned = new(ReferenceEqualityComparer.Instance);

    internal RoutineRunner(World world) => _world = world;

    public int Count => _live.Count;

    internal void Start(Routine r)
    {
        // First steps run at once, inside the caller.
        r.Advance(_world.Time);
        if (!r.IsDone)
        {
            _live.Add(r);
        }
    }

    /// <summary>Notes <paramref name="r"/> as one of its owner's unfinished routines.</summary>
    internal void Own(Routine r)
    {
        if (!_owned.TryGetValue(r.Owner, out var list))
        {
            _owned[r.Owner] = list = [];
            r.Owner.HasRoutines = true;
        }
        list.Add(r);
    }

    /// <summary>Stops every unfinished routine of <paramref name="owner"/>.</summary>
    internal void StopAll(Component owner)
    {
        if (!_owned.Remove(owner, out var list))
        {
            return;
        }
        owner.HasRoutines = false;
        // Stop() forgets the routine, and the owner's list is gone already.
        foreach (var r in list)
        {
            r.Stop();
        }
    }

    /// <summary>A routine ended: its owner no longer holds it.</summary>
    internal void Forget(Routine r)
    {
        if (_owned.TryGetValue(r.Owner, out var list) && list.Remove(r) && list.Count == 0)
        {
            _owned.Remove(r.Owner);
            r.Owner.HasRoutines = false;
        }
    }

    internal void Update()
    {
        // Advancing a routine may start others, which append to _live; walking a copy keeps the
        // enumeration valid and leaves newcomers for the next Update.
        _scratch.Clear();
        _scratch.AddRange(_live);
        foreach (var r in _scratch)
        {
            if (r.IsDone)
            {
                continue;
            }
            if (r.Owner.IsDestroyed)
            {
                r.Stop();
                continue;
            }
            if (r.IsDue(_world.Time))
            {
                r.Advance(_world.Time);
            }
        }
        _live.RemoveAll(static r => r.IsDone);
    }
}
