using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The snake's follow links, worked out in one pass over the node list and kept until the list or a node's tag
/// changes. Every node's leader is the nearest earlier entry of its slot with a smaller row that is active, or of any
/// tag for a node that is itself passive; the nodes are moved from the last to the first, so each one reads its
/// leader's position from before the leader moves in this frame. A node leaving the list (a blade's or a wall's) is
/// taken out of the links where it stands, without working them all out again.
/// </summary>
/// <remarks>
/// Invariants after <see cref="Rebuild"/>: the live entries of the arrays (those with a transform) describe the list
/// it was built from, in list order, minus the nodes <see cref="Remove"/> took out since (holes, skipped, and
/// compacted once they are the majority). Per entry: <c>_lall</c> is the nearest earlier live entry of its slot with
/// a smaller row (any tag), <c>_lact</c> the same among active entries (kept for active entries only), <c>_leaders</c>
/// the one of the two its own tag picks, or −1 when the node heads for its home point by the player; the live entries
/// of each slot are linked both ways in list order, all of them and the active ones apart.
/// The nearest earlier entry with a smaller row is the classic nearest-smaller-value query: per slot, a stack of
/// indices whose rows rise from bottom to top, popped while the top's row is not smaller than the new entry's. Active
/// nodes query the stack of their slot's active entries, passive nodes the stack of all its entries; each entry is
/// pushed and popped at most once per stack, so a rebuild is linear in the node count. The same stack, seen from any
/// entry, is the chain of its nearest-smaller links: that is how a removal finds the new leader of the removed
/// entry's followers, jumping along the links instead of scanning.
/// </remarks>
internal sealed class SnakeChain
{
    // How far a removal looks along its slot for the removed entry's followers before it works out everything again.
    private const int FollowerScan = 64;

    private Transform?[] _transforms = [];
    private int[] _rows = [];
    private int[] _slots = [];
    private int[] _leaders = [];
    private int[] _lall = [];
    private int[] _lact = [];
    private int[] _prevAll = [];
    private int[] _nextAll = [];
    private int[] _prevAct = [];
    private int[] _nextAct = [];
    private bool[] _active = [];
    private int[] _map = [];
    private readonly List<int[]> _activeStacks = [];
    private readonly List<int[]> _allStacks = [];
    private int[] _activeTops = [];
    private int[] _allTops = [];
    private int[] _lastAll = [];
    private int[] _lastAct = [];
    // Entries in use (holes included), live entries, holes.
    private int _count = -1;
    private int _live = -1;
    private int _holes;
    private bool _dirty = true;

