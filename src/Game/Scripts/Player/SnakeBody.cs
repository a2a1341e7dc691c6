using System.Collections.ObjectModel;
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The snake's node list and the two indexes kept beside it: the nodes by row (<see cref="SnakeRows"/>) and the
/// follow links (<see cref="SnakeChain"/>). Every change to the body is one call here, which keeps all three in step;
/// callers see the list only through <see cref="Nodes"/>, which cannot change it.
/// </summary>
/// <remarks>
/// The list only ever appends, removes (keeping the order of the rest) and sorts by row stably, the order
/// <see cref="SnakeRows"/> relies on. A node leaves the active count when it is marked passive here or when it leaves
/// the list while tagged active.
/// </remarks>
internal sealed class SnakeBody
{
    private readonly List<SceneObject> _nodes = [];
    private readonly SnakeRows _rows = new();
    private readonly SnakeChain _chain = new();
    private readonly ReadOnlyCollection<SceneObject> _view;

    public SnakeBody() => _view = _nodes.AsReadOnly();

    /// <summary>The nodes in list order; live, and read only.</summary>
    public IReadOnlyList<SceneObject> Nodes => _view;

    /// <summary>Entries in the list, passive ones included.</summary>
    public int Count => _nodes.Count;

    /// <summary>Entries tagged active.</summary>
    public int ActiveCount => _rows.ActiveCount;

    /// <summary>The follow links, for tests that check they are reused.</summary>
    public SnakeChain Chain => _chain;

    /// <summary>Makes room for <paramref name="count"/> more nodes in rows of <paramref name="height"/>, so a big growth resizes once.</summary>
    public void Reserve(int count, int height)
    {
        _nodes.EnsureCapacity(_nodes.Count + count);
        _rows.Reserve(count, height);
    }

    /// <summary>Appends an active node of row <paramref name="row"/>.</summary>
    public void Add(SceneObject node, int row)
    {
        _nodes.Add(node);
        _rows.Add(node, row, active: true);
        _chain.Append(node);
    }

    /// <summary>Sorts the list by row, stably: nodes of equal row keep their order.</summary>
    public void SortByRow()
    {
        var n = _nodes.Count;
        var keyed = new (int Row, int Index, SceneObject Node)[n];
        for (var i = 0; i < n; i++)
        {
            keyed[i] = (SnakeChain.ParseName(_nodes[i].Name).Row, i, _nodes[i]);
        }
        if (n > 1)
        {
            Array.Sort(keyed, static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Index.CompareTo(b.Index));
        }
        for (var i = 0; i < n; i++)
        {
            _nodes[i] = keyed[i].Node;
        }
        _chain.Invalidate();
    }

    /// <summary>Tags entry <paramref name="index"/> passive; false when it was not active, which leaves it as it was.</summary>
    public bool Deactivate(int index)
    {
        var node = _nodes[index];
        if (node.Tag != GameTags.ActiveNode)
        {
            return false;
        }
        node.Tag = GameTags.PassiveNode;
        _rows.Deactivate(_rows.RowOf(node));
        _chain.Invalidate();
        return true;
    }

    /// <summary>Takes a node out of the list, the rest keeping their order; false when it was not listed.</summary>
    public bool Take(SceneObject node)
    {
        if (!_rows.Contains(node))
        {
            return false;
        }
        _rows.Remove(node, active: node.Tag == GameTags.ActiveNode);
        _nodes.Remove(node);
        _chain.Remove(node);
        return true;
    }

    /// <summary>
    /// Takes up to <paramref name="max"/> active nodes of the front row out of the list, in list order, telling
    /// <paramref name="taking"/> of each just before it leaves; returns how many.
    /// </summary>
    public int TakeFrontRow(int max, Action<SceneObject> taking)
    {
        if (_rows.FrontRow is not { } front)
        {
            return 0;
        }
        var taken = 0;
        var members = _rows.MembersOf(front);
        var from = 0;
        for (var m = 0; m < members.Count && taken < max;)
        {
            var node = members[m];
            if (node.Tag != GameTags.ActiveNode)
            {
                m++;
                continue;
            }
            taking(node);
            // Later members stand later in the list: each search starts where the last one took its node.
            from = _nodes.IndexOf(node, from);
            _nodes.RemoveAt(from);
            // Leaves the row's members too: the next one moves into place m.
            _rows.Remove(node, active: true);
            _chain.Remove(node);
            taken++;
        }
        return taken;
    }

    /// <summary>Takes every passive entry out of the list.</summary>
    public void RemovePassive()
    {
        var rows = _rows;
        if (_nodes.RemoveAll(o =>
            {
                if (o.Tag != GameTags.PassiveNode)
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

    /// <summary>Among active entries the one with the smallest row; on a tie the first in list order; null if none.</summary>
    public SceneObject? FrontNode() => _rows.FrontNode();

    /// <summary>The smallest row with an active entry, or null when there is none.</summary>
    public int? FrontRow => _rows.FrontRow;

    /// <summary>Adds the active nodes of the <paramref name="rows"/> rows from the front row back to <paramref name="into"/>, row by row.</summary>
    /// <remarks>Reads only those rows' members, whatever the length of the snake.</remarks>
    public void AddFrontRows(int rows, List<SceneObject> into)
    {
        if (_rows.FrontRow is not { } front)
        {
            return;
        }
        for (var r = front; r < front + rows; r++)
        {
            foreach (var node in _rows.MembersOf(r))
            {
                if (node.Tag == GameTags.ActiveNode)
                {
                    into.Add(node);
                }
            }
        }
    }

    /// <summary>Moves every node one frame along the chain (see <see cref="SnakeChain.Follow"/>).</summary>
    public void Follow(Vector3 head, float slotUnit, float zOffset, float t) => _chain.Follow(_nodes, head, slotUnit, zOffset, t);
}
