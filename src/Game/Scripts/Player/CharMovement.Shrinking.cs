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

    // The front node as last found (null: no active node), kept while no removal or shortening can have changed it,
    // so a hazard slicing a huge snake does not scan the whole list for every node it takes.
    private SceneObject? _front;
    private int _frontRow;
    private bool _frontKnown;

    /// <summary>
    /// Marks up to <paramref name="count"/> active nodes from the back of the row-sorted list as passive and shrinks them;
    /// 1 s + 0.01 s per requested node later the passive entries leave the list (their objects stay in the level).
    /// </summary>
    /// <remarks>Leaving no active node, the snake dies 0.2 s + 0.01 s per marked node later.</remarks>
    public void ShortenSnake(int count)
    {
        SortByRow();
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
                tweens.Kill(node.Transform);
                node.Transform.TweenScale(0f, ShrinkTime).SetDelay(j * NodeStagger).OnDone(() => animatedNodeCount--);
                j++;
            }
        }
        _chain.Invalidate();
        _frontKnown = false;
        animManager.CallAfter(RemovePassiveNodes, 1f + (count * NodeStagger));
        if (CountActive() == 0)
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
        _snakeNodes.Remove(node);
        _chain.Invalidate();
        if (ReferenceEquals(node, _front))
        {
            _frontKnown = false;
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
            var t = Math.Clamp(World.Time.DeltaTime * Closing, 0f, 1f);
            Transform.Position = new Vector3(p.X, p.Y, p.Z + ((frontZ - p.Z) * t));
        }
    }

    /// <summary>Takes up to <paramref name="max"/> active nodes of the front row (never more than that row holds); returns how many.</summary>
    /// <remarks>Taken nodes keep their active tag while they shrink. With no active node at all the snake dies and 0 comes back.</remarks>
    public int KillFrontLineNodes(int max)
    {
        if (FrontRow() is not { } front)
        {
            gameplayManager.Die();
            return 0;
        }
        var taken = 0;
        var tweens = World.Tweens();
        for (var i = 0; i < _snakeNodes.Count;)
        {
            var node = _snakeNodes[i];
            if (taken >= max || node.Tag != ActiveNodeTag || SnakeChain.ParseName(node.Name).Row != front)
            {
                i++;
                continue;
            }
            SetVfx(node.Transform.Position);
            tweens.Kill(node.Transform);
            node.Transform.TweenScale(0f, ShrinkTime).OnDone(() =>
            {
                animatedNodeCount--;
                World.Destroy(node);
            });
            _snakeNodes.RemoveAt(i);
            taken++;
        }
        _chain.Invalidate();
        _frontKnown = false;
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
        animManager.CallAfter(() => vfxdelay = false, PopCooldown);
    }

    private void RemovePassiveNodes()
    {
        if (_snakeNodes.RemoveAll(static o => o.Tag == PassiveNodeTag) > 0)
        {
            _chain.Invalidate();
        }
    }

    // Stable: nodes of equal row keep their order.
    private void SortByRow()
    {
        if (_snakeNodes.Count < 2)
        {
            return;
        }
        var keyed = new (int Row, int Index, SceneObject Node)[_snakeNodes.Count];
        for (var i = 0; i < keyed.Length; i++)
        {
            keyed[i] = (SnakeChain.ParseName(_snakeNodes[i].Name).Row, i, _snakeNodes[i]);
        }
        Array.Sort(keyed, static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Index.CompareTo(b.Index));
        for (var i = 0; i < keyed.Length; i++)
        {
            _snakeNodes[i] = keyed[i].Node;
        }
    }

    /// <summary>Among active entries the one with the smallest row; on a tie the first in list order; null if none.</summary>
    internal SceneObject? FrontNode()
    {
        if (_frontKnown)
        {
            return _front;
        }
        SceneObject? best = null;
        var bestRow = int.MaxValue;
        foreach (var o in _snakeNodes)
        {
            if (o.Tag != ActiveNodeTag)
            {
                continue;
            }
            var row = SnakeChain.ParseName(o.Name).Row;
            if (best is null || row < bestRow)
            {
                best = o;
                bestRow = row;
            }
        }
        _front = best;
        _frontRow = bestRow;
        _frontKnown = true;
        return best;
    }

    // A node added behind the others is the new front only with a smaller row: ties go to the earlier entry.
    private void NoteAdded(SceneObject node, int row)
    {
        if (_frontKnown && (_front is null || row < _frontRow))
        {
            _front = node;
            _frontRow = row;
        }
    }

    private int? FrontRow() => FrontNode() is { } o ? SnakeChain.ParseName(o.Name).Row : null;
}
