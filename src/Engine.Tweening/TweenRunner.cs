namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// Plays every top-level tween of one world, once per frame in the frame systems' phase (after waiting
/// routines, before after-frame calls), in the order the tweens were made: a later tween on the same value wins.
/// Made the first time a tween is made for the world; also the place to control tweens by target or by id.
/// </summary>
/// <remarks>
/// Invariants: <c>_live</c> holds every top-level tween made or revived since the last sweep, in making order, each
/// at its <see cref="Tween.ListIndex"/>; ended tweens and tweens placed in a sequence stay in it (skipped) until the
/// sweep at the end of the pass, which leaves a hole (null) for each and compacts once holes are the majority, so a
/// sweep costs what ended, not every tween. <c>_ended</c> holds every tween noted since the last sweep (perhaps
/// twice, perhaps revived since). <c>_byTarget</c> lists the listed tweens per target, so by-target control costs
/// the size of that list only; a target with one tween (each of thousands of growing nodes) keeps the tween itself
/// there, and only a second tween makes a list.
/// A tween with a long delay ahead (a long chain of staggered tweens, one after another over minutes) sleeps: its countdown runs in
/// <c>_sleepers</c>, one tight pass over plain numbers with the same subtraction its own pass would make, and the main
/// pass skips it (<c>_asleep</c>, by list index). It wakes, its countdown written back, on the frame its delay would
/// end or its object is destroyed (heard from the world, so its own pass then ends the delay or stops it, in its place
/// in the order), or before anything controls it.
/// </remarks>
public sealed class TweenRunner : IFrameSystem, IDestructionSystem
{
    private readonly List<Tween?> _live = [];
    private readonly List<Tween> _ended = [];
    private int _holes;
    // Top-level tweens alive: made or revived (Add), less those ended or placed in a sequence (NoteEnded).
    private int _alive;
    // Per target: its one tween, or a list of them in making order.
    private readonly Dictionary<object, object> _byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Tween>> _spareLists = new();
    private double _lastTime;
    private Sleeper[] _sleepers = new Sleeper[16];
    private int _sleeperCount;
    private bool[] _asleep = new bool[16];

    private TweenRunner(World world)
    {
        World = world;
        _lastTime = world.Time.GameTimeAsDouble;
    }

    public World World { get; }

    /// <summary>Top-level tweens that are still alive (playing, paused or waiting).</summary>
    public int ActiveCount => _alive;

    internal double Now => World.Time.GameTimeAsDouble;

    /// <summary>A delay longer than this puts a tween to sleep after its pass; infinite: none ever sleeps.</summary>
    internal double SleepAbove { get; set; } = 0.25;

    /// <summary>The world's runner, made and registered as a frame system on first use.</summary>
    public static TweenRunner Of(World world)
    {
        var runner = world.Services.Find<TweenRunner>();
        if (runner is null)
        {
            runner = new TweenRunner(world);
            world.Services.Set(runner);
            world.AddFrameSystem(runner);
            world.AddDestructionSystem(runner);
        }
        return runner;
    }

    /// <summary>
    /// About <paramref name="tweens"/> more tweens, each on a target of its own, are about to be made in a burst (a
    /// tween per new object): the runner's lists, index and sleepers make room for them once instead of doubling on
    /// the way.
    /// </summary>
    public void MakeRoom(int tweens)
    {
        if (tweens <= 0)
        {
            return;
        }
        var needed = _live.Count + tweens;
        if (_live.Capacity < needed)
        {
            _live.Capacity = IRoomForObjects.SizeFor(needed, _live.Capacity);
        }
        if (_asleep.Length < needed)
        {
            Array.Resize(ref _asleep, IRoomForObjects.SizeFor(needed, _asleep.Length));
        }
        if (_byTarget.Count + tweens > _byTarget.Capacity)
        {
            _byTarget.EnsureCapacity(IRoomForObjects.SizeFor(_byTarget.Count + tweens, _byTarget.Capacity));
        }
        // A burst's tweens are most often staggered by delays long enough to sleep through.
        if (_sleepers.Length < _sleeperCount + tweens)
        {
            Array.Resize(ref _sleepers, IRoomForObjects.SizeFor(_sleeperCount + tweens, _sleepers.Length));
        }
    }

