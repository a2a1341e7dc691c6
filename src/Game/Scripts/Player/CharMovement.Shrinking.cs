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
    private Action<SceneObject>? _takeFrontNode;

    /// <summary>
    /// Marks up to <paramref name="count"/> active nodes from the back of the row-sorted list as passive and shrinks them;
    /// 1 s + 0.01 s per requested node (at most the list's entries) later the passive entries leave the list (their
    /// objects stay in the level).
    /// </summary>
    /// <remarks>Leaving no active node, the snake dies 0.2 s + 0.01 s per marked node later.</remarks>
    public void ShortenSnake(int count)
    {
        _body.SortByRow();
        var j = 0;
        if (_body.Count > 0 && count > 0)
        {
            var tweens = World.Tweens();
            for (var i = _body.Count - 1; i >= 0 && j < count; i--)
            {
                if (!_body.Deactivate(i))
                {
                    continue;
                }
                var node = _body.Nodes[i];
                tweens.Kill(node.Transform);
                node.Transform.TweenScale(0f, ShrinkTime).SetDelay(j * NodeStagger).OnDone(() => animatedNodeCount--);
                j++;
            }
        }
        // No more than the list holds: a huge "-" gate would put the clean-up months away.
        animManager.CallAfter(RemovePassiveNodes, 1f + (Math.Min(count, _body.Count) * NodeStagger));
        if (_body.ActiveCount == 0)
        {
            animManager.CallAfter(gameplayManager.Die, ShrinkTime + (j * NodeStagger));
        }
    }

    /// <summary>A hazard takes <paramref name="node"/>: it pops, shrinks and is destroyed. Nodes not tagged active are ignored.</summary>
    /// <remarks>With no active node left the snake dies at once; a front node left far ahead pulls the player one step towards it.</remarks>
    public void KillNode(SceneObject node)
    {
        if (node.Tag != GameTags.ActiveNode)
        {
            return;
        }
        SetVfx(node.Transform.Position);
        // A node a bend wall is already taking out of the front row has left the list, and this does nothing.
        _body.Take(node);
        node.Tag = GameTags.PassiveNode;
        World.Tweens().Kill(node.Transform);
        node.Transform.TweenScale(0f, ShrinkTime).OnDone(() =>
        {
            animatedNodeCount--;
            World.Destroy(node);
        });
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
        if (_body.FrontRow is null)
        {
            gameplayManager.Die();
            return 0;
        }
        // The front row's nodes go in list order, so they are taken in the order a walk of the list meets them.
        var taken = _body.TakeFrontRow(max, _takeFrontNode ??= TakeFrontNode);
        audioManager.PlaySfx("Pop", 1);
        return taken;
    }

    private void TakeFrontNode(SceneObject node)
    {
        SetVfx(node.Transform.Position);
        World.Tweens().Kill(node.Transform);
        node.Transform.TweenScale(0f, ShrinkTime).OnDone(() =>
        {
            animatedNodeCount--;
            World.Destroy(node);
        });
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

    private void RemovePassiveNodes() => _body.RemovePassive();

    /// <summary>Among active entries the one with the smallest row; on a tie the first in list order; null if none.</summary>
    internal SceneObject? FrontNode() => _body.FrontNode();

    /// <summary>Adds the active nodes of the front <paramref name="rows"/> rows to <paramref name="into"/>: the part of the body nearest the head.</summary>
    internal void AddFrontRows(int rows, List<SceneObject> into) => _body.AddFrontRows(rows, into);
}
