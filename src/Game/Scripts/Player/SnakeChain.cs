using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The snake's follow links, worked out in one pass over the node list and kept until the list or a node's tag
/// changes. Every node's leader is the nearest earlier entry of its slot with a smaller row that is active, or of any
/// tag for a node that is itself passive; the nodes are moved from the last to the first, so each one reads its
/// leader's position from before the leader moves in this frame. A node leaving the list (a blade's or a wall's) is
/// taken out of the links where it stands, and a node appended (a gate's) is linked alone, without working them all
/// out again.
/// </summary>
/// <remarks>
/// Invariants after <see cref="Rebuild"/>: the live entries of the arrays (those with a transform) describe the list
/// it was built from, in list order, minus the nodes <see cref="Remove"/> took out since (holes, skipped, and
/// compacted once they are the majority). Two relations are kept, one among all live entries of a slot and one among
/// its active ones (<see cref="Links"/>): per member, its nearest earlier member with a smaller row, its neighbours in
/// the slot, and the members that have it as that nearest one. <c>_leaders</c> is the one of the two an entry's own
/// tag picks, or −1 when the node heads for its home point by the player.
/// The nearest earlier entry with a smaller row is the classic nearest-smaller-value query: per slot, a stack of
/// indices whose rows rise from bottom to top, popped while the top's row is not smaller than the new entry's. Active
/// nodes query the stack of their slot's active entries, passive nodes the stack of all its entries; each entry is
/// pushed and popped at most once per stack, so a rebuild is linear in the node count. The same stack, seen from any
/// entry, is the chain of its nearest-smaller links: that is how a removal finds the new leader of the removed
/// entry's followers, jumping along the links instead of scanning.
/// </remarks>
internal sealed class SnakeChain
{
    private Transform?[] _transforms = [];
    private int[] _rows = [];
    private int[] _slots = [];
    private int[] _leaders = [];
    private bool[] _active = [];
    // Made by the first compaction: most snakes never leave holes to close.
    private int[] _map = [];
    private int[] _perSlot = [];
    // Each entry's slot in the world's pose table: the nodes keep their positions there, so a frame's moves write one
    // array instead of touching every node.
    private int[] _poses = [];
    private PoseTable? _table;
    // The one parent every listed node had when the links were worked out, or null (nodes are never moved to another).
    private Transform? _parent;
    private readonly Links _all = new();
    private readonly Links _act = new();
    // Entries in use (holes included), live entries, holes.
    private int _count = -1;
    private int _live = -1;
    private int _holes;
    private bool _dirty = true;
    // The slots' stacks and last members still describe the end of the list: an entry appended there can be linked
    // alone. A removal or a compaction leaves stale stacks behind, and the next append works everything out again.
    private bool _extendable;

    /// <summary>How many times the links were worked out; lets tests see that plain frames reuse them.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The list or a node's tag changed: the links are worked out again before the next move.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>
    /// <paramref name="node"/> was appended to the list: linked on its own when the links are otherwise current and
    /// without holes (a gate appends tens of thousands, and the links of the rest stay as they are), else left to the
    /// next rebuild.
    /// </summary>
    public void Append(SceneObject node)
    {
        if (_dirty || !_extendable || _holes > 0)
        {
            _dirty = true;
            return;
        }
        var i = _count;
        if (i == _transforms.Length)
        {
            Grow(Math.Max(16, i * 2));
        }
        var slot = Enter(i, node, _table ??= node.World.Poses);
        _all.Clear(i);
        _act.Clear(i);
        _count = ++_live;
        if (slot < 0)
        {
            _leaders[i] = -1;
            return;
        }
        _all.Extend(slot);
        _act.Extend(slot);
        Link(i, slot);
    }