    /// <summary>Stops every tween of the target without completing it; returns how many were stopped.</summary>
    /// <remarks>
    /// The target is the object the tween was made on. A <see cref="SceneObject"/> also matches the tweens of
    /// its transform and of its components. Tweens placed inside a sequence are controlled through the sequence.
    /// </remarks>
    public int Kill(object target) => ForTarget(target, Control.Kill);

    /// <summary>Makes every tween of the target jump to its end and run its completion action.</summary>
    public int Complete(object target) => ForTarget(target, Control.Complete);

    /// <summary>Rewinds every tween of the target to its start (delay included) and plays it again.</summary>
    public int Restart(object target) => ForTarget(target, Control.Restart);

    /// <summary>Whether any tween of the target is alive and not paused.</summary>
    public bool IsPlaying(object target) => ForTarget(target, Control.Count) > 0;

    /// <summary>Stops every tween with this id without completing it.</summary>
    public int Kill(string id) => ForId(id, Control.Kill);

    /// <summary>Makes every tween with this id jump to its end and run its completion action.</summary>
    public int Complete(string id) => ForId(id, Control.Complete);

    /// <summary>Rewinds every tween with this id to its start (delay included) and plays it again.</summary>
    public int Restart(string id) => ForId(id, Control.Restart);

    /// <summary>Whether any tween with this id is alive and not paused.</summary>
    public bool IsPlaying(string id) => ForId(id, Control.Count) > 0;

