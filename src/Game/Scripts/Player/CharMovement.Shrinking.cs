using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>Removing nodes: shortening from the back, a hazard's single node, the front row a bend wall spends, and the pop.</summary>
public sealed partial class CharMovement
{
    private const float ShrinkTime = 0.2f;
    private const float NodeStagger = 0.01f;
    private const float PopCooldown = 0.075f;

    // Made once: a hazard pops nodes every few frames.
    private Action? _endPopCooldown;

    /// <summary>
    /// Marks up to <paramref name="count"/> active nodes from the back of the row-sorted list as passive and shrinks them;
    /// 1 s + 0.01 s per requested node later the passive entries leave the list (their objects stay in the level).
    /// </summary>
    /// <remarks>Leaving no active node, the snake dies 0.2 s + 0.01 s per marked node later.</remarks>
    public void ShortenSnake(int count)
    {
        var rows = SortByRow();
        var j = 0;
        if (_snakeNodes.Count > 0 && count > 0)
        {
            var tweens = World.Tweens();
            for (var i = _snakeNodes.Count - 1; i >= 0 && j < count; i--)
            {
                var node = _snakeNodes[i];
                if (node.Tag == PassiveNodeTag)
                {
                    continue;
                }
                node.Tag = PassiveNodeTag;
                _rows.Deactivate(rows[i]);
                tweens.Kill(node.Transform);
                node.Transform.TweenScale(0f, ShrinkTime).SetDelay(j * NodeStagger).OnDone(() => animatedNodeCount--);
                j++;
            }
        }
        _chain.Invalidate();
        animManager.CallAfter(RemovePassiveNodes, 1f + (count * NodeStagger));
        if (_rows.ActiveCount == 0)
        {
            animManager.CallAfter(gameplayManager.Die, ShrinkTime + (j * NodeStagger));
        }
    }

    /// <summary>A hazard takes <paramref name="node"/>: it pops, shrinks and is destroyed. Nodes not tagged active are ignored.</summary>
    /// <remarks>With no active node left the snake dies at once; a front node left far ahead pulls the player one step towards it.</remarks>
    public void KillNode(SceneObject node)
    {
        if (node.Tag != ActiveNodeTag)
        {
            return;
        }
        SetVfx(node.Transform.Position);
        node.Tag = PassiveNodeTag;
        World.Tweens().Kill(node.Transform);
        node.Transform.TweenScale(0f, ShrinkTime).OnDone(() =>
        {
            animatedNodeCount--;
            World.Destroy(node);
        });
        // A node a bend wall is already taking out of the front row has left the list.
        if (_rows.Contains(node))
        {
            _rows.Remove(node, active: true);
            _snakeNodes.Remove(node);
            _chain.Remove(node);
        }
        audioManager.PlaySfx("Pop", 1);
        if (FrontNode() is not { } front)
        {
            gameplayManager.Die();
            return;
        }
        var p = Transform.Position;
        var frontZ = front.Transform.Position.Z;
        if (MathF.Abs(frontZ - p.Z) > (2 * nodeSize) + (2 * nodeXOffset))
        {
            // The frame's length even inside a hazard's contact, whose physics step is 0.02 s at any frame rate.
            var t = Math.Clamp(World.Time.FrameDelta * Closing, 0f, 1f);
            Transform.Position = new Vector3(p.X, p.Y, p.Z + ((frontZ - p.Z) * t));
        }
    }

    /// <summary>Takes up to <paramref name="max"/> active nodes of the front row (never more than that row holds); returns how many.</summary>
    /// <remarks>Taken nodes keep their active tag while they shrink. With no active node at all the snake dies and 0 comes back.</remarks>
    public int KillFrontLineNodes(int max)
    {
        if (_rows.FrontRow is not { } front)
        {
            gameplayManager.Die();
            return 0;
        }
        // The front row's listed nodes in list order, so they are taken in the order a walk of the list meets them.
        var taken = 0;
        var tweens = World.Tweens();
        var members = _rows.MembersOf(front);
        var from = 0;
        for (var m = 0; m < members.Count && taken < max;)
        {
            var node = members[m];
            if (node.Tag != ActiveNodeTag)
            {
                m++;
                continue;
            }
            SetVfx(node.Transform.Position);
            tweens.Kill(node.Transform);
            node.Transform.TweenScale(0f, ShrinkTime).OnDone(() =>
            {
                animatedNodeCount--;
                World.Destroy(node);
            });
            // Later members stand later in the list: each search starts where the last one took its node.
            from = _snakeNodes.IndexOf(node, from);
            _snakeNodes.RemoveAt(from);
            // Leaves the row's members too: the next one moves into place m.
            _rows.Remove(node, active: true);
            _chain.Remove(node);
            taken++;
        }
        audioManager.PlaySfx("Pop", 1);
        return taken;
    }

    private void SetVfx(Vector3 pos)
    {
        if (vfxdelay)
        {
            return;
        }
        vfxdelay = true;
        if (VFX is not null)
        {
            VFX.Transform.Position = pos;
            VFX.Play();
        }
        animManager.CallAfter(_endPopCooldown ??= () => vfxdelay = false, PopCooldown);
    }

    private void RemovePassiveNodes()
    {
        var rows = _rows;
        if (_snakeNodes.RemoveAll(o =>
            {
                if (o.Tag != PassiveNodeTag)
                {
                    return false;
                }
                rows.Remove(o, active: false);
                return true;
            }) > 0)
        {
            _chain.Invalidate();
        }
    }

    // Stable: nodes of equal row keep their order. Answers the rows of the sorted list, entry by entry.
    private int[] SortByRow()
    {
        var n = _snakeNodes.Count;
        var keyed = new (int Row, int Index, SceneObject Node)[n];
        for (var i = 0; i < n; i++)
        {
            keyed[i] = (SnakeChain.ParseName(_snakeNodes[i].Name).Row, i, _snakeNodes[i]);
        }
        if (n > 1)
        {
            Array.Sort(keyed, static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Index.CompareTo(b.Index));
        }
        var rows = new int[n];
        for (var i = 0; i < n; i++)
        {
            _snakeNodes[i] = keyed[i].Node;
            rows[i] = keyed[i].Row;
        }
        return rows;
    }

    /// <summary>Among active entries the one with the smallest row; on a tie the first in list order; null if none.</summary>
    internal SceneObject? FrontNode() => _rows.FrontNode();
}
