namespace SnakeFlip.Engine;

/// <summary>
/// The running game: every scene object, the clocks, input, screen, resources, settings and services,
/// and the frame loop that calls the components. One world per game (tests make many).
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly TagIndex _byTag = new();
    private readonly HookList _step = new();
    private readonly HookList _frame = new();
    private readonly HookList _afterFrame = new();
    private readonly List<Component> _firstRuns = [];
    private readonly List<Component> _firstRunScratch = [];
    private readonly List<IStepSystem> _stepSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];
    private readonly List<IDestructionSystem> _destructionSystems = [];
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
        Resources = options.Resources ?? new Resources(options.AssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Settings = options.Settings ?? new MemorySettings();
        Log = options.Log ?? new Log();
        Faults = new Faults(Log);
        Routines = new RoutineRunner(this);
        UI = new UIEventSystem(this);
        _inputSystems.Add(UI);
        if (options.BecomesCurrent)
        {
            Current = this;
        }
    }

    /// <summary>
    /// The most recently made world. Plain classes with no scene object (the player record) reach the stored
    /// settings through it; everything with a component uses its own <see cref="Component.World"/>.
    /// </summary>
    public static World? Current { get; private set; }

    public Time Time { get; } = new();

    /// <summary>
    /// A real clock for timing the parts of each frame (<see cref="LastFrameParts"/>); null (the default) times nothing.
    /// Set by a host or a benchmark that reports where frames go.
    /// </summary>
    public IClock? PartsClock { get; set; }

    /// <summary>The last frame's parts, when <see cref="PartsClock"/> is set.</summary>
    public FrameParts LastFrameParts { get; private set; }

    public Input Input { get; } = new();

    public Screen Screen { get; } = new();

    public Random Random { get; }

    public Resources Resources { get; }

    public ISettingsStore Settings { get; set; }

    public Log Log { get; }

    /// <summary>Failing callbacks, logged and contained: one never ends the frame.</summary>
    public Faults Faults { get; }

    public Services Services { get; } = new();

    /// <summary>The local positions of the transforms that keep them in one array (see <see cref="PoseTable"/>).</summary>
    public PoseTable Poses { get; } = new();

    public RoutineRunner Routines { get; }

    /// <summary>The canvases and the pointer's clicks on their buttons.</summary>
    public UIEventSystem UI { get; }

    /// <summary>Objects at the scene's root, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Live objects, counting every descendant.</summary>
    public int ObjectCount => _liveCount;

    /// <summary>
    /// <paramref name="count"/> instances of <paramref name="template"/> are about to be made in a burst: the services
    /// that keep an entry per renderer, collider or the like make room for them once (<see cref="IRoomForObjects"/>).
    /// Only a hint; nothing else changes.
    /// </summary>
    public void MakeRoom(Template template, int count)
    {
        if (count > 0)
        {
            Services.MakeRoom(template, count);
        }
    }

    public void AddStepSystem(IStepSystem system) => _stepSystems.Add(system);

    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    /// <summary>Adds a system that hears every destroyed object.</summary>
    public void AddDestructionSystem(IDestructionSystem system) => _destructionSystems.Add(system);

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
    /// While true, frames read input and run the input systems (UI clicks) and nothing else: no steps, hooks, routines,
    /// tweens or destruction, and game time stands still. A change takes effect at the next frame.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds (capped by <see cref="Time.MaxDeltaTime"/>).
    /// The order is fixed; each phase depends on the ones before it having run.
    /// </summary>
    public void Tick(double realDelta)
    {
        if (IsPaused)
        {
            // Paused: the UI still answers (a resume button), the simulation does not move at all.
            Time.BeginPausedFrame(realDelta);
            Input.BeginFrame();
            foreach (var s in _inputSystems)
            {
                s.ProcessInput(Input);
            }
            return;
        }
        Time.BeginFrame(realDelta);
        var clock = PartsClock;
        var t0 = clock?.Now ?? 0;
        // 1. Input first: every hook of the frame sees the same pointer state.
        Input.BeginFrame();
        // 1b. What reacts to the raw input (UI clicks) runs before anything of the frame reads it.
        foreach (var s in _inputSystems)
        {
            s.ProcessInput(Input);
        }
        // 2. First runs of everything created since the last frame, before any of it steps or updates.
        RunFirstRuns();
        var t1 = clock?.Now ?? 0;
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
        var t2 = clock?.Now ?? 0;
        // 4. Per-frame calls.
        _frame.Run(Hooks.Frame, Faults);
        var t3 = clock?.Now ?? 0;
        // 5. Waiting routines see the frame's game time, so a wait ends on the first frame at or past its due time.
        Routines.Update();
        // 6. Tweens.
        foreach (var s in _frameSystems)
        {
            s.Update(Time.FrameDelta);
        }
        var t4 = clock?.Now ?? 0;
        // 7. After-frame calls (cameras, labels) see everything the frame moved.
        _afterFrame.Run(Hooks.AfterFrame, Faults);
        var t5 = clock?.Now ?? 0;
        // 8. Deferred destruction, so nothing above ever meets a half-destroyed object.
        RunDestruction();
        if (clock is not null)
        {
            LastFrameParts = new FrameParts(t2 - t1, steps, t3 - t2, t4 - t3, t5 - t4, t1 - t0 + (clock.Now - t5));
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
        if (h == Hooks.None)
        {
            // Nothing would ever run or read its first run: the many passive leaves of a scene skip the queue.
            c.HasRunFirst = true;
            return;
        }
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

    /// <summary>Components that override one hook, in registration order; destroyed ones are swept after the frame.</summary>
    private sealed class HookList
    {
        private readonly List<Component> _items = [];

        // The index of the call under way in a pass; the pass resumes after it if it throws.
        private int _next;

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
            _next = 0;
            // A failure is reported and the pass goes on after the failing component.
            while (_next < n)
            {
                try
                {
                    RunFrom(which, n);
                }
                catch (Exception e)
                {
                    var failed = _items[_next++];
                    faults.Report(failed, HookName(which), e);
                }
            }
        }

        // No exception handler in here, so the loop keeps its locals in registers (locals a handler can see live in
        // memory); _next marks the call under way for the handler in Run.
        private void RunFrom(Hooks which, int n)
        {
            var items = _items;
            for (var i = _next; i < n; i++)
            {
                _next = i;
                var c = items[i];
                if (c.IsDestroyed || !c.HasRunFirst || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
                {
                    continue;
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
            _next = n;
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