    void IFrameSystem.Update(float dt)
    {
        var now = Now;
        // Game time as a double, not the float frame delta, so long runs of frames sum exactly.
        var step = now - _lastTime;
        _lastTime = now;
        CountDown(step);
        // Tweens made during the pass (by completion actions) are appended and wait for the next frame.
        var n = _live.Count;
        var i = 0;
        // One try around the loop: a tween whose setter (or getter) throws is reported and killed, the rest play on.
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    if (_asleep[i])
                    {
                        continue;
                    }
                    var t = _live[i];
                    Advance(t, now, step);
                    if (t is not null && t.DelayLeft > SleepAbove && t.HasAdvanced && t.IsPlaying && t.Parent is null && t.ListIndex == i)
                    {
                        Sleep(t);
                    }
                }
            }
            catch (Exception e)
            {
                var failed = _live[i];
                failed!.ReportFault("update", e);
                failed.Kill();
                i++;
            }
        }
        Sweep();
    }

    private static void Advance(Tween? t, double now, double step)
    {
        if (t is null || !t.IsAlive || t.Parent is not null)
        {
            return;
        }
        // Made earlier in this frame (after game time moved): its clock starts at this frame's time.
        if (t.BornAt == now)
        {
            return;
        }
        t.Advance(step);
    }

    internal void Add(Tween t)
    {
        _alive++;
        t.BornAt = Now;
        if (t.IsListed)
        {
            return;
        }
        t.IsListed = true;
        t.ListIndex = _live.Count;
        _live.Add(t);
        if (_asleep.Length < _live.Count)
        {
            Array.Resize(ref _asleep, _asleep.Length * 2);
        }
        if (t.Target is { } key)
        {
            if (!_byTarget.TryGetValue(key, out var listed))
            {
                _byTarget[key] = t;
            }
            else if (listed is List<Tween> list)
            {
                list.Add(t);
            }
            else
            {
                var both = _spareLists.Count > 0 ? _spareLists.Pop() : [];
                both.Add((Tween)listed);
                both.Add(t);
                _byTarget[key] = both;
            }
        }
    }

    /// <summary>Brings a sleeping tween back into the main pass with its countdown; call before changing its state.</summary>
    internal void Wake(Tween t)
    {
        if (t.SleepSlot >= 0)
        {
            Wake(t.SleepSlot);
        }
    }

    private void Sleep(Tween t)
    {
        if (_sleeperCount == _sleepers.Length)
        {
            Array.Resize(ref _sleepers, _sleepers.Length * 2);
        }
        t.SleepSlot = _sleeperCount;
        _sleepers[_sleeperCount++] = new Sleeper(t, t.DelayLeft);
        _asleep[t.ListIndex] = true;
    }

    private void Wake(int slot)
    {
        var t = _sleepers[slot].Tween;
        t.DelayLeft = _sleepers[slot].Left;
        t.SleepSlot = -1;
        _asleep[t.ListIndex] = false;
        var last = --_sleeperCount;
        if (slot != last)
        {
            _sleepers[slot] = _sleepers[last];
            _sleepers[slot].Tween.SleepSlot = slot;
        }
        _sleepers[last] = default;
    }

    // The subtraction each sleeper's own pass would make this frame; the ones due wake for their pass to finish it.
    private void CountDown(double step)
    {
        for (var k = 0; k < _sleeperCount; k++)
        {
            ref var s = ref _sleepers[k];
            var left = s.Left - step;
            if (left > Tween.Slack)
            {
                s.Left = left;
                continue;
            }
            Wake(k--);
        }
    }

    // The object's sleeping tweens wake, so their next pass finds it destroyed and stops them, as it would have awake.
    // An object's tweens are listed under it, its transform or its components.
    void IDestructionSystem.Destroyed(SceneObject o)
    {
        if (_sleeperCount == 0)
        {
            return;
        }
        WakeOwned(o, o);
        WakeOwned(o.Transform, o);
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            WakeOwned(components[i], o);
        }
    }

    private void WakeOwned(object key, SceneObject owner)
    {
        if (!_byTarget.TryGetValue(key, out var listed))
        {
            return;
        }
        if (listed is Tween one)
        {
            if (one.SleepSlot >= 0 && one.Owner == owner)
            {
                Wake(one.SleepSlot);
            }
            return;
        }
        foreach (var t in (List<Tween>)listed)
        {
            if (t.SleepSlot >= 0 && t.Owner == owner)
            {
                Wake(t.SleepSlot);
            }
        }
    }

    /// <summary>A tween ended or moved into a sequence; the next sweep drops it.</summary>
    internal void NoteEnded(Tween t)
    {
        _alive--;
        _ended.Add(t);
    }

    private void Sweep()
    {
        if (_ended.Count == 0)
        {
            return;
        }
        foreach (var t in _ended)
        {
            // Noted twice, or revived (restarted) since it ended: nothing to drop.
            if (!t.IsListed || (t.IsAlive && t.Parent is null))
            {
                continue;
            }
            t.IsListed = false;
            _live[t.ListIndex] = null;
            _holes++;
            if (t.Target is { } key && _byTarget.TryGetValue(key, out var listed))
            {
                if (listed is List<Tween> list)
                {
                    list.Remove(t);
                    if (list.Count == 0)
                    {
                        _byTarget.Remove(key);
                        _spareLists.Push(list);
                    }
                }
                else if (ReferenceEquals(listed, t))
                {
                    _byTarget.Remove(key);
                }
            }
        }
        _ended.Clear();
        if (_holes > 16 && _holes * 2 > _live.Count)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _live.Count; i++)
        {
            if (_live[i] is { } t)
            {
                t.ListIndex = kept;
                _asleep[kept] = _asleep[i];
                _live[kept++] = t;
            }
        }
        Array.Clear(_asleep, kept, _live.Count - kept);
        _live.RemoveRange(kept, _live.Count - kept);
        _holes = 0;
    }

    private int ForTarget(object target, Control what)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is not SceneObject o)
        {
            return ForKey(target, what);
        }
        var n = ForKey(o, what) + ForKey(o.Transform, what);
        // Indexed: a foreach over the interface would box an enumerator at every kill.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            n += ForKey(components[i], what);
        }
        return n;
    }

    private int ForKey(object key, Control what)
    {
        if (!_byTarget.TryGetValue(key, out var listed))
        {
            return 0;
        }
        if (listed is Tween one)
        {
            // A completion action may make new tweens on the same target; they are not part of this call.
            return Apply(one, what) ? 1 : 0;
        }
        var list = (List<Tween>)listed;
        // A completion action may make new tweens on the same target; they are not part of this call.
        var count = list.Count;
        var n = 0;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            if (Apply(list[i], what))
            {
                n++;
            }
        }
        return n;
    }

    private int ForId(string id, Control what)
    {
        ArgumentNullException.ThrowIfNull(id);
        var count = _live.Count;
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (_live[i] is { } t && t.Id == id && Apply(t, what))
            {
                n++;
            }
        }
        return n;
    }

    private static bool Apply(Tween t, Control what)
    {
        if (!t.IsAlive || t.Parent is not null)
        {
            return false;
        }
        switch (what)
        {
            case Control.Kill:
                t.Kill();
                return true;
            case Control.Complete:
                t.Complete();
                return true;
            case Control.Restart:
                t.Restart();
                return true;
            default:
                return t.IsPlaying;
        }
    }

    private record struct Sleeper(Tween Tween, double Left);

    private enum Control
    {
        Kill,
        Complete,
        Restart,
        Count,
    }
}
