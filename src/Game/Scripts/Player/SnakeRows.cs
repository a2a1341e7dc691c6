using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The nodes of the snake's list by row: each node's row as its name was written, the listed nodes of every row in
/// list order, and how many listed nodes of each row are active. Lets the front row be found and taken, and a node
/// leave, without reading every name of the list.
/// </summary>
/// <remarks>
/// List order within one row is the order the nodes were added: the list only ever appends, removes (keeping the
/// order of the rest) and sorts by row stably. The owner reports every change of the list and every active node it
/// marks passive while listed; then <see cref="ActiveCount"/> is the number of listed entries tagged active.
/// </remarks>
internal sealed class SnakeRows
{
    // Keyed by the node's transform: the tweens' index has hashed it already, and the first hash of an object is the
    // dear part of an entry when a gate adds tens of thousands of nodes.
    private readonly Dictionary<Transform, int> _rowOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, List<SceneObject>> _members = [];
    // Rows are never negative (they count from the front), so the counts are a plain array by row.
    private int[] _activeIn = new int[64];
    // Every row below it has no active listed node: the front row is found by walking up from here.
    private int _lowest;
    // The height rows were last reserved for: a new row's list starts with room for that many.
    private int _height = 3;

    /// <summary>Listed entries tagged active.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>The smallest row with an active listed node, or null when there is none.</summary>
    /// <remarks>The walk only moves up, and only past rows that emptied: taking the front row by row costs nothing extra.</remarks>
    public int? FrontRow
    {
        get
        {
            if (ActiveCount == 0)
            {
                return null;
            }
            while (_activeIn[_lowest] == 0)
            {
                _lowest++;
            }
            return _lowest;
        }
    }

    /// <summary>Whether the node is in the list.</summary>
    public bool Contains(SceneObject node) => _rowOf.ContainsKey(node.Transform);

    /// <summary>The row of a listed node.</summary>
    public int RowOf(SceneObject node) => _rowOf[node.Transform];

    /// <summary>The listed nodes of a row, in list order (live: the caller must not change it).</summary>
    public List<SceneObject> MembersOf(int row) => _members.TryGetValue(row, out var m) ? m : [];

    /// <summary>The first active listed node of the front row: the active entry with the smallest row, the first on a tie.</summary>
    public SceneObject? FrontNode()
    {
        if (FrontRow is not { } row)
        {
            return null;
        }
        foreach (var o in _members[row])
        {
            if (o.Tag == GameTags.ActiveNode)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Makes room for <paramref name="count"/> more nodes in rows of <paramref name="height"/>, so a big growth resizes once.</summary>
    public void Reserve(int count, int height)
    {
        _rowOf.EnsureCapacity(_rowOf.Count + count);
        _members.EnsureCapacity(_members.Count + (count / height) + 1);
        _height = height;
    }

    /// <summary>A node appended to the list.</summary>
    public void Add(SceneObject node, int row, bool active)
    {
        _rowOf.Add(node.Transform, row);
        if (!_members.TryGetValue(row, out var m))
        {
            _members[row] = m = new List<SceneObject>(_height);
        }
        m.Add(node);
        if (active)
        {
            Count(row, +1);
        }
    }

    /// <summary>A listed active node of row <paramref name="row"/> was marked passive.</summary>
    public void Deactivate(int row) => Count(row, -1);

    /// <summary>A listed node left the list; <paramref name="active"/> says whether it was counted as active.</summary>
    public void Remove(SceneObject node, bool active)
    {
        var row = _rowOf[node.Transform];
        _rowOf.Remove(node.Transform);
        var m = _members[row];
        m.Remove(node);
        if (m.Count == 0)
        {
            _members.Remove(row);
        }
        if (active)
        {
            Count(row, -1);
        }
    }

    private void Count(int row, int by)
    {
        if (row >= _activeIn.Length)
        {
            Array.Resize(ref _activeIn, Math.Max(row + 1, _activeIn.Length * 2));
        }
        _activeIn[row] += by;
        ActiveCount += by;
        if (by > 0 && row < _lowest)
        {
            _lowest = row;
        }
    }
}
