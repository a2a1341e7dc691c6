namespace SnakeFlip.Engine;

/// <summary>Destruction: requested at any time, carried out in the frame's last phase so nothing meets a half-destroyed object.</summary>
public sealed partial class World
{
    private readonly List<Transform> _detaching = [];
    private readonly List<Transform> _detachParents = [];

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
                _detaching.Add(o.Transform);
            }
            // After the batch's hooks: a destroyed object stays in its parent's list until then.
            Transform.DetachAll(_detaching, _detachParents);
            _detaching.Clear();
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
        if (o.Transform.PoseSlot >= 0)
        {
            // A destroyed transform still reads its last position; its slot goes to the next one to join.
            Poses.Leave(o.Transform);
        }
        o.IsDestroyed = true;
        o.Stage = LifeStage.Destroyed;
        _sweepHooks = true;
        _liveCount--;
        if (o.Tag != SceneObject.Untagged)
        {
            _byTag.Remove(o, o.Tag);
        }
        for (var i = 0; i < _destructionSystems.Count; i++)
        {
            _destructionSystems[i].Destroyed(o);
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
}
