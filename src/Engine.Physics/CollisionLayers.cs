namespace SnakeFlip.Engine.Physics;

/// <summary>
/// Named layers and which pairs of them meet, for one physics world. A layer is found by the
/// <see cref="SceneObject.Layer"/> name of a collider's object; an unknown name is added on first use and
/// meets every layer that is not trigger-only.
/// </summary>
/// <remarks>
/// Colliders on a trigger-only layer never enter the solver: they touch no solid and no other trigger-only
/// collider, and meet only triggers on layers this matrix lets them meet, in a pass of their own. That is for many
/// small leaf objects moved by their transforms: thousands of them cost one cheap overlap pass per step.
/// A new matrix knows only "Default"; the game names its own layers and their rules before it creates objects.
/// </remarks>
public sealed class CollisionLayers
{
    public const string Default = SceneObject.DefaultLayer;

    /// <summary>The most layers one world can hold (one bit each in the matrix).</summary>
    public const int MaxLayers = 32;

    private readonly List<string> _names = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly uint[] _meets = new uint[MaxLayers];
    private uint _triggerOnly;

    public CollisionLayers()
    {
        IndexOf(Default);
    }

    /// <summary>Bumped on every change, so the physics world knows to refilter pairs.</summary>
    internal int Version { get; private set; }

    /// <summary>Known layer names in index order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The index of a layer, adding it if it is new.</summary>
    public int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var i))
        {
            return i;
        }
        if (_names.Count == MaxLayers)
        {
            throw new InvalidOperationException($"A physics world holds at most {MaxLayers} layers; '{name}' would be one more.");
        }
        i = _names.Count;
        _names.Add(name);
        _byName[name] = i;
        // A new layer meets everything that is not trigger-only, itself included.
        var all = (i == 31 ? uint.MaxValue : (1u << (i + 1)) - 1) & ~_triggerOnly;
        _meets[i] = all;
        for (var j = 0; j < i; j++)
        {
            if ((all & (1u << j)) != 0)
            {
                _meets[j] |= 1u << i;
            }
        }
        Version++;
        return i;
    }

    /// <summary>Whether colliders on these two layers meet (touch, or report trigger contacts).</summary>
    public bool Meets(string a, string b) => Meets(IndexOf(a), IndexOf(b));

    internal bool Meets(int a, int b) => (_meets[a] & (1u << b)) != 0;

    /// <summary>Lets the two layers meet, or keeps them apart. Symmetric.</summary>
    public void SetMeets(string a, string b, bool meet)
    {
        var i = IndexOf(a);
        var j = IndexOf(b);
        if (meet)
        {
            _meets[i] |= 1u << j;
            _meets[j] |= 1u << i;
        }
        else
        {
            _meets[i] &= ~(1u << j);
            _meets[j] &= ~(1u << i);
        }
        Version++;
    }

    /// <summary>Whether colliders on this layer stay out of the solver and meet only triggers.</summary>
    public bool IsTriggerOnly(string layer) => IsTriggerOnly(IndexOf(layer));

    internal bool IsTriggerOnly(int layer) => (_triggerOnly & (1u << layer)) != 0;

    /// <summary>Any trigger-only layer meets this one: its triggers take part in the overlap pass.</summary>
    internal bool MeetsAnyTriggerOnly(int layer) => (_meets[layer] & _triggerOnly) != 0;

    /// <summary>
    /// Makes a layer trigger-only (it then meets no layer until <see cref="SetMeets"/> says so), or turns
    /// it back into an ordinary layer that meets every ordinary layer.
    /// </summary>
    public void SetTriggerOnly(string layer, bool triggerOnly = true)
    {
        var i = IndexOf(layer);
        var bit = 1u << i;
        for (var j = 0; j < _names.Count; j++)
        {
            _meets[j] &= ~bit;
        }
        _meets[i] = 0;
        if (triggerOnly)
        {
            _triggerOnly |= bit;
        }
        else
        {
            _triggerOnly &= ~bit;
            for (var j = 0; j < _names.Count; j++)
            {
                if ((_triggerOnly & (1u << j)) == 0)
                {
                    _meets[j] |= bit;
                    _meets[i] |= 1u << j;
                }
            }
        }
        Version++;
    }
}
