using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace SnakeFlip.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Pairs the solver reported this step against those it reported before: begins and ends.</summary>
    private void DiffPairs(Dictionary<long, PairState> pairs, bool trigger)
    {
        _keys.Clear();
        foreach (var k in pairs.Keys)
        {
            _keys.Add(k);
        }
        foreach (var k in _keys)
        {
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, k);
            if (p.Stamp != _step)
            {
                if (StillTogether(p.A, p.B))
                {
                    p.Stamp = _step;
                    continue;
                }
                if (trigger && p.Begun)
                {
                    _events.Add(ContactEvent.Of(ContactKind.TriggerEnd, p.A, p.B));
                }
                pairs.Remove(k);
                continue;
            }
            if (p.Begun)
            {
                continue;
            }
            if (trigger)
            {
                p.Begun = true;
                _events.Add(ContactEvent.Of(ContactKind.TriggerBegin, p.A, p.B));
            }
            else if (p.Touching)
            {
                p.Begun = true;
                _events.Add(ContactEvent.Of(ContactKind.CollisionBegin, p.A, p.B));
            }
        }
    }

    /// <summary>
    /// The solver skips pairs whose bodies are all asleep or static; such a pair is still touching,
    /// as long as both colliders are still in the solver.
    /// </summary>
    private static bool StillTogether(Collider a, Collider b) =>
        !a.Removed && !b.Removed && a.Shape is not null && b.Shape is not null
        && !IsAwake(a) && !IsAwake(b);

    private static bool IsAwake(Collider c)
    {
        var h = c.Owner?.Handle ?? c.OwnBody;
        return h is not null && h.IsActive && h.MotionType != MotionType.Static;
    }

    private void Deliver()
    {
        // Hooks may create or destroy objects; creation joins the next step, destruction waits for the frame's end.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            DeliverSide(e.Kind, e.A, e.B.SceneObject);
            DeliverSide(e.Kind, e.B, e.A.SceneObject);
        }
        _events.Clear();
    }

    private static void DeliverSide(ContactKind kind, Collider c, SceneObject other)
    {
        var own = c.SceneObject;
        ContactDispatch.Deliver(own, other, kind);
        var body = c.ReportTo?.SceneObject;
        if (body is not null && body != own)
        {
            ContactDispatch.Deliver(body, other, kind);
        }
    }
}
