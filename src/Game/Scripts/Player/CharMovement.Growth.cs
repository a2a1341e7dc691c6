using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Growth made ready ahead: the nodes of a growing gate in view built before the gate is reached.</summary>
public sealed partial class CharMovement
{
    /// <summary>How far ahead of the head a growing gate has its nodes built, in units along the track.</summary>
    internal const float GrowthHorizon = 60f;

    /// <summary>The most nodes built ahead in one frame, about 2 ms of work; 0 makes every node at its gate (tests compare the two).</summary>
    internal int GrowthBudget { get; set; } = 2500;

    /// <summary>
    /// The smallest growth built ahead: a smaller one costs its gate's frame a millisecond or two, and a steady stretch
    /// with a small gate in view allocates nothing (tests lower it to compare the two ways on small snakes).
    /// </summary>
    internal int GrowthAheadFrom { get; set; } = 1000;

    // Room for what the gate in view will need on top of the nodes, for the frames in between (a steady run allocates
    // next to nothing; a pickup's tweens and effect fit many times over).
    private const long HoldMargin = 16L << 20;

    private readonly List<SceneObject> _gates = [];
    // The collector held off from the first node built ahead until a growth takes the last of them: collections in
    // between would copy every waiting node once or twice (tens of milliseconds a frame at 100,000 nodes), and each
    // new hold starts with a collection of its own, so a small growth on the way keeps it.
    private AllocationBurst _hold;

    /// <summary>Nodes built ahead and waiting for a gate (tests read it).</summary>
    internal int PreparedNodes => _stock?.Count ?? 0;

    /// <summary>
    /// Builds, a budget a frame, the nodes the largest growth among the gates in view would add (the track ahead is
    /// known), so the gate's own frame only brings them to life; with none in view the stock is let go. What the gate
    /// adds is still worked out when it is reached: a shrink on the way takes fewer, a gate never reached none, and a
    /// stock that falls short is made up on the spot.
    /// </summary>
    /// <remarks>Waiting nodes are not in the scene (<see cref="TemplateStock"/>): nothing else can tell they exist.</remarks>
    private void PrepareGrowth()
    {
        if (_stock is null || GrowthBudget <= 0)
        {
            return;
        }
        var want = 0L;
        var n = snakeNodes.Count;
        var room = GameOptions.Of(World).NodeCap - n;
        var z = Transform.Position.Z;
        World.FindAllWithTag(GameTags.Gate, _gates);
        foreach (var gate in _gates)
        {
            var ahead = gate.Transform.Position.Z - z;
            if (ahead <= 0 || ahead > GrowthHorizon || !gate.ActiveInHierarchy || gate.GetComponent<Multiplier>() is not { } m)
            {
                continue;
            }
            want = Math.Max(want, m.type switch
            {
                Multiplier.MultiplyTypes.Multiply => (long)n * Math.Max(0, m.multiplyBy - 1),
                Multiplier.MultiplyTypes.Add => m.multiplyBy,
                _ => 0,
            });
        }
        _gates.Clear();
        var target = (int)Math.Clamp(want, 0, Math.Max(0, room));
        if (target < GrowthAheadFrom || target == 0)
        {
            _stock.Trim(0);
            EndHold();
            return;
        }
        if (!_hold.IsHeld && _stock.Count < target)
        {
            _hold = AllocationBurst.Begin(((long)(target - _stock.Count) * (NodeBytes + BroughtNodeBytes)) + HoldMargin, lightly: true);
        }
        _stock.Fill(target, GrowthBudget);
    }

    private void EndHold()
    {
        _hold.Dispose();
        _hold = default;
    }

    protected override void OnDestroyed() => EndHold();
}
