namespace SnakeFlip.Engine.Physics;

/// <summary>A pair of colliders the solver reported: the step that last saw it and whether its begin went out.</summary>
internal struct PairState
{
    public Collider A;
    public Collider B;
    public int Stamp;
    public bool Begun;
    /// <summary>Solid pairs only: the shapes really touched (not just came within the solver's margin).</summary>
    public bool Touching;

    public static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
