using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The snake's follow links, worked out in one pass over the node list and kept until the list or a node's tag
/// changes. Every node's leader is the nearest earlier entry of its slot with a smaller row that is active, or of any
/// tag for a node that is itself passive; the nodes are moved from the last to the first, so each one reads its
/// leader's position from before the leader moves in this frame.
/// </summary>
/// <remarks>
/// Invariants after <see cref="Rebuild"/>: entry i of every array describes entry i of the list it was built from;
/// <c>_leaders[i]</c> is the index of the leader, or −1 when the node heads for its home point by the player.
/// The nearest earlier entry with a smaller row is the classic nearest-smaller-value query: per slot, a stack of
/// indices whose rows rise from bottom to top, popped while the top's row is not smaller than the new entry's. Active
/// nodes query the stack of their slot's active entries, passive nodes the stack of all its entries; each entry is
/// pushed and popped at most once per stack, so a rebuild is linear in the node count.
/// </remarks>
internal sealed class SnakeChain
{
    private Transform[] _transforms = [];
    private int[] _rows = [];
    private int[] _slots = [];
    private int[] _leaders = [];
    private bool[] _active = [];
    private readonly List<int[]> _activeStacks = [];
    private readonly List<int[]> _allStacks = [];
    private int[] _activeTops = [];
    private int[] _allTops = [];
    private int _count = -1;
    private bool _dirty = true;

    /// <summary>How many times the links were worked out; lets tests see that plain frames reuse them.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The list or a node's tag changed: the links are worked out again before the next move.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>The leader of entry <paramref name="index"/> as last worked out, or −1.</summary>
    public int LeaderOf(int index) => _leaders[index];

    /// <summary>The row and slot a node's name carries ("row,slot"); a part that is not a number reads as 0.</summary>
    public static (int Row, int Slot) ParseName(string name)
    {
        var comma = name.IndexOf(',');
        if (comma < 0)
        {
            return (ParseInt(name.AsSpan()), 0);
        }
        return (ParseInt(name.AsSpan(0, comma)), ParseInt(name.AsSpan(comma + 1)));
    }

    /// <summary>The vertical offset of slot <paramref name="slot"/> from the head: the centre first, then above and below in turn.</summary>
    public static float SlotOffset(int slot, float unit)
    {
        if (slot == 0)
        {
            return 0f;
        }
        return slot % 2 == 1 ? (slot + 1) * 0.5f * unit : -slot * 0.5f * unit;
    }

    /// <summary>Moves every node of <paramref name="nodes"/> one frame along the chain.</summary>
    /// <param name="nodes">The snake's list, first entry at the front.</param>
    /// <param name="head">The player's position.</param>
    /// <param name="slotUnit">Vertical spacing of slots.</param>
    /// <param name="zOffset">Distance along z between a node and its leader.</param>
    /// <param name="t">Fraction of the way a node without a leader moves towards its home point.</param>
    public void Follow(List<SceneObject> nodes, Vector3 head, float slotUnit, float zOffset, float t)
    {
        if (_dirty || nodes.Count != _count)
        {
            Rebuild(nodes);
        }
        var transforms = _transforms;
        var leaders = _leaders;
        for (var i = _count - 1; i >= 0; i--)
        {
            var node = transforms[i];
            var leader = leaders[i];
            if (leader >= 0)
            {
                var ahead = transforms[leader].Position;
                node.Position = new Vector3(ahead.X, ahead.Y, ahead.Z - zOffset);
            }
            else
            {
                var home = new Vector3(head.X, head.Y + SlotOffset(_slots[i], slotUnit), head.Z);
                node.Position = Vector3.Lerp(node.Position, home, t);
            }
        }
    }

    /// <summary>Works out rows, slots, tags and leaders of <paramref name="nodes"/>.</summary>
    public void Rebuild(List<SceneObject> nodes)
    {
        var n = nodes.Count;
        if (_transforms.Length < n)
        {
            var size = Math.Max(n, _transforms.Length * 2);
            _transforms = new Transform[size];
            _rows = new int[size];
            _slots = new int[size];
            _leaders = new int[size];
            _active = new bool[size];
        }
        else
        {
            // Let go of removed nodes so a level's objects are not held past its end.
            Array.Clear(_transforms, n, _transforms.Length - n);
        }
        var maxSlot = -1;
        for (var i = 0; i < n; i++)
        {
            var o = nodes[i];
            var (row, slot) = ParseName(o.Name);
            _transforms[i] = o.Transform;
            _rows[i] = row;
            _slots[i] = slot;
            _active[i] = o.Tag == CharMovement.ActiveNodeTag;
            maxSlot = Math.Max(maxSlot, slot);
        }
        PrepareStacks(maxSlot + 1, n);
        for (var i = 0; i < n; i++)
        {
            var slot = _slots[i];
            if (slot < 0)
            {
                // No earlier entry can share a negative slot with it: names are never written so.
                _leaders[i] = -1;
                continue;
            }
            var row = _rows[i];
            var fromAll = Push(_allStacks[slot], ref _allTops[slot], i, row);
            if (_active[i])
            {
                _leaders[i] = Push(_activeStacks[slot], ref _activeTops[slot], i, row);
            }
            else
            {
                _leaders[i] = fromAll;
            }
        }
        _count = n;
        _dirty = false;
        Rebuilds++;
    }

    // Pops the entries whose row is not smaller, answers with the new top (or −1), and pushes the entry.
    private int Push(int[] stack, ref int top, int index, int row)
    {
        while (top > 0 && _rows[stack[top - 1]] >= row)
        {
            top--;
        }
        var leader = top > 0 ? stack[top - 1] : -1;
        stack[top++] = index;
        return leader;
    }

    private void PrepareStacks(int slots, int n)
    {
        if (_activeTops.Length < slots)
        {
            Array.Resize(ref _activeTops, slots);
            Array.Resize(ref _allTops, slots);
        }
        for (var s = 0; s < slots; s++)
        {
            if (_activeStacks.Count <= s)
            {
                _activeStacks.Add([]);
                _allStacks.Add([]);
            }
            if (_activeStacks[s].Length < n)
            {
                _activeStacks[s] = new int[n];
                _allStacks[s] = new int[n];
            }
            _activeTops[s] = 0;
            _allTops[s] = 0;
        }
    }

    private static int ParseInt(ReadOnlySpan<char> s)
    {
        var negative = s.Length > 0 && s[0] == '-';
        var v = 0;
        for (var i = negative ? 1 : 0; i < s.Length; i++)
        {
            var d = s[i] - '0';
            if ((uint)d > 9)
            {
                return 0;
            }
            v = (v * 10) + d;
        }
        return negative ? -v : v;
    }
}
