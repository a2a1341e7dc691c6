namespace SnakeFlip.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override only the hooks you need: the world calls a hook
/// only on components whose type overrides it, so thousands of passive objects cost nothing per frame.
/// </summary>
/// <remarks>
/// Hook order within one frame (see <see cref="World.Tick(double)"/>): pending <see cref="OnFirstRun"/>, then per fixed
/// step <see cref="OnStep"/> followed by the physics step and contact hooks, then <see cref="OnFrame"/>,
/// waiting routines, tweens, <see cref="OnAfterFrame"/>, and deferred destruction (<see cref="OnDestroyed"/>).
/// </remarks>
public abstract class Component
{
    /// <summary>The object this component is on. Set when attached; never changes.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>A disabled component gets no step, frame, after-frame or contact calls.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsDestroyed => SceneObject is null || SceneObject.IsDestroyed;

    /// <summary>True while the component takes calls: enabled, on a live object that is active in the hierarchy.</summary>
    public bool IsRunning => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool HasRunFirst { get; set; }

    /// <summary>The world's routine runner holds unfinished routines of this component.</summary>
    internal bool HasRoutines { get; set; }

    /// <summary>When the object is created: for a template instance or a loaded scene, after every object of it exists.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Before the component's first step or frame call. Objects created in here are fully wired before their own first run.</summary>
    protected internal virtual void OnFirstRun()
    {
    }

    /// <summary>Once per fixed step of game time (0.02 s), before the physics step.</summary>
    protected internal virtual void OnStep()
    {
    }

    /// <summary>Once per frame, after the fixed steps.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Once per frame after waiting routines and tweens have run.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>When the object is destroyed (or the component removed). Its routines are already stopped.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A collider of this object (or of this body) began to overlap a trigger, or a trigger of it was entered. Runs after the physics step.</summary>
    protected internal virtual void OnTriggerBegin(SceneObject other)
    {
    }

    /// <summary>An overlap reported by <see cref="OnTriggerBegin"/> ended.</summary>
    protected internal virtual void OnTriggerEnd(SceneObject other)
    {
    }

    /// <summary>A solid collider of this object or body touched another solid collider.</summary>
    protected internal virtual void OnCollisionBegin(SceneObject other)
    {
    }

    /// <summary>
    /// Starts a waiting routine owned by this component. Its first steps run before this call returns; a step that throws
    /// ends the routine and goes to <see cref="World.Faults"/>, here as in every later frame.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot start a routine on destroyed '{SceneObject?.Name}'.");
        }
        var r = new Routine(this, steps);
        World.Routines.Own(r);
        World.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (HasRoutines)
        {
            World.Routines.StopAll(this);
        }
    }

    internal void ForgetRoutine(Routine r)
    {
        if (HasRoutines)
        {
            World.Routines.Forget(r);
        }
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
