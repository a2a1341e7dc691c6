/*
 * Keeps a world's unfinished routines and, on each Update, advances those whose wait is over; a
 * routine joins the list only if its first steps, run inside Start, left it waiting.
 */
namespace SnakeFlip.Engine;

/// <summary>Runs waiting routines once per frame, after the per-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _live = [];
    private readonly List<Routine> _scratch = [];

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