    /// <summary>How many times the links were worked out; lets tests see that plain frames reuse them.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The list or a node's tag changed: the links are worked out again before the next move.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>The leader of list entry <paramref name="index"/> as last worked out, as a list index, or −1.</summary>
    public int LeaderOf(int index)
    {
        Compact();
        return _leaders[index];
    }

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
        if (_dirty || nodes.Count != _live)
        {
            Rebuild(nodes);
        }
        else if (_holes > 16 && _holes * 2 > _count)
        {
            Compact();
        }
        var transforms = _transforms;
        var leaders = _leaders;
        for (var i = _count - 1; i >= 0; i--)
        {
            var node = transforms[i];
            if (node is null)
            {
                continue;
            }
            var leader = leaders[i];
            if (leader >= 0)
            {
                var ahead = transforms[leader]!.Position;
                node.Position = new Vector3(ahead.X, ahead.Y, ahead.Z - zOffset);
            }
            else
            {
                var home = new Vector3(head.X, head.Y + SlotOffset(_slots[i], slotUnit), head.Z);
                node.Position = Vector3.Lerp(node.Position, home, t);
            }
        }
    }

    /// <summary>
    /// <paramref name="node"/> left the list, the rest keeping their order: its followers take the leader they would
    /// have had without it. Links not yet worked out, or a node not found, leave it to the next rebuild.
    /// </summary>
    public void Remove(SceneObject node)
    {
        if (_dirty)
        {
            return;
        }
        // Blades and walls take nodes near the front: a search from the first entry is short.
        var target = node.Transform;
        var r = 0;
        while (r < _count && !ReferenceEquals(_transforms[r], target))
        {
            r++;
        }
        if (r >= _count || !TakeOut(r))
        {
            _dirty = true;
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
            _lall = new int[size];
            _lact = new int[size];
            _prevAll = new int[size];
            _nextAll = new int[size];
            _prevAct = new int[size];
            _nextAct = new int[size];
            _active = new bool[size];
            _map = new int[size];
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
            _lact[i] = -1;
            _prevAct[i] = _nextAct[i] = -1;
            if (slot < 0)
            {
                // No earlier entry can share a negative slot with it: names are never written so.
                _leaders[i] = _lall[i] = -1;
                _prevAll[i] = _nextAll[i] = -1;
                continue;
            }
            var row = _rows[i];
            _lall[i] = Push(_allStacks[slot], ref _allTops[slot], i, row);
            Link(_prevAll, _nextAll, _lastAll, slot, i);
            if (_active[i])
            {
                _lact[i] = Push(_activeStacks[slot], ref _activeTops[slot], i, row);
                Link(_prevAct, _nextAct, _lastAct, slot, i);
                _leaders[i] = _lact[i];
            }
            else
            {
                _leaders[i] = _lall[i];
            }
        }
        _count = n;
        _live = n;
        _holes = 0;
        _dirty = false;
        Rebuilds++;
    }

    private static void Link(int[] prev, int[] next, int[] last, int slot, int i)
    {
        var before = last[slot];
        prev[i] = before;
        next[i] = -1;
        if (before >= 0)
        {
            next[before] = i;
        }
        last[slot] = i;
    }

    // Takes entry r out of the links; false when its followers lie too far along the slot to look for.
    private bool TakeOut(int r)
    {
        var slot = _slots[r];
        if (slot >= 0)
        {
            var rowR = _rows[r];
            // Followers of r stand after it in its slot, up to the first active entry whose row is not above r's
            // (it is nearer and qualifies for every later entry); only there can a link point at r.
            var looked = 0;
            for (var i = _nextAll[r]; i >= 0; i = _nextAll[i])
            {
                if (++looked > FollowerScan)
                {
                    return false;
                }
                if (_lall[i] == r)
                {
                    _lall[i] = Nearest(_lall, _prevAll[r], _rows[i]);
                }
                if (_lact[i] == r)
                {
                    _lact[i] = Nearest(_lact, _active[r] ? _prevAct[r] : -1, _rows[i]);
                }
                _leaders[i] = _active[i] ? _lact[i] : _lall[i];
                if (_active[i] && _rows[i] <= rowR)
                {
                    break;
                }
            }
            Unlink(_prevAll, _nextAll, r);
            if (_active[r])
            {
                Unlink(_prevAct, _nextAct, r);
            }
        }
        _transforms[r] = null;
        _live--;
        _holes++;
        return true;
    }

    // From entry p back along its links: the first whose row is below the given one (the stack seen from p), or −1.
    private int Nearest(int[] links, int p, int row)
    {
        while (p >= 0 && _rows[p] >= row)
        {
            p = links[p];
        }
        return p;
    }

    private static void Unlink(int[] prev, int[] next, int r)
    {
        if (prev[r] >= 0)
        {
            next[prev[r]] = next[r];
        }
        if (next[r] >= 0)
        {
            prev[next[r]] = prev[r];
        }
        prev[r] = next[r] = -1;
    }

    // Closes the holes, keeping the order; every link is renumbered.
    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        var map = _map;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            map[i] = _transforms[i] is null ? -1 : kept++;
        }
        for (var i = 0; i < _count; i++)
        {
            var k = map[i];
            if (k < 0)
            {
                continue;
            }
            _transforms[k] = _transforms[i];
            _rows[k] = _rows[i];
            _slots[k] = _slots[i];
            _active[k] = _active[i];
            _leaders[k] = Renumber(map, _leaders[i]);
            _lall[k] = Renumber(map, _lall[i]);
            _lact[k] = Renumber(map, _lact[i]);
            _prevAll[k] = Renumber(map, _prevAll[i]);
            _nextAll[k] = Renumber(map, _nextAll[i]);
            _prevAct[k] = Renumber(map, _prevAct[i]);
            _nextAct[k] = Renumber(map, _nextAct[i]);
        }
        Array.Clear(_transforms, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    private static int Renumber(int[] map, int i) => i < 0 ? -1 : map[i];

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
            Array.Resize(ref _lastAll, slots);
            Array.Resize(ref _lastAct, slots);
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
            _lastAll[s] = -1;
            _lastAct[s] = -1;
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