    // Entry i from node o: its transform joins the pose table, its row, slot and tag are read; a node under another
    // parent than the rest means there is no shared parent. Returns the slot.
    private int Enter(int i, SceneObject o, PoseTable table)
    {
        var (row, slot) = ParseName(o.Name);
        var t = o.Transform;
        if (t.Parent != _parent)
        {
            _parent = null;
        }
        _transforms[i] = t;
        _poses[i] = table.Join(t);
        _rows[i] = row;
        _slots[i] = slot;
        _active[i] = o.Tag == GameTags.ActiveNode;
        return slot;
    }

    // Links entry i (a slot of 0 or more) into its slot's stacks and takes its leader from them.
    private void Link(int i, int slot)
    {
        _all.Append(i, slot, _rows);
        if (_active[i])
        {
            _act.Append(i, slot, _rows);
            _leaders[i] = _act.Leader[i];
        }
        else
        {
            _leaders[i] = _all.Leader[i];
        }
    }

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
        if (_parent is { } parent && parent.LocalToWorld.IsIdentity)
        {
            // Every node hangs under one parent at the world's origin, unturned and unscaled (the level root): world
            // positions are the local ones, kept side by side in the pose table, so no node or parent is read. Per node
            // that is the pieces of memory not fetched, which is most of the cost of moving a big snake.
            Move(new TablePlace(_table!, _poses, _transforms), head, slotUnit, zOffset, t);
        }
        else
        {
            Move(new WorldPlace(_transforms), head, slotUnit, zOffset, t);
        }
    }

    // One loop for both places; the struct parameter makes the compiler build each as its own direct code.
    private void Move<TPlace>(TPlace place, Vector3 head, float slotUnit, float zOffset, float t)
        where TPlace : struct, IPlace
    {
        var transforms = _transforms;
        var leaders = _leaders;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (transforms[i] is null)
            {
                continue;
            }
            var leader = leaders[i];
            if (leader >= 0)
            {
                var ahead = place.Get(leader);
                place.Set(i, new Vector3(ahead.X, ahead.Y, ahead.Z - zOffset));
            }
            else
            {
                var home = new Vector3(head.X, head.Y + SlotOffset(_slots[i], slotUnit), head.Z);
                place.Set(i, Vector3.Lerp(place.Get(i), home, t));
            }
        }
    }

    // Where entry i's position is read and written: by index, so a place may keep positions apart from the transforms.
    private interface IPlace
    {
        Vector3 Get(int i);

        void Set(int i, Vector3 value);
    }

    private readonly struct WorldPlace(Transform?[] transforms) : IPlace
    {
        public Vector3 Get(int i) => transforms[i]!.Position;

        public void Set(int i, Vector3 value) => transforms[i]!.Position = value;
    }

    private readonly struct TablePlace(PoseTable table, int[] poses, Transform?[] transforms) : IPlace
    {
        public Vector3 Get(int i) => table.PositionOf(poses[i], transforms[i]!);

        public void Set(int i, Vector3 value) => table.Move(poses[i], transforms[i]!, value);
    }

    /// <summary>
    /// <paramref name="node"/> left the list, the rest keeping their order: its followers take the leaders they
    /// would have had without it. Links not yet worked out, or a node not found, leave it to the next rebuild.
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
        if (r >= _count)
        {
            _dirty = true;
            return;
        }
        if (_slots[r] >= 0)
        {
            _all.TakeOut(r, _rows, _leaders, _active, forActive: false);
            if (_active[r])
            {
                _act.TakeOut(r, _rows, _leaders, _active, forActive: true);
            }
        }
        _transforms[r] = null;
        _live--;
        _holes++;
        _extendable = false;
    }

    /// <summary>Works out rows, slots, tags and leaders of <paramref name="nodes"/>.</summary>
    public void Rebuild(List<SceneObject> nodes)
    {
        var n = nodes.Count;
        if (_transforms.Length < n)
        {
            Grow(Math.Max(n, _transforms.Length * 2));
        }
        else
        {
            // Let go of removed nodes so a level's objects are not held past its end.
            Array.Clear(_transforms, n, _transforms.Length - n);
        }
        var maxSlot = -1;
        _parent = n > 0 ? nodes[0].Transform.Parent : null;
        _table = n > 0 ? nodes[0].World.Poses : null;
        // The nodes added since the last rebuild join the table now: room for them at once.
        _table?.MakeRoom(n - Math.Max(_live, 0));
        for (var i = 0; i < n; i++)
        {
            maxSlot = Math.Max(maxSlot, Enter(i, nodes[i], _table!));
        }
        // Each slot's stacks hold at most its own entries: a stack per slot as long as the list would be slots times the memory.
        if (_perSlot.Length < maxSlot + 1)
        {
            _perSlot = new int[maxSlot + 1];
        }
        Array.Clear(_perSlot, 0, maxSlot + 1);
        for (var i = 0; i < n; i++)
        {
            if (_slots[i] >= 0)
            {
                _perSlot[_slots[i]]++;
            }
        }
        _all.Prepare(maxSlot + 1, _perSlot);
        _act.Prepare(maxSlot + 1, _perSlot);
        for (var i = 0; i < n; i++)
        {
            _all.Clear(i);
            _act.Clear(i);
            var slot = _slots[i];
            if (slot < 0)
            {
                // No earlier entry can share a negative slot with it: names are never written so.
                _leaders[i] = -1;
                continue;
            }
            Link(i, slot);
        }
        _count = n;
        _live = n;
        _holes = 0;
        _dirty = false;
        _extendable = true;
        Rebuilds++;
    }

    // Room for `size` entries, the current ones kept.
    private void Grow(int size)
    {
        Array.Resize(ref _transforms, size);
        Array.Resize(ref _rows, size);
        Array.Resize(ref _slots, size);
        Array.Resize(ref _leaders, size);
        Array.Resize(ref _active, size);
        Array.Resize(ref _poses, size);
        _all.Grow(size);
        _act.Grow(size);
    }

    // Closes the holes, keeping the order; every link is renumbered.
    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        if (_map.Length < _count)
        {
            _map = new int[_transforms.Length];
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
            _poses[k] = _poses[i];
            _rows[k] = _rows[i];
            _slots[k] = _slots[i];
            _active[k] = _active[i];
            _leaders[k] = Renumber(map, _leaders[i]);
            _all.Move(map, i, k);
            _act.Move(map, i, k);
        }
        Array.Clear(_transforms, kept, _count - kept);
        _count = kept;
        _holes = 0;
        _extendable = false;
    }

    private static int Renumber(int[] map, int i) => i < 0 ? -1 : map[i];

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

    /// <summary>
    /// One relation among the entries of each slot (all of them, or the active ones): per member, its nearest earlier
    /// member with a smaller row (its leader in this relation), its neighbours in the slot in list order, and the
    /// members it leads (a list through <c>Kid</c> and <c>Sib</c>). Every array is −1 where there is none.
    /// </summary>
    private sealed class Links
    {
        public int[] Leader = [];
        public int[] Prev = [];
        public int[] Next = [];
        public int[] Kid = [];
        public int[] Sib = [];
        public int[] SibPrev = [];
        private readonly List<int[]> _stacks = [];
        private int[] _tops = [];
        private int[] _last = [];
        // Slots whose stack and last member are current.
        private int _slotCount;

        public void Grow(int size)
        {
            Array.Resize(ref Leader, size);
            Array.Resize(ref Prev, size);
            Array.Resize(ref Next, size);
            Array.Resize(ref Kid, size);
            Array.Resize(ref Sib, size);
            Array.Resize(ref SibPrev, size);
        }

        // Slot `slot` can take one more entry at the end; a slot the last rebuild did not see starts empty.
        public void Extend(int slot)
        {
            if (slot >= _slotCount)
            {
                Reset(_slotCount, slot + 1);
            }
            var stack = _stacks[slot];
            if (stack.Length <= _tops[slot])
            {
                Array.Resize(ref stack, Math.Max(16, stack.Length * 2));
                _stacks[slot] = stack;
            }
        }

        // Slots below `slots` start empty, slot s with a stack for `perSlot[s]` entries (a quarter to spare, so a
        // snake that grows a node at a time does not make its stacks again each time).
        public void Prepare(int slots, int[] perSlot)
        {
            Reset(0, slots);
            for (var s = 0; s < slots; s++)
            {
                if (_stacks[s].Length < perSlot[s])
                {
                    _stacks[s] = new int[perSlot[s] + (perSlot[s] / 4)];
                }
            }
        }

        // Slots from `from` to `to` (exclusive) start empty.
        private void Reset(int from, int to)
        {
            if (_tops.Length < to)
            {
                Array.Resize(ref _tops, to);
                Array.Resize(ref _last, to);
            }
            for (var s = from; s < to; s++)
            {
                if (_stacks.Count <= s)
                {
                    _stacks.Add([]);
                }
                _tops[s] = 0;
                _last[s] = -1;
            }
            _slotCount = to;
        }

        public void Clear(int i) => Leader[i] = Prev[i] = Next[i] = Kid[i] = Sib[i] = SibPrev[i] = -1;

        // Entry i joins its slot at the end: its leader is the stack's answer, then it is pushed.
        public void Append(int i, int slot, int[] rows)
        {
            var stack = _stacks[slot];
            ref var top = ref _tops[slot];
            var row = rows[i];
            while (top > 0 && rows[stack[top - 1]] >= row)
            {
                top--;
            }
            var leader = top > 0 ? stack[top - 1] : -1;
            stack[top++] = i;
            Leader[i] = leader;
            if (leader >= 0)
            {
                AddKid(leader, i);
            }
            var before = _last[slot];
            Prev[i] = before;
            if (before >= 0)
            {
                Next[before] = i;
            }
            _last[slot] = i;
        }

        /// <summary>
        /// Member r leaves: each member it led takes the nearest earlier member with a smaller row, found by jumping
        /// from r's neighbour before it along the leader links (entries skipped so have rows no smaller than the one
        /// they were jumped from). Sets the combined leader of the moved ones this relation decides.
        /// </summary>
        public void TakeOut(int r, int[] rows, int[] leaders, bool[] active, bool forActive)
        {
            RemoveKid(r);
            var before = Prev[r];
            for (var i = Kid[r]; i >= 0;)
            {
                var next = Sib[i];
                var p = before;
                var row = rows[i];
                while (p >= 0 && rows[p] >= row)
                {
                    p = Leader[p];
                }
                Leader[i] = p;
                Sib[i] = SibPrev[i] = -1;
                if (p >= 0)
                {
                    AddKid(p, i);
                }
                if (forActive || !active[i])
                {
                    leaders[i] = p;
                }
                i = next;
            }
            if (before >= 0)
            {
                Next[before] = Next[r];
            }
            if (Next[r] >= 0)
            {
                Prev[Next[r]] = before;
            }
            Clear(r);
        }

        public void Move(int[] map, int from, int to)
        {
            Leader[to] = Renumber(map, Leader[from]);
            Prev[to] = Renumber(map, Prev[from]);
            Next[to] = Renumber(map, Next[from]);
            Kid[to] = Renumber(map, Kid[from]);
            Sib[to] = Renumber(map, Sib[from]);
            SibPrev[to] = Renumber(map, SibPrev[from]);
        }

        private void AddKid(int p, int i)
        {
            var first = Kid[p];
            Sib[i] = first;
            SibPrev[i] = -1;
            if (first >= 0)
            {
                SibPrev[first] = i;
            }
            Kid[p] = i;
        }

        private void RemoveKid(int i)
        {
            var p = Leader[i];
            if (p < 0)
            {
                return;
            }
            if (SibPrev[i] >= 0)
            {
                Sib[SibPrev[i]] = Sib[i];
            }
            else
            {
                Kid[p] = Sib[i];
            }
            if (Sib[i] >= 0)
            {
                SibPrev[Sib[i]] = SibPrev[i];
            }
            Sib[i] = SibPrev[i] = -1;
        }
    }
}
