namespace SnakeFlip.Engine.Physics;

/// <summary>
/// The pass that tests trigger-only colliders (probes) against the triggers their layers meet, outside the solver.
/// Contacts it finds go into the step's event list; the physics world sorts and delivers them.
/// </summary>
internal interface IProbePass
{
    /// <summary>A trigger-only collider joins; it is tested from the next step on.</summary>
    void AddProbe(Collider c);

    /// <summary>About <paramref name="more"/> probes are coming: room for them is made once (a hint; a pass may ignore it).</summary>
    void MakeRoom(int more)
    {
    }

    /// <summary>The probe's size or centre changed.</summary>
    void Reshape(Collider c);

    /// <summary>A probe leaves: the triggers it was in hear their ends (into <paramref name="ends"/>) at the next step.</summary>
    void RemoveProbe(Collider c, List<ContactEvent> ends);

    /// <summary>Called at the start of every step, before anything joins or leaves the solver.</summary>
    void Compact();

    /// <summary>A trigger came, went, or changed layer or shape.</summary>
    void TriggersChanged();

    /// <summary>The layer matrix changed: every probe finds its layer again.</summary>
    void ForgetLayers();

    /// <summary>One step's test of every probe; <paramref name="stamp"/> is the step number.</summary>
    void Run(int stamp, List<ContactEvent> events);
}
