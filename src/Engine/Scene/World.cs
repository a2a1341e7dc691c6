using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The running game: every scene object, the clocks, input, screen, resources, settings and services,
/// and the frame loop that calls the components. One world per game (tests make many).
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly Dictionary<string, List<SceneObject>> _byTag = [];
    private readonly HookList _step = new();
    private readonly HookList _frame = new();
    private readonly HookList _afterFrame = new();
    private readonly List<Component> _firstRuns = [];
    private readonly List<Component> _firstRunScratch = [];
    private readonly List<IStepSystem> _stepSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];
    private readonly List<IInputSystem> _inputSystems = [];
    private readonly List<SceneObject> _doomedNow = [];
    private readonly List<(SceneObject Obj, double Due)> _doomedLater = [];
    private readonly List<Component> _componentsToRemove = [];
    private readonly IClock _clock;
    private double _lastClock;
    private int _liveCount;
    private bool _sweepHooks;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _clock = options.Clock ?? new ManualClock();
        _lastClock = _clock.Now;
#pragma warning disable RS0030 // The one place the shared generator is made, seeded.
        Random = options.Seed is { } seed ? new Random(seed) : new Random();
#pragma warning restore RS0030
        Resources = new Resources(options.AssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Settings = options.Settings ?? new MemorySettings();
        Log = options.Log ?? new Log();
        Faults = new Faults(Log);
        Routines = new RoutineRunner(this);
        UI = new UIEventSystem(this);
        _inputSystems.Add(UI);
        Current = this;
    }

    /// <summary>
    /// The most recently made world. Plain classes with no scene object (the player record) reach the stored
    /// settings through it; everything with a component uses its own <see cref="Component.World"/>.
    /// </summary>
    public static World? Current { get; private set; }

    public Time Time { get; } = new();

    public Input Input { get; } = new();

    public Screen Screen { get; } = new();

    public Random Random { get; }

    public Resources Resources { get; }

    public ISettingsStore Settings { get; set; }

    public Log Log { get; }

    /// <summary>Failing callbacks, logged and contained: one never ends the frame.</summary>
    public Faults Faults { get; }

    public Services Services { get; } = new();

    public RoutineRunner Routines { get; }

    /// <summary>The canvases and the pointer's clicks on their buttons.</summary>
    public UIEventSystem UI { get; }

    /// <summary>Objects at the scene's root, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Live objects, counting every descendant.</summary>
    public int ObjectCount => _liveCount;

    public void AddStepSystem(IStepSystem system) => _stepSystems.Add(system);

    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    public void AddInputSystem(IInputSystem system) => _inputSystems.Add(system);

    /// <summary>Runs one frame on the injected clock's elapsed time.</summary>
    public void Tick()
    {
        var now = _clock.Now;
        var dt = now - _lastClock;
        _lastClock = now;
        Tick(dt);
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds (capped by <see cref="Time.MaxDeltaTime"/>).
    /// The order is fixed; each phase depends on the ones before it having run.
    /// </summary>
    public void Tick(double realDelta)
    {
        Time.BeginFrame(realDelta);
        // 1. Input first: every hook of the frame sees the same pointer state.
        Input.BeginFrame();
        // 1b. What reacts to the raw input (UI clicks) runs before anything of the frame reads it.
        foreach (var s in _inputSystems)
        {
            s.ProcessInput(Input);
        }
        // 2. First runs of everything created since the last frame, before any of it steps or updates.
        RunFirstRuns();
        // 3. Fixed steps: components, then physics (which delivers contacts), as often as the accumulator allows.
        var steps = 0;
        while (Time.TryBeginStep(steps))
        {
            steps++;
            RunFirstRuns();
            _step.Run(Hooks.Step, Faults);
            foreach (var s in _stepSystems)
            {
                s.Step(Time.FixedDeltaTime);
            }
            Time.EndStep();
        }
        RunFirstRuns();
        // 4. Per-frame calls.
        _frame.Run(Hooks.Frame, Faults);
        // 5. Waiting routines see the frame's game time, so a wait ends on the first frame at or past its due time.
        Routines.Update();
        // 6. Tweens.
        foreach (var s in _frameSystems)
        {
            s.Update(Time.FrameDelta);
        }
        // 7. After-frame calls (cameras, labels) see everything the frame moved.
        _afterFrame.Run(Hooks.AfterFrame, Faults);
        // 8. Deferred destruction, so nothing above ever meets a half-destroyed object.
        RunDestruction();
    }

    // ---- objects ----

    /// <summary>Creates an empty live object at the root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = NewObject(name);
        Place(o, parent);
        Bring(o);
        return o;
    }

    /// <summary>An object under construction: no hooks run until <see cref="Bring"/>.</summary>
    internal SceneObject NewObject(string name) => new(this, name);

    /// <summary>Makes an object tree live: tags indexed, created hooks run (all objects of the tree exist by then), first runs queued.</summary>
    internal void Bring(SceneObject root)
    {
        var all = new List<SceneObject>();
        Gather(root, all);
        foreach (var o in all)
        {
            o.Stage = LifeStage.Live;
            _liveCount++;
            IndexTag(o);
            o.RefreshActive();
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                Register(c);
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (!c.IsDestroyed)
                {
                    c.OnCreated();
                }
            }
        }

        static void Gather(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var c in o.Transform.Children)
            {
                Gather(c.SceneObject, into);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        c.OnCreated();
    }

    private void Register(Component c)
    {
        var h = HookMask.Of(c.GetType());
        if ((h & Hooks.Step) != 0)
        {
            _step.Add(c);
        }
        if ((h & Hooks.Frame) != 0)
        {
            _frame.Add(c);
        }
        if ((h & Hooks.AfterFrame) != 0)
        {
            _afterFrame.Add(c);
        }
        _firstRuns.Add(c);
    }

    private void RunFirstRuns()
    {
        // Loop: a first run may create objects, whose own first runs come after they are fully wired.
        while (_firstRuns.Count > 0)
        {
            _firstRunScratch.Clear();
            _firstRunScratch.AddRange(_firstRuns);
            _firstRuns.Clear();
            var ranAny = false;
            foreach (var c in _firstRunScratch)
            {
                if (c.IsDestroyed || c.HasRunFirst)
                {
                    continue;
                }
                if (!c.Enabled || !c.SceneObject.ActiveInHierarchy)
                {
                    // Waits until it is active and enabled.
                    _firstRuns.Add(c);
                    continue;
                }
                c.HasRunFirst = true;
                ranAny = true;
                try
                {
                    c.OnFirstRun();
                }
                catch (Exception e)
                {
                    Faults.Report(c, nameof(Component.OnFirstRun), e);
                }
            }
            if (!ranAny)
            {
                break;
            }
        }
    }

    /// <summary>The first active object with this tag, in creation order; null if none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            return null;
        }
        foreach (var o in list)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every live object with this tag (active or not), in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? list.Where(static o => !o.IsDestroyed).ToList() : [];

    /// <summary>Every live component of type T in the scene, active or not.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
        {
            list.AddRange(r.GetComponentsInChildren<T>(includeInactive: true));
        }
        return list;
    }

    /// <summary>The first live component of type T on an active object, searching roots in order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    internal void OnTagChanged(SceneObject o, string oldTag)
    {
        if (o.Stage == LifeStage.Building || o.IsDestroyed)
        {
            return;
        }
        if (_byTag.TryGetValue(oldTag, out var list))
        {
            list.Remove(o);
        }
        IndexTag(o);
    }

    private void IndexTag(SceneObject o)
    {
        if (o.Tag == SceneObject.Untagged)
        {
            return;
        }
        if (!_byTag.TryGetValue(o.Tag, out var list))
        {
            _byTag[o.Tag] = list = [];
        }
        list.Add(o);
    }

    // ---- templates ----

    /// <summary>Creates an instance of a template at a world position and rotation, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = BuildUnder(template, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        Bring(o);
        return o;
    }

    /// <summary>Creates an instance of a template with its own authored transform, under <paramref name="parent"/> (local) or at the root.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var o = BuildUnder(template, parent);
        Bring(o);
        return o;
    }

    private SceneObject BuildUnder(Template template, Transform? parent)
    {
        var o = template.Build(this);
        Place(o, parent);
        return o;
    }

    private void Place(SceneObject o, Transform? parent)
    {
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorldPosition: false);
        }
        else
        {
            _roots.Add(o);
        }
    }

    /// <summary>Keeps <see cref="Roots"/> true when a live object moves to or from the scene's root.</summary>
    internal void OnReparented(SceneObject o, bool wasRoot, bool isRoot)
    {
        // Objects still being built are placed by Place, once; they were never in the list.
        if (wasRoot == isRoot || o.Stage == LifeStage.Building)
        {
            return;
        }
        if (wasRoot)
        {
            _roots.Remove(o);
        }
        else
        {
            _roots.Add(o);
        }
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its descendants at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject? o, float delaySeconds = 0)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0)
        {
            _doomedLater.Add((o, Time.GameTimeAsDouble + delaySeconds));
            return;
        }
        if (o.Stage != LifeStage.Doomed)
        {
            o.Stage = LifeStage.Doomed;
            _doomedNow.Add(o);
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component c)
    {
        if (!c.IsDestroyed)
        {
            _componentsToRemove.Add(c);
        }
    }

    private void RunDestruction()
    {
        if (_doomedLater.Count > 0)
        {
            var now = Time.GameTimeAsDouble;
            for (var i = 0; i < _doomedLater.Count; i++)
            {
                var (o, due) = _doomedLater[i];
                if (due <= now + Routine.TimeEpsilon)
                {
                    Destroy(o);
                    _doomedLater.RemoveAt(i--);
                }
            }
        }
        foreach (var c in _componentsToRemove)
        {
            if (!c.IsDestroyed && c.SceneObject.Components.Contains(c))
            {
                c.StopAllRoutines();
                CallDestroyed(c);
                c.SceneObject.RemoveComponent(c);
                c.HasRunFirst = true;
                c.Enabled = false;
                _step.Remove(c);
                _frame.Remove(c);
                _afterFrame.Remove(c);
            }
        }
        _componentsToRemove.Clear();
        // A destroyed hook may doom more objects; keep going until none are left.
        while (_doomedNow.Count > 0)
        {
            var batch = _doomedNow.ToArray();
            _doomedNow.Clear();
            foreach (var o in batch)
            {
                if (o.IsDestroyed)
                {
                    continue;
                }
                DestroyTree(o);
                if (o.Transform.Parent is null)
                {
                    _roots.Remove(o);
                }
                o.Transform.DetachFromParent();
            }
        }
        if (_sweepHooks)
        {
            _step.Compact();
            _frame.Compact();
            _afterFrame.Compact();
            _sweepHooks = false;
        }
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyTree(child.SceneObject);
        }
        foreach (var c in o.Components)
        {
            c.StopAllRoutines();
            CallDestroyed(c);
        }
        o.IsDestroyed = true;
        o.Stage = LifeStage.Destroyed;
        _sweepHooks = true;
        _liveCount--;
        if (o.Tag != SceneObject.Untagged && _byTag.TryGetValue(o.Tag, out var list))
        {
            list.Remove(o);
        }
    }

    private void CallDestroyed(Component c)
    {
        try
        {
            c.OnDestroyed();
        }
        catch (Exception e)
        {
            Faults.Report(c, nameof(Component.OnDestroyed), e);
        }
    }

    /// <summary>Components that override one hook, in registration order; destroyed ones are swept after the frame.</summary>
    private sealed class HookList
    {
        private readonly List<Component> _items = [];

        public void Add(Component c) => _items.Add(c);

        public void Remove(Component c)
        {
            var i = _items.IndexOf(c);
            if (i >= 0)
            {
                _items.RemoveAt(i);
            }
        }

        public void Run(Hooks which, Faults faults)
        {
            // Components added during the pass wait for the next one (they need their first run first).
            var n = _items.Count;
            var i = 0;
            // One try around the loop, not one per call: a failure is reported and the pass goes on after it.
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        Call(_items[i], which);
                    }
                }
                catch (Exception e)
                {
                    faults.Report(_items[i], HookName(which), e);
                    i++;
                }
            }
        }

        private static void Call(Component c, Hooks which)
        {
            if (c.IsDestroyed)
            {
                return;
            }
            if (!c.HasRunFirst || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
            switch (which)
            {
                case Hooks.Step:
                    c.OnStep();
                    break;
                case Hooks.Frame:
                    c.OnFrame();
                    break;
                case Hooks.AfterFrame:
                    c.OnAfterFrame();
                    break;
            }
        }

        private static string HookName(Hooks which) => which switch
        {
            Hooks.Step => nameof(Component.OnStep),
            Hooks.Frame => nameof(Component.OnFrame),
            _ => nameof(Component.OnAfterFrame),
        };

        public void Compact() => _items.RemoveAll(static c => c.IsDestroyed);
    }
}
